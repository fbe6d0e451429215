/*
 * Picks what to run from the command line. Two tours and a bare-window mode, matched by flag and
 * argument count, return their own exit code before any suite is created. Otherwise reflection
 * gathers the suites, the arguments narrow them, and the chosen ones run one after another in name
 * order, whatever order they were typed in. Console logging and the tuning switches are set before
 * the first suite runs.
 */
using System.Reflection;
using Bench;

// dotnet run -c Release --project bench -- [SUITE...]
// Prints one line per figure: "SUITE.FIGURE: VALUE UNIT".
// the start-up suite's baseline: a bare window that shows one frame and closes
if (args.Length == 1 && args[0] == StartupSuite.PlainWindowFlag) return StartupSuite.PlainWindow();
if (args.Length >= 2 && args[0] == OfficeTour.Flag) return OfficeTour.Run(args[1], args[2..]);
if (args.Length == 3 && args[0] == PanelTour.Flag) return PanelTour.Run(args[1], args[2]);

// A new suite needs no registration: a concrete ISuite with a public parameterless constructor is
// found here.
var suites = typeof(ISuite).Assembly.GetTypes()
    .Where(t => !t.IsAbstract && typeof(ISuite).IsAssignableFrom(t))
    .Select(t => (ISuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: bench [SUITE...]   suites: " + string.Join(", ", suites.Select(s => s.Name)));
    return 0;
}

// An empty set stands for every suite; names match without case, so SAVE selects save.
var wanted = args.Where(a => !a.StartsWith('-')).ToHashSet(StringComparer.OrdinalIgnoreCase);
var unknown = wanted.Where(w => suites.All(s => !s.Name.Equals(w, StringComparison.OrdinalIgnoreCase))).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown suite(s): {string.Join(", ", unknown)}; known: {string.Join(", ", suites.Select(s => s.Name))}");
    return 2;
}

Engine.Log.WriteToConsole = false;
// BENCH_TUNING_OFF=lean_draws,piece_rooms,shared_corners: those savings off for the whole run (a before figure)
foreach (var name in (Environment.GetEnvironmentVariable("BENCH_TUNING_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
{
    // lean_draws becomes LeanDraws; GetField without flags sees public fields, and the null target
    // needs a static one.
    var field = typeof(Engine.Rendering.RenderTuning).GetField(string.Concat(name.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..])));
    if (field?.FieldType == typeof(bool)) field.SetValue(null, false);
    else Console.Error.WriteLine($"BENCH_TUNING_OFF: no switch '{name}'");
}
foreach (var s in suites)
{
    if (wanted.Count > 0 && !wanted.Contains(s.Name)) continue;
    if (s.NeedsScreen && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    {
        Console.WriteLine($"{s.Name}: skipped (needs a screen; run under xvfb-run)");
        continue;
    }
    s.Run(new Report(s.Name));
}
return 0;
