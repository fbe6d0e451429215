using Engine;

namespace Gloam.Systems;

/// <summary>A message shown when its object is used.</summary>
public class Message : Behaviour
{
    public enum Type
    {
        Hint = 0,
        PickupHint = 1,
        Message = 2,
        ItemName = 3,
    }

    public Type messageType = Type.Message;
    public string message = "";
    public string messageKey = "";
    public float messageTime = 3f;
}
