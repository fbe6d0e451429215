/*
 * Answers ray, sphere-sweep and sphere-overlap queries about the world's colliders. A cast goes
 * through BeginCast, which checks the input and fills the _q fields, then the dynamic tree runs
 * with filters that read those fields. Triggers are not in the tree, so they are tested one by one
 * afterwards and merged with the tree's result. Because casts share the _q fields and the _qHits
 * list, one has to finish before the next begins, and InitQueries has to run before the first.
 */
#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal bool queriesHitTriggers = true;
    /// <summary>
    /// The filters are built once and get no arguments of the caller's, so the mask, origin and
    /// direction of the current cast reach them through fields.
    /// </summary>
    private int _qMask;
    // the character controller's own capsule, while it feels the ground under itself
    private Collider? _qExclude;
    /// <summary>
    /// When true, the post filters store each hit and then reject it; when false they accept it and
    /// the tree returns the nearest.
    /// </summary>
    private bool _qCollectAll;
    private readonly List<RaycastHit> _qHits = new();
    private readonly List<Collider> _qColliders = new();
    private JVector _qOrigin, _qDir;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;

    private void InitQueries()
    {
        _rayPre = proxy => proxy is IColliderShape s && Accept(s.Owner);
        _rayPost = r =>
        {
            if (r.Normal.LengthSquared() < 1e-12f) return false; // ray starts inside: ignored
            if (!_qCollectAll) return true;
            var c = ((IColliderShape)r.Entity!).Owner;
            _qHits.Add(new RaycastHit(c, (_qOrigin + _qDir * r.Lambda).V(), r.Normal.V(), r.Lambda));
            // Rejecting the stored hit keeps the tree from ending the ray there, so shapes farther
            // along are still reported.
            return false;
        };
        _sweepPre = proxy => proxy is IColliderShape s && Accept(s.Owner);
        _sweepPost = r =>
        {
            if (!_qCollectAll) return true;
            var c = ((IColliderShape)r.Entity!).Owner;
            _qHits.Add(new RaycastHit(c, r.PointB.V(), FaceNormal(r.Normal, _qDir), r.Lambda));
            return false;
        };
    }

    /// <summary>
    /// The mask has one bit per layer: mask 5 (binary 101) lets layers 0 and 2 through. Colliders
    /// that are not live or have no owner are refused whatever the mask.
    /// </summary>
    private bool Accept(Collider c) =>
        c.live && c.owner is not null && (_qMask & (1 << c.owner.Layer)) != 0 && !ReferenceEquals(c, _qExclude);

    private bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>
    /// Gives a unit normal that points back against the cast. With dir (1,0,0), a normal of
    /// (0.5,0,0) becomes (1,0,0), its dot is 1, so (-1,0,0) is returned. A normal too short to
    /// normalise is replaced by the reversed direction.
    /// </summary>
    private static Vector3 FaceNormal(JVector n, JVector dir)
    {
        var v = n.V();
        if (v.LengthSquared() < 1e-12f) return -dir.V();
        v = Vector3.Normalize(v);
        return Vector3.Dot(v, dir.V()) > 0f ? -v : v;
    }

    /// <summary>
    /// NaN and negative lengths become 0, and infinity becomes 1e7, so direction times length stays
    /// finite.
    /// </summary>
    private static float Limit(float maxDistance) =>
        float.IsNaN(maxDistance) || maxDistance < 0f ? 0f : MathF.Min(maxDistance, 1e7f);

    // every cast starts alike: the world brought up to date, a finite direction (false otherwise), a bounded
    // length, and the filters told what to accept
    private bool BeginCast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool collectAll,
        out JVector o, out JVector d, out float max)
    {
        Flush();
        o = d = default;
        max = 0f;
        // A direction shorter than 1e-6 cannot be normalised reliably. On false the filter fields
        // still hold the previous cast's values, so callers must return without casting.
        if (!JConv.IsFinite(origin) || !JConv.IsFinite(direction) || direction.LengthSquared() < 1e-12f) return false;
        max = Limit(maxDistance);
        o = origin.J();
        d = Vector3.Normalize(direction).J();
        // _qExclude is cleared here, so an exclusion only counts if it is set after this call.
        _qMask = mask; _qExclude = null; _qCollectAll = collectAll; _qOrigin = o; _qDir = d;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, mask, collectAll: false, out var o, out var d, out float max)) return false;
        bool any = false;
        if (world.DynamicTree.RayCast(o, d, max, _rayPre, _rayPost, out var proxy, out var n, out float l))
        {
            any = true;
            hit = new RaycastHit(((IColliderShape)proxy!).Owner, (o + d * l).V(), n.V(), l);
            // Shortening the length to the solid hit leaves triggers only the space in front of
            // it; at equal distance the solid hit stays.
            max = l;
        }
        if (HitTriggers(q))
            foreach (var t in _triggers)
                if (Accept(t) && t.RaycastShapes(o, d, max, out var th) && th.Distance < max)
                {
                    hit = th; max = th.Distance; any = true;
                }
        return any;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        CollectRay(origin, direction, maxDistance, mask, q);
        var arr = _qHits.ToArray();
        _qHits.Clear();
        return arr;
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        CollectRay(origin, direction, maxDistance, mask, q);
        // The hits are already sorted, so a short array gets the nearest ones: 5 hits into 3
        // places returns 3. Places past the returned count keep their old contents.
        int n = Math.Min(results.Length, _qHits.Count);
        for (int i = 0; i < n; i++) results[i] = _qHits[i];
        _qHits.Clear();
        return n;
    }

    private void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        // Cleared before the input check, so a refused cast gives an empty list.
        _qHits.Clear();
        if (!BeginCast(origin, direction, maxDistance, mask, collectAll: true, out var o, out var d, out float max)) return;
        // The outputs are discarded because the post filter rejects every hit after storing it in
        // _qHits.
        world.DynamicTree.RayCast(o, d, max, _rayPre, _rayPost, out _, out _, out _);
        _qCollectAll = false;
        if (HitTriggers(q))
            foreach (var t in _triggers)
                if (Accept(t) && t.RaycastShapes(o, d, max, out var th)) _qHits.Add(th);
        SortHits();
    }

    /// <summary>
    /// Equal distances keep their order, since only strictly greater ones move up. Distances 3, 1,
    /// 2 become 1, 3, 2 and then 1, 2, 3.
    /// </summary>
    private void SortHits()
    {
        // insertion sort: small lists, no allocation
        for (int i = 1; i < _qHits.Count; i++)
        {
            var h = _qHits[i];
            int j = i - 1;
            while (j >= 0 && _qHits[j].Distance > h.Distance) { _qHits[j + 1] = _qHits[j]; j--; }
            _qHits[j + 1] = h;
        }
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!float.IsFinite(radius) || !BeginCast(origin, direction, maxDistance, mask, collectAll: false, out var o, out var d, out float max)) return false;
        // A zero or negative radius becomes a tiny sphere, so the sweep still has a shape to work
        // with.
        radius = MathF.Max(radius, 1e-4f);
        bool any = false;
        if (world.DynamicTree.SweepCastSphere(radius, ref o, ref d, max, _sweepPre, _sweepPost, out var proxy, out _, out var pb, out var n, out float l))
        {
            any = true;
            hit = new RaycastHit(((IColliderShape)proxy!).Owner, pb.V(), FaceNormal(n, d), l);
            max = l;
        }
        if (HitTriggers(q))
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            foreach (var t in _triggers)
            {
                if (!Accept(t)) continue;
                if (SweepAgainst(ref sphere, JQuaternion.Identity, o, d, t, max, out var th))
                {
                    // SweepAgainst returns nothing beyond max, so lowering max after each hit is
                    // enough to end with the nearest.
                    hit = th; max = th.Distance; any = true;
                }
            }
        }
        return any;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        _qHits.Clear();
        if (!float.IsFinite(radius) || !BeginCast(origin, direction, maxDistance, mask, collectAll: true, out var o, out var d, out float max))
            return Array.Empty<RaycastHit>();
        radius = MathF.Max(radius, 1e-4f);
        world.DynamicTree.SweepCastSphere(radius, ref o, ref d, max, _sweepPre, _sweepPost, out _, out _, out _, out _, out _);
        _qCollectAll = false;
        if (HitTriggers(q))
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            foreach (var t in _triggers)
                if (Accept(t) && SweepAgainst(ref sphere, JQuaternion.Identity, o, d, t, max, out var th)) _qHits.Add(th);
        }
        // Trigger hits were appended after the tree's, so the list needs sorting as a whole.
        SortHits();
        var arr = _qHits.ToArray();
        _qHits.Clear();
        return arr;
    }

    /// <summary>Sweeps a support shape against one collider's shapes (used for triggers, which are not in the tree).</summary>
    internal static bool SweepAgainst<T>(ref T support, JQuaternion orientation, JVector origin, JVector dir, Collider c, float max, out RaycastHit hit)
        where T : ISupportMappable
    {
        hit = default;
        c.GetFramePose(out var p, out var q);
        var zero = JVector.Zero;
        // The sweep vector covers the whole path, which makes lambda a fraction of it: max 20 and
        // lambda 0.25 give a distance of 5.
        var sweep = dir * max;
        bool any = false;
        float best = float.MaxValue;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var s = c.shapes[i];
            if (!NarrowPhase.Sweep(ref support, ref s, ref orientation, ref q, ref origin, ref p, ref sweep, ref zero, out _, out var pb, out var n, out float lambda)) continue;
            // Outside 0 to 1 the contact lies behind the start or past the end of the path.
            if (lambda < 0f || lambda > 1f) continue;
            float dist = lambda * max;
            if (dist >= best) continue;
            best = dist;
            any = true;
            hit = new RaycastHit(c, pb.V(), FaceNormal(n, dir), dist);
        }
        return any;
    }

    internal int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction q, List<Collider> results, bool firstOnly = false)
    {
        Flush();
        // Emptied before the input check, so a bad centre or radius returns 0 with no old results
        // left in the caller's list.
        results.Clear();
        if (!JConv.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        radius = MathF.Max(radius, 1e-4f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        // The box has to enclose the sphere, so it uses the radius after its minimum is applied:
        // centre (0,1,0) and radius 2 give (-2,-1,-2) to (2,3,2).
        var box = new JBoundingBox(center.J() - new JVector(radius), center.J() + new JVector(radius));
        return OverlapShape(ref sphere, Quaternion.Identity, center, box, mask, q, results, firstOnly);
    }
}
