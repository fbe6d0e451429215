namespace Engine.Navigation;

/// <summary>Keeps the mesh's cuts in step with its obstacles, once a frame before the behaviours update.</summary>
public sealed class NavMeshSystem : EngineSystem
{
    private bool _dirty = true;

    internal static NavMeshSystem Instance => Runtime.GetOrAddSystem<NavMeshSystem>();

    internal void ObstaclesChanged() => _dirty = true;

    protected internal override void AfterFixedSteps() => Refresh();

    /// <summary>Re-cuts the mesh when an obstacle came, went, moved or turned.</summary>
    internal void Refresh()
    {
        var surface = SceneServices.Get<NavMeshSurface>();
        if (surface is null || !surface.IsBuilt) return;
        var obstacles = SceneServices.All<NavMeshObstacle>();
        bool dirty = _dirty;
        for (int i = 0; i < obstacles.Count && !dirty; i++)
            if (obstacles[i].carving && obstacles[i].MovedSinceCarve()) dirty = true;
        if (!dirty) return;
        _dirty = false;
        surface.navMeshData.Carve(obstacles);
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].MarkCarved();
    }

    protected internal override void SceneUnloaded(Scene scene) => _dirty = true;
}
