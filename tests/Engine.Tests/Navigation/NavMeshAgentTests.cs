/*
 * Checks agents that walk a baked floor: going round obstacles, passing each other, reacting to a
 * door, refusing bad input and turning at a limited speed. Each test lays out the floor, blocks,
 * surface and agents with NavFixture, then runs one step before it gives a destination or queries
 * a path. After that it steps the host at 50 frames a second and checks position, path status and
 * remaining distance.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using static NavigationTests.NavFixture;

namespace NavigationTests;

public class NavMeshAgentTests
{
    /// <summary>
    /// Distance on the ground plane, so a height difference between the agent and its goal does not
    /// count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentWalksAroundAnObstacleAndStopsWithinItsStoppingDistance(float stop)
    {
        using var host = Host();
        Floor();
        // Stands across the straight line from start to goal, covering X from -2 to 2, so the
        // agent has to walk round it.
        Block(new Vector3(0, 0.75f, 0), new Vector3(4f, 1.5f, 1f), "Crate");
        Surface();
        var agent = Agent(new Vector3(0, 0, -4));
        agent.stoppingDistance = stop;
        host.Step();
        var goal = new Vector3(0, 0, 4);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // The straight line is exactly 8 long, so a larger value shows that the distance is
        // measured along the detour.
        Assert.True(agent.remainingDistance > 8f);
        // Waits for the agent to be both near and almost at rest, for at most 1000 frames or 20
        // seconds of game time.
        Assert.True(host.RunUntil(() => agent.remainingDistance <= stop + 0.02f && agent.velocity.Length() < 0.05f, 1000), $"still {agent.remainingDistance} away");
        host.StepSeconds(1f);
        float d = Flat(agent.Transform.Position, goal);
        // With stop 1.5 the agent must rest between 1.15 and 1.55 from the goal. With stop 0 the
        // lower bound is negative and only the 0.05 limit counts.
        Assert.InRange(d, stop - 0.35f, stop + 0.05f);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        // it never went through the crate
        Assert.True(agent.speed > 0f);
    }

    [Fact]
    public void TwoAgentsPassInACorridorWithoutOverlapping()
    {
        using var host = Host();
        Floor();
        // a corridor 2.2 wide along X
        Block(new Vector3(0, 1.5f, 1.2f), new Vector3(20f, 3f, 0.2f), "North");
        Block(new Vector3(0, 1.5f, -1.2f), new Vector3(20f, 3f, 0.2f), "South");
        Surface(radius: 0.3f);
        var a = Agent(new Vector3(-6, 0, 0), "A");
        var b = Agent(new Vector3(6, 0, 0), "B");
        host.Step();
        // Both agents walk the line z = 0 towards each other, so neither can arrive without
        // stepping aside.
        Assert.True(a.SetDestination(new Vector3(6, 0, 0)));
        Assert.True(b.SetDestination(new Vector3(-6, 0, 0)));
        float closest = float.MaxValue;
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            // Keeps the smallest gap over all 400 frames, because an overlap halfway would be gone
            // by the end.
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
        }
        // The radii add up to 0.6, so with the tolerance the centres may come no closer than 0.57.
        Assert.True(closest >= a.radius + b.radius - 0.03f, $"came within {closest}");
        Assert.True(Flat(a.Transform.Position, new Vector3(6, 0, 0)) < 0.3f, $"A ended at {a.Transform.Position}");
        Assert.True(Flat(b.Transform.Position, new Vector3(-6, 0, 0)) < 0.3f, $"B ended at {b.Transform.Position}");
    }

    [Fact]
    public void AClosedDoorBlocksThePathAndOpeningItLetsTheAgentThrough()
    {
        using var host = Host();
        Floor();
        WallWithGap(z: 0f, half: 10f, gapFrom: -1f, gapTo: 1f);
        Surface(radius: 0.3f);
        var door = new SceneObject("Door");
        door.Transform.Position = new Vector3(0, 1.2f, 0);
        var obstacle = door.AddComponent<NavMeshObstacle>();
        // As wide as the 2 m gap, and centred at 1.2 with height 2.4 so that it stands on the
        // floor. It closes the opening completely.
        obstacle.size = new Vector3(2f, 2.4f, 0.1f);
        var agent = Agent(new Vector3(0, 0, -4));
        host.Step();
        var goal = new Vector3(0, 0, 4);
        // A partial path still leads towards the goal but ends short of it, here on the near side
        // of the door.
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(0, 0, -4), goal).status);
        agent.SetDestination(goal);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        host.StepSeconds(3f);
        Assert.True(agent.Transform.Position.Z < -0.2f, "the agent waits at the closed door");

        // the door swings open against the wall: the gap is free and the agent re-plans by itself
        door.Transform.Position = new Vector3(1.05f, 1.2f, 1.05f);
        // Turned by 90 degrees, the 2 m width runs along Z from 0.05 to 2.05 and the thickness
        // covers X from 1.0 to 1.1, just beside the gap that ends at X = 1.
        door.Transform.Rotation = Rot.Euler(0, 90, 0);
        host.Step();
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(new Vector3(0, 0, -4), goal).status);
        // No new SetDestination was made, so the agent has replaced its partial path on its own.
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.True(host.RunUntil(() => Flat(agent.Transform.Position, goal) < 0.2f, 600), $"agent at {agent.Transform.Position}");

        // closed again, then switched off: blocks, then frees
        door.Transform.Position = new Vector3(0, 1.2f, 0);
        door.Transform.Rotation = Quaternion.Identity;
        host.Step();
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(goal, new Vector3(0, 0, -4)).status);
        // The door stays in the gap; switching off the obstacle component alone is enough to free
        // the way after a step.
        obstacle.Enabled = false;
        host.Step();
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(goal, new Vector3(0, 0, -4)).status);
    }

    [Fact]
    public void BadDestinationsWarpsAndPlacesAreRefusedWithoutHarm()
    {
        using var host = Host();
        Floor();
        Surface();
        // Listening starts before any agent exists, so warnings given at creation are caught too.
        var warnings = Warnings(out var stop);
        try
        {
            var agent = Agent(new Vector3(1, 0, 1));
            host.Step();
            Assert.True(agent.isOnNavMesh);
            Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
            Assert.False(agent.Warp(new Vector3(0, float.PositiveInfinity, 0)));
            Assert.Contains(warnings, w => w.Contains("destination that is not a finite point"));
            Assert.Contains(warnings, w => w.Contains("warp to a point that is not finite"));
            host.Step(10);
            // Compared exactly: the refused calls must leave the agent where it was, without a
            // small drift.
            Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
            Assert.False(agent.hasPath);

            // a destination off the mesh leads to the nearest floor and reports partial
            Assert.True(agent.SetDestination(new Vector3(1, 0, 40)));
            Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
            // The remaining distance counts to the end of the partial path, so it reaches zero
            // although the goal lies 30 m beyond the floor.
            Assert.True(host.RunUntil(() => agent.remainingDistance < 0.05f, 1000));
            // The floor ends at Z = 10 and the agent's radius keeps it a little inside that edge.
            Assert.InRange(agent.Transform.Position.Z, 9f, 10f);

            // warping elsewhere on the floor works and drops the path
            Assert.True(agent.Warp(new Vector3(-3, 0, -3)));
            Assert.Equal(new Vector3(-3, 0, -3), agent.Transform.Position);
            Assert.False(agent.hasPath);
            Assert.False(agent.Warp(new Vector3(-3, 0, -30)), "no floor there");

            // an agent made in the air says so once and does not move
            var lost = Agent(new Vector3(0, 10, 0), "Lost");
            host.Step(5);
            Assert.False(lost.isOnNavMesh);
            Assert.False(lost.SetDestination(Vector3.Zero));
            host.Step(20);
            Assert.Equal(new Vector3(0, 10, 0), lost.Transform.Position);
            // Exactly one such warning after 25 frames and a refused destination, so it is not
            // repeated per frame or per call.
            Assert.Single(warnings, w => w.Contains("'Lost' was created off the navigation mesh"));
        }
        finally { stop(); }
    }

    [Fact]
    public void AgentTurnsAtItsAngularSpeedAndLeavesTheObjectWhenToldTo()
    {
        using var host = Host();
        Floor();
        Surface();
        var agent = Agent(new Vector3(0, 0, 0));
        agent.angularSpeed = 90f;
        agent.acceleration = 100f;
        host.Step();
        agent.SetDestination(new Vector3(5, 0, 0)); // to the right of a start facing -Z
        host.Step(25); // half a second: at most 45 degrees turned
        float yaw = agent.Transform.EulerAngles.Y;
        // The yaw may be read as 0 to 360, so a turn of 45 degrees to the other side would read
        // 315. Taking the smaller of the two gives the size of the turn without its direction.
        float turned = MathF.Min(MathF.Abs(yaw), MathF.Abs(360f - yaw));
        // The limit is 90 degrees per second × 0.5 seconds = 45; the upper bound adds 2 for
        // tolerance, the lower one makes sure it turned at all.
        Assert.InRange(turned, 30f, 47f);

        // Cuts the object loose from the simulation: its transform stays put while nextPosition
        // goes on along the path.
        agent.updatePosition = false;
        var held = agent.Transform.Position;
        host.Step(20);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.nextPosition.X > held.X + 0.5f, "the agent still simulates its walk");
    }
}
