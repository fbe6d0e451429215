using System.Numerics;

namespace Engine.Navigation;

/// <summary>Queries on the scene's navigation mesh (the first <see cref="NavMeshSurface"/>, baked on first use).</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The scene's mesh, or none when the scene has no surface.</summary>
    public static NavMeshData? Data => Surface()?.navMeshData;

    internal static NavMeshQuery? Query()
    {
        var s = Surface();
        if (s is null) return null;
        _ = s.navMeshData;
        NavMeshSystem.Instance.Refresh();
        return s.query;
    }

    private static NavMeshSurface? Surface() => SceneServices.Get<NavMeshSurface>();

    /// <summary>A path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>; false when it is invalid.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path is null) return false;
        var q = Query();
        if (q is null)
        {
            path.ClearCorners();
            return false;
        }
        q.FindPath(sourcePosition, targetPosition, path);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, AllAreas, path);

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var q = Query();
        if (q is null || !q.Nearest(sourcePosition, maxDistance, out var p, out _)) return false;
        hit.position = p;
        hit.normal = Vector3.UnitY;
        hit.distance = Vector3.Distance(p, sourcePosition);
        hit.hit = true;
        return true;
    }

    /// <summary>True when the point stands on the mesh: over a floor cell, within <paramref name="tolerance"/> of its height.</summary>
    public static bool IsOnNavMesh(Vector3 position, float tolerance = 0.5f)
    {
        var q = Query();
        if (q is null || !float.IsFinite(position.X + position.Y + position.Z)) return false;
        int c = q.CellUnder(position);
        return c >= 0 && MathF.Abs(Data!.grid.floor[c] - position.Y) <= tolerance;
    }

    /// <summary>Walks the floor in a straight line; true when an edge of the mesh cuts it, with the point where.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
    {
        hit = default;
        var q = Query();
        if (q is null || !float.IsFinite(sourcePosition.X + sourcePosition.Y + sourcePosition.Z))
        {
            hit.position = sourcePosition;
            hit.hit = true;
            return true;
        }
        return q.Raycast(sourcePosition, targetPosition, out hit);
    }
}
