/*
 * Answers a zombie's questions about where to go, reading and changing the state held on its
 * ZombieBehaviourAI. Feeding spots and waypoints count only when the agent finds a complete path,
 * while the nearest group is judged by straight-line distance alone. The path queries write into
 * one shared path object, so a result must be used before the next query. Choosing a waypoint also
 * moves the zombie's reservation, so calling for one is not a harmless lookup.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Gloam.Systems;

/// <summary>Where a zombie goes next: the free reachable waypoint of its group, the nearest group, the closest reachable feeding spot.</summary>
internal sealed class ZombieDestinations
{
    private readonly ZombieBehaviourAI z;
    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _corner1 = new Vector3[1];
    private readonly List<Waypoint> _candidates = new();

    public ZombieDestinations(ZombieBehaviourAI zombie) => z = zombie;

    /// <summary>The reachable hunger point with the shortest path; none when there are none.</summary>
    public HungerPoint? ClosestHungerPoint()
    {
        HungerPoint? best = null;
        float bestLen = float.MaxValue;
        foreach (var h in z.hungerPositions)
        {
            if (h == null || z.agent == null) continue;
            if (!z.agent.CalculatePath(h.Transform.Position, _path) || _path.status != NavMeshPathStatus.PathComplete) continue;
            // FirstCorner falls back to the zombie's own position, so a path that yields no corner
            // adds nothing to its length.
            float len = Vector3.Distance(z.Transform.Position, _path.cornerCount > 0 ? FirstCorner() : h.Transform.Position) + _path.Length;
            if (len < bestLen) { bestLen = len; best = h; }
        }
        return best;
    }

    private Vector3 FirstCorner()
    {
        // Filled beforehand so that a query writing no corner returns the zombie's position and
        // not one left from an earlier path.
        _corner1[0] = z.Transform.Position;
        _path.GetCornersNonAlloc(_corner1);
        return _corner1[0];
    }


    /// <summary>Reserves the next free reachable waypoint and returns its position; null when there is no usable group.</summary>
    public Vector3? NextWaypoint()
    {
        if (z.waypoints == null || z.waypoints.Waypoints.Count < 2)
        {
            Log.Warning("[AI Waypoint] Could not set next waypoint!");
            return null;
        }
        var list = z.waypoints.Waypoints;
        var candidates = _candidates;
        candidates.Clear();
        foreach (var w in list)
        {
            // A waypoint this zombie holds itself stays eligible; only those held by others are
            // passed over.
            if (w == null || w.isOccupied && w.occupiedBy != z.SceneObject) continue;
            if (z.behaviourSettings.randomWaypoint && w == z.nextWaypoint) continue;
            if (z.agent == null || !z.agent.CalculatePath(w.Transform.Position, _path) || _path.status != NavMeshPathStatus.PathComplete) continue;
            candidates.Add(w);
        }
        Waypoint? pick = null;
        if (z.behaviourSettings.randomWaypoint)
        {
            // With nothing to choose from, random mode returns the spot the zombie stands on and
            // leaves its reservation untouched.
            if (candidates.Count == 0) return z.Transform.Position;
            pick = candidates[Random.Shared.Next(candidates.Count)];
        }
        else
        {
            int cur = z.nextWaypoint != null ? list.IndexOf(z.nextWaypoint) : -1;
            // Starts after the current waypoint and wraps, trying the current one last. With 4
            // waypoints and cur 3, k = 1 gives (3 + 1 + 4) % 4 = 0; with no current one, cur is -1
            // and the search also starts at 0.
            for (int k = 1; k <= list.Count && pick == null; k++)
            {
                var w = list[(cur + k + list.Count) % list.Count];
                if (candidates.Contains(w)) pick = w;
            }
            if (pick == null) return null;
        }
        // Release comes before reserve: in ordered mode the pick may be the same waypoint, which
        // would otherwise end up free.
        if (z.nextWaypoint != null) { z.nextWaypoint.isOccupied = false; z.nextWaypoint.occupiedBy = null; }
        z.nextWaypoint = pick;
        pick.isOccupied = true;
        pick.occupiedBy = z.SceneObject;
        z.lastWaypointPos = pick.Transform.Position;
        return z.lastWaypointPos;
    }


    public WaypointGroup? NearestGroup()
    {
        WaypointGroup? best = null;
        float bestD = float.MaxValue;
        foreach (var g in SceneObject.FindObjectsOfType<WaypointGroup>())
        {
            float d = g.Waypoints.Count == 0 ? 0f : float.MaxValue;
            foreach (var w in g.Waypoints) if (w != null) d = MathF.Min(d, Vector3.Distance(z.Transform.Position, w.Transform.Position));
            if (d < bestD) { bestD = d; best = g; }
        }
        return best;
    }
}
