using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Shape facts the physics world does not keep: the box a collider fills in its object's own frame,
/// and the volume it encloses. Both include the transform's scale.
/// </summary>
public static class ColliderGeometry
{
    /// <summary>
    /// Bounds of the collider in its object's local space (as if the object were not rotated), or
    /// false when the collider has no shape. A collider on a child is measured through its world box.
    /// </summary>
    public static bool TryGetLocalBounds(Collider collider, out Bounds local)
    {
        local = default;
        if (!EngineObject.Alive(collider)) return false;
        var scale = Vector3.Abs(collider.Transform.LossyScale);
        switch (collider)
        {
            case BoxCollider b:
                local = new Bounds(b.Center, b.Size);
                return true;
            case SphereCollider s:
            {
                float r = s.Radius * MaxAxis(scale);
                local = new Bounds(s.Center, Div(new Vector3(2f * r), scale));
                return true;
            }
            case CapsuleCollider c:
            {
                float axisScale = c.Direction == 0 ? scale.X : c.Direction == 2 ? scale.Z : scale.Y;
                float radScale = c.Direction == 0 ? MathF.Max(scale.Y, scale.Z) : c.Direction == 2 ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
                float r = c.Radius * radScale, h = MathF.Max(c.Height * axisScale, 2f * r);
                var world = new Vector3(2f * r);
                if (c.Direction == 0) world.X = h; else if (c.Direction == 2) world.Z = h; else world.Y = h;
                local = new Bounds(c.Center, Div(world, scale));
                return true;
            }
            case MeshCollider m:
            {
                var v = m.Vertices;
                if (v.Length == 0) return false;
                Vector3 min = v[0], max = v[0];
                for (int i = 1; i < v.Length; i++)
                {
                    min = Vector3.Min(min, v[i]);
                    max = Vector3.Max(max, v[i]);
                }
                local = Bounds.FromMinMax(min, max);
                return true;
            }
            default:
            {
                var w = collider.Bounds;
                var tr = collider.Transform;
                local = Bounds.FromMinMax(tr.InverseTransformPoint(w.Min), tr.InverseTransformPoint(w.Max));
                local = Bounds.FromMinMax(Vector3.Min(local.Min, local.Max), Vector3.Max(local.Min, local.Max));
                return true;
            }
        }
    }

    /// <summary>Volume enclosed by the collider in world units (0 for a collider without a shape).</summary>
    public static float Volume(Collider collider)
    {
        if (!EngineObject.Alive(collider)) return 0f;
        var scale = Vector3.Abs(collider.Transform.LossyScale);
        switch (collider)
        {
            case BoxCollider b:
            {
                var s = b.Size * scale;
                return s.X * s.Y * s.Z;
            }
            case SphereCollider s:
            {
                float r = s.Radius * MaxAxis(scale);
                return 4f / 3f * MathF.PI * r * r * r;
            }
            case CapsuleCollider c:
            {
                float axisScale = c.Direction == 0 ? scale.X : c.Direction == 2 ? scale.Z : scale.Y;
                float radScale = c.Direction == 0 ? MathF.Max(scale.Y, scale.Z) : c.Direction == 2 ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
                float r = c.Radius * radScale, len = MathF.Max(0f, c.Height * axisScale - 2f * r);
                return MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
            }
            case MeshCollider m:
                return MeshVolume.Of(m.Vertices, m.Indices, scale);
            default:
            {
                var s = collider.Bounds.Size;
                return s.X * s.Y * s.Z;
            }
        }
    }

    private static float MaxAxis(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static Vector3 Div(Vector3 world, Vector3 scale) => new(
        scale.X > 1e-6f ? world.X / scale.X : 0f,
        scale.Y > 1e-6f ? world.Y / scale.Y : 0f,
        scale.Z > 1e-6f ? world.Z / scale.Z : 0f);
}
