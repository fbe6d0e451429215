/*
 * Turns the overlaps and contacts of a step into enter, stay and exit calls on the colliders'
 * handlers. TriggerPass tests the triggers' shapes itself, while CollisionPass reads Jitter's
 * contacts for the colliders that RefreshWatched has listed. Both keep their pairs in a dictionary
 * under PairKey and mark each touched pair with the current _stamp; a pair left with another stamp
 * has ended, save for sleeping collisions. The passes only queue events, and Dispatch sends them
 * afterwards. Pair objects are reused through pools, so they must not be returned while an event
 * still needs them.
 */
#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly struct PhysicsEvent
    {
        public readonly EventKind Kind;
        public readonly Collider A, B;
        /// <summary>
        /// Null for trigger events. Collision events carry the pair because its ForA and ForB are
        /// what the handlers receive.
        /// </summary>
        public readonly CollisionPair? Pair;

        public PhysicsEvent(EventKind kind, Collider a, Collider b, CollisionPair? pair)
        {
            Kind = kind; A = a; B = b; Pair = pair;
        }
    }

    private sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        /// <summary>
        /// The step in which the pair was last seen touching; TriggerPass ends pairs where this is
        /// not the current one.
        /// </summary>
        public int Stamp;
        // the last test that found them overlapping: the same shapes at the same poses still overlap
        public RigidBodyShape? TriggerShape, OtherShape;
        public JVector TriggerPos, OtherPos;
        public JQuaternion TriggerRot, OtherRot;

        /// <summary>
        /// Compares poses exactly, without tolerance, so the slightest movement forces a new test.
        /// The trigger's first shape stands for its whole set, which means the trigger must have at
        /// least one shape. A pair without a noted OtherShape is never taken as still touching.
        /// </summary>
        public bool StillTouching(Collider trigger, RigidBodyShape other, in JVector tp, in JQuaternion tq, JBody body) =>
            LeanTriggers && OtherShape is not null && ReferenceEquals(OtherShape, other) && ReferenceEquals(TriggerShape, trigger.shapes[0]) &&
            Same(TriggerPos, tp) && Same(TriggerRot, tq) && Same(OtherPos, body.Position) && Same(OtherRot, body.Orientation);

        private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
        private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    }

    internal sealed class CollisionPair
    {
        public Collider A = null!, B = null!;
        public int Stamp;
        /// <summary>
        /// The same contact seen from either side, with normals, relative velocity and impulse
        /// reversed.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly Dictionary<long, CollisionPair> _collisionPairs = new();
    private readonly Stack<TriggerPair> _triggerPool = new();
    private readonly Stack<CollisionPair> _collisionPool = new();
    /// <summary>
    /// Ended pairs are gathered here first, so that the dictionaries are changed only after the
    /// loop over them.
    /// </summary>
    private readonly List<long> _stale = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();

    /// <summary>
    /// A collider on any body counts, kinematic ones included; a pair needs at least one mover to
    /// report anything.
    /// </summary>
    private static bool IsMover(Collider c) => c.attached is not null || c is CharacterController;

    // ---------------------------------------------------------------- triggers
    private struct TriggerPose
    {
        public JVector P;
        public JQuaternion Q;
        public JBoundingBox Box;
        public bool Mover;
    }

    // each trigger's pose and box, worked out once a pass (the trigger-against-trigger test needs them n² times)
    private TriggerPose[] _triggerPoses = new TriggerPose[16];

    // the solid shapes that can move (on bodies, controllers): all a trigger that stands still can be touched by
    private readonly List<RigidBodyShape> _moverShapes = new();
    /// <summary>
    /// Version -1 does not match _controllersVersion, which counts up from 0, so the first refresh
    /// builds the list.
    /// </summary>
    private int _moverShapesSolids = -1, _moverShapesControllers = -1;

    private void TriggerPass()
    {
        // With no triggers left the pass must still run while pairs remain, or their exit events
        // would not be sent.
        if (_triggers.Count == 0 && _triggerPairs.Count == 0) return;
        // Grows to at least double: 20 triggers with 16 slots give 32. The old entries need no
        // copying because the loop below fills them again.
        if (_triggerPoses.Length < _triggers.Count) _triggerPoses = new TriggerPose[Math.Max(_triggers.Count, _triggerPoses.Length * 2)];
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            // The slot of a trigger without shapes is left unfilled; the loops below skip such
            // triggers by the same test, so it is not read.
            if (t.shapes.Count == 0) continue;
            ref var pose = ref _triggerPoses[i];
            t.GetFramePose(out pose.P, out pose.Q);
            pose.Box = FrameBox(t, ref pose.P, ref pose.Q);
            pose.Mover = IsMover(t);
        }
        RefreshMoverShapes();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.shapes.Count == 0) continue;
            ref var pose = ref _triggerPoses[i];
            var tp = pose.P;
            var tq = pose.Q;
            var box = pose.Box;
            // A moving trigger can be touched by standing colliders too, so it has to ask the
            // whole tree.
            if (pose.Mover || !LeanTriggers)
            {
                _proxies.Clear();
                world.DynamicTree.Query(_proxies, ref box);
                for (int k = 0; k < _proxies.Count; k++)
                    if (_proxies[k] is IColliderShape s) TryTouch(t, ref tp, ref tq, (RigidBodyShape)s, s.Owner);
            }
            else
            {
                // the tree is mostly walls and floors, which a trigger standing still never reports
                for (int k = 0; k < _moverShapes.Count; k++)
                {
                    var s = _moverShapes[k];
                    if (s.RigidBody is null) continue;
                    var sb = s.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(box, sb)) continue;
                    TryTouch(t, ref tp, ref tq, s, ((IColliderShape)s).Owner);
                }
            }
            // trigger against trigger
            for (int j = i + 1; j < _triggers.Count; j++)
            {
                // Starting after i tests each two triggers once and no trigger against itself.
                var u = _triggers[j];
                if (u.shapes.Count == 0) continue;
                ref var up = ref _triggerPoses[j];
                if (LeanTriggers)
                {
                    // two triggers standing still never report each other; the boxes are at hand
                    if (!pose.Mover && !up.Mover || JBoundingBox.Disjoint(box, up.Box) || !Eligible(t, u)) continue;
                }
                else
                {
                    if (!Eligible(t, u)) continue;
                    // Without LeanTriggers the pose and box are worked out anew for each pair, not
                    // taken from the first loop.
                    u.GetFramePose(out up.P, out up.Q);
                    up.Box = FrameBox(u, ref up.P, ref up.Q);
                    if (JBoundingBox.Disjoint(box, up.Box)) continue;
                }
                bool hit = false;
                // One overlapping shape is enough, so the loop stops at the first hit.
                for (int n = 0; n < u.shapes.Count && !hit; n++)
                    hit = ShapesOverlapAt(t, ref tp, ref tq, u.shapes[n], ref up.P, ref up.Q);
                if (hit) TouchTrigger(t, u);
            }
        }
        _proxies.Clear();

        _stale.Clear();
        foreach (var kv in _triggerPairs)
            if (kv.Value.Stamp != _stamp) _stale.Add(kv.Key);
        foreach (var key in _stale)
        {
            var p = _triggerPairs[key];
            _triggerPairs.Remove(key);
            // The event takes the two colliders and not the pair, so the pair can go back to the
            // pool at once and be reused before Dispatch runs.
            _events.Add(new PhysicsEvent(EventKind.TriggerExit, p.A, p.B, null));
            _triggerPool.Push(p);
        }
        _stale.Clear();
    }

    private void TryTouch(Collider t, ref JVector tp, ref JQuaternion tq, RigidBodyShape s, Collider c)
    {
        // Other triggers are left to the trigger-against-trigger loop. A controller is let through
        // even if it is marked as a trigger.
        if (!c.inWorld || c.IsTrigger && c is not CharacterController) return;
        if (!Eligible(t, c)) return;
        var body = s.RigidBody;
        if (body is null) return;
        if (_triggerPairs.TryGetValue(PairKey(t, c), out var p) && LeanTriggers)
        {
            // touched already this step through another of its shapes, or nothing moved since the last test
            if (p.Stamp == _stamp) return;
            // The pair is known and nothing moved, so the costly shape test is skipped while the
            // stay event is still queued.
            if (p.StillTouching(t, s, tp, tq, body)) { TouchTrigger(t, c); return; }
        }
        if (!ShapesOverlap(t, ref tp, ref tq, s, c)) return;
        TouchTrigger(t, c);
        // For a new pair p is still null here, but TouchTrigger has just added it, so the lookup
        // finds it.
        p ??= _triggerPairs[PairKey(t, c)];
        // Noted after TouchTrigger, together with both poses, for StillTouching to compare in the
        // next step.
        p.TriggerShape = t.shapes[0];
        p.OtherShape = s;
        p.TriggerPos = tp;
        p.TriggerRot = tq;
        p.OtherPos = body.Position;
        p.OtherRot = body.Orientation;
    }

    /// <summary>Lists the movers' shapes again when solids or controllers came or went.</summary>
    private void RefreshMoverShapes()
    {
        // Either version changing makes the list stale, as it mixes shapes from solids and
        // controllers.
        if (_moverShapesSolids == _solidsVersion && _moverShapesControllers == _controllersVersion) return;
        _moverShapesSolids = _solidsVersion;
        _moverShapesControllers = _controllersVersion;
        _moverShapes.Clear();
        for (int i = 0; i < _solids.Count; i++)
        {
            var c = _solids[i];
            if (!IsMover(c)) continue;
            foreach (var s in c.shapes) _moverShapes.Add(s);
        }
        for (int i = 0; i < _controllers.Count; i++)
            foreach (var s in _controllers[i].shapes) _moverShapes.Add(s);
    }

    private bool Eligible(Collider a, Collider b)
    {
        if (!IsMover(a) && !IsMover(b)) return false;
        // Parts of one body do not report each other. The null test matters: two controllers may
        // both have no attached body, and they must not pass for parts of the same one.
        if (a.attached is not null && ReferenceEquals(a.attached, b.attached)) return false;
        if (!a.live || !b.live) return false;
        return PairAllowed(a, b);
    }

    private static JBoundingBox FrameBox(Collider c, ref JVector p, ref JQuaternion q)
    {
        JBoundingBox total = default;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            c.shapes[i].CalculateBoundingBox(ref q, ref p, out var b);
            // The first box is taken as it is, because merging it with the default box would draw
            // in the world origin: a box from 5 to 6 would become 0 to 6. Without shapes the
            // default box comes back, which is why TriggerPass skips such triggers.
            total = i == 0 ? b : JBoundingBox.CreateMerged(ref total, ref b);
        }
        return total;
    }

    private static bool ShapesOverlap(Collider t, ref JVector tp, ref JQuaternion tq, RigidBodyShape other, Collider owner)
    {
        var ob = other.RigidBody;
        if (ob is null) return false;
        // Uses the other body's current pose; trigger against trigger calls ShapesOverlapAt
        // directly with the poses from the pass.
        var op = ob.Position;
        var oq = ob.Orientation;
        return ShapesOverlapAt(t, ref tp, ref tq, other, ref op, ref oq);
    }

    private static bool ShapesOverlapAt(Collider t, ref JVector tp, ref JQuaternion tq, RigidBodyShape other, ref JVector op, ref JQuaternion oq)
    {
        for (int i = 0; i < t.shapes.Count; i++)
        {
            var s = t.shapes[i];
            // The arguments go in pairs: both shapes, then both rotations, then both positions,
            // with the trigger first each time.
            if (NarrowPhase.Overlap(ref s, ref other, ref tq, ref oq, ref tp, ref op)) return true;
        }
        return false;
    }

    private void TouchTrigger(Collider trigger, Collider other)
    {
        long key = PairKey(trigger, other);
        if (_triggerPairs.TryGetValue(key, out var p))
        {
            // A pair already touched in this step, perhaps through another shape, gets no second
            // event.
            if (p.Stamp == _stamp) return;
            p.Stamp = _stamp;
            // Uses the order stored when the pair began, so A and B stay the same even if the
            // arguments now come the other way round.
            _events.Add(new PhysicsEvent(EventKind.TriggerStay, p.A, p.B, null));
            return;
        }
        p = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
        // A reused pair still holds the last test of its former colliders. Clearing the shapes
        // makes StillTouching fail until a new test has been noted.
        p.TriggerShape = p.OtherShape = null;
        p.A = trigger;
        p.B = other;
        p.Stamp = _stamp;
        _triggerPairs.Add(key, p);
        _events.Add(new PhysicsEvent(EventKind.TriggerEnter, trigger, other, null));
    }

    // ---------------------------------------------------------------- collisions
    private readonly List<Collider> _watched = new();
    private int _watchedStamp = -1, _watchedSolids = -1;

    /// <summary>Solid colliders with collision receivers; rescanned only when components or colliders change.</summary>
    private void RefreshWatched()
    {
        if (_watchedStamp == SceneObject.anyComponentsVersion && _watchedSolids == _solidsVersion) return;
        _watchedStamp = SceneObject.anyComponentsVersion;
        _watchedSolids = _solidsVersion;
        _watched.Clear();
        for (int i = 0; i < _solids.Count; i++)
        {
            var c = _solids[i];
            // The handler list is brought up to date before it is asked whether anyone listens for
            // collisions.
            c.handlers.Refresh(c);
            c.hasCollisionHandlers = c.handlers.HasCollisionHandlers;
            if (c.hasCollisionHandlers) _watched.Add(c);
        }
    }

    private void CollisionPass()
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var c = _watched[i];
            if (!c.inWorld) continue;
            // A collider with a static body of its own uses that; otherwise the contacts are those
            // of the body it is attached to.
            var body = c.staticBody ?? c.attached?.body;
            if (body is null) continue;
            foreach (var arb in body.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                // The arbiter can exist without a contact in use, and then nothing is touching.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                // A body may carry several colliders and its contacts cover them all, so those
                // that do not involve this one are passed over.
                if (!ReferenceEquals(c1, c) && !ReferenceEquals(c2, c)) continue;
                TouchCollision(c1, c2, arb, ref cd);
            }
        }
        if (_collisionPairs.Count == 0) return;
        _stale.Clear();
        foreach (var kv in _collisionPairs)
        {
            var p = kv.Value;
            if (p.Stamp == _stamp) continue;
            // A pair at rest is kept alive by renewing its stamp: it gets neither a stay nor an
            // exit event while both bodies sleep.
            if (BothAsleep(p)) { p.Stamp = _stamp; continue; }
            _stale.Add(kv.Key);
        }
        foreach (var key in _stale)
        {
            var p = _collisionPairs[key];
            _collisionPairs.Remove(key);
            // An exit reports no contact points; the old entries stay in the array, but the count
            // of zero hides them.
            p.ForA.contactCount = 0;
            p.ForB.contactCount = 0;
            // The pair is not returned to the pool here, because the handlers still have to read
            // ForA and ForB; Dispatch returns it afterwards.
            _events.Add(new PhysicsEvent(EventKind.CollisionExit, p.A, p.B, p));
        }
        _stale.Clear();
    }

    private static JBody? BodyOf(Collider c) => c.staticBody ?? c.attached?.body;

    private static bool BothAsleep(CollisionPair p)
    {
        // A collider that was removed or is no longer live must end its pair, even if the bodies
        // sleep.
        if (!p.A.inWorld || !p.B.inWorld || !p.A.live || !p.B.live) return false;
        var a = BodyOf(p.A);
        var b = BodyOf(p.B);
        return a is not null && b is not null && !a.IsActive && !b.IsActive;
    }

    private void TouchCollision(Collider c1, Collider c2, Arbiter arb, ref ContactData cd)
    {
        long key = PairKey(c1, c2);
        bool isNew = false;
        if (!_collisionPairs.TryGetValue(key, out var p))
        {
            p = _collisionPool.Count > 0 ? _collisionPool.Pop() : new CollisionPair();
            p.A = c1;
            p.B = c2;
            // One step behind, so that the check below does not take the new pair for one already
            // handled.
            p.Stamp = _stamp - 1;
            _collisionPairs.Add(key, p);
            isNew = true;
        }
        // The first arbiter of a step fills the pair and further ones are passed over. This also
        // covers pairs met twice because both colliders are watched.
        if (p.Stamp == _stamp) return;
        p.Stamp = _stamp;

        // Jitter's contact normal points from body 1 towards body 2
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        // A is whichever collider came first when the pair began, so it can be on either of
        // Jitter's bodies, and the normal may need turning.
        bool aIsBody1 = ReferenceEquals(BodyOf(p.A), b1);
        var fa = p.ForA;
        var fb = p.ForB;
        fa.ThisCollider = p.A; fa.Collider = p.B;
        fb.ThisCollider = p.B; fb.Collider = p.A;
        int n = 0;
        var impulse = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var k = ref Contact(ref cd, i);
            var p1 = (b1.Position + k.RelativePosition1).V();
            var p2 = (b2.Position + k.RelativePosition2).V();
            var normal = k.Normal.V();
            // Negative while the shapes overlap: with p1 at X 1.02, p2 at X 1.00 and the normal
            // along +X, it is -0.02.
            float sep = Vector3.Dot(p2 - p1, normal);
            var point = (p1 + p2) * 0.5f;
            // Each side gets the normal that points towards itself. If A is body 1, Jitter's
            // normal points away from A and is reversed.
            var nA = aIsBody1 ? -normal : normal;
            // Indexed by n and not i, so the entries have no gaps: contacts 0 and 2 in use fill
            // entries 0 and 1.
            fa.contacts[n] = new ContactPoint(point, nA, sep, p.A, p.B);
            fb.contacts[n] = new ContactPoint(point, -nA, sep, p.B, p.A);
            impulse += nA * k.Impulse;
            n++;
        }
        fa.contactCount = fb.contactCount = n;
        // Takes the speeds from before the step, since the solver has already changed the current
        // ones. Kinematic bodies and those without a note from that step count as zero.
        var va = VelocityBefore(p.A.attached);
        var vb = VelocityBefore(p.B.attached);
        // The other collider's velocity as seen from this one: if A moved at 3 towards a resting
        // B, A gets -3 and B gets 3.
        fa.RelativeVelocity = vb - va;
        fb.RelativeVelocity = va - vb;
        fa.Impulse = impulse;
        fb.Impulse = -impulse;
        _events.Add(new PhysicsEvent(isNew ? EventKind.CollisionEnter : EventKind.CollisionStay, p.A, p.B, p));
    }

    // noted for awake bodies at the start of the step just taken; sleeping ones stood still
    private Vector3 VelocityBefore(Rigidbody? rb) =>
        rb?.proxy is { } p && !rb.IsKinematic && p.velocityStamp == _stamp - 1 ? p.preStepVelocity : Vector3.Zero;

    /// <summary>
    /// Returns a reference into the contact data, so nothing is copied. The caller passes 0 to 3,
    /// and 3 falls to the default case.
    /// </summary>
    private static ref ContactData.Contact Contact(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    // ---------------------------------------------------------------- dispatch
    private void Dispatch()
    {
        if (_events.Count == 0) return;
        // handlers may change the world; they see it after this batch
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(e.A, e.B, e.Kind);
                    SendTrigger(e.B, e.A, e.Kind);
                    break;
                default:
                    // Handlers receive the pair's own Collision object, which later steps
                    // overwrite and the pool reuses, so they must copy what they want to keep.
                    SendCollision(e.A, e.Pair!.ForA, e.Kind);
                    SendCollision(e.B, e.Pair!.ForB, e.Kind);
                    // The pair left the dictionary in CollisionPass, and now that both sides have
                    // been told, nothing in this batch needs it any more.
                    if (e.Kind == EventKind.CollisionExit) _collisionPool.Push(e.Pair!);
                    break;
            }
        }
        _events.Clear();
    }

    private static void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        // An earlier handler in the same batch may have left the collider without an owner, so
        // this is checked at each sending.
        if (self.owner is null) return;
        var h = self.handlers;
        // Components may have changed since the event was queued, so the handler list is refreshed
        // before use.
        h.Refresh(self);
        var list = h.Triggers;
        for (int i = 0; i < list.Count; i++)
        {
            var x = list[i];
            // Tested right before each call, so a component switched off by an earlier handler is
            // skipped. Handlers that are not components are not filtered.
            if (x is Component comp && !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: x.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: x.OnTriggerStay(other); break;
                    default: x.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!Runtime.RethrowExceptions)
            {
                // One failing handler is logged and the rest are still called, unless
                // RethrowExceptions is set; then the exception passes through.
                Log.Exception(ex, $"{x.GetType().Name}.{kind} on '{self.Name}'");
            }
        }
    }

    private static void SendCollision(Collider self, Collision c, EventKind kind)
    {
        // Follows the same rules as SendTrigger, but hands over this side's view of the contact
        // instead of the other collider.
        if (self.owner is null) return;
        var h = self.handlers;
        h.Refresh(self);
        var list = h.Collisions;
        for (int i = 0; i < list.Count; i++)
        {
            var x = list[i];
            if (x is Component comp && !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: x.OnCollisionEnter(c); break;
                    case EventKind.CollisionStay: x.OnCollisionStay(c); break;
                    default: x.OnCollisionExit(c); break;
                }
            }
            catch (Exception ex) when (!Runtime.RethrowExceptions)
            {
                Log.Exception(ex, $"{x.GetType().Name}.{kind} on '{self.Name}'");
            }
        }
    }
}
