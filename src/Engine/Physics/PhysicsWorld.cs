#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics world: owns the Jitter world, keeps bodies and transforms in step, and reports
/// trigger and collision events after each physics step. Installed by every host and thrown away
/// with the runtime.
/// </summary>
[AutoSystem]
public sealed partial class PhysicsWorld : EngineSystem, IBroadPhaseFilter
{
    /// <summary>From this many bodies on, steps use Jitter's worker threads.</summary>
    internal const int MultiThreadBodies = 400;


    internal readonly World world;
    private bool _disposed;

    private readonly List<BodyProxy> _bodies = new();
    private readonly List<Collider> _statics = new();     // colliders without a body: follow their transform
    private readonly List<Collider> _solids = new();      // every solid collider in the world
    private readonly List<Collider> _triggers = new();
    private readonly HashSet<Collider> _dirtyColliders = new();
    private readonly HashSet<Rigidbody> _dirtyBodies = new();
    private readonly HashSet<BodyProxy> _massPending = new();
    private readonly List<Collider> _tmpColliders = new();
    private readonly List<Rigidbody> _tmpBodies = new();
    private readonly List<Collider> _flushColliders = new();
    private readonly List<BodyProxy> _moving = new();
    private readonly List<BodyProxy> _forced = new();
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();

    // settings
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private readonly int[] _layerCollides = new int[32];
    private bool _layerMatrixTouched;
    private readonly HashSet<long> _ignoredPairs = new();

    private int _stamp;
    private int _solidsVersion;
    private float _dampingDt = -1f;

    private static Task<World>? _early;

    /// <summary>
    /// Starts making the next world on a worker: a new world sets up its pools, which takes a
    /// while, and a window opening meanwhile leaves the main thread waiting anyway.
    /// </summary>
    internal static void PrepareEarly() => _early ??= Task.Run(() => new World());

    private static World? TakeEarly()
    {
        var early = Interlocked.Exchange(ref _early, null);
        if (early is null) return null;
        try { return early.GetAwaiter().GetResult(); }
        catch (Exception ex) { Log.Warning($"[Physics] Making the world early failed ({ex.Message}); making it now."); return null; }
    }

    public PhysicsWorld()
    {
        world = TakeEarly() ?? new World();
        world.Gravity = _gravity.J();
        Array.Fill(_layerCollides, ~0);
        InitQueries();
        InitControllers();
    }

    /// <summary>The world of the running engine, created on first use.</summary>
    internal static PhysicsWorld Instance => Runtime.GetOrAddSystem<PhysicsWorld>();

    /// <summary>The world if one exists; never creates one.</summary>
    internal static PhysicsWorld? Current => Runtime.GetSystem<PhysicsWorld>();

    internal int BodyCount => _bodies.Count;

    /// <summary>Keeps stepping on the main thread whatever the body count (bench comparisons).</summary>
    internal static bool SingleThreaded;

    /// <summary>Bench switch: off, triggers are tested as they were before the pass was made lean (to compare).</summary>
    internal static bool LeanTriggers = true;

    internal bool UseThreads => !SingleThreaded && _bodies.Count >= MultiThreadBodies;

    // ---------------------------------------------------------------- settings
    internal Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JConv.IsFinite(value)) return;
            _gravity = value;
            world.Gravity = value.J();
            foreach (var p in _bodies) p.body.SetActivationState(true);
        }
    }

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore)
        {
            _layerCollides[a] &= ~(1 << b);
            _layerCollides[b] &= ~(1 << a);
        }
        else
        {
            _layerCollides[a] |= 1 << b;
            _layerCollides[b] |= 1 << a;
        }
        _layerMatrixTouched = true;
        UpdateFilter();
        WakeAll();
    }

    internal bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (_layerCollides[a] & (1 << b)) == 0;

    internal int CollisionMaskOf(int layer) => (uint)layer <= 31 ? _layerCollides[layer] : ~0;

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a is null || b is null || ReferenceEquals(a, b)) return;
        long key = PairKey(a, b);
        if (ignore)
        {
            if (!_ignoredPairs.Add(key)) return;
            Flush();
            DropArbiters(a, b);
        }
        else if (!_ignoredPairs.Remove(key)) return;
        UpdateFilter();
        WakeBodiesOf(a);
        WakeBodiesOf(b);
    }

    internal bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && _ignoredPairs.Contains(PairKey(a, b));

    private void UpdateFilter() =>
        world.BroadPhaseFilter = _layerMatrixTouched || _ignoredPairs.Count > 0 ? this : null;

    /// <summary>Whether two colliders may touch at all (layers, ignored pairs).</summary>
    internal bool PairAllowed(Collider a, Collider b)
    {
        if ((_layerCollides[a.owner!.Layer] & (1 << b.owner!.Layer)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.owner is null || b.owner is null) return true;
        return PairAllowed(a, b);
    }

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void DropArbiters(Collider a, Collider b)
    {
        foreach (var sa in a.shapes)
            foreach (var sb in b.shapes)
            {
                if (world.GetArbiter(sa.ShapeId, sb.ShapeId, out var arb)) world.Remove(arb);
                if (world.GetArbiter(sb.ShapeId, sa.ShapeId, out arb)) world.Remove(arb);
            }
    }

    private void WakeAll()
    {
        foreach (var p in _bodies) p.body.SetActivationState(true);
    }

    private static void WakeBodiesOf(Collider c) => c.attached?.body?.SetActivationState(true);

    // ---------------------------------------------------------------- registration
    internal void MarkDirty(Collider c)
    {
        if (_disposed) return;
        c.world = this;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (_disposed) return;
        rb.world = this;
        _dirtyBodies.Add(rb);
    }

    internal void MarkForced(BodyProxy p) => _forced.Add(p);

    private readonly List<BodyProxy> _waking = new();

    internal void MarkWake(BodyProxy p)
    {
        if (!_waking.Contains(p)) _waking.Add(p);
    }

    internal void MarkMoving(BodyProxy p)
    {
        if (!_moving.Contains(p)) _moving.Add(p);
    }

    internal void MarkMassDirty(BodyProxy p)
    {
        if (!_disposed) _massPending.Add(p);
    }

    /// <summary>Rebuilds colliders that belong to the body's subtree (they may attach to it or leave it).</summary>
    internal void MarkCollidersDirty(Rigidbody rb, bool meshesOnly = false)
    {
        if (rb.owner is null) return;
        _tmpColliders.Clear();
        rb.owner.CollectInChildren(_tmpColliders, true);
        foreach (var c in _tmpColliders)
            if (!meshesOnly || c is MeshCollider) MarkDirty(c);
        _tmpColliders.Clear();
    }

    /// <summary>Applies pending changes: bodies made or removed, colliders rebuilt, masses updated.</summary>
    internal void Flush()
    {
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0 && _massPending.Count == 0) return;
        if (_disposed) return;
        // body changes can dirty colliders; collider changes can need bodies
        while (_dirtyBodies.Count > 0 || _dirtyColliders.Count > 0)
        {
            _tmpBodies.Clear();
            _tmpBodies.AddRange(_dirtyBodies);
            _dirtyBodies.Clear();
            foreach (var rb in _tmpBodies) RebuildBody(rb);
            _tmpBodies.Clear();

            _flushColliders.Clear();
            _flushColliders.AddRange(_dirtyColliders);
            _dirtyColliders.Clear();
            foreach (var c in _flushColliders) RebuildCollider(c);
            _flushColliders.Clear();
        }
        foreach (var p in _massPending) UpdateMass(p);
        _massPending.Clear();
        EndPlacement();
    }

    private void RebuildBody(Rigidbody rb)
    {
        bool want = rb.live && !rb.IsDestroyed && rb.owner is not null;
        if (want && rb.proxy is null)
        {
            rb.world = this;
            var t = rb.Transform;
            var b = world.CreateRigidBody();
            var p = rb.proxy = new BodyProxy(rb, b, t);
            p.changed = _changed;
            t.watcher = p;
            rb.ConfigureBody(b);
            p.ApplyDamping(_dampingDt > 0f ? _dampingDt : Time.FixedDeltaTime);
            for (var up = t.Parent; up is not null; up = up.Parent)
                if (up.SceneObject.GetComponent<Rigidbody>() is not null) p.depth++;
            if (p.depth > _maxDepth) _maxDepth = p.depth;
            if (p.depth > 0) _nested.Add(p);
            _bodies.Add(p);
            _massPending.Add(p);
            QueuePlacement(p);
            MarkCollidersDirty(rb);
            foreach (var j in _joints) j.MarkDirty();
        }
        else if (!want && rb.proxy is { } p)
        {
            rb.RememberState();
            var cols = p.colliders;
            for (int i = cols.Count - 1; i >= 0; i--)
            {
                var c = cols[i];
                ForgetShapes(c);
                if (c.owner is { } co && ReferenceEquals(co.Transform.watcher, p)) co.Transform.watcher = null;
                c.attached = null;
                c.inWorld = false;
                RemoveFromLists(c);
                MarkDirty(c);
            }
            cols.Clear();
            foreach (var j in _joints) if (j.Uses(rb)) j.DropConstraint();
            world.Remove(p.body);
            rb.proxy = null;
            if (ReferenceEquals(p.tf.watcher, p)) p.tf.watcher = null;
            p.changed = null;
            _bodies.Remove(p);
            _moving.Remove(p);
            _forced.Remove(p);
            _waking.Remove(p);
            _nested.Remove(p);
            _massPending.Remove(p);
            if (p.inWriters) _writers.Remove(p);
        }
    }

    private void UpdateMass(BodyProxy p)
    {
        if (p.component.proxy != p) return; // left the world since
        var b = p.body;
        float mass = p.component.Mass;
        try
        {
            b.SetMassInertia(mass);
        }
        catch (Exception)
        {
            // shapes without volume (triangles): give the body a plain inertia of its mass
            var inertia = JSymmetricMatrix.Identity * mass;
            b.SetMassInertia(ref inertia, mass, false);
        }
        // the first solid collider gives the body its material
        foreach (var c in p.colliders)
            if (!c.IsTrigger) { p.ApplyMaterialFrom(c); break; }
    }

    private void RebuildCollider(Collider c)
    {
        Detach(c);
        if (!c.live || c.IsDestroyed || c.owner is null) return;
        c.world = this;
        if (c is CharacterController cc)
        {
            AttachController(cc);
            return;
        }
        var rb = c.FindRigidbody();
        if (rb is not null && (!rb.live || rb.IsDestroyed)) rb = null;
        if (rb is not null && rb.proxy is null) RebuildBody(rb);
        var t = c.Transform;
        c.bakedScale = t.LossyScale;
        c.syncedVersion = t.Version;
        c.shapes.Clear();
        if (rb is not null && rb.proxy is { } proxy)
        {
            var bt = proxy.tf;
            var inv = Quaternion.Inverse(bt.Rotation);
            var relPos = Vector3.Transform(t.Position - bt.Position, inv);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            c.attached = rb;
            c.bodyRelPos = relPos;
            c.bodyRelRot = relRot;
            c.BuildShapes(c.shapes, relPos, relRot, c.bakedScale);
            proxy.colliders.Add(c);
            // a child collider moved relative to its body rebuilds its shapes: the body hears of it
            if (!ReferenceEquals(t, bt)) t.watcher = proxy;
            if (c.IsTrigger)
            {
                _triggers.Add(c);
                c.inTriggerList = true;
            }
            else
            {
                // a new body's first solid collider: placed before its shapes enter the broad phase
                if (_placing.Remove(proxy)) PlaceNewBody(proxy, c);
                foreach (var s in c.shapes)
                {
                    proxy.body.AddShape(s, MassInertiaUpdateMode.Preserve);
                    shapeOwners[s.ShapeId] = c;
                }
                _solids.Add(c);
                _solidsVersion++;
                _massPending.Add(proxy);
            }
        }
        else
        {
            c.attached = null;
            c.BuildShapes(c.shapes, Vector3.Zero, Quaternion.Identity, c.bakedScale);
            if (c.IsTrigger)
            {
                c.triggerPos = t.Position.J();
                c.triggerRot = t.Rotation.J();
                _triggers.Add(c);
                c.inTriggerList = true;
            }
            else
            {
                var b = world.CreateRigidBody();
                b.MotionType = MotionType.Static;
                b.Tag = c;
                b.Position = t.Position.J();
                b.Orientation = t.Rotation.J();
                foreach (var s in c.shapes)
                {
                    b.AddShape(s, MassInertiaUpdateMode.Preserve);
                    shapeOwners[s.ShapeId] = c;
                }
                c.staticBody = b;
                c.ApplyMaterial();
                _solids.Add(c);
                _solidsVersion++;
            }
            _statics.Add(c);
        }
        c.inWorld = true;
        c.handlers.Refresh(c);
        c.hasCollisionHandlers = c.handlers.HasCollisionHandlers;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
    }

    private void RemoveFromLists(Collider c)
    {
        if (c.inTriggerList) { _triggers.Remove(c); c.inTriggerList = false; }
        else if (_solids.Remove(c)) _solidsVersion++;
        _statics.Remove(c);
    }

    private void Detach(Collider c)
    {
        if (!c.inWorld) return;
        c.inWorld = false;
        if (c is CharacterController cc)
        {
            DetachController(cc);
            return;
        }
        ForgetShapes(c);
        if (c.attached?.proxy is { } p)
        {
            p.colliders.Remove(c);
            if (c.owner is { } co && !ReferenceEquals(co.Transform, p.tf) && ReferenceEquals(co.Transform.watcher, p)) co.Transform.watcher = null;
            if (!c.inTriggerList)
            {
                foreach (var s in c.shapes)
                    if (s.RigidBody is not null) p.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                _massPending.Add(p);
                p.body.SetActivationState(true);
            }
        }
        if (c.staticBody is not null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        RemoveFromLists(c);
        c.shapes.Clear();
        c.attached = null;
    }

    // ---------------------------------------------------------------- stepping
    protected internal override void FixedStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        try
        {
            // a world asleep has little for them to do: they rest as plain Jitter leaves them
            if (UseThreads && world.RigidBodies.ActiveCount > 0) WakeWorkers();
            Flush();
            PreStep(dt);
            Flush(); // colliders rescaled while syncing
            world.Step(dt, UseThreads);
            if (_workersAwake && world.RigidBodies.ActiveCount > 0) WakeWorkers();
            PostStep(dt);
            _stamp++;
            TriggerPass();
            CollisionPass();
        }
        catch (Exception ex) when (!Runtime.RethrowExceptions)
        {
            // a broken step must not stop the game: log it (once in a while) and carry on next step
            if (_stepFailures++ % 100 == 0) Log.Exception(ex, "[Physics] step failed");
            _events.Clear();
            return;
        }
        Dispatch();
        BreakJoints(dt);
    }

    private int _stepFailures;
    private readonly List<BodyProxy> _changed = new();

    private void PreStep(float dt)
    {
        // only bodies whose transform (or a child collider's) moved since the last step: a sleeping pile costs nothing here
        for (int i = 0; i < _changed.Count; i++)
        {
            var p = _changed[i];
            p.queuedChanged = false;
            if (p.changed is null) continue; // left the world since
            var t = p.tf;
            if (t.Version != p.syncedVersion) SyncFromTransform(p, t);
            if (p.colliders.Count > 0) SyncChildColliders(p, t);
        }
        _changed.Clear();
        if (dt != _dampingDt)
        {
            // damping is per step: a new step length needs new factors
            _dampingDt = dt;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].ApplyDamping(dt);
        }
        RefreshWatched();
        if (_watched.Count > 0)
        {
            // impact speeds for collision reports; sleeping bodies stood still
            var active = world.RigidBodies.Active;
            for (int i = 0; i < active.Length; i++)
            {
                if (active[i].Tag is not BodyProxy p || p.IsKinematic) continue;
                p.preStepVelocity = active[i].Velocity.V();
                p.velocityStamp = _stamp;
            }
        }
        for (int i = 0; i < _moving.Count; i++) _moving[i].StartKinematicMove(dt);
        for (int i = 0; i < _forced.Count; i++) _forced[i].ApplyPendingForce(dt);
        _forced.Clear();
        for (int i = 0; i < _waking.Count; i++)
        {
            var p = _waking[i];
            p.wakePending = false;
            p.body.SetActivationState(true);
            // a zero threshold restarts the body's rest timer, so a body put somewhere new does not doze off mid-air
            if (p.wakeTries == 0) p.savedThreshold = p.body.DeactivationThreshold;
            p.body.DeactivationThreshold = (0f, 0f);
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.owner!.Transform;
            if (t.Version == c.syncedVersion) continue;
            c.syncedVersion = t.Version;
            if (t.LossyScale != c.bakedScale)
            {
                MarkDirty(c);
                continue;
            }
            if (c.staticBody is not null)
            {
                c.staticBody.Position = t.Position.J();
                c.staticBody.Orientation = t.Rotation.J();
            }
            else
            {
                c.triggerPos = t.Position.J();
                c.triggerRot = t.Rotation.J();
            }
        }
        PreStepControllers();
        PreStepJoints(dt);
    }

    private void SyncFromTransform(BodyProxy p, Transform t)
    {
        var pos = t.Position;
        var q = t.Rotation;
        bool moved = pos != p.writtenPos, turned = q != p.writtenRot;
        if (moved || turned) p.Teleport(this, pos, q, moved, turned);
        else p.syncedVersion = t.Version;
        // a rescaled body (an object shrinking away, say) gets colliders of its new size
        var cols = p.colliders;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].owner is { } o && o.Transform.LossyScale != cols[i].bakedScale) MarkDirty(cols[i]);
    }

    /// <summary>Rebuilds colliders on child objects that game code moved, turned or rescaled relative to their body.</summary>
    private void SyncChildColliders(BodyProxy p, Transform bt)
    {
        var cols = p.colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.owner is not { } o) continue;
            var ct = o.Transform;
            if (ReferenceEquals(ct, bt) || ct.Version == c.syncedVersion) continue;
            c.syncedVersion = ct.Version;
            // the body moving carries its children along: only a change relative to it needs new shapes
            var inv = Quaternion.Inverse(bt.Rotation);
            var relPos = Vector3.Transform(ct.Position - bt.Position, inv);
            var relRot = inv * ct.Rotation;
            float tol = 1e-4f * (1f + c.bodyRelPos.Length());
            if (ct.LossyScale != c.bakedScale || Vector3.DistanceSquared(relPos, c.bodyRelPos) > tol * tol ||
                MathF.Abs(Quaternion.Dot(relRot, c.bodyRelRot)) < 1f - 1e-6f)
                MarkDirty(c);
        }
    }

    private void PostStep(float dt)
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var p = _moving[i];
            if (p.EndKinematicMove()) RecordPose(p);
        }
        for (int i = _waking.Count - 1; i >= 0; i--)
        {
            var p = _waking[i];
            // an island already on its way to sleep takes the body with it; ask again next step
            if (!p.body.IsActive && ++p.wakeTries < 3) continue;
            p.body.DeactivationThreshold = p.savedThreshold;
            p.wakeTries = 0;
            _waking.RemoveAt(i);
        }
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is BodyProxy p && !p.IsKinematic) RecordPose(p);
        _moving.Clear();
        PostStepControllers();
    }

    private readonly List<BodyProxy> _writers = new(); // bodies whose transform still has to catch up
    private int _maxDepth; // deepest nesting of a body under other bodies (rag-doll bones)
    private readonly List<BodyProxy> _nested = new();

    private void RecordPose(BodyProxy p)
    {
        if (p.RecordPose() && !p.inWriters)
        {
            p.inWriters = true;
            _writers.Add(p);
        }
    }

    private void DropWriter(int i)
    {
        _writers[i].needsWrite = false;
        _writers[i].inWriters = false;
        int last = _writers.Count - 1;
        _writers[i] = _writers[last];
        _writers.RemoveAt(last);
    }

    protected internal override void AfterFixedSteps()
    {
        if (_disposed) return;
        try { WriteBack(Time.FixedInterpolation); }
        finally { RestWorkers(); }
    }

    private void WriteBack(float a)
    {
        // parents before children: writing a parent moves its children's world pose
        for (int depth = 0; depth <= _maxDepth; depth++)
        {
            for (int i = _writers.Count - 1; i >= 0; i--)
                if (_writers[i].depth == depth) WriteOne(i, a);
            // bodies at rest under a body that just moved: keep them where their body is
            if (depth == 0) continue;
            for (int i = 0; i < _nested.Count; i++)
            {
                var p = _nested[i];
                if (p.depth == depth && !p.inWriters) p.HoldUnderMovingParent();
            }
        }
    }

    // Jitter parks its worker threads at the end of every step and wakes them at the next. Our own
    // work between two steps (syncing transforms in, events, transforms written back) is long enough
    // for them to fall asleep, and waking a dozen sleeping threads costs more than that work. So they
    // stay awake from the start of the frame's first step (waking while we sync) until its steps and
    // their write-back are done, then rest until the next frame's physics.
    private bool _workersAwake;

    private void WakeWorkers()
    {
        Jitter2.Parallelization.ThreadPool.Instance.ResumeWorkers();
        _workersAwake = true;
    }

    private void RestWorkers()
    {
        if (!_workersAwake) return;
        _workersAwake = false;
        Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }

    private void WriteOne(int i, float a)
    {
        if (_writers[i].WriteSmoothed(a)) DropWriter(i);
    }

    protected internal override void Shutdown()
    {
        if (_disposed) return;
        _disposed = true;
        RestWorkers();
        try { world.Dispose(); } catch (Exception ex) { Log.Exception(ex, "PhysicsWorld.Shutdown"); }
    }
}
