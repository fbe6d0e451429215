using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeZombieTests
{
    [Fact]
    public void TheBreakRoomZombiePatrolsAndComesForThePlayerWhoWalksIn()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        // the break room's zombie walks from the third night on
        play.Loop.NextDay();
        play.Loop.NextDay();
        play.Loop.StartGame();
        play.Host.Step(2);
        var z = SceneObject.FindObjectsOfType<ZombieBehaviourAI>().Single(a => a.Name == "Break Room Zombie");
        Assert.True(z.agent!.isOnNavMesh, "it stands on the office's navigation mesh");
        var start = z.Transform.Position;
        // it walks its rounds in the break room, out of the player's sight in the reception
        Assert.True(play.Host.RunUntil(() => z.nextWaypoint != null && Vector3.Distance(z.Transform.Position, start) > 1.5f, 50 * 20), "it patrols");
        Assert.Null(z.priorityThreat);
        var p = z.Transform.Position;
        Assert.True(p.X > 13f && p.X < 21f && p.Z > 17f && p.Z < 28f, $"it stays in the break room, at {p}");

        // the player walks in: three steps from it, towards the middle of the room, it notices, turns and comes
        var toMiddle = Vector3.Normalize(new Vector3(17.5f, 0f, 24.5f) - new Vector3(p.X, 0f, p.Z));
        var feet = new Vector3(p.X, 0f, p.Z) + toMiddle * 3f;
        play.Player.moveDirection = Vector3.Zero;
        play.Player.Transform.Position = feet + new Vector3(0f, 1.02f, 0f);
        Engine.Physics.Physics.SyncTransforms();
        Assert.True(play.Host.RunUntil(() => z.priorityThreat != null, 50 * 10), $"it notices the player from {z.Transform.Position}");
        Assert.True(play.Host.RunUntil(() => Vector3.Distance(z.Transform.Position, feet) < 2.5f, 50 * 10), "and comes at the player");
    }
}
