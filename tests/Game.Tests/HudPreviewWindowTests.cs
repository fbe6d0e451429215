using Engine;
using Engine.Hosts;
using Gloam.Systems;
using Raylib_cs;

namespace Game.Tests;

public class HudPreviewWindowTests
{
    [WindowFact]
    public void TheHudShowsItsHintRowsNotificationsAndBlurOnScreen()
    {
        var path = Path.Combine(Path.GetTempPath(), $"overtime-hud-preview-{Guid.NewGuid():N}.png");
        using (var host = new GameHost(1280, 720, vsync: false))
        {
            GameScenes.RegisterAll(dev: true);
            host.LoadScene(HudPreviewScene.SceneName);
            host.Run(5);
            var gm = Gloam_GameManager.Instance;
            // the pop-up waits for input, whose device detection runs on a worker in a window: a
            // busy machine can take longer than a fixed count of frames
            for (int i = 0; i < 1000 && gm.HintRows.Count < 3; i++) host.Run(host.Frames + 1);
            // the quick messages come with the hint and last a few seconds of frame time, which a slow
            // frame on a busy machine (up to a third of a second each) spends in a few frames
            Assert.Equal(2, gm.ShownNotifications.Count);
            // the hint fades in over frame time, which fast frames in a window may not have had in a fixed count
            var fade = SceneObject.FindObjectsOfType<Gloam.UI.UIFade>().FirstOrDefault(f => f.SceneObject.Name == "[UIFader] HintNotification");
            Assert.NotNull(fade);
            // in runs of frames: the first frame of each Run call gets almost no time (its clock starts with the call)
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!fade!.IsFadedIn && clock.Elapsed.TotalSeconds < 30) host.Run(host.Frames + 10);
            Assert.True(fade!.IsFadedIn, $"the hint never faded in (alpha {fade.GetAlpha()}, time scale {Time.TimeScale}, dt {Time.DeltaTime}, enabled {fade.Enabled}, active {fade.SceneObject.ActiveInHierarchy})");
            host.Run(host.Frames + 30, path);
            Assert.Equal(3, gm.HintRows.Count);
            Assert.True(ScriptManager.Instance.MainPostProcess!.Profile.GetSetting<Engine.Rendering.BlurEffect>()!.Enabled);
            // every row sits on the screen
            foreach (var row in gm.HintRows)
            {
                var r = row.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
                Assert.True(r.X >= 0 && r.XMax <= 1280 && r.Y >= 0 && r.YMax <= 720, $"{row.Name} at {r}");
            }
        }
        var img = Raylib.LoadImage(path);
        try
        {
            // the key caps are light boxes in the hint panel near the top
            int lit = 0;
            for (int y = 0; y < 200; y += 2)
                for (int x = 300; x < 980; x += 2)
                    if (Raylib.GetImageColor(img, x, y).R > 150) lit++;
            Assert.True(lit > 100, $"only {lit} bright samples in the hint panel");
        }
        finally { Raylib.UnloadImage(img); File.Delete(path); }
    }
}
