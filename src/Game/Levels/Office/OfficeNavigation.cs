using Engine;
using Engine.Navigation;

/// <summary>The office's navigation mesh (baked on first use, for an agent the zombie's size) and its overlay (F7, on with --dev).</summary>
internal static class OfficeNavigation
{
    public const float AgentRadius = 0.35f;

    public static NavMeshSurface Build(Transform level)
    {
        var go = new SceneObject("Navigation", level);
        var surface = go.AddComponent<NavMeshSurface>(s =>
        {
            s.settings.agentRadius = AgentRadius;
            s.settings.agentHeight = 1.9f;
            s.settings.stepHeight = 0.35f;
            s.settings.maxSlope = 40f;
            s.settings.cellSize = 0.1f;
        });
        go.AddComponent<NavMeshDebugView>(v => v.visible = GameMain.DevMode);
        // the tops of the ceiling slabs are roof, not floor: nothing walks up there
        if (level.Find("Shell") is { } shell)
            for (int i = 0; i < shell.ChildCount; i++)
                if (shell.GetChild(i).SceneObject.Name.EndsWith(" Ceiling", StringComparison.Ordinal))
                    shell.GetChild(i).SceneObject.AddComponent<NavMeshModifier>().walkable = false;
        return surface;
    }
}
