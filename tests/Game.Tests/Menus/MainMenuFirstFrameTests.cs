using Engine;
using Raylib_cs;

namespace Game.Tests.Menus;

public class MainMenuFirstFrameTests
{
    // the start-up makes much of the first frame ahead and on workers (texts, settings, textures): the
    // first picture a player sees must still be the whole menu, not a part of it
    [WindowFact]
    public void TheGamesFirstFrameIsTheWholeMenu()
    {
        // a new player's start: nothing kept from an earlier run (a test before this one may leave a
        // load or a consent answer behind)
        Preferences.DeleteAll();
        var path = Path.Combine(Path.GetTempPath(), $"overtime-first-frame-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, GameMain.Run(new[] { "--frames", "1", "--screenshot", path }));
            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((1280, 720), (img.Width, img.Height));
                int Count(int x0, int y0, int x1, int y1, Func<Color, bool> what)
                {
                    int n = 0;
                    for (int y = y0; y < y1; y++)
                        for (int x = x0; x < x1; x++)
                            if (what(Raylib.GetImageColor(img, x, y))) n++;
                    return n;
                }
                // the red title, the six pale button labels, the hint at the foot
                Assert.InRange(Count(60, 60, 460, 160, c => c.R > 120 && c.G < 70 && c.B < 70), 2500, 40_000);
                for (int row = 0; row < 6; row++)
                    Assert.InRange(Count(70, 255 + row * 54, 300, 290 + row * 54, c => c.R > 150 && c.G > 150 && c.B > 140), 60, 4000);
                Assert.InRange(Count(60, 675, 420, 695, c => c.R > 90 && c.G > 90), 100, 7200);
                // and the office behind it: the monitor left on glows green
                Assert.InRange(Count(600, 290, 720, 370, c => c.G > 120 && c.G > c.R + 40), 1000, 9600);
            }
            finally { Raylib.UnloadImage(img); }
        }
        catch (Exception ex) when (File.Exists(path))
        {
            // a failing frame is kept to be looked at
            throw new Xunit.Sdk.XunitException($"{ex.Message}\nThe frame is kept at {path}");
        }
        File.Delete(path);
    }
}
