/*
 * Stores a triangle mesh and turns it into Jitter shapes: either one convex hull or one shape per
 * usable triangle. SetMesh and Convex only store their values and call Changed; the geometry is
 * worked out in BuildShapes, which places the vertices, chooses between hull and triangles, and
 * notes in UsesTriangles how the last build ended. When building the hull or the triangle mesh
 * throws, a warning is logged and no shape is added.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider made of triangles. Static (and kinematic) meshes collide as the exact triangle
/// surface; on a dynamic body, or with <see cref="Convex"/> set, the mesh acts as its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private bool _convex;

    public bool Convex
    {
        get => _convex;
        set { _convex = value; Changed(); }
    }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Sets the mesh: vertices in local space and three indices per triangle. Out-of-range or degenerate triangles are dropped.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        // The arrays are kept by reference, so later edits to them reach the shapes only at the
        // next build.
        _vertices = vertices ?? Array.Empty<Vector3>();
        _indices = indices ?? Array.Empty<int>();
        Changed();
    }

    internal bool UsesTriangles { get; private set; }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        UsesTriangles = false;
        if (_vertices.Length == 0) return;
        var placed = new JVector[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
        {
            var v = _vertices[i];
            // A bad vertex is moved to the local origin rather than removed, so that the indices
            // still point at the right entries.
            if (!JConv.IsFinite(v)) v = Vector3.Zero;
            placed[i] = (offset + Vector3.Transform(v * scale, rotation)).J();
        }
        // The hull takes every placed vertex and ignores the indices.
        bool hull = _convex || (attached is not null && !attached.IsKinematic);
        if (hull)
        {
            try
            {
                into.Add(new OwnedHull(this, placed));
            }
            catch (Exception ex)
            {
                Log.Warning($"[Physics] Mesh collider on '{Name}' has no usable hull: {ex.Message}");
            }
            return;
        }
        var valid = new List<int>(_indices.Length);
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // As uint a negative index becomes huge, so one comparison covers both ends of the
            // range.
            if ((uint)a >= (uint)placed.Length || (uint)b >= (uint)placed.Length || (uint)c >= (uint)placed.Length) continue;
            var n = JVector.Cross(placed[b] - placed[a], placed[c] - placed[a]);
            // The cross product is twice the triangle's area, so this drops scaled triangles below
            // about 5e-7 square units.
            if (n.LengthSquared() < 1e-12f) continue;
            valid.Add(a); valid.Add(b); valid.Add(c);
        }
        if (valid.Count == 0) return;
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(placed, valid.ToArray(), true);
        }
        catch (Exception ex)
        {
            Log.Warning($"[Physics] Mesh collider on '{Name}' could not be built: {ex.Message}");
            return;
        }
        int count = valid.Count / 3;
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(this, mesh, i));
        UsesTriangles = true;
    }
}
