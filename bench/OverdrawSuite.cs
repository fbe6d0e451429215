/*
 * Measures how many pixels each draw of the office scene writes and how many lights those pixels
 * pay for, in two views. Run warms the scene up, then View installs this object as the scene
 * pass's probe for a few frames. Before opens a GPU query and queues it in _pending, and After
 * closes it and fills in the light count. Once a frame is done, View reads the queued results into
 * _sum, hands the query ids back to _pool, and at the end reports per-frame averages by camera and
 * by draw.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// What the screen's cameras shade, draw by draw, at the player's start and in the night view: the
/// pixels each draw wrote past the depth test (an occlusion query round each), how many times the
/// picture's pixels were shaded (overdraw), and the lights each draw's shading pays for.
/// OVERDRAW_TOP=N lists the N draws with the most pixel-lights.
/// </summary>
public sealed partial class OverdrawSuite : ISuite, IScenePassProbe
{
    public string Name => "overdraw";
    public bool NeedsScreen => true;

    private const int SamplesPassed = 0x8914, QueryResult = 0x8866;
    [LibraryImport("libGL.so.1", EntryPoint = "glGenQueries")] private static unsafe partial void GenQueries(int n, uint* ids);
    [LibraryImport("libGL.so.1", EntryPoint = "glBeginQuery")] private static partial void BeginQuery(int target, uint id);
    [LibraryImport("libGL.so.1", EntryPoint = "glEndQuery")] private static partial void EndQuery(int target);
    [LibraryImport("libGL.so.1", EntryPoint = "glGetQueryObjectuiv")] private static partial void GetQuery(uint id, int name, out uint value);

    /// <summary>
    /// An id sits either here, free, or in _pending, awaiting its result, so no query is restarted
    /// before it has been read.
    /// </summary>
    private readonly List<uint> _pool = new();
    private readonly List<(string camera, string name, int lights, uint query)> _pending = new();
    /// <summary>
    /// Keyed by object name alone, so the last draw under a name, from whichever camera, supplies
    /// the text.
    /// </summary>
    private readonly Dictionary<string, string> _lit = new();
    /// <summary>
    /// Objects sharing a name under one camera add up in one entry. The lights field holds pixels
    /// times lights, not a count of lights.
    /// </summary>
    private readonly Dictionary<(string camera, string name), (double pixels, double lights, int draws)> _sum = new();

    public void Run(Report report)
    {
        report.NoteLoad("at start");
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var frame = OfficeAtWork.ShiftFrame(host);
        for (int i = 0; i < 240; i++) frame();
        View("reception", frame, report);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) frame();
        View("night", frame, report);
        report.NoteLoad("at end");
    }

    private void View(string view, Action frame, Report report)
    {
        const int frames = 10;
        _sum.Clear();
        ScenePass.Probe = this;
        for (int f = 0; f < frames; f++)
        {
            frame();
            foreach (var (camera, name, lights, q) in _pending)
            {
                // Asking for the result waits until the GPU has it, so frames run under the probe
                // say nothing about speed.
                GetQuery(q, QueryResult, out uint px);
                var k = (camera, name);
                var s = _sum.GetValueOrDefault(k);
                // Weights lights by pixels: 1000 px at 3 lights and then 500 px at 1 light give
                // 1500 px and 3500 pixel-lights, about 2.3 lights a pixel.
                _sum[k] = (s.pixels + px, s.lights + (double)px * lights, s.draws + 1);
                _pool.Add(q);
            }
            _pending.Clear();
        }
        ScenePass.Probe = null;
        if (Environment.GetEnvironmentVariable("OVERDRAW_LIGHTS") is { Length: > 0 })
        {
            var eye = Camera.Main!.Transform.Position;
            foreach (var l in Light.AllLights)
            {
                if (l.Intensity <= 0f) continue;
                var p = l.Transform.Position;
                report.Note($"{view} light {l.SceneObject.Name}: {l.Type} at {p.X:0.0},{p.Y:0.0},{p.Z:0.0} ({Vector3.Distance(p, eye):0.0} m away) range {l.Range:0.0} intensity {l.Intensity:0.00} spot {l.SpotAngle:0} box {(l.Confinement is { } b ? $"{b.Min}-{b.Max}" : "none")}");
            }
        }
        float scale = GraphicsSettings.RenderScale;
        // The size must match the window opened in Run. At scale 0.5 the picture is 640 x 360 =
        // 230400 px, so 460800 shaded pixels read as 2x overdraw.
        double picture = Math.Round(1280 * scale) * Math.Round(720 * scale);
        foreach (var camera in _sum.Keys.Select(k => k.camera).Distinct())
        {
            var rows = _sum.Where(kv => kv.Key.camera == camera).ToList();
            double px = rows.Sum(r => r.Value.pixels) / frames, pl = rows.Sum(r => r.Value.lights) / frames;
            string c = camera.Replace(' ', '_');
            report.Figure($"{view}.{c}.draws", rows.Sum(r => r.Value.draws) / (double)frames, "draws");
            report.Figure($"{view}.{c}.shaded_px", px, "px");
            report.Figure($"{view}.{c}.overdraw", px / picture, "x");
            report.Figure($"{view}.{c}.lights_per_shaded_px", px > 0 ? pl / px : 0, "lights");
            report.Figure($"{view}.{c}.pixel_lights", pl, "px·lights");
            int top = int.TryParse(Environment.GetEnvironmentVariable("OVERDRAW_TOP"), out int t) ? t : 12;
            foreach (var (key, v) in rows.OrderByDescending(r => r.Value.lights).Take(top))
            {
                // A draw that was wholly hidden has 0 pixels; dividing by at least 1 makes it
                // print 0 lights.
                report.Note($"{view} {camera}: {key.name}: {v.pixels / frames:0} px, {v.lights / Math.Max(v.pixels, 1):0.#} lights, {v.draws / frames} draws");
                if (Environment.GetEnvironmentVariable("OVERDRAW_LIGHTS") is { Length: > 0 } && _lit.TryGetValue(key.name, out var lit)) report.Note("    " + lit);
            }
        }
    }

    public unsafe void Before(Camera camera, Renderer renderer)
    {
        uint q;
        if (_pool.Count > 0) { q = _pool[^1]; _pool.RemoveAt(_pool.Count - 1); }
        else GenQueries(1, &q);
        // OpenGL allows one active query per target, so each Before needs its After before the
        // next draw begins.
        BeginQuery(SamplesPassed, q);
        _pending.Add((camera.SceneObject.Name, renderer.SceneObject.Name, 0, q));
    }

    public void After(Camera camera, Renderer renderer, int lights)
    {
        EndQuery(SamplesPassed);
        var p = _pending[^1];
        // Relies on the last entry being the one Before just added. Tuples in a list are values,
        // so the entry is replaced whole.
        _pending[^1] = (p.camera, p.name, lights, p.query);
        var bounds = renderer.Bounds(out var c, out float r);
        _lit[renderer.SceneObject.Name] = $"sphere {c.X:0.0},{c.Y:0.0},{c.Z:0.0} r {r:0.0}: " + string.Join("; ", ScenePass.ProbedLights.Select(l =>
            $"{l.SceneObject.Name} {l.Type} at {l.Transform.Position.X:0.0},{l.Transform.Position.Y:0.0},{l.Transform.Position.Z:0.0} r {l.Range:0.0}{(l.Confinement is { } b ? $" box {b.Min}-{b.Max}" : "")}"));
    }
}
