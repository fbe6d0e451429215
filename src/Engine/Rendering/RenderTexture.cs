using Raylib_cs;

namespace Engine.Rendering;

/// <summary>An off-screen colour and depth target a camera can draw into and materials can sample.</summary>
public sealed class RenderTexture : Texture, Engine.UI.IUITexture
{
    private int _w, _h;
    private RenderTexture2D _rt;

    public override int Width => _w;
    public override int Height => _h;
    /// <summary>Depth buffer bits (0, 16 or 24); kept for callers, the GPU target always has one.</summary>
    public int Depth { get; }

    public RenderTexture(int width, int height, int depth = 16)
    {
        _w = Math.Clamp(width, 1, 8192);
        _h = Math.Clamp(height, 1, 8192);
        Depth = depth;
        Name = "RenderTexture";
        FilterMode = FilterMode.Bilinear;
        Repeat = false;
    }

    /// <summary>Changes the size; the GPU target is rebuilt on next use.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        if (width == _w && height == _h) return;
        ReleaseGpu();
        _w = width; _h = height;
    }

    internal RenderTexture2D Target()
    {
        if (_rt.Id == 0 && RenderPipeline.GpuReady)
        {
            _rt = Raylib.LoadRenderTexture(_w, _h);
            Raylib.SetTextureFilter(_rt.Texture, FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_rt.Texture, Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            GpuResources.Track(this);
        }
        return _rt;
    }

    internal override uint GpuId() => Target().Texture.Id;

    // the pipeline's frame in which a screen camera last drew a surface showing this texture (-1: never)
    internal long shownFrame = -1;
    // the pipeline's frame in which some enabled renderer's material showed it (-1: never)
    internal long onSurfaceFrame = -1;

    // whether the GPU target holds a picture a camera drew (lost when the target is rebuilt)
    internal bool HasPicture;

    /// <summary>How many times a camera has drawn into it (bench and tests).</summary>
    public int RenderCount { get; internal set; }

    /// <summary>How many pictures have been copied in (also without a GPU, where nothing is drawn).</summary>
    public int CopyCount { get; private set; }

    /// <summary>Fills the whole texture with a picture, scaled to fit (a video frame onto a screen).</summary>
    public void CopyFrom(Texture source)
    {
        if (source is null || ReferenceEquals(source, this)) return;
        CopyCount++;
        if (!RenderPipeline.GpuReady) return;
        uint id = source.GpuId();
        if (id == 0) return;
        var tex = new Raylib_cs.Texture2D { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.BeginTextureMode(Target());
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, source.Width, source.Height), new Rectangle(0, 0, _w, _h), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
    }

    /// <summary>The target's colour texture, for the UI (rows bottom-up: draw it flipped).</summary>
    public Raylib_cs.Texture2D GetTexture() => Target().Texture;

    internal override void ReleaseGpu()
    {
        if (_rt.Id != 0 && RenderPipeline.GpuReady) Raylib.UnloadRenderTexture(_rt);
        _rt = default;
        HasPicture = false;
    }
}
