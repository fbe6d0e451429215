using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Bench;

/// <summary>
/// Windowed frames. The sandbox showcase against a plain Raylib loop drawing the same draws (what
/// our main camera drew after culling, each with the same light list), interleaved pair by pair;
/// the scene's own per-frame cost apart (no camera against a bare present); the shadow map and the
/// post look as interleaved on/off pairs; growing object counts each against its own plain
/// baseline. Then the office with its designed look at 1280x720 and 800x600, and the office
/// against a frame that only clears, upscales and presents.
/// </summary>
public sealed class RenderSuite : ISuite
{
    public string Name => "render";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        GameScenes.RegisterAll(dev: true);
        using var host = new GameHost(1280, 720, vsync: false);
        Measure.EndOfSample = host.PresentPending;
        if (Environment.GetEnvironmentVariable("BENCH_OFFICE_ONLY") == "1") { Office(host, report); return; }
        host.LoadScene(SandboxScene.SceneName);
        void Ours() => host.Run(host.Frames + 1);
        for (int i = 0; i < 30; i++) Ours(); // GPU copies made, caches warm

        var cam = Camera.Main!;
        var volumes = cam.SceneObject.GetComponents<PostProcessVolume>();
        void Post(bool on) { foreach (var v in volumes) v.Enabled = on; }

        // the pair does the same GPU work: no post-processing, no shadow map, the same draws
        Post(false);
        GraphicsSettings.Shadows = false;
        Ours();
        using (var plain = PlainScene.Capture(cam))
        {
            var pair = Measure.Paired(Ours, plain.Frame, iterations: 2, samples: 151);
            report.Figure("overhead", pair.ratio, "x");
            report.Figure("frame_ms.plain", pair.b * 1e3, "ms");
            report.Figure("frame_ms.ours", pair.a * 1e3, "ms");
            report.Figure("draws", plain.Draws, "draws");
        }

        // the scene's own cost (behaviours, UI, bookkeeping) with nothing drawn, against a bare present
        var cams = new List<Camera>(Camera.AllCameras);
        var idle = Measure.Paired(Ours, PlainScene.Present, iterations: 5, samples: 41,
            beforeA: () => { foreach (var c in cams) c.Enabled = false; }, beforeB: () => { });
        foreach (var c in cams) c.Enabled = true;
        report.Figure("frame_ms.scene_own", idle.diff * 1e3, "ms");

        var shadow = Measure.Paired(Ours, Ours, iterations: 5, samples: 21,
            beforeA: () => GraphicsSettings.Shadows = true, beforeB: () => GraphicsSettings.Shadows = false);
        report.Figure("shadow_ms", shadow.diff * 1e3, "ms");
        GraphicsSettings.Shadows = true;
        var post = Measure.Paired(Ours, Ours, iterations: 5, samples: 21, beforeA: () => Post(true), beforeB: () => Post(false));
        report.Figure("post_ms", post.diff * 1e3, "ms");
        report.Figure("fps", 1.0 / post.a, "fps");

        // growth: a grid of lit cubes in front of the camera, each count against its own plain loop
        Post(false);
        GraphicsSettings.Shadows = false;
        var root = new SceneObject("Bench Crowd");
        var mat = Material.Textured(ProceduralTextures.Metal);
        var lights = new List<SceneObject>();
        int made = 0;
        void Grow(int n)
        {
            for (; made < n; made++)
            {
                int side = 40;
                var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "c", mat, root.Transform);
                go.Transform.Position = cam.Transform.Position + new Vector3((made % side - side / 2) * 0.22f, -0.6f + (made / side % 10) * 0.22f, 2f + made / (side * 10) * 0.5f);
                go.Transform.LocalScale = new Vector3(0.15f);
            }
        }
        void Lights(int n)
        {
            while (lights.Count < n)
            {
                int k = lights.Count;
                var l = new SceneObject("bench light");
                l.Transform.Position = cam.Transform.Position + new Vector3((k % 4 - 1.5f) * 2, 0.5f, 3 + k / 4);
                l.AddComponent<Light>(x => { x.Type = LightType.Point; x.Range = 5; x.Intensity = 0.5f; });
                lights.Add(l);
            }
        }
        foreach (var n in new[] { 100, 400, 1600 })
        {
            Grow(n);
            Ours();
            using var plain = PlainScene.Capture(cam);
            var pair = Measure.Paired(Ours, plain.Frame, iterations: 3, samples: 9);
            report.Figure($"frame_ms.objects{n}", pair.a * 1e3, "ms");
            report.Figure($"frame_ms.objects{n}.plain", pair.b * 1e3, "ms");
            report.Figure($"objects{n}_vs_plain", pair.ratio, "x");
        }
        foreach (var n in new[] { 4, 8, 16 })
        {
            Lights(n);
            Ours();
            report.Figure($"frame_ms.objects1600.lights{n + 3}", Measure.Median(Ours, iterations: 10, samples: 5) * 1e3, "ms");
        }
        GraphicsSettings.Shadows = true;

        Office(host, report);
    }

    /// <summary>The office as the player starts it, with its designed post look, at two window sizes.</summary>
    private static void Office(GameHost host, Report report)
    {
        host.LoadScene(OfficeScene.SceneName);
        host.Run(host.Frames + 10);
        GameLoop.instance!.StartGame();
        void Frame()
        {
            host.Run(host.Frames + 1);
            if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
        }
        for (int i = 0; i < 60; i++) Frame();
        report.Figure("lights_per_draw", RenderPipeline.Current!.LightsPerDraw, "lights");
        report.Figure("office_draws", RenderPipeline.Current!.DrawCalls, "draws");
        using (var floor = PlainScene.Floor())
        {
            var pair = Measure.Paired(Frame, floor.Frame, iterations: 5, samples: 21);
            report.Figure("fps.office.720p", 1.0 / pair.a, "fps");
            report.Figure("office_vs_floor", pair.ratio, "x");
        }
        // what the shadow map and the post look cost in the office, as on/off pairs
        var volumes = Camera.Main!.SceneObject.GetComponents<PostProcessVolume>();
        var shadow = Measure.Paired(Frame, Frame, iterations: 5, samples: 11,
            beforeA: () => GraphicsSettings.Shadows = true, beforeB: () => GraphicsSettings.Shadows = false);
        GraphicsSettings.Shadows = true;
        report.Figure("office.shadow_ms", shadow.diff * 1e3, "ms");
        var post = Measure.Paired(Frame, Frame, iterations: 5, samples: 11,
            beforeA: () => { foreach (var v in volumes) v.Enabled = true; }, beforeB: () => { foreach (var v in volumes) v.Enabled = false; });
        foreach (var v in volumes) v.Enabled = true;
        report.Figure("office.post_ms", post.diff * 1e3, "ms");
        var canvases = new List<Engine.UI.Canvas>(Engine.UI.Canvas.Active);
        var uiPair = Measure.Paired(Frame, Frame, iterations: 5, samples: 11,
            beforeA: () => { foreach (var c in canvases) c.Enabled = true; }, beforeB: () => { foreach (var c in canvases) c.Enabled = false; });
        foreach (var c in canvases) c.Enabled = true;
        report.Figure("office.ui_ms", uiPair.diff * 1e3, "ms");

        Raylib.SetWindowSize(800, 600);
        for (int i = 0; i < 30; i++) Frame();
        using (var floor = PlainScene.Floor())
        {
            var pair = Measure.Paired(Frame, floor.Frame, iterations: 5, samples: 21);
            report.Figure("fps.office.600p", 1.0 / pair.a, "fps");
            report.Figure("office_vs_floor.600p", pair.ratio, "x");
        }
        Raylib.SetWindowSize(1280, 720);
    }
}
