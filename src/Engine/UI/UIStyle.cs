namespace Engine.UI;

/// <summary>The colours <see cref="UIBuilder"/> gives the widgets it makes; the game brings its own.</summary>
public sealed record UIStyle
{
    public Color4 PanelColor { get; init; } = new(0.2f, 0.2f, 0.22f, 0.9f);
    public Color4 WidgetColor { get; init; } = new(0.35f, 0.35f, 0.38f);
    public Color4 AccentColor { get; init; } = new(0.3f, 0.45f, 0.7f);
    public Color4 TextColor { get; init; } = new(0.95f, 0.95f, 0.95f);

    /// <summary>A neutral grey style, used until the game sets its own.</summary>
    public static readonly UIStyle Plain = new();
}
