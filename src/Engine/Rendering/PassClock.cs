using System.Diagnostics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Where a frame's drawing time goes, for the bench: with <see cref="On"/>, each stage of the frame is
/// finished on the rasteriser before the next starts and its wall time is added to its line. This
/// serialises the frame, so the sums are for comparing stages, not a frame rate. A split books the time
/// since the last mark without waiting: what the submitting side took, waits in the driver included.
/// With <see cref="PerDraw"/> each draw of the screen's cameras is finished and booked by its object's name.
/// </summary>
internal static class PassClock
{
    public static bool On;
    public static bool PerDraw;
    private static readonly Dictionary<string, double> _ms = new();
    private static long _mark;

    public static IReadOnlyDictionary<string, double> Totals => _ms;

    public static void Reset() { _ms.Clear(); Vertices = Triangles = Draws = 0; }

    /// <summary>Finishes what was drawn so far and starts timing from here.</summary>
    public static void Start()
    {
        if (!On) return;
        Finish();
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Finishes what was drawn since the last mark and books it to <paramref name="stage"/>.</summary>
    public static void Lap(string stage, string? of = null)
    {
        if (!On) return;
        Finish();
        Book(of is null ? stage : stage + " " + of);
    }

    /// <summary>Books the time since the last mark without waiting for the rasteriser: what the submitting side took.</summary>
    public static void Split(string stage)
    {
        if (!On) return;
        Rlgl.DrawRenderBatchActive();
        Book(stage);
    }

    private static void Book(string stage)
    {
        _ms[stage] = _ms.GetValueOrDefault(stage) + Stopwatch.GetElapsedTime(_mark).TotalMilliseconds;
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Vertices and triangles sent to the screen's cameras, and their draws.</summary>
    public static long Vertices, Triangles, Draws;

    public static void Count(int vertices, int triangles) { Vertices += vertices; Triangles += triangles; Draws++; }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (!GlDirect.Finish()) On = false;
    }
}
