/*
 * Times the same view twice over, with the monitor's isOn set and cleared by turns, so that the
 * gap between the two is what the feed costs. Run places and aims the player once, lets 120 frames
 * pass, then takes nine samples each way through Time, which returns seconds for a whole run of 30
 * frames.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosts;
using Gloam.Player;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// The office in a window with the player at the front desk looking at the security monitor while
/// it shows a live camera feed; against the same view with the monitor off, interleaved.
/// </summary>
public sealed class DevicesSuite : ISuite
{
    public string Name => "devices";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var monitor = SceneObject.FindObjectOfType<CCTV>()!;
        var p = PlayerController.Instance;
        var feet = monitor.Transform.Position with { Y = 0 } + new Vector3(0, 0, -1.3f);
        p.CharacterControl.Enabled = false;
        p.Transform.Position = feet + new Vector3(0, 1, 0);
        p.CharacterControl.Enabled = true;
        // Aims from 1.9 above the floor at a point 0.2 above the monitor's position. As the player
        // stands 1.3 back along Z, X is 0 and the yaw comes out as atan2(0, 1.3) = 0; only the
        // pitch depends on the monitor's height.
        var look = monitor.Transform.Position + new Vector3(0, 0.2f, 0) - (feet + new Vector3(0, 1.9f, 0));
        p.SceneObject.GetComponentInChildren<MouseLook>()!.SetRotation(new Vector2(
            MathF.Atan2(look.X, look.Z) * 180f / MathF.PI, MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * 180f / MathF.PI));
        void Frames(int n) => host.Run(host.Frames + n);
        Frames(120);

        var on = new double[9];
        var off = new double[9];
        for (int s = 0; s < on.Length; s++)
        {
            monitor.isOn = true;
            // Left untimed, so what the switch itself sets off stays out of the sample.
            Frames(5);
            on[s] = Time(() => Frames(30)) / 30;
            monitor.isOn = false;
            Frames(5);
            off[s] = Time(() => Frames(30)) / 30;
        }
        monitor.isOn = true;
        Array.Sort(on);
        Array.Sort(off);
        report.Figure("cctv.frame_ms", on[on.Length / 2] * 1000, "ms");
        report.Figure("cctv.frame_ms.monitor_off", off[off.Length / 2] * 1000, "ms");
        report.Figure("cctv.feed_cost", on[on.Length / 2] / off[off.Length / 2], "x");
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalSeconds;
    }
}
