/*
 * Drops objects into a machine that shrinks them, destroys them and sells them, and checks which
 * objects it accepts and what is paid. Office builds the rig, floor and machine, with each test
 * adding its objects through a callback. Tests then look the objects up by name, step the host and
 * watch the collider, scale and existence of each one. The money reaches GameLoop.cash when the
 * sale panel is closed, so CloseTransmitter comes before a check of the cash.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Gloam.Systems;

namespace Game.Tests;

public class ScamMachineTests
{
    private static readonly Vector3 MachineAt = new(0, 0.5f, 0);

    /// <summary>The office rig with a floor and the machine: a 1-unit trigger box standing on the floor.</summary>
    private static (HeadlessHost host, OfficeRig rig, ScamMachine machine) Office(Action? props = null)
    {
        var host = new HeadlessHost(1f / 60f);
        // The scene's objects are made inside this callback, and props runs last in it, so a
        // test's objects join the same scene as the floor and machine. Tests fetch them afterwards
        // with Find.
        OfficeRig.Register(props: () =>
        {
            var floor = new SceneObject("Floor");
            // Centre at -0.5 and height 1 put the floor's top at y = 0, where the machine's box,
            // centred at 0.5, begins.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var m = new SceneObject("ScamMachine");
            m.Transform.Position = MachineAt;
            var trigger = m.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            m.AddComponent<ScamMachine>();
            props?.Invoke();
        });
        var rig = OfficeRig.Start(host);
        rig.Loop.StartGame();
        return (host, rig, SceneObject.FindObjectOfType<ScamMachine>()!);
    }

    /// <summary>
    /// Builds a 0.3-unit cube with a body. The name doubles as the item name on the sale panel.
    /// With sellable false the prices are ignored, because no DraggableObject is added to hold
    /// them.
    /// </summary>
    private static Rigidbody Junk(string name, Vector3 at, int min, int max, bool sellable = true)
    {
        var go = new SceneObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        if (sellable)
        {
            var d = go.AddComponent<DraggableObject>();
            d.itemName = name;
            d.itemDescription = "Found under a desk";
            d.minPrice = min;
            d.maxPrice = max;
        }
        return go.AddComponent<Rigidbody>();
    }

    private static Rigidbody Find(string name) => SceneObject.Find(name)!.GetComponent<Rigidbody>()!;

    [Fact]
    public void ADroppedObjectIsAnimatedIntoTheMachineDestroyedAndSoldWithinItsRange()
    {
        var (host, rig, machine) = Office(() => Junk("Vase", new Vector3(0, 2.5f, 0), 10, 20));
        using var _ = host;
        machine.ease = Engine.Animation.AnimationCurve.EaseInOut(0, 0, 1, 1);
        var vase = Find("Vase");
        var collider = vase.GetComponent<BoxCollider>()!;
        var startScale = vase.Transform.LocalScale;

        // The machine switches the collider off when it accepts an object, so this wait ends on
        // the frame of acceptance, before any sale is shown.
        Assert.True(host.RunUntil(() => !collider.Enabled, 300));
        Assert.True(vase.IsKinematic);
        Assert.False(rig.Sale.ActiveSelf);
        var startRot = vase.Transform.Rotation;

        // follow the poses to the end: shrink by the curve, a straight rise to 2 units above the machine
        var poses = new List<(Vector3 scale, Vector3 pos)>();
        // A destroyed engine object compares equal to null although the C# reference remains,
        // which ends the loop. Each pose is stored before the step, so the last entry is the final
        // pose before destruction.
        while (vase != null)
        {
            poses.Add((vase.Transform.LocalScale, vase.Transform.Position));
            host.Step();
            Assert.True(poses.Count < 30, "the transmission should take 0.2 s");
        }
        // 0.2 s of game time at 60 frames a second, counting the frame of acceptance, and the frame after the last pose
        Assert.InRange(poses.Count + 1, 12, 13);
        var last = poses[^1];
        Assert.Equal(Vector3.Zero, last.scale);
        Assert.True(Vector3.Distance(MachineAt + new Vector3(0, 2, 0), last.pos) < 1e-4f);
        // the rise is linear in progress, which gains 5 per second: read progress back from the height,
        // and every pose's scale must be the start scale shrunk by the curve at that progress
        float topY = MachineAt.Y + 2f, step = 5f / 60f;
        // One frame rises by (topY - startY) * step, so dividing the first rise by step gives the
        // whole height. With topY 2.5 and a first rise of 0.125, the height is 0.125 * 12 = 1.5
        // and startY is 1.0.
        float startY = topY - (poses[1].pos.Y - poses[0].pos.Y) / step;
        // The last pose is left out because its scale and position were checked exactly above.
        for (int i = 0; i < poses.Count - 1; i++)
        {
            float progress = (poses[i].pos.Y - startY) / (topY - startY);
            float expected = startScale.X * (1f - Maths.Clamp01(machine.ease.Evaluate(progress)));
            Assert.Equal(expected, poses[i].scale.X, 3);
        }
        var mid = poses[poses.Count / 2];
        Assert.True(mid.scale.X < startScale.X && mid.scale.X > 0f);
        Assert.NotEqual(startRot, vase!.Transform.Rotation); // spun on the way

        Assert.True(rig.Sale.ActiveSelf);
        Assert.False(rig.Timer.timeStart);
        Assert.Equal(("CODE NAME: Vase", "BRIEF: Found under a desk"), (rig.SaleTitle.PlainText, rig.SaleDesc.PlainText));
        // The price is random, so it is read back from the label, checked against 10 to 19, and
        // then used as the exact amount the cash must show.
        int price = int.Parse(rig.SalePrice.PlainText["SOLD FOR $".Length..]);
        Assert.InRange(price, 10, 19);
        rig.Loop.CloseTransmitter();
        Assert.Equal(price, GameLoop.cash);
    }

    [Fact]
    public void TheLastFullyShrunkPoseIsShownForOneFrameBeforeTheObjectGoes()
    {
        // The mug starts inside the volume, and the range 5 to 6 can give no price but 5.
        var (host, rig, _) = Office(() => Junk("Mug", new Vector3(0, 0.5f, 0), 5, 6));
        using var __ = host;
        var mug = Find("Mug");
        // The wait stops on the first frame with zero scale. The object must still exist there and
        // the panel must be closed; one more step brings both the destruction and the sale.
        Assert.True(host.RunUntil(() => mug.Transform.LocalScale == Vector3.Zero, 60));
        Assert.True(mug != null);
        Assert.False(rig.Sale.ActiveSelf);
        host.Step();
        Assert.True(mug == null);
        Assert.Equal("SOLD FOR $5", rig.SalePrice.PlainText);
    }

    [Theory]
    [InlineData(10, 11, 10, 10)]
    [InlineData(7, 7, 7, 7)]
    [InlineData(10, 20, 10, 19)]
    [InlineData(9, 3, 9, 9)] // reversed bounds: the lower one, never a failure
    public void PricesAreDrawnFromTheLowerBoundUpToButNotIncludingTheUpper(int min, int max, int lo, int hi)
    {
        // Both ends of the range must turn up. For 10 to 20 there are ten possible prices, so 300
        // draws miss a given one with a chance of about 0.9^300, far below one in a billion. For
        // (9, 3) the result is 9, the first argument.
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(ScamMachine.DrawPrice(min, max));
        Assert.Equal(lo, seen.Min());
        Assert.Equal(hi, seen.Max());
    }

    [Fact]
    public void AHeldObjectIsIgnoredUntilItLeavesAndEntersAgain()
    {
        var (host, rig, _) = Office(() => Junk("Lamp", new Vector3(3, 0.5f, 0), 4, 5));
        using var __ = host;
        var lamp = Find("Lamp");
        var collider = lamp.GetComponent<BoxCollider>()!;

        lamp.UseGravity = false; // carried: the player's drag switches gravity off
        lamp.Transform.Position = MachineAt + new Vector3(0, 0.2f, 0);
        host.Step(20);
        Assert.True(collider.Enabled);
        lamp.UseGravity = true; // released inside the volume: it only rests there
        host.Step(60);
        Assert.True(collider.Enabled);
        Assert.False(lamp.IsKinematic);
        Assert.False(rig.Sale.ActiveSelf);

        // The steps between the two moves let the machine notice the exit. Without them the lamp
        // would seem never to have left, and the second entry would not count.
        lamp.Transform.Position = new Vector3(3, 0.5f, 0);
        host.Step(10);
        lamp.Transform.Position = MachineAt + new Vector3(0, 0.2f, 0);
        Assert.True(host.RunUntil(() => rig.Sale.ActiveSelf, 120));
        Assert.True(lamp == null);
        Assert.Equal("SOLD FOR $4", rig.SalePrice.PlainText);
    }

    [Fact]
    public void AnObjectWithoutSaleDataIsIgnored()
    {
        var (host, rig, _) = Office(() => Junk("Brick", new Vector3(0, 2f, 0), 0, 0, sellable: false));
        using var __ = host;
        var brick = Find("Brick");
        host.Step(90);
        Assert.True(brick != null);
        Assert.True(brick.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(brick.IsKinematic);
        // The floor's top is at 0 and the cube is 0.3 high, so its centre should rest near 0.15.
        Assert.InRange(brick.Transform.Position.Y, 0f, 0.5f); // came to rest inside the volume
        Assert.False(rig.Sale.ActiveSelf);
    }

    [Fact]
    public void TwoObjectsDroppedTogetherAreBothSoldAndPaid()
    {
        var (host, rig, _) = Office(() =>
        {
            // At x = -0.2 and 0.2 the 0.3-wide cubes leave a gap of 0.1, so they fall side by side
            // without touching, and both fit within the 1-unit trigger.
            Junk("Stapler", new Vector3(-0.2f, 1.5f, 0), 10, 11);
            Junk("Phone", new Vector3(0.2f, 1.5f, 0), 15, 16);
        });
        using var __ = host;
        var a = Find("Stapler");
        var b = Find("Phone");
        Assert.True(host.RunUntil(() => a == null && b == null, 300));
        Assert.True(rig.Sale.ActiveSelf);
        // One close must pay for both sales, 10 + 15 = 25, and leave no second panel open.
        rig.Loop.CloseTransmitter();
        Assert.Equal(25, GameLoop.cash);
        Assert.False(rig.Sale.ActiveSelf);
    }

    [Fact]
    public void AnObjectWithTwoCollidersIsSoldOnce()
    {
        var (host, rig, _) = Office(() =>
        {
            // both colliders inside the volume at once: they enter in the same step
            var chair = Junk("Chair", MachineAt, 8, 9);
            // The second box sits directly on the first and reaches y = 0.95, still below the
            // volume's top at 1.
            var seat = chair.SceneObject.AddComponent<BoxCollider>();
            seat.Size = new Vector3(0.3f);
            seat.Center = new Vector3(0, 0.3f, 0);
        });
        using var __ = host;
        var chair = Find("Chair");
        Assert.True(host.RunUntil(() => chair == null, 300));
        // The extra steps give a second sale time to appear. Paid twice, the cash would be 16
        // instead of 8.
        host.Step(5);
        rig.Loop.CloseTransmitter();
        Assert.Equal(8, GameLoop.cash);
    }
}
