/*
 * Exercises Fader, which moves a value or a colour from a start to an end and, unless the fade is
 * one-way, back again. Each test takes a fresh host, target and fader from Rig, calls Fade and,
 * where the fade needs time, steps the host. One frame is 0.1 s, so a speed of 5 moves the value
 * by 0.5 a frame. With destroyFader = false a finished fader stays and can be started again.
 */
using Engine;
using Engine.Hosts;
using Gloam.UI;

namespace Kit.Tests.Faders;

public class FaderTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// Hands the host back undisposed, so each caller takes it over with a using declaration. The
    /// list receives what OnFade raises, which lets tests check both the steps and the silences
    /// between them.
    /// </summary>
    private static (HeadlessHost host, SceneObject target, Fader fader, List<float> values) Rig()
    {
        var host = new HeadlessHost(Frame);
        var target = new SceneObject("Target");
        var fader = Fader.Instance(target, "[Fader] Test");
        var values = new List<float>();
        fader.OnFade += values.Add;
        return (host, target, fader, values);
    }

    [Fact]
    public void AValueFadeGoesThereAndBackThenEndsOnce()
    {
        var (host, _, fader, values) = Rig();
        using var _h = host;
        int completed = 0;
        fader.OnFadeCompleted += () => completed++;
        var faderObject = fader.SceneObject;
        // Going up takes two frames (0.5, then 1) and a third to notice the end; after the 0.25 s
        // wait, going down takes one frame at 1 a frame.
        fader.Fade(new FadeSettings { startValue = 0, endValue = 1, fadeInSpeed = 5, fadeOutSpeed = 10, fadeOutWait = 0.25f });

        host.Step(2);
        Assert.False(fader.IsFadedIn);
        host.Step(1);
        // the end is recognised the frame after it is reached
        Assert.True(fader.IsFadedIn);
        int atTop = values.Count;
        // Two frames are 0.2 s, still inside the 0.25 s wait, so no new value may be raised.
        host.Step(2);
        Assert.Equal(atTop, values.Count);
        host.Step(6);
        Assert.True(fader.IsFadedOut);
        Assert.Equal(1, completed);
        // steps of real frame time × speed, landing exactly on the ends
        Assert.Contains(0.5f, values);
        Assert.Equal(1f, values.Max());
        Assert.Equal(0f, values[^1]);
        host.Step();
        // The reference is still held here; the engine's == reports a destroyed object as null.
        Assert.True(faderObject == null);
    }

    [Fact]
    public void RealTimeKeepsTheFaderGoingWhilePaused()
    {
        var (host, _, fader, values) = Rig();
        using var _h = host;
        // Time is static, so the finally block puts the scale back for the tests that follow.
        Time.TimeScale = 0f;
        try
        {
            fader.Fade(new FadeSettings { startValue = 0, endValue = 1, fadeInSpeed = 5, oneWayFade = true, destroyFader = false });
            host.Step(4);
            Assert.True(fader.IsFadedIn);
            Assert.Equal(1f, fader.FadingValue);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void ASignalledFadeHoldsUntilTheSignalAndAnEarlySignalCounts()
    {
        var (host, _, fader, _) = Rig();
        using var _h = host;
        var hold = new FadeSettings { startValue = 0, endValue = 1, fadeInSpeed = 10, fadeOutSpeed = 10, fadeOutAfterSignal = true, destroyFader = false };
        fader.Fade(hold);
        // Fifty frames are 5 s, far more than the single frame the rise needs, so the hold is not
        // ended by time.
        host.Step(50);
        Assert.True(fader.IsFadedIn);
        Assert.Equal(1f, fader.FadingValue);
        fader.FadeOutSignal();
        host.Step(3);
        Assert.True(fader.IsFadedOut);

        fader.Fade(hold);
        // Sent before the top is recognised, the signal is kept, and the fade completes without a
        // second one.
        fader.FadeOutSignal();
        Assert.False(fader.fadeOut && fader.IsFadedIn);
        host.Step(5);
        Assert.True(fader.IsFadedOut);
    }

    [Fact]
    public void FadeAgainRestartsFromTheStartAndInstanceFindsTheKeptFader()
    {
        var (host, target, fader, values) = Rig();
        using var _h = host;
        var s = new FadeSettings { startValue = 0.2f, endValue = 1, fadeInSpeed = 1, destroyFader = false, oneWayFade = true };
        fader.Fade(s);
        host.Step(3);
        Assert.Same(fader, Fader.Instance(target, "[Fader] Test"));
        Assert.NotSame(fader, Fader.Instance(new SceneObject("Other"), "[Fader] Test"));
        // The first run is past 0.3 by now. Clearing the list makes values[0] the first value of
        // the restart: 0.2 plus the 0.1 step that Fade takes within the call itself.
        values.Clear();
        fader.Fade(s);
        Assert.Equal(0.3f, values[0], 3);
    }

    [Fact]
    public void AFadeThatStartsAtItsEndCompletesAtOnceWithoutSteps()
    {
        var (host, _, fader, values) = Rig();
        using var _h = host;
        bool done = false;
        fader.OnFadeCompleted += () => done = true;
        // The handler has to be attached before this call, because completion is raised inside it
        // and no frame is run.
        fader.Fade(new FadeSettings { startValue = 0.5f, endValue = 0.5f, oneWayFade = true });
        Assert.True(fader.IsFadedIn);
        Assert.True(done);
        Assert.Empty(values);
    }

    [Fact]
    public void AColourFadeMovesEveryChannelAndEndsOnExactColours()
    {
        var (host, _, fader, _) = Rig();
        using var _h = host;
        var colours = new List<Color4>();
        fader.OnColorFade += colours.Add;
        fader.Fade(new FadeSettings { colorFade = true, startColor = new Color4(0, 0, 0, 0), endColor = new Color4(1, 0.5f, 0, 1), fadeInSpeed = 4, oneWayFade = true });
        host.Step(1);
        // Each channel moves by up to 4 × 0.1 = 0.4 towards its own end, so green, with 0.5 to go,
        // arrives a frame before red and alpha.
        Assert.Equal(new Color4(0.4f, 0.4f, 0, 0.4f), fader.FadingColor);
        host.Step(3);
        Assert.Equal(new Color4(1, 0.5f, 0, 1), colours[^1]);
        Assert.True(fader.IsFadedIn);
        Assert.Equal(new Color4(1, 0.5f, 0, 1), fader.FadingColor);
    }

    [Theory]
    [InlineData(DestroyType.Disable)]
    [InlineData(DestroyType.Destroy)]
    public void TheEndActionIsAppliedToTheActionObject(DestroyType action)
    {
        var (host, _, fader, _) = Rig();
        using var _h = host;
        var panel = new SceneObject("Panel");
        // A speed of 100 covers 10 a frame, more than the whole range, so four frames are enough
        // for both ways and the end action.
        fader.Fade(new FadeSettings { startValue = 0, endValue = 1, fadeInSpeed = 100, fadeOutSpeed = 100, actionObj = panel, fadedOutAction = action });
        host.Step(4);
        if (action == DestroyType.Disable) Assert.False(panel.ActiveSelf);
        else Assert.True(panel == null);
    }

    [Fact]
    public void AFaderDoesNotOutliveTheObjectItWorksFor()
    {
        var (host, target, fader, values) = Rig();
        using var _h = host;
        fader.Fade(new FadeSettings { startValue = 0, endValue = 1, fadeInSpeed = 1, destroyFader = false });
        host.Step(2);
        int seen = values.Count;
        // destroyFader is false, yet the fader goes with its target in mid-fade and raises no
        // further values.
        EngineObject.DestroyImmediate(target);
        host.Step(3);
        Assert.Equal(seen, values.Count);
        Assert.True(fader == null);

        // a kept fader idling at its end goes too
        var second = new SceneObject("Second");
        var idle = Fader.Instance(second, "[Fader] Idle");
        idle.Fade(new FadeSettings { startValue = 0, endValue = 1, fadeInSpeed = 100, oneWayFade = true, destroyFader = false });
        host.Step(3);
        Assert.True(idle != null);
        EngineObject.DestroyImmediate(second);
        host.Step(2);
        Assert.True(idle == null);
    }
}
