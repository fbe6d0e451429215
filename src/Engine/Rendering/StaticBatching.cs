using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Merges a level's unmoving meshes into a few large ones at build time: one per material, layer
/// and floor cell, so a room of many small props costs a handful of draws and each merged piece is
/// still culled on its own (and, given the level's rooms, dropped when the rooms it is seen from
/// are out of sight). The originals keep their colliders; only their renderers are switched off.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Merges the opaque mesh renderers under <paramref name="root"/> that nothing can move: no
    /// component other than renderers and colliders on them or on any object between them and the
    /// root. Given the level's <paramref name="rooms"/>, each merged piece is filed under the rooms
    /// its faces are seen from, so it is drawn only while one of those is in sight (the pieces
    /// themselves stay as they are without rooms: each draw's lights are picked by its bounds, so
    /// other pieces would light differently). Returns the number of merged objects made.
    /// </summary>
    // runs once per level load, long before tiered compilation would optimise it
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Combine(Transform root, float cellSize = 6f, RoomVisibility? rooms = null)
    {
        if (!(cellSize > 0f)) cellSize = 6f;
        if (rooms is { RoomCount: 0 }) rooms = null;
        var groups = new Dictionary<(Material, int, int, int), Builder>();
        var order = new List<(Material, int, int, int)>();
        var sources = new List<MeshRenderer>();
        var rootInverse = root.WorldToLocal;
        var rootToWorld = root.LocalToWorld;
        Span<Vertex> tri = stackalloc Vertex[3];
        Span<Vertex> poly = stackalloc Vertex[16];
        Span<Vertex> tmp = stackalloc Vertex[16];
        Span<int> corner = stackalloc int[3];
        Span<Vector3> part = stackalloc Vector3[16];
        Builder Group(Material material, int layer, int cx, int cz)
        {
            var key = (material, layer, cx, cz);
            if (!groups.TryGetValue(key, out var b)) { groups[key] = b = new Builder(); order.Add(key); }
            return b;
        }
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(r, root)) continue;
            sources.Add(r);
            var material = r.SharedMaterial ?? MeshRenderer.DefaultMaterial;
            // a plain colour needs no material of its own: it goes into the vertex colours of one shared chunk
            var tint = Color4.White;
            if (IsPlainColour(material)) { tint = material.Color; material = PlainColour; }
            int layer = r.SceneObject.Layer;
            bool twoSided = material.DoubleSided;
            var src = r.Mesh!;
            var m = r.Transform.LocalToWorld * rootInverse;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            bool flip = m.GetDeterminant() < 0f;
            var sv = src.Vertices; var sn = src.Normals; var suv = src.UV; var sc = src.Colors;
            var st = src.Triangles;
            var (home, radius) = r.WorldSphere();
            // most props sit inside one cell and one room: their triangles go in whole, without a test each
            var (hx0, hx1) = Cells(home.X - radius, home.X + radius, cellSize, home.X);
            var (hz0, hz1) = Cells(home.Z - radius, home.Z + radius, cellSize, home.Z);
            ulong wholeRooms = 0;
            bool held = false;
            if (rooms is not null) wholeRooms = rooms.RoomsHolding(Bounds.FromMinMax(home - new Vector3(radius), home + new Vector3(radius)), out held);
            if (hx0 == hx1 && hz0 == hz1)
            {
                var whole = Group(material, layer, hx0, hz0);
                whole.AddMesh(sv, sn, suv, sc, st, m, nm, flip, tint);
                if (rooms is null) continue;
                if (held) { whole.SeenFrom(wholeRooms); continue; }
                // across a room's edge: each face tells its rooms
                var toWorld = r.Transform.LocalToWorld;
                var normalToWorld = Matrix4x4.Transpose(Invert(toWorld));
                for (int t = 0; t + 2 < st.Length; t += 3)
                {
                    int a = st[t], b = st[t + 1], c = st[t + 2];
                    var na = a < sn.Length ? sn[a] : Vector3.UnitY; var nb = b < sn.Length ? sn[b] : Vector3.UnitY; var nc = c < sn.Length ? sn[c] : Vector3.UnitY;
                    part[0] = Vector3.Transform(sv[a], toWorld); part[1] = Vector3.Transform(sv[b], toWorld); part[2] = Vector3.Transform(sv[c], toWorld);
                    whole.SeenFrom(FaceRooms(rooms, part[..3], Vector3.TransformNormal(na + nb + nc, normalToWorld), twoSided));
                }
                continue;
            }
            // a face kept whole shares its corners with the object's other faces in the same piece
            Dictionary<Builder, int[]>? shared = null;
            for (int t = 0; t + 2 < st.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int i = corner[k] = st[t + (flip && k > 0 ? 3 - k : k)];
                    var nn = i < sn.Length ? Vector3.TransformNormal(sn[i], nm) : Vector3.UnitY;
                    tri[k] = new Vertex(Vector3.Transform(sv[i], m), nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY,
                        i < suv.Length ? suv[i] : Vector2.Zero, (sc.Length == sv.Length ? sc[i] : Color4.White) * tint);
                }
                // cells are laid out in world space, so a level's chunks line up whatever its root
                Vector3 w0 = Vector3.Transform(tri[0].P, rootToWorld), w1 = Vector3.Transform(tri[1].P, rootToWorld), w2 = Vector3.Transform(tri[2].P, rootToWorld);
                var faceNormal = Vector3.TransformNormal(tri[0].N + tri[1].N + tri[2].N, rootToWorld);
                var (x0, x1) = Cells(MathF.Min(w0.X, MathF.Min(w1.X, w2.X)), MathF.Max(w0.X, MathF.Max(w1.X, w2.X)), cellSize, home.X);
                var (z0, z1) = Cells(MathF.Min(w0.Z, MathF.Min(w1.Z, w2.Z)), MathF.Max(w0.Z, MathF.Max(w1.Z, w2.Z)), cellSize, home.Z);
                for (int cx = x0; cx <= x1; cx++)
                for (int cz = z0; cz <= z1; cz++)
                {
                    var b = Group(material, layer, cx, cz);
                    if (x0 == x1 && z0 == z1 && !RenderTuning.SharedCorners) { b.Add(tri); if (rooms is not null) { part[0] = w0; part[1] = w1; part[2] = w2; b.SeenFrom(FaceRooms(rooms, part[..3], faceNormal, twoSided)); } continue; }
                    if (x0 == x1 && z0 == z1)
                    {
                        if (rooms is not null) { part[0] = w0; part[1] = w1; part[2] = w2; b.SeenFrom(FaceRooms(rooms, part[..3], faceNormal, twoSided)); }
                        shared ??= new Dictionary<Builder, int[]>();
                        if (!shared.TryGetValue(b, out var map)) { shared[b] = map = new int[sv.Length]; Array.Fill(map, -1); }
                        b.AddShared(tri, corner, map);
                        continue;
                    }
                    // a big face (a floor, a long wall) is cut at the cell lines so each chunk stays small
                    int n = 3;
                    for (int k = 0; k < 3; k++) poly[k] = tri[k];
                    n = Clip(poly, n, tmp, cx * cellSize, cz * cellSize, (cx + 1) * cellSize, (cz + 1) * cellSize, rootToWorld);
                    if (n < 3) continue;
                    b.AddFan(poly[..n]);
                    if (rooms is null) continue;
                    // the part of the face in this cell tells its own rooms
                    for (int k = 0; k < n; k++) part[k] = Vector3.Transform(poly[k].P, rootToWorld);
                    b.SeenFrom(FaceRooms(rooms, part[..n], faceNormal, twoSided));
                }
            }
        }
        int made = 0;
        foreach (var key in order)
        {
            var b = groups[key];
            if (b.Triangles.Count == 0) continue;
            var mesh = b.Build($"{key.Item1.Name} {key.Item3},{key.Item4}");
            using (Runtime.BeginBuild())
            {
                var go = new SceneObject("Static " + mesh.Name, root) { Layer = key.Item2 };
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.SharedMaterial = key.Item1;
                if (rooms is not null)
                {
                    // a piece with faces outside every room keeps the rooms its bounds touch, as any renderer is judged
                    ulong seen = b.Rooms;
                    if (b.Open) { var (c, rad) = mr.WorldSphere(); seen |= rooms.RoomsHolding(Bounds.FromMinMax(c - new Vector3(rad), c + new Vector3(rad)), out _); }
                    if (seen != 0) { mr.rooms = seen; mr.roomsOf = rooms; }
                }
            }
            made++;
        }
        foreach (var r in sources) r.Enabled = false;
        return made;
    }

    // how far in front of a face the room it is seen from is looked for
    private const float FaceReach = 0.05f;

    /// <summary>
    /// The rooms a face is seen from: those holding the face and the space just in front of it (both
    /// sides for a two-sided one). 0 when some of that lies outside every room: such a face is then
    /// judged by its piece's bounds, as any renderer is.
    /// </summary>
    private static ulong FaceRooms(RoomVisibility rooms, ReadOnlySpan<Vector3> corners, Vector3 normal, bool twoSided)
    {
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) * FaceReach : Vector3.Zero;
        Vector3 min = corners[0], max = corners[0];
        for (int i = 1; i < corners.Length; i++) { min = Vector3.Min(min, corners[i]); max = Vector3.Max(max, corners[i]); }
        var box = Bounds.FromMinMax(Vector3.Min(min, min + n), Vector3.Max(max, max + n));
        if (twoSided) box.Encapsulate(Bounds.FromMinMax(min - n, max - n));
        ulong mask = rooms.RoomsHolding(box, out bool held);
        return held ? mask : 0;
    }

    private static Matrix4x4 Invert(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The white lit material the plain-coloured pieces of a level share once merged.</summary>
    public static readonly Material PlainColour = new(Shader.Lit, "Merged Plain") { Color = Color4.White };

    /// <summary>Lit, untextured, not glowing, opaque and one-sided: its colour is all there is to it.</summary>
    public static bool IsPlainColour(Material m) =>
        m.Shader == Shader.Lit && m.MainTexture is null && !m.IsKeywordEnabled(Material.EmissionKeyword) && !m.Transparent && !m.Additive &&
        !m.DoubleSided && m.Color.A >= 1f;

    private static int Cell(float v, float size) => (int)MathF.Floor(v / size);

    /// <summary>The cells a span covers; a face lying on a cell line goes with the rest of its object.</summary>
    private static (int, int) Cells(float min, float max, float size, float home)
    {
        const float eps = 1e-3f;
        int a = Cell(min + eps, size), b = Cell(max - eps, size);
        if (b < a) a = b = Math.Clamp(Cell(home, size), Cell(min - eps, size), Cell(max + eps, size));
        return (a, b);
    }

    private readonly record struct Vertex(Vector3 P, Vector3 N, Vector2 UV, Color4 C)
    {
        public static Vertex Lerp(in Vertex a, in Vertex b, float t) =>
            new(Vector3.Lerp(a.P, b.P, t), Vector3.Normalize(Vector3.Lerp(a.N, b.N, t)), Vector2.Lerp(a.UV, b.UV, t), Color4.Lerp(a.C, b.C, t));
    }

    /// <summary>Clips a convex polygon (root space) to a world-space column over the cell; returns the new vertex count.</summary>
    private static int Clip(Span<Vertex> poly, int n, Span<Vertex> tmp, float minX, float minZ, float maxX, float maxZ, in Matrix4x4 rootToWorld)
    {
        n = ClipPlane(poly, n, tmp, rootToWorld, 0, minX, +1); if (n < 3) return n;
        n = ClipPlane(poly, n, tmp, rootToWorld, 0, maxX, -1); if (n < 3) return n;
        n = ClipPlane(poly, n, tmp, rootToWorld, 2, minZ, +1); if (n < 3) return n;
        return ClipPlane(poly, n, tmp, rootToWorld, 2, maxZ, -1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ClipPlane(Span<Vertex> poly, int n, Span<Vertex> tmp, in Matrix4x4 rootToWorld, int axis, float at, int side)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            ref var a = ref poly[i];
            ref var b = ref poly[(i + 1) % n];
            float da = side * (Axis(Vector3.Transform(a.P, rootToWorld), axis) - at);
            float db = side * (Axis(Vector3.Transform(b.P, rootToWorld), axis) - at);
            if (da >= 0 && m < tmp.Length) tmp[m++] = a;
            if ((da >= 0) != (db >= 0) && m < tmp.Length) tmp[m++] = Vertex.Lerp(a, b, da / (da - db));
        }
        tmp[..m].CopyTo(poly);
        return m;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : v.Z;

    private sealed class Builder
    {
        public readonly List<Vertex> Vertices = new();
        public readonly List<int> Triangles = new();
        /// <summary>The rooms its faces are seen from, and whether some face lies (partly) outside them all.</summary>
        public ulong Rooms;
        public bool Open;

        public void SeenFrom(ulong rooms)
        {
            if (rooms == 0) Open = true;
            Rooms |= rooms;
        }

        public void Add(ReadOnlySpan<Vertex> tri)
        {
            int o = Vertices.Count;
            for (int k = 0; k < 3; k++) Vertices.Add(tri[k]);
            Triangles.Add(o); Triangles.Add(o + 1); Triangles.Add(o + 2);
        }

        /// <summary>A face whose corners are numbered in its object; <paramref name="map"/> finds those already added.</summary>
        public void AddShared(ReadOnlySpan<Vertex> tri, ReadOnlySpan<int> corner, int[] map)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = corner[k];
                if ((uint)i >= (uint)map.Length) { Triangles.Add(Vertices.Count); Vertices.Add(tri[k]); continue; }
                if (map[i] < 0) { map[i] = Vertices.Count; Vertices.Add(tri[k]); }
                Triangles.Add(map[i]);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddMesh(Vector3[] sv, Vector3[] sn, Vector2[] suv, Color4[] sc, int[] st, in Matrix4x4 m, in Matrix4x4 nm, bool flip, Color4 tint)
        {
            int o = Vertices.Count;
            bool tinted = sc.Length == sv.Length;
            for (int i = 0; i < sv.Length; i++)
            {
                var nn = i < sn.Length ? Vector3.TransformNormal(sn[i], nm) : Vector3.UnitY;
                Vertices.Add(new Vertex(Vector3.Transform(sv[i], m), nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY,
                    i < suv.Length ? suv[i] : Vector2.Zero, (tinted ? sc[i] : Color4.White) * tint));
            }
            for (int t = 0; t + 2 < st.Length; t += 3)
            {
                Triangles.Add(st[t] + o);
                Triangles.Add((flip ? st[t + 2] : st[t + 1]) + o);
                Triangles.Add((flip ? st[t + 1] : st[t + 2]) + o);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddFan(ReadOnlySpan<Vertex> poly)
        {
            int o = Vertices.Count;
            for (int k = 0; k < poly.Length; k++) Vertices.Add(poly[k]);
            for (int k = 1; k + 1 < poly.Length; k++) { Triangles.Add(o); Triangles.Add(o + k); Triangles.Add(o + k + 1); }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Mesh Build(string name)
        {
            int n = Vertices.Count;
            var v = new Vector3[n]; var nn = new Vector3[n]; var uv = new Vector2[n]; var c = new Color4[n];
            bool tinted = false;
            for (int i = 0; i < n; i++)
            {
                var x = Vertices[i];
                v[i] = x.P; nn[i] = x.N; uv[i] = x.UV; c[i] = x.C;
                tinted |= x.C != Color4.White;
            }
            var mesh = new Mesh { Name = name };
            mesh.Vertices = v;
            mesh.Triangles = Triangles.ToArray();
            mesh.Normals = nn;
            mesh.UV = uv;
            if (tinted) mesh.Colors = c;
            return mesh;
        }
    }

    private static bool Mergeable(MeshRenderer r, Transform root)
    {
        if (!r.Enabled || !r.Visible || r.Mesh is not { VertexCount: > 0 } || !r.SceneObject.ActiveInHierarchy) return false;
        var m = r.SharedMaterial ?? MeshRenderer.DefaultMaterial;
        if (m.Transparent || m.Additive || m.Shader.Mode == 2) return false;
        for (var t = r.Transform; t is not null && !ReferenceEquals(t, root); t = t.Parent)
        {
            var cs = t.SceneObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is not (Transform or MeshRenderer or Collider)) return false;
        }
        return true;
    }
}
