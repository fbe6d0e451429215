using System.Numerics;

namespace Engine.Physics;

/// <summary>The volume a closed triangle mesh encloses.</summary>
public static class MeshVolume
{
    /// <summary>
    /// Volume of the closed mesh given by vertices and three indices per triangle, each vertex scaled
    /// first. The winding may be either way; out-of-range triangles are skipped. An open mesh gives
    /// a number, but not a meaningful one.
    /// </summary>
    public static float Of(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Vector3 scale)
    {
        // sum of signed tetrahedra against the origin
        double sum = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var p = vertices[a] * scale;
            var q = vertices[b] * scale;
            var r = vertices[c] * scale;
            sum += Vector3.Dot(p, Vector3.Cross(q, r));
        }
        double v = Math.Abs(sum) / 6.0;
        return double.IsFinite(v) ? (float)v : 0f;
    }

    public static float Of(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices) => Of(vertices, indices, Vector3.One);
}
