using Engine;
using Engine.Rendering;

namespace Gloam.Player;

/// <summary>The arms camera draws only while something is in the hands (it costs full-screen passes).</summary>
public class ArmsCameraSwitch : Behaviour
{
    public ItemSwitcher? switcher;
    public Camera? armsCamera;

    protected override void LateUpdate()
    {
        if (switcher == null || armsCamera == null) return;
        bool held = switcher!.currentItem >= 0 || !switcher.IsItemsDeactivated();
        if (armsCamera!.Enabled != held) armsCamera.Enabled = held;
    }
}
