using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// What each of the renderer's savings is worth in the office: the frame with it against the same
/// frame without it, interleaved pair by pair, from the render bench's view (reception, the player's
/// start), the security room's monitors and the game bench's night view (basement, torch on, zombie in view).
/// </summary>
public sealed class TuningSuite : ISuite
{
    public string Name => "tuning";
    public bool NeedsScreen => true;

    private static readonly List<Camera> Cameras = new();

    internal static readonly (string name, Action<bool> set)[] Switches =
    {
        ("unseen_feeds", on => RenderTuning.SkipUnseenFeeds = on),
        ("room_culling", on => RenderTuning.RoomCulling = on),
        ("feed_intervals", on => RenderTuning.FeedIntervals = on),
        ("overlay_into_target", on => RenderTuning.OverlayIntoTarget = on),
        ("lean_draws", on => RenderTuning.LeanDraws = on),
        ("piece_rooms", on => RenderTuning.PieceRooms = on),
        ("bloom_two_passes", on => RenderTuning.TwoPassBloom = on),
        ("late_bright_pass", on => RenderTuning.LateBrightPass = on),
        ("opaque_final", on => RenderTuning.OpaqueFinal = on),
        ("final_lean_look", on => RenderTuning.FinalSource = on ? null : FinalCostSuite.Before),
        ("tight_glyphs", on => RenderTuning.TightGlyphs = on),
        ("window_passes", on => { RenderTuning.LateBrightPass = RenderTuning.OpaqueFinal = RenderTuning.TightGlyphs = on; RenderTuning.FinalSource = on ? null : FinalCostSuite.Before; }),
        ("all", on => RenderTuning.SkipUnseenFeeds = RenderTuning.RoomCulling = RenderTuning.FeedIntervals = RenderTuning.OverlayIntoTarget = RenderTuning.TwoPassBloom = on),
        // not savings: what the shadow map and the post look cost here, for scale
        ("shadows", on => GraphicsSettings.Shadows = on),
        ("cameras", on => { foreach (var c in Cameras) c.Enabled = on; }),
        ("scale_half_vs_quarter", on => GraphicsSettings.RenderScale = on ? 0.5f : 0.25f),
        ("final_builds", on => Engine.Rendering.RenderTuning.FinalBuilds = on),
        ("shadow_depth_clear", on => Engine.Rendering.RenderTuning.ShadowDepthOnlyClear = on),
        ("shadow_depth_program", on => RenderTuning.ShadowDepthProgram = on),
        ("shadow_tight_culling", on => RenderTuning.ShadowTightCulling = on),
        ("shadow_cull_back", on => RenderTuning.ShadowCullBack = on),
        ("shadow_compare", on => RenderTuning.ShadowCompare = on),
        ("shadow_snug_view", on => RenderTuning.ShadowSnugView = on),
        ("shadow_all", on => RenderTuning.ShadowCompare = RenderTuning.ShadowCullBack = RenderTuning.ShadowTightCulling = RenderTuning.ShadowDepthProgram = RenderTuning.ShadowSnugView = on),
        ("deferred_present", on => Engine.Rendering.RenderTuning.DeferredPresent = on),
        ("feature_builds", on => Engine.Rendering.RenderTuning.FeatureBuilds = on),
        ("light_bounds", on => Engine.Rendering.RenderTuning.LightBounds = on),
        ("spot_rects", on => Engine.Rendering.RenderTuning.SpotRects = on),
        ("spot_whole", on => Engine.Rendering.RenderTuning.SpotWhole = on),
        ("lights", on => Engine.Rendering.RenderTuning.FeatureBuilds = Engine.Rendering.RenderTuning.LightBounds = Engine.Rendering.RenderTuning.SpotRects = on),
        ("post", on => { foreach (var v in Camera.Main!.SceneObject.GetComponents<PostProcessVolume>()) v.Enabled = on; }),
    };

    public void Run(Report report)
    {
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var frame = OfficeAtWork.ShiftFrame(host);
        for (int i = 0; i < 60; i++) frame();
        Shots("reception", host);
        Pairs("reception", frame, report);

        SecurityView();
        for (int i = 0; i < 60; i++) frame();
        Shots("security", host);
        Pairs("security", frame, report, iterations: 4); // whole rounds of the feeds' rates

        NightView();
        for (int i = 0; i < 120; i++) frame();
        Shots("night", host);
        Pairs("night", frame, report);
    }

    /// <summary>
    /// The game bench's view: late in the shift, the torch lit, five metres from the first zombie
    /// that is up (day one's sleeps by the basement's boiler), on its way from the stairs, facing it.
    /// </summary>
    internal static void NightView()
    {
        TimerScript.instance!.t = TimerScript.MinutesPerDay - 200;
        ItemSwitcher.Instance.ActivateItem(HeldItemRig.Flashlight);
        // its hunt would end the run in the death panel; it stays animated
        var zombie = SceneObject.FindObjectOfType<ZombieBehaviourAI>()!;
        zombie.Enabled = false;
        var player = PlayerController.Instance;
        var z = zombie.Transform.Position;
        var stairs = new Vector3(0f, z.Y, OfficeNorthWing.Basement.z0 + 0.7f);
        var away = Vector3.Normalize(new Vector3(stairs.X - z.X, 0f, stairs.Z - z.Z));
        var at = new Vector3(z.X, 0f, z.Z) + away * 5f;
        at.Y = (z.Y < -1f ? OfficeNorthWing.BasementFloor : 0f) + PlayerRig.CentreHeight;
        player.Transform.Position = at;
        var look = player.SceneObject.GetComponentInChildren<MouseLook>()!;
        var d = z - at;
        look.SetRotation(new Vector2(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, -12f));
    }

    /// <summary>In the security room facing the desk's two monitors, the camera monitor at the right: both feeds live.</summary>
    internal static void SecurityView()
    {
        var player = PlayerController.Instance;
        player.Transform.Position = new Vector3(-6.5f, PlayerRig.CentreHeight, 28.3f);
        player.SceneObject.GetComponentInChildren<MouseLook>()!.SetRotation(new Vector2(0f, -22f));
    }

    /// <summary>With BENCH_SHOTS=DIR, the view with all the savings off and on, to look at side by side.</summary>
    private static void Shots(string view, GameHost host)
    {
        if (Environment.GetEnvironmentVariable("BENCH_SHOTS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        var all = Switches.First(s => s.name == "all").set;
        all(false); host.Run(host.Frames + 2, Path.Combine(dir, $"{view}_savings_off.png"));
        all(true); host.Run(host.Frames + 2, Path.Combine(dir, $"{view}_savings_on.png"));
    }

    private static void Pairs(string view, Action frame, Report report, int iterations = 3)
    {
        Cameras.Clear();
        foreach (var c in Camera.AllCameras) Cameras.Add(c);
        var pipeline = RenderPipeline.Current!;
        report.Figure($"{view}.draws", pipeline.DrawCalls, "draws");
        report.Figure($"{view}.frame_ms", Measure.Median(frame, iterations: 5, samples: 9) * 1e3, "ms");
        var only = Environment.GetEnvironmentVariable("TUNING_ONLY");
        foreach (var (name, set) in Switches)
        {
            if (only is { Length: > 0 } && !only.Split(',').Contains(name)) continue;
            frame();
            // the present's saving shows over runs of frames (a sample ends by showing its last picture)
            int n = name == "deferred_present" ? 20 : iterations;
            var pair = Measure.Paired(frame, frame, iterations: n, samples: 15, beforeA: () => set(true), beforeB: () => set(false));
            set(true);
            report.Figure($"{view}.{name}.on_vs_off", pair.ratio, "x");
            report.Figure($"{view}.{name}.saves_ms", -pair.diff * 1e3, "ms");
        }
    }
}
