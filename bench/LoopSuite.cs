using Engine;
using Engine.Hosts;

namespace Bench;

/// <summary>
/// The frame loop itself: 10,000 behaviours with an empty Update through the headless host.
/// Baseline: the same number of virtual calls over a plain array, timed interleaved.
/// </summary>
public sealed class LoopSuite : ISuite
{
    public string Name => "loop";

    private sealed class Empty : Behaviour
    {
        protected internal override void Update() { }
    }

    private abstract class PlainBase { public abstract void Update(); }
    private sealed class Plain : PlainBase { public override void Update() { } }

    public void Run(Report report)
    {
        const int n = 10_000;
        using var host = new HeadlessHost();
        SceneManager.Register("LoopBench", () =>
        {
            for (int i = 0; i < n; i++) new SceneObject("b" + i).AddComponent<Empty>();
        });
        host.LoadScene("LoopBench");
        host.Step(120); // starts done, lists settled, caches warm

        var plain = new PlainBase[n];
        for (int i = 0; i < n; i++) plain[i] = new Plain();
        void PlainFrame() { for (int i = 0; i < plain.Length; i++) plain[i].Update(); }

        var (engine, baseline) = Measure.Interleaved(() => host.Step(), PlainFrame, iterations: 200, samples: 9);
        report.Figure($"frame.n{n}", engine * 1e6, "us");
        report.Figure($"overhead.n{n}", engine / baseline, "x");
        report.Figure("alloc", Measure.AllocatedPerCall(() => host.Step(), 1000), "B/frame");
    }
}
