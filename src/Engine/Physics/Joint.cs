using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/>, or to the world when that is
/// null. The joint is made when both bodies exist and remade when one of them is rebuilt. A joint
/// loaded past <see cref="BreakForce"/> or <see cref="BreakTorque"/> breaks: it tells its object
/// ("OnJointBreak" with the force, and <see cref="Broken"/>) and is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    private Vector3 _anchor, _axis = Vector3.UnitX;
    internal PhysicsWorld? world;
    internal Rigidbody? own;
    internal Jitter2.Dynamics.Constraints.Joint? constraint;
    internal bool dirty = true;
    private bool broken; // stays apart until it is destroyed at the end of the frame
    private bool _enableCollision;
    private readonly List<(Collider, Collider)> _ignored = new();
    private float _breakForce = float.PositiveInfinity, _breakTorque = float.PositiveInfinity;

    /// <summary>Force (newtons) that breaks the joint; infinity never breaks.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = float.IsNaN(value) || value < 0f ? float.PositiveInfinity : value;
    }

    /// <summary>Torque (newton metres) that breaks the joint; infinity never breaks.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = float.IsNaN(value) || value < 0f ? float.PositiveInfinity : value;
    }

    /// <summary>Force the joint carried in the last physics step.</summary>
    public Vector3 CurrentForce { get; private set; }

    /// <summary>Torque the joint carried in the last physics step.</summary>
    public Vector3 CurrentTorque { get; private set; }

    /// <summary>Raised when the joint breaks, with the force or torque that broke it, before it is destroyed.</summary>
    public event Action<Joint, float>? Broken;

    internal bool IsBreakable => !float.IsPositiveInfinity(_breakForce) || !float.IsPositiveInfinity(_breakTorque);

    /// <summary>Whether the two joined bodies still collide with each other (off by default, so overlapping limbs do not fight).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; MarkDirty(); }
    }

    /// <summary>The other body, or null to hang on the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; MarkDirty(); }
    }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = JConv.IsFinite(value) ? value : Vector3.Zero; MarkDirty(); }
    }

    /// <summary>Joint axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = JConv.IsFinite(value) && value.LengthSquared() > 1e-10f ? value : Vector3.UnitX; MarkDirty(); }
    }

    internal void MarkDirty()
    {
        dirty = true;
    }

    internal bool Uses(Rigidbody rb) => ReferenceEquals(own, rb) || ReferenceEquals(_connected, rb);

    internal void DropConstraint()
    {
        if (constraint is not null)
        {
            try { constraint.Remove(); } catch (Exception) { /* already gone with its body */ }
            constraint = null;
        }
        if (_ignored.Count > 0 && world is not null)
        {
            foreach (var (a, b) in _ignored) world.IgnoreCollision(a, b, false);
            _ignored.Clear();
        }
        OnDropped();
        dirty = true;
    }

    internal virtual void OnDropped() { }

    protected internal override void OnEnable()
    {
        dirty = true;
        (world ??= PhysicsWorld.Instance).AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        DropConstraint();
        (world ?? PhysicsWorld.Current)?.RemoveJoint(this);
    }

    /// <summary>Builds the Jitter joint once both bodies are in the world; false while waiting.</summary>
    internal bool TryBuild(Jitter2.World w)
    {
        if (broken) { dirty = false; return false; }
        own = GetComponent<Rigidbody>();
        if (own is null || own.body is null) return false;
        JBody other;
        if (_connected is null) other = w.NullBody;
        else if (!EngineObject.Alive(_connected) || _connected.body is null) return false;
        else other = _connected.body;
        if (ReferenceEquals(other, own.body)) return false;
        var t = Transform;
        var center = t.TransformPoint(_anchor);
        var axis = Vector3.Normalize(t.TransformDirection(_axis));
        constraint = Build(w, own.body, other, center, axis);
        dirty = false;
        if (!_enableCollision && _connected is not null && world is not null)
            foreach (var a in own.proxy!.colliders)
                foreach (var b in _connected.proxy!.colliders)
                    if (!world.GetIgnoreCollision(a, b))
                    {
                        world.IgnoreCollision(a, b, true);
                        _ignored.Add((a, b));
                    }
        return true;
    }

    /// <summary>Reads the load of the last step from the solver; the breaking load, or 0 when it holds.</summary>
    internal float MeasureLoad(float substepDt)
    {
        if (constraint is null || substepDt <= 0f) return 0f;
        var f = Vector3.Zero;
        var t = Vector3.Zero;
        foreach (var c in constraint.Constraints)
        {
            switch (c)
            {
                case BallSocket b: f += b.Impulse.V(); break;
                case HingeAngle h: t += h.Impulse.V(); break;
                case FixedAngle a: t += a.Impulse.V(); break;
                case TwistAngle tw: t += Vector3.UnitX * tw.Impulse; break;
                case ConeLimit cl: t += Vector3.UnitY * cl.Impulse; break;
            }
        }
        CurrentForce = f / substepDt;
        CurrentTorque = t / substepDt;
        float force = CurrentForce.Length(), torque = CurrentTorque.Length();
        if (force > _breakForce) return force;
        if (torque > _breakTorque) return torque;
        return 0f;
    }

    internal void Break(float load)
    {
        DropConstraint();
        broken = true;
        Log.Info($"[Physics] Joint on '{Name}' broke under {load:0.#}.");
        try { Broken?.Invoke(this, load); }
        catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Joint break on '{Name}'"); }
        SceneObject.SendMessage("OnJointBreak", load);
        Destroy(this);
    }

    internal abstract Jitter2.Dynamics.Constraints.Joint Build(Jitter2.World w, JBody a, JBody b, Vector3 center, Vector3 axis);

    internal virtual void PreStep(float dt) { }
}
