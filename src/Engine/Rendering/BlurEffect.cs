namespace Engine.Rendering;

/// <summary>
/// Full-screen blur (menus and the inventory): the picture is drawn into a target halved
/// <see cref="Downsample"/> times, blurred <see cref="BlurIterations"/> times with a vertical and a
/// horizontal pass, each wider than the last, and drawn back.
/// </summary>
public sealed class BlurEffect : PostProcessEffect
{
    private int _down = 1, _iter = 1;
    private float _size = 3f;

    public BlurMode Mode { get; set; } = BlurMode.StandardGaussian;
    public int Downsample { get => _down; set => _down = Math.Clamp(value, 0, 4); }
    public int BlurIterations { get => _iter; set => _iter = Math.Clamp(value, 1, 8); }
    public float BlurSize { get => _size; set => _size = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : 3f; }
}
