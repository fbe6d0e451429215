using System.Diagnostics;
using Engine.Rendering;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// What the office's glow costs a frame, each way: the five-pass quarter-size bloom, the two-pass one and
/// none, in rotation three frames at a time (which goes first turns with each round, so a swing of the
/// machine's load falls on all three alike), at the player's start and in the night view. Ratios and
/// differences are medians of the per-round figures, with the quartiles of the differences.
/// </summary>
public sealed class BloomCostSuite : ISuite
{
    public string Name => "bloomcost";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        void Frame()
        {
            host.Run(host.Frames + 1);
            if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
            OfficeAtWork.KeepNight();
        }
        for (int i = 0; i < 60; i++) Frame();
        report.NoteLoad("start");
        var states = new (string, Action)[]
        {
            ("five", () => { GraphicsSettings.Bloom = true; RenderTuning.TwoPassBloom = false; }),
            ("two", () => { GraphicsSettings.Bloom = true; RenderTuning.TwoPassBloom = true; }),
            ("none", () => { GraphicsSettings.Bloom = false; RenderTuning.TwoPassBloom = true; }),
        };
        for (int v = 0; v < 2; v++)
        {
            string view = v == 0 ? "reception" : "night";
            if (v == 1) { TuningSuite.NightView(); for (int i = 0; i < 120; i++) Frame(); }
            const int rounds = 60, frames = 3;
            var t = new double[3, rounds];
            for (int r = 0; r < rounds; r++)
                for (int k = 0; k < 3; k++)
                {
                    int j = (k + r) % 3;
                    states[j].Item2();
                    Frame();
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < frames; i++) Frame();
                    t[j, r] = sw.Elapsed.TotalMilliseconds / frames;
                }
            double Med(Func<int, double> f) { var a = Enumerable.Range(0, rounds).Select(f).OrderBy(x => x).ToArray(); return a[rounds / 2]; }
            double Q(Func<int, double> f, double q) { var a = Enumerable.Range(0, rounds).Select(f).OrderBy(x => x).ToArray(); return a[(int)(q * (rounds - 1))]; }
            for (int k = 0; k < 3; k++) report.Figure($"{view}.{states[k].Item1}.frame_ms", Med(r => t[k, r]), "ms");
            foreach (var (a, b) in new[] { (1, 0), (0, 2), (1, 2) })
            {
                string n = $"{view}.{states[a].Item1}_vs_{states[b].Item1}";
                report.Figure(n, Med(r => t[a, r] / t[b, r]), "x");
                report.Figure(n + ".diff_ms", Med(r => t[a, r] - t[b, r]), "ms");
                report.Figure(n + ".diff_ms.q25", Q(r => t[a, r] - t[b, r], 0.25), "ms");
                report.Figure(n + ".diff_ms.q75", Q(r => t[a, r] - t[b, r], 0.75), "ms");
            }
            states[1].Item2();
        }
        report.NoteLoad("end");
    }
}
