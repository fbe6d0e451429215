namespace Engine.Rendering;

/// <summary>Saturation (−100 grey … 0 … +100), contrast, exposure and a colour filter.</summary>
public sealed class ColorGrading : PostProcessEffect
{
    private float _sat, _con;
    public float Saturation { get => _sat; set => _sat = float.IsFinite(value) ? Math.Clamp(value, -100f, 100f) : 0f; }
    public float Contrast { get => _con; set => _con = float.IsFinite(value) ? Math.Clamp(value, -100f, 100f) : 0f; }
    /// <summary>Exposure in stops.</summary>
    public float PostExposure { get; set; }
    public Color4 ColorFilter { get; set; } = Color4.White;
}
