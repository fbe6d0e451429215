/*
 * Drives the loading screen and the captions on a headless host. Start registers a loader scene,
 * with its input and UI built by hand, and an almost empty target; a test sets the level name in
 * the preferences, loads the loader scene and watches which scene becomes active. The captions
 * test builds a small scene of its own.
 */
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Input;
using Kit.Tests.Input;

namespace Kit.Tests;

public class SceneLoaderTests
{
    private const string Loader = "LoaderRig", Target = "LoaderTarget";

    /// <summary>
    /// The preferences are cleared here, so a test must set the level name and load state after
    /// this call. Nothing is loaded yet: the builders run when their scene is loaded.
    /// </summary>
    private static HeadlessHost Start(bool manual)
    {
        var host = new HeadlessHost();
        Preferences.DeleteAll();
        SceneManager.Register(Target, () => new SceneObject("Level"));
        SceneManager.Register(Loader, () =>
        {
            new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = InputRig.TestAsset());
            var canvas = UIBuilder.Canvas().Transform;
            var fadeImage = UIBuilder.Panel(canvas, "Black", new Color4(0, 0, 0, 0));
            var fade = fadeImage.SceneObject.AddComponent<UIFadePanel>(f => { f.FadeImage = fadeImage; f.FadeInSpeed = 20f; });
            var spinner = UIBuilder.Text(canvas, "LOADING", name: "Spinner").SceneObject;
            var press = UIBuilder.Text(canvas, "PRESS ANY KEY", name: "Press").SceneObject;
            new SceneObject("Loader").AddComponent<SceneLoader>(l =>
            {
                l.SwitchManually = manual;
                l.BlackScreenFade = fade;
                l.Spinner = spinner;
                l.ManualSwitchText = press;
                l.LevelNameText = UIBuilder.Text(canvas, "", name: "Name");
                l.LevelDescriptionText = UIBuilder.Text(canvas, "", name: "Description");
                l.ProgressBar = UIBuilder.Panel(canvas, "Bar");
            });
        });
        return host;
    }

    [Fact]
    public void WithTheManualSwitchTheLevelWaitsForAKeyAndTheFade()
    {
        using var host = Start(manual: true);
        Prefs.Game_LevelName = Target;
        host.LoadScene(Loader);
        host.Step();
        var loader = SceneObject.FindObjectOfType<SceneLoader>()!;
        Assert.True(host.RunUntil(() => loader.ManualSwitchText!.ActiveSelf, 100_000));
        // The level is ready and the prompt is showing; thirty more frames without a key must not
        // switch the scene.
        host.Step(30);
        Assert.Equal(Loader, SceneManager.ActiveSceneName);
        // The target was registered without a description, so the loader shows its fallback text
        // while the bar is full.
        Assert.Equal("No scene infos!", loader.LevelDescriptionText!.Value);
        Assert.Equal(1f, loader.ProgressBar!.FillAmount);
        host.Input.Keyboard.Press(Key.Space);
        host.Step();
        host.Input.Keyboard.Release(Key.Space);
        // The switch doesn't come with the key press itself, because the black fade runs first, so
        // frames are stepped until the target is active.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == Target, 600));
    }

    /// <summary>
    /// Two ways to fail: no level in the preferences at all, and a name no scene is registered
    /// under. Each must leave the loader scene active with an error title.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Atlantis")]
    public void NoLevelOrAnUnknownOneIsRefusedWithAMessageNotACrash(string level)
    {
        using var host = Start(manual: false);
        if (level.Length > 0) Prefs.Game_LevelName = level;
        Prefs.Game_LoadState = 1;
        using var log = new LogTap();
        host.LoadScene(Loader);
        host.Step(30);
        Assert.Equal(Loader, SceneManager.ActiveSceneName);
        Assert.Equal("Loading Error", SceneObject.FindObjectOfType<SceneLoader>()!.LevelNameText!.Value);
        // The message for an unknown level must contain its name, so the log tells which one was
        // asked for.
        Assert.True(log.Has(level.Length == 0 ? "Could not retrieve the scene" : "Atlantis"), log.All);
        // The reset of the load state is checked for the unknown level alone; the case without a
        // level makes no claim about it.
        if (level.Length > 0) Assert.Equal(0, Prefs.Game_LoadState);
    }

    [Fact]
    public void CaptionsShowOnlyWhenTheOptionIsOnAndGoAway()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("CaptionRig", () =>
        {
            var t = UIBuilder.Text(UIBuilder.Canvas().Transform, "", name: "Caption");
            new SceneObject("Captions").AddComponent<Captions>(c => { c.captionText = t; c.showTime = 0.5f; });
        });
        host.LoadScene("CaptionRig");
        host.Step(3);
        var line = SceneObject.FindObjectOfType<Captions>()!.captionText!.SceneObject;
        // With the option off, Show must leave the line hidden, not merely empty.
        Captions.CaptionsOn = false;
        Captions.Show("[a door closes]");
        Assert.False(line.ActiveSelf);
        Captions.CaptionsOn = true;
        Captions.Show("[a door closes]");
        Assert.True(line.ActiveSelf);
        Assert.Equal("[a door closes]", line.GetComponent<Text>()!.Value);
        // 0.7 seconds is past the show time of 0.5 set above.
        host.StepSeconds(0.7f);
        Assert.False(line.ActiveSelf);
        // The option is static and would carry over to later tests, so it is switched off again.
        Captions.CaptionsOn = false;
    }
}
