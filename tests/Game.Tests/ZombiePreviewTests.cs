using System.Numerics;
using Engine;
using Engine.Characters;
using Engine.Hosts;
using Gloam.Systems;

namespace Game.Tests;

public class ZombiePreviewTests
{
    [Fact]
    public void ThePreviewZombiePatrolsThenChargesAndFallsAsARagdollInView()
    {
        using var host = new HeadlessHost(1f / 60f);
        GameScenes.RegisterAll(dev: true);
        host.LoadScene(ZombiePreviewScene.SceneName);
        var z = SceneObject.FindObjectOfType<ZombieBehaviourAI>()!;
        var hips = z.GetComponent<Skeleton>()!.Find(Humanoid.Hips)!;
        // patrolling while unseen
        host.StepSeconds(5f);
        Assert.Null(z.priorityThreat);
        Assert.True(hips.Position.Y > 0.8f);
        // seen, it screams and comes for the player, and is shot as it comes
        Assert.True(host.RunUntil(() => z.ScreamsStarted == 1, 60 * 6));
        Assert.True(host.RunUntil(() => z.isDead, 60 * 14), "shot");
        host.StepSeconds(4f);
        var player = z.playerObject!.Position;
        float lying = Vector3.Distance(new Vector3(hips.Position.X, 0, hips.Position.Z), new Vector3(player.X, 0, player.Z));
        // down on the floor, in front of the player where the view reaches the floor
        Assert.InRange(hips.Position.Y, 0.05f, 0.45f);
        Assert.True(lying > 3.2f && hips.Position.Z > player.Z, $"lies {lying} away at {hips.Position}");
        // settled: asleep, or (when the threaded solver keeps one bone from dozing off) no bone still moving
        var ragdoll = z.GetComponent<Ragdoll>()!;
        if (!host.RunUntil(() => ragdoll.IsAsleep, 60 * 15))
        {
            var before = ragdoll.Bodies.Select(b => b.Transform.Position).ToArray();
            host.StepSeconds(1f);
            float moved = ragdoll.Bodies.Select((b, i) => Vector3.Distance(b.Transform.Position, before[i])).Max();
            Assert.True(moved < 0.02f, $"the corpse settles (a bone moved {moved} m in a second)");
        }
    }
}
