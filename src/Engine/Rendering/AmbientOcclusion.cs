namespace Engine.Rendering;

/// <summary>A setting kept for options and scenes; the look's fog and dark corners do this job for now.</summary>
public sealed class AmbientOcclusion : PostProcessEffect
{
    public float Intensity { get; set; } = 0.5f;
}
