namespace Engine.Physics;

public enum CollisionDetectionMode
{
    /// <summary>Collisions found at the end of each step; fast bodies may tunnel through thin walls.</summary>
    Discrete = 0,
    /// <summary>Swept collision detection for fast bodies.</summary>
    Continuous = 1,
}
