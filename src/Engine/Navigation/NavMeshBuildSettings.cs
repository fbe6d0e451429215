namespace Engine.Navigation;

/// <summary>What a navigation mesh is baked for: the agent's size, how steep and how high it climbs, the grid and the colliders that count.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>The mesh keeps this far from walls and ledges, so an agent's centre on it never clips them.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Free height an agent needs above the floor.</summary>
    public float agentHeight = 2f;
    /// <summary>Steepest walkable floor, in degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Highest step an agent climbs between neighbouring floor cells.</summary>
    public float stepHeight = 0.4f;
    /// <summary>Side of a grid cell the floor is sampled on.</summary>
    public float cellSize = 0.1f;
    /// <summary>Layers whose static colliders are baked.</summary>
    public int layerMask = Layers.Everything;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();

    /// <summary>A copy with bad values replaced by sane ones (a damaged setting must not stall or break the bake).</summary>
    internal NavMeshBuildSettings Sanitized()
    {
        var s = Clone();
        static float Fix(float v, float fallback, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
        s.agentRadius = Fix(agentRadius, 0.5f, 0f, 10f);
        s.agentHeight = Fix(agentHeight, 2f, 0.05f, 20f);
        s.maxSlope = Fix(maxSlope, 45f, 0f, 89f);
        s.stepHeight = Fix(stepHeight, 0.4f, 0f, 5f);
        s.cellSize = Fix(cellSize, 0.1f, 0.02f, 2f);
        return s;
    }
}
