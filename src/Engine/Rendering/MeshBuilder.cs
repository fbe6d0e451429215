/*
 * Turns a primitive type into a mesh by appending geometry to four lists and copying them out at
 * the end. Build makes a fresh builder, runs one or more shape methods on it and finishes with
 * ToMesh. Shape methods store vertices through Add, which keeps positions, normals and uvs in
 * step, and then add indices. Face writes its indices in a fixed winding, while the other shapes
 * leave the winding to Tri. Several shapes can share one builder because indices are offset by the
 * vertex count at the shape's start.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Generates the primitive meshes. Every triangle's cross product (b−a)×(c−a) points outwards.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public static Mesh Build(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube:
                b.Box(Vector3.Zero, new Vector3(0.5f));
                break;
            case PrimitiveType.Plane:
                b.Grid(10f, 10f, 10);
                break;
            case PrimitiveType.Quad:
                b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
                break;
            case PrimitiveType.Sphere:
                // The angle climbs from the bottom pole (0, -0.5) at 0, through (0.5, 0) at π/2,
                // to the top pole (0, 0.5) at π.
                b.Lathe(16, 12, a => (0.5f * MathF.Sin(a), -0.5f * MathF.Cos(a)), MathF.PI);
                break;
            case PrimitiveType.Cylinder:
                b.Tube(0.5f, 1f, 16);
                b.Disc(1f, 0.5f, 16, true);
                b.Disc(-1f, 0.5f, 16, false);
                break;
            case PrimitiveType.Capsule:
                b.Capsule(0.5f, 2f, 16, 6);
                break;
        }
        return b.ToMesh(type.ToString());
    }

    public Mesh ToMesh(string name) => Mesh.FromArrays(_v.ToArray(), _t.ToArray(), _n.ToArray(), _uv.ToArray(), name);

    /// <summary>A rectangle facing <paramref name="normal"/>, with <paramref name="up"/> its vertical axis.</summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfU, float halfV)
    {
        var u = Vector3.Cross(normal, up); // the viewer's right when facing the front
        int i = _v.Count;
        Add(center - u * halfU - up * halfV, normal, new Vector2(0, 1));
        Add(center - u * halfU + up * halfV, normal, new Vector2(0, 0));
        Add(center + u * halfU + up * halfV, normal, new Vector2(1, 0));
        Add(center + u * halfU - up * halfV, normal, new Vector2(1, 1));
        // Bypasses Tri: the first edge runs along up and the second towards up + u, so their cross
        // product already follows normal, provided normal and up are perpendicular.
        _t.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    public void Box(Vector3 c, Vector3 h)
    {
        Face(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        Face(c - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        // On the X sides the cross product of normal and up lies along Z, so the half-width is
        // h.Z, not h.X.
        Face(c + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        Face(c - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        Face(c + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        Face(c - new Vector3(0, h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z);
    }

    private void Grid(float sx, float sz, int cells)
    {
        int start = _v.Count;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = x / (float)cells, fz = z / (float)cells;
                Add(new Vector3((fx - 0.5f) * sx, 0, (fz - 0.5f) * sz), Vector3.UnitY, new Vector2(fx, 1 - fz));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices, so c is directly one row on from a. With 10
                // cells and start 0, the cell x = 0, z = 1 has a = 11, b = 12, c = 22, d = 23.
                int a = start + z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                Tri(a, c, d); Tri(a, d, b);
            }
    }

    /// <summary>Surface of revolution around Y from a profile (radius, height) over angle 0..range.</summary>
    private void Lathe(int seg, int rings, Func<float, (float r, float y)> profile, float range)
    {
        int start = _v.Count;
        for (int j = 0; j <= rings; j++)
        {
            var (r, y) = profile(range * j / rings);
            // Runs to seg inclusive: the last vertex repeats the first one's position but has u =
            // 1 instead of 0, so the texture closes at the seam without running backwards.
            for (int i = 0; i <= seg; i++)
            {
                float a = MathF.Tau * i / seg;
                var p = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
                // The direction from the origin is used as the normal, which is exact only for a
                // sphere centred there. UnitY stands in near the origin, where normalising would
                // divide by zero.
                Add(p, p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.UnitY, new Vector2(i / (float)seg, 1f - j / (float)rings));
            }
        }
        Strip(start, seg, rings);
    }

    /// <summary>
    /// Here h is half the height, so the wall spans -h to h. It shares no vertices with the discs
    /// that close it, which keeps the rim's shading hard.
    /// </summary>
    private void Tube(float r, float h, int seg)
    {
        int start = _v.Count;
        for (int j = 0; j <= 1; j++)
            for (int i = 0; i <= seg; i++)
            {
                float a = MathF.Tau * i / seg;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Add(n * r + new Vector3(0, j == 0 ? -h : h, 0), n, new Vector2(i / (float)seg, 1 - j));
            }
        Strip(start, seg, 1);
    }

    private void Capsule(float r, float height, int seg, int capRings)
    {
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5, so the ends
        // reach y = ±1. Each cap has its own equator ring, and the strip between those two rings
        // forms the wall.
        float half = height / 2 - r;
        int start = _v.Count;
        int rows = 0;
        for (int j = 0; j <= capRings; j++, rows++) Ring(-half, r, -MathF.PI / 2 + MathF.PI / 2 * j / capRings, seg, rows);
        for (int j = 0; j <= capRings; j++, rows++) Ring(half, r, MathF.PI / 2 * j / capRings, seg, rows);
        Strip(start, seg, rows - 1);
    }

    private void Ring(float cy, float r, float lat, int seg, int row)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = MathF.Tau * i / seg;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(a), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(a));
            // With 6 cap rings there are 14 rows, numbered 0 to 13, so v falls from 1 to 1/14.
            Add(n * r + new Vector3(0, cy, 0), n, new Vector2(i / (float)seg, 1f - row / 14f));
        }
    }

    private void Disc(float y, float r, int seg, bool up)
    {
        int c = _v.Count;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= seg; i++)
        {
            float a = MathF.Tau * i / seg;
            Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        // In this order the triangles face down, so Tri swaps them for an upward disc and keeps
        // them for a downward one.
        for (int i = 0; i < seg; i++) Tri(c, c + 1 + i, c + 2 + i);
    }

    private void Strip(int start, int seg, int rows)
    {
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < seg; i++)
            {
                int a = start + j * (seg + 1) + i, b = a + 1, c = a + seg + 1, d = c + 1;
                Tri(a, c, d); Tri(a, d, b);
            }
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv) { _v.Add(p); _n.Add(n); _uv.Add(uv); }

    /// <summary>Adds a triangle, turned so that it faces along its vertices' normals.</summary>
    private void Tri(int a, int b, int c)
    {
        var f = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(f, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        // Drops triangles without area, such as those at the poles, where a whole ring falls on
        // one point. The swap above only changes the sign of f, so its length still holds.
        if (f.LengthSquared() < 1e-14f) return;
        _t.Add(a); _t.Add(b); _t.Add(c);
    }
}
