/*
 * Shows the navigation mesh as coloured quads and the agents' routes as flat strips, each in a
 * mesh of its own on a child object. Update reads the keys, switches the overhead camera, and
 * rebuilds the floor mesh only when the data object or its Version has changed, while the paths
 * are rebuilt on each visible frame. Both builders fill the same three scratch lists, so each
 * clears them first and hands them to Flush before the other starts. The overhead view also turns
 * off the global fog and has to restore it.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// Draws the scene's navigation mesh (each polygon in its own tint, cut cells in red) and the
/// agents' paths over the floor. A key switches it; developers can have it on from the start.
/// </summary>
public sealed class NavMeshDebugView : Behaviour
{
    public bool visible;
    public Key toggleKey = Key.F7;
    /// <summary>Looks straight down on the whole mesh, cutting away what is above the floors (and the fog).</summary>
    public bool overhead;
    public Key overheadKey = Key.F8;
    /// <summary>How far above the floor the overlay floats, so it does not fight the floor's faces.</summary>
    public float lift = 0.03f;

    private MeshRenderer? _meshView, _pathView;
    private readonly Mesh _mesh = new() { Name = "Navigation Mesh" };
    private readonly Mesh _paths = new() { Name = "Navigation Paths" };
    /// <summary>
    /// Both the version and the data object are remembered, because a newly baked mesh can carry
    /// the same version number as the old one.
    /// </summary>
    private int _builtVersion = -1;
    private NavMeshData? _builtFor;
    private readonly List<Vector3> _v = new();
    private readonly List<Color4> _c = new();
    private readonly List<int> _t = new();
    private Camera? _overheadCam;
    private bool _fogWas, _overheadOn;

    protected internal override void Awake()
    {
        var mat = new Material(Shader.Unlit, "Navigation Debug") { Color = Color4.White, Transparent = true, DoubleSided = true };
        _meshView = View("Navigation Mesh View", _mesh, mat);
        _pathView = View("Navigation Path View", _paths, new Material(Shader.Unlit, "Navigation Paths") { Color = Color4.White, DoubleSided = true });
    }

    private MeshRenderer View(string name, Mesh mesh, Material mat)
    {
        var go = new SceneObject(name, Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        r.Visible = false;
        return r;
    }

    protected internal override void Update()
    {
        if (Keyboard.Current is { } kb)
        {
            if (kb.WasPressedThisFrame(toggleKey)) visible = !visible;
            if (kb.WasPressedThisFrame(overheadKey)) overhead = !overhead;
        }
        if (_meshView is null || _pathView is null) return;
        // Comes before the early return below so that hiding the overlay also removes the camera
        // and restores the fog.
        Overhead(visible && overhead);
        _meshView.Visible = _pathView.Visible = visible;
        if (!visible) return;
        var data = NavMesh.Data;
        if (data is null) return;
        if (!ReferenceEquals(data, _builtFor) || data.Version != _builtVersion)
        {
            BuildMesh(data);
            _builtFor = data;
            _builtVersion = data.Version;
        }
        BuildPaths();
    }

    private void Overhead(bool on)
    {
        if (on == _overheadOn) return;
        _overheadOn = on;
        if (on)
        {
            var d = NavMesh.Data;
            // With no mesh yet the flag is taken back, so the next Update tries again.
            if (d is null) { _overheadOn = false; return; }
            var f = d.grid;
            float w = f.width * f.cellSize, h = f.depth * f.cellSize;
            float top = float.MinValue;
            // The highest floor sets the reference height, so the camera stands above all floors
            // of a mesh with several levels.
            for (int i = 0; i < f.CellCount; i++) top = MathF.Max(top, f.floor[i]);
            var go = new SceneObject("Navigation Overhead Camera", Transform);
            // The width counts divided by 1.6 against the depth. A grid of 32 by 20 units gives 20
            // for both, so above = 20 * 0.62 / tan 40° + 1, about 15.8.
            float fov = 80f, above = MathF.Max(h, w / 1.6f) * 0.62f / MathF.Tan(fov * 0.5f * MathF.PI / 180f) + 1f;
            go.Transform.Position = new Vector3(f.originX + w * 0.5f, top + above, f.originZ + h * 0.5f);
            go.Transform.Rotation = Rot.Euler(90f, 0f, 0f);
            _overheadCam = go.AddComponent<Camera>();
            _overheadCam.FieldOfView = fov;
            _overheadCam.Depth = 1000f;
            // start just under the lowest ceiling an agent fits under
            _overheadCam.NearClipPlane = MathF.Max(0.05f, above - d.settings.agentHeight * 0.9f);
            _overheadCam.FarClipPlane = above + 50f;
            // Read before it is switched off; the off branch and OnDestroy both write this value
            // back.
            _fogWas = RenderSettings.Fog;
            RenderSettings.Fog = false;
        }
        else
        {
            if (_overheadCam is not null) Destroy(_overheadCam.SceneObject);
            _overheadCam = null;
            RenderSettings.Fog = _fogWas;
        }
    }

    protected internal override void OnDestroy()
    {
        // Fog is a global setting that outlives this component, so it must be put back when the
        // view is destroyed while overhead.
        if (_overheadOn) RenderSettings.Fog = _fogWas;
    }

    private static Color4 Tint(int poly)
    {
        // The product wraps around in 32 bits, and its two low bytes scatter neighbouring numbers
        // over the colour range. Polygon 0 gets a = b = 0, thus green 0.45 and blue 0.85; polygon
        // 1 gets bytes 177 and 121, thus about 0.62 and 0.64.
        uint h = (uint)poly * 2654435761u;
        float a = (h & 255) / 255f, b = ((h >> 8) & 255) / 255f;
        return new Color4(0.05f + 0.15f * a, 0.45f + 0.35f * b, 0.55f + 0.3f * (1f - a), 0.45f);
    }

    private void BuildMesh(NavMeshData d)
    {
        _v.Clear(); _c.Clear(); _t.Clear();
        var f = d.grid;
        float cs = f.cellSize;
        var edge = new Color4(0.02f, 0.12f, 0.16f, 0.7f);
        var cut = new Color4(0.9f, 0.12f, 0.08f, 0.5f);
        for (int i = 0; i < f.CellCount; i++)
        {
            int p = d.cellPoly[i];
            float x0 = f.originX + f.X(i) * cs, z0 = f.originZ + f.Z(i) * cs;
            // lift is read while building, so a changed value reaches the floor mesh at its next
            // rebuild, but the paths on the next visible frame.
            float y = f.floor[i] + lift;
            Color4 col;
            if (p < 0) col = cut;
            else
            {
                int x = f.X(i), z = f.Z(i);
                // Outer cells are painted dark to outline the rectangle, so a polygon one or two
                // cells wide has no tinted cells at all.
                bool border = x == d.polyX0[p] || z == d.polyZ0[p] || x == d.polyX1[p] - 1 || z == d.polyZ1[p] - 1;
                col = border ? edge : Tint(p);
            }
            Quad(new Vector3(x0, y, z0), new Vector3(cs, 0, 0), new Vector3(0, 0, cs), col);
        }
        Flush(_mesh);
    }

    private void BuildPaths()
    {
        _v.Clear(); _c.Clear(); _t.Clear();
        var agents = SceneServices.All<NavMeshAgent>();
        var line = new Color4(1f, 0.85f, 0.1f, 1f);
        var target = new Color4(1f, 0.3f, 0.1f, 1f);
        for (int a = 0; a < agents.Count; a++)
        {
            var ag = agents[a];
            if (!ag.hasPath) continue;
            var p = ag.CurrentPath;
            var prev = ag.nextPosition;
            for (int i = 1; i < p.count; i++)
            {
                // The first stretch starts at the agent's present position instead of the path's
                // first corner, so the strip stays attached to a moving agent.
                Segment(i == 1 ? prev : p.buffer[i - 1], p.buffer[i], line);
            }
            var st = ag.steeringTarget + new Vector3(0, lift * 2f, 0);
            Quad(st - new Vector3(0.08f, 0, 0.08f), new Vector3(0.16f, 0, 0), new Vector3(0, 0, 0.16f), target);
        }
        Flush(_paths);
    }

    private void Segment(Vector3 a, Vector3 b, Color4 col)
    {
        var d = b - a;
        d.Y = 0;
        // A purely vertical or empty stretch has no sideways direction, and normalizing a zero
        // vector would give NaN vertices.
        if (d.LengthSquared() < 1e-8f) return;
        var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X)) * 0.04f;
        // Twice the lift keeps the strip above the floor overlay, which floats at one lift.
        var up = new Vector3(0, lift * 2f, 0);
        int n = _v.Count;
        _v.Add(a - side + up); _v.Add(a + side + up); _v.Add(b + side + up); _v.Add(b - side + up);
        for (int k = 0; k < 4; k++) _c.Add(col);
        _t.Add(n); _t.Add(n + 1); _t.Add(n + 2); _t.Add(n); _t.Add(n + 2); _t.Add(n + 3);
    }

    private void Quad(Vector3 corner, Vector3 u, Vector3 w, Color4 col)
    {
        int n = _v.Count;
        _v.Add(corner); _v.Add(corner + w); _v.Add(corner + u + w); _v.Add(corner + u);
        for (int k = 0; k < 4; k++) _c.Add(col);
        _t.Add(n); _t.Add(n + 1); _t.Add(n + 2); _t.Add(n); _t.Add(n + 2); _t.Add(n + 3);
    }

    private void Flush(Mesh m)
    {
        // The old indices go first and the new ones come last, so the mesh never holds triangles
        // that point past a vertex array that has just become shorter.
        m.Triangles = Array.Empty<int>();
        m.Vertices = _v.ToArray();
        m.Colors = _c.ToArray();
        var normals = new Vector3[_v.Count];
        Array.Fill(normals, Vector3.UnitY);
        m.Normals = normals;
        m.Triangles = _t.ToArray();
    }
}
