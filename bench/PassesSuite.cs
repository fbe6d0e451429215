using Engine.Rendering;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// Where the office's frame goes, stage by stage (shadow map, each camera's scene and post passes, the
/// frame's post, the upscale, the UI, the present), each finished on the rasteriser before the next
/// starts, at the player's start and in the game bench's night view. The stages add up to more than a
/// frame (nothing overlaps); "submit" lines are what the main thread took to send a camera's draws.
/// PASSES_DRAWS=1 books each draw apart, PASSES_SCALES=1 repeats reception at two more internal
/// resolutions, PASSES_LOOP=S first runs the night view unclocked for S seconds (to profile),
/// PASSES_MESHDRAW=1 sends the scene's draws through the GPU layer's own mesh draw (to compare).
/// </summary>
public sealed class PassesSuite : ISuite
{
    public string Name => "passes";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        if (Environment.GetEnvironmentVariable("PASSES_MESHDRAW") is { Length: > 0 }) RenderTuning.LeanDraws = false;
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var frame = OfficeAtWork.ShiftFrame(host);
        // the item icons are drawn over the first seconds; they are not the steady frame
        for (int i = 0; i < 240; i++) frame();
        Stages("reception", frame, report);
        if (Environment.GetEnvironmentVariable("PASSES_SCALES") is { Length: > 0 })
        {
            foreach (var k in new[] { 0.25f, 1f })
            {
                GraphicsSettings.RenderScale = k;
                for (int i = 0; i < 10; i++) frame();
                Stages($"reception.scale{k}", frame, report);
            }
            GraphicsSettings.RenderScale = 0.5f;
        }
        TuningSuite.SecurityView();
        for (int i = 0; i < 60; i++) frame();
        Stages("security", frame, report);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) frame();
        if (Environment.GetEnvironmentVariable("PASSES_LOOP") is { Length: > 0 } loop && double.TryParse(loop, out double seconds))
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int n = 0;
            while (clock.Elapsed.TotalSeconds < seconds) { frame(); n++; }
            report.Figure("night.loop_fps", n / clock.Elapsed.TotalSeconds, "fps");
        }
        Stages("night", frame, report);
    }

    private static void Stages(string view, Action frame, Report report)
    {
        const int frames = 60;
        PassClock.On = true;
        PassClock.PerDraw = Environment.GetEnvironmentVariable("PASSES_DRAWS") is { Length: > 0 };
        for (int i = 0; i < 10; i++) frame();
        PassClock.Reset();
        for (int i = 0; i < frames; i++) frame();
        PassClock.On = PassClock.PerDraw = false;
        double sum = 0;
        foreach (var (stage, ms) in PassClock.Totals.OrderByDescending(kv => kv.Value))
        {
            report.Figure($"{view}.{stage.Replace(' ', '_')}", ms / frames, "ms");
            sum += ms;
        }
        report.Figure($"{view}.sum", sum / frames, "ms");
        report.Figure($"{view}.draws", PassClock.Draws / (double)frames, "draws");
        report.Figure($"{view}.vertices", PassClock.Vertices / (double)frames, "vertices");
        report.Figure($"{view}.triangles", PassClock.Triangles / (double)frames, "triangles");
    }
}
