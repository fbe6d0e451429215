/*
 * Keeps an image as an RGBA byte array and mirrors it to a GPU texture on demand. Edits through
 * SetPixel or Pixels32 touch only the array; Apply raises _version, and the next GpuId call sees
 * that it differs from _uploaded and sends the bytes again. ReleaseGpu drops only the GPU copy, so
 * a later GpuId rebuilds it from the array.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// An RGBA image kept on the CPU (readable by game code, e.g. splat maps) and uploaded to the GPU
/// on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int _w, _h;
    private readonly byte[] _rgba;
    /// <summary>
    /// Starting at 1 and 0, the two differ, so a new texture counts as not yet uploaded.
    /// </summary>
    private int _version = 1, _uploaded;
    private Raylib_cs.Texture2D _tex;

    public override int Width => _w;
    public override int Height => _h;

    public Texture2D(int width, int height, string name = "Texture")
    {
        _w = Math.Clamp(width, 1, 8192);
        _h = Math.Clamp(height, 1, 8192);
        _rgba = new byte[_w * _h * 4];
        Name = name;
    }

    /// <summary>Raw RGBA bytes, row by row from the top. Call <see cref="Apply"/> after editing.</summary>
    public byte[] Pixels32 => _rgba;

    public Color4 GetPixel(int x, int y)
    {
        x = Repeat ? Wrap(x, _w) : Math.Clamp(x, 0, _w - 1);
        y = Repeat ? Wrap(y, _h) : Math.Clamp(y, 0, _h - 1);
        int i = (y * _w + x) * 4;
        return Color4.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color4 c)
    {
        // The uint cast turns a negative coordinate into a huge one, so one comparison covers both
        // ends. Writes outside the image are dropped, whereas GetPixel wraps or clamps.
        if ((uint)x >= (uint)_w || (uint)y >= (uint)_h) return;
        int i = (y * _w + x) * 4;
        _rgba[i] = B(c.R); _rgba[i + 1] = B(c.G); _rgba[i + 2] = B(c.B); _rgba[i + 3] = B(c.A);
    }

    /// <summary>Bilinear sample at texture coordinates 0..1 (v = 0 is the top row).</summary>
    public Color4 GetPixelBilinear(float u, float v)
    {
        // Texel centres lie at half positions: with _w = 4, u = 0.5 gives fx = 1.5, an even blend
        // of texels 1 and 2. At u = 0, x is -1 and GetPixel wraps or clamps it.
        float fx = u * _w - 0.5f, fy = v * _h - 0.5f;
        int x = (int)MathF.Floor(fx), y = (int)MathF.Floor(fy);
        float tx = fx - x, ty = fy - y;
        var top = Color4.Lerp(GetPixel(x, y), GetPixel(x + 1, y), tx);
        var bottom = Color4.Lerp(GetPixel(x, y + 1), GetPixel(x + 1, y + 1), tx);
        return Color4.Lerp(top, bottom, ty);
    }

    public void Apply() => _version++;

    /// <summary>
    /// The % operator keeps the sign of v, hence the second step: Wrap(-1, 4) is (-1 + 4) % 4 = 3.
    /// </summary>
    private static int Wrap(int v, int n) => ((v % n) + n) % n;
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Loads a PNG (or any format the image loader knows); null with a log message on failure.</summary>
    public static Texture2D? Load(string path)
    {
        if (!File.Exists(path)) { Log.Error($"[Texture] File not found: '{path}'."); return null; }
        var img = Raylib.LoadImage(path);
        try
        {
            if (img.Width <= 0 || img.Height <= 0) { Log.Error($"[Texture] Could not read image '{path}'."); return null; }
            unsafe
            {
                // Forces four bytes a pixel whatever the file held, the layout the copy below
                // relies on.
                Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
                var t = new Texture2D(img.Width, img.Height, Path.GetFileNameWithoutExtension(path));
                new ReadOnlySpan<byte>(img.Data, t._rgba.Length).CopyTo(t._rgba);
                return t;
            }
        }
        finally { Raylib.UnloadImage(img); }
    }

    internal override uint GpuId()
    {
        if (!RenderPipeline.GpuReady) return 0;
        if (_tex.Id == 0 || _uploaded != _version)
        {
            unsafe
            {
                // Pinned so the garbage collector cannot move the array while native code reads
                // it.
                fixed (byte* p = _rgba)
                {
                    if (_tex.Id == 0 || _tex.Width != _w)
                    {
                        var img = new Image { Data = p, Width = _w, Height = _h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        _tex = Raylib.LoadTextureFromImage(img);
                        if (FilterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref _tex);
                    }
                    else Raylib.UpdateTexture(_tex, p);
                }
            }
            // Filter and wrap are set only along with an upload, so a later change to FilterMode
            // or Repeat takes effect after the next Apply.
            Raylib.SetTextureFilter(_tex, FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Bilinear => TextureFilter.Bilinear,
                _ => TextureFilter.Trilinear,
            });
            Raylib.SetTextureWrap(_tex, Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            _uploaded = _version;
            GpuResources.Track(this);
        }
        return _tex.Id;
    }

    internal Raylib_cs.Texture2D Gpu => _tex;

    internal override void ReleaseGpu()
    {
        if (_tex.Id != 0 && RenderPipeline.GpuReady) Raylib.UnloadTexture(_tex);
        // Forgetting the id makes the next GpuId create a new texture instead of updating an
        // unloaded one.
        _tex = default;
        _uploaded = 0;
    }

    internal static readonly Texture2D White = Solid(Color4.White, "White");

    public static Texture2D Solid(Color4 c, string name = "Solid")
    {
        var t = new Texture2D(1, 1, name);
        t.SetPixel(0, 0, c);
        return t;
    }
}
