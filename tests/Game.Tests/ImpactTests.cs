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
        body.Velocity = Vector3.Zero;
        Physics.SyncTransforms();
        Assert.True(play.Host.RunUntil(() => impact.LastClip is not null, 150), "the fall made no sound");

        Assert.True(Physics.Raycast(new Vector3(1.5f, 0.5f, 3f), -Vector3.UnitY, out var hit, 3f));
        var mr = hit.Collider!.GetComponent<MeshRenderer>();
        Assert.True(mr != null, $"{hit.Collider.Name} has no renderer; {hit.Collider.SceneObject.GetComponents<Component>().Length} comps");
        var floorTexture = mr!.SharedMaterial!.MainTexture!.Name;
        var entry = impact.impactSounds.Single(s => s.textures.Contains(floorTexture));
        Assert.Contains(impact.LastClip, entry.impactSounds);
        Assert.InRange(impact.LastVolume, impact.volumeRange.X, impact.volumeRange.Y);
    }
}
