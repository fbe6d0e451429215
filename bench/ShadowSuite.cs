using Engine.Rendering;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// The torch's shadow at night, one change at a time: each pair alternates the change on and off,
/// timing the whole frame and, with the stages finished one by one, the shadow map's pass and the main
/// camera's pass apart (what the change is after, with less of the other stages' noise).
/// SHADOW_PAIRS names the pairs (comma-separated): a switch below, or a file holding another lit
/// fragment source. SHADOW_SAMPLES sets the samples per pair (default 15); SHADOW_SHOTS=DIR shoots the
/// same moment with each change on and off (and off again, the noise floor); SHADOW_ROULETTE=DIR shoots only
/// the roulette room with each named switch on and off.
/// </summary>
public sealed class ShadowSuite : ISuite
{
    public string Name => "shadow";
    public bool NeedsScreen => true;

    private static readonly Dictionary<string, Action<bool>> Switches = new()
    {
        ["shadows"] = on => GraphicsSettings.Shadows = on,
        ["depth_program"] = on => RenderTuning.ShadowDepthProgram = on,
        ["cull_back"] = on => RenderTuning.ShadowCullBack = on,
        ["all"] = AllSavings,
        ["snug_view"] = on => RenderTuning.ShadowSnugView = on,
        ["tight_culling"] = on => RenderTuning.ShadowTightCulling = on,
        ["compare"] = on => RenderTuning.ShadowCompare = on,
    };

    public void Run(Report report)
    {
        var names = (Environment.GetEnvironmentVariable("SHADOW_PAIRS") ?? "shadows").Split(',', StringSplitOptions.RemoveEmptyEntries);
        int samples = int.TryParse(Environment.GetEnvironmentVariable("SHADOW_SAMPLES"), out int k) && k > 0 ? k : 15;
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        if (Environment.GetEnvironmentVariable("SHADOW_ROULETTE") is { Length: > 0 } room)
        {
            // the game's other shadowed light: the roulette room's lamp over the table
            host.LoadScene(RouletteScene.SceneName);
            host.Run(host.Frames + 90);
            for (int n = 0; n < names.Length; n++)
                if (Switches.TryGetValue(names[n], out var pick))
                {
                    host.Run(host.Frames + 20);
                    ShaderSuite.Shots(room, $"roulette_{n}_{names[n]}_on", $"roulette_{n}_{names[n]}_off", () => pick(true), () => pick(false));
                    pick(true);
                }
            return;
        }
        var frame = OfficeAtWork.ShiftFrame(host);
        for (int i = 0; i < 60; i++) frame();
        if (Environment.GetEnvironmentVariable("SHADOW_TOUR") is { Length: > 0 } tour) Tour(tour, frame);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) frame();
        if (Environment.GetEnvironmentVariable("SHADOW_ZOMBIE") is { Length: > 0 }) ZombieInBeam(frame);
        foreach (var name in names)
        {
            Action<bool> set;
            bool isSwitch = Switches.TryGetValue(name, out var s);
            if (isSwitch) set = s!;
            else if (File.Exists(name))
            {
                var source = File.ReadAllText(name);
                set = on => RenderTuning.LitFragment = on ? source : null;
            }
            else { Console.Error.WriteLine($"shadow: no switch or file '{name}'"); continue; }
            string label = Path.GetFileNameWithoutExtension(name);
            if (Environment.GetEnvironmentVariable("SHADOW_SHOTS") is { Length: > 0 } dir)
                ShaderSuite.Shots(dir, $"night_{label}_on", $"night_{label}_off", () => set(true), () => set(false));
            set(true); frame(); frame(); int dOn = RenderPipeline.Current!.DrawCalls;
            set(false); frame(); frame(); int dOff = RenderPipeline.Current!.DrawCalls;
            report.Figure($"night.{label}.draws_on", dOn, "draws");
            report.Figure($"night.{label}.draws_off", dOff, "draws");
            Frames(label, frame, set, samples, report);
            Stages(label, frame, set, samples, report);
            // switches are savings, on by default; a source is tried against the engine's own
            set(isSwitch);
        }
    }

    // every saving of the torch's shadow at once: the old map and its reading against the new
    private static void AllSavings(bool on)
    {
        RenderTuning.ShadowCompare = RenderTuning.ShadowCullBack = RenderTuning.ShadowTightCulling = RenderTuning.ShadowDepthProgram = RenderTuning.ShadowSnugView = on;
    }

    /// <summary>The torch lit at the player's start and in the security room, then in the night view: all the savings off and on.</summary>
    private static void Tour(string dir, Action frame)
    {
        Gloam.Player.ItemSwitcher.Instance.ActivateItem(HeldItemRig.Flashlight);
        for (int i = 0; i < 60; i++) frame();
        ShaderSuite.Shots(dir, "reception_torch_savings_on", "reception_torch_savings_off", () => AllSavings(true), () => AllSavings(false));
        TuningSuite.SecurityView();
        for (int i = 0; i < 60; i++) frame();
        ShaderSuite.Shots(dir, "security_torch_savings_on", "security_torch_savings_off", () => AllSavings(true), () => AllSavings(false));
        AllSavings(true);
    }

    /// <summary>The zombie moved into the torch's beam, three metres out, so it throws its shadow on the floor and the wall behind.</summary>
    private static void ZombieInBeam(Action frame)
    {
        var zombie = Engine.SceneObject.FindObjectOfType<ZombieBehaviourAI>()!;
        foreach (var l in Light.AllLights)
        {
            if (!l.Shadows || l.Type != Engine.Rendering.LightType.Spot) continue;
            var at = l.Transform.Position + System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, l.Transform.Rotation) * 2.5f;
            var z = zombie.Transform.Position;
            zombie.Transform.Position = new System.Numerics.Vector3(at.X, z.Y, at.Z);
            break;
        }
        for (int i = 0; i < 30; i++) frame();
    }

    /// <summary>
    /// Whole frames, the change on and off in alternation: wall time, and the process's CPU time (the
    /// rasteriser's threads included), which a busy machine sways much less than the wall clock.
    /// </summary>
    private static void Frames(string label, Action frame, Action<bool> set, int samples, Report report)
    {
        const int n = 4;
        var proc = System.Diagnostics.Process.GetCurrentProcess();
        var wall = new double[2, samples];
        var cpu = new double[2, samples];
        for (int s = 0; s < samples; s++)
            for (int side = 0; side < 2; side++)
            {
                bool isOn = (side == 0) == (s % 2 == 0);
                set(isOn);
                frame();
                Measure.EndOfSample?.Invoke();
                proc.Refresh();
                var c0 = proc.TotalProcessorTime;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < n; i++) frame();
                Measure.EndOfSample?.Invoke();
                double w = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds / n;
                proc.Refresh();
                int j = isOn ? 0 : 1;
                wall[j, s] = w;
                cpu[j, s] = (proc.TotalProcessorTime - c0).TotalMilliseconds / n;
            }
        Report3(report, $"night.{label}.wall", wall, samples);
        Report3(report, $"night.{label}.cpu", cpu, samples);
    }

    private static void Report3(Report report, string name, double[,] t, int samples)
    {
        var a = new double[samples];
        var b = new double[samples];
        var r = new double[samples];
        var d = new double[samples];
        for (int s = 0; s < samples; s++) { a[s] = t[0, s]; b[s] = t[1, s]; r[s] = t[0, s] / t[1, s]; d[s] = t[1, s] - t[0, s]; }
        Array.Sort(a); Array.Sort(b); Array.Sort(r); Array.Sort(d);
        report.Figure($"{name}_on_ms", a[samples / 2], "ms");
        report.Figure($"{name}_off_ms", b[samples / 2], "ms");
        report.Figure($"{name}_on_vs_off", r[samples / 2], "x");
        report.Figure($"{name}_saves_ms", d[samples / 2], "ms");
    }

    private static void Stages(string label, Action frame, Action<bool> set, int samples, Report report)
    {
        string[] stages = { "shadow", "scene MainCamera" };
        var on = new double[stages.Length, samples];
        var off = new double[stages.Length, samples];
        for (int s = 0; s < samples; s++)
            for (int side = 0; side < 2; side++)
            {
                bool isOn = (side == 0) == (s % 2 == 0);
                set(isOn);
                frame();
                PassClock.On = true;
                PassClock.Reset();
                for (int i = 0; i < 3; i++) frame();
                PassClock.On = false;
                for (int j = 0; j < stages.Length; j++)
                    (isOn ? on : off)[j, s] = PassClock.Totals.GetValueOrDefault(stages[j]) / 3;
            }
        for (int j = 0; j < stages.Length; j++)
        {
            var a = new double[samples];
            var b = new double[samples];
            var d = new double[samples];
            for (int s = 0; s < samples; s++) { a[s] = on[j, s]; b[s] = off[j, s]; d[s] = off[j, s] - on[j, s]; }
            Array.Sort(a); Array.Sort(b); Array.Sort(d);
            string st = stages[j].Replace(' ', '_');
            report.Figure($"night.{label}.{st}_on_ms", a[samples / 2], "ms");
            report.Figure($"night.{label}.{st}_off_ms", b[samples / 2], "ms");
            report.Figure($"night.{label}.{st}_saves_ms", d[samples / 2], "ms");
        }
    }
}
