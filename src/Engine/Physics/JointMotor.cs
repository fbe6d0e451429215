namespace Engine.Physics;

/// <summary>Drives a hinge towards a turning speed (degrees per second) with at most <see cref="Force"/> torque.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;

    public JointMotor(float targetVelocity, float force)
    {
        TargetVelocity = targetVelocity;
        Force = force;
    }
}
