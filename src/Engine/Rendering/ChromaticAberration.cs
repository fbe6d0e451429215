namespace Engine.Rendering;

/// <summary>Colour fringes towards the edges (0..1).</summary>
public sealed class ChromaticAberration : PostProcessEffect
{
    public float Intensity { get; set; }
}
