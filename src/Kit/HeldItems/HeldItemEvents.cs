using Engine;

namespace Gloam.Player;

/// <summary>On a held item's model object: passes the clips' events to the item above it.</summary>
public class HeldItemEvents : Behaviour
{
    public void Event_FlashlightOn() => SceneObject.GetComponentInParent<FlashlightItem>(true)?.Event_FlashlightOn();
    public void Event_Scare() => SceneObject.GetComponentInParent<FlashlightItem>(true)?.Event_Scare();
    public void BlowOut_Event() => SceneObject.GetComponentInParent<CandleItem>(true)?.BlowOut_Event();
}
