namespace Gloam.Systems;

/// <summary>A key tip shown with a pickup hint: the glyph of an action and a text.</summary>
[Serializable]
public sealed class MessageTip
{
    /// <summary>The action whose glyph is shown; "?" stands for the item's shortcut.</summary>
    public string InputAction = "";
    public string Message = "";
    public string MessageKey = "";
    public bool TextUppercased;
}
