using Engine;
using Engine.Hosts;

namespace Bench;

/// <summary>
/// The office reloaded over and over, as dismissal does: frame time after 200 reloads over the
/// first reload's, and how much the managed heap grew between
/// them (each taken at the same point of play after its load).
/// </summary>
public sealed class ReloadSuite : ISuite
{
    public string Name => "reload";

    private const int Reloads = 200;

    public void Run(Report report)
    {
        // the physics workers' wake-ups swing a 0.1 ms frame by half on a busy machine; what grows with reloads is ours
        Engine.Physics.PhysicsWorld.SingleThreaded = true;
        try { Measured(report); }
        finally { Engine.Physics.PhysicsWorld.SingleThreaded = false; }
    }

    private static void Measured(Report report)
    {
        GameScenes.RegisterAll(dev: true);
        // a throw-away run first: the JIT's later tiers compile the level's code, so the first figure is not a cold start
        using (var warm = new HeadlessHost(1f / 60f))
        {
            warm.LoadScene(OfficeScene.SceneName);
            for (int i = 0; i < 100; i++) Reload(warm, 5);
            warm.Step(1500);
        }
        using var host = new HeadlessHost(1f / 60f);
        host.LoadScene(OfficeScene.SceneName);
        host.Step(3);
        // the baseline is the first reload, so both figures come from the same path into the same state
        Reload(host, 3);
        double first = FrameTime(host);
        long heapFirst = Heap();
        for (int i = 1; i < Reloads; i++) Reload(host, 3);
        double after = FrameTime(host);
        long heapAfter = Heap();
        report.Figure($"frame_ratio.n{Reloads}", after / first, "x");
        report.Figure($"heap_growth.n{Reloads}", (heapAfter - heapFirst) / 1024.0, "KB");
        report.Figure("frame.first", first * 1e6, "us");
    }

    private static void Reload(HeadlessHost host, int frames)
    {
        SceneManager.ReloadActiveScene();
        host.Step(frames);
    }

    // the same stretch of play after each load: 300 frames in, then the fastest of 31 samples of 60
    // frames (other work on the machine only ever adds to a sample, so the fastest is the steadiest)
    private static double FrameTime(HeadlessHost host)
    {
        host.Step(300);
        Heap(); // no collection of earlier garbage running beside the samples
        double best = double.MaxValue;
        var sw = new System.Diagnostics.Stopwatch();
        for (int s = 0; s < 31; s++)
        {
            sw.Restart();
            host.Step(60);
            best = Math.Min(best, sw.Elapsed.TotalSeconds / 60);
        }
        return best;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
