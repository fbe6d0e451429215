/*
 * Drives routines through a headless host one frame at a time and checks when each kind of wait
 * resumes and what ends a routine early. A test opens its host first, because scene loading and
 * the routine scheduler work on the current host; most then take a Runner from MakeRunner and
 * start local iterator methods on it. Those iterators record progress in a trace, a list or a
 * counter, which the test compares after a known number of steps.
 */
using System.Collections;
using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Trace = new();
    }

    /// <summary>
    /// Needs a live host, since it loads through EngineHost.Current. The Runner can be looked up
    /// straight after LoadScene, with no frame in between.
    /// </summary>
    private static Runner MakeRunner()
    {
        SceneManager.Register("Routines", () => new SceneObject("runner").AddComponent<Runner>());
        EngineHost.Current!.LoadScene("Routines");
        return SceneObject.FindObjectOfType<Runner>()!;
    }

    /// <summary>
    /// Static, so it outlives a test case: the wait test clears it before starting its routine.
    /// </summary>
    private static bool _flag;

    /// <summary>
    /// "until" and "while" are given opposite conditions on the same flag, so both end when it
    /// turns true.
    /// </summary>
    private static object? WaitFor(string kind) => kind switch
    {
        "null" => null,
        "seconds" => Wait.Seconds(0.1f),
        "realSeconds" => Wait.RealSeconds(0.1f),
        "until" => Wait.Until(() => _flag),
        "while" => Wait.While(() => !_flag),
        "endOfFrame" => Wait.EndOfFrame,
        "fixedStep" => Wait.FixedStep,
        _ => throw new ArgumentException(kind),
    };

    // frames of 0.02 s; the flag turns on before the 3rd frame; -1: still waiting after 20 frames
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("null", 0f, 1)]
    [InlineData("seconds", 1f, 5)]
    [InlineData("seconds", 0f, -1)]
    [InlineData("seconds", 0.5f, 10)]
    [InlineData("realSeconds", 1f, 5)]
    [InlineData("realSeconds", 0f, 5)]
    [InlineData("until", 1f, 3)]
    [InlineData("until", 0f, 3)]
    [InlineData("while", 0f, 3)]
    [InlineData("endOfFrame", 1f, 1)]
    [InlineData("endOfFrame", 0f, 1)]
    [InlineData("fixedStep", 1f, 1)]
    [InlineData("fixedStep", 0f, -1)]
    public void WaitResumesOnTheRightFrame(string kind, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost(0.02f);
        var r = MakeRunner();
        // With 0.02 s frames a 0.1 s wait takes 5 frames at scale 1, and 10 at scale 0.5, where a
        // frame adds only 0.01 s. At scale 0 scaled time stands still, so "seconds" never ends,
        // while "realSeconds" still takes 5.
        Time.TimeScale = timeScale;
        _flag = false;
        // Doubles as the loop's "not yet" mark and as the expected result for waits that never
        // end.
        int resumed = -1;
        IEnumerator Body()
        {
            yield return WaitFor(kind);
            resumed = host.Frames + 1; // the frame being run, counted from 1
        }
        // The body runs to its wait here, before any frame, so the first Step is frame 1 of the
        // wait.
        r.StartRoutine(Body());
        for (int f = 1; f <= 20 && resumed < 0; f++)
        {
            if (f == 3) _flag = true;
            host.Step();
        }
        Assert.Equal(expectedFrame, resumed);
    }

    [Fact]
    public void RunsAtOnceUpToTheFirstWaitNestsAndStops()
    {
        using var host = new HeadlessHost();
        var r = MakeRunner();
        IEnumerator Inner()
        {
            r.Trace.Add("inner");
            yield return null;
            r.Trace.Add("inner done");
        }
        IEnumerator Outer()
        {
            r.Trace.Add("start");
            // Yielding an enumerator runs it as a nested routine, and its first part runs within
            // the same StartRoutine call.
            yield return Inner();
            r.Trace.Add("after inner");
            yield return null;
            r.Trace.Add("end");
        }
        var routine = r.StartRoutine(Outer());
        Assert.Equal(new[] { "start", "inner" }, r.Trace); // synchronously, before any frame
        host.Step();
        // The outer routine goes on in the very frame the inner one ends; nesting costs no extra
        // frame.
        Assert.Equal(new[] { "start", "inner", "inner done", "after inner" }, r.Trace);
        host.Step();
        Assert.False(routine.IsRunning);

        IEnumerator Forever(string tag) { while (true) { r.Trace.Add(tag); yield return null; } }
        r.Trace.Clear();
        var a = r.StartRoutine(Forever("a"));
        r.StartRoutine(Forever("b"));
        r.StopRoutine(a);
        host.Step();
        // Both routines add their tag once when started. Only b is left for the step, which gives
        // the second "b".
        Assert.Equal(new[] { "a", "b", "b" }, r.Trace);
        r.StopAllRoutines();
        host.Step(3);
        Assert.Equal(3, r.Trace.Count);
    }

    [Fact]
    public void WaitsForAnotherRoutineAndATask()
    {
        using var host = new HeadlessHost();
        var r = MakeRunner();
        IEnumerator Short() { yield return null; yield return null; }
        var inner = r.StartRoutine(Short());
        var gate = new TaskCompletionSource();
        var done = new List<string>();
        // Yields the handle of a routine that is already running, so this waits for it without
        // starting it again.
        IEnumerator WaitRoutine() { yield return inner; done.Add("routine"); }
        IEnumerator WaitTask() { yield return gate.Task; done.Add("task"); }
        r.StartRoutine(WaitRoutine());
        r.StartRoutine(WaitTask());
        // Short has two waits, so three frames are enough for it and its waiter, while the gate is
        // still closed.
        host.Step(3);
        Assert.Equal(new[] { "routine" }, done);
        gate.SetResult();
        host.Step();
        Assert.Equal(new[] { "routine", "task" }, done);
    }

    private sealed class StartsInAwake : Behaviour
    {
        public int Ticks;
        protected internal override void Awake() => StartRoutine(Count());
        private IEnumerator Count() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void ARoutineStartedInAwakeRuns()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("AwakeRoutine", () => new SceneObject("a").AddComponent<StartsInAwake>());
        host.LoadScene("AwakeRoutine");
        var c = SceneObject.FindObjectOfType<StartsInAwake>()!;
        // The first tick happens during the load, inside Awake. Each later frame adds one, so two
        // steps give 3.
        Assert.Equal(1, c.Ticks);
        host.Step(2);
        Assert.Equal(3, c.Ticks);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void RoutinesOfAGoneBehaviourStop(string how)
    {
        using var host = new HeadlessHost();
        var r = MakeRunner();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        r.StartRoutine(Count());
        host.Step();
        switch (how)
        {
            case "disable": r.Enabled = false; break;
            case "deactivate": r.SceneObject.SetActive(false); break;
            default: EngineObject.Destroy(r); break;
        }
        // Destruction takes effect at the end of a frame, so that case needs a step to complete.
        host.Step(3);
        int after = ticks;
        // A destroyed behaviour cannot be switched back on, so only the other two cases try.
        if (how != "destroy") { r.Enabled = true; r.SceneObject.SetActive(true); }
        host.Step(2);
        Assert.Equal(after, ticks); // re-enabling does not bring them back
        // The scheduler holds no entry at all, so the routines were dropped and not merely paused.
        Assert.Equal(0, Routines.Count);
    }
}
