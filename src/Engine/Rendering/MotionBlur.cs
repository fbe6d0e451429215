namespace Engine.Rendering;

/// <summary>Blends the previous frame in (0..1).</summary>
public sealed class MotionBlur : PostProcessEffect
{
    public float Amount { get; set; } = 0.35f;
}
