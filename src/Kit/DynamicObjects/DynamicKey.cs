using Engine;

namespace Gloam.Systems;

/// <summary>An object that, used or taken, gives its door a script key.</summary>
public class DynamicKey : Behaviour
{
    public DynamicObject? dynamicObject;

    public void UseObject() => Give();
    public void OnItemEvent() => Give();

    private void Give()
    {
        if (dynamicObject != null) dynamicObject!.hasKey = true;
    }
}
