/*
 * Holds only the settings of a screen-edge darkening effect, black at 0.35 intensity by default.
 */
namespace Engine.Rendering;

/// <summary>Darkened screen edges.</summary>
public sealed class Vignette : PostProcessEffect
{
    public float Intensity { get; set; } = 0.35f;
    public float Smoothness { get; set; } = 0.4f;
    public Color4 Color { get; set; } = Color4.Black;
}
