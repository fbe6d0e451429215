/*
 * Forwards static calls to the single PhysicsWorld.Instance and adds argument checks, default
 * masks and result arrays. Capsule and box queries first go through CapsuleQuery or BoxQuery,
 * which turn the arguments into a shape, a rotation and bounds; if that fails, the query answers
 * as if nothing was met. Casts then use the shape with a direction, overlaps use it with the
 * bounds. Overlap and check methods that return no array collect into one scratch list per thread
 * and empty it before they return. Casts and checks leave out the "Ignore Raycast" layer by
 * default, while overlaps start from AllLayers.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Scene queries and world settings. Every query takes a layer mask and says whether trigger
/// colliders count; rays that start inside a collider do not hit it.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    /// <summary>
    /// All 32 bits are set, so this mask also lets through the layer that DefaultRaycastLayers
    /// leaves out.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>Distance at which contacts are considered touching, for code that places things just clear of a surface.</summary>
    public const float DefaultContactOffset = 0.01f;

    /// <summary>Whether queries report triggers when they are asked to follow the global setting (reset with the world).</summary>
    public static bool QueriesHitTriggers
    {
        // The value lives on the world instance and no copy is kept here.
        get => PhysicsWorld.Instance.queriesHitTriggers;
        set => PhysicsWorld.Instance.queriesHitTriggers = value;
    }

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Instance.Gravity;
        set => PhysicsWorld.Instance.Gravity = value;
    }

    // ---------------------------------------------------------------- settings
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.Instance.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsWorld.Instance.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        // If either collider fails the Alive check the call does nothing, so no ignored pair is
        // recorded for it.
        if (!EngineObject.Alive(collider1) || !EngineObject.Alive(collider2)) return;
        PhysicsWorld.Instance.IgnoreCollision(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        PhysicsWorld.Instance.GetIgnoreCollision(collider1, collider2);

    /// <summary>Applies pending collider and body changes now (queries and steps do this themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.Instance.Flush();

    // ---------------------------------------------------------------- rays
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Instance.Raycast(origin, direction, maxDistance, layerMask, triggers, out _);

    /// <summary>
    /// Runs the same world query as the overload without a hit, which merely throws this result
    /// away.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Instance.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Instance.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer; returns the number of hits stored, nearest first.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        results is null ? 0 : PhysicsWorld.Instance.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>True if something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// Casts a ray whose greatest distance is the length of the segment, so nothing beyond the end
    /// point counts. From (0,0,0) to (3,4,0) the direction is (3,4,0) and the distance 5.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        // Written as "not greater" so that a NaN length also ends here, since comparisons with NaN
        // are false. Points closer together than 1e-6 give no usable direction and count as a
        // miss.
        if (!(len > 1e-6f))
        {
            hit = default;
            return false;
        }
        // The direction goes in at its full length, so this relies on the world measuring the
        // distance in world units and not in multiples of d.
        return PhysicsWorld.Instance.Raycast(start, d, len, layerMask, triggers, out hit);
    }

    // ---------------------------------------------------------------- spheres
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Instance.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Instance.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers);

    /// <summary>Every collider touching the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // This list belongs to the call alone, unlike Scratch; the array made from it has exactly
        // one entry per collider found and is empty when there are none.
        var list = new List<Collider>();
        PhysicsWorld.Instance.OverlapSphere(center, radius, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Fills a caller's buffer with colliders touching the sphere; returns how many were stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Without a buffer there is nowhere to store a result, so the world is not asked at all.
        if (results is null) return 0;
        var list = Scratch;
        PhysicsWorld.Instance.OverlapSphere(center, radius, layerMask, triggers, list);
        // Colliders that do not fit are dropped without notice: with 10 found and a buffer of 4, n
        // is 4. Slots from n onwards keep what they held before, so callers must read just the
        // first n.
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        // Emptying the list lets go of the colliders and leaves it ready for the next query on
        // this thread.
        list.Clear();
        return n;
    }

    /// <summary>True if any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = Scratch;
        // Only whether the count is above zero matters, so firstOnly asks the world for no more
        // than a first match.
        bool any = PhysicsWorld.Instance.OverlapSphere(center, radius, layerMask, triggers, list, firstOnly: true) > 0;
        list.Clear();
        return any;
    }

    // ---------------------------------------------------------------- capsules
    /// <summary>Sweeps a capsule (sphere centres <paramref name="point1"/>, <paramref name="point2"/>) along a direction; the first hit.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The hit must have a value before the early return below; a capsule that CapsuleQuery
        // rejects therefore reports an empty hit.
        hit = default;
        // Turns the two sphere centres and the radius into a capsule shape, its centre c and its
        // rotation rot. The bounds are thrown away because the cast does not take them.
        if (!PhysicsWorld.CapsuleQuery(point1, point2, radius, out var cap, out var c, out var rot, out _)) return false;
        return PhysicsWorld.Instance.ShapeCast(ref cap, rot, c, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>
    /// Delegates to the overload with a hit, so both reject the same capsules and give the same
    /// answer.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider the swept capsule meets, nearest first.</summary>
    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A rejected capsule gives an empty array, not null, so callers can loop over the result
        // without a check.
        if (!PhysicsWorld.CapsuleQuery(point1, point2, radius, out var cap, out var c, out var rot, out _)) return Array.Empty<RaycastHit>();
        return PhysicsWorld.Instance.ShapeCastAll(ref cap, rot, c, direction, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider touching the capsule.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Unlike the casts, the overlap query needs the bounds besides the shape, so they are kept
        // here.
        if (!PhysicsWorld.CapsuleQuery(point0, point1, radius, out var cap, out var c, out var rot, out var bounds)) return Array.Empty<Collider>();
        var list = new List<Collider>();
        PhysicsWorld.Instance.OverlapShape(ref cap, rot, c, bounds, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>
    /// Answers the same question as OverlapCapsule, but returns just yes or no, builds no array and
    /// by default leaves out the "Ignore Raycast" layer.
    /// </summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A capsule that cannot be built touches nothing.
        if (!PhysicsWorld.CapsuleQuery(start, end, radius, out var cap, out var c, out var rot, out var bounds)) return false;
        var list = Scratch;
        bool any = PhysicsWorld.Instance.OverlapShape(ref cap, rot, c, bounds, layerMask, triggers, list, firstOnly: true) > 0;
        // The answer is already held in a local, so the shared list can be emptied before
        // returning.
        list.Clear();
        return any;
    }

    // ---------------------------------------------------------------- boxes
    /// <summary>Sweeps a box (half sizes <paramref name="halfExtents"/>, turned by <paramref name="orientation"/>) along a direction; the first hit.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit,
        Quaternion orientation = default, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PhysicsWorld.BoxQuery(center, halfExtents, orientation, out var box, out var rot, out _)) return false;
        // The default orientation is the all-zero quaternion, which is not the identity. The cast
        // therefore uses rot, the rotation BoxQuery hands back, and not the raw argument. The same
        // holds for the other box queries.
        return PhysicsWorld.Instance.ShapeCast(ref box, rot, center, direction, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>
    /// The optional orientation comes before the distance here, unlike in the sphere and capsule
    /// casts, so positional arguments cannot be carried over from those.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction,
        Quaternion orientation = default, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, triggers);

    /// <summary>Every collider the swept box meets, nearest first.</summary>
    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction,
        Quaternion orientation = default, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A rejected box gives an empty array, as in CapsuleCastAll.
        if (!PhysicsWorld.BoxQuery(center, halfExtents, orientation, out var box, out var rot, out _)) return Array.Empty<RaycastHit>();
        return PhysicsWorld.Instance.ShapeCastAll(ref box, rot, center, direction, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider touching the box.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The centre is not among BoxQuery's results because a box keeps the one it is given,
        // while a capsule's has to be worked out from its two end points.
        if (!PhysicsWorld.BoxQuery(center, halfExtents, orientation, out var box, out var rot, out var bounds)) return Array.Empty<Collider>();
        var list = new List<Collider>();
        PhysicsWorld.Instance.OverlapShape(ref box, rot, center, bounds, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Fills a caller's buffer with colliders touching the box; returns how many were stored.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // With a null buffer the test ends early and BoxQuery is not run. Past this line both
        // conditions have held, so box, rot and bounds are set.
        if (results is null || !PhysicsWorld.BoxQuery(center, halfExtents, orientation, out var box, out var rot, out var bounds)) return 0;
        var list = Scratch;
        PhysicsWorld.Instance.OverlapShape(ref box, rot, center, bounds, layerMask, triggers, list);
        // The same limit as in OverlapSphereNonAlloc: surplus colliders are dropped and slots from
        // n onwards stay untouched.
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }

    /// <summary>True if any collider touches the box.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A box that BoxQuery rejects is reported as touching nothing.
        if (!PhysicsWorld.BoxQuery(center, halfExtents, orientation, out var box, out var rot, out var bounds)) return false;
        var list = Scratch;
        bool any = PhysicsWorld.Instance.OverlapShape(ref box, rot, center, bounds, layerMask, triggers, list, firstOnly: true) > 0;
        list.Clear();
        return any;
    }

    /// <summary>
    /// A field initialiser on a ThreadStatic field runs for one thread only, so the list starts as
    /// null and the Scratch property makes it on each thread's first use. Methods on the same
    /// thread share it: take it, copy out what is needed and clear it, and do not hold it across
    /// another query.
    /// </summary>
    [ThreadStatic] private static List<Collider>? _scratch;
    private static List<Collider> Scratch => _scratch ??= new List<Collider>();
}
