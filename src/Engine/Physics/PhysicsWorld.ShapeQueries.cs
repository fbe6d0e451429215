/*
 * Sweeps and overlaps any convex support shape against the world's colliders. Solid shapes are
 * found through Jitter's dynamic tree, while triggers are not put in that tree, so every query
 * walks _triggers in a second pass. The queries share scratch state such as _qMask, _qHits and
 * _proxies, so one must finish before the next begins. BoxQuery and CapsuleQuery turn plain sizes
 * into a support shape with the world bounds that OverlapShape needs.
 */
#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

// casts and overlaps of boxes and capsules: the sphere queries' pattern over any convex shape
public sealed partial class PhysicsWorld
{
    internal bool ShapeCast<T>(ref T support, Quaternion orientation, Vector3 origin, Vector3 direction, float maxDistance,
        int mask, QueryTriggerInteraction q, out RaycastHit hit) where T : ISupportMappable
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, mask, collectAll: false, out var o, out var d, out float max)) return false;
        var rot = orientation.J();
        bool any = false;
        if (world.DynamicTree.SweepCast(ref support, ref rot, ref o, ref d, max, _sweepPre, _sweepPost, out var proxy, out _, out var pb, out var n, out float l))
        {
            any = true;
            hit = new RaycastHit(((IColliderShape)proxy!).Owner, pb.V(), FaceNormal(n, d), l);
            // From here triggers must beat the solid hit: with a solid at 3, a trigger at 2.5
            // replaces it and lowers max again, while one at exactly 3 loses.
            max = l;
        }
        if (HitTriggers(q))
            foreach (var t in _triggers)
                if (Accept(t) && SweepAgainst(ref support, rot, o, d, t, max, out var th) && th.Distance < max)
                {
                    hit = th; max = th.Distance; any = true;
                }
        return any;
    }

    internal RaycastHit[] ShapeCastAll<T>(ref T support, Quaternion orientation, Vector3 origin, Vector3 direction, float maxDistance,
        int mask, QueryTriggerInteraction q) where T : ISupportMappable
    {
        // Emptied before BeginCast, so hits left from an earlier query cannot mix in.
        _qHits.Clear();
        if (!BeginCast(origin, direction, maxDistance, mask, collectAll: true, out var o, out var d, out float max)) return Array.Empty<RaycastHit>();
        var rot = orientation.J();
        // The single nearest result is discarded, and max stays at full length, so a trigger
        // behind a solid is still reported.
        world.DynamicTree.SweepCast(ref support, ref rot, ref o, ref d, max, _sweepPre, _sweepPost, out _, out _, out _, out _, out _);
        _qCollectAll = false;
        if (HitTriggers(q))
            foreach (var t in _triggers)
                if (Accept(t) && SweepAgainst(ref support, rot, o, d, t, max, out var th)) _qHits.Add(th);
        SortHits();
        // The caller gets its own array; clearing the shared list then drops its references to
        // colliders.
        var arr = _qHits.ToArray();
        _qHits.Clear();
        return arr;
    }

    /// <summary>Colliders whose shapes touch the convex shape at <paramref name="center"/>; <paramref name="bounds"/> is its world box.</summary>
    internal int OverlapShape<T>(ref T support, Quaternion orientation, Vector3 center, JBoundingBox bounds, int mask,
        QueryTriggerInteraction q, List<Collider> results, bool firstOnly = false) where T : ISupportMappable
    {
        // Pending rebuilds must be applied first, or the tree would still hold old shapes.
        Flush();
        results.Clear();
        var c = center.J();
        var rot = orientation.J();
        _qMask = mask; _qExclude = null;
        _proxies.Clear();
        // The tree compares boxes only, so bounds must enclose the whole turned shape or touching
        // colliders are missed.
        world.DynamicTree.Query(_proxies, ref bounds);
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape s) continue;
            var col = s.Owner;
            // A collider with several shapes can come up once per shape but is listed once.
            if (!Accept(col) || results.Contains(col)) continue;
            var shape = (RigidBodyShape)s;
            var b = shape.RigidBody;
            if (b is null) continue;
            var p = b.Position;
            var o = b.Orientation;
            if (!NarrowPhase.Overlap(ref support, ref shape, ref rot, ref o, ref c, ref p)) continue;
            results.Add(col);
            if (firstOnly) break;
        }
        _proxies.Clear();
        if (HitTriggers(q) && !(firstOnly && results.Count > 0))
            foreach (var t in _triggers)
            {
                if (!Accept(t) || t.shapes.Count == 0) continue;
                t.GetFramePose(out var p, out var o);
                for (int k = 0; k < t.shapes.Count; k++)
                {
                    var shape = t.shapes[k];
                    if (!NarrowPhase.Overlap(ref support, ref shape, ref rot, ref o, ref c, ref p)) continue;
                    results.Add(t);
                    // One touching shape is enough, and stopping here keeps the trigger from being
                    // added twice.
                    break;
                }
                if (firstOnly && results.Count > 0) break;
            }
        return results.Count;
    }

    /// <summary>A box's support shape and world bounds; false for a box that is not finite.</summary>
    internal static bool BoxQuery(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        out SupportPrimitives.Box box, out Quaternion rot, out JBoundingBox bounds)
    {
        box = default; bounds = default;
        // A zero quaternion, as default gives, has no direction to normalize and counts as no
        // turn.
        rot = JConv.IsFinite(orientation) && orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        if (!JConv.IsFinite(center) || !JConv.IsFinite(halfExtents)) return false;
        // Negative sizes are mirrored and flat ones thickened: (-0.5, 0, 2) becomes (0.5, 0.0001,
        // 2).
        var h = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        box = SupportPrimitives.CreateBox(h.J());
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var ext = Bounds.TurnedExtents(h, m);
        bounds = new JBoundingBox((center - ext).J(), (center + ext).J());
        return true;
    }

    /// <summary>A capsule between two sphere centres: its support shape (axis along Y), centre, turn and world bounds.</summary>
    internal static bool CapsuleQuery(Vector3 point1, Vector3 point2, float radius,
        out SupportPrimitives.Capsule capsule, out Vector3 center, out Quaternion rot, out JBoundingBox bounds)
    {
        capsule = default; center = default; rot = Quaternion.Identity; bounds = default;
        if (!JConv.IsFinite(point1) || !JConv.IsFinite(point2) || !float.IsFinite(radius)) return false;
        radius = MathF.Max(radius, 1e-4f);
        var axis = point2 - point1;
        float len = axis.Length();
        center = (point1 + point2) * 0.5f;
        // Coinciding points leave no axis to divide by, so the turn stays identity and the capsule
        // is in effect a sphere.
        if (len > 1e-6f) rot = FromTo(Vector3.UnitY, axis / len);
        capsule = SupportPrimitives.CreateCapsule(radius, len * 0.5f);
        var r = new Vector3(radius);
        // Points (0,0,0) and (0,2,0) with radius 0.5 give bounds from (-0.5,-0.5,-0.5) to
        // (0.5,2.5,0.5).
        bounds = new JBoundingBox((Vector3.Min(point1, point2) - r).J(), (Vector3.Max(point1, point2) + r).J());
        return true;
    }

    /// <summary>
    /// Both vectors must be unit length, because their dot product is used as the cosine of the
    /// angle.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        // Opposite vectors have a near-zero cross product, so no axis comes from it; X serves
        // because the caller's from is Y, which is perpendicular to it.
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
