namespace Engine.Rendering;

/// <summary>
/// Post-processing of the camera on the same object: after that camera has drawn, its effects run
/// over the picture so far (bloom, grading, vignette, grain, chromatic aberration, custom passes,
/// then blur).
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public PostProcessProfile Profile { get; set; } = new();
    /// <summary>0..1, how strongly the effects apply (blends grading, vignette and grain).</summary>
    public float Weight { get; set; } = 1f;
}
