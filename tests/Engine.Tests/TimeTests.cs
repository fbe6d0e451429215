/*
 * Checks how a frame time and a time scale turn into clock readings and fixed physics steps. A
 * headless host runs a set number of frames while a small behaviour counts its own callbacks, and
 * the totals are compared with the static Time values.
 */
using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class TimeTests
{
    private sealed class Stepper : Behaviour
    {
        public int Fixed, Updates;
        /// <summary>
        /// Taken inside FixedUpdate, where Time.DeltaTime reads as the fixed 0.02 s; after the step
        /// it reads as the scaled frame time.
        /// </summary>
        public float FixedDelta;
        protected internal override void FixedUpdate() { Fixed++; FixedDelta = Time.DeltaTime; }
        protected internal override void Update() => Updates++;
    }

    // frame time, time scale, frames -> physics steps, scaled seconds, unscaled seconds
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50, 1f, 1f)]
    [InlineData(1f / 60f, 0.5f, 60, 25, 0.5f, 1f)]
    [InlineData(1f / 60f, 0f, 60, 0, 0f, 1f)]
    [InlineData(1f / 30f, 2f, 30, 100, 2f, 1f)]
    [InlineData(1f, 1f, 3, 30, 0.999f, 0.999f)]   // frame time capped at 0.333 s, at most 10 steps a frame
    public void FrameTimeScaleAndFixedSteps(float frameTime, float scale, int frames, int steps, float scaled, float unscaled)
    {
        using var host = new HeadlessHost(frameTime);
        var s = new SceneObject("s").AddComponent<Stepper>();
        Time.TimeScale = scale;
        host.Step(frames);
        // One step of slack, because summed float frame times can land just before or after a 0.02
        // s boundary.
        Assert.InRange(s.Fixed, steps - 1, steps + 1);
        Assert.Equal(scaled, Time.TimeSinceStart, 2);
        Assert.Equal(unscaled, Time.UnscaledTime, 2);
        // Real time is not capped: three 1 s frames give 3 here but 0.999 above.
        Assert.Equal(frames * frameTime, Time.RealtimeSinceStartup, 2);
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(frames, s.Updates);
        if (steps > 0) Assert.Equal(0.02f, s.FixedDelta);
        Assert.Equal(Math.Min(frameTime, 0.333f) * scale, Time.DeltaTime, 4);
    }
}
