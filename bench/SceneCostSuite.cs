using System.Reflection;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// The main camera's own cost (its submit and its scene finished on the rasteriser, booked by the pass
/// clock) with a renderer switch on against off, interleaved sample by sample, at the player's start and
/// in the night view: a saving in the scene pass measured without the rest of the frame's noise.
/// It also books the whole process's CPU time a frame (the rasteriser's threads' work, less swayed by
/// the machine's load than wall time). SCENECOST_SWITCHES=feature_builds,light_bounds names the bool switches of RenderTuning to pair.
/// </summary>
public sealed class SceneCostSuite : ISuite
{
    public string Name => "scenecost";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        var switches = new List<(string name, FieldInfo? field)>();
        foreach (var name in (Environment.GetEnvironmentVariable("SCENECOST_SWITCHES") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // a+b+c: those switches together
            var fields = name.Split('+').Select(part => typeof(RenderTuning).GetField(string.Concat(part.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..])), BindingFlags.Public | BindingFlags.Static)).ToArray();
            if (fields.All(f => f?.FieldType == typeof(bool))) { switches.Add((name, null)); _groups[name] = fields!; }
            else Console.Error.WriteLine($"scenecost: no switch '{name}'");
        }
        // SCENECOST_VARIANTS=files: other lit fragment sources, each against the engine's
        foreach (var file in (Environment.GetEnvironmentVariable("SCENECOST_VARIANTS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var source = File.ReadAllText(file);
            switches.Add((Path.GetFileNameWithoutExtension(file), null!));
            _variants[Path.GetFileNameWithoutExtension(file)] = source;
        }
        report.NoteLoad("at start");
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var frame = OfficeAtWork.ShiftFrame(host);
        for (int i = 0; i < 240; i++) frame();
        foreach (var s in switches) Pair("reception", s.name, s.field, frame, report);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) frame();
        foreach (var s in switches) Pair("night", s.name, s.field, frame, report);
        report.NoteLoad("at end");
    }

    private static readonly Dictionary<string, string> _variants = new();
    private static readonly Dictionary<string, FieldInfo[]> _groups = new();
    private static double _onDraws, _offDraws;

    private static void Set(string name, FieldInfo? field, bool on)
    {
        if (_groups.TryGetValue(name, out var fields)) foreach (var f in fields) f.SetValue(null, on);
        else RenderTuning.LitFragment = on ? _variants[name] : null;
    }

    private static void Pair(string view, string name, FieldInfo? field, Action frame, Report report)
    {
        // SCENECOST_SHOTS=DIR: the same moment with the switch on, off and on again (the noise floor)
        if (Environment.GetEnvironmentVariable("SCENECOST_SHOTS") is { Length: > 0 } dir)
            ShaderSuite.Shots(dir, $"{view}_{name}_on", $"{view}_{name}_off", () => Set(name, field, true), () => Set(name, field, false));
        int samples = int.TryParse(Environment.GetEnvironmentVariable("SCENECOST_SAMPLES"), out int k) && k > 0 ? k : 15;
        const int frames = 4;
        var on = new double[samples];
        var off = new double[samples];
        var ratio = new double[samples];
        var onCpu = new double[samples];
        var offCpu = new double[samples];
        var cpuRatio = new double[samples];
        var onSubmit = new double[samples];
        var offSubmit = new double[samples];
        PassClock.On = true;
        for (int s = 0; s < samples; s++)
        {
            for (int side = 0; side < 2; side++)
            {
                bool isOn = (side == 0) == (s % 2 == 0);
                Set(name, field, isOn);
                frame();
                PassClock.Reset();
                var cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                for (int i = 0; i < frames; i++) frame();
                var cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
                (isOn ? onCpu : offCpu)[s] = cpu;
                double ms = 0, submit = 0;
                foreach (var (stage, t) in PassClock.Totals)
                {
                    if (stage.StartsWith("submit", StringComparison.Ordinal)) submit += t;
                    if (stage.StartsWith("submit", StringComparison.Ordinal) || stage == "scene MainCamera") ms += t;
                }
                (isOn ? on : off)[s] = ms / frames;
                (isOn ? onSubmit : offSubmit)[s] = submit / frames;
                (isOn ? ref _onDraws : ref _offDraws) = PassClock.Draws / (double)frames;
            }
            ratio[s] = on[s] / off[s];
            cpuRatio[s] = onCpu[s] / offCpu[s];
        }
        PassClock.On = false;
        Set(name, field, _groups.ContainsKey(name));
        Array.Sort(on); Array.Sort(off); Array.Sort(ratio); Array.Sort(onSubmit); Array.Sort(offSubmit); Array.Sort(onCpu); Array.Sort(offCpu); Array.Sort(cpuRatio);
        report.Figure($"{view}.{name}.on_cpu_ms", onCpu[samples / 2], "ms");
        report.Figure($"{view}.{name}.off_cpu_ms", offCpu[samples / 2], "ms");
        report.Figure($"{view}.{name}.cpu_on_vs_off", cpuRatio[samples / 2], "x");
        report.Figure($"{view}.{name}.on_draws", _onDraws, "draws");
        report.Figure($"{view}.{name}.off_draws", _offDraws, "draws");
        report.Figure($"{view}.{name}.on_submit_ms", onSubmit[samples / 2], "ms");
        report.Figure($"{view}.{name}.off_submit_ms", offSubmit[samples / 2], "ms");
        report.Figure($"{view}.{name}.on_ms", on[samples / 2], "ms");
        report.Figure($"{view}.{name}.off_ms", off[samples / 2], "ms");
        report.Figure($"{view}.{name}.on_vs_off", ratio[samples / 2], "x");
    }
}
