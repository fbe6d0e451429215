namespace Engine.Physics;

/// <summary>Pulls a hinge towards <see cref="TargetPosition"/> (degrees): torque = Spring × error (radians) − Damper × speed.</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
