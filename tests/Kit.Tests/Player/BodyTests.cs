/*
 * Tests the visible player body: its animation states, its offset in each stance, its footstep
 * sounds and its start conditions. A player is spawned in the shared test level, PlayerBody.Add
 * attaches the body, and simulated keys with stepped frames drive both. The tests then read the
 * animator's state and the body's transform, so enough frames must pass after each key for
 * movement and blending to settle.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosts;
using Engine.Input;
using Gloam.Player;
using Gloam.Systems;
using static Kit.Tests.Player.PlayerTestLevel;

namespace Kit.Tests.Player;

public class BodyTests
{
    /// <summary>
    /// Adds a HealthManager while the player is set up, because the body switches itself off
    /// without one. The five frames let the body start before its animator is read.
    /// </summary>
    private static (PlayerController p, BodyAnimator body, Animator anim) Spawn(HeadlessHost host, Vector3 at)
    {
        var p = PlayerTestLevel.Spawn(host, at, setup: c => c.SceneObject.AddComponent<HealthManager>());
        var body = PlayerBody.Add(p);
        host.Step(5);
        return (p, body, body.anim!);
    }

    private static string State(Animator a) => a.GetCurrentAnimatorStateInfo().Name;

    [Fact]
    public void TheBodyFollowsStandingWalkingCrouchAndProne()
    {
        using var host = Host();
        var (p, body, anim) = Spawn(host, Open);
        Assert.True(body.Enabled);
        host.Step(20);
        Assert.Equal(PlayerBodyClips.Idle, State(anim));
        // Standing still, the body must sit exactly at its original offset; the stance changes
        // below move it away from there.
        Assert.Equal(body.originalOffset, body.Transform.LocalPosition);

        host.Input.Keyboard.Press(Key.W);
        host.Step(40);
        Assert.Equal(PlayerBodyClips.Walk, State(anim));
        // The clip alone isn't enough: the parameter that drives it must have risen well above
        // zero as well.
        Assert.True(anim.GetFloat("Movement") > 0.5f);
        host.Input.Keyboard.Release(Key.W);
        host.Step(40);
        Assert.Equal(PlayerBodyClips.Idle, State(anim));

        host.Input.Keyboard.Tap(Key.C);
        host.Step(60);
        Assert.Equal(CharacterState.Crouch, p.characterState);
        Assert.True(anim.GetBool("Crouch"));
        Assert.Equal(PlayerBodyClips.CrouchIdle, State(anim));
        // The slide to the crouch offset is gradual, so the comparison is rounded to two decimals,
        // and to one for the longer way down to prone.
        Assert.Equal(body.crouchOffset.Z, body.Transform.LocalPosition.Z, 2);

        // prone: the body slides down out of the view and hides
        host.StepSeconds(2f);
        host.Input.Keyboard.Tap(Key.LeftCtrl);
        host.Step(90);
        Assert.Equal(CharacterState.Prone, p.characterState);
        Assert.Equal(body.proneOffset.Y, body.Transform.LocalPosition.Y, 1);
        Assert.False(body.MeshesShown);

        host.StepSeconds(2f);
        // The same key leads out of prone again, straight to standing and not by way of the
        // crouch.
        host.Input.Keyboard.Tap(Key.LeftCtrl);
        host.Step(90);
        Assert.Equal(CharacterState.Stand, p.characterState);
        Assert.True(body.MeshesShown);
        Assert.Equal(PlayerBodyClips.Idle, State(anim));
    }

    [Fact]
    public void FootFallsOfTheWalkPlayTheFootstepSound()
    {
        using var host = Host();
        var (p, body, anim) = Spawn(host, Open);
        var sounds = anim.SceneObject.GetComponent<AnimationSoundEvents>()!;
        var source = anim.SceneObject.GetComponent<Engine.Audio.AudioSource>()!;
        host.Input.Keyboard.Press(Key.W);
        int plays = 0;
        bool was = false;
        // Counts the starts of the sound: a play is added when the source goes from silent to
        // playing, so a step heard over several frames counts once.
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            bool now = source.IsPlaying;
            if (now && !was) plays++;
            was = now;
        }
        Assert.InRange(plays, 3, 8); // two a second of walking
        // The clip must be the very object held by the first sound event, which shows that the
        // event started it and not some other sound.
        Assert.Same(sounds.soundEvents[0].eventSound, source.Clip);
    }

    /// <summary>
    /// The sign of the movement carries the direction and the angle stays on the forward side. For
    /// (-1, -1) the input is mirrored to (1, 1), which is 45 degrees, with a magnitude of -1; a
    /// pure sidestep (1, 0) gives 90 degrees and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, -1f)]     // backwards folds onto ahead and gives a negative movement
    [InlineData(1f, 0f, 90f, 1f)]
    [InlineData(-1f, -1f, 45f, -1f)]
    public void InputConversions(float x, float y, float angle, float magnitude)
    {
        using var host = Host();
        var (_, body, _) = Spawn(host, Open);
        Assert.Equal(angle, body.InputToAngle(x, y), 3);
        Assert.Equal(magnitude, body.InputMagnitude(x, y), 3);
    }

    [Fact]
    public void WithoutShadowsOrOutOfTheCamerasViewTheBodyStillAnimates()
    {
        using var host = Host();
        var p = PlayerTestLevel.Spawn(host, Open, setup: c => c.SceneObject.AddComponent<HealthManager>());
        var body = PlayerBody.Add(p);
        // Both options are set before the first frame, so they are in place when the body starts.
        body.enableShadows = false;
        body.visibleToCamera = false;
        host.Step(5);
        var meshes = body.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true);
        // Each mesh must cast no shadow and lie on the invisible layer, yet the animator must
        // still reach its idle state.
        Assert.All(meshes, m => Assert.False(m.CastShadows));
        Assert.All(meshes, m => Assert.Equal(body.InvisibleLayer, m.SceneObject.Layer));
        Assert.Equal(PlayerBodyClips.Idle, State(body.anim!));
    }

    [Fact]
    public void WithoutHealthTheBodyStopsWithItsMessage()
    {
        using var host = Host();
        var log = Kit.Tests.Input.InputRig.CaptureLog(out var stop);
        try
        {
            // Spawned without the setup used elsewhere, so the player has no HealthManager.
            var p = PlayerTestLevel.Spawn(host, Open);
            var body = PlayerBody.Add(p);
            host.Step(2);
            // The body must disable itself and log an error instead of throwing. The log capture
            // began before the spawn, so a message from any point of the start is seen.
            Assert.False(body.Enabled);
        }
        finally { stop(); }
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("Could not find Health Manager component in Player object!"));
    }
}
