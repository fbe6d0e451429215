/*
 * Tests the firearms and the shovel in a running office playthrough: ammunition, recoil, spread,
 * reloading, the roulette phases, melee timing, and mouse and touch input. Most tests select a
 * weapon through the ItemSwitcher and step the host until it is drawn, since firing or swinging
 * comes after that. TestTarget counts the damage it receives, and TestTable plays the roulette
 * table and logs what the gun asks of it. The input tests go through the mouse or a touch button
 * instead of calling the weapon directly.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;

namespace Game.Tests;

/// <summary>
/// Adds up damage and hits separately, so a test can tell one strong hit from several weak ones. It
/// reports itself alive whatever it has taken, so a second hit would still be counted.
/// </summary>
internal sealed class TestTarget : DamageBehaviour
{
    public int taken, hits;
    public override void ApplyDamage(int damageAmount) { taken += damageAmount; hits++; }
    public override bool IsAlive() => true;
}

/// <summary>
/// A roulette table whose state the test sets through public fields. The calls it receives are
/// logged in order, and the log is not cleared between phases, so an absence check covers the whole
/// test up to that point.
/// </summary>
internal sealed class TestTable : Behaviour, IRouletteTable
{
    public int turn, action;
    public bool self, live, over = false;
    public readonly List<string> calls = new();
    public int CurTurn => turn;
    public int CurAction => action;
    public bool ShootSelf => self;
    public bool IsOver => over;
    /// <summary>
    /// The delay is logged but not waited for; the action changes at once. The invariant culture
    /// keeps the text the same on every machine, such as 0.5 and not 0,5.
    /// </summary>
    public void SetAction(int a, float delay) { calls.Add($"SetAction({a},{delay.ToString(CultureInfo.InvariantCulture)})"); action = a; }
    public bool Ricochet() { calls.Add("Ricochet"); return live; }
    public void EmptyShell() => calls.Add("EmptyShell");
    public void FatalBlow() => calls.Add("FatalBlow");
    /// <summary>
    /// Swaps 0, the player's turn, with 1, the other side's.
    /// </summary>
    public void SwapTurn() { calls.Add("SwapTurn"); turn = 1 - turn; }
    public void Victory() => calls.Add("Victory");
    public void DealerStartTurn() => calls.Add("DealerStartTurn");
    public void DealerHit() => calls.Add("DealerHit");
    public void KillPlayer() => calls.Add("KillPlayer");
    /// <summary>
    /// Registers under the interface, so code that asks the scene services for an IRouletteTable
    /// receives this object.
    /// </summary>
    protected override void RegisterServices() => SceneServices.Register<IRouletteTable>(this);
    protected override void UnregisterServices() => SceneServices.Unregister<IRouletteTable>(this);
}

/// <summary>The pistol, the dealer's gun and the shovel in the office.</summary>
public class WeaponTests
{
    private static OfficePlaythrough Office(out ItemSwitcher s)
    {
        var play = OfficePlaythrough.AtWork();
        s = ItemSwitcher.Instance;
        return play;
    }

    /// <summary>
    /// Selecting only begins the draw; isSelected turns true some steps later. A weapon used before
    /// that would not be ready, so the helper steps until the flag is set or fails after 200 steps.
    /// </summary>
    private static WeaponController Draw(OfficePlaythrough play, ItemSwitcher s, int id)
    {
        var gun = s.ItemList[id].GetComponent<WeaponController>()!;
        s.SelectSwitcherItem(id);
        Assert.True(play.Host.RunUntil(() => gun.isSelected, 200), "never drawn");
        return gun;
    }

    /// <summary>A target standing in front of the player's eyes.</summary>
    private static TestTarget Target(OfficePlaythrough play, float distance = 2f)
    {
        var eye = play.Eye;
        var o = new SceneObject("Target");
        o.Transform.Position = eye.Position + eye.Forward * distance;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.2f);
        var t = o.AddComponent<TestTarget>();
        // Two steps pass before the target is returned, so its new collider has been through the
        // physics before anything is aimed at it.
        play.Host.Step(2);
        return t;
    }

    [Fact]
    public void APistolFiresOnlyLoadedKicksAndReloadsFromTheInventorysRounds()
    {
        using var play = Office(out var s);
        var inv = Inventory.Instance;
        inv.AddItem(WeaponRig.PistolItem, 1);
        var gun = Draw(play, s, WeaponRig.Pistol);
        var target = Target(play);

        // empty: a click, no shot
        gun.FireOneBullet();
        Assert.Equal(0, gun.ShotsFired);
        Assert.Equal(0, target.hits);

        // no rounds carried: no reload
        gun.StartReload();
        Assert.True(play.Host.RunUntil(() => !gun.isReloading, 300));
        Assert.Equal(0, gun.bulletSettings.bulletsInMag);

        // three rounds for a seven-round magazine: a partial reload that takes them all
        inv.AddItem(WeaponRig.RoundsItem, 3);
        play.Host.Step();
        // The flag is raised by hand so that the wait below cannot pass merely because it was
        // already false; it ends when the reload clears it.
        gun.isReloading = true;
        gun.StartReload();
        Assert.True(play.Host.RunUntil(() => !gun.isReloading, 300));
        Assert.Equal(3, gun.bulletSettings.bulletsInMag);
        Assert.False(inv.CheckItemInventory(WeaponRig.RoundsItem));

        var kick = gun.kickback!.Transform;
        gun.FireOneBullet();
        play.Host.Step();
        Assert.Equal(1, gun.ShotsFired);
        Assert.NotEqual(Quaternion.Identity, kick.LocalRotation);
        Assert.True(gun.FlashShown);
        Assert.Equal(1, target.hits);
        Assert.Equal(gun.weaponSettings.weaponDamage, target.taken);
        // Three rounds were loaded and one was fired.
        Assert.Equal("2", gun.BulletsText);

        // a full magazine asks for no more
        inv.AddItem(WeaponRig.RoundsItem, 20);
        gun.isReloading = true;
        gun.StartReload();
        Assert.True(play.Host.RunUntil(() => !gun.isReloading, 300));
        // The magazine held 2, so 5 of the 20 rounds fill it to 7 and 15 stay in the inventory.
        Assert.Equal(7, gun.bulletSettings.bulletsInMag);
        Assert.Equal(15, inv.GetItemAmount(WeaponRig.RoundsItem));
    }

    [Fact]
    public void AShotAtAWallLeavesAMarkOnItAndTheShotgunsSpreadWidensWithItsRecoil()
    {
        using var play = Office(out var s);
        var gun = Draw(play, s, WeaponRig.Pistol);
        // Filling the magazine directly skips the inventory and the reload, which this test is not
        // about.
        gun.bulletSettings.bulletsInMag = 7;
        // the west wall of the reception, looked at level
        play.AimAt(new Vector3(-6f, play.Eye.Position.Y, play.Eye.Position.Z));
        gun.FireOneBullet();
        Assert.NotNull(gun.LastMark);
        Assert.True(MathF.Abs(gun.LastMark!.Transform.Position.X - gun.hit.Point.X) < 0.05f);
        Assert.True(gun.LastMark.ActiveInHierarchy);

        var shotgun = Draw(play, s, WeaponRig.Shotgun);
        Assert.Equal(8, shotgun.bulletSettings.bulletsPerShot);
        // Fires 20 shots at the given recoil and returns the widest angle from the view direction,
        // in radians. Each shot casts 8 rays, hence 160 more in RaysCast, but LastDirection is
        // read once a shot, so the result rests on 20 directions.
        float Spread(float recoil)
        {
            shotgun.weaponSettings.recoil = recoil;
            shotgun.bulletSettings.bulletsInMag = 1;
            float worst = 0f;
            int before = shotgun.RaysCast;
            var fwd = play.Eye.Forward;
            for (int i = 0; i < 20; i++)
            {
                // One shell is put back before each shot, otherwise the second would find the
                // magazine empty.
                shotgun.bulletSettings.bulletsInMag = 1;
                shotgun.FireOneBullet();
                // Rounding can push the dot product just past 1, for which Acos gives NaN; the
                // clamp prevents that.
                worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(shotgun.LastDirection, fwd), -1f, 1f)));
            }
            Assert.Equal(before + 160, shotgun.RaysCast);
            return worst;
        }
        float narrow = Spread(0.01f), wide = Spread(0.2f);
        // The recoil grows twentyfold, but the directions are random, so only a fivefold wider
        // spread is demanded.
        Assert.True(wide > narrow * 5f, $"spread {narrow} then {wide}");
        // An offset of up to 0.2 on each of two axes reaches 0.2 * sqrt(2) = 0.283 at the corner,
        // an angle of about 0.276 radians. The small addition covers rounding.
        Assert.True(wide <= MathF.Atan(0.2f * MathF.Sqrt(2f)) + 1e-3f);
    }

    [Fact]
    public void AWaitForAnAnimatorStateThatNeverComesTimesOutAndFreesTheWeapon()
    {
        using var play = Office(out var s);
        var gun = Draw(play, s, WeaponRig.Pistol);
        Inventory.Instance.AddItem(WeaponRig.RoundsItem, 10);
        play.Host.Step();
        // a reload trigger whose state is not in the animator
        gun.animationSettings.reloadAnim = "NoSuchTrigger";
        // A short timeout lets the wait for the missing state give up well within the 120 steps
        // allowed below.
        gun.stateTimeout = 0.5f;
        gun.isReloading = true;
        gun.StartReload();
        Assert.True(play.Host.RunUntil(() => !gun.isReloading, 120), "the reload hung");
        // The rounds are still loaded after the timeout: 7 of the 10 carried fill the empty
        // magazine.
        Assert.Equal(7, gun.bulletSettings.bulletsInMag);
    }

    [Fact]
    public void TheRouletteTableDrivesTheGunThroughItsPhases()
    {
        using var play = Office(out var s);
        var table = new SceneObject("Table").AddComponent<TestTable>();
        var gun = s.ItemList[WeaponRig.Shotgun].GetComponent<WeaponController>()!;
        // One step lets the new table take its place in the scene before its action is changed.
        play.Host.Step();

        // loading: an empty gun is drawn and loaded shell by shell; the table then moves on
        table.action = 1;
        Assert.True(play.Host.RunUntil(() => gun.bulletSettings.bulletsInMag > 0 && table.action == 2, 400), $"not loaded: {string.Join(", ", table.calls)}");
        // announcing: the gun takes aim and asks for the firing phase a second later (the fake table moves at once);
        // firing at himself with an empty chamber: the turn stays with the player
        table.self = true;
        table.live = false;
        table.action = 3;
        play.Host.Step(3);
        // The logged delay is 1, but the table changes phase at once, so three steps are enough to
        // go from announcing to the shot and back to action 1.
        Assert.Contains("SetAction(4,1)", table.calls);
        Assert.Contains("EmptyShell", table.calls);
        Assert.DoesNotContain("SwapTurn", table.calls);
        Assert.Equal(0, table.turn);
        Assert.Equal(1, table.action);

        // the other side's turn: a shot asked for does nothing
        table.turn = 1;
        // With a shell loaded, only the turn can be the reason for the refusal. The unchanged call
        // count shows that the gun did not even ask the table about the chamber.
        gun.bulletSettings.bulletsInMag = 1;
        int calls = table.calls.Count;
        gun.FireOneBullet();
        Assert.Equal(calls, table.calls.Count);

        // the player's turn at the dealer with a live chamber: the dealer is hit and the player wins
        table.turn = 0;
        table.self = false;
        table.live = true;
        gun.FireOneBullet();
        Assert.Contains("FatalBlow", table.calls);
        Assert.Contains("DealerHit", table.calls);
        Assert.Contains("Victory", table.calls);
        // The log reaches back to the start, so this also covers the earlier shot at himself with
        // an empty chamber.
        Assert.DoesNotContain("KillPlayer", table.calls);
    }

    [Fact]
    public void TheShovelHitsOncePerSwingAndMissesATargetGoneBeforeTheBlowLands()
    {
        using var play = Office(out var s);
        Inventory.Instance.AddItem(WeaponRig.ShovelItem, 1);
        var shovel = s.ItemList[WeaponRig.Shovel].GetComponent<MeleeController>()!;
        s.SelectSwitcherItem(WeaponRig.Shovel);
        Assert.True(play.Host.RunUntil(() => shovel.isSelected, 200));
        Assert.Equal(WeaponRig.ShovelItem, Inventory.currentUsedItem);
        var target = Target(play, 1.2f);

        shovel.TryAttack();
        // The swing has started but the blow lands only after HitWaitDelay; the 0.1 seconds added
        // below carry the test just past it.
        Assert.Equal(0, target.hits);
        play.Host.StepSeconds(shovel.HitWaitDelay + 0.1f);
        Assert.Equal(1, target.hits);
        // The upper damage bound is exclusive, hence the - 1.
        Assert.InRange(target.taken, (int)shovel.AttackDamage.X, (int)shovel.AttackDamage.Y - 1);
        // Waiting for the animation to end and a little longer would expose a second hit from the
        // same swing. It also lets the next swing start from rest.
        Assert.True(play.Host.RunUntil(() => !shovel.anim!.IsPlaying, 200));
        play.Host.Step(10);
        Assert.Equal(1, target.hits);

        // the target steps out of reach during the swing
        shovel.TryAttack();
        // The target goes from 1.2 to about 4.2 units away after the swing began but before the
        // blow, so reach must be judged when the blow lands.
        target.Transform.Position += play.Eye.Forward * 3f;
        play.Host.StepSeconds(shovel.HitWaitDelay + 0.1f);
        Assert.Equal(1, target.hits);
        Assert.True(play.Host.RunUntil(() => !shovel.anim!.IsPlaying, 200));

        // or is gone altogether
        target.Transform.Position -= play.Eye.Forward * 3f;
        play.Host.Step(2);
        shovel.TryAttack();
        // Destroyed in mid-swing, the target must be neither hit nor cause an error. Its hits
        // field can still be read, because the C# object outlives the engine object.
        EngineObject.Destroy(target.SceneObject);
        play.Host.StepSeconds(shovel.HitWaitDelay + 0.1f);
        Assert.Equal(1, target.hits);
        // Three swings were made and only the first one hit.
        Assert.Equal(2 + 1, shovel.Swings);
    }
}

/// <summary>
/// Fires and aims with mouse buttons, so it covers the path from input to weapon that direct calls
/// to FireOneBullet skip.
/// </summary>
public class WeaponInputTests
{
    [Fact]
    public void TheFireButtonShootsTheDrawnPistolOncePerPressAndTheZoomButtonAimsIt()
    {
        using var play = OfficePlaythrough.AtWork();
        var s = ItemSwitcher.Instance;
        Inventory.Instance.AddItem(WeaponRig.PistolItem, 1);
        var gun = s.ItemList[WeaponRig.Pistol].GetComponent<WeaponController>()!;
        s.SelectSwitcherItem(WeaponRig.Pistol);
        Assert.True(play.Host.RunUntil(() => gun.isSelected, 200));
        gun.bulletSettings.bulletsInMag = 7;
        play.Host.Input.Mouse.Press(Engine.Input.MouseButton.Left);
        // The button stays down for 30 steps with seven rounds loaded, so a weapon that fired for
        // as long as it was held would show more than one shot.
        play.Host.Step(30);
        play.Host.Input.Mouse.Release(Engine.Input.MouseButton.Left);
        play.Host.Step(2);
        Assert.True(gun.ShotsFired == 1, $"shots {gun.ShotsFired}; lock {Engine.Input.Cursor.LockState}, global {ScriptManager.Instance.ScriptEnabledGlobal}, wall {gun.wallHit}, blocked {gun.isBlocked}, root {gun.weaponRoot!.ActiveSelf}, hide {gun.isHideAnim}");
        play.Host.Input.Mouse.Press(Engine.Input.MouseButton.Right);
        // Aiming moves the weapon gradually; 40 steps give it time to come within 0.01 of the aim
        // position.
        play.Host.Step(40);
        Assert.True(gun.isAiming);
        Assert.True(Vector3.Distance(gun.weaponRoot!.Transform.LocalPosition, gun.aimingSettings.aimPosition) < 0.01f);
        play.Host.Input.Mouse.Release(Engine.Input.MouseButton.Right);
        play.Host.Step(40);
        Assert.False(gun.isAiming);
    }
}

/// <summary>
/// Aims with an on-screen button while no mouse is connected, and checks that the pointer is left
/// unlocked.
/// </summary>
public class WeaponTouchTests
{
    [Fact]
    public void AimingOnATouchScreenDoesNotTryToLockAPointerAndTheWeaponStillAims()
    {
        using var play = OfficePlaythrough.AtWork();
        var s = ItemSwitcher.Instance;
        var gun = s.ItemList[WeaponRig.Pistol].GetComponent<WeaponController>()!;
        Inventory.Instance.AddItem(WeaponRig.PistolItem, 1);
        s.SelectSwitcherItem(WeaponRig.Pistol);
        Assert.True(play.Host.RunUntil(() => gun.isSelected, 200));

        // a phone: a finger on the glass, no mouse, the pointer free
        play.Host.Input.Touch.Begin(0, new Vector2(100, 100));
        play.Host.Step();
        play.Host.Input.Touch.End(0);
        play.Host.Input.Mouse.Disconnect();
        play.Host.Step(2);
        // The lock is cleared by hand, so a locked pointer at the end could only come from aiming.
        Engine.Input.Cursor.LockState = Engine.Input.CursorLockMode.None;
        var zoom = Engine.UI.UIBuilder.TouchButton(Gloam_GameManager.Instance.gamePanels.MainGamePanel!.Transform, "Zoom", "AIM");
        play.Host.Step();
        // The button counts as held from this call until OnPointerUp, so the steps between them
        // see a steady press.
        zoom.OnPointerDown(null!);
        play.Host.Step(30);
        Assert.True(gun.isAiming);
        Assert.Equal(Engine.Input.CursorLockMode.None, Engine.Input.Cursor.LockState);
        zoom.OnPointerUp(null!);
        play.Host.Step(5);
        Assert.False(gun.isAiming);
    }
}
