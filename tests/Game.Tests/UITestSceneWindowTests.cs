/*
 * Opens the widget test scene in a real window at two sizes and checks both the layout and the
 * picture. While the host is alive, each selectable's rectangle is compared with the screen and
 * the two sticks are looked up. The saved screenshot is then loaded and sampled to show that
 * something was drawn.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Raylib_cs;

namespace Game.Tests;

public class UITestSceneWindowTests
{
    // the pictures stay in the temp folder so they can be looked at
    [WindowFact]
    public void EveryWidgetFitsAt1280x720And800x600()
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
        {
            var path = Path.Combine(Path.GetTempPath(), $"overtime-uitest-{w}x{h}-{Guid.NewGuid():N}.png");
            using (var host = new GameHost(w, h, vsync: false))
            {
                GameScenes.RegisterAll(dev: true);
                host.LoadScene(UITestScene.SceneName);
                host.Run(10, path);
                // every widget lies on the screen
                foreach (var s in Selectable.AllSelectables)
                {
                    var r = s.RectTransform.ScreenRect;
                    // Half a pixel of slack on the far edges allows for rounding in the layout.
                    Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{s.Name} at {r} is off a {w}x{h} screen");
                }
                Assert.NotNull(OnScreenStick.Get("Movement"));
                Assert.NotNull(OnScreenStick.Get("Look"));
            }
            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(w, img.Width);
                int lit = 0;
                // Every fourth pixel both ways gives 57,600 samples at 1280x720 and 30,000 at
                // 800x600; over 200 must have red above 120, so a black picture fails.
                for (int y = 0; y < img.Height; y += 4)
                    for (int x = 0; x < img.Width; x += 4)
                        if (Raylib.GetImageColor(img, x, y).R > 120) lit++;
                Assert.True(lit > 200, $"only {lit} bright samples at {w}x{h}");
            }
            finally { Raylib.UnloadImage(img); File.Delete(path); }
        }
    }
}
