using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Systems;

namespace Kit.Tests.Interaction;

public class CarryTests
{
    // a box resting on a stand at the root's height, straight ahead at a given distance
    private static (CarryRig rig, DraggableObject box) BoxAhead(float distance, Action<DragRigidbody>? drag = null)
    {
        DraggableObject box = null!;
        var rig = CarryRig.Start(r =>
        {
            var stand = new SceneObject("Stand");
            stand.Transform.Position = new Vector3(0, 0.4f, distance);
            stand.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 0.5f);
            box = CarryRig.Box(new Vector3(0, 1f, distance));
        }, drag, range: 5f);
        rig.LookAt(box.Transform.Position);
        rig.Host.Step();
        return (rig, box);
    }

    private static float EyeDistance(CarryRig rig, DraggableObject box) => Vector3.Distance(rig.EyePosition, box.Transform.Position);

    [Theory]
    [InlineData(4f, 2f)]    // beyond the far limit: the far limit less one
    [InlineData(1f, 2.5f)]  // inside the near limit: the near limit plus one
    [InlineData(2.2f, 2.2f)]
    public void GrabbedObjectIsHeldInFrontOfTheEyeAtTheClampedDistance(float from, float held)
    {
        var (rig, box) = BoxAhead(from);
        using var _ = rig;
        Assert.Same(box.SceneObject, rig.Drag.objectRaycast);
        Assert.Equal("Grab", rig.Prompt(1));

        rig.Tap(Key.Q);
        Assert.True(rig.Drag.isObjectHeld);
        Assert.Equal(held, rig.Drag.distance, 3);
        // the use prompt gives way to the carrying help
        rig.Host.Step();
        Assert.Equal("", rig.Prompt(1));
        Assert.Equal("Put Away|Rotate|Throw", rig.HelpRows());
        Assert.False(rig.Interact.CrosshairShown);
        Assert.True(box.isGrabbed);
        Assert.False(box.m_rigidbody!.UseGravity);

        // it floats to the hold point on the view ray and stays there
        rig.Eye.Transform.Rotation = Quaternion.Identity;
        rig.Host.StepSeconds(1f);
        var hold = rig.EyePosition + Vector3.UnitZ * held;
        Assert.True(Vector3.Distance(hold, box.Transform.Position) < 0.1f, $"at {box.Transform.Position}, wanted {hold}");
    }

    [Fact]
    public void ScrollingMovesTheObjectBetweenTheNearAndFarHoldLimits()
    {
        var (rig, box) = BoxAhead(2f);
        using var _ = rig;
        rig.Tap(Key.Q);
        rig.Eye.Transform.Rotation = Quaternion.Identity;

        rig.Host.Input.Mouse.Scroll(1);
        rig.Host.StepSeconds(1f);
        Assert.Equal(2.5f, EyeDistance(rig, box), 1);
        Assert.InRange(rig.Drag.distance, 2.5f, 5f);

        rig.Host.Input.Mouse.Scroll(-1);
        rig.Host.StepSeconds(1f);
        Assert.Equal(1.5f, EyeDistance(rig, box), 1);
        Assert.True(rig.Drag.isObjectHeld);
    }

    [Fact]
    public void AnObjectLeftBehindIsDroppedButNeverInTheFirstSecond()
    {
        var (rig, box) = BoxAhead(2f);
        using var _ = rig;
        // pinned in place, so it cannot follow the player
        box.m_rigidbody!.Constraints = RigidbodyConstraints.FreezePosition;
        rig.Tap(Key.Q);
        rig.Player.Transform.Position += new Vector3(0, 0, -6f);

        rig.Host.StepSeconds(0.8f);
        Assert.True(rig.Drag.isObjectHeld, "dropped within the first second");
        rig.Host.StepSeconds(0.4f);
        Assert.False(rig.Drag.isObjectHeld);
        Assert.True(box.m_rigidbody.UseGravity);
        Assert.False(box.isGrabbed);
        Assert.True(rig.Interact.CrosshairShown);
        Assert.Equal("", rig.HelpRows());
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void ThrowingAddsTheThrowImpulseAlongTheViewAndDroppingAddsNone(bool thrown, float speed)
    {
        var (rig, box) = BoxAhead(2f);
        using var _ = rig;
        rig.Tap(Key.Q);
        rig.Eye.Transform.Rotation = Rot.Euler(-10f, 20f, 0f);
        rig.Host.StepSeconds(1f);
        var forward = rig.Eye.Transform.Forward;

        if (thrown) rig.Click(MouseButton.Right);
        else
        {
            rig.Host.Input.Keyboard.Press(Key.Q);
            rig.Host.Step();
            rig.Host.Input.Keyboard.Release(Key.Q);
        }
        Assert.False(rig.Drag.isObjectHeld);
        rig.Host.Step();
        var v = box.m_rigidbody!.Velocity;
        Assert.True(MathF.Abs(Vector3.Dot(v, forward) - speed) < 0.35f, $"velocity {v} along {forward}");
        Assert.True(box.m_rigidbody.UseGravity);
        Assert.False(box.m_rigidbody.FreezeRotation);
    }

    [Fact]
    public void TheCarriedObjectPassesThroughThePlayerUntilReleased()
    {
        var (rig, box) = BoxAhead(2f);
        using var _ = rig;
        var boxCollider = box.GetComponent<Collider>()!;
        Assert.False(Physics.GetIgnoreCollision(boxCollider, rig.Capsule));

        rig.Tap(Key.Q);
        Assert.True(Physics.GetIgnoreCollision(boxCollider, rig.Capsule));
        // pulled right into the player's body, it does not push the player away
        var feet = rig.Player.Transform.Position;
        rig.Drag.distance = 0f;
        rig.Drag.minDistanceZoom = 0.1f;
        rig.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(feet, rig.Player.Transform.Position) < 0.01f);

        rig.Host.StepSeconds(0.6f);
        rig.Tap(Key.Q);
        Assert.False(rig.Drag.isObjectHeld);
        Assert.False(Physics.GetIgnoreCollision(boxCollider, rig.Capsule));
    }

    [Fact]
    public void AnObjectDestroyedWhileCarriedEndsTheCarryQuietly()
    {
        var (rig, box) = BoxAhead(2f);
        using var _ = rig;
        var log = rig.CaptureLog();
        rig.Tap(Key.Q);
        Assert.True(rig.Drag.isObjectHeld);

        // as the selling machine does with a sold object
        EngineObject.Destroy(box.SceneObject);
        rig.Host.Step(3);

        Assert.False(rig.Drag.isObjectHeld);
        Assert.Null(rig.Drag.objectHeld);
        Assert.Null(rig.Drag.heldRigidbody);
        Assert.True(rig.Interact.CrosshairShown);
        Assert.True(Gloam.Systems.ScriptManager.Instance.ScriptEnabledGlobal);
        Assert.Empty(log);
    }

    [Fact]
    public void QuickSecondPressIsIgnoredAndAnObjectWithoutBodyIsRefused()
    {
        var (rig, box) = BoxAhead(2f);
        using var _ = rig;
        rig.Tap(Key.Q, frames: 5);
        rig.Tap(Key.Q);
        Assert.True(rig.Drag.isObjectHeld, "a second press within the wait let go");
        rig.Host.StepSeconds(0.5f);
        rig.Tap(Key.Q);
        Assert.False(rig.Drag.isObjectHeld);

        var log = rig.CaptureLog();
        var bare = CarryRig.Box(new Vector3(1.5f, 0.2f, 1.5f), "Bare", body: false);
        rig.Host.Step();
        rig.LookAt(bare.Transform.Position);
        rig.Host.StepSeconds(0.6f);
        rig.Tap(Key.Q);
        Assert.False(rig.Drag.isObjectHeld);
        Assert.False(rig.Drag.GrabObject);
        Assert.Contains(log, e => e.Message == "[DragRigidbody] Bare does not contains a Rigidbody component!");
    }
}
