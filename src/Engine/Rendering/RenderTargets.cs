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

    public RenderTexture2D Get(int w, int h, int slot)
    {
        if (_pool.TryGetValue((w, h, slot), out var rt)) return rt;
        // a size change drops the old targets of that slot
        _stale.Clear();
        foreach (var k in _pool.Keys) if (k.Item3 == slot) _stale.Add(k);
        foreach (var k in _stale)
        {
            Raylib.UnloadRenderTexture(_pool[k]);
            _pool.Remove(k);
        }
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, slot == 0 ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _pool[(w, h, slot)] = rt;
        return rt;
    }

    public void Release(bool gpuAlive)
    {
        if (gpuAlive) foreach (var rt in _pool.Values) Raylib.UnloadRenderTexture(rt);
        _pool.Clear();
    }
}
