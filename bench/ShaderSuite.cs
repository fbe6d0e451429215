using Engine.Rendering;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// The lit program's fragment source against other versions of it (files named by SHADER_VARIANTS,
/// comma-separated), as interleaved frame pairs at the player's start and in the night view.
/// </summary>
public sealed class ShaderSuite : ISuite
{
    public string Name => "shader";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        var files = (Environment.GetEnvironmentVariable("SHADER_VARIANTS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var variants = new List<(string name, string source)>();
        foreach (var f in files)
        {
            try { variants.Add((Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))); }
            catch (IOException e) { Console.Error.WriteLine($"shader: cannot read {f}: {e.Message}"); }
        }
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var frame = OfficeAtWork.ShiftFrame(host);
        for (int i = 0; i < 240; i++) frame();
        Pairs("reception", frame, variants, report);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) frame();
        Pairs("night", frame, variants, report);
        RenderTuning.LitFragment = null;
    }

    private static void Pairs(string view, Action frame, List<(string name, string source)> variants, Report report)
    {
        var dir = Environment.GetEnvironmentVariable("SHADER_SHOTS");
        // the final upscale built for its effects against the one with each behind a uniform
        if (dir is { Length: > 0 } && variants.Count == 0)
            Shots(dir, $"{view}_final_one", $"{view}_final_built", () => RenderTuning.FinalBuilds = false, () => RenderTuning.FinalBuilds = true);
        foreach (var (name, source) in variants)
        {
            if (dir is { Length: > 0 })
                Shots(dir, $"{view}_{name}", $"{view}_{name}_engine", () => RenderTuning.LitFragment = source, () => RenderTuning.LitFragment = null);
            int samples = int.TryParse(Environment.GetEnvironmentVariable("SHADER_SAMPLES"), out int k) && k > 0 ? k : 15;
            var pair = Measure.Paired(frame, frame, iterations: 3, samples: samples,
                beforeA: () => RenderTuning.LitFragment = source, beforeB: () => RenderTuning.LitFragment = null);
            RenderTuning.LitFragment = null;
            report.Figure($"{view}.{name}.vs_engine", pair.ratio, "x");
            report.Figure($"{view}.{name}.saves_ms", -pair.diff * 1e3, "ms");
        }
    }

    /// <summary>
    /// The same moment drawn one way, the other, and the other again (the noise floor): light flicker,
    /// animation and grain held still, since they change between frames.
    /// </summary>
    internal static void Shots(string dir, string one, string other, Action setOne, Action setOther)
    {
        Directory.CreateDirectory(dir);
        var host = (Engine.Hosts.GameHost)Engine.Hosts.EngineHost.Current!;
        var still = new List<Engine.Behaviour>();
        foreach (var f in Engine.SceneObject.FindObjectsOfType<LightFlicker>()) if (f.Enabled) { f.Enabled = false; still.Add(f); }
        foreach (var z in Engine.SceneObject.FindObjectsOfType<Engine.Animation.Animator>()) if (z.Enabled) { z.Enabled = false; still.Add(z); }
        bool grain = GraphicsSettings.Grain;
        GraphicsSettings.Grain = false;
        host.Run(host.Frames + 2);
        setOne(); host.Run(host.Frames + 1, Path.Combine(dir, one + ".png"));
        setOther(); host.Run(host.Frames + 1, Path.Combine(dir, other + ".png"));
        host.Run(host.Frames + 1, Path.Combine(dir, other + "_again.png"));
        foreach (var b in still) b.Enabled = true;
        GraphicsSettings.Grain = grain;
    }
}
