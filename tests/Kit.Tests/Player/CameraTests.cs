/*
 * Drives the player's view through a headless host with scripted mouse, keyboard and pad input,
 * then checks what the look, the lagging arms, the camera shakers and the head bob made of it.
 * Each test builds its own host, gives it input and steps frames before asserting, because input
 * shows in the view only once a frame has run. Expected angles are worked out from pixels or stick
 * deflection and a field of view of 60. Cursor.LockState and Log.Listener are static, so the tests
 * that change them put them back in a finally block.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Player;
using static Kit.Tests.Player.PlayerTestLevel;

namespace Kit.Tests.Player;

/// <summary>A roulette table as the look sees it.</summary>
internal sealed class FakeRoulette : Behaviour, IRouletteLook
{
    /// <summary>
    /// Written by the test and read by the look through curTurn and curAction. In the test below,
    /// turn 1 holds the view still and action 1 on top of it swings the view to the dealer.
    /// </summary>
    public int turn, action;
    public int curTurn => turn;
    public int curAction => action;
}

public class MouseLookTests
{
    /// <summary>
    /// The null-forgiving marks only quiet the compiler: a player whose look object lacks the
    /// component fails later, where the null result is first used.
    /// </summary>
    private static MouseLook Look(PlayerController p) => p.mouseLook!.GetComponent<MouseLook>()!;

    [Fact]
    public void MouseMotionTurnsByTheFormulaAndTheClampsHold()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var look = Look(p);
        // With the camera cleared, the 60 set on the next line is the field of view that the
        // expected angles are worked from.
        look.mainCamera = null;
        look.fieldOfView = 60f;

        // 100 px × 0.005 = 0.5 of input: 15 × 0.5 / 30 × 60 = 15 degrees
        host.Input.Mouse.MoveBy(100f, 0f);
        host.Step();
        Assert.Equal(15f, look.rotationX, 3);
        // The sideways turn shows on the player's own transform, so walking forward follows the
        // view, while the vertical angle shows on the look's transform.
        Assert.Equal(15f, p.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, look.rotationY, 3);

        // far past the vertical limit, both ways
        for (int i = 0; i < 20; i++) { host.Input.Mouse.MoveBy(0f, 200f); host.Step(); }
        Assert.Equal(look.maximumY, look.rotationY);
        // The pattern "is var up" matches whatever the dot product is, so it only names the value
        // and the 0 branch is not reached. The arcsine turns the upward part of the view direction
        // into degrees: 0.5 up is 30 degrees.
        Assert.Equal(look.maximumY, Vector3.Dot(look.Transform.Forward, Vector3.UnitY) is var up ? MathF.Asin(up) * Maths.Rad2Deg : 0f, 1);
        // Twice as many steps as on the way up, since the view now has to cross from the upper
        // limit to the lower one.
        for (int i = 0; i < 40; i++) { host.Input.Mouse.MoveBy(0f, -200f); host.Step(); }
        Assert.Equal(look.minimumY, look.rotationY);

        // the default component's horizontal limits of ±60 hold too
        look.minimumX = -60f;
        look.maximumX = 60f;
        // By the formula 300 px is 45 degrees, so the first step already goes from 15 to 60 and
        // the other nineteen push against the limit.
        for (int i = 0; i < 20; i++) { host.Input.Mouse.MoveBy(300f, 0f); host.Step(); }
        Assert.Equal(60f, look.rotationX);
        Assert.Equal(60f, p.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void ARouletteTurnHoldsTheLookUntilItsSceneIsGone()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var look = Look(p);
        var table = new SceneObject("Table").AddComponent<FakeRoulette>();
        table.turn = 1;
        // The look finds the table through this static field, so nothing has to be wired on the
        // player.
        MouseLook.Roulette = table;

        host.Input.Mouse.MoveBy(100f, 0f);
        host.Step();
        Assert.Equal(0f, look.rotationX);

        // the dealer's action turns the view to face the dealer
        var dealer = new SceneObject("Dealer");
        // Same height as the eye, 3 to the side and 3 ahead, so the wanted direction is (1, 0, 1)
        // normalised: a turn of 45 degrees with no tilt.
        dealer.Transform.Position = look.Transform.Position + new Vector3(3f, 0f, 3f);
        look.dealer = dealer.Transform;
        table.action = 1;
        host.Step();
        // A dot product above 0.999 means the view is within about 2.6 degrees of the dealer.
        Assert.True(Vector3.Dot(look.Transform.Forward, Vector3.Normalize(new Vector3(1f, 0f, 1f))) > 0.999f);

        EngineObject.Destroy(table.SceneObject);
        host.Step();
        // The field is typed as an interface, so this is a plain reference check: the look must
        // have cleared the field itself, not merely treat the destroyed table as gone.
        Assert.Null(MouseLook.Roulette);
        host.Input.Mouse.MoveBy(100f, 0f);
        host.Step();
        Assert.NotEqual(0f, look.rotationX);
    }

    [Fact]
    public void ALockedLookHoldsStillAfterMotion()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var look = Look(p);
        host.Input.Mouse.MoveBy(100f, 40f);
        host.Step();
        // The lock comes straight after a frame with motion, so any turn still being smoothed out
        // would show as a difference during the 30 steps.
        look.LockLook(true);
        var held = look.GetRotation();
        host.Step(30);
        Assert.Equal(held, look.GetRotation());
    }

    [Fact]
    public void ALookToTurnsTheViewWhileTheInputIsLocked()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var look = Look(p);
        // Passing true locks the input as the turn starts, and the lock outlasts the turn: the 500
        // px below must change nothing until LockLook(false).
        look.LerpLook(new Vector2(90f, 20f), 5f, true);
        host.StepSeconds(2f);
        host.Input.Mouse.MoveBy(500f, 0f);
        host.Step();
        Assert.Equal(90f, look.rotationX, 0);
        Assert.Equal(20f, look.rotationY, 0);
        look.LockLook(false);
        host.Input.Mouse.MoveBy(100f, 0f);
        host.Step();
        // The view stood at 90, so passing 95 shows that new motion adds to the angle the turn
        // ended on and not to the one before it.
        Assert.True(look.rotationX > 95f);
    }
}

public class ArmsLagTests
{
    [Fact]
    public void TheArmsLagBehindATurnAndSettleBack()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var arms = p.GetComponentInChildren<DelayEffect>()!;
        var rest = arms.Transform.LocalPosition;
        Cursor.LockState = CursorLockMode.Locked;
        try
        {
            for (int i = 0; i < 10; i++) { host.Input.Mouse.MoveBy(60f, 0f); host.Step(); }
            // The view turns right, so the arms trail to the left, which is a smaller local X than
            // at rest.
            Assert.True(arms.Transform.LocalPosition.X < rest.X - 0.001f, $"arms at {arms.Transform.LocalPosition}");
            // The lag is bounded by maxAmount however long the turn goes on; the 1e-4 only absorbs
            // float rounding.
            Assert.True(arms.Transform.LocalPosition.X >= rest.X - arms.maxAmount - 1e-4f);
            host.StepSeconds(2f);
            Assert.Equal(rest.X, arms.Transform.LocalPosition.X, 3);
        }
        finally { Cursor.LockState = CursorLockMode.None; }
    }
}

public class CameraShakeTests
{
    private static (CameraShaker shaker, PlayerController p) Rig(Engine.Hosts.HeadlessHost host)
    {
        var p = Spawn(host, Open);
        return (p.GetComponentInChildren<CameraShaker>()!, p);
    }

    // the envelope: fade-in 0 starts full, each shake fades over its own times (once per frame)
    [Theory]
    [InlineData("Explosion", 0.0f, 1.0f)]
    [InlineData("Explosion", 0.75f, 0.5f)]
    [InlineData("Scare", 0.05f, 0.5f)]
    [InlineData("Scare", 0.1f, 1.0f)]
    [InlineData("Scare", 1.1f, 0.5f)]
    public void PresetsFadeOverTheirOwnTimes(string preset, float seconds, float envelope)
    {
        using var host = Host();
        var (shaker, _) = Rig(host);
        // Shake hands back the running shake, so its envelope can be read after the steps. With a
        // linear fade the rows fit an Explosion falling over 1.5 seconds (0.5 after 0.75) and a
        // Scare rising over 0.1 and then falling over 2 (0.5 after 1.1).
        var s = shaker.Shake(preset == "Explosion" ? CameraShakePresets.Explosion : CameraShakePresets.Scare);
        // Frames run at 60 a second, so 0.05 seconds is 3 frames. Rounding comes before the cast
        // because a product just under 3 would be cut to 2, which is a sixth of the Scare's rise.
        int frames = (int)MathF.Round(seconds * 60f);
        host.Step(frames);
        Assert.Equal(envelope, s.NormalizedFadeTime, 1);
    }

    [Fact]
    public void ZeroFadeTimesHoldAtFullStrengthUntilFadedOut()
    {
        using var host = Host();
        var shaker = new SceneObject("Solo Shaker").AddComponent<CameraShaker>();
        // A rest position away from the origin shows that the shaker returns to this offset and
        // not to zero.
        shaker.ResetPositionOffset = new Vector3(0f, 0.5f, 0f);
        var s = shaker.ShakeOnce(3f, 5f, 0f, 0f);
        host.StepSeconds(3f);
        // Zero for both fades must neither end the shake nor spoil the envelope with a division by
        // zero. The finite check below would catch a NaN reaching the transform.
        Assert.Equal(1f, s.NormalizedFadeTime);
        Assert.Equal(CameraShakeState.Sustained, s.CurrentState);
        Assert.True(shaker.IsShaking());
        Assert.True(Maths.IsFinite(shaker.Transform.LocalPosition) && Maths.IsFinite(shaker.Transform.LocalEulerAngles));
        Assert.NotEqual(shaker.ResetPositionOffset, shaker.Transform.LocalPosition);

        s.StartFadeOut(0f);
        host.Step(2);
        Assert.False(shaker.IsShaking());
        // back exactly at rest
        Assert.Equal(shaker.ResetPositionOffset, shaker.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shaker.Transform.LocalRotation);
    }

    [Fact]
    public void ShakersAreFoundByNameAndDuplicatesOrGoneOnesDoNotFail()
    {
        using var host = Host();
        var errors = new List<string>();
        Action<LogEntry> listen = e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        Log.Listener += listen;
        try
        {
            var a = new SceneObject("Shaker").AddComponent<CameraShaker>();
            var b = new SceneObject("Shaker").AddComponent<CameraShaker>();
            // A second shaker of the same name takes over the entry instead of throwing on the
            // duplicate.
            Assert.Same(b, CameraShaker.GetInstance("Shaker"));
            Assert.Same(b, CameraShaker.Instance);
            EngineObject.DestroyImmediate(b.SceneObject);
            // The first shaker is still alive, but the lookup does not fall back to it: the name
            // was taken over and its holder is gone. The miss gives null and a logged error, not
            // an exception.
            Assert.Null(CameraShaker.GetInstance("Shaker"));
            Assert.Null(CameraShaker.Instance);
            Assert.Contains("CameraShake Shaker not found!", errors);
            _ = a;
        }
        finally { Log.Listener -= listen; }
    }
}

public class HeadBobTests
{
    [Fact]
    public void TheBobFollowsTheGaitAndWaitsWhileTheCameraShakes()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var cam = p.cameraHeadBob.cameraAnimations!;
        var arms = p.armsHeadBob.armsAnimations!;
        host.Step(5);
        Assert.Equal(("CameraIdle", "ArmsBreath"), (p.CameraBobClip, p.ArmsBobClip));

        host.Input.Keyboard.Press(Key.W);
        host.StepSeconds(1f);
        Assert.Equal(("CameraWalk", "ArmsWalk"), (p.CameraBobClip, p.ArmsBobClip));
        // The clip names are the player's own record; this asks the animation components whether
        // they really play them.
        Assert.True(cam.IsPlayingClip("CameraWalk") && arms.IsPlayingClip("ArmsWalk"));
        float lo = float.MaxValue, hi = float.MinValue;
        // Samples one second of walking. The extremes start at opposite ends of the float range,
        // so the first frame sets both.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float y = cam.Transform.LocalPosition.Y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        Assert.True(hi - lo > 0.02f, $"the camera does not bob: {lo}..{hi}");

        host.Input.Keyboard.Press(Key.LeftShift);
        host.StepSeconds(1f);
        Assert.Equal(("CameraRun", "ArmsRun"), (p.CameraBobClip, p.ArmsBobClip));

        var shaker = cam.GetComponent<CameraShaker>()!;
        var shake = shaker.StartShake(1f, 2f, 0f);
        host.Step(2);
        Assert.True(p.shakeCamera);
        // The shaker sits on the same object as the bob animation, so both would write one
        // transform; the animation is switched off while the shake runs.
        Assert.False(cam.Enabled);
        shake.StartFadeOut(0f);
        host.Step(3);
        Assert.False(p.shakeCamera);
        // W and Shift are still held, so the bob has to resume with the run clip and not with
        // idle.
        Assert.True(cam.Enabled && cam.IsPlayingClip("CameraRun"));
    }
}

public class GamepadTests
{
    [Fact]
    public void AStickTurnsSixDegreesAFrameAndARunStopsWhenTheStickEases()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var look = p.GetComponentInChildren<MouseLook>()!;
        look.mainCamera = null;
        look.fieldOfView = 60f;
        var pad = host.Input.ConnectPad(PadFamily.Xbox);
        pad.Press(GamepadButton.South);
        pad.Release(GamepadButton.South);
        host.Step(3);

        // 15 × 0.2 / 30 × 60 = 6 degrees for a full deflection at a field of view of 60
        pad.SetRightStick(new Vector2(1f, 0f));
        // This step takes in the new stick position; the turn is then measured over the one frame
        // that follows.
        host.Step();
        float before = look.rotationX;
        host.Step();
        Assert.Equal(6f, look.rotationX - before, 2);
        pad.SetRightStick(Vector2.Zero);

        // the run control toggles; a stick eased below 0.7 ends the run
        pad.SetLeftStick(new Vector2(0f, 1f));
        pad.Tap(GamepadButton.LeftStickPress);
        host.StepSeconds(1f);
        Assert.True(p.isRunning);
        pad.SetLeftStick(new Vector2(0f, 0.6f));
        host.Step(2);
        // The toggle has to be cleared along with the run, or RunPressed would still ask for a run
        // when the stick goes forward again.
        Assert.False(p.RunPressed || p.isRunning);
    }
}
