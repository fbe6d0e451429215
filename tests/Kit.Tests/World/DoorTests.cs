using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Systems;
using static Kit.Tests.World.WorldRig;

namespace Kit.Tests.World;

public class DoorTests
{
    [Fact]
    public void ALockedDoorRefusesWithItsTextAndTheRightKeyOpensItUsingTheKeyUp()
    {
        DynamicObject door = null!;
        using var rig = Start(r => door = AnimatedDoor(new Vector3(-0.5f, 0f, 2f), d =>
        {
            d.useType = Type_Use.Locked;
            d.keyID = BrassKey;
            d.customText = "The office door is locked.";
        }));
        rig.LookAt(door.Transform.Position + new Vector3(0.5f, 0.9f, 0f));
        rig.Host.Step();
        Assert.Same(door.SceneObject, rig.Interact.RaycastObject);

        // no key: it stays shut and says so
        rig.Tap(Key.E, 30);
        Assert.True(door.isLocked);
        Assert.False(door.isOpened);
        Assert.Equal("The office door is locked.", Hint);
        Assert.Equal(0f, door.OpenAngle, 1);

        // the wrong key does nothing either
        Inv.AddItem(OtherKey, 1);
        rig.Tap(Key.E, 30);
        Assert.True(door.isLocked);
        Assert.True(Inv.CheckItemInventory(OtherKey));

        // two of the right key, Use held for a long while: one unlock, one key used up
        Inv.AddItem(BrassKey, 2);
        rig.Host.Step();
        Assert.Equal("Unlock", rig.Prompt(1));
        rig.Host.Input.Keyboard.Press(Key.E);
        rig.Host.Step(60);
        rig.Host.Input.Keyboard.Release(Key.E);
        rig.Host.Step();
        Assert.False(door.isLocked);
        Assert.Equal(1, Inv.GetItemAmount(BrassKey));
        Assert.Equal("Unlocked", Hint);

        // now Use opens it, and again closes it
        rig.Tap(Key.E, 40);
        Assert.True(door.isOpened);
        Assert.Equal(90f, door.OpenAngle, 0);
        // the leaf swung away: aim at it where it is now
        rig.LookAt(door.Transform.TransformPoint(new Vector3(0.5f, 0.9f, 0f)));
        rig.Host.Step();
        rig.Tap(Key.E, 40);
        Assert.False(door.isOpened);
        Assert.Equal(0f, door.OpenAngle, 0);
        Assert.Equal(1, Inv.GetItemAmount(BrassKey));
    }

    [Theory]
    [InlineData(0f, 90f)]     // opens towards larger angles
    [InlineData(-90f, 0f)]    // opens towards smaller angles (the 359-is-not-open case)
    public void AHingedDoorDraggedStaysWithinItsLimitsAndReportsOpenAndShut(float min, float max)
    {
        DynamicObject door = null!;
        using var rig = Start(r => door = HingedDoor(new Vector3(-0.5f, 0f, 1.6f), min, max));
        rig.LookAt(door.Transform.Position);
        rig.Host.Step();
        float toward = max > 0f ? 1f : -1f;
        // the drag direction that turns the door towards its open end
        float seen = 0f;
        Drag(rig, new Vector2(40f * toward, 0f), 5);
        float first = door.OpenAngle;
        float sign = MathF.Sign(first) == MathF.Sign(toward) || first == 0f ? 1f : -1f;
        float extreme = 0f;
        rig.Host.Input.Keyboard.Press(Key.E);
        for (int i = 0; i < 200; i++)
        {
            rig.Host.Input.Mouse.MoveBy(new Vector2(40f * toward * sign, 0f));
            rig.Host.Step();
            seen = door.OpenAngle;
            extreme = toward > 0 ? MathF.Max(extreme, seen) : MathF.Min(extreme, seen);
            Assert.InRange(seen, min - 3f, max + 3f);
        }
        rig.Host.Input.Keyboard.Release(Key.E);
        rig.Host.Step(30);
        Assert.True(MathF.Abs(extreme) > 80f, $"the door only reached {extreme}");
        Assert.True(door.isOpened);

        // dragged back it shuts within half a degree of its rest and stops at the other end
        rig.LookAt(door.Transform.Position);
        rig.Host.Step();
        rig.Host.Input.Keyboard.Press(Key.E);
        for (int i = 0; i < 250; i++)
        {
            rig.Host.Input.Mouse.MoveBy(new Vector2(-40f * toward * sign, 0f));
            rig.Host.Step();
            Assert.InRange(door.OpenAngle, min - 3f, max + 3f);
        }
        rig.Host.Input.Keyboard.Release(Key.E);
        rig.Host.Step(30);
        Assert.InRange(door.OpenAngle, -2.5f, 2.5f);
        Assert.False(door.isOpened);
    }

    [Theory]
    [InlineData(0f, 90f, -1f, false)]  // a door at 359 (one degree past shut) is not open
    [InlineData(0f, 90f, 30f, true)]
    [InlineData(-90f, 0f, -30f, true)] // 330 for a door opening the other way is open
    [InlineData(-90f, 0f, 1f, false)]
    public void OpenAndShutCompareSignedAngles(float min, float max, float angle, bool open)
    {
        DynamicObject door = null!;
        using var rig = Start(r => door = HingedDoor(new Vector3(-0.5f, 0f, 3f), min, max, d => d.useType = Type_Use.Normal));
        rig.Host.Step(10); // the start delay
        door.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
        door.Transform.Rotation = Rot.Euler(0f, angle, 0f);
        rig.Host.Step(2);
        Assert.Equal(open, door.isOpened);
    }
    [Fact]
    public void ADoorSwungByItsClipStopsAgainstACharacterInItsWayAndGoesOnWhenHeLeaves()
    {
        // the leaf (1 wide, hinged at x -0.5) swings towards -z onto the capsule standing in its sweep
        DynamicObject door = null!;
        using var rig = Start(r => door = AnimatedDoor(new Vector3(-0.5f, 0f, 2f)));
        rig.Player.Transform.Position = new Vector3(0.1f, 1f, 1.35f);
        rig.Host.Step(2);
        var leaf = door.GetComponent<BoxCollider>()!;
        bool InHim()
        {
            var t = leaf.Transform;
            return Physics.OverlapBox(t.TransformPoint(leaf.Center), leaf.Size * 0.5f, t.Rotation, triggers: QueryTriggerInteraction.Ignore).Contains(rig.Capsule);
        }
        var start = rig.Player.Transform.Position;
        door.UseObject();
        int struck = 0;
        for (int i = 0; i < 60; i++) { rig.Host.Step(); if (InHim()) struck++; }
        Assert.Equal(0, struck);
        Assert.True(door.GetComponent<LeafStop>()!.IsHeld);
        Assert.InRange(door.OpenAngle, 10f, 80f);
        Assert.True(Vector3.Distance(start, rig.Player.Transform.Position) < 0.05f, $"the leaf moved him to {rig.Player.Transform.Position}");

        // used again while it waits against him, it goes back the way it came and shuts, never through him
        float held = door.OpenAngle;
        door.UseObject();
        Assert.False(door.isOpened);
        rig.Host.Step();
        Assert.InRange(door.OpenAngle, held - 8f, held + 1f);
        for (int i = 0; i < 40; i++) { rig.Host.Step(); if (InHim()) struck++; }
        Assert.Equal(0, struck);
        Assert.Equal(0f, door.OpenAngle, 0);
        door.UseObject();
        rig.Host.Step(30);
        Assert.True(door.GetComponent<LeafStop>()!.IsHeld);

        // out of its sweep it swings on to its end, and shuts again when used
        rig.Player.Transform.Position = new Vector3(0.1f, 1f, -0.5f);
        rig.Host.Step(40);
        Assert.False(door.GetComponent<LeafStop>()!.IsHeld);
        Assert.Equal(90f, door.OpenAngle, 0);
        door.UseObject();
        rig.Host.Step(40);
        Assert.Equal(0f, door.OpenAngle, 0);
    }
}
