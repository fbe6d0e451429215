using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;
using static Kit.Tests.Player.PlayerTestLevel;

namespace Kit.Tests.World;

/// <summary>The player walking into doors on hinges: the real controller, W held.</summary>
public class DoorPushTests
{
    private static readonly Vector3 Hinge = Open + new Vector3(-0.5f, 0f, 3f);

    /// <summary>
    /// A leaf 1 wide along +X from its hinge, across the player's way 3 ahead. With
    /// <paramref name="originOnHinge"/> the body's origin is the hinge itself, as doors built round
    /// their hinge have it; else it is the leaf's middle.
    /// </summary>
    private static (DynamicObject door, HingeJoint hinge) Door(float min, float max, bool originOnHinge, Type_Use use = Type_Use.Normal)
    {
        var go = new SceneObject("Hinged Door");
        var middle = new Vector3(0.5f, 1.1f, 0f);
        go.Transform.Position = originOnHinge ? Hinge : Hinge + middle;
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 2.1f, 0.06f); c.Center = originOnHinge ? middle : Vector3.Zero; });
        go.AddComponent<Rigidbody>(b => { b.Mass = 25f; b.UseGravity = false; b.AngularDrag = 4f; b.Drag = 2f; });
        var hinge = go.AddComponent<HingeJoint>(j =>
        {
            j.Anchor = originOnHinge ? Vector3.Zero : new Vector3(-0.5f, 0f, 0f);
            j.Axis = Vector3.UnitY;
            j.UseLimits = true;
            j.Limits = new JointLimits(min, max);
        });
        var door = go.AddComponent<DynamicObject>(o =>
        {
            o.dynamicType = Type_Dynamic.Door;
            o.interactType = Type_Interact.Mouse;
            o.useType = use;
        });
        return (door, hinge);
    }

    /// <summary>Walks at the door from the side it opens away from, for <paramref name="seconds"/>; the angles seen on the way.</summary>
    private static (PlayerController p, float least, float most) Walk(HeadlessHost host, DynamicObject door, bool fromFar, float seconds)
    {
        host.Step(10); // the door's start delay
        var p = Spawn(host, fromFar ? Open + new Vector3(0f, 0f, 6f) : Open, yaw: fromFar ? 180f : 0f);
        host.Input.Keyboard.Press(Key.W);
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0, n = (int)(seconds * 60f); i < n; i++)
        {
            host.Step();
            least = MathF.Min(least, door.OpenAngle);
            most = MathF.Max(most, door.OpenAngle);
        }
        host.Input.Keyboard.Release(Key.W);
        return (p, least, most);
    }

    [Theory]
    [InlineData(-95f, 0f, false, true)]  // walked into along +Z it swings to negative angles
    [InlineData(-95f, 0f, false, false)]
    [InlineData(0f, 95f, true, true)]    // from the far side, to positive angles
    [InlineData(0f, 95f, true, false)]
    public void WalkingIntoAHingedDoorSwingsItOpenTheWayHeWalksAndHePasses(float min, float max, bool fromFar, bool originOnHinge)
    {
        using var host = Host();
        var (door, _) = Door(min, max, originOnHinge);
        var (p, least, most) = Walk(host, door, fromFar, 4f);
        float open = fromFar ? most : -least;
        Assert.True(open > 60f, $"the door only swung to {open}");
        // it turns only the way it opens, and stops at its limit
        Assert.InRange(least, min - 2f, max + 2f);
        Assert.InRange(most, min - 2f, max + 2f);
        Assert.True(door.isOpened);
        float past = fromFar ? Hinge.Z - p.Transform.Position.Z : p.Transform.Position.Z - Hinge.Z;
        Assert.True(past > 1.5f, $"the player is {past} past the door");
    }

    [Fact]
    public void WalkingIntoADoorFromTheSideItDoesNotOpenLeavesItShutAtItsStop()
    {
        using var host = Host();
        var (door, _) = Door(0f, 95f, originOnHinge: true);
        var (p, least, most) = Walk(host, door, fromFar: false, 3f);
        Assert.InRange(least, -2f, 2f);
        Assert.InRange(most, -2f, 2f);
        Assert.False(door.isOpened);
        Assert.True(p.Transform.Position.Z < Hinge.Z - 0.3f);
    }

    [Fact]
    public void ALockedDoorIsNotPushedUntilItIsUnlocked()
    {
        using var host = Host();
        var (door, _) = Door(-95f, 0f, originOnHinge: true, Type_Use.Locked);
        var (p, least, most) = Walk(host, door, fromFar: false, 3f);
        Assert.InRange(least, -1f, 1f);
        Assert.InRange(most, -1f, 1f);
        Assert.True(door.isLocked);
        Assert.False(door.isOpened);
        Assert.True(p.Transform.Position.Z < Hinge.Z - 0.3f, "the player went through a locked door");

        // unlocked, the same walk opens it
        door.UnlockDoor();
        host.Input.Keyboard.Press(Key.W);
        host.StepSeconds(3f);
        Assert.True(door.OpenAngle < -60f, $"the unlocked door only swung to {door.OpenAngle}");
        Assert.True(p.Transform.Position.Z > Hinge.Z + 1f);
    }

    [Fact]
    public void ADoorWalkedIntoByItsHingeSwingsNoFasterThanAHardShoveAndStopsAtItsLimit()
    {
        using var host = Host();
        var (door, _) = Door(-95f, 0f, originOnHinge: true);
        host.Step(10);
        var body = door.GetComponent<Rigidbody>()!;
        // the capsule meets the leaf a few centimetres from the hinge
        var p = Spawn(host, Open + new Vector3(-0.45f, 0f, 0f));
        host.Input.Keyboard.Press(Key.W);
        float fastest = 0f, least = 0f;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            fastest = MathF.Max(fastest, body.AngularVelocity.Length());
            least = MathF.Min(least, door.OpenAngle);
        }
        Assert.True(door.OpenAngle < -60f, $"the door is at {door.OpenAngle}");
        Assert.True(fastest <= PlayerPush.MaxTurnSpeed * 1.1f, $"the door turned at {fastest} rad/s");
        Assert.True(least > -97f, $"the door swung past its stop to {least}");
        Assert.True(p.Transform.Position.Z > Hinge.Z + 1f);
    }
}
