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
        if (Environment.GetEnvironmentVariable("SHADER_SHOTS") is { Length: > 0 } finalDir && variants.Count == 0)
        {
            // the final upscale built for its effects against the one with each behind a uniform
            Directory.CreateDirectory(finalDir);
            var host = (Engine.Hosts.GameHost)Engine.Hosts.EngineHost.Current!;
            var still = new List<Engine.Behaviour>();
            foreach (var f in Engine.SceneObject.FindObjectsOfType<LightFlicker>()) if (f.Enabled) { f.Enabled = false; still.Add(f); }
            foreach (var z in Engine.SceneObject.FindObjectsOfType<Engine.Animation.Animator>()) if (z.Enabled) { z.Enabled = false; still.Add(z); }
            bool grain = GraphicsSettings.Grain;
            GraphicsSettings.Grain = false;
            host.Run(host.Frames + 2);
            RenderTuning.FinalBuilds = false; host.Run(host.Frames + 1, Path.Combine(finalDir, $"{view}_final_one.png"));
            RenderTuning.FinalBuilds = true; host.Run(host.Frames + 1, Path.Combine(finalDir, $"{view}_final_built.png"));
            host.Run(host.Frames + 1, Path.Combine(finalDir, $"{view}_final_built_again.png"));
            foreach (var b in still) b.Enabled = true;
            GraphicsSettings.Grain = grain;
        }
        foreach (var (name, source) in variants)
        {
            if (Environment.GetEnvironmentVariable("SHADER_SHOTS") is { Length: > 0 } dir)
            {
                // the same moment both ways: light flicker and the zombie move between frames
                Directory.CreateDirectory(dir);
                var host = (Engine.Hosts.GameHost)Engine.Hosts.EngineHost.Current!;
                var still = new List<Engine.Behaviour>();
                foreach (var f in Engine.SceneObject.FindObjectsOfType<LightFlicker>()) if (f.Enabled) { f.Enabled = false; still.Add(f); }
                foreach (var z in Engine.SceneObject.FindObjectsOfType<Engine.Animation.Animator>()) if (z.Enabled) { z.Enabled = false; still.Add(z); }
                bool grain = GraphicsSettings.Grain;
                GraphicsSettings.Grain = false;
                host.Run(host.Frames + 2);
                RenderTuning.LitFragment = source; host.Run(host.Frames + 1, Path.Combine(dir, $"{view}_{name}.png"));
                RenderTuning.LitFragment = null; host.Run(host.Frames + 1, Path.Combine(dir, $"{view}_{name}_engine.png"));
                host.Run(host.Frames + 1, Path.Combine(dir, $"{view}_{name}_engine_again.png"));
                foreach (var b in still) b.Enabled = true;
                GraphicsSettings.Grain = grain;
            }
            int samples = int.TryParse(Environment.GetEnvironmentVariable("SHADER_SAMPLES"), out int k) && k > 0 ? k : 15;
            var pair = Measure.Paired(frame, frame, iterations: 3, samples: samples,
                beforeA: () => RenderTuning.LitFragment = source, beforeB: () => RenderTuning.LitFragment = null);
            RenderTuning.LitFragment = null;
            report.Figure($"{view}.{name}.vs_engine", pair.ratio, "x");
            report.Figure($"{view}.{name}.saves_ms", -pair.diff * 1e3, "ms");
        }
    }
}
