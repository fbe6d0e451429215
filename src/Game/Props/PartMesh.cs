using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>One mesh made of primitives placed by their own matrices, each part's tint in the vertex colours.</summary>
internal static class PartMesh
{
    /// <summary>The parts in one mesh; it carries vertex colours only when some part is tinted (white draws the same without).</summary>
    public static Mesh Combine(List<(PrimitiveType shape, Matrix4x4 local, Color4 tint)> parts, string name)
    {
        int vc = 0, tc = 0;
        foreach (var p in parts) { var src = Mesh.Primitive(p.shape); vc += src.VertexCount; tc += src.Triangles.Length; }
        var v = new Vector3[vc]; var n = new Vector3[vc]; var uv = new Vector2[vc]; var c = new Color4[vc]; var t = new int[tc];
        int vo = 0, to = 0;
        bool tinted = false;
        foreach (var (shape, local, tint) in parts)
        {
            var src = Mesh.Primitive(shape);
            Matrix4x4.Invert(local, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var sv = src.Vertices; var sn = src.Normals; var suv = src.UV;
            for (int i = 0; i < sv.Length; i++)
            {
                v[vo + i] = Vector3.Transform(sv[i], local);
                var nn = i < sn.Length ? Vector3.TransformNormal(sn[i], nm) : Vector3.UnitY;
                n[vo + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = i < suv.Length ? suv[i] : Vector2.Zero;
                c[vo + i] = tint;
            }
            tinted |= tint != Color4.White;
            var st = src.Triangles;
            for (int i = 0; i < st.Length; i++) t[to + i] = st[i] + vo;
            vo += sv.Length;
            to += st.Length;
        }
        var mesh = new Mesh { Name = name };
        mesh.Vertices = v;
        mesh.Triangles = t;
        mesh.Normals = n;
        mesh.UV = uv;
        if (tinted) mesh.Colors = c;
        return mesh;
    }
}
