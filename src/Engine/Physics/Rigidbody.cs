#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts an object under physics. Colliders on the object and on its children (without a body of
/// their own) form its shape. Dynamic bodies drive their transform, smoothed between physics steps;
/// kinematic bodies follow their transform or <see cref="MovePosition"/> and push dynamic ones.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld? world;
    internal BodyProxy? proxy; // the world's state for this body while it is in the world
    internal JBody? body => proxy?.body;

    private float _mass = 1f, _drag, _angularDrag = 0.05f;
    private bool _useGravity = true, _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _detection;
    private Vector3 _velocity, _angularVelocity;
    private float _maxAngularVelocity = 50f;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"[Physics] Mass of '{Name}' must be positive, got {value}; kept {_mass}.");
                return;
            }
            _mass = value;
            if (proxy is not null) world?.MarkMassDirty(proxy);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; RefreshDamping(); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0.05f; RefreshDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null)
            {
                body.AffectedByGravity = value;
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body is moved by its transform or MovePosition, not by forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body is null) return;
            if (value)
            {
                body.MotionType = MotionType.Kinematic;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                proxy!.SnapTransformToBody();
            }
            else
            {
                proxy!.hasMoveTarget = proxy.hasRotateTarget = false;
                body.MotionType = MotionType.Dynamic;
                world?.MarkMassDirty(proxy);
                body.SetActivationState(true);
            }
            // mesh colliders switch between triangles and hull
            world?.MarkCollidersDirty(this, meshesOnly: true);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null) body.AllowedMotion = BodyProxy.ToAxes(value);
        }
    }

    /// <summary>Locks or frees all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set
        {
            _detection = value;
            if (body is not null) body.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    public Vector3 Velocity
    {
        get => body is not null ? body.Velocity.V() : _velocity;
        set
        {
            if (!JConv.IsFinite(value)) return;
            _velocity = value;
            if (body is not null && !_isKinematic)
            {
                body.Velocity = value.J();
                if (value != Vector3.Zero || proxy!.wakePending) body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? body.AngularVelocity.V() : _angularVelocity;
        set
        {
            if (!JConv.IsFinite(value)) return;
            _angularVelocity = ClampAngular(value);
            if (body is not null && !_isKinematic)
            {
                body.AngularVelocity = _angularVelocity.J();
                if (value != Vector3.Zero || proxy!.wakePending) body.SetActivationState(true);
            }
        }
    }

    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) ? MathF.Max(0f, value) : 50f;
    }

    /// <summary>The body's own pose (the transform may lag a fraction of a step behind, smoothed).</summary>
    public Vector3 Position
    {
        get => body is not null ? body.Position.V() : Transform.Position;
        set
        {
            if (!JConv.IsFinite(value)) return;
            Transform.Position = value;
            if (proxy is not null) proxy.Teleport(world, value, proxy.body.Orientation.Q(), true, false);
        }
    }

    public Quaternion Rotation
    {
        get => body is not null ? body.Orientation.Q() : Transform.Rotation;
        set
        {
            if (!JConv.IsFinite(value)) return;
            Transform.Rotation = value;
            if (proxy is not null) proxy.Teleport(world, proxy.body.Position.V(), Transform.Rotation, false, true);
        }
    }

    public Vector3 WorldCenterOfMass => Position;

    public bool IsSleeping => body is null || !body.IsActive;

    public void Sleep()
    {
        if (body is not null) body.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (body is not null) body.SetActivationState(true);
    }

    // ---------------------------------------------------------------- forces
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = Dynamic(force);
        if (b is null) return;
        var f = force.J();
        switch (mode)
        {
            case ForceMode.Force: QueueForce(force, Vector3.Zero); break;
            case ForceMode.Acceleration: QueueForce(force * _mass, Vector3.Zero); break;
            case ForceMode.Impulse: b.ApplyImpulse(ref f, true); break;
            case ForceMode.VelocityChange:
                b.Velocity += f;
                b.SetActivationState(true);
                break;
        }
    }

    // forces act during the coming step (Jitter's own accumulator lags a step behind)
    private void QueueForce(Vector3 force, Vector3 torque) => proxy?.QueueForce(world, force, torque);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var b = Dynamic(force);
        if (b is null || !JConv.IsFinite(position)) return;
        var f = force.J();
        var p = position.J();
        switch (mode)
        {
            case ForceMode.Force: QueueForce(force, Vector3.Cross(position - b.Position.V(), force)); break;
            case ForceMode.Acceleration: QueueForce(force * _mass, Vector3.Cross(position - b.Position.V(), force * _mass)); break;
            case ForceMode.Impulse: b.ApplyImpulse(ref f, ref p, true); break;
            case ForceMode.VelocityChange: f *= _mass; b.ApplyImpulse(ref f, ref p, true); break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>, fading linearly to nothing at
    /// <paramref name="explosionRadius"/> (0 = no fade). <paramref name="upwardsModifier"/> lowers the
    /// point the push seems to come from, so bodies are thrown upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Dynamic(new Vector3(explosionForce)) is null || !JConv.IsFinite(explosionPosition)) return;
        var center = Position;
        // nearest point of the body's colliders to the blast
        var target = center;
        float best = float.MaxValue;
        if (owner is not null && proxy is not null)
        {
            foreach (var c in proxy.colliders)
                {
                    var cp = c.ClosestPoint(explosionPosition);
                    float d = Vector3.DistanceSquared(cp, explosionPosition);
                    if (d < best) { best = d; target = cp; }
                }
        }
        float dist = Vector3.Distance(target, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float fade = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = target - from;
        if (dir.LengthSquared() < 1e-10f) dir = center - from;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        AddForceAtPosition(dir * explosionForce * fade, target, mode);
    }

    /// <summary>Torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var b = Dynamic(torque);
        if (b is null) return;
        var t = torque.J();
        switch (mode)
        {
            case ForceMode.Force:
                QueueForce(Vector3.Zero, torque);
                break;
            case ForceMode.Acceleration:
                b.AngularVelocity += t * Time.FixedDeltaTime;
                b.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                var inv = b.InverseInertia;
                b.AngularVelocity += JVector.Transform(t, inv);
                b.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                b.AngularVelocity += t;
                b.SetActivationState(true);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Moves a kinematic body to the point over the next step, pushing what is in the way. Dynamic bodies are placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JConv.IsFinite(position)) return;
        if (!_isKinematic || body is null)
        {
            Position = position;
            return;
        }
        proxy!.movePos = position;
        proxy.hasMoveTarget = true;
        world?.MarkMoving(proxy);
    }

    /// <summary>Turns a kinematic body to the rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JConv.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.Normalize(rotation);
        if (!_isKinematic || body is null)
        {
            Rotation = rotation;
            return;
        }
        proxy!.moveRot = rotation;
        proxy.hasRotateTarget = true;
        world?.MarkMoving(proxy);
    }

    // ---------------------------------------------------------------- plumbing
    protected internal override void OnEnable()
    {
        (world ?? PhysicsWorld.Instance).MarkDirty(this);
    }

    protected internal override void OnDisable()
    {
        (world ?? PhysicsWorld.Current)?.MarkDirty(this);
    }

    private JBody? Dynamic(Vector3 value)
    {
        // a body made this frame is not in the world until the next flush: put it in now, or the push is lost
        if (body is null && live && !IsDestroyed && owner is not null) (world ?? PhysicsWorld.Current)?.Flush();
        if (body is null || _isKinematic || !JConv.IsFinite(value)) return null;
        return body;
    }

    private Vector3 ClampAngular(Vector3 w)
    {
        float len = w.Length();
        return len > _maxAngularVelocity && len > 0f ? w * (_maxAngularVelocity / len) : w;
    }

    /// <summary>Gives a new body this component's settings and the motion it had when last in the world.</summary>
    internal void ConfigureBody(JBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = BodyProxy.ToAxes(_constraints);
        b.EnableCcd = _detection == CollisionDetectionMode.Continuous;
        if (!_isKinematic)
        {
            b.Velocity = _velocity.J();
            b.AngularVelocity = _angularVelocity.J();
        }
    }

    /// <summary>Keeps the values the body had, for when it is rebuilt after deactivation.</summary>
    internal void RememberState()
    {
        if (body is null) return;
        _velocity = body.Velocity.V();
        _angularVelocity = body.AngularVelocity.V();
    }

    private void RefreshDamping()
    {
        if (proxy is null) return;
        float dt = proxy.dampingDt > 0f ? proxy.dampingDt : Time.FixedDeltaTime;
        proxy.dampingDt = -1f;
        proxy.ApplyDamping(dt);
    }
}
