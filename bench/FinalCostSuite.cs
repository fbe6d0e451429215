/*
 * Redraws one finished picture through FinalPass with different shader programs and compares their
 * times. Run gathers the programs, brings the office to each of two views and calls Rotation,
 * which borrows the pipeline's targets and look by reflection. The program in use is chosen
 * through the static RenderTuning.FinalSource, so it has to be null again before ordinary frames
 * are drawn.
 */
using System.Diagnostics;
using System.Reflection;
using Engine.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The upscale to the window alone, drawn over and over from the night view's last frame and look, each
/// way in rotation (the engine's program, then those of the files FINALCOST_SOURCES names), 12 draws a
/// turn each finished on the rasteriser: what its per-pixel work costs, free of the rest of the frame.
/// </summary>
public sealed class FinalCostSuite : ISuite
{
    /// <summary>The upscale's program before its look was made cheaper per pixel.</summary>
    internal static string Before => FinalBefore.Source;

    public string Name => "finalcost";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        // A null source selects the engine's own program. It must stay at index 0, because the
        // ratios in Rotation divide by that row.
        var variants = new List<(string name, string? source)> { ("engine", null), ("before", Before) };
        // The variable is a comma-separated list of paths; unset or empty adds nothing. The file
        // name without its extension becomes part of the figure's name, so two files should not
        // share one.
        foreach (var f in (Environment.GetEnvironmentVariable("FINALCOST_SOURCES") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            variants.Add((Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)));
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var frame = OfficeAtWork.ShiftFrame(host);
        for (int i = 0; i < 240; i++) frame();
        report.NoteLoad("start");
        Rotation("reception", host, variants, report);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) frame();
        Rotation("night", host, variants, report);
        RenderTuning.FinalSource = null;
        report.NoteLoad("end");
    }

    private static void Rotation(string view, Engine.Hosts.GameHost host, List<(string name, string? source)> variants, Report report)
    {
        // Draws a fresh frame and presents it before the timing loop opens drawing passes of its
        // own.
        host.Run(host.Frames + 1);
        host.PresentPending();
        var pipeline = RenderPipeline.Current!;
        const BindingFlags Own = BindingFlags.NonPublic | BindingFlags.Instance;
        // Both fields are found by name: renaming _targets or _post in RenderPipeline still
        // compiles, but fails here on a null.
        var targets = (RenderTargets)typeof(RenderPipeline).GetField("_targets", Own)!.GetValue(pipeline)!;
        var post = (PostStack)typeof(RenderPipeline).GetField("_post", Own)!.GetValue(pipeline)!;
        var look = post.Context.Look;
        var (sw, sh) = RenderPipeline.ScreenSize;
        int iw = (int)(sw * GraphicsSettings.RenderScale), ih = (int)(sh * GraphicsSettings.RenderScale);
        var picture = targets.Get(iw, ih, 0);
        var final = new FinalPass();
        const int rounds = 40, draws = 12;
        var t = new double[variants.Count, rounds];
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < variants.Count; k++)
            {
                // Shifts the starting variant each round: with two, round 0 runs 0 then 1, and
                // round 1 runs 1 then 0.
                int j = (k + r) % variants.Count;
                RenderTuning.FinalSource = variants[j].source;
                Raylib.BeginDrawing();
                // One untimed draw, then flush and finish, so switching programs and work already
                // queued fall before the clock starts.
                final.Draw(picture, iw, ih, sw, sh, look);
                Rlgl.DrawRenderBatchActive();
                GlDirect.Finish();
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < draws; i++) final.Draw(picture, iw, ih, sw, sh, look);
                // The flush and finish belong inside the timing; without them the clock could stop
                // while draws are still waiting.
                Rlgl.DrawRenderBatchActive();
                GlDirect.Finish();
                t[j, r] = clock.Elapsed.TotalMilliseconds / draws;
                Raylib.EndDrawing();
            }
        RenderTuning.FinalSource = null;
        final.Release(true);
        double Quantile(Func<int, double> f, double q)
        {
            var a = new double[rounds];
            for (int i = 0; i < rounds; i++) a[i] = f(i);
            Array.Sort(a);
            // Truncates to a sample and does not interpolate: of 40 sorted rounds, 0.25 takes
            // index 9, 0.5 index 19 and 0.75 index 29.
            return a[(int)(q * (rounds - 1))];
        }
        for (int k = 0; k < variants.Count; k++)
        {
            report.Figure($"{view}.{variants[k].name}.ms", Quantile(i => t[k, i], 0.5), "ms");
            if (k == 0) continue;
            // The ratio is taken within each round and the quantile after that, so load that slows
            // a whole round largely cancels out.
            report.Figure($"{view}.{variants[k].name}.vs_engine", Quantile(i => t[k, i] / t[0, i], 0.5), "x");
            report.Figure($"{view}.{variants[k].name}.vs_engine.q25", Quantile(i => t[k, i] / t[0, i], 0.25), "x");
            report.Figure($"{view}.{variants[k].name}.vs_engine.q75", Quantile(i => t[k, i] / t[0, i], 0.75), "x");
        }
    }
}
