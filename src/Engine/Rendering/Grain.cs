/*
 * Holds the film grain settings, which are stored without range checks.
 */
namespace Engine.Rendering;

/// <summary>Animated film grain.</summary>
public sealed class Grain : PostProcessEffect
{
    public float Intensity { get; set; } = 0.15f;
    public float Size { get; set; } = 1f;
}
