using System.Numerics;
using Engine.Physics;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>
/// What the player's capsule does to a body it walks into: a loose body is shoved along the walk; a
/// body on a hinge (a door, a lever) is turned about its hinge from the point he touches, so it swings
/// away in the direction he walks and stops at its hinge's limits. A locked door stays shut.
/// </summary>
public static class PlayerPush
{
    /// <summary>Touches nearer the hinge than this turn nothing (they would ask for an endless spin).</summary>
    public const float MinLever = 0.05f;
    /// <summary>The fastest a push turns a hinged body, radians per second: a touch by the hinge must not fling the far end.</summary>
    public const float MaxTurnSpeed = 4f;
    /// <summary>Radians short of a hinge limit at which a push stops turning the body.</summary>
    public const float LimitSlack = 0.002f;

    public static void Push(ControllerColliderHit hit, float pushSpeed)
    {
        var body = hit.Rigidbody;
        if (body == null || body.IsKinematic || hit.Controller.CollisionFlags == CollisionFlags.Below) return;
        var md = hit.MoveDirection;
        var push = new Vector3(md.X * pushSpeed, 0f, md.Z * pushSpeed);
        var hinge = body.GetComponent<HingeJoint>();
        if (hinge == null || !hinge.IsActiveAndEnabled)
        {
            body.Velocity = push;
            return;
        }
        // a velocity at the body's origin does nothing to a door whose origin is its hinge, and shoving it
        // sideways only fights the joint: turn it instead
        if (body.SceneObject.GetComponent<DynamicObject>() is { isLocked: true }) return;
        if (body.FreezeRotation) return;
        TurnAboutHinge(body, hinge, hit.Point, push);
    }

    /// <summary>
    /// Sets the hinged body turning so the touched point moves with the push, unless it already turns
    /// that way faster; near a limit of its hinge it turns only as far as the limit.
    /// </summary>
    public static void TurnAboutHinge(Rigidbody body, HingeJoint hinge, Vector3 point, Vector3 push)
    {
        var t = hinge.Transform;
        var axis = t.TransformDirection(hinge.Axis);
        if (axis.LengthSquared() < 1e-10f) return;
        axis = Vector3.Normalize(axis);
        var pivot = t.TransformPoint(hinge.Anchor);
        var arm = point - pivot;
        arm -= axis * Vector3.Dot(arm, axis);
        float lever = arm.Length();
        if (lever < MinLever || !float.IsFinite(lever)) return;
        // the way the touched point moves when the body turns positively about the axis
        var tangent = Vector3.Cross(axis, arm) / lever;
        float want = Math.Clamp(Vector3.Dot(push, tangent) / lever, -MaxTurnSpeed, MaxTurnSpeed);
        if (MathF.Abs(want) < 1e-4f) return;
        if (hinge.UseLimits)
        {
            // the joint's angle grows with a positive turn about its axis; come to its end, not past it
            float room = (want > 0f ? hinge.Limits.Max - hinge.Angle : hinge.Angle - hinge.Limits.Min) * MathF.PI / 180f;
            if (room <= LimitSlack) return;
            float most = room / MathF.Max(Engine.Time.FixedDeltaTime, 1e-3f);
            want = Math.Clamp(want, -most, most);
        }
        float now = Vector3.Dot(body.AngularVelocity, axis);
        if (want > 0f ? now >= want : now <= want) return;
        var spin = axis * want;
        body.AngularVelocity = spin;
        // the body's centre goes round the hinge with it, so the joint has nothing to undo
        body.Velocity = Vector3.Cross(spin, body.Position - pivot);
    }
}
