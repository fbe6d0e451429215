/*
 * Groups the state tints of a selectable into one value that can be copied whole.
 */
namespace Engine.UI;

/// <summary>Tints of a selectable's target graphic by state.</summary>
public struct ColorBlock
{
    public Color4 NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier;

    /// <summary>
    /// A bare default(ColorBlock) would leave the multiplier at 0 instead of 1.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color4.White,
        HighlightedColor = new(0.96f, 0.96f, 0.96f),
        PressedColor = new(0.78f, 0.78f, 0.78f),
        SelectedColor = new(0.96f, 0.96f, 0.96f),
        DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };
}
