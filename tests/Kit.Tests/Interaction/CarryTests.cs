/*
 * Plays carrying through simulated keys and mouse: grabbing, holding, scrolling, turning, throwing
 * and dropping in the first class, sounds and saved state in the second. Each test starts a
 * CarryRig with a box on a stand, aims the eye at it and steps once, so the raycast has found the
 * box before Q is tapped. Q both grabs and lets go, but a press too soon after the last one is
 * ignored, which is why many tests wait about 0.6 seconds before pressing it again.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Systems;
using Newtonsoft.Json.Linq;

namespace Kit.Tests.Interaction;

public class CarryTests
{
    // a box resting on a stand at the root's height, straight ahead at a given distance
    private static (CarryRig rig, DraggableObject box) BoxAhead(float distance, Action<DragRigidbody>? drag = null)
    {
        // Assigned by the level callback while the scene loads, so it is set by the time Start
        // returns.
        DraggableObject box = null!;
        var rig = CarryRig.Start(r =>
        {
            var stand = new SceneObject("Stand");
            // The stand's top is at 0.4 + 0.4 = 0.8, exactly where the underside of a 0.4 box
            // centred at y 1 rests.
            stand.Transform.Position = new Vector3(0, 0.4f, distance);
            stand.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 0.5f);
            box = CarryRig.Box(new Vector3(0, 1f, distance));
        }, drag, range: 5f);
        // The eye is 0.9 above the box, so a box 4 ahead is about 4.1 away. That is beyond the
        // rig's default range of 3, hence the 5 passed above.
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
        // Box and player root are both at y 1, so the distance between them is exactly the given
        // one. The unclamped case expects that 2.2, not the roughly 2.38 measured from the eye.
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
        // With the eye's rotation reset it looks along +Z, so the hold point is simply that far
        // ahead of it.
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
        // The last argument rounds to one decimal, leaving the box about 0.05 of play around the
        // hold point.
        Assert.Equal(2.5f, EyeDistance(rig, box), 1);
        // The requested distance may lie beyond the place where the box settles, so only its range
        // is checked.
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
        // Stepping back 6 from a box 2 ahead leaves it 8 away, far out of reach.
        rig.Player.Transform.Position += new Vector3(0, 0, -6f);

        // The tap already used two steps, so this check falls about 0.84 seconds after the grab
        // and the next one at about 1.24, on either side of the one-second mark.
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
        // A view tilted on two axes makes sure the throw follows the eye and not a world axis.
        rig.Eye.Transform.Rotation = Rot.Euler(-10f, 20f, 0f);
        // Lets the box come to rest at the hold point, so that the speed measured later comes from
        // the release, and also outlasts the wait between presses.
        rig.Host.StepSeconds(1f);
        var forward = rig.Eye.Transform.Forward;

        if (thrown) rig.Click(MouseButton.Right);
        else
        {
            // Tap would step once more after the release. Done by hand, this branch matches Click,
            // and both read the velocity one step after letting go.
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
    public void HoldingFireTurnsTheCarriedObjectWithTheLookAndLocksThePlayerMeanwhile()
    {
        var (rig, box) = BoxAhead(2f);
        using var _ = rig;
        rig.Tap(Key.Q);
        var before = box.Transform.Rotation;

        rig.Host.Input.Mouse.Press(MouseButton.Left);
        // The turn is spread over ten steps of 3, so it is tested as a continued movement with the
        // button held down.
        for (int i = 0; i < 10; i++)
        {
            rig.Host.Input.Mouse.MoveBy(3, 0);
            rig.Host.Step();
        }
        Assert.True(rig.Gm.isLocked, "the player could move and look while turning the object");
        Assert.True(Rot.Angle(before, box.Transform.Rotation) > 20f, "the object did not turn");
        Assert.True(box.m_rigidbody!.FreezeRotation);

        rig.Host.Input.Mouse.Release(MouseButton.Left);
        rig.Host.Step(3);
        Assert.False(rig.Gm.isLocked);
        Assert.True(rig.Drag.isObjectHeld);
    }

    [Fact]
    public void TheCarriedObjectPassesThroughThePlayerUntilReleased()
    {
        var (rig, box) = BoxAhead(2f);
        using var _ = rig;
        var boxCollider = box.GetComponent<Collider>()!;
        // The pair must collide before the grab, or the check after it would prove nothing.
        Assert.False(Physics.GetIgnoreCollision(boxCollider, rig.Capsule));

        rig.Tap(Key.Q);
        Assert.True(Physics.GetIgnoreCollision(boxCollider, rig.Capsule));
        // pulled right into the player's body, it does not push the player away
        var feet = rig.Player.Transform.Position;
        // At distance 0 the hold point is the eye itself, which lies inside the capsule. If the
        // two still collided, the box would shove the player.
        rig.Drag.distance = 0f;
        rig.Drag.minDistanceZoom = 0.1f;
        rig.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(feet, rig.Player.Transform.Position) < 0.01f);

        // Outlasts the wait between presses, so the next tap really lets go.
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
        // Listening starts before the grab, so a warning or error at any point of the carry fails
        // the test.
        var log = rig.CaptureLog();
        rig.Tap(Key.Q);
        Assert.True(rig.Drag.isObjectHeld);

        // as the selling machine does with a sold object
        EngineObject.Destroy(box.SceneObject);
        // The object vanishes without a release, so the carrying script gets a few frames to
        // notice and clear its own state.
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
        // The second press comes six steps, or 0.12 seconds, after the first and must be ignored.
        // The third follows more than half a second later and must work.
        rig.Tap(Key.Q, frames: 5);
        rig.Tap(Key.Q);
        Assert.True(rig.Drag.isObjectHeld, "a second press within the wait let go");
        rig.Host.StepSeconds(0.5f);
        rig.Tap(Key.Q);
        Assert.False(rig.Drag.isObjectHeld);

        var log = rig.CaptureLog();
        // Half of 0.4 is 0.2, so the box sits on the floor. It joins the running scene after
        // loading, to the side of the stand.
        var bare = CarryRig.Box(new Vector3(1.5f, 0.2f, 1.5f), "Bare", body: false);
        rig.Host.Step();
        rig.LookAt(bare.Transform.Position);
        // The drop just before started the wait again; without this pause the press could be
        // ignored for that reason and not for the missing body.
        rig.Host.StepSeconds(0.6f);
        rig.Tap(Key.Q);
        Assert.False(rig.Drag.isObjectHeld);
        Assert.False(rig.Drag.GrabObject);
        Assert.Contains(log, e => e.Message == "[DragRigidbody] Bare does not contains a Rigidbody component!");
    }
}

/// <summary>
/// Covers what a draggable object remembers by itself: whether its grab sound has played, and the
/// state it saves and loads.
/// </summary>
public class DraggableStateTests
{
    /// <summary>
    /// The setup runs on the box during every load of the scene. The returned box is the one from
    /// the first load; after a reload a test has to look up the new one.
    /// </summary>
    private static (CarryRig rig, DraggableObject box) Rig(Action<DraggableObject>? setup = null)
    {
        DraggableObject box = null!;
        var rig = CarryRig.Start(_ =>
        {
            var stand = new SceneObject("Stand");
            stand.Transform.Position = new Vector3(0, 0.4f, 2f);
            stand.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 0.5f);
            box = CarryRig.Box(new Vector3(0, 1f, 2f));
            setup?.Invoke(box);
        });
        rig.LookAt(box.Transform.Position);
        rig.Host.Step();
        return (rig, box);
    }

    /// <summary>
    /// Aims afresh each time, because a dropped box falls and may end up somewhere else. Both
    /// pauses outlast the wait between presses, so calls can follow one another directly, and the
    /// second also gives the box time to land.
    /// </summary>
    private static void GrabAndDrop(CarryRig rig, DraggableObject box)
    {
        rig.LookAt(box.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.Q);
        Assert.True(rig.Drag.isObjectHeld);
        rig.Host.StepSeconds(0.6f);
        rig.Tap(Key.Q);
        Assert.False(rig.Drag.isObjectHeld);
        rig.Host.StepSeconds(0.6f);
    }

    /// <summary>
    /// Counts the sources that still exist, not the sounds ever played, so it is only a true count
    /// while no clip has run out.
    /// </summary>
    private static int OneShots() => SceneObject.FindObjectsOfType<Engine.Audio.AudioSource>().Count(s => s.Name == "One shot audio");

    [Theory]
    [InlineData(DragSoundType.MoreTimes, 3)]
    [InlineData(DragSoundType.Once, 1)]
    [InlineData(DragSoundType.None, 0)]
    public void GrabSoundPlaysOncePerGrabOrOnlyTheFirstTime(DragSoundType type, int plays)
    {
        // At 44,100 samples a second this is 20 seconds, while three rounds of grabbing and
        // dropping take about four.
        var clip = Engine.Audio.AudioClip.Create("Thud", new float[44100 * 20]);
        var (rig, box) = Rig(b => { b.soundType = type; b.dragSound = clip; });
        using var _ = rig;
        for (int i = 0; i < 3; i++) GrabAndDrop(rig, box);
        // the clip outlasts the test, so every sound played is still there
        Assert.Equal(plays, OneShots());
    }

    [Fact]
    public void ACarriedObjectIsSavedAsAFallingBodyAndLoadsWhereItWas()
    {
        var clip = Engine.Audio.AudioClip.Create("Thud", new float[44100 * 20]);
        var (rig, box) = Rig(b => { b.soundType = DragSoundType.Once; b.dragSound = clip; });
        using var _ = rig;
        rig.Tap(Key.Q);
        rig.Eye.Transform.Rotation = Quaternion.Identity;
        rig.Host.StepSeconds(0.6f);
        var saved = Newtonsoft.Json.Linq.JObject.FromObject(box.OnSave());
        var at = box.Transform.Position;
        // Comparing sequences fixes the order of the saved properties as well as their names.
        Assert.Equal(new[] { "position", "rotation", "isPlayed", "rigidbody_kinematic", "rigidbody_gravity", "rigidbody_freeze" },
            saved.Properties().Select(p => p.Name));
        // While carried the body has gravity switched off, yet the saved value is true: the save
        // describes the object as if it had been let go.
        Assert.True(saved["rigidbody_gravity"]!.Value<bool>());
        Assert.False(saved["rigidbody_kinematic"]!.Value<bool>());
        Assert.False(saved["rigidbody_freeze"]!.Value<bool>());
        Assert.True(saved["isPlayed"]!.Value<bool>());

        // a fresh scene takes the state back: the object falls from where it was carried, and stays quiet
        rig.Host.LoadScene(CarryRig.Scene);
        rig.Host.Step();
        // Loading the scene again built a new box, so the earlier variable no longer refers to the
        // one in play.
        var fresh = SceneObject.FindObjectOfType<DraggableObject>()!;
        fresh.OnLoad(saved);
        Assert.True(Vector3.Distance(at, fresh.Transform.Position) < 1e-3f);
        Assert.True(fresh.isPlayed);
        // Free fall covers about 0.44 in 0.3 seconds, well over the 0.1 asked for and less than
        // the drop to the stand.
        rig.Host.StepSeconds(0.3f);
        Assert.True(fresh.Transform.Position.Y < at.Y - 0.1f, "it did not fall");
        // Counted just before the grab, so the comparison shows that the loaded isPlayed flag
        // alone keeps a Once sound silent on a new object.
        int before = OneShots();
        GrabAndDrop(rig, fresh);
        Assert.Equal(before, OneShots());

        // damaged entries leave the object as it is
        var pos = fresh.Transform.Position;
        // Both values have the wrong type for their entry; loading them must neither throw nor
        // move the object.
        fresh.OnLoad(Newtonsoft.Json.Linq.JObject.Parse("{\"position\": \"here\", \"rigidbody_gravity\": 3}"));
        Assert.Equal(pos, fresh.Transform.Position);
        Assert.True(fresh.m_rigidbody!.UseGravity);
    }
}
