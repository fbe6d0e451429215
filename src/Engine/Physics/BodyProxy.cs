#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The world's state for one <see cref="Rigidbody"/> while it is in the world: the Jitter body, the
/// poses kept for smoothing, what was last written to the transform, and moves and forces waiting for
/// the next step. Made and dropped by <see cref="PhysicsWorld"/>; the component only forwards to it.
/// </summary>
internal sealed class BodyProxy : ITransformWatcher
{
    internal readonly Rigidbody component;
    internal readonly JBody body;
    internal readonly Transform tf;
    internal readonly List<Collider> colliders = new(1);

    // transform sync: the version and pose this proxy last wrote (a different version means game code moved it)
    internal int syncedVersion;
    internal Vector3 writtenPos, writtenLocalPos;
    internal Quaternion writtenRot, writtenLocalRot;

    // the last two step poses, smoothed between on the frames in between
    internal Vector3 prevPos, curPos;
    internal Quaternion prevRot, curRot;
    internal bool needsWrite, inWriters;
    internal int depth; // bodies above this one in the hierarchy

    internal Vector3 preStepVelocity; // for collision reports
    internal int velocityStamp = -10;

    internal bool hasMoveTarget, hasRotateTarget;
    internal Vector3 movePos;
    internal Quaternion moveRot = Quaternion.Identity;

    internal Vector3 pendingForce, pendingTorque;
    internal bool hasPendingForce;
    internal float dampingDt = -1f;

    internal (float, float) savedThreshold;
    internal int wakeTries;
    internal bool wakePending; // Jitter puts a body set to zero velocity back to sleep; a teleport this step must still wake it

    /// <summary>The world's list of bodies whose transforms moved since its last step; null once out of the world.</summary>
    internal List<BodyProxy>? changed;
    internal bool queuedChanged;

    void ITransformWatcher.TransformMoved()
    {
        if (queuedChanged || changed is null) return;
        queuedChanged = true;
        changed.Add(this);
    }

    internal BodyProxy(Rigidbody component, JBody body, Transform tf)
    {
        this.component = component;
        this.body = body;
        this.tf = tf;
        body.Tag = this;
        body.Position = tf.Position.J();
        body.Orientation = tf.Rotation.J();
        prevPos = curPos = writtenPos = tf.Position;
        prevRot = curRot = writtenRot = tf.Rotation;
        writtenLocalPos = tf.LocalPosition;
        writtenLocalRot = tf.LocalRotation;
        syncedVersion = tf.Version;
    }

    internal bool IsKinematic => component.IsKinematic;

    // ---------------------------------------------------------------- forces
    internal void QueueForce(PhysicsWorld? world, Vector3 force, Vector3 torque)
    {
        pendingForce += force;
        pendingTorque += torque;
        if (!hasPendingForce)
        {
            hasPendingForce = true;
            world?.MarkForced(this);
        }
        body.SetActivationState(true);
    }

    internal void ApplyPendingForce(float dt)
    {
        hasPendingForce = false;
        if (component.IsKinematic) { pendingForce = pendingTorque = Vector3.Zero; return; }
        if (pendingForce != Vector3.Zero) body.Velocity += (pendingForce * (dt / component.Mass)).J();
        if (pendingTorque != Vector3.Zero)
        {
            var t = (pendingTorque * dt).J();
            body.AngularVelocity += JVector.Transform(t, body.Data.InverseInertiaWorld);
        }
        pendingForce = pendingTorque = Vector3.Zero;
    }

    internal void ApplyDamping(float dt)
    {
        if (dt == dampingDt) return;
        dampingDt = dt;
        float drag = component.Drag, angularDrag = component.AngularDrag;
        float lin = drag * dt / (1f + drag * dt);
        float ang = angularDrag * dt / (1f + angularDrag * dt);
        body.Damping = (Maths.Clamp01(lin), Maths.Clamp01(ang));
    }

    internal void ApplyMaterialFrom(Collider c)
    {
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
    }

    // ---------------------------------------------------------------- kinematic moves
    internal void StartKinematicMove(float dt)
    {
        if (!component.IsKinematic) return;
        if (hasMoveTarget) body.Velocity = ((movePos - body.Position.V()) / dt).J();
        if (hasRotateTarget)
        {
            var dq = Quaternion.Normalize(moveRot * Quaternion.Inverse(body.Orientation.Q()));
            if (dq.W < 0) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            var axis = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s : Vector3.UnitY;
            body.AngularVelocity = (axis * (angle / dt)).J();
        }
        body.SetActivationState(true);
    }

    /// <summary>Lands a kinematic move exactly on its target; true when the pose should be recorded.</summary>
    internal bool EndKinematicMove()
    {
        bool kinematic = component.IsKinematic;
        if (kinematic)
        {
            if (hasMoveTarget) body.Position = movePos.J();
            if (hasRotateTarget) body.Orientation = moveRot.J();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        hasMoveTarget = hasRotateTarget = false;
        return kinematic;
    }

    // ---------------------------------------------------------------- poses
    internal void Teleport(PhysicsWorld? world, Vector3 p, Quaternion q, bool pos, bool rot)
    {
        if (pos) { body.Position = p.J(); prevPos = curPos = p; }
        if (rot) { body.Orientation = q.J(); prevRot = curRot = q; }
        body.SetActivationState(true);
        if (!wakePending) world?.MarkWake(this);
        wakePending = true;
        writtenPos = tf.Position;
        writtenRot = tf.Rotation;
        writtenLocalPos = tf.LocalPosition;
        writtenLocalRot = tf.LocalRotation;
        syncedVersion = tf.Version;
        needsWrite = false;
    }

    internal void SnapTransformToBody()
    {
        curPos = prevPos = body.Position.V();
        curRot = prevRot = body.Orientation.Q();
        WriteTransform(curPos, curRot);
        needsWrite = false;
    }

    /// <summary>Notes the pose after a step; true when the transform has something new to show.</summary>
    internal bool RecordPose()
    {
        var p = body.Position.V();
        var q = body.Orientation.Q();
        prevPos = curPos;
        prevRot = curRot;
        curPos = p;
        curRot = q;
        if (p == prevPos && q == prevRot) return false;
        needsWrite = true;
        return true;
    }

    /// <summary>Writes the pose smoothed at <paramref name="a"/> between the last two steps: false while it still moves.</summary>
    internal bool WriteSmoothed(float a)
    {
        bool moved = tf.Version != syncedVersion &&
                     (depth == 0 || tf.LocalPosition != writtenLocalPos || tf.LocalRotation != writtenLocalRot);
        if (!needsWrite || moved) return true; // game code moved it: the next step takes that pose
        if (!body.IsActive && !component.IsKinematic)
        {
            // fell asleep: settle on the final pose
            prevPos = curPos = body.Position.V();
            prevRot = curRot = body.Orientation.Q();
        }
        bool settled = prevPos == curPos && prevRot == curRot;
        if (settled || a >= 1f) WriteTransform(curPos, curRot);
        else if (a <= 0f) WriteTransform(prevPos, prevRot);
        else WriteTransform(Vector3.Lerp(prevPos, curPos, a), Quaternion.Slerp(prevRot, curRot, a));
        return settled;
    }

    /// <summary>A body at rest under a moving body: keeps it where its own body is.</summary>
    internal void HoldUnderMovingParent()
    {
        if (tf.Version != syncedVersion && tf.LocalPosition == writtenLocalPos && tf.LocalRotation == writtenLocalRot)
            WriteTransform(curPos, curRot);
    }

    internal void WriteTransform(Vector3 p, Quaternion q)
    {
        var t = tf;
        // the world's own write is no move by game code: it keeps the body off the changed list, which
        // the next step would otherwise walk for every moving body (bodies under it still hear of it)
        bool queued = queuedChanged;
        queuedChanged = true;
        if (t.Parent is null)
        {
            // a root's world pose is its local one: no need to rebuild its matrix to read it back
            t.SetLocalPositionAndRotation(p, q);
            writtenPos = t.LocalPosition;
            writtenRot = t.LocalRotation;
        }
        else
        {
            t.SetPositionAndRotation(p, q);
            writtenPos = t.Position;
            writtenRot = t.Rotation;
            writtenLocalPos = t.LocalPosition;
            writtenLocalRot = t.LocalRotation;
        }
        syncedVersion = t.Version;
        queuedChanged = queued;
    }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
