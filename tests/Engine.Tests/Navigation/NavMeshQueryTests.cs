using System.Numerics;
using Engine;
using Engine.Navigation;
using static NavigationTests.NavFixture;

namespace NavigationTests;

public class NavMeshQueryTests
{
    [Fact]
    public void PathGoesAroundAnObstacleKeepingTheAgentsRadiusClear()
    {
        using var host = Host();
        Floor();
        Block(new Vector3(0, 0.75f, 0), new Vector3(4f, 1.5f, 1f), "Crate");
        Surface(radius: 0.3f);
        var from = new Vector3(0, 0, -4);
        var to = new Vector3(0, 0, 4);
        var p = Path(from, to);
        Assert.Equal(NavMeshPathStatus.PathComplete, p.status);
        Assert.True(p.cornerCount >= 3, "a path around the crate bends");
        Assert.True(p.Length > 8.2f && p.Length < 11f, $"length {p.Length}");
        foreach (var q in Along(p))
        {
            float dx = MathF.Max(0f, MathF.Abs(q.X) - 2f), dz = MathF.Max(0f, MathF.Abs(q.Z) - 0.5f);
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.25f, $"path point {q} comes nearer the crate than the agent's radius");
        }
        Assert.Equal(to.X, p.corners[^1].X, 2);
        Assert.Equal(to.Z, p.corners[^1].Z, 2);
    }

    [Fact]
    public void PathFindsTheDoorGapInAWall()
    {
        using var host = Host();
        Floor();
        WallWithGap(z: 0f, half: 10f, gapFrom: 5f, gapTo: 6.2f);
        Surface(radius: 0.3f);
        var p = Path(new Vector3(-6, 0, -3), new Vector3(-6, 0, 3));
        Assert.Equal(NavMeshPathStatus.PathComplete, p.status);
        // it crosses the wall's line only inside the gap
        var c = p.corners;
        bool crossed = false;
        for (int i = 1; i < c.Length; i++)
        {
            if (Math.Sign(c[i - 1].Z) == Math.Sign(c[i].Z)) continue;
            float t = -c[i - 1].Z / (c[i].Z - c[i - 1].Z);
            float x = c[i - 1].X + (c[i].X - c[i - 1].X) * t;
            Assert.InRange(x, 5f + 0.25f, 6.2f - 0.25f);
            crossed = true;
        }
        Assert.True(crossed);
        // a gap narrower than the agent is no way through
        using var host2 = Host();
        Floor();
        WallWithGap(z: 0f, half: 10f, gapFrom: 5f, gapTo: 5.5f);
        Surface(radius: 0.3f);
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(-6, 0, -3), new Vector3(-6, 0, 3)).status);
    }

    [Theory]
    [InlineData(0.2f, NavMeshPathStatus.PathComplete)]   // steps within the step height
    [InlineData(0.35f, NavMeshPathStatus.PathComplete)]
    [InlineData(0.6f, NavMeshPathStatus.PathPartial)]    // each step a wall
    public void StairsClimbWithinTheStepHeightOnly(float rise, NavMeshPathStatus expected)
    {
        using var host = Host();
        Floor();
        // five steps 0.5 deep up the +z direction, then a landing
        for (int i = 1; i <= 5; i++)
            Block(new Vector3(0, rise * i / 2f, 1f + i * 0.5f), new Vector3(3f, rise * i, 0.5f), "Step " + i);
        float top = rise * 6;
        Block(new Vector3(0, top / 2f, 5.25f), new Vector3(3f, top, 3f), "Landing");
        Surface(radius: 0.3f);
        var goal = new Vector3(0, top, 5.5f);
        Assert.True(NavMesh.SamplePosition(goal, out var hit, 0.5f), "the landing itself is floor");
        var p = Path(new Vector3(0, 0, -3), goal);
        Assert.Equal(expected, p.status);
        if (expected == NavMeshPathStatus.PathComplete) Assert.Equal(top, p.corners[^1].Y, 2);
        else Assert.True(p.corners[^1].Y < 0.01f, "a partial path ends on the ground below the wall");
    }

    [Fact]
    public void UnreachableAndUnusableTargetsReportPartialOrInvalid()
    {
        using var host = Host();
        Floor();
        // a walled-in pen on the floor: floor inside it, but no way in
        Block(new Vector3(5, 1.5f, 3), new Vector3(3, 3, 0.2f));
        Block(new Vector3(5, 1.5f, 7), new Vector3(3, 3, 0.2f));
        Block(new Vector3(3.5f, 1.5f, 5), new Vector3(0.2f, 3, 4));
        Block(new Vector3(6.5f, 1.5f, 5), new Vector3(0.2f, 3, 4));
        Surface();
        var from = new Vector3(-5, 0, -5);
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(from, new Vector3(5, 0, 5)).status);
        // a target in the air takes the nearest floor below and says so
        var air = Path(from, new Vector3(-5, 6, 5));
        Assert.Equal(NavMeshPathStatus.PathPartial, air.status);
        Assert.Equal(0f, air.corners[^1].Y, 2);
        // off the floor entirely: beyond the edge
        var beyond = Path(from, new Vector3(-5, 0, 30));
        Assert.Equal(NavMeshPathStatus.PathPartial, beyond.status);
        Assert.InRange(beyond.corners[^1].Z, 9f, 10f);
        // a start off the mesh or a point that is not a number has no path
        Assert.Equal(NavMeshPathStatus.PathInvalid, Path(new Vector3(-5, 20, -5), Vector3.Zero).status);
        Assert.Equal(NavMeshPathStatus.PathInvalid, Path(from, new Vector3(float.NaN, 0, 0)).status);
        Assert.Equal(NavMeshPathStatus.PathInvalid, Path(new Vector3(float.PositiveInfinity, 0, 0), from).status);
        Assert.Equal(0, Path(from, new Vector3(float.NaN, 0, 0)).cornerCount);
    }

    [Fact]
    public void SampleRaycastAndOnMeshAnswerAboutTheFloor()
    {
        using var host = Host();
        Floor();
        Block(new Vector3(0, 0.75f, 0), new Vector3(2f, 1.5f, 2f), "Crate");
        Surface(radius: 0.3f);
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(-5, 0, -5)));
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(0, 0, 0)), "under the crate");
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(-5, 5, -5)), "in the air");
        Assert.False(NavMesh.IsOnNavMesh(new Vector3(float.NaN, 0, 0)));
        // from the crate's centre the nearest floor is a radius beyond its side
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0.2f), out var hit, 3f));
        Assert.InRange(MathF.Max(MathF.Abs(hit.position.X), MathF.Abs(hit.position.Z)), 1.2f, 1.45f);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0.2f), out _, 0.5f), "nothing within half a metre");
        // a ray along the floor stops at the crate's cut
        Assert.True(NavMesh.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out var ray));
        Assert.InRange(ray.position.X, -1.45f, -1.2f);
        Assert.Equal(-1f, ray.normal.X, 3);
        Assert.False(NavMesh.Raycast(new Vector3(-5, 0, -4), new Vector3(5, 0, -4), out var clear));
        Assert.Equal(5f, clear.position.X, 2);
    }

    [Fact]
    public void PathQueriesAllocateNothingOnceWarm()
    {
        using var host = Host();
        Floor();
        Block(new Vector3(0, 0.75f, 0), new Vector3(4f, 1.5f, 1f), "Crate");
        Surface();
        var p = new NavMeshPath();
        void Queries()
        {
            for (int i = 0; i < 100; i++)
            {
                NavMesh.CalculatePath(new Vector3(-3 + i * 0.01f, 0, -4), new Vector3(3, 0, 4 - i * 0.01f), NavMesh.AllAreas, p);
                NavMesh.SamplePosition(new Vector3(i * 0.05f, 0, 0), out _, 2f);
                NavMesh.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, i * 0.02f), out _);
            }
        }
        // warmed with the very queries it measures: every method has run and every buffer has grown once
        Queries();
        // the same queries allocate alike in every round, so one clean round clears them; the runtime now and
        // then books a few kilobytes of its own to the thread in the middle of one call (seen once in some
        // hundred busy runs, in a different call each time, with code compiled elsewhere in the process)
        var rounds = new List<long>();
        for (int round = 0; round < 3 && (rounds.Count == 0 || rounds[^1] != 0); round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Queries();
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(rounds[^1] == 0, $"bytes allocated by each round of 300 queries: {string.Join(", ", rounds)}");
    }
}
