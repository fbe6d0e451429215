using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class SceneLoadTests
{
    private sealed class GatedScene : SceneDefinition
    {
        public readonly ManualResetEventSlim Half = new(), Rest = new();
        public override string Name => "Gated";
        public override void Build() => new SceneObject("gated content");
        public override void Preload(IProgress<float> progress)
        {
            Half.Wait(30_000);
            progress.Report(0.5f);
            Rest.Wait(30_000);
            progress.Report(1f);
        }
    }

    [Fact]
    public void BackgroundLoadReportsProgressAndWaitsForActivation()
    {
        using var host = new HeadlessHost();
        var scene = new GatedScene();
        SceneManager.Register(scene);
        SceneManager.Register("Start", () => new SceneObject("start content"));
        host.LoadScene("Start");

        var op = SceneManager.LoadSceneAsync("Gated");
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        host.Step(3);
        Assert.Equal(0f, op.Progress);

        scene.Half.Set();
        Assert.True(SpinWait.SpinUntil(() => op.Progress > 0f, 30_000)); // the preload runs on a worker
        Assert.Equal(0.45f, op.Progress, 3);

        scene.Rest.Set();
        Assert.True(SpinWait.SpinUntil(() => op.IsReadyToActivate, 30_000));
        host.Step(10);
        // held at 0.9 and the old scene stays until activation is allowed
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("Start", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("start content"));

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Gated", SceneManager.ActiveSceneName);
        Assert.Null(SceneObject.Find("start content"));
        Assert.NotNull(SceneObject.Find("gated content"));
    }

    [Theory]
    [InlineData("load")]
    [InlineData("async")]
    public void ABackgroundLoadReplacedByAnotherLoadEndsCancelled(string how)
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Start", () => new SceneObject("start content"));
        SceneManager.Register("Slow", () => new SceneObject("slow content"));
        SceneManager.Register("Other", () => new SceneObject("other content"));
        host.LoadScene("Start");

        var slow = SceneManager.LoadSceneAsync("Slow");
        slow.AllowSceneActivation = false;
        int completed = 0;
        slow.Completed += _ => completed++;
        host.Step();
        SceneLoadOperation? other = null;
        if (how == "load") SceneManager.LoadScene("Other");
        else other = SceneManager.LoadSceneAsync("Other");
        // the new load's preload runs on the thread pool, which a busy machine may be slow to give it:
        // wait on the load itself, for as long as the machine needs up to a time limit, not for a count of frames
        Assert.True(StepUntil(host, () => other is null ? SceneManager.ActiveSceneName == "Other" : other.IsDone, TimeSpan.FromSeconds(30)),
            "the replacing load never finished");
        Assert.Equal("Other", SceneManager.ActiveSceneName);

        // whoever waits on the replaced load is released and can tell it never activated
        Assert.True(slow.IsDone);
        Assert.True(slow.IsCancelled);
        Assert.True(slow.Progress < 1f);
        Assert.Equal(1, completed);
        slow.AllowSceneActivation = true;
        host.Step(3);
        Assert.Equal("Other", SceneManager.ActiveSceneName);
        Assert.Null(SceneObject.Find("slow content"));
        if (other is not null) Assert.True(other.IsDone && !other.IsCancelled);
    }

    private static bool StepUntil(HeadlessHost host, Func<bool> done, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit) return false;
            host.Step();
            Thread.Sleep(1); // frames of no work: give the worker the core
        }
        return true;
    }
}
