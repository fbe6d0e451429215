using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/>, or to the world when that is
/// null. The joint is made when both bodies exist and remade when one of them is rebuilt.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    private Vector3 _anchor, _axis = Vector3.UnitX;
    internal PhysicsWorld? world;
    internal Rigidbody? own;
    internal Jitter2.Dynamics.Constraints.Joint? constraint;
    internal bool dirty = true;
    private bool _enableCollision;
    private readonly List<(Collider, Collider)> _ignored = new();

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

    internal abstract Jitter2.Dynamics.Constraints.Joint Build(Jitter2.World w, JBody a, JBody b, Vector3 center, Vector3 axis);

    internal virtual void PreStep(float dt) { }
}
