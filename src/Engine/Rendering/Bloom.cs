/*
 * Holds the glow settings, stored exactly as assigned with no range applied.
 */
namespace Engine.Rendering;

/// <summary>Glow around bright pixels.</summary>
public sealed class Bloom : PostProcessEffect
{
    public float Intensity { get; set; } = 0.6f;
    public float Threshold { get; set; } = 0.8f;
}
