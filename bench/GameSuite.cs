using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosts;
using Gloam.Player;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// The game as a player sees it at night: the office in a 1280x720 window, the torch on, in the
/// basement with its zombie in view. Frame rate, the 99th percentile frame, and bytes allocated
/// per frame on the game's thread in steady state.
/// </summary>
public sealed class GameSuite : ISuite
{
    public string Name => "game";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        using var window = OfficeAtWork.StartWindowed(1280, 720, settle: 30);
        void Frame() => window.Run(window.Frames + 1);

        // late in the shift, the torch in hand and lit, a zombie in view
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) Frame();

        var times = new double[900];
        var sw = new Stopwatch();
        var all = Stopwatch.StartNew();
        // the day must not end inside the measured frames (its end opens panels that allocate)
        static void KeepNight() => OfficeAtWork.KeepNight();
        for (int i = 0; i < times.Length; i++)
        {
            KeepNight();
            sw.Restart();
            Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double total = all.Elapsed.TotalSeconds;
        Array.Sort(times);
        report.Figure("fps.night", times.Length / total, "fps");
        report.Figure("frame_ms.p99", times[(int)(times.Length * 0.99)], "ms");
        report.Figure("frame_ms.median", times[times.Length / 2], "ms");
        report.Figure("alloc", Measure.AllocatedPerCall(() => { KeepNight(); Frame(); }, 600, 60), "B/frame");
    }
}
