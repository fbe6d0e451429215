/*
 * Run works through one running office in a fixed order: the mesh is rebuilt, RandomPoints then
 * samples floor positions on it, and those points feed both the path queries and the agents'
 * starts and destinations. A single seeded generator makes the random choices, so adding or moving
 * a draw changes the pairs and destinations that follow. The log level is raised once the bake is
 * timed and restored as the last step.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Navigation on the office: baking its mesh, path queries between random reachable points
/// (percentiles), 50 agents walking about (their share of a frame, measured against the same
/// office with the agents switched off, interleaved) and the bytes a warm path query allocates.
/// </summary>
public sealed class NavSuite : ISuite
{
    public string Name => "nav";

    public void Run(Report report)
    {
        using var host = OfficeAtWork.Start(settle: 5, dev: true, warm: 5);
        var surface = SceneServices.Get<NavMeshSurface>()!;

        report.Figure("bake.office", Measure.Median(() => surface.BuildNavMesh(), 1, 7) * 1e3, "ms");
        var log = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;

        var rng = new Random(14);
        var points = RandomPoints(rng, 400);
        var path = new NavMeshPath();
        var pairs = new List<(Vector3, Vector3)>();
        // Only pairs joined by a complete path count, so partial or failed queries stay out of the
        // timings. The loop has no limit on tries and ends only when 2000 pairs are found.
        while (pairs.Count < 2000)
        {
            var a = points[rng.Next(points.Count)];
            var b = points[rng.Next(points.Count)];
            NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
            if (path.status == NavMeshPathStatus.PathComplete) pairs.Add((a, b));
        }
        var times = new double[pairs.Count];
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < pairs.Count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                NavMesh.CalculatePath(pairs[i].Item1, pairs[i].Item2, NavMesh.AllAreas, path);
                double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
                // Keeps each pair's fastest round, so 12, 9 and 10 us store 9 and a one-off stall
                // does not reach the percentiles.
                times[i] = round == 0 ? us : Math.Min(times[i], us);
            }
        Array.Sort(times);
        report.Figure("path.office.p50", times[times.Length / 2], "us");
        report.Figure("path.office.p99", times[(int)(times.Length * 0.99)], "us");
        int k = 0;
        report.Figure("alloc", Measure.AllocatedPerCall(() =>
        {
            var (a, b) = pairs[k++ % pairs.Count];
            NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        }, 2000), "B/path");

        // 50 agents roaming: each picks a new random point when it arrives
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 50; i++)
        {
            var go = new SceneObject("Bench Agent " + i);
            // The stride of 7 spreads the starts: with 400 points the last agent takes index 49 *
            // 7 = 343, and a shorter list wraps round.
            go.Transform.Position = points[i * 7 % points.Count];
            var ag = go.AddComponent<NavMeshAgent>();
            ag.radius = 0.35f;
            agents.Add(ag);
        }
        host.Step();
        void Roam()
        {
            foreach (var ag in agents)
                if (!ag.hasPath || ag.remainingDistance < 0.3f) ag.SetDestination(points[rng.Next(points.Count)]);
        }
        const int block = 30;
        // One timed call is a block of 30 frames, which dilutes the cost of switching the agents
        // and is why the results are divided by block. The difference between the sides includes
        // Roam's own work.
        var (on, off) = Measure.Interleaved(() =>
        {
            foreach (var ag in agents) ag.Enabled = true;
            for (int i = 0; i < block; i++) { Roam(); host.Step(); }
        }, () =>
        {
            foreach (var ag in agents) ag.Enabled = false;
            for (int i = 0; i < block; i++) host.Step();
        }, 1, 15);
        report.Figure("agents.n50", (on - off) / block * 1e6, "us/frame");
        report.Figure("agents.n50.frame", on / block * 1e6, "us");
        report.Figure("agents.n0.frame", off / block * 1e6, "us");
        // The last of the 15 samples ends on the side that disables the agents, so they must be
        // enabled again before allocations are counted.
        foreach (var ag in agents) ag.Enabled = true;
        report.Figure("agents.alloc", Measure.AllocatedPerCall(() => { Roam(); host.Step(); }, 300, 60), "B/frame");
        Log.MinimumLevel = log;
    }

    private static List<Vector3> RandomPoints(Random rng, int n)
    {
        var list = new List<Vector3>();
        int guard = 0;
        // After 100,000 tries the list is returned even if shorter than n, so callers index by its
        // Count.
        while (list.Count < n && guard++ < 100_000)
        {
            var p = new Vector3(-10f + (float)rng.NextDouble() * 31f, 0.2f, (float)rng.NextDouble() * 28f);
            // The height test keeps hits near floor level and drops those on higher surfaces.
            if (NavMesh.SamplePosition(p, out var hit, 0.3f) && hit.position.Y < 0.1f) list.Add(hit.position);
        }
        return list;
    }
}
