/*
 * Gives each character controller a kinematic Jitter body, so that the rest of the world can meet
 * it, and answers the geometric questions its movement asks. AttachController registers the body
 * and shapes, PreStepControllers copies moved positions over, and DetachController undoes the
 * registration. Sweeps, normal probes and overlap tests share the fields _sweeper, _qExclude and
 * _proxies, so they must not run inside one another. InitControllers has to run before the first
 * sweep, because it creates the sweep filters.
 */
#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<CharacterController> _controllers = new();
    /// <summary>
    /// Goes up whenever the list changes; RefreshMoverShapes compares it to see whether its own
    /// list is out of date.
    /// </summary>
    private int _controllersVersion;
    /// <summary>
    /// Set only while a sweep runs. The filter delegate reads it from here, so one delegate serves
    /// all controllers.
    /// </summary>
    private CharacterController? _sweeper;
    private DynamicTree.SweepCastFilterPre _ccPre = null!;
    private DynamicTree.SweepCastFilterPost _ccPost = null!;

    private void InitControllers()
    {
        _ccPre = proxy => proxy is IColliderShape s && ControllerBlockedBy(_sweeper!, s.Owner);
        _ccPost = r => true;
    }

    private bool ControllerBlockedBy(CharacterController cc, Collider other) =>
        !ReferenceEquals(other, cc) && other.live && other.owner is not null && PairAllowed(cc, other);

    private void AttachController(CharacterController cc)
    {
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Kinematic;
        b.AffectedByGravity = false;
        b.Tag = cc;
        b.Position = cc.WorldCenter.J();
        cc.BuildShapes(cc.shapes, Vector3.Zero, Quaternion.Identity, Vector3.One);
        foreach (var s in cc.shapes)
        {
            b.AddShape(s, MassInertiaUpdateMode.Preserve);
            // Lets the contact code get from a Jitter shape id back to the controller.
            shapeOwners[s.ShapeId] = cc;
        }
        cc.staticBody = b;
        cc.syncedVersion = cc.Transform.Version;
        cc.inWorld = true;
        _controllers.Add(cc);
        _controllersVersion++;
    }

    private void DetachController(CharacterController cc)
    {
        ForgetShapes(cc);
        if (cc.staticBody is not null)
        {
            world.Remove(cc.staticBody);
            cc.staticBody = null;
        }
        cc.shapes.Clear();
        if (_controllers.Remove(cc)) _controllersVersion++;
    }

    internal void SyncController(CharacterController cc)
    {
        if (cc.staticBody is null) return;
        cc.staticBody.Position = cc.WorldCenter.J();
        // Noting the version keeps PreStepControllers from copying the position again until the
        // Transform changes.
        cc.syncedVersion = cc.Transform.Version;
    }

    private void PreStepControllers()
    {
        for (int i = 0; i < _controllers.Count; i++)
        {
            var cc = _controllers[i];
            if (cc.Transform.Version != cc.syncedVersion) SyncController(cc);
        }
    }

    private void PostStepControllers() { }

    internal bool SweepController(CharacterController cc, Vector3 pos, Vector3 dir, float dist,
        out float hitDist, out Vector3 normal, out Vector3 point, out Collider other)
    {
        var p = pos.J();
        var d = dir.J();
        var q = JQuaternion.Identity;
        _sweeper = cc;
        bool hit = world.DynamicTree.SweepCastCapsule(cc.Radius, cc.HalfLength, ref q, ref p, ref d, dist, _ccPre, _ccPost,
            out var proxy, out _, out var pb, out var n, out float lambda);
        _sweeper = null;
        if (!hit)
        {
            hitDist = 0; normal = point = Vector3.Zero; other = null!;
            return false;
        }
        hitDist = lambda;
        point = pb.V();
        // the capsule's own normal at the contact: exact on edges and corners, where the sweep's is not
        var at = pos + dir * lambda;
        float h = cc.HalfLength;
        // Finds the point on the capsule's upright core line nearest in height to the contact.
        // With the centre at Y 2 and h 0.5, a contact at Y 0.9 gives 1.5, the lower sphere's
        // centre; one at Y 1.8 stays level and gives a horizontal normal.
        var core = new Vector3(at.X, Math.Clamp(point.Y, at.Y - h, at.Y + h), at.Z);
        var v = core - point;
        // A contact on the core line itself gives no direction, so the sweep's normal is used
        // through FaceNormal.
        normal = v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : FaceNormal(n, d);
        other = ((IColliderShape)proxy!).Owner;
        return true;
    }

    /// <summary>The normal of the face under a contact point (differs from the contact normal on edges).</summary>
    internal Vector3 SurfaceNormal(CharacterController cc, Vector3 point, Vector3 normal)
    {
        // Starts 0.05 outside the surface; the ray is 0.1 long and so ends 0.05 beneath it.
        var o = (point + normal * 0.05f).J();
        var d = (-normal).J();
        return SurfaceRay(cc, o, d, normal);
    }

    /// <summary>The normal of the ground just under a contact, looking straight down a hair inside it.</summary>
    internal Vector3 GroundNormal(CharacterController cc, Vector3 point, Vector3 normal)
    {
        var flat = new Vector3(normal.X, 0f, normal.Z);
        // Steps 0.01 against the horizontal part of the normal so that the ray comes down on the
        // ground and not beside its edge: normal (0.6, 0.8, 0) gives (-0.01, 0, 0).
        var nudge = flat.LengthSquared() > 1e-8f ? -Vector3.Normalize(flat) * 0.01f : Vector3.Zero;
        var o = (point + nudge + new Vector3(0, 0.05f, 0)).J();
        return SurfaceRay(cc, o, -JVector.UnitY, normal);
    }

    private Vector3 SurfaceRay(CharacterController cc, JVector o, JVector d, Vector3 fallback)
    {
        _qMask = ~0; _qExclude = cc; _qCollectAll = false;
        bool hit = world.DynamicTree.RayCast(o, d, 0.1f, _rayPre, _rayPost, out _, out var n, out _);
        // The filter fields are shared with other ray queries, which must not go on skipping this
        // controller.
        _qExclude = null;
        return hit ? Vector3.Normalize(n.V()) : fallback;
    }

    /// <summary>Finds one solid shape overlapping the controller's capsule (inflated to <paramref name="radius"/>) and the push that frees it.</summary>
    internal bool ControllerOverlap(CharacterController cc, Vector3 pos, float radius, out Vector3 push)
    {
        push = Vector3.Zero;
        float half = cc.HalfLength;
        var c = pos.J();
        var ext = new JVector(radius, radius + half, radius);
        var box = new JBoundingBox(c - ext, c + ext);
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var id = JQuaternion.Identity;
        _proxies.Clear();
        world.DynamicTree.Query(_proxies, ref box);
        float deepest = 0f;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape s || !ControllerBlockedBy(cc, s.Owner)) continue;
            var shape = (RigidBodyShape)s;
            var b = shape.RigidBody;
            if (b is null) continue;
            var bp = b.Position;
            var bq = b.Orientation;
            if (!NarrowPhase.Collision(ref capsule, ref shape, ref id, ref bq, ref c, ref bp, out var pa, out var pb, out _, out float pen)) continue;
            // Only the deepest overlap decides the push, so freeing the capsule from several
            // shapes can take repeated calls.
            if (pen <= 1e-5f || pen <= deepest) continue;
            var v = (pb - pa).V();
            if (v.LengthSquared() < 1e-12f) continue;
            deepest = pen;
            // The extra 1e-4 leaves a small gap instead of exact contact.
            push = Vector3.Normalize(v) * (pen + 1e-4f);
        }
        _proxies.Clear();
        return deepest > 0f;
    }
}
