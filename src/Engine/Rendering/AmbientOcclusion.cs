namespace Engine.Rendering;

/// <summary>Darkens creases and corners from the camera's depth (screen space, at the internal resolution).</summary>
public sealed class AmbientOcclusion : PostProcessEffect
{
    private float _intensity = 0.5f, _radius = 0.4f;

    /// <summary>0..1, how dark a full crease gets.</summary>
    public float Intensity { get => _intensity; set => _intensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f; }

    /// <summary>How far around a pixel, in metres, counts as its corner.</summary>
    public float Radius { get => _radius; set => _radius = float.IsFinite(value) ? Math.Clamp(value, 0.02f, 5f) : 0.4f; }
}
