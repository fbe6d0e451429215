using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with positions, normals, texture coordinates and optional vertex colours, kept on the
/// CPU (physics, tests and headless runs read them) and uploaded to the GPU on first draw.
/// Triangles are wound clockwise seen from their front side.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color4[] _colors = Array.Empty<Color4>();
    private int[] _triangles = Array.Empty<int>();
    internal GpuMesh? gpu;

    public string Name { get; set; } = "Mesh";

    /// <summary>Bumped whenever the data changes; the GPU copy is rebuilt from it.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Touch(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Touch(); }
    }

    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); Touch(); }
    }

    public Color4[] Colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color4>(); Touch(); }
    }

    /// <summary>Three vertex indices per triangle. Indices out of range are dropped when set.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            int n = _vertices.Length;
            bool ok = value.Length % 3 == 0;
            for (int i = 0; ok && i < value.Length; i++) ok = (uint)value[i] < (uint)n;
            if (!ok)
            {
                var kept = new List<int>(value.Length);
                for (int t = 0; t + 2 < value.Length; t += 3)
                    if ((uint)value[t] < (uint)n && (uint)value[t + 1] < (uint)n && (uint)value[t + 2] < (uint)n)
                        kept.AddRange(new[] { value[t], value[t + 1], value[t + 2] });
                Log.Warning($"[Mesh] '{Name}': {(value.Length - kept.Count) / 3} triangle(s) with bad indices dropped.");
                value = kept.ToArray();
            }
            _triangles = value;
            Touch();
        }
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    private void Touch() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Builds a mesh from arrays; missing normals are computed, missing UVs are zero.</summary>
    public static Mesh FromArrays(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, string name = "Mesh")
    {
        var m = new Mesh { Name = name };
        m.Vertices = vertices;
        m.Triangles = triangles;
        m.UV = uv is not null && uv.Length == vertices.Length ? uv : new Vector2[vertices.Length];
        if (normals is not null && normals.Length == vertices.Length) m.Normals = normals;
        else m.RecalculateNormals();
        return m;
    }

    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();

    /// <summary>The shared mesh of a primitive (do not edit it; copy it with <see cref="Clone"/>).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(type, out var m)) Shared[type] = m = MeshBuilder.Build(type);
            return m;
        }
    }

    public Mesh Clone() => new()
    {
        Name = Name,
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _colors = (Color4[])_colors.Clone(),
        _triangles = (int[])_triangles.Clone(),
        BoundsMin = BoundsMin,
        BoundsMax = BoundsMax,
    };

    /// <summary>
    /// Loads a Wavefront OBJ file (positions, texture coordinates, normals, polygon faces). Returns
    /// null with a log message when the file is missing or unreadable. OBJ files are right-handed,
    /// so X is mirrored on load.
    /// </summary>
    public static Mesh? LoadObj(string path)
    {
        try { return ParseObj(File.ReadAllLines(path), Path.GetFileNameWithoutExtension(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Log.Error($"[Mesh] Could not load model '{path}': {ex.Message}");
            return null;
        }
    }

    internal static Mesh ParseObj(IEnumerable<string> lines, string name)
    {
        var pos = new List<Vector3>(); var tex = new List<Vector2>(); var nrm = new List<Vector3>();
        var outV = new List<Vector3>(); var outN = new List<Vector3>(); var outT = new List<Vector2>(); var tris = new List<int>();
        var map = new Dictionary<(int, int, int), int>();
        var ci = CultureInfo.InvariantCulture;
        float F(string s) => float.Parse(s, NumberStyles.Float, ci);
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (p[0])
            {
                case "v" when p.Length >= 4: pos.Add(new Vector3(-F(p[1]), F(p[2]), F(p[3]))); break;
                case "vt" when p.Length >= 3: tex.Add(new Vector2(F(p[1]), 1f - F(p[2]))); break;
                case "vn" when p.Length >= 4: nrm.Add(new Vector3(-F(p[1]), F(p[2]), F(p[3]))); break;
                case "f" when p.Length >= 4:
                    var idx = new int[p.Length - 1];
                    for (int i = 1; i < p.Length; i++)
                    {
                        var c = p[i].Split('/');
                        int Ref(int k, int count) => k < c.Length && c[k].Length > 0 ? Resolve(int.Parse(c[k], ci), count) : -1;
                        var key = (Ref(0, pos.Count), Ref(1, tex.Count), Ref(2, nrm.Count));
                        if (key.Item1 < 0) throw new FormatException($"bad face '{line}'");
                        if (!map.TryGetValue(key, out int v))
                        {
                            v = outV.Count;
                            map[key] = v;
                            outV.Add(pos[key.Item1]);
                            outT.Add(key.Item2 >= 0 ? tex[key.Item2] : Vector2.Zero);
                            outN.Add(key.Item3 >= 0 ? nrm[key.Item3] : Vector3.Zero);
                        }
                        idx[i - 1] = v;
                    }
                    // the mirror flips the file's winding, so the fan is reversed to stay front-facing
                    for (int i = 1; i + 1 < idx.Length; i++) { tris.Add(idx[0]); tris.Add(idx[i + 1]); tris.Add(idx[i]); }
                    break;
            }
        }
        bool haveNormals = nrm.Count > 0;
        return FromArrays(outV.ToArray(), tris.ToArray(), haveNormals ? outN.ToArray() : null, outT.ToArray(), name);
    }

    private static int Resolve(int k, int count)
    {
        int i = k > 0 ? k - 1 : count + k;
        if ((uint)i >= (uint)count) throw new FormatException($"index {k} out of range");
        return i;
    }
}
