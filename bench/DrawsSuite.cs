using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;

namespace Bench;

/// <summary>
/// Where the office's draws come from, for one frame from the render bench's view (the player's
/// start in reception) and from the game bench's night view (the basement, torch lit, its zombie in view): the drawn renderers grouped by their
/// place in the level and by what keeps them out of the static merge (the first component on them
/// or a parent that is neither a renderer nor a collider). A diagnostic: its figures are counts.
/// </summary>
public sealed class DrawsSuite : ISuite
{
    public string Name => "draws";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 60);
        List("reception", host, report);

        TuningSuite.NightView();
        host.Run(host.Frames + 30);
        List("night", host, report);
    }

    private static void List(string view, GameHost host, Report report)
    {
        var pipeline = RenderPipeline.Current!;
        report.Figure($"{view}.draws", pipeline.DrawCalls, "draws");
        // what the other passes add: the shadow map, and cameras that draw into textures
        GraphicsSettings.Shadows = false;
        host.Run(host.Frames + 1);
        report.Figure($"{view}.draws.no_shadow", pipeline.DrawCalls, "draws");
        var off = new List<Camera>();
        foreach (var c in Camera.AllCameras) if (c.TargetTexture is not null) off.Add(c);
        var feeds = new List<Behaviour>();
        foreach (var f in SceneObject.FindObjectsOfType<Gloam.Systems.CCTV>()) feeds.Add(f);
        foreach (var f in SceneObject.FindObjectsOfType<SecurityFeed>()) feeds.Add(f);
        foreach (var f in feeds) f.Enabled = false;
        foreach (var c in off) c.Enabled = false;
        host.Run(host.Frames + 1);
        report.Figure($"{view}.draws.main_camera_only", pipeline.DrawCalls, "draws");
        foreach (var f in feeds) f.Enabled = true;
        GraphicsSettings.Shadows = true;
        host.Run(host.Frames + 1);
        var byPlace = new Dictionary<string, int>();
        var byBlocker = new Dictionary<string, int>();
        int merged = 0, drawn = 0;
        foreach (var r in pipeline.Renderers)
        {
            if (!r.IsVisible || r is not MeshRenderer mr) continue;
            drawn++;
            if (mr.SceneObject.Name.StartsWith("Static ", StringComparison.Ordinal)) { merged++; continue; }
            Add(byPlace, Place(r.Transform));
            Add(byBlocker, Blocker(mr));
        }
        report.Figure($"{view}.renderers_drawn", drawn, "renderers");
        // world text is one quad draw each, outside the mesh draws counted above
        int texts = 0, litTexts = 0;
        foreach (var r in pipeline.Renderers)
            if (r.IsVisible && r is TextMesh t) { texts++; if (t.Lit) litTexts++; }
        report.Figure($"{view}.texts_drawn", texts, "texts");
        report.Figure($"{view}.lit_texts_drawn", litTexts, "texts");
        report.Figure($"{view}.merged_chunks", merged, "renderers");
        foreach (var (k, n) in byPlace.OrderByDescending(p => p.Value).Take(25)) report.Figure($"{view}.place[{k}]", n, "renderers");
        foreach (var (k, n) in byBlocker.OrderByDescending(p => p.Value).Take(25)) report.Figure($"{view}.kept_by[{k}]", n, "renderers");
    }

    private static void Add(Dictionary<string, int> d, string k) => d[k] = d.GetValueOrDefault(k) + 1;

    /// <summary>The first three names from the scene's root down.</summary>
    private static string Place(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null; p = p.Parent) names.Add(p.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names.Take(3));
    }

    private static string Blocker(MeshRenderer r)
    {
        var m = r.SharedMaterial ?? MeshRenderer.DefaultMaterial;
        if (m.Transparent || m.Additive) return "transparent";
        for (var t = r.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.components)
                if (c is not (Transform or MeshRenderer or Collider)) return c.GetType().Name + (ReferenceEquals(t, r.Transform) ? "" : " (parent)");
        return "none (outside a merged root)";
    }
}
