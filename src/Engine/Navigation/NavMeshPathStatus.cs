namespace Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,
    /// <summary>The path ends at the reachable point nearest the target.</summary>
    PathPartial = 1,
    /// <summary>No path: the start is off the mesh or the input was unusable.</summary>
    PathInvalid = 2,
}
