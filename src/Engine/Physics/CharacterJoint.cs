using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A ball-and-socket joint for limbs: the body turns freely about <see cref="Joint.Anchor"/>, its
/// <see cref="Joint.Axis"/> (the bone's length) stays within <see cref="SwingLimit"/> degrees of where
/// it started, and its twist about that axis within <see cref="LowTwistLimit"/>..<see cref="HighTwistLimit"/>.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private float _swing = 45f, _lowTwist = -20f, _highTwist = 20f;
    private LimbConstraint? _limb;

    /// <summary>Largest tilt of the axis from its rest direction, in degrees (0..180).</summary>
    public float SwingLimit
    {
        get => _swing;
        set { _swing = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : 45f; MarkDirty(); }
    }

    /// <summary>Twist range about the axis in degrees; low above high is swapped.</summary>
    public float LowTwistLimit
    {
        get => _lowTwist;
        set { _lowTwist = float.IsFinite(value) ? Math.Clamp(value, -180f, 180f) : -20f; MarkDirty(); }
    }

    public float HighTwistLimit
    {
        get => _highTwist;
        set { _highTwist = float.IsFinite(value) ? Math.Clamp(value, -180f, 180f) : 20f; MarkDirty(); }
    }

    /// <summary>Current tilt of the axis from its rest direction, in degrees.</summary>
    public float SwingAngle => _limb is null || !_limb.Cone.IsValid ? 0f : _limb.Cone.Angle.Degree;

    /// <summary>Current twist about the axis, in degrees.</summary>
    public float TwistAngle => _limb is null || !_limb.Twist.IsValid ? 0f : _limb.Twist.Angle.Degree;

    // the pose relative to the connected body when the joint was first made: limits are measured from it
    private bool _hasRest;
    private Vector3 _restPos, _restCenter, _restAxis;
    private Quaternion _restRot;

    internal override Jitter2.Dynamics.Constraints.Joint Build(Jitter2.World w, JBody a, JBody b, Vector3 center, Vector3 axis)
    {
        float lo = MathF.Min(_lowTwist, _highTwist), hi = MathF.Max(_lowTwist, _highTwist);
        var cone = AngularLimit.FromDegree(0f, _swing);
        var twist = AngularLimit.FromDegree(lo, hi);
        var aPos = a.Position.V();
        var aRot = a.Orientation.Q();
        if (!_hasRest || ReferenceEquals(b, w.NullBody))
        {
            var bInv = Quaternion.Inverse(b.Orientation.Q());
            var aInv = Quaternion.Inverse(aRot);
            _restPos = Vector3.Transform(aPos - b.Position.V(), bInv);
            _restRot = Quaternion.Normalize(bInv * aRot);
            _restCenter = Vector3.Transform(center - aPos, aInv);
            _restAxis = Vector3.Transform(axis, aInv);
            _hasRest = true;
            return _limb = new LimbConstraint(w, a, b, center, axis, cone, twist);
        }
        // remade later (a body was rebuilt mid-fall, say): make it in the first pose, so the limits
        // and the socket keep their meaning, then put the body back where it is
        var bRot = b.Orientation.Q();
        var restPos = b.Position.V() + Vector3.Transform(_restPos, bRot);
        var restRot = Quaternion.Normalize(bRot * _restRot);
        a.Position = restPos.J();
        a.Orientation = restRot.J();
        try
        {
            return _limb = new LimbConstraint(w, a, b, restPos + Vector3.Transform(_restCenter, restRot),
                Vector3.Transform(_restAxis, restRot), cone, twist);
        }
        finally
        {
            a.Position = aPos.J();
            a.Orientation = aRot.J();
        }
    }

    internal override void OnDropped() => _limb = null;

    /// <summary>Ball socket, cone and twist limit made and removed as one.</summary>
    private sealed class LimbConstraint : Jitter2.Dynamics.Constraints.Joint
    {
        public readonly BallSocket Socket;
        public readonly ConeLimit Cone;
        public readonly Jitter2.Dynamics.Constraints.TwistAngle Twist;

        public LimbConstraint(Jitter2.World w, JBody a, JBody b, Vector3 center, Vector3 axis, AngularLimit cone, AngularLimit twist)
        {
            Socket = w.CreateConstraint<BallSocket>(a, b);
            Socket.Initialize(center.J());
            Register(Socket);
            Cone = w.CreateConstraint<ConeLimit>(a, b);
            Cone.Initialize(axis.J(), cone);
            // limbs should stop at their limits, not sink past them under a falling body's weight
            Cone.Bias = 0.3f;
            Cone.Softness = 0.0001f;
            Register(Cone);
            Twist = w.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(a, b);
            Twist.Initialize(axis.J(), axis.J(), twist);
            Twist.Bias = 0.3f;
            Twist.Softness = 0.0001f;
            Register(Twist);
        }
    }
}
