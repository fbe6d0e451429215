using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using static PhysicsLayerTests.PhysicsFixture;

namespace PhysicsLayerTests;

/// <summary>Loose bodies made inside one another start apart; bodies that are meant to touch or overlap stay put.</summary>
public class PilePlacementTests
{
    private static bool Share(Rigidbody a, Rigidbody b, float half)
    {
        var d = Vector3.Abs(a.Transform.Position - b.Transform.Position);
        return d.X < half && d.Y < half && d.Z < half;
    }

    [Fact]
    public void BoxesMadeOnOneSpotStartBesideEachOtherAndSettleQuickly()
    {
        using var host = Host();
        Floor();
        var rng = new Random(1);
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 400; i++)
            boxes.Add(Box(new Vector3((float)rng.NextDouble() * 0.2f, 0.3f, (float)rng.NextDouble() * 0.2f), new Vector3(0.3f)));
        var clock = Stopwatch.StartNew();
        host.Step(2);
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(Share(boxes[i], boxes[j], 0.15f), $"{i} and {j} share space");
        host.StepSeconds(2f);
        // sharing space, 400 boxes took seconds; beside each other they land and rest at once
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{clock.Elapsed.TotalSeconds:0.0} s");
        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.1f, 0.2f));
        Assert.True(boxes.Max(b => new Vector2(b.Transform.Position.X, b.Transform.Position.Z).Length()) < 12f);
        Assert.True(Runtime.GetSystem<PhysicsWorld>()!.BodiesPlacedApart > 300); // those only grazing the others stay
    }

    [Fact]
    public void StackedTouchingKinematicAndUncollidingBodiesStayWhereTheyAreMade()
    {
        using var host = Host();
        Floor();
        var bottom = Box(new Vector3(0, 0.5f, 0));
        var top = Box(new Vector3(0, 1.5f, 0));              // resting on the first: touching, not inside
        var kin = Box(new Vector3(3, 0.5f, 0));
        kin.IsKinematic = true;
        var inKin = Box(new Vector3(3.1f, 0.5f, 0));        // inside a kinematic body: its business
        var ghostA = Box(new Vector3(6, 0.5f, 0));
        var ghostB = Box(new Vector3(6.1f, 0.5f, 0));
        ghostB.SceneObject.Layer = 9;
        ghostA.SceneObject.Layer = 10;
        Physics.IgnoreLayerCollision(9, 10);
        host.Step();
        Assert.Equal(0f, top.Transform.Position.X, 3);
        Assert.InRange(inKin.Transform.Position.X, 3.05f, 3.2f); // the contact may push it a little, no more
        Assert.Equal(6.1f, ghostB.Transform.Position.X, 2);
        Assert.Equal(0, Runtime.GetSystem<PhysicsWorld>()!.BodiesPlacedApart);
    }

    [Fact]
    public void ABodyIsNeverMovedIntoAWall()
    {
        using var host = Host();
        Floor();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0.8f, 1f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2f, 10f);
        var boxes = Enumerable.Range(0, 30).Select(_ => Box(new Vector3(0, 0.3f, 0), new Vector3(0.3f))).ToList();
        host.Step(2);
        // beside the wall on either side, none inside it
        Assert.All(boxes, b => Assert.True(MathF.Abs(b.Transform.Position.X - 0.8f) > 0.1f + 0.15f - 0.02f, $"at {b.Transform.Position}"));
    }

    [Fact]
    public void TheSpiralWalksEachRingRoundWithoutRepeats()
    {
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < 81; i++) Assert.True(seen.Add(PhysicsWorld.SpiralCell(i)), $"cell {i} repeats");
        Assert.All(seen, c => Assert.True(Math.Abs(c.Item1) <= 4 && Math.Abs(c.Item2) <= 4));
    }
}
