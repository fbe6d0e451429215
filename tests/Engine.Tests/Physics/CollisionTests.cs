using System.Numerics;
using Engine;
using Engine.Physics;
using static PhysicsLayerTests.PhysicsFixture;

namespace PhysicsLayerTests;

public class CollisionTests
{
    [Fact]
    public void CollisionEnterCarriesNormalAndImpactSpeedThenExitOnLift()
    {
        using var host = Host();
        var floor = Floor();
        var box = Box(new Vector3(0, 2, 0));
        var counter = box.SceneObject.AddComponent<EventCounter>();
        var floorCounter = floor.SceneObject.AddComponent<EventCounter>();
        host.StepSeconds(1.5f);
        Assert.Equal(1, counter.CEnter);
        Assert.Equal(1, floorCounter.CEnter);
        Assert.Same(floor, counter.LastOther);
        Assert.InRange(counter.LastContactCount, 1, 4);
        Assert.True(counter.LastNormal.Y > 0.9f, $"normal {counter.LastNormal}");
        // fell 1.5 m: about 5.4 m/s, the floor moves up relative to the box
        Assert.InRange(counter.LastRelativeVelocity.Y, 4f, 6.5f);
        Assert.True(counter.CStay > 0);
        Assert.Equal(0, counter.CExit);

        box.Velocity = new Vector3(0, 8, 0);
        host.StepSeconds(0.5f);
        Assert.Equal(1, counter.CExit);
        Assert.Equal(1, floorCounter.CExit);
    }
}
