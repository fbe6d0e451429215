/*
 * Checks the player's health in a ZombieRig: damage, blood overlay, healing, regeneration, death,
 * retry and jumpscare effects. Tests change health through HealthManager, step the host so that
 * per-frame work such as fading, the HUD and the death check runs, then read the result. Each test
 * builds and disposes its own rig, so none depends on another. Expected numbers follow from a
 * start of 100 health and the manager's own timing fields.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;

namespace Kit.Tests.AI;

public class HealthTests
{
    [Fact]
    public void DamageBleedsAndFadesHealingHealsAndTheHudShowsTheNumber()
    {
        using var rig = new ZombieRig();
        var h = rig.Health;
        // Regeneration would raise health during the long waits below and spoil the exact values.
        h.regeneration = false;
        var hud = rig.Gm.userInterface.HealthText!;
        h.ApplyDamage(30);
        rig.Host.Step();
        Assert.Equal(70f, h.Health);
        Assert.Equal("70", hud.Value);
        Assert.Equal(0.1f, h.BloodAmount, 3);
        Assert.True(h.bloodEffect != null, "the blood overlay sits on the main camera");
        // a second hit adds blood; after painWait it fades over painStopTime × 10 seconds
        h.ApplyDamage(5);
        // Each of these hits adds 0.1 blood whatever its size: 30 damage gave 0.1, and 5 more
        // brings it to 0.2.
        Assert.Equal(0.2f, h.BloodAmount, 3);
        rig.Host.StepSeconds(h.painWait + 5f);
        // Five seconds of fading should leave about half of the 0.2, so the range is centred on
        // 0.1; six more seconds finish it.
        Assert.InRange(h.BloodAmount, 0.05f, 0.15f);
        rig.Host.StepSeconds(6f);
        Assert.Equal(0f, h.BloodAmount, 3);

        h.ApplyHeal(20);
        // 100 - 30 - 5 + 20 = 85.
        Assert.Equal(85f, h.Health);
        Assert.Equal(h.AddHealthColor, h.CurColor);
        // the damage path never heals
        h.ApplyDamage(-50);
        Assert.Equal(85f, h.Health);

        // low health: full blood and the low-health mode, left again when healed above it
        h.ApplyDamage(75);
        rig.Host.Step();
        // 85 - 75 leaves 10, low enough for this mode; the heal of 40 then brings it to 50, which
        // is out of it.
        Assert.True(h.lowHealthMode);
        Assert.Equal(h.maxPainAmount, h.BloodAmount);
        h.ApplyHeal(40);
        rig.Host.Step(2);
        Assert.False(h.lowHealthMode);

        // at maximum, healing is refused with a message
        h.ApplyHeal(500);
        rig.Host.Step(2);
        // The surplus of the 500 is cut off at the maximum.
        Assert.Equal(h.maximumHealth, h.Health);
        Assert.True(h.isMaximum);
        h.ApplyHeal(10);
        Assert.Contains(rig.Gm.ShownNotifications, n => n.id == "MaxHealth" && n.Label!.Value.Contains("YOU HAVE MAXIMUM HEALTH"));
    }

    [Fact]
    public void HealthRegeneratesAfterARestUpToItsLimitButNotFromTheBrink()
    {
        using var rig = new ZombieRig();
        var h = rig.Health;
        h.ApplyDamage(40);
        // Stops half a second short of the rest period, so health must still be exactly 60.
        rig.Host.StepSeconds(h.timeWaitAfterDamage - 0.5f);
        Assert.Equal(60f, h.Health);
        rig.Host.StepSeconds(40f);
        Assert.Equal(h.maxRegenerateHealth, h.Health);
        // left at 10 or less, it does not start
        h.ApplyDamage(90);
        rig.Host.StepSeconds(h.timeWaitAfterDamage + 5f);
        // Exactly 10 remains only because regeneration had reached 100 before the hit of 90; a
        // lower maxRegenerateHealth would change this number.
        Assert.Equal(10f, h.Health);
    }

    [Fact]
    public void AZeroPainStopTimeClearsTheBloodInsteadOfDividingByZero()
    {
        using var rig = new ZombieRig();
        rig.Health.painStopTime = 0f;
        rig.Health.ApplyDamage(10);
        // Goes only half a second past the pain wait, so the blood must clear at once rather than
        // fade.
        rig.Host.StepSeconds(rig.Health.painWait + 0.5f);
        Assert.Equal(0f, rig.Health.BloodAmount);
    }

    /// <summary>
    /// Pins the boundary as inclusive: 0.9 is dead, 0.91 is alive.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(0.91f, false)]
    public void HealthOfPointNineIsDeath(float left, bool dead)
    {
        using var rig = new ZombieRig();
        // Sets health directly instead of through ApplyDamage, so death has to be noticed by the
        // frame update.
        rig.Health.Health = left;
        rig.Host.Step(2);
        Assert.Equal(dead, rig.Health.isDead);
    }

    [Fact]
    public void DeathShowsTheDeathPanelLocksTheControlsAndRetryRestores()
    {
        using var rig = new ZombieRig();
        rig.Health.ApplyDamage(150);
        rig.Host.Step(2);
        Assert.True(rig.Health.isDead);
        Assert.Equal("Dead", rig.Menu.shown);
        Assert.False(rig.Player.isControllable);
        Assert.True(rig.Player.isPlayerDead);
        // dead is dead: no more damage, no healing
        rig.Health.ApplyHeal(50);
        rig.Health.ApplyDamage(10);
        // The hit of 150 stops at 0 rather than -50, and neither later call moves it.
        Assert.Equal(0f, rig.Health.Health);

        var old = rig.Health;
        rig.Gm.Retry();
        rig.Host.Step(10);
        // Asks the service registry for the health manager in force after the retry, and compares
        // it with the one kept from before.
        var fresh = SceneServices.Get<IPlayerHealth>() as HealthManager;
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.False(fresh!.isDead);
        Assert.Equal(100f, fresh.Health);
        Assert.True(PlayerController.Instance.isControllable);
    }

    [Fact]
    public void InstantDeathShowsTheDeathPanelNextFrame()
    {
        using var rig = new ZombieRig();
        ((IPlayerHealth)rig.Health).InstantDeath();
        // Health drops at once, while the death flag and panel are checked after one frame.
        Assert.Equal(0f, rig.Health.Health);
        rig.Host.Step();
        Assert.True(((IPlayerHealth)rig.Health).IsDead);
        Assert.Equal("Dead", rig.Menu.shown);
    }

    [Fact]
    public void AJumpscareVolumePlaysOnceThroughThePlayersEffects()
    {
        // Assigned by the build callback, which runs inside the rig's constructor, so it is set
        // before the first use below.
        JumpscareTrigger trigger = null!;
        using var rig = new ZombieRig(r =>
        {
            // the scene's own look keeps a light vignette: the scare fades back to it
            r.Player.GetComponent<ScriptManager>()!.MainPostProcess!.Profile.GetSetting<Vignette>()!.Intensity = 0.2f;
            var v = new SceneObject("Scare");
            v.Transform.Position = new Vector3(0, 1, -5);
            v.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 2, 2); c.IsTrigger = true; });
            trigger = v.AddComponent<JumpscareTrigger>(j => { j.ScaredBreath = Synth.Click(); j.effectsTime = 1f; j.scaredBreathTime = 1f; });
        });
        var fx = rig.Player.GetComponent<JumpscareEffects>()!;
        var chroma = rig.Player.GetComponent<ScriptManager>()!.MainPostProcess!.Profile.GetSetting<ChromaticAberration>()!;
        var vignette = rig.Player.GetComponent<ScriptManager>()!.MainPostProcess!.Profile.GetSetting<Vignette>()!;
        // The volume covers z from -6 to -4 and the player starts at -12, so this move is the
        // first entry.
        rig.Place(new Vector3(0, 0, -5));
        Assert.Equal(1, fx.ScareCount);
        Assert.True(trigger.isPlayed);
        // Half of the one-second effectsTime, so the effects are read while still strong.
        rig.Host.StepSeconds(0.5f);
        Assert.True(chroma.Intensity > 0.3f, $"chromatic {chroma.Intensity}");
        Assert.True(vignette.Intensity > 0.25f);
        Assert.True(fx.PlayerBreath!.IsPlaying);
        rig.Place(new Vector3(0, 0, -12));
        rig.Place(new Vector3(0, 0, -5));
        // Leaving and entering again must not raise the count.
        Assert.Equal(1, fx.ScareCount);
        // it fades back to the scene's own look and the breath dies away
        rig.Host.StepSeconds(5f);
        Assert.Equal(0f, chroma.Intensity, 2);
        Assert.Equal(0.2f, vignette.Intensity, 2);
        Assert.False(fx.PlayerBreath.IsPlaying);
    }
}
