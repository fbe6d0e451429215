/*
 * Checks what collision callbacks report and how ignoring a collider pair or a layer pair switches
 * contact off and on again. Each test drops a box inside a headless host, steps long enough for it
 * to land or fall through, and reads the outcome from its resting height or from EventCounter
 * components on the objects involved.
 */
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

        // Thrown up at 8, the box is still rising or high in the air half a second later, so it
        // cannot land again and add a second enter.
        box.Velocity = new Vector3(0, 8, 0);
        host.StepSeconds(0.5f);
        Assert.Equal(1, counter.CExit);
        Assert.Equal(1, floorCounter.CExit);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ignore { Pair, Layers }

    [Theory]
    [InlineData(Ignore.Pair)]
    [InlineData(Ignore.Layers)]
    public void IgnoredPairsPassThroughAndCanCollideAgain(Ignore how)
    {
        using var host = Host();
        var floor = Floor();
        floor.SceneObject.Layer = 8;
        var other = Floor(-3f); // a second floor further down stays solid
        var box = Box(new Vector3(0, 2, 0));
        box.SceneObject.Layer = 9;
        var boxCol = box.GetComponent<BoxCollider>()!;
        if (how == Ignore.Pair) Physics.IgnoreCollision(boxCol, floor);
        else Physics.IgnoreLayerCollision(8, 9);
        // Asked with the arguments swapped, so this also checks that ignoring works both ways
        // round.
        Assert.True(how == Ignore.Pair ? Physics.GetIgnoreCollision(floor, boxCol) : Physics.GetIgnoreLayerCollision(9, 8));
        host.StepSeconds(2f);
        Assert.InRange(box.Position.Y, -2.6f, -2.4f); // fell through the first floor onto the second

        // collide again: a box dropped from above the first floor now lands on it
        if (how == Ignore.Pair) Physics.IgnoreCollision(boxCol, floor, false);
        else Physics.IgnoreLayerCollision(8, 9, false);
        // Back to the first drop's start at rest. A unit box lying on the floor at 0 has its
        // centre at 0.5, against -2.5 on the lower floor.
        box.Position = new Vector3(0, 2, 0);
        box.Velocity = Vector3.Zero;
        host.StepSeconds(2f);
        Assert.InRange(box.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void IgnoringAHeldObjectAndTheControllerLetsItPass()
    {
        using var host = Host();
        // The scene has no floor and the player no Walker, so the controller stays put while the
        // box falls onto it and, being ignored, on past it.
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0, 1, 0);
        var cc = player.AddComponent<CharacterController>();
        var box = Box(new Vector3(0, 4, 0));
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, cc);
        host.StepSeconds(1.5f);
        Assert.True(box.Position.Y < 0f, $"box at {box.Position.Y}");
        // and the controller walks through it
        var bc = box.GetComponent<BoxCollider>()!;
        // Kinematic, so the box stays where it is put instead of falling on. It spans x 0.7 to
        // 1.7, right across the controller's path from 0 to 2.
        box.IsKinematic = true;
        box.Position = new Vector3(1.2f, 1, 0);
        host.Step();
        cc.Move(new Vector3(2, 0, 0));
        Assert.True(cc.Transform.Position.X > 1.9f);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) == 0);
        Assert.NotNull(bc);
    }
}
