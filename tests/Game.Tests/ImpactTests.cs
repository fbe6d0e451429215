/*
 * Drops and throws loose objects in the office to test what an impact does. The first test checks
 * that the clip and its volume belong to the floor texture under the fall. The second checks that
 * a hard landing wakes the sleeping zombie and turns it to the spot, while a gentle one leaves it
 * asleep.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;

namespace Game.Tests;

public class ImpactTests
{
    [Fact]
    public void ALooseObjectDroppedOnTheFloorKnocksWithThatFloorsSound()
    {
        using var play = new OfficePlaythrough();
        var stapler = SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == "Red Stapler");
        var impact = stapler.GetComponent<ImpactEffect>()!;
        // lift it over the open reception floor and let it fall
        stapler.Transform.Position = new Vector3(1f, 1.6f, 3f);
        var body = stapler.GetComponent<Rigidbody>()!;
        // The old velocity is cleared so that only the fall counts, and SyncTransforms passes the
        // moved transform on to the physics before the first step.
        body.Velocity = Vector3.Zero;
        Physics.SyncTransforms();
        Assert.True(play.Host.RunUntil(() => impact.LastClip is not null, 150), "the fall made no sound");

        // The ray goes down half a metre beside the drop point, which keeps the stapler itself out
        // of its way.
        Assert.True(Physics.Raycast(new Vector3(1.5f, 0.5f, 3f), -Vector3.UnitY, out var hit, 3f));
        var mr = hit.Collider!.GetComponent<MeshRenderer>();
        Assert.True(mr != null, $"{hit.Collider.Name} has no renderer; {hit.Collider.SceneObject.GetComponents<Component>().Length} comps");
        var floorTexture = mr!.SharedMaterial!.MainTexture!.Name;
        // Exactly one sound entry may list this texture, otherwise Single throws and the expected
        // clip would be ambiguous.
        var entry = impact.impactSounds.Single(s => s.textures.Contains(floorTexture));
        Assert.Contains(impact.LastClip, entry.impactSounds);
        Assert.InRange(impact.LastVolume, impact.volumeRange.X, impact.volumeRange.Y);
    }

    [Theory]
    [InlineData(6f, true)]    // thrown down hard eight metres from it: heard
    [InlineData(0.6f, false)] // put down gently in the same place: not
    public void AThrownObjectLandingNearTheSleepingZombieWakesItAndAGentleOneDoesNot(float speed, bool heard)
    {
        using var play = new OfficePlaythrough();
        play.Tap(Engine.Input.Key.Enter);
        play.Host.Step(5);
        float floor = OfficeNorthWing.BasementFloor;
        var z = SceneObject.FindObjectsOfType<ZombieBehaviourAI>(true).First(x => x.Name == "Basement Zombie");
        Assert.NotEqual(ZombieBehaviourAI.StartingSleep.None, z.sleepBehaviour);
        int reactions = 0;
        // Subscribed before the throw, so a reaction during the very first step is counted too.
        z.zombieEvents.OnReactionEvent += () => reactions++;

        // the player stays in the reception, far out of its hearing; the whiskey lands on the dry floor by the stairs
        var whiskey = SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == "Manager's Whiskey" && d.Transform.Position.Y < -1f);
        var body = whiskey.GetComponent<Rigidbody>()!;
        // Offsets of 5 and 6 metres put the landing about 7.8 metres away, the square root of 61.
        var landing = new Vector3(z.Transform.Position.X + 5f, floor, z.Transform.Position.Z - 6f);
        // Body and transform are set together so they agree on the start, a quarter metre above
        // the floor.
        body.Position = whiskey.Transform.Position = landing + new Vector3(0f, 0.25f, 0f);
        body.Velocity = new Vector3(0f, -speed, 0f);
        body.AngularVelocity = Vector3.Zero;
        play.Host.StepSeconds(1.5f);

        var noise = whiskey.GetComponent<ImpactNoise>();
        if (heard)
        {
            Assert.True(reactions > 0, $"it slept through a knock heard {noise?.LastRadius:0.0} m round");
            Assert.Equal(ZombieBehaviourAI.StartingSleep.None, z.sleepBehaviour);
            // The tolerance of 1.5 metres allows for the bottle striking a little away from the
            // planned point.
            Assert.True(Vector3.Distance(z.reactionPosition, landing) < 1.5f, $"it turned to {z.reactionPosition}, not to the knock at {landing}");
            Assert.True(noise!.LastRadius > 6f, "a hard knock reaches farther than a soft one");
        }
        else
        {
            Assert.Equal(0, reactions);
            Assert.NotEqual(ZombieBehaviourAI.StartingSleep.None, z.sleepBehaviour);
        }
    }
}
