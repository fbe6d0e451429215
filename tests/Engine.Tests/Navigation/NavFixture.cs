using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Navigation;
using Engine.Physics;

namespace NavigationTests;

/// <summary>Small navigation scenes: a floor, blocks on it, a surface baked for a thin agent.</summary>
internal static class NavFixture
{
    public static HeadlessHost Host() => new(1f / 50f);

    public static BoxCollider Block(Vector3 center, Vector3 size, string name = "Block")
    {
        var go = new SceneObject(name);
        go.Transform.Position = center;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>A flat floor with its top at y = 0 spanning [-half, half] on X and Z.</summary>
    public static void Floor(float half = 10f) => Block(new Vector3(0, -0.5f, 0), new Vector3(half * 2, 1f, half * 2), "Floor");

    /// <summary>A wall along X at <paramref name="z"/>, floor to 3 m, with a gap from <paramref name="gapFrom"/> to <paramref name="gapTo"/>.</summary>
    public static void WallWithGap(float z, float half, float gapFrom, float gapTo)
    {
        Block(new Vector3((-half + gapFrom) / 2, 1.5f, z), new Vector3(gapFrom + half, 3f, 0.2f), "Wall A");
        Block(new Vector3((gapTo + half) / 2, 1.5f, z), new Vector3(half - gapTo, 3f, 0.2f), "Wall B");
    }

    public static NavMeshSurface Surface(float radius = 0.3f)
    {
        var s = new SceneObject("Navigation").AddComponent<NavMeshSurface>();
        s.settings.agentRadius = radius;
        s.settings.cellSize = 0.1f;
        return s;
    }

    public static NavMeshAgent Agent(Vector3 at, string name = "Agent", float radius = 0.3f)
    {
        var go = new SceneObject(name);
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.radius = radius;
        return a;
    }

    public static NavMeshPath Path(Vector3 from, Vector3 to)
    {
        var p = new NavMeshPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, p);
        return p;
    }

    /// <summary>Points every few centimetres along the path's corners.</summary>
    public static IEnumerable<Vector3> Along(NavMeshPath p)
    {
        var c = p.corners;
        for (int i = 1; i < c.Length; i++)
        {
            int n = Math.Max(1, (int)(Vector3.Distance(c[i - 1], c[i]) / 0.05f));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(c[i - 1], c[i], k / (float)n);
        }
    }

    public static List<string> Warnings(out Action stop)
    {
        var list = new List<string>();
        Action<LogEntry> h = e => { if (e.Level >= LogLevel.Warning) list.Add(e.Message); };
        Log.Listener += h;
        stop = () => Log.Listener -= h;
        return list;
    }
}
