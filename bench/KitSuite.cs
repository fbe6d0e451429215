using Engine;
using Engine.Hosts;
using Kestrel.Helpers;
using Kestrel.Input;

namespace Bench;

/// <summary>
/// Asking for a scene's manager in a large scene: a miss (no input handler) against a hit (the
/// manager present), timed interleaved; both should cost the same whatever the scene's size.
/// </summary>
public sealed class KitSuite : ISuite
{
    public string Name => "kit";

    private sealed class Present : Singleton<Present> { }

    public void Run(Report report)
    {
        const int n = 32_000;
        using var host = new HeadlessHost();
        var root = new SceneObject("crowd");
        for (int i = 0; i < n; i++) new SceneObject("o" + i, i % 8 == 0 ? null : root.Transform);
        new SceneObject("manager").AddComponent<Present>();
        host.Step();

        bool sink = false;
        var (miss, hit) = Measure.Interleaved(
            () => sink ^= InputHandler.HasReference,
            () => sink ^= Present.HasReference,
            2_000_000);
        report.Figure($"lookup.miss.n{n}", miss * 1e9, "ns");
        report.Figure($"lookup.hit.n{n}", hit * 1e9, "ns");
        report.Figure($"lookup.miss_vs_hit.n{n}", miss / hit, "x");
        if (sink && miss < 0) Console.WriteLine();
    }
}
