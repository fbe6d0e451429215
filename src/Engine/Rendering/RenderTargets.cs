using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Off-screen targets kept between frames, one per size and slot. Slot 0 is the frame itself,
/// scaled up with hard pixels; effect targets filter smoothly.
/// </summary>
internal sealed class RenderTargets
{
    private readonly Dictionary<(int, int, int), RenderTexture2D> _pool = new();
    private readonly List<(int, int, int)> _stale = new();
    private readonly Dictionary<uint, uint> _depthTextures = new();
    private readonly Dictionary<uint, RenderTexture2D> _colourOnly = new();

    public RenderTexture2D Get(int w, int h, int slot)
    {
        if (_pool.TryGetValue((w, h, slot), out var rt)) return rt;
        // a size change drops the old targets of that slot
        _stale.Clear();
        foreach (var k in _pool.Keys) if (k.Item3 == slot) _stale.Add(k);
        foreach (var k in _stale)
        {
            DropColourOnly(_pool[k].Id);
            _depthTextures.Remove(_pool[k].Id);
            Raylib.UnloadRenderTexture(_pool[k]);
            _pool.Remove(k);
        }
        rt = slot % 10 <= 1 ? WithDepthTexture(w, h) : Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, slot == 0 ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _pool[(w, h, slot)] = rt;
        return rt;
    }

    /// <summary>
    /// A camera's picture keeps its depth in a texture rather than a render buffer, so screen-space
    /// effects can read it.
    /// </summary>
    private unsafe RenderTexture2D WithDepthTexture(int w, int h)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Raylib_cs.Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rt.Depth = new Raylib_cs.Texture2D { Id = Rlgl.LoadTextureDepth(w, h, false), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (ok) { _depthTextures[rt.Id] = rt.Depth.Id; return rt; }
        Raylib.UnloadRenderTexture(rt);
        return Raylib.LoadRenderTexture(w, h);
    }

    /// <summary>
    /// A framebuffer onto <paramref name="rt"/>'s colour alone, so a pass can draw into the picture while it
    /// reads the picture's depth (drawing into the target itself would read what it writes); the target
    /// itself when that cannot be made.
    /// </summary>
    public RenderTexture2D ColourOnly(in RenderTexture2D rt)
    {
        if (_colourOnly.TryGetValue(rt.Id, out var view)) return view;
        view = new RenderTexture2D { Id = Rlgl.LoadFramebuffer(), Texture = rt.Texture };
        if (view.Id == 0) return rt;
        Rlgl.EnableFramebuffer(view.Id);
        Rlgl.FramebufferAttach(view.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(view.Id);
        Rlgl.DisableFramebuffer();
        if (!ok) { Rlgl.UnloadFramebuffer(view.Id); return rt; }
        _colourOnly[rt.Id] = view;
        return view;
    }

    // the view's framebuffer only: the colour texture belongs to its target
    private void DropColourOnly(uint target)
    {
        if (_colourOnly.Remove(target, out var view)) Rlgl.UnloadFramebuffer(view.Id);
    }

    /// <summary>The depth texture of a target made here, or 0 when its depth is not readable.</summary>
    public uint DepthTextureOf(in RenderTexture2D rt) => _depthTextures.TryGetValue(rt.Id, out var d) ? d : 0;

    public void Release(bool gpuAlive)
    {
        if (gpuAlive)
        {
            foreach (var view in _colourOnly.Values) Rlgl.UnloadFramebuffer(view.Id);
            foreach (var rt in _pool.Values) Raylib.UnloadRenderTexture(rt);
        }
        _colourOnly.Clear();
        _pool.Clear();
        _depthTextures.Clear();
    }
}
