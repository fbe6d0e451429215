using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Whether culling by rooms hides anything that should show: each of the tour's views drawn with it
/// and without it, a frame apart, and the pixels that differ by more than flicker and grain would
/// explain counted. Both shots of a view with a difference are kept in /tmp/cullcheck to look at
/// (CULLCHECK_KEEP=1 keeps every view's shot). The scene pass's own draw path is checked the same
/// way against the GPU layer's mesh draw, to the exact pixel.
/// </summary>
public sealed class CullCheckSuite : ISuite
{
    public string Name => "cullcheck";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cullcheck");
        Directory.CreateDirectory(dir);
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 30, dev: true);
        var player = Camera.Main!.Transform.Root;
        var look = player.SceneObject.GetComponentInChildren<Gloam.Player.MouseLook>();
        var volumes = SceneObject.FindObjectsOfType<PostProcessVolume>();
        foreach (var v in volumes) v.Enabled = false;
        foreach (var l in SceneObject.FindObjectsOfType<LightFlicker>()) l.Enabled = false;
        foreach (var c in Engine.UI.Canvas.Active.ToList()) c.Enabled = false;
        // the torch on, so its shadow map's casters are culled by rooms too
        Gloam.Player.ItemSwitcher.Instance.ActivateItem(HeldItemRig.Flashlight);
        host.Run(host.Frames + 60);
        foreach (var (name, at, yaw, pitch) in OfficeTour.Views)
        {
            var cc = player.SceneObject.GetComponent<Engine.Physics.CharacterController>();
            if (cc is not null) cc.Enabled = false;
            player.Position = at + new Vector3(0, 1f, 0);
            player.Rotation = Rot.Euler(0, yaw, 0);
            Camera.Main!.Transform.LocalRotation = Rot.Euler(pitch, 0, 0);
            if (look is not null) look.Enabled = false;
            host.Run(host.Frames + 10);
            string on = Path.Combine(dir, $"{name}_rooms.png"), off = Path.Combine(dir, $"{name}_all.png");
            // time held still between the two, so nothing moves but what culling changes
            Time.TimeScale = 0f;
            host.Run(host.Frames + 2);
            RenderTuning.RoomCulling = true;
            host.Run(host.Frames + 1, on);
            int drawsOn = RenderPipeline.Current!.DrawCalls;
            RenderTuning.RoomCulling = false;
            host.Run(host.Frames + 1, off);
            int drawsOff = RenderPipeline.Current!.DrawCalls;
            RenderTuning.RoomCulling = true;
            // the scene pass's own draw path against the GPU layer's mesh draw: the same picture
            string raw = Path.Combine(dir, $"{name}_meshdraw.png");
            RenderTuning.LeanDraws = false;
            host.Run(host.Frames + 1, raw);
            RenderTuning.LeanDraws = true;
            Time.TimeScale = 1f;
            int lean = Differ(on, raw, 0);
            report.Figure($"{name}.lean_differing_pixels", lean, "px");
            if (lean == 0) File.Delete(raw);
            int diff = Differ(on, off);
            report.Figure($"{name}.differing_pixels", diff, "px");
            report.Figure($"{name}.draws", drawsOn, $"draws (of {drawsOff})");
            if (diff == 0) File.Delete(off);
            if (diff == 0 && lean == 0 && Environment.GetEnvironmentVariable("CULLCHECK_KEEP") is not { Length: > 0 }) File.Delete(on);
        }
    }

    private static int Differ(string a, string b, int tolerance = 24)
    {
        var ia = Raylib.LoadImage(a); var ib = Raylib.LoadImage(b);
        try
        {
            int n = 0;
            for (int y = 0; y < ia.Height; y += 2)
                for (int x = 0; x < ia.Width; x += 2)
                {
                    var p = Raylib.GetImageColor(ia, x, y); var q = Raylib.GetImageColor(ib, x, y);
                    if (Math.Abs(p.R - q.R) > tolerance || Math.Abs(p.G - q.G) > tolerance || Math.Abs(p.B - q.B) > tolerance) n++;
                }
            return n;
        }
        finally { Raylib.UnloadImage(ia); Raylib.UnloadImage(ib); }
    }
}
