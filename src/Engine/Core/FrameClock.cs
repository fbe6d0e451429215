using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where the main thread's frame goes, for the bench: with <see cref="On"/>, the runtime books each phase
/// of the frame (each system's part by its type, the behaviours' calls as one line per phase) and, with
/// <see cref="PerType"/>, each behaviour call by its component type. Off, it costs a flag test a phase.
/// </summary>
internal static class FrameClock
{
    public static bool On;
    public static bool PerType;
    private static readonly Dictionary<string, double> _ms = new();
    private static readonly Dictionary<(Type, int), string> _names = new();
    private static long _mark;

    public static IReadOnlyDictionary<string, double> Totals => _ms;

    public static void Reset() => _ms.Clear();

    public static void Start() => _mark = Stopwatch.GetTimestamp();

    /// <summary>Books the time since the last mark to <paramref name="phase"/>.</summary>
    public static void Lap(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        Book(phase, Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds);
        _mark = now;
    }

    /// <summary>Books the time since the last mark to a system's part of the frame.</summary>
    public static void Lap(EngineSystem system, int phase)
    {
        long now = Stopwatch.GetTimestamp();
        Book(Name(system.GetType(), phase), Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds);
        _mark = now;
    }

    /// <summary>Books one behaviour call that began at <paramref name="since"/>, by its type.</summary>
    public static void Call(Component c, int phase, long since) =>
        Book(Name(c.GetType(), phase), Stopwatch.GetElapsedTime(since).TotalMilliseconds);

    private static readonly string[] PhaseNames = ["input", "fixed", "after_fixed", "animate", "render", "end", "update", "late"];

    private static string Name(Type t, int phase)
    {
        if (!_names.TryGetValue((t, phase), out var n)) _names[(t, phase)] = n = $"{PhaseNames[phase]}.{t.Name}";
        return n;
    }

    private static void Book(string key, double ms) => _ms[key] = _ms.GetValueOrDefault(key) + ms;

    public const int Input = 0, Fixed = 1, AfterFixed = 2, Animate = 3, Render = 4, End = 5, Update = 6, Late = 7;
}
