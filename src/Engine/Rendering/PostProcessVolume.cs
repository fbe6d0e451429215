namespace Engine.Rendering;

/// <summary>
/// Post-processing of the camera on the same object: after that camera has drawn, its effects run
/// over the picture so far (ambient occlusion, bloom, grading, vignette, grain, chromatic
/// aberration, custom passes, then blur). A camera may carry several volumes: each effect comes
/// from the one of highest <see cref="Priority"/> that has it switched on.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public PostProcessProfile Profile { get; set; } = new();
    /// <summary>0..1, how strongly the effects apply (blends grading, vignette and grain).</summary>
    public float Weight { get; set; } = 1f;
    /// <summary>Higher wins where two volumes of one camera set the same effect; equal keeps their order.</summary>
    public float Priority { get; set; }
}
