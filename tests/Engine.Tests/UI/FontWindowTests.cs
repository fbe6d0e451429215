using Engine.Hosts;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

public class FontWindowTests
{
    [WindowFact]
    public void EveryGlyphOfEverySizeFitsThePixelSizeItWasMadeFor()
    {
        using var host = new GameHost(1280, 720, vsync: false);
        var tall = new List<string>();
        for (int size = 6; size <= 96; size++)
        {
            int made = size > 40 ? (size + 3) / 4 * 4 : size;
            var font = UIFont.Default.Get(size);
            foreach (int c in UIFont.Characters)
            {
                var rec = Raylib.GetGlyphAtlasRec(font, c);
                // the rasteriser warns of any glyph taller than the size, on every scene that shows text
                if (rec.Height > made) tall.Add($"U+{c:X4} at {made} px: {rec.Height}");
            }
        }
        Assert.Empty(tall);
    }
}

public class FontPrepareWindowTests
{
    [WindowFact]
    public unsafe void A_size_rasterised_ahead_is_the_font_the_window_library_makes_itself()
    {
        using var host = new GameHost(1280, 720, vsync: false);
        var font = UIFont.FromFile(FontFile());
        font.Prepare(30, 31); // 31 stays unused: freed with the fonts when the host goes
        var early = font.Get(30);
        var cps = UIFont.Characters.ToArray();
        var direct = Raylib.LoadFontFromMemory(".ttf", File.ReadAllBytes(FontFile()), 30, cps, cps.Length);
        try
        {
            Assert.Equal((direct.BaseSize, direct.GlyphCount, direct.GlyphPadding), (early.BaseSize, early.GlyphCount, early.GlyphPadding));
            // the same atlas, cut below the last row of glyphs
            Assert.Equal(direct.Texture.Width, early.Texture.Width);
            Assert.InRange(early.Texture.Height, 1, direct.Texture.Height);
            Assert.NotEqual(0u, early.Texture.Id);
            for (int i = 0; i < cps.Length; i++)
            {
                Assert.Equal(direct.Recs[i], early.Recs[i]);
                var (a, b) = (direct.Glyphs[i], early.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height),
                             (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
            }
            Assert.Equal(Raylib.MeasureTextEx(direct, "Overtime — ÉTÉ", 30, 0), Raylib.MeasureTextEx(early, "Overtime — ÉTÉ", 30, 0));
            // and it draws the same, pixel for pixel, at its size and scaled, down to the atlas's last row
            Raylib.SetTextureFilter(direct.Texture, TextureFilter.Bilinear);
            Assert.Equal(Drawn(direct), Drawn(early));
        }
        finally { Raylib.UnloadFont(direct); }
    }

    private static unsafe byte[] Drawn(Font font)
    {
        // the last characters of the set sit in the atlas's last row
        const string text = "Overtime — ÉTÉ ждать €™←↑→↓▲▼●✓✕";
        var rt = Raylib.LoadRenderTexture(520, 90);
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(4, 4), 30, 0, Color.White);
            Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(6.5f, 44.25f), 37, 0, new Color(200, 40, 30, 255));
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            try { return new ReadOnlySpan<byte>(img.Data, Raylib.GetPixelDataSize(img.Width, img.Height, img.Format)).ToArray(); }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Raylib.UnloadRenderTexture(rt); }
    }

    // the embedded face, written out so a second font can be made from the same bytes
    private static string FontFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "overtime-font-test.ttf");
        if (!File.Exists(path))
        {
            using var s = typeof(UIFont).Assembly.GetManifestResourceStream("Engine.UI.Fonts.DejaVuSans.ttf")!;
            using var f = File.Create(path);
            s.CopyTo(f);
        }
        return path;
    }
}
