namespace Engine.Rendering;

/// <summary>One effect of a post-processing profile; off effects cost nothing.</summary>
public abstract class PostProcessEffect
{
    public bool Enabled { get; set; } = true;
}
