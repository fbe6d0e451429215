namespace Engine.Rendering;

/// <summary>Base of images the renderer can sample: CPU textures and render targets.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "Texture";
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Point;
    /// <summary>Repeat (true) or clamp at the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>The GPU texture id, creating or refreshing it; 0 when there is no GPU.</summary>
    internal abstract uint GpuId();

    internal abstract void ReleaseGpu();

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
