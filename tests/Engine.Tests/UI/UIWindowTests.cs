/*
 * Draws UI text in a real window and checks the outcome: colours on screen, equality of two glyph
 * drawing modes, and memory allocated per frame. The picture tests register a scene, run a few
 * frames with a screenshot path, close the host and then read the saved image back pixel by pixel.
 * The allocation test keeps one host open and compares two equal runs of frames. Images loaded by
 * Raylib are native memory and are unloaded by hand in finally blocks.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

public class UIWindowTests
{
    [WindowFact]
    public void RichTextColourTagsRenderInColour()
    {
        // A fresh name for each run keeps a stale or concurrent screenshot from being read by
        // mistake.
        var path = Path.Combine(Path.GetTempPath(), $"richtext-{Guid.NewGuid():N}.png");
        try
        {
            // The inner scope closes the window before the image is examined; loading an image
            // file needs no window, as its pixels stay in ordinary memory.
            using (var host = new GameHost(640, 200, vsync: false))
            {
                SceneManager.Register("RichText", () =>
                {
                    var canvas = UIBuilder.Canvas(referenceResolution: new Vector2(640, 200));
                    UIBuilder.Panel(canvas.Transform, "bg", Color4.Black);
                    var t = UIBuilder.Text(canvas.Transform, "<color=#FF0000>RRRRR</color> <color=#00FF00>GGGGG</color>", 64, TextAnchor.MiddleCenter, Color4.White);
                    t.RectTransform.Stretch();
                    // On a single centred line the space between the words falls near the middle
                    // of the picture, which is what lets the loop below expect red on the left and
                    // green on the right.
                    t.WordWrap = false;
                });
                host.LoadScene("RichText");
                host.Run(5, path);
            }
            var img = Raylib.LoadImage(path);
            try
            {
                // A screenshot that failed to load comes back as 0x0 and stops here, before any
                // pixel is read.
                Assert.True(img.Width == 640 && img.Height == 200, $"screenshot is {img.Width}x{img.Height}");
                // Every second pixel in both directions is sampled, 320 x 100 in all, so the
                // counts are about a quarter of the true areas.
                int red = 0, green = 0, wrongLeft = 0, wrongRight = 0;
                for (int y = 0; y < img.Height; y += 2)
                    for (int x = 0; x < img.Width; x += 2)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        // Dim edge pixels, where a letter blends into the black background, match
                        // neither colour: (100, 0, 0) is not counted as red.
                        bool isRed = c.R > 150 && c.G < 80 && c.B < 80;
                        bool isGreen = c.G > 150 && c.R < 80 && c.B < 80;
                        if (x < img.Width / 2) { if (isRed) red++; if (isGreen) wrongLeft++; }
                        else { if (isGreen) green++; if (isRed) wrongRight++; }
                    }
                Assert.True(red > 300, $"red text pixels on the left: {red}");
                Assert.True(green > 300, $"green text pixels on the right: {green}");
                Assert.Equal(0, wrongLeft);
                Assert.Equal(0, wrongRight);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }

    [WindowFact]
    public void TextDrawsPixelForPixelAsTheWindowLibraryDrawsIt()
    {
        // the UI draws each glyph itself, its quad only a texel past the glyph: the picture must not change
        // at any size (whole or between atlas sizes), in bold, with a shadow, in colour or in the pixel font
        var shots = new List<Raylib_cs.Image>();
        try
        {
            // The tight mode goes first, so shots[0] is the tight picture and shots[1] the other.
            foreach (bool tight in new[] { true, false })
            {
                // A static switch, set before the host draws anything and put back in the finally
                // block, or later tests would draw in the wrong mode.
                Engine.Rendering.RenderTuning.TightGlyphs = tight;
                var path = Path.Combine(Path.GetTempPath(), $"glyphs-{Guid.NewGuid():N}.png");
                using (var host = new GameHost(700, 360, vsync: false))
                {
                    SceneManager.Register("Glyphs", () =>
                    {
                        // The window is 700 x 360, so the canvas scale is about 1.092 and size 14
                        // becomes roughly 15.3 pixels, which exercises sizes between whole ones.
                        var canvas = UIBuilder.Canvas(referenceResolution: new Vector2(640, 330));
                        UIBuilder.Panel(canvas.Transform, "bg", new Color4(0.2f, 0.25f, 0.3f));
                        float y = 150;
                        foreach (var (text, size) in new[] { ("Sell loot at the transmitter 0/3", 14f), ("08:51 PM  Day 1 — Kündigung ½", 19f),
                            ("<b>OBJECTIVES</b> <color=#FF4040>red</color> ygjpq", 27.5f), ("W.M. iiii llll |||| @#&%", 41f) })
                        {
                            var t = UIBuilder.Text(canvas.Transform, text, size, TextAnchor.MiddleLeft, Color4.White);
                            t.RectTransform.SizeDelta = new Vector2(620, size * 1.5f);
                            t.RectTransform.AnchoredPosition = new Vector2(3, y);
                            t.ShadowColor = new Color4(0, 0, 0, 0.8f);
                            // Rows are 1.5 sizes tall and move down by 1.6 sizes, so the next
                            // label's centre drops by 22.4 after the first.
                            y -= size * 1.6f;
                        }
                        var retro = UIBuilder.Text(canvas.Transform, "PAPER NOTE 1234", 20, TextAnchor.MiddleLeft, new Color4(0.9f, 0.8f, 0.5f));
                        retro.Font = UIFont.Retro;
                        retro.RectTransform.AnchoredPosition = new Vector2(3, -140);
                    });
                    host.LoadScene("Glyphs");
                    host.Run(4, path);
                }
                shots.Add(Raylib.LoadImage(path));
                File.Delete(path);
            }
            int lit = 0, differ = 0, most = 0;
            for (int y = 0; y < shots[0].Height; y++)
                for (int x = 0; x < shots[0].Width; x++)
                {
                    var a = Raylib.GetImageColor(shots[0], x, y);
                    var b = Raylib.GetImageColor(shots[1], x, y);
                    // The background's red is about 51, while the white, red and retro texts
                    // exceed 200 where fully covered. The count proves that there is text, as two
                    // blank pictures would also match.
                    if (a.R > 200) lit++;
                    // The largest difference over the three channels, so a change in just one of
                    // them still counts.
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    if (d > 0) differ++;
                    most = Math.Max(most, d);
                }
            Assert.True(lit > 2000, $"the texts are drawn ({lit} bright pixels)");
            // the same texels at every pixel: where a size falls between the atlas's, the quads' other corners
            // round the filter's weights a hair differently, a level at most here and there
            Assert.True(most <= 1 && differ < lit / 20, $"{differ} pixels differ, by up to {most} levels");
        }
        finally
        {
            Engine.Rendering.RenderTuning.TightGlyphs = true;
            foreach (var img in shots) Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void ALabelWhoseTextChangesEveryFrameDrawsWithoutAllocating()
    {
        using var host = new GameHost(320, 120, vsync: false);
        // Assigned by the scene's build callback, so it may be used only once the scene has
        // loaded.
        Text clock = null!;
        SceneManager.Register("Clock Label", () =>
        {
            var canvas = UIBuilder.Canvas(referenceResolution: new Vector2(320, 120));
            clock = UIBuilder.Text(canvas.Transform, "08:00 AM", 24, TextAnchor.MiddleCenter, Color4.White);
            clock.RectTransform.Stretch();
        });
        host.LoadScene("Clock Label");
        // the texts made up front, as a clock keeps its day's texts
        var texts = new[] { "08:00 AM", "08:01 AM", "08:02 AM", "a wrapped line of several words that is longer than this small label is wide" };
        // Run takes the total frame number to stop at, so the current count plus one advances a
        // single frame.
        void Frame(int i) { clock.Value = texts[i % texts.Length]; host.Run(host.Frames + 1); }
        // Four passes over all four texts, the wrapped one included, let buffers grow and code
        // compile before anything is measured.
        for (int i = 0; i < 16; i++) Frame(i);
        // against as many frames with the text left alone (the host's own loop may allocate in a debug build);
        // laying a changed text out again used to cost about half a kilobyte
        const int n = 30;
        // Counts only what this thread allocates, so work on other threads does not disturb the
        // figures.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Warm-up ended on texts[3], so only the first of these frames changes the label; the
        // others assign the same string again.
        for (int i = 0; i < n; i++) Frame(0);
        long still = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Only the three clock texts alternate here; the wrapped line is left out.
        for (int i = 0; i < n; i++) Frame(i % 3);
        long changing = GC.GetAllocatedBytesForCurrentThread() - before;
        // The budget is 480 bytes for 30 frames. Even one minimal 24-byte object per frame would
        // come to 720 and fail.
        Assert.True(changing - still < n * 16, $"{(changing - still) / (double)n:0} bytes more per frame while the text changes");
    }
}
