/*
 * Loads the game's real scenes in a headless host and checks where and when the house banner
 * appears. The menu test compares screen rectangles at two window sizes and then opens and closes
 * the options panel; the office test watches every frame of the intro. Both wait for input to be
 * initialized and for the banner's load delay to pass before judging it. AdsManager.Instance is
 * static, so each ends by destroying the manager's object.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.UI;
using Kestrel.Input;

namespace Game.Tests;

/// <summary>The house banner over the main menu, at the window sizes the game offers.</summary>
public class BannerLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: with one ending
    /// at x = 10 and the next starting there, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void TheBannerKeepsOffTheMenusTextAndAwayWhileAPanelIsOpen(int width, int height)
    {
        // Set before the host and scene exist so that the layout is made for this size. The value
        // is static, hence the reset in the finally block.
        UIScreen.HeadlessSize = new Vector2(width, height);
        try
        {
            using var scratch = new ScratchDataFolder();
            using var host = new HeadlessHost();
            GameScenes.RegisterAll();
            host.LoadScene(MainMenuScene.SceneName);
            var ads = AdsManager.Instance;
            Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized, 100_000));
            var house = ads.GetComponent<HouseAds>()!;
            host.StepSeconds(house.loadDelay + 0.5f);
            Assert.True(house.IsBannerShown);
            // Single throws if there is no image of that name or more than one, so the rectangle
            // cannot come from the wrong object.
            var banner = house.SceneObject.GetComponentsInChildren<Image>().Single(i => i.SceneObject.Name == "House Banner").RectTransform.ScreenRect;

            // no text of the menu lies under it (the title at 4:3 did)
            foreach (var text in SceneObject.FindObjectsOfType<Text>())
                if (!text.Transform.IsChildOf(house.Transform) && text.PlainText.Trim().Length > 0)
                    Assert.False(Overlap(text.RectTransform.ScreenRect, banner), $"the banner {banner} covers '{text.PlainText}' {text.RectTransform.ScreenRect} at {width}x{height}");

            // the options panel spans the top of the screen: the banner waits for it
            SceneObject.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == "Button Options").OnClick.Invoke();
            host.Step(2);
            Assert.False(house.IsBannerShown, "the banner stays over the options panel");
            // The active check picks the button of the open panel, as hidden panels may have one
            // of the same name.
            SceneObject.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == "Button Back" && b.SceneObject.ActiveInHierarchy).OnClick.Invoke();
            host.Step(2);
            Assert.True(house.IsBannerShown);
            EngineObject.Destroy(ads.SceneObject);
            host.Step();
        }
        finally { UIScreen.HeadlessSize = new Vector2(1280, 720); }
    }

    [Fact]
    public void TheOfficeKeepsTheBannerAwayThroughTheIntroAndItsShift()
    {
        using var scratch = new ScratchDataFolder();
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        // This and the request for the intro must come before the scene is loaded, since the scene
        // reads them as it starts.
        Kestrel.Helpers.Prefs.Game_LoadState = 0;
        OfficeIntro.Ask(true);
        host.LoadScene(OfficeScene.SceneName);
        var ads = AdsManager.Instance;
        var house = ads.GetComponent<HouseAds>() ?? ads.SceneObject.AddComponent<HouseAds>();
        Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized, 100_000));
        var intro = SceneServices.Get<Gloam.Systems.ICutsceneState>()!;
        // Without this check the loop below could end at once and pass without having looked at a
        // single frame.
        Assert.True(host.RunUntil(() => intro.CutsceneRunning, 200), "the intro did not start");
        // the banner is loaded meanwhile, as at any start; the office never shows it
        for (int i = 0; i < 200 && intro.CutsceneRunning; i++)
        {
            host.Step();
            Assert.False(house.IsBannerShown, "the banner came up over the intro");
        }
        // Once the load delay has passed, a missing banner means it is being held back, not that
        // it is still loading.
        host.StepSeconds(house.loadDelay + 0.5f);
        Assert.False(house.IsBannerShown);
        EngineObject.Destroy(ads.SceneObject);
        host.Step();
    }
}
