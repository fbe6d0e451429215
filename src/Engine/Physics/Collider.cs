#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Base of every collider. A collider on an object with a <see cref="Rigidbody"/> (or under one)
/// moves with that body; without one it is static and follows its transform when moved. A trigger
/// collider does not block anything and reports overlaps through <see cref="ITriggerHandler"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;
    internal readonly int id = Interlocked.Increment(ref _nextId);

    internal PhysicsWorld? world;
    internal Rigidbody? attached;
    internal JBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal bool inWorld, inTriggerList;
    internal int syncedVersion = -1;
    internal Vector3 bakedScale;
    internal Vector3 bodyRelPos;            // where the shapes were baked relative to the attached body
    internal Quaternion bodyRelRot = Quaternion.Identity;
    internal JVector triggerPos;
    internal JQuaternion triggerRot = JQuaternion.Identity;
    internal readonly HandlerCache handlers = new();
    internal bool hasCollisionHandlers;

    private bool _isTrigger;
    private float _friction = 0.5f, _bounciness;

    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Friction coefficient (0 slides freely). Bodies with several colliders use the first solid one's.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0.5f;
            ApplyMaterial();
        }
    }

    /// <summary>Bounciness 0..1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = float.IsFinite(value) ? Maths.Clamp01(value) : 0f;
            ApplyMaterial();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (inWorld) return attached is not null && !attached.IsDestroyed ? attached : null;
            return owner is null ? null : FindRigidbody();
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var w = PhysicsWorld.Current;
            w?.Flush();
            if (shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            GetFramePose(out var p, out var q);
            JBoundingBox total = default;
            for (int i = 0; i < shapes.Count; i++)
            {
                shapes[i].CalculateBoundingBox(ref q, ref p, out var box);
                total = i == 0 ? box : JBoundingBox.CreateMerged(ref total, ref box);
            }
            return Bounds.FromMinMax(total.Min.V(), total.Max.V());
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        PhysicsWorld.Current?.Flush();
        if (shapes.Count == 0) return point;
        GetFramePose(out var p, out var q);
        var pt = SupportPrimitives.CreatePoint();
        var origin = point.J();
        var identity = JQuaternion.Identity;
        float best = float.MaxValue;
        var result = point;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!NarrowPhase.Distance(ref pt, ref s, ref identity, ref q, ref origin, ref p, out _, out var pb, out _, out float d))
                return point;
            if (d < best) { best = d; result = pb.V(); }
        }
        return result;
    }

    /// <summary>True when the world point lies inside the collider (mesh colliders: inside the closed surface).</summary>
    public bool Contains(Vector3 point)
    {
        PhysicsWorld.Current?.Flush();
        if (shapes.Count == 0) return false;
        if (this is MeshCollider { UsesTriangles: true }) return MeshContains(point);
        GetFramePose(out var p, out var q);
        var m = JMatrix.CreateFromQuaternion(q);
        var jp = point.J();
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (NarrowPhase.PointTest(ref s, ref m, ref p, ref jp)) return true;
        }
        return false;
    }

    private bool MeshContains(Vector3 point)
    {
        // parity of crossings along a fixed, slightly skewed ray
        var dir = Vector3.Normalize(new Vector3(0.0123f, 1f, 0.0071f));
        int crossings = 0;
        GetFramePose(out var p, out var q);
        var o = JVector.ConjugatedTransform(point.J() - p, q);
        var d = JVector.ConjugatedTransform(dir.J(), q);
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].LocalRayCast(ref o, ref d, out _, out float l) && l > 0f) crossings++;
        return (crossings & 1) == 1;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        PhysicsWorld.Current?.Flush();
        if (shapes.Count == 0 || direction.LengthSquared() < 1e-12f || !JConv.IsFinite(origin)) return false;
        var dir = Vector3.Normalize(direction);
        return RaycastShapes(origin.J(), dir.J(), maxDistance, out hit);
    }

    internal bool RaycastShapes(JVector origin, JVector dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        GetFramePose(out var p, out var q);
        var o = JVector.ConjugatedTransform(origin - p, q);
        var d = JVector.ConjugatedTransform(dir, q);
        float best = maxDistance;
        bool any = false;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!shapes[i].LocalRayCast(ref o, ref d, out var n, out float l)) continue;
            if (l <= 0f || l > best) continue; // starting inside does not count
            best = l;
            any = true;
            hit = new RaycastHit(this, (origin + dir * l).V(), JVector.Transform(n, q).V(), l);
        }
        return any;
    }

    // ---------------------------------------------------------------- lifecycle
    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();

    /// <summary>Tells the physics world to rebuild this collider's shapes before the next step or query.</summary>
    protected void Changed()
    {
        if (live)
        {
            var w = world ?? PhysicsWorld.Instance;
            w.MarkDirty(this);
        }
        else
        {
            var w = world ?? PhysicsWorld.Current;
            w?.MarkDirty(this);
        }
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = owner!.Transform; t is not null; t = t.Parent)
        {
            var go = t.SceneObject;
            if (!go.ActiveInHierarchy) return null;
            var rb = go.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>Pose of the frame the shapes are expressed in (the body's, or the collider's own for static ones).</summary>
    internal void GetFramePose(out JVector p, out JQuaternion q)
    {
        if (attached?.proxy is { } body)
        {
            p = body.body.Position;
            q = body.body.Orientation;
        }
        else if (staticBody is not null)
        {
            p = staticBody.Position;
            q = staticBody.Orientation;
        }
        else
        {
            p = triggerPos;
            q = triggerRot;
        }
    }

    internal void ApplyMaterial()
    {
        if (staticBody is not null)
        {
            staticBody.Friction = _friction;
            staticBody.Restitution = _bounciness;
        }
        else if (attached is not null && attached.body is not null && !_isTrigger)
        {
            attached.proxy!.ApplyMaterialFrom(this);
        }
    }

    /// <summary>Builds the Jitter shapes, expressed in a frame where this collider sits at <paramref name="offset"/>/<paramref name="rotation"/>.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Adds <paramref name="inner"/> placed at the collider-local <paramref name="localCenter"/> turned by <paramref name="localRot"/>.</summary>
    internal void Place(List<RigidBodyShape> into, RigidBodyShape inner, Vector3 offset, Quaternion rotation, Vector3 localCenter, Quaternion localRot)
    {
        var t = offset + Vector3.Transform(localCenter, rotation);
        var r = rotation * localRot;
        if (t.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(r.W) - 1f) < 1e-6f)
        {
            into.Add(inner);
            return;
        }
        into.Add(new OwnedTransformed(this, inner, t.J(), JMatrix.CreateFromQuaternion(r.J())));
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static bool Bad(float f) => !float.IsFinite(f);
}
