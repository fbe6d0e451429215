/*
 * Plays the movement controller with real key input in the shared test level and compares speeds,
 * stances, falls, ground contact, stamina and jumps with the settings on the player itself. Spawn
 * places a player at a named spot, lets it settle, and applies an optional setup that changes its
 * features or stance. The tests then hold or tap keys, step frames and read the controller's
 * public state. Falls are also observed through a PlayerEar on the player object, which collects
 * the messages sent there.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using static Kit.Tests.Player.PlayerTestLevel;

namespace Kit.Tests.Player;

/// <summary>Receives what the controller sends to the player object's other components.</summary>
internal sealed class PlayerEar : Behaviour
{
    /// <summary>
    /// The controller does not know this type, so ApplyDamage and OnJump are reached by name;
    /// renaming either method would leave the records empty.
    /// </summary>
    public readonly List<int> damage = new();
    public int jumps;
    public void ApplyDamage(int amount) => damage.Add(amount);
    public void OnJump() => jumps++;
}

public class PlayerMovementTests
{
    /// <summary>
    /// Leaves out the vertical part, so gravity does not count towards the walking speed.
    /// </summary>
    private static float HorizontalSpeed(PlayerController p) =>
        new Vector2(p.CharacterControl.Velocity.X, p.CharacterControl.Velocity.Z).Length();

    [Fact]
    public void WalkReachesWalkSpeedAndRunRampsUpToRunSpeed()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var b = p.basicSettings;

        host.Input.Keyboard.Press(Key.W);
        host.StepSeconds(1f);
        Assert.Equal(b.walkSpeed, HorizontalSpeed(p), 1);
        Assert.True(p.Transform.Position.Z > Open.Z + 1.5f);

        host.Input.Keyboard.Press(Key.LeftShift);
        host.Step(3);
        float early = HorizontalSpeed(p);
        // Three frames after Shift the speed must lie between the walk and 1 below the run, which
        // rules out both a jump to full speed and no response.
        Assert.True(early > b.walkSpeed && early < b.runSpeed - 1f, $"run speed comes gradually, got {early} at once");
        host.StepSeconds(1f);
        Assert.Equal(b.runSpeed, HorizontalSpeed(p), 1);
        Assert.True(p.isRunning);

        host.Input.Keyboard.Release(Key.LeftShift);
        // Slowing down is much quicker than the ramp up: three frames are enough to be back at
        // walking speed.
        host.Step(3);
        Assert.Equal(b.walkSpeed, HorizontalSpeed(p), 1);
    }
    // zooming walks at crouch speed and cannot run; crouched and prone have their own speeds
    [Theory]
    [InlineData("zoom", 2f)]
    [InlineData("crouch", 2f)]
    [InlineData("prone", 1f)]
    public void SlowGaitsKeepTheirSpeedEvenWithRunHeld(string gait, float speed)
    {
        using var host = Host();
        var p = Spawn(host, Open, setup: c =>
        {
            if (gait == "crouch") c.SetPlayerState(CharacterState.Crouch);
            if (gait == "prone") c.SetPlayerState(CharacterState.Prone);
        });
        if (gait == "zoom") host.Input.Mouse.Press(MouseButton.Right);
        // Shift is held in each row, so a gait that let the run through would show up as too fast.
        host.Input.Keyboard.Press(Key.W, Key.LeftShift);
        host.StepSeconds(1.5f);
        Assert.Equal(speed, HorizontalSpeed(p), 1);
        Assert.False(p.isRunning);
    }
}


public class PlayerStanceAndFallTests
{
    /// <summary>
    /// Measured within the player, so the capsule's own rise and fall does not mix into the camera
    /// height.
    /// </summary>
    private static float CameraHeight(PlayerController p) => p.mouseLook!.Transform.LocalPosition.Y;

    [Fact]
    public void CrouchAndProneChangeCapsuleAndCameraHeight()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var a = p.controllerAdjustments;
        Assert.Equal(a.normalHeight, p.CharacterControl.Height);
        Assert.Equal(a.camNormalHeight, CameraHeight(p), 3);

        host.Input.Keyboard.Tap(Key.C);
        // Gives the camera time to glide to its new height before the comparison to three
        // decimals.
        host.StepSeconds(1.6f);
        Assert.Equal(CharacterState.Crouch, p.characterState);
        Assert.Equal(a.crouchHeight, p.CharacterControl.Height);
        Assert.Equal(a.crouchCenter, p.CharacterControl.Center);
        Assert.Equal(a.camCrouchHeight, CameraHeight(p), 3);

        host.Input.Keyboard.Tap(Key.LeftCtrl);
        // Goes from crouch straight to prone; the same key pressed while prone brings the player
        // back to standing, as checked below.
        host.StepSeconds(1.6f);
        Assert.Equal(CharacterState.Prone, p.characterState);
        Assert.Equal(a.proneHeight, p.CharacterControl.Height);
        Assert.Equal(a.camProneHeight, CameraHeight(p), 3);
        // the capsule's foot stays on the floor whatever the stance
        Assert.InRange(p.Transform.Position.Y + p.CharacterControl.Center.Y - p.CharacterControl.Height / 2f, 0f, 0.15f);

        host.Input.Keyboard.Tap(Key.LeftCtrl);
        host.StepSeconds(1.6f);
        Assert.Equal(CharacterState.Stand, p.characterState);
        Assert.Equal(a.normalHeight, p.CharacterControl.Height);
    }

    [Fact]
    public void UnderALowCeilingProneCannotCrouchOrStand()
    {
        using var host = Host();
        var p = Spawn(host, Crawlspace, setup: c => c.SetPlayerState(CharacterState.Prone));
        // Confirms first that the spot really is low; with more headroom the refusals below would
        // prove nothing.
        Assert.True(p.CheckDistance() <= 1.6f, $"headroom {p.CheckDistance()} at {p.Transform.Position} h {p.CharacterControl.Height}");

        // Each of these keys can otherwise change the stance or jump, so each is tried from the
        // same prone position.
        foreach (var key in new[] { Key.C, Key.LeftCtrl, Key.Space })
        {
            host.Input.Keyboard.Tap(key);
            host.StepSeconds(1.6f);
            Assert.Equal(CharacterState.Prone, p.characterState);
            // The capsule is checked along with the state, since one that grew here would be
            // pushed into the ceiling or the floor.
            Assert.Equal(p.controllerAdjustments.proneHeight, p.CharacterControl.Height);
        }
        Assert.InRange(Feet(p), -0.1f, 0.2f);
    }

    [Theory]
    [InlineData(0.4f, 0, 0)]
    [InlineData(5f, 0, 1)]
    [InlineData(10f, 50, 1)]
    public void FallsHurtOnlyPastTheThreshold(float drop, int damage, int landings)
    {
        using var host = Host();
        // Matching on floats works because the rows use the very same literals; 10 falls to the
        // default arm.
        var ledge = drop switch { 0.4f => Ledge04, 5f => Ledge5, _ => Ledge10 };
        var p = Spawn(host, ledge);
        // Added only after Spawn has settled the player, so the touchdown at the start is not
        // recorded.
        var ear = p.SceneObject.AddComponent<PlayerEar>();
        Assert.InRange(Feet(p) - ledge.Y, 0f, 0.1f);

        host.Input.Keyboard.Press(Key.W);
        // The fall has to be seen first: waiting only for "not falling" would succeed at once,
        // with the player still on the ledge.
        Assert.True(host.RunUntil(() => p.isFalling, 120), "never left the ledge");
        Assert.True(host.RunUntil(() => !p.isFalling, 300), "never landed");
        host.Input.Keyboard.Release(Key.W);
        // the landing kick turns the camera and lets it come back
        float kick = 0f;
        // Keeps the largest kick over twelve frames, as the camera swings out and is already on
        // its way back.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            kick = MathF.Max(kick, Rot.Angle(Quaternion.Identity, p.baseKickback!.Transform.LocalRotation));
        }
        // More than 1 degree of kick must come exactly with the drops that count as landings: the
        // 5 and the 10, but not the 0.4.
        Assert.Equal(landings > 0, kick > 1f);
        host.StepSeconds(2f);
        Assert.True(Rot.Angle(Quaternion.Identity, p.baseKickback!.Transform.LocalRotation) < 0.5f);
        Assert.InRange(Feet(p), 0f, 0.1f);

        Assert.True(MathF.Abs(drop - p.fallDistance) < 0.05f, $"fell {p.fallDistance:R}");
        // Checks for one damage message or none, then its amount. The drop of 5 lands without harm
        // and the drop of 10 costs 50, so the threshold lies between them. The index is read only
        // when damage is expected.
        Assert.True((damage == 0 ? 0 : 1) == ear.damage.Count && (damage == 0 || ear.damage[0] == damage), $"fell {p.fallDistance:R}, damage {string.Join(",", ear.damage)}");
        // Space is never pressed here: a hard landing sends OnJump too, once for each counted
        // drop.
        Assert.Equal(landings, ear.jumps);
    }
}

public class PlayerGroundTests
{
    [Fact]
    public void WalksUpAStepAndPushesALooseBox()
    {
        using var host = Host();
        var p = Spawn(host, BeforeStep);
        host.Input.Keyboard.Press(Key.W);
        host.StepSeconds(1.5f);
        Assert.InRange(Feet(p), 0.25f, 0.4f);

        // W is still held from the first half, so the second player starts walking towards the box
        // at once.
        var q = Spawn(host, BeforeBox);
        var box = LooseBox!;
        float z0 = box.Position.Z;
        host.StepSeconds(1.5f);
        Assert.True(box.Position.Z > z0 + 0.3f, $"box at {box.Position.Z}, was {z0}");
        Assert.True(q.Transform.Position.Z > BeforeBox.Z + 0.5f);
    }

    [Fact]
    public void WalkingIntoAWallHoldsStillAndSlidingAlongItIsSmooth()
    {
        using var host = Host();
        // the 5-unit ledge's side faces -Z at z = 12
        var p = Spawn(host, new Vector3(-1.5f, 0f, 9f));
        host.Input.Keyboard.Press(Key.W);
        host.StepSeconds(2f);
        var zs = new List<float>();
        for (int i = 0; i < 30; i++) { host.Step(); zs.Add(p.Transform.Position.Z); }
        // Pressed against the wall, the position may vary by less than 0.002 over 30 frames, which
        // rules out jitter from being pushed in and out.
        Assert.True(zs.Max() - zs.Min() < 0.002f, string.Join(" ", zs));
        // The wall face is at 12, so this is the gap from the last position to the wall, about the
        // capsule's radius.
        Assert.InRange(12f - zs[^1], 0.35f, 0.5f);

        // W stays down, so the player slides while still pressing into the wall.
        host.Input.Keyboard.Press(Key.D);
        host.Step(15);
        zs.Clear();
        float x0 = p.Transform.Position.X;
        for (int i = 0; i < 30; i++) { host.Step(); zs.Add(p.Transform.Position.Z); }
        Assert.True(zs.Max() - zs.Min() < 0.002f, string.Join(" ", zs));
        Assert.True(p.Transform.Position.X > x0 + 0.5f, "did not slide along the wall");
    }

    [Fact]
    public void ASteepSlopeSlidesAndStrafingSteersAcrossIt()
    {
        using var host = Host();
        // Settles for a single step, because a player left longer on this slope would slide away
        // from the starting point.
        var p = Spawn(host, OnSlope, settle: 1);
        bool slid = false;
        host.Input.Keyboard.Press(Key.D);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Remembers a slide seen in any frame, since the player may have left the slope by the
            // end.
            slid |= p.sliding;
        }
        Assert.True(slid, "never slid");
        var at = p.Transform.Position;
        Assert.True(at.Z < OnSlope.Z - 1f, $"did not slide down the slope: {at}");
        // strafe steers sideways (+X for a player facing +Z), not along the slope
        Assert.True(at.X > OnSlope.X + 0.3f, $"strafing did not steer: {at}");
    }

    [Fact]
    public void StaminaDrainsWhileRunningAndComesBackAfterTheRest()
    {
        using var host = Host();
        var p = Spawn(host, Open, setup: c => c.controllerFeatures.enableStamina = true);
        var s = p.staminaSettings;
        Assert.Equal(s.playerMaxStamina, p.currentStamina);

        host.Input.Keyboard.Press(Key.W, Key.LeftShift);
        Assert.True(host.RunUntil(() => p.isRunning, 60));
        float before = p.currentStamina;
        host.StepSeconds(0.3f);
        // A run costs time multiplied by runExhaustionSpeed, so 0.3 seconds takes 0.3 of that
        // rate.
        Assert.Equal(before - 0.3f * s.runExhaustionSpeed, p.currentStamina, 2);
        // run dry: the run stops, and the rest counts from there
        Assert.True(host.RunUntil(() => p.currentStamina == 0f, 90));
        host.Input.Keyboard.Release(Key.LeftShift);
        host.Step();
        Assert.False(p.isRunning);
        Assert.Equal(p.basicSettings.walkSpeed, new Vector2(p.CharacterControl.Velocity.X, p.CharacterControl.Velocity.Z).Length(), 1);
        // Stops 0.1 seconds short of the rest, when the stamina must still be exactly 0.
        host.StepSeconds(s.regenerateAfter - 0.1f);
        Assert.Equal(0f, p.currentStamina);
        host.StepSeconds(0.5f);
        // About 0.1 of the 0.5 seconds finishes the rest, leaving some 0.4 seconds of refill.
        Assert.InRange(p.currentStamina, 0.2f, 0.5f);
        host.StepSeconds(1f);
        // Refilling stops exactly at the maximum and does not run past it.
        Assert.Equal(s.playerMaxStamina, p.currentStamina);
    }

    [Fact]
    public void OnePressIsOneJumpChargedOnceWithTheDefaultGravity()
    {
        using var host = Host();
        var p = Spawn(host, Open, setup: c =>
        {
            // Takes the gravity from a fresh settings object, so the test uses the class's own
            // default whatever value the spawned player came with.
            c.controllerSettings.baseGravity = new PlayerController.ControllerSettings().baseGravity;
            c.basicSettings.jumpHeight = 1f;
            c.controllerFeatures.enableStamina = true;
            c.staminaSettings.jumpExhaustion = 0.25f;
        });
        float ground = Feet(p);
        // Space is held for all 180 frames, so a jump that repeated while held would count as a
        // second takeoff.
        host.Input.Keyboard.Press(Key.Space);
        float peak = ground;
        int takeoffs = 0;
        bool wasUp = false;
        float lowest = p.currentStamina;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, p.currentStamina);
            var pos = p.Transform.Position;
            Assert.True(Maths.IsFinite(pos) && Maths.IsFinite(p.moveDirection), $"not a number at frame {i}");
            peak = MathF.Max(peak, Feet(p));
            bool up = Feet(p) > ground + 0.05f;
            // Counts only the change from down to up, with 0.05 of slack so that small movements
            // on the floor are no takeoff.
            if (up && !wasUp) takeoffs++;
            wasUp = up;
        }
        Assert.InRange(peak - ground, 0.8f, 1.2f);
        Assert.Equal(1, takeoffs);
        // One charge of 0.25 from a full 1 leaves 0.75, and a second would leave 0.5. The lowest
        // value is kept because stamina refills before the loop ends.
        Assert.Equal(0.75f, lowest, 3);
    }
}

public class SharedCrouchProneTests
{
    // one control for both: a tap crouches, a hold goes prone, and letting go of the hold stays prone
    [Fact]
    public void ATapCrouchesAndAHoldGoesProneForGood()
    {
        // Rewrites the bindings before the host uses them, so that the prone control moves from
        // left Ctrl to C and shares the crouch key.
        using var host = Host(json => json.Replace("<Keyboard>/leftCtrl", "<Keyboard>/c"));
        var p = Spawn(host, Open);

        host.Input.Keyboard.Tap(Key.C);
        host.Step(3);
        Assert.Equal(CharacterState.Crouch, p.characterState);
        host.StepSeconds(1.6f);

        host.Input.Keyboard.Press(Key.C);
        // From a crouch, 0.7 seconds of holding is long enough to count as a hold and not as a
        // tap.
        host.StepSeconds(0.7f);
        Assert.Equal(CharacterState.Prone, p.characterState);
        // Neither holding on for another 2 seconds nor the release may be taken as a new command
        // that changes the stance.
        host.StepSeconds(2f);
        host.Input.Keyboard.Release(Key.C);
        host.StepSeconds(0.5f);
        Assert.Equal(CharacterState.Prone, p.characterState);
    }
}
