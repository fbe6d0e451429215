using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view-projection, for sphere and box tests.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _p0 = c4 + c1; _p1 = c4 - c1; _p2 = c4 + c2; _p3 = c4 - c2; _p4 = c4 + c3; _p5 = c4 - c3;
    }

    public bool Contains(Vector3 c, float r) =>
        Inside(_p0, c, r) && Inside(_p1, c, r) && Inside(_p2, c, r) && Inside(_p3, c, r) && Inside(_p4, c, r) && Inside(_p5, c, r);

    /// <summary>Whether a world box (centre and half-size) may be inside: a flat slab's sphere reaches far past it.</summary>
    public bool ContainsBox(Vector3 c, Vector3 half) =>
        InsideBox(_p0, c, half) && InsideBox(_p1, c, half) && InsideBox(_p2, c, half) && InsideBox(_p3, c, half) && InsideBox(_p4, c, half) && InsideBox(_p5, c, half);

    private static bool InsideBox(in Vector4 p, Vector3 c, Vector3 half) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -(MathF.Abs(p.X) * half.X + MathF.Abs(p.Y) * half.Y + MathF.Abs(p.Z) * half.Z);

    private static bool Inside(in Vector4 p, Vector3 c, float r)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        return Vector3.Dot(n, c) + p.W >= -r * n.Length();
    }
}
