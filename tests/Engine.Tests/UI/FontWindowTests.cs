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
