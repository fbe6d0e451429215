using System.Numerics;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Merges a level's unmoving meshes into a few large ones at build time: one per material, layer
/// and floor cell, so a room of many small props costs a handful of draws and each merged piece is
/// still culled on its own. The originals keep their colliders; only their renderers are switched off.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Merges the opaque mesh renderers under <paramref name="root"/> that nothing can move: no
    /// component other than renderers and colliders on them or on any object between them and the
    /// root. Returns the number of merged objects made.
    /// </summary>
    public static int Combine(Transform root, float cellSize = 6f)
    {
        if (!(cellSize > 0f)) cellSize = 6f;
        var groups = new Dictionary<(Material, int, int, int), List<MeshRenderer>>();
        var order = new List<(Material, int, int, int)>();
        var rootInverse = root.WorldToLocal;
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(r, root)) continue;
            var (c, _) = r.WorldSphere();
            var key = (r.SharedMaterial ?? MeshRenderer.DefaultMaterial, r.SceneObject.Layer, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(key); }
            list.Add(r);
        }
        int made = 0;
        foreach (var key in order)
        {
            var list = groups[key];
            if (list.Count < 2) continue;
            var mesh = Merge(list, rootInverse, $"{key.Item1.Name} {key.Item3},{key.Item4}");
            using (Runtime.BeginBuild())
            {
                var go = new SceneObject("Static " + mesh.Name, root) { Layer = key.Item2 };
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.SharedMaterial = key.Item1;
            }
            foreach (var r in list) r.Enabled = false;
            made++;
        }
        return made;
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

    private static Mesh Merge(List<MeshRenderer> list, in Matrix4x4 rootInverse, string name)
    {
        int vCount = 0, tCount = 0;
        bool anyColors = false;
        foreach (var r in list) { vCount += r.Mesh!.VertexCount; tCount += r.Mesh.Triangles.Length; anyColors |= r.Mesh.Colors.Length > 0; }
        var v = new Vector3[vCount];
        var n = new Vector3[vCount];
        var uv = new Vector2[vCount];
        var col = anyColors ? new Color4[vCount] : Array.Empty<Color4>();
        var tri = new int[tCount];
        int vo = 0, to = 0;
        foreach (var r in list)
        {
            var src = r.Mesh!;
            var m = r.Transform.LocalToWorld * rootInverse;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            bool flip = m.GetDeterminant() < 0f;
            var sv = src.Vertices; var sn = src.Normals; var suv = src.UV; var sc = src.Colors;
            for (int i = 0; i < sv.Length; i++)
            {
                v[vo + i] = Vector3.Transform(sv[i], m);
                var nn = i < sn.Length ? Vector3.TransformNormal(sn[i], nm) : Vector3.UnitY;
                n[vo + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                if (i < suv.Length) uv[vo + i] = suv[i];
                if (anyColors) col[vo + i] = sc.Length == sv.Length ? sc[i] : Color4.White;
            }
            var st = src.Triangles;
            for (int i = 0; i + 2 < st.Length; i += 3)
            {
                tri[to + i] = st[i] + vo;
                tri[to + i + 1] = (flip ? st[i + 2] : st[i + 1]) + vo;
                tri[to + i + 2] = (flip ? st[i + 1] : st[i + 2]) + vo;
            }
            vo += sv.Length;
            to += st.Length;
        }
        var mesh = new Mesh { Name = name };
        mesh.Vertices = v;
        mesh.Triangles = tri;
        mesh.Normals = n;
        mesh.UV = uv;
        if (anyColors) mesh.Colors = col;
        return mesh;
    }
}
