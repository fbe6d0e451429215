using System.Diagnostics;

namespace Engine.Navigation;

/// <summary>
/// The scene's navigation mesh: bakes the static colliders on <see cref="NavMeshBuildSettings.layerMask"/>
/// when asked, or on first use by a query or an agent, and owns the result.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public NavMeshBuildSettings settings = new();

    private NavMeshData? _data;
    internal NavMeshQuery? query;

    /// <summary>Milliseconds the last bake took.</summary>
    public double lastBakeMilliseconds { get; private set; }

    /// <summary>The mesh, baked now when it was not yet.</summary>
    public NavMeshData navMeshData
    {
        get
        {
            if (_data is null) BuildNavMesh();
            return _data!;
        }
    }

    internal bool IsBuilt => _data is not null;

    protected internal override void Awake() => SceneServices.Register(this);
    protected internal override void OnDestroy() => SceneServices.Unregister(this);

    /// <summary>Bakes the mesh from the scene's colliders as they stand now.</summary>
    public void BuildNavMesh()
    {
        var clock = Stopwatch.StartNew();
        var s = (settings ?? new NavMeshBuildSettings()).Sanitized();
        var colliders = NavMeshBaker.Gather(s.layerMask);
        var field = NavMeshBaker.Bake(colliders, s);
        _data = new NavMeshData(field, s);
        query = new NavMeshQuery(_data);
        NavMeshSystem.Instance.ObstaclesChanged();
        lastBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        Log.Info($"[Navigation] Baked {colliders.Count} colliders into {field.CellCount} floor cells and {_data.PolygonCount} polygons in {lastBakeMilliseconds:0.0} ms.");
    }

    /// <summary>Drops the mesh; the next use bakes it again.</summary>
    public void RemoveData()
    {
        _data = null;
        query = null;
    }
}
