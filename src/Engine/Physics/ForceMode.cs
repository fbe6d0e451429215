namespace Engine.Physics;

/// <summary>How a force passed to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the next step, scaled by mass.</summary>
    Force = 0,
    /// <summary>Continuous acceleration over the next step, independent of mass.</summary>
    Acceleration = 5,
    /// <summary>Instant kick, scaled by mass.</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity, independent of mass.</summary>
    VelocityChange = 2,
}
