/*
 * Runs the real windowed host and checks its frame loop, quitting, clock and exit screenshots. The
 * small behaviours count frames or end the loop from inside Update, and the tests then look at the
 * host's counters or at the image file left behind. Screenshots go to uniquely named temp files,
 * which are deleted in finally blocks even when an assertion fails.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests;

public class GameHostTests
{
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [WindowFact]
    public void RunsTheSameLoopInAWindowAndWritesAScreenshot()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"overtime-host-{Guid.NewGuid():N}.png");
        try
        {
            using (var host = new GameHost(320, 200, vsync: false))
            {
                Assert.True(host.Display.HasGpu);
                var t = new SceneObject("t").AddComponent<Ticker>();
                host.Run(maxFrames: 5, screenshotOnExit: shot);
                Assert.Equal(5, host.Frames);
                Assert.Equal(5, t.Updates);
            }
            var bytes = File.ReadAllBytes(shot);
            // A PNG starts with an 8-byte signature whose second to fourth bytes spell "PNG", so
            // this proves that an image was written and not just an empty file.
            Assert.True(bytes.Length > 8 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G');
        }
        finally { File.Delete(shot); }
    }

    private sealed class Quitter : Behaviour
    {
        /// <summary>
        /// With no frame cap this call is what ends the loop; without it the test would not return.
        /// </summary>
        protected internal override void Update() { if (Time.FrameCount == 2) ((GameHost)EngineHost.Current!).Quit(); }
    }

    [WindowFact]
    public void QuittingWithoutAFrameCapStillWritesTheScreenshot()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"overtime-quit-{Guid.NewGuid():N}.png");
        try
        {
            using (var host = new GameHost(320, 200, vsync: false))
            {
                new SceneObject("q").AddComponent<Quitter>();
                // Zero means no frame limit here, so the screenshot has to be written on the Quit
                // path.
                host.Run(maxFrames: 0, screenshotOnExit: shot);
            }
            Assert.True(File.Exists(shot));
        }
        finally { File.Delete(shot); }
    }

    [WindowFact]
    public void FramesRunOneAtATimeStillAdvanceGameTime()
    {
        using var host = new GameHost(320, 200, vsync: false);
        host.Run(maxFrames: 3);
        double start = Time.TimeSinceStartPrecise;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(5);
            // maxFrames is compared with the host's total frame count, not with frames in this
            // call. After the first 3 frames the calls pass 4, 5, 6 and so on, each running one
            // more frame.
            host.Run(host.Frames + 1);
        }
        // each call's frame takes the length of the frame before it, which a real frame never makes zero
        double advanced = Time.TimeSinceStartPrecise - start;
        // The floor is 0.2 ms per frame, 4 ms over the 20 runs, which catches a clock that stands
        // still between single-frame calls.
        Assert.True(advanced > 20 * 0.0002, $"20 single-frame runs advanced the clock by {advanced * 1e3:0.###} ms");
        Assert.True(advanced <= wall.Elapsed.TotalSeconds + 0.05, "the pauses between calls are not game time");
    }

    // a host reusing the window at another size: the window system answers the resize later, and a first
    // frame drawn before that answer lands on the old size (cut off and shifted in the shot)
    [WindowFact]
    public void AReusedWindowsFirstFrameFillsItsNewSize()
    {
        SceneManager.Register("Filled", () => UIBuilder.Panel(UIBuilder.Canvas().Transform, "fill", new Color4(0.1f, 0.9f, 0.2f)));
        // The sizes alternate between growing and shrinking, so each host takes over from one of a
        // different size.
        foreach (var (w, h) in new[] { (320, 200), (640, 360), (320, 200), (800, 600), (320, 200), (640, 360) })
        {
            var shot = Path.Combine(Path.GetTempPath(), $"overtime-resize-{Guid.NewGuid():N}.png");
            try
            {
                using (var host = new GameHost(w, h, vsync: false))
                {
                    host.LoadScene("Filled");
                    host.Run(maxFrames: 1, screenshotOnExit: shot);
                    // and a few more, as a test or a bench runs before the next host takes the window
                    host.Run(maxFrames: 4);
                }
                var img = Raylib.LoadImage(shot);
                try
                {
                    Assert.Equal((w, h), (img.Width, img.Height));
                    // Four points sit just inside the corners and one in the centre. Going from
                    // 320x200 to 640x360, the point (638, 358) lies outside the old area and would
                    // miss the fill if the old size were still in use.
                    foreach (var (x, y) in new[] { (1, 1), (w - 2, 1), (w / 2, h / 2), (1, h - 2), (w - 2, h - 2) })
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        // The panel colour is about 230 green and 26 red out of 255, so these
                        // limits leave room for rounding but reject a background pixel.
                        Assert.True(c.G > 180 && c.R < 80, $"the first frame at {w}x{h} is not filled at ({x}, {y}): {c.R},{c.G},{c.B}");
                    }
                }
                finally { Raylib.UnloadImage(img); }
            }
            finally { File.Delete(shot); }
        }
    }
}
