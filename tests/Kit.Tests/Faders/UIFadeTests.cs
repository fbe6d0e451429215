/*
 * Covers two ways of fading UI: UIFade, a separate fader tied to a panel, which sets the alpha of
 * the images and texts in it, and UIFadePanel, a component that fades one Image through a Fader.
 * The tests build the objects, start a fade and step a headless host in 0.1 s frames. UIFade
 * follows game time, hides or destroys its panel at the end and then removes itself. UIFadePanel
 * reports IsFadedIn when a run reaches its end value, even if that value is transparent.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Gloam.UI;

namespace Kit.Tests.Faders;

public class UIFadeTests
{
    private const float Frame = 0.1f;

    // a panel with an image and a text label under it
    private static (SceneObject panel, Image image, Text text) Panel()
    {
        var panel = new SceneObject("Panel");
        var image = panel.AddComponent<Image>();
        var label = new SceneObject("Label", panel.Transform);
        var text = label.AddComponent<Text>();
        return (panel, image, text);
    }

    [Fact]
    public void ImagesAndTextsStopAtTheirCeilingsThenTheFadeHidesThePanelAndEnds()
    {
        using var host = new HeadlessHost(Frame);
        var (panel, image, text) = Panel();
        var fade = UIFade.Instance(panel, "[UIFader] Test");
        int fadedIn = 0, fadedOut = 0;
        fade.OnFadeInEvent += () => fadedIn++;
        fade.OnFadeOutEvent += () => fadedOut++;
        fade.ImageTextAlpha(0.8f, 1f);
        // At 5 a second the alpha gains 0.5 a frame, so four frames reach the top with time left
        // for the event. The image stops at 0.8 while the text goes on to 1.
        fade.FadeInOut(1f, 5f, 5f, 0.3f, false, DisableTypeAfter.Disable, FadeOutAfter.Time);

        host.Step(4);
        Assert.Equal(0.8f, image.Color.A, 3);
        Assert.Equal(1f, text.Color.A, 3);
        Assert.Equal(1, fadedIn);
        // While the fade lives, Instance returns it for the same panel and name instead of making
        // a second one.
        Assert.Same(fade, UIFade.Instance(panel, "[UIFader] Test"));

        host.Step(10);
        Assert.Equal(1, fadedOut);
        Assert.False(panel.ActiveSelf);
        host.Step();
        Assert.True(fade == null);
        Assert.True(panel != null);
    }

    [Fact]
    public void AFadeFreezesWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost(Frame);
        var (panel, image, _) = Panel();
        var fade = UIFade.Instance(panel, "[UIFader] Test");
        fade.FadeInOut(1f, 2f, 2f, 1f, false, DisableTypeAfter.Disable, FadeOutAfter.Time);
        host.Step(2);
        float a = fade.GetAlpha();
        // Unlike Fader, which keeps going at a time scale of 0, this fade has to stand still.
        Time.TimeScale = 0;
        try { host.Step(5); }
        finally { Time.TimeScale = 1; }
        Assert.Equal(a, fade.GetAlpha());
        // Two frames at 2 a second make 0.4, so the argument 0.2 works as a ceiling on the
        // returned alpha.
        Assert.Equal(0.2f, fade.GetAlpha(0.2f));
    }

    [Fact]
    public void BoolModeWaitsForTheSignalAndAnUnclearedSignalEndsTheNextFadeAtOnce()
    {
        using var host = new HeadlessHost(Frame);
        var (panel, _, _) = Panel();
        var fade = UIFade.Instance(panel, "[UIFader] Test");
        fade.FadeInOut(1f, 5f, 5f, 0f, false, DisableTypeAfter.Disable, FadeOutAfter.Bool);
        host.Step(30);
        Assert.True(fade.IsFadedIn);
        // No frame runs between this signal and the restart, and FadeInOut leaves the flag set.
        // The new fade therefore still reaches 1, then falls without waiting for another signal. A
        // caller that wants it to hold has to clear fadeOut first.
        fade.fadeOut = true;
        fade.FadeInOut(1f, 5f, 5f, 0f, false, DisableTypeAfter.Disable, FadeOutAfter.Bool);
        host.Step(4);
        Assert.True(fade.IsFadedIn);
        Assert.Equal(1f, fade.GetAlpha());
        host.Step(2);
        Assert.True(fade.GetAlpha() < 1f);
    }

    [Theory]
    [InlineData(DisableTypeAfter.Destroy)]
    [InlineData(DisableTypeAfter.BothDestroy)]
    public void DestroyTypesTakeThePanelAway(DisableTypeAfter type)
    {
        using var host = new HeadlessHost(Frame);
        var (panel, _, _) = Panel();
        var fade = UIFade.Instance(panel, "[UIFader] Test");
        // A speed of 20 moves 2 a frame, so each way fits in one frame, and there is no wait at
        // the top.
        fade.FadeInOut(1f, 20f, 20f, 0f, false, type, FadeOutAfter.Time);
        host.Step(8);
        Assert.True(panel == null);
        host.Step(2);
        Assert.True(fade == null);
    }

    /// <summary>
    /// Getting an instance already puts a fader to work: with no FadeInOut call it ends within
    /// three frames, hiding the panel and removing itself. Start the fade right after Instance.
    /// </summary>
    [Fact]
    public void AFadeNeverStartedHidesItsObjectAndGoes()
    {
        using var host = new HeadlessHost(Frame);
        var (panel, _, _) = Panel();
        var fade = UIFade.Instance(panel, "[UIFader] Test");
        host.Step(3);
        Assert.False(panel.ActiveSelf);
        Assert.True(fade == null);
    }
}

public class UIFadePanelTests
{
    /// <summary>
    /// startAlpha is where the image begins: 1 for the test that fades out first, 0 for those that
    /// fade in.
    /// </summary>
    private static (HeadlessHost host, UIFadePanel panel, Image image) Rig(float startAlpha)
    {
        var host = new HeadlessHost(0.1f);
        var go = new SceneObject("Fade Panel");
        var image = go.AddComponent<Image>(i => i.Color = new Color4(0, 0, 0, startAlpha));
        var panel = go.AddComponent<UIFadePanel>(p => { p.FadeImage = image; p.FadeInSpeed = 5; p.FadeOutSpeed = 5; });
        return (host, panel, image);
    }

    [Fact]
    public void FadeOutEndsFadedInWithThePanelHidden()
    {
        var (host, panel, image) = Rig(1f);
        using var _h = host;
        panel.FadeOut();
        host.Step(4);
        // FadeOut runs from opaque to an end value of 0, and reaching that end is what counts as
        // faded in.
        Assert.True(panel.IsFadedIn);
        Assert.False(panel.IsFadedOut);
        Assert.False(image.SceneObject.ActiveSelf);
        Assert.Equal(0f, image.Color.A);
        Assert.False(image.RaycastTarget);
    }

    [Fact]
    public void FadeInHoldsBlackUntilToldAndBlocksTheUiMeanwhile()
    {
        var (host, panel, image) = Rig(0f);
        using var _h = host;
        panel.FadeIn(signalFadeOut: true);
        host.Step(10);
        Assert.True(panel.IsFadedIn);
        Assert.Equal(1f, image.Color.A);
        // The black image catches raycasts, which keeps clicks from the UI behind it; once
        // transparent it has to let them through.
        Assert.True(image.RaycastTarget);
        panel.FadeOutManually();
        host.Step(4);
        Assert.True(panel.IsFadedOut);
        Assert.Equal(0f, image.Color.A);
        Assert.False(image.RaycastTarget);

        // after a fade-out hid the panel, fading in again still drives the image
        panel.FadeOut();
        host.Step(2);
        Assert.False(image.SceneObject.ActiveSelf);
        panel.FadeIn(signalFadeOut: false);
        host.Step(4);
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void ADisabledPanelIsNoLongerWrittenTo()
    {
        var (host, panel, image) = Rig(0f);
        using var _h = host;
        panel.FadeIn(signalFadeOut: false);
        host.Step(1);
        // Only the writing to the image stops. The inner fader is not paused and reaches its end
        // while the alpha stays where it was.
        panel.Enabled = false;
        float frozen = image.Color.A;
        host.Step(4);
        Assert.Equal(frozen, image.Color.A);
        Assert.True(panel.Fader!.IsFadedIn);
    }
}
