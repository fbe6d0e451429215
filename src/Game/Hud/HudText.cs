using Engine;

/// <summary>
/// A text line of the heads-up display or of a panel as the game rules write it. It keeps the last
/// text written, and is where the on-screen text widget of the label is fed from.
/// </summary>
public class HudText : Component
{
    private string _text = "";

    /// <summary>Raised with the new text whenever it is written.</summary>
    public event Action<string>? Changed;

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Changed?.Invoke(_text);
        }
    }

    /// <summary>Writes into a label that may be absent.</summary>
    public static void Set(HudText? label, string value)
    {
        if (label != null) label!.text = value;
    }
}
