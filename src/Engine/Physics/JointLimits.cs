namespace Engine.Physics;

/// <summary>Angle range of a hinge, in degrees, relative to its pose when the joint was made.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }
}
