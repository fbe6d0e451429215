using Engine.Rendering;

namespace Bench;

/// <summary>
/// What single stages of the frame cost with tuning switches off, one at a time, against all on: the
/// frame clocked stage by stage (as the passes suite does), the states in rotation frame by frame (which
/// goes first turns each round), at the player's start and in the night view. Per stage and state, the
/// median over the rounds and the median of the per-round differences from all on, with quartiles.
/// POSTCOST=name1,name2 names the switches (the tuning suite's names); POSTCOST_STAGES the stages, or
/// "frame" for the whole frame unclocked (where a switch saves by overlap, the clocked stages cannot show it).
/// </summary>
public sealed class PostCostSuite : ISuite
{
    public string Name => "postcost";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        var names = (Environment.GetEnvironmentVariable("POSTCOST") ?? "late_bright_pass").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var stages = (Environment.GetEnvironmentVariable("POSTCOST_STAGES") ?? "final,ui,post BloomPass,scene ArmsCamera,present").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var states = new List<(string name, Action<bool> set)> { ("all_on", _ => { }) };
        foreach (var n in names)
        {
            var s = TuningSuite.Switches.FirstOrDefault(x => x.name == n);
            if (s.set is null) Console.Error.WriteLine($"postcost: no switch '{n}'");
            else states.Add(s);
        }
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var frame = OfficeAtWork.ShiftFrame(host);
        for (int i = 0; i < 240; i++) frame();
        report.NoteLoad("start");
        Rotation("reception", frame, states, stages, report);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) frame();
        Rotation("night", frame, states, stages, report);
        report.NoteLoad("end");
    }

    private static void Rotation(string view, Action frame, List<(string name, Action<bool> set)> states, string[] stages, Report report)
    {
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("POSTCOST_ROUNDS"), out int r0) && r0 > 0 ? r0 : 120;
        int n = states.Count;
        var t = new double[n, stages.Length + 1, rounds];
        // "frame" alone: the whole frame's wall time, unclocked (stages overlap as in play), three frames a turn
        bool wall = stages.Length == 1 && stages[0] == "frame";
        PassClock.On = !wall;
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < n; k++)
            {
                int j = (k + r) % n;
                states[j].set(false);
                frame();
                if (wall)
                {
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    for (int i = 0; i < 3; i++) frame();
                    Measure.EndOfSample?.Invoke();
                    t[j, 0, r] = t[j, 1, r] = clock.Elapsed.TotalMilliseconds / 3;
                    states[j].set(true);
                    continue;
                }
                PassClock.Reset();
                frame();
                states[j].set(true);
                double sum = 0;
                foreach (var v in PassClock.Totals.Values) sum += v;
                for (int s = 0; s < stages.Length; s++) t[j, s, r] = PassClock.Totals.GetValueOrDefault(stages[s]);
                t[j, stages.Length, r] = sum;
            }
        PassClock.On = false;
        double Quantile(Func<int, double> f, double q)
        {
            var a = new double[rounds];
            for (int i = 0; i < rounds; i++) a[i] = f(i);
            Array.Sort(a);
            return a[(int)(q * (rounds - 1))];
        }
        for (int s = 0; s <= stages.Length; s++)
        {
            string stage = s < stages.Length ? stages[s].Replace(' ', '_') : "sum";
            for (int k = 0; k < n; k++)
            {
                report.Figure($"{view}.{stage}.{states[k].name}", Quantile(i => t[k, s, i], 0.5), "ms");
                if (k == 0) continue;
                string d = $"{view}.{stage}.{states[k].name}_off_minus_on";
                report.Figure(d, Quantile(i => t[k, s, i] - t[0, s, i], 0.5), "ms");
                report.Figure(d + ".q25", Quantile(i => t[k, s, i] - t[0, s, i], 0.25), "ms");
                report.Figure(d + ".q75", Quantile(i => t[k, s, i] - t[0, s, i], 0.75), "ms");
            }
        }
    }
}
