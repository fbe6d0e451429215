/*
 * Pairs a drop-down entry's label with an optional sprite; the constructor turns a null label into
 * an empty one.
 */
namespace Engine.UI;

/// <summary>One entry of a drop-down.</summary>
public sealed class OptionData
{
    public string Text;
    public Sprite? Image;

    public OptionData(string text, Sprite? image = null)
    {
        Text = text ?? "";
        Image = image;
    }

    public override string ToString() => Text;
}
