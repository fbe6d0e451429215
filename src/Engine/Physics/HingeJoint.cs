/*
 * Wraps Jitter's hinge with limits, a motor and a spring. Build creates the hinge and then applies
 * the stored settings, so values set earlier take effect; later changes to limits and motor go
 * straight to the live hinge without a rebuild. The spring is not a constraint: PreStep turns it
 * into velocity changes. Jitter's angle runs opposite to the public one, so angles, limits and
 * motor speed are negated on the way through. Until Build runs, and again after OnDropped, the
 * hinge is null and readings are zero.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Lets the body turn only about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, within
/// optional limits, with an optional motor and spring. Angles are in degrees, positive about the
/// axis, and measured from the pose the body had when the joint was made.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits, _useMotor, _useSpring;
    private JointLimits _limits;
    private JointMotor _motor;
    private JointSpring _spring;
    private Jitter2.Dynamics.Constraints.HingeJoint? _hinge;
    private Vector3 _localAxis = Vector3.UnitX;

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; ApplyLimits(); }
    }

    /// <summary>Angle range; min above max is swapped.</summary>
    public JointLimits Limits
    {
        get => _limits;
        set
        {
            // A non-finite end becomes 0 before the ends are sorted, so 30 and -10 are stored as
            // -10..30.
            float a = float.IsFinite(value.Min) ? value.Min : 0f, b = float.IsFinite(value.Max) ? value.Max : 0f;
            _limits = new JointLimits(MathF.Min(a, b), MathF.Max(a, b));
            ApplyLimits();
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; ApplyMotor(); }
    }

    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = new JointMotor(float.IsFinite(value.TargetVelocity) ? value.TargetVelocity : 0f,
                float.IsFinite(value.Force) ? MathF.Max(0f, value.Force) : 0f);
            ApplyMotor();
        }
    }

    public bool UseSpring
    {
        get => _useSpring;
        // Only stored, since PreStep reads the spring settings each time it runs.
        set => _useSpring = value;
    }

    public JointSpring Spring
    {
        get => _spring;
        set => _spring = new JointSpring(Finite(value.Spring), Finite(value.Damper), float.IsFinite(value.TargetPosition) ? value.TargetPosition : 0f);
    }

    /// <summary>Current angle in degrees.</summary>
    public float Angle => _hinge is null ? 0f : -_hinge.HingeAngle.Angle.Degree;

    /// <summary>Current turning speed about the axis in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (_hinge is null) return 0f;
            // Speed of the first body relative to the second, in radians per second until
            // converted below.
            var w = _hinge.Body1.AngularVelocity - _hinge.Body2.AngularVelocity;
            return Vector3.Dot(w.V(), WorldAxis()) * Maths.Rad2Deg;
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? MathF.Max(0f, v) : 0f;

    /// <summary>
    /// The axis is kept in the first body's frame, so turning it by that body's current orientation
    /// makes it follow the body.
    /// </summary>
    private Vector3 WorldAxis() =>
        _hinge is null ? Vector3.UnitX : Vector3.Transform(_localAxis, _hinge.Body1.Orientation.Q());

    internal override Jitter2.Dynamics.Constraints.Joint Build(Jitter2.World w, JBody a, JBody b, Vector3 center, Vector3 axis)
    {
        _localAxis = Vector3.Transform(axis, Quaternion.Inverse(a.Orientation.Q()));
        _hinge = new Jitter2.Dynamics.Constraints.HingeJoint(w, a, b, center.J(), axis.J(), AngularLimit.Full, JointDrive.Motor);
        // doors should stop at their stops, not sink past them
        _hinge.HingeAngle.LimitBias = 0.3f;
        _hinge.HingeAngle.LimitSoftness = 0.0001f;
        ApplyLimits();
        ApplyMotor();
        return _hinge;
    }

    /// <summary>
    /// Negating a range also swaps its ends: limits of -10..90 reach Jitter as -90..10. The body is
    /// woken so that a sleeping one responds to the new range.
    /// </summary>
    private void ApplyLimits()
    {
        if (_hinge is null || !_hinge.HingeAngle.IsValid) return;
        // Jitter measures the hinge angle the other way round
        _hinge.HingeAngle.Limit = _useLimits ? AngularLimit.FromDegree(-_limits.Max, -_limits.Min) : AngularLimit.Full;
        _hinge.Body1.SetActivationState(true);
    }

    private void ApplyMotor()
    {
        var m = _hinge?.Motor;
        if (m is null || !m.IsValid) return;
        // Zero maximum torque switches the motor off while leaving it in the joint.
        m.MaximumTorque = _useMotor ? _motor.Force : 0f;
        m.TargetVelocity = _useMotor ? -_motor.TargetVelocity * Maths.Deg2Rad : 0f;
        if (_useMotor) _hinge!.Body1.SetActivationState(true);
    }

    internal override void PreStep(float dt)
    {
        if (!_useSpring || _hinge is null || !_hinge.HingeAngle.IsValid) return;
        // Works in radians: at rest, 90 degrees from the target with a spring of 10, the torque is
        // about 15.7.
        float err = (_spring.TargetPosition - Angle) * Maths.Deg2Rad;
        float torque = _spring.Spring * err - _spring.Damper * Velocity * Maths.Deg2Rad;
        if (torque == 0f) return;
        // Torque times dt is an angular impulse; the inverse world inertia turns it into a change
        // of angular velocity, added to one body and subtracted from the other.
        var t = (WorldAxis() * torque * dt).J();
        var b1 = _hinge.Body1;
        var b2 = _hinge.Body2;
        if (b1.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            b1.AngularVelocity += JVector.Transform(t, b1.Data.InverseInertiaWorld);
            b1.SetActivationState(true);
        }
        if (b2.MotionType == Jitter2.Dynamics.MotionType.Dynamic && !ReferenceEquals(b2, b2.World.NullBody))
        {
            b2.AngularVelocity -= JVector.Transform(t, b2.Data.InverseInertiaWorld);
            b2.SetActivationState(true);
        }
    }

    internal override void OnDropped() => _hinge = null;
}
