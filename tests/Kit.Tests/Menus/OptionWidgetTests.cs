/*
 * Checks how the slider and selector option widgets answer the right arrow key. Rig builds both on
 * one canvas with an event system, and a test selects a widget before pressing keys. Time passes
 * only through the host's steps, so the hold and repeat timing can be checked without waiting.
 */
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Input;
using Kit.Tests.Input;

namespace Kit.Tests;

public class OptionWidgetTests
{
    /// <summary>
    /// The host goes back to the caller, who must dispose it.
    /// </summary>
    private static (HeadlessHost host, SliderUI slider, SelectUI select) Rig()
    {
        var host = InputRig.Start(build: () =>
        {
            var canvas = UIBuilder.Canvas().Transform;
            UIBuilder.EventSystem();
            var s = UIBuilder.Slider(canvas, 0, 1, 0.2f);
            s.SceneObject.AddComponent<SliderUI>(u => u.slider = s);
            var row = UIBuilder.Button(canvas, "Quality");
            row.SceneObject.AddComponent<SelectUI>(u => u.Items = new[] { "Low", "High", "Ultra" });
        });
        host.Step(2);
        return (host, SceneObject.FindObjectOfType<SliderUI>()!, SceneObject.FindObjectOfType<SelectUI>()!);
    }

    [Fact]
    public void ASliderHeldRightStepsOnceThenRepeatsAfterTheDelayAndReleasingRestarts()
    {
        var (host, ui, _) = Rig();
        using var _h = host;
        EventSystem.Current!.SetSelectedGameObject(ui.SceneObject);
        host.Step();
        var s = ui.slider!;
        // Counts steps of 0.1 from the starting 0.2, so 0.3 gives 1. Rounding absorbs float error.
        float Steps() => MathF.Round((s.Value - 0.2f) / 0.1f);
        host.Input.Keyboard.Press(Key.RightArrow);
        host.Step(2);
        Assert.Equal(1, Steps());
        // About 0.4 seconds is still inside the half-second delay. The next 0.35 brings the hold
        // to roughly 0.75, and the range of 2 to 4 leaves room for frame timing.
        host.StepSeconds(0.4f);
        Assert.Equal(1, Steps());
        host.StepSeconds(0.35f);
        // past half a second: one more step every tenth
        Assert.InRange(Steps(), 2, 4);
        host.Input.Keyboard.Release(Key.RightArrow);
        host.Step(2);
        float after = s.Value;
        host.Input.Keyboard.Press(Key.RightArrow);
        host.Step(2);
        // The new press moves the slider at once by a single step, so the earlier hold's repeat
        // has not carried over.
        Assert.Equal(after + 0.1f, s.Value, 3);
        host.Input.Keyboard.Release(Key.RightArrow);
    }

    [Fact]
    public void ASelectorAtItsLastItemWrapsToTheFirstOnAPushRight()
    {
        var (host, _, select) = Rig();
        using var _h = host;
        // Index 2 is the last of three items, so a push right must give 0 and not 3.
        select.SetValue(2);
        EventSystem.Current!.SetSelectedGameObject(select.SceneObject);
        host.Step();
        host.Input.Keyboard.Press(Key.RightArrow);
        host.Step(2);
        host.Input.Keyboard.Release(Key.RightArrow);
        host.Step(2);
        Assert.Equal(0, select.index);
        Assert.Equal(0, select.GetValue());
    }
}
