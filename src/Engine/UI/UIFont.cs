using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A TrueType font, rasterised by Raylib per pixel size on first use in a window. The default is
/// DejaVu Sans (embedded; licence in Licenses/DejaVuSans-LICENSE.txt). Without a window, sizes are
/// estimated from average glyph widths so layout still works. Sizes known ahead can be rasterised
/// on workers before the window opens (<see cref="Prepare"/>).
/// </summary>
public sealed unsafe class UIFont
{
    private static UIFont? _default;
    private readonly byte[] _data;
    private readonly Dictionary<int, Font> _sizes = new();
    private readonly ConcurrentDictionary<int, Task<Raster?>> _early = new();
    // the padding around each glyph in the atlas, as the window library's own TrueType loading leaves it
    private const int GlyphPadding = 4;
    // ý ĝ ğ Ĵ ĵ ŷ in DejaVu Sans
    private static readonly int[] TallerThanTheLine = { 0xFD, 0x11D, 0x11F, 0x134, 0x135, 0x177 };
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>The characters every size of a font holds.</summary>
    internal static IReadOnlyList<int> Characters => Codepoints;

    public string Name { get; }

    private UIFont(string name, byte[] data)
    {
        Name = name;
        _data = data;
    }

    public static UIFont Default => LazyInitializer.EnsureInitialized(ref _default, FromResource);

    private static UIFont? _retro;

    /// <summary>The blocky pixel font built into the window library: papers, terminals, old print.</summary>
    public static UIFont Retro => _retro ??= new UIFont("Retro", Array.Empty<byte>());

    public static UIFont FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    private static UIFont FromResource()
    {
        using var s = typeof(UIFont).Assembly.GetManifestResourceStream("Engine.UI.Fonts.DejaVuSans.ttf");
        if (s is null) return new UIFont("DejaVu Sans", Array.Empty<byte>());
        // read at its size: a growing copy made some 3 MB of large arrays, and with them a full collection
        // in the middle of the first frame
        var data = new byte[s.Length];
        s.ReadExactly(data);
        return new UIFont("DejaVu Sans", data);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // Latin-1 and Latin Extended-A, but for the few whose accent over a descender makes them taller
        // than the pixel size asked for (they would stick out of every line, and the rasteriser warns)
        for (int c = 160; c < 384; c++)
            if (Array.IndexOf(TallerThanTheLine, c) < 0) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);  // Cyrillic
        for (int c = 0x2010; c < 0x2028; c++) list.Add(c); // dashes, quotes, bullets, ellipsis
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x25CF, 0x2713, 0x2715 });
        return list.ToArray();
    }

    private static int AtlasSize(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        return pixelSize > 40 ? (pixelSize + 3) / 4 * 4 : pixelSize; // fewer atlases for big sizes
    }

    /// <summary>
    /// Starts rasterising these sizes on workers, for a window about to open: their first use then
    /// only uploads the atlas instead of rasterising some four hundred glyphs on the main thread.
    /// Any thread may call it; a size that fails here is made as usual on first use, and one made
    /// ahead but never used is freed with the font's atlases.
    /// </summary>
    public void Prepare(params int[] pixelSizes)
    {
        if (_data.Length == 0) return;
        foreach (var s in pixelSizes)
        {
            int size = AtlasSize(s);
            var task = new Task<Raster?>(() => Rasterise(size));
            if (_early.TryAdd(size, task)) task.Start();
        }
    }

    /// <summary>The glyphs of one size and their atlas image, made without a window.</summary>
    private sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        // the atlas's coverage, one byte a pixel, only as many rows as the glyphs fill
        public byte* Coverage;
        public int Width, Height;

        public void Free(int count)
        {
            Raylib.UnloadFontData(Glyphs, count);
            Raylib.MemFree(Recs);
            FreeCoverage();
        }

        public void FreeCoverage()
        {
            NativeMemory.Free(Coverage);
            Coverage = null;
        }
    }

    // the CPU half of the window library's TrueType loading: glyphs, atlas, and glyph images cut from the atlas
    private Raster? Rasterise(int size)
    {
        int n = Codepoints.Length;
        fixed (byte* data = _data)
        fixed (int* cps = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, _data.Length, size, cps, n, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, size, GlyphPadding, 0);
            int used = 0;
            for (int i = 0; i < n; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
                used = Math.Max(used, (int)(recs[i].Y + recs[i].Height));
            }
            // the library's square atlas is often a third empty rows, and every byte is uploaded: only the rows
            // the glyphs fill are kept (with the padding a filtered edge reads), as coverage alone
            int w = atlas.Width, h = Math.Min(atlas.Height, used + 2 * GlyphPadding);
            var coverage = (byte*)NativeMemory.Alloc((nuint)(w * h));
            var grayAlpha = (byte*)atlas.Data;
            for (int i = 0; i < w * h; i++) coverage[i] = grayAlpha[2 * i + 1];
            Raylib.UnloadImage(atlas);
            return new Raster { Glyphs = glyphs, Recs = recs, Coverage = coverage, Width = w, Height = h };
        }
    }

    // white, the coverage as alpha: what the library's grey-and-alpha atlas gives, from half its bytes
    private static Raylib_cs.Texture2D UploadCoverage(Raster r)
    {
        uint id = Rlgl.LoadTexture(r.Coverage, r.Width, r.Height, PixelFormat.UncompressedGrayscale, 1);
        if (id != 0 && CoverageAsAlpha(id))
            return new Raylib_cs.Texture2D { Id = id, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (id != 0) Rlgl.UnloadTexture(id);
        // no way to read the one channel as alpha: grey and alpha, as the library makes it
        var img = Raylib.GenImageColor(r.Width, r.Height, Color.Blank);
        Raylib.ImageFormat(&img, PixelFormat.UncompressedGrayAlpha);
        var ga = (byte*)img.Data;
        for (int i = 0; i < r.Width * r.Height; i++) { ga[2 * i] = 255; ga[2 * i + 1] = r.Coverage[i]; }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return tex;
    }

    private const int GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45, GlOne = 1, GlRed = 0x1903;

    // the one channel read as white with it as alpha
    private static bool CoverageAsAlpha(uint id) =>
        Rendering.GlDirect.TextureParameters(id, [(GlSwizzleR, GlOne), (GlSwizzleG, GlOne), (GlSwizzleB, GlOne), (GlSwizzleA, GlRed)]);

    private Raster? TakeEarly(int size)
    {
        if (!_early.TryRemove(size, out var task)) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            Log.Warning($"[UI] Rasterising the {size} px font ahead failed ({ex.Message}); making it now.");
            return null;
        }
    }

    /// <summary>The Raylib font for a pixel size (window only).</summary>
    internal Font Get(int pixelSize)
    {
        pixelSize = AtlasSize(pixelSize);
        if (_sizes.TryGetValue(pixelSize, out var f)) return f;
        if (_data.Length == 0) f = Raylib.GetFontDefault();
        else
        {
            if (TakeEarly(pixelSize) is { } r)
            {
                f = new Font
                {
                    BaseSize = pixelSize, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding,
                    Glyphs = r.Glyphs, Recs = r.Recs, Texture = UploadCoverage(r),
                };
                r.FreeCoverage();
            }
            else f = Raylib.LoadFontFromMemory(".ttf", _data, pixelSize, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        _sizes[pixelSize] = f;
        return f;
    }

    /// <summary>Width of one line in pixels at a size.</summary>
    internal float LineWidth(string s, float size)
    {
        if (s.Length == 0) return 0;
        if (!Hosts.Display.Current.HasGpu) return s.Length * size * 0.55f;
        var f = Get((int)MathF.Round(size));
        return Raylib.MeasureTextEx(f, s, size, Spacing(size)).X;
    }

    internal static float Spacing(float size) => 0;

    /// <summary>Size of a text (lines separated by newlines) at a size, in the same units as the size.</summary>
    public Vector2 Measure(string text, float size, float lineSpacing = 1f)
    {
        var lines = text.Split('\n');
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, LineWidth(l, size));
        return new Vector2(w, lines.Length * size * 1.2f * lineSpacing);
    }

    internal void UnloadAll()
    {
        if (_data.Length > 0)
            foreach (var f in _sizes.Values) Raylib.UnloadFont(f);
        _sizes.Clear();
        // sizes made ahead and never used: one still being made is freed when done, not waited for
        foreach (var size in _early.Keys)
        {
            if (!_early.TryRemove(size, out var task)) continue;
            if (task.IsCompleted) Free(task);
            else task.ContinueWith(Free, TaskScheduler.Default);
        }
    }

    private static void Free(Task<Raster?> made)
    {
        if (made.IsCompletedSuccessfully) made.Result?.Free(Codepoints.Length);
    }

    internal static void ReleaseGpu() => _default?.UnloadAll();
}
