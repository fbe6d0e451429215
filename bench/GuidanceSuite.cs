/*
 * Measures what FloatingIconManager adds to a headless frame. Run registers a scene whose builder
 * fills the captured manager and layer, loads it and steps 60 frames for the icons to appear. On
 * and Off then step the same scene with both switched on or off, and Measure times one against the
 * other.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// Floating icons over 200 objects in range and in sight (a wall of small boxes in front of the
/// camera): the frame's cost with the icons against the same frame with the icon manager and its
/// icons switched off, interleaved, and the bytes a frame allocates once every icon is up.
/// </summary>
public sealed class GuidanceSuite : ISuite
{
    public string Name => "guidance";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        // Stays null until LoadScene runs the builder below, so nothing may use manager or layer
        // before that.
        FloatingIconManager manager = null!;
        SceneObject layer = null!;
        SceneManager.Register("GuidanceBench", () =>
        {
            var eye = new SceneObject("Eye");
            var cam = eye.AddComponent<Camera>(c => c.FarClipPlane = 100f);
            var material = new Material();
            var things = new List<SceneObject>();
            for (int i = 0; i < 200; i++)
            {
                var t = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Thing " + i, material);
                // Lays out 20 columns by 10 rows, centred on the axis: i = 0 lands at (-7.6, -3.6)
                // and i = 199 at (7.6, 3.6). The corners are about 14.7 from the origin, well
                // inside distanceShow, and with 0.3 boxes spaced 0.8 apart at one depth none
                // overlaps another.
                t.Transform.Position = new Vector3((i % 20 - 9.5f) * 0.8f, (i / 20 - 4.5f) * 0.8f, 12f);
                t.Transform.LocalScale = new Vector3(0.3f);
                t.AddComponent<BoxCollider>();
                things.Add(t);
            }
            var canvas = UIBuilder.Canvas("Icons");
            layer = UIBuilder.Element(canvas.Transform, "Icon Layer", out var rt);
            rt.Stretch();
            manager = new SceneObject("Icon Manager").AddComponent<FloatingIconManager>(m =>
            {
                m.FloatingIcons = things;
                m.FloatingIconUI = rt;
                m.player = eye;
                m.playerCamera = eye;
                m.distanceShow = 40f;
                m.distanceKeep = 45f;
                m.distanceRemove = 60f;
                m.FloatingIconPrefab = new ObjectTemplate("Icon", () =>
                {
                    var img = UIBuilder.Image(null!, "Icon", Color4.White, new Vector2(16, 16));
                    img.SceneObject.AddComponent<FloatingIcon>();
                    return img.SceneObject;
                });
            });
            manager.SetAllIconsVisible(true);
            _ = cam;
        });
        host.LoadScene("GuidanceBench");
        host.Step(60);
        // Only warns: the run goes on, and its figures then stand for fewer icons than their n200
        // names say.
        if (manager.FloatingIconCache.Count != 200)
            Console.Error.WriteLine($"guidance: only {manager.FloatingIconCache.Count} of 200 icons are up");

        void On()
        {
            // Switches only when the state is wrong, so repeated calls cost just the step and On
            // and Off may follow each other in any order.
            if (!manager.Enabled) { manager.Enabled = true; layer.SetActive(true); }
            host.Step();
        }
        void Off()
        {
            // The layer goes off along with the manager, since the icons are objects of their own
            // beneath it and would otherwise stay active in the baseline.
            if (manager.Enabled) { manager.Enabled = false; layer.SetActive(false); }
            host.Step();
        }
        var (with, without) = Measure.Interleaved(On, Off, 300);
        report.Figure("icons.n200", with * 1e6, "us/frame");
        report.Figure("icons.baseline", without * 1e6, "us/frame");
        report.Figure("icons.overhead.n200", (with - without) * 1e6, "us/frame");
        // Puts the icons back up first, in case Off ran last, so that switching them on is not
        // counted as a frame's allocation.
        On();
        report.Figure("alloc", Measure.AllocatedPerCall(On, 1000), "B/frame");
    }
}
