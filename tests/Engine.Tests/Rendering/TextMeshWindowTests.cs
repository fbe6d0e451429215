using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

/// <summary>World text seen from afar: a row of thin bars, far enough that its glyph texture is shrunk several times over.</summary>
public sealed class TextMeshWindowTests
{
    [WindowFact]
    public void TextSeenFromAfarKeepsEveryStrokeAndReadsTheRightWayRound()
    {
        var far = Shoot("|  |  |  |  |  |  |  |", 0.1f, 4.2f);
        Assert.True(far.runs == 8, $"{far.runs} of 8 bars seen in a far row of text");
        // near, an F reads the right way round: its stem is on the left, its arms up top
        var near = Shoot("F", 0.6f, 2f);
        Assert.True(near.leftHeavy, "F's stem should be on the left");
        Assert.True(near.topHeavy, "F's arms should be at the top");
    }

    [WindowFact]
    public void EveryLineOfALongTextIsDrawn()
    {
        // four lines of underscores (drawn at the foot of a line, where a cut-off line loses them): four runs down the middle
        var shot = Shoot("____\n____\n____\n____", 0.15f, 2f);
        Assert.True(shot.rows == 4, $"{shot.rows} of 4 lines drawn");
    }

    [WindowFact]
    public void LitTextTakesTheLightThatReachesItAndUnlitTextGlowsAlike()
    {
        // the same text in a dark room and under a lamp in front of it
        foreach (bool lit in new[] { true, false })
        {
            float dark = Brightness(lit, lamp: false), bright = Brightness(lit, lamp: true);
            Assert.True(bright > 0.5f, $"lit={lit}: text under a lamp should be seen ({bright:0.00})");
            if (lit) Assert.True(dark < bright * 0.3f, $"printed text in the dark should be dark ({dark:0.00} against {bright:0.00} under the lamp)");
            else Assert.True(MathF.Abs(dark - bright) < 0.02f * bright, $"glowing text should not care for lamps ({dark:0.00} against {bright:0.00})");
        }
        // and it sinks into the fog like the wall it is on
        float clear = Brightness(true, lamp: true), fogged = Brightness(true, lamp: true, fog: true);
        Assert.True(fogged < clear * 0.5f, $"printed text should fade into black fog ({fogged:0.00} against {clear:0.00} in clear air)");
    }

    // summed brightness of a white "HH" on black, 2 m off, ambient almost nil; the lamp stands between camera and text
    private static float Brightness(bool lit, bool lamp, bool fog = false)
    {
        float sum = 0;
        Render(() =>
        {
            RenderSettings.AmbientLight = new Color4(0.02f, 0.02f, 0.02f);
            if (fog) (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogDensity) = (true, FogMode.Exponential, Color4.Black, 0.6f);
            new SceneObject("Camera").AddComponent<Camera>(c => { c.FieldOfView = 60; c.BackgroundColor = Color4.Black; });
            var t = new SceneObject("Sign").AddComponent<TextMesh>(m => { m.Text = "HH"; m.CharacterSize = 0.5f; m.FontSize = 32; m.Lit = lit; });
            t.Transform.Position = new Vector3(0, 0, 2f);
            if (lamp)
                new SceneObject("Lamp").AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 4f; l.Intensity = 1.5f; }).Transform.Position = new Vector3(0, 0, 1f);
        }, img =>
        {
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++) { var c = Raylib.GetImageColor(img, x, y); sum += (c.R + c.G + c.B) / 765f; }
        });
        return sum / 1000f;
    }

    private static (int runs, bool leftHeavy, bool topHeavy, int rows) Shoot(string text, float size, float distance)
    {
        (int, bool, bool, int) result = default;
        Render(() =>
        {
            new SceneObject("Camera").AddComponent<Camera>(c => { c.FieldOfView = 60; c.BackgroundColor = Color4.Black; });
            var t = new SceneObject("Sign").AddComponent<TextMesh>(m => { m.Text = text; m.CharacterSize = size; m.FontSize = 32; });
            t.Transform.Position = new Vector3(0, 0, distance);
        }, img => result = Read(img));
        return result;
    }

    private static void Render(Action build, Action<Raylib_cs.Image> read)
    {
        using var host = new GameHost(320, 240, vsync: false);
        (bool dither, bool bloom, bool grain, float scale) = (GraphicsSettings.Dither, GraphicsSettings.Bloom, GraphicsSettings.Grain, GraphicsSettings.RenderScale);
        GraphicsSettings.Dither = GraphicsSettings.Bloom = GraphicsSettings.Grain = false;
        GraphicsSettings.RenderScale = 1f;
        var path = Path.Combine(Path.GetTempPath(), $"text-{Guid.NewGuid():N}.png");
        try
        {
            var name = $"TextScene-{Guid.NewGuid():N}";
            SceneManager.Register(name, build);
            host.LoadScene(name);
            host.Run(host.Frames + 3, path);
            var img = Raylib.LoadImage(path);
            try { read(img); }
            finally { Raylib.UnloadImage(img); File.Delete(path); }
        }
        finally
        {
            (GraphicsSettings.Dither, GraphicsSettings.Bloom, GraphicsSettings.Grain, GraphicsSettings.RenderScale) = (dither, bloom, grain, scale);
            RenderSettings.Reset();
        }
    }

    private static (int runs, bool leftHeavy, bool topHeavy, int rows) Read(Raylib_cs.Image img)
    {
        float Lum(int x, int y) { var c = Raylib.GetImageColor(img, x, y); return (c.R + c.G + c.B) / 765f; }
        // bright runs along the middle rows (a bar may fall between two rows: take the brighter)
        int runs = 0; bool inRun = false;
        for (int x = 0; x < img.Width; x++)
        {
            float v = 0;
            for (int y = img.Height / 2 - 2; y <= img.Height / 2 + 2; y++) v = MathF.Max(v, Lum(x, y));
            bool lit = v > 0.12f;
            if (lit && !inRun) runs++;
            inRun = lit;
        }
        float left = 0, right = 0, top = 0, bottom = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float v = Lum(x, y);
                if (x < img.Width / 2) left += v; else right += v;
                if (y < img.Height / 2) top += v; else bottom += v;
            }
        // bright runs down the middle columns
        int rows = 0; bool inRow = false;
        for (int y = 0; y < img.Height; y++)
        {
            float v = 0;
            for (int x = img.Width / 2 - 6; x <= img.Width / 2 + 6; x++) v = MathF.Max(v, Lum(x, y));
            bool lit = v > 0.12f;
            if (lit && !inRow) rows++;
            inRow = lit;
        }
        return (runs, left > right * 1.2f, top > bottom * 1.2f, rows);
    }
}
