/*
 * Drives a gun frame by frame. Update has two paths: with a roulette table present, RouletteFrame
 * replaces the normal frame; otherwise input is read, ammunition and display are brought up to
 * date, and firing, reloading and aiming follow if nothing blocks the weapon. Both paths shoot
 * through FireOneBullet, which calls Shot for rays, projectile, noise and kick, and ShowBulletMark
 * for damage and marks. Reloads are routines that outlive the frame: they share isReloading,
 * interruptReload, stateTime and the round counts with Update, and finish in EndReload, which
 * makes the gun ready again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Input;

namespace Gloam.Player;

// the frame: input, firing, reloading, aiming; and the roulette table's turns
public partial class WeaponController
{
    /// <summary>
    /// A connected mouse overrides the touch screen only while mouse and keyboard are the current
    /// device.
    /// </summary>
    private static bool OnTouch => Touchscreen.Current is { Connected: true } && !(Mouse.Current is { Connected: true } && InputHandler.HasReference && InputHandler.CurrentDevice == InputHandler.Device.MouseKeyboard);

    /// <summary>Rounds in the magazine and in reserve as the player reads them, in the invariant culture.</summary>
    public string BulletsText => bulletSettings.bulletsInMag.ToString(CultureInfo.InvariantCulture);
    public string MagazinesText => carryingBullets.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The starting values match no real count, so the first frame writes both texts; after that a
    /// text is built only when its number changes.
    /// </summary>
    private int _shownBullets = int.MinValue, _shownCarry = int.MinValue;
    // a pad's button may both reload and examine: while something can be examined it does not reload
    private readonly SharedControl _reloadExamine = new("Reload", "Examine");

    private AudioSource? _impactAudio;
    /// <summary>
    /// The damage value boxed once for SendMessage and kept until weaponDamage changes, so repeated
    /// hits allocate no new box.
    /// </summary>
    private object? _boxedDamage;
    private int _boxedFor = int.MinValue;

    protected override void Update()
    {
        // Runs before every return below, so a flash goes out even if the weapon is blocked,
        // holstered or at the table by the next frame.
        Muzzle();
        var table = Table;
        if (table is not null)
        {
            RouletteFrame(table);
            return;
        }

        var sm = scriptManager;
        if (sm != null && !sm!.ScriptGlobalState)
        {
            // Renewed on each paused frame: buttons are read again only half a second after the
            // pause ends, so the press that closed a menu does not fire the gun.
            waitTime = 0.5f;
            inputWait = true;
        }
        else if (inputWait)
        {
            waitTime -= Time.DeltaTime;
            if (waitTime <= 0f) inputWait = false;
        }

        if (InputHandler.InputIsInitialized && !inputWait && isSelected)
        {
            fireControl = InputHandler.ReadButton("Fire", InputHandler.DEFAULT_MAP);
            zoomControl = InputHandler.ReadButton("Zoom", InputHandler.DEFAULT_MAP);
            if (_reloadExamine.Now)
            {
                // The hold is renewed while the view rests on something to examine or grab, so
                // reloading stays off for about 0.3 seconds after looking away.
                if (sm != null && (sm!.IsExamineRaycast || sm.IsGrabRaycast)) conflictTime = 0.3f;
                if (conflictTime > 0f)
                {
                    conflictTime -= Time.DeltaTime;
                    reloadControl = false;
                }
                else reloadControl = InputHandler.ReadButton("Reload", InputHandler.DEFAULT_MAP);
            }
            else reloadControl = InputHandler.ReadButton("Reload", InputHandler.DEFAULT_MAP);
        }

        // The inventory's amount for the weapon item holds the rounds in the magazine, not a
        // number of weapons, and is overwritten here every frame.
        if (inventory != null && inventorySettings.weaponID >= 0 && inventory!.CheckItemInventory(inventorySettings.weaponID))
            inventory.SetItemAmount(inventorySettings.weaponID, bulletSettings.bulletsInMag);
        RefreshReserve();

        if (uiShown && gameManager != null)
        {
            var ui = gameManager!.userInterface;
            if (ui.BulletsText != null && _shownBullets != bulletSettings.bulletsInMag) { _shownBullets = bulletSettings.bulletsInMag; ui.BulletsText!.Value = BulletsText; }
            if (ui.MagazinesText != null && _shownCarry != carryingBullets) { _shownCarry = carryingBullets; ui.MagazinesText!.Value = MagazinesText; }
            var panel = gameManager.gamePanels.AmmoPanel;
            bool show = inventory == null || !inventory!.preventUse;
            if (panel != null && panel!.ActiveSelf != show) panel.SetActive(show);
        }

        // a touch screen has no pointer to lock: it does not stop the weapon there
        bool pointerOk = OnTouch || Cursor.LockState != CursorLockMode.None;
        // Past this point the weapon is out and free to act. While it is blocked, fireTime does
        // not count down and the aim does not move, but a reload routine already started goes on.
        if (weaponRoot == null || !weaponRoot!.ActiveSelf || (sm != null && !sm!.ScriptEnabledGlobal) || wallHit || isBlocked || !isSelected || isHideAnim || !pointerOk) return;

        // Letting go of the trigger permits the next single shot. An interrupted reload does so as
        // well, so a trigger still held fires once the closing animation is over.
        if (!fireControl || interruptReload) fireOnce = false;
        if (fireControl)
        {
            if (isReloading)
            {
                // The flag lets only the first press interrupt. The loading routine is stopped, so
                // a shell whose insert animation is not finished is neither counted nor taken;
                // isReloading stays true until InterruptReload ends.
                if (weaponType == WeaponType.Shotgun && !interruptReload)
                {
                    interruptReload = true;
                    StopRoutine(shotgunReload);
                    _reload = StartRoutine(InterruptReload());
                }
            }
            else if (weaponType == WeaponType.Auto)
            {
                if (canFire)
                {
                    FireOneBullet();
                    fireTime = weaponSettings.fireRate;
                }
            }
            else if (!fireOnce && canFire)
            {
                FireOneBullet();
                fireOnce = true;
                fireTime = weaponSettings.fireRate;
            }
        }

        // canFire is judged before the countdown, so readiness shows a frame late. With a fireRate
        // of 0.1 and frames of 0.04 seconds, fireTime runs 0.06, 0.02, -0.02; the third frame
        // after the shot sees -0.02 and sets canFire, and the fourth fires.
        canFire = fireTime <= 0f;
        fireTime = fireTime > 0f ? fireTime - Time.DeltaTime : 0f;

        // A full magazine or an empty reserve never starts a reload. StartReload does not set
        // isReloading itself, so it is set here, and it keeps a held button from restarting the
        // routine each frame.
        if (reloadControl && !isReloading && carryingBullets > 0 && bulletSettings.bulletsInMag < bulletSettings.bulletsPerMag)
        {
            StartReload();
            isReloading = true;
        }

        Aim();
        var wt = weaponRoot.Transform;
        // Within 0.00001 units of the goal the position is left alone. The clamp keeps a long
        // frame from overshooting; an aimSpeed of 10 at 0.02 seconds covers a fifth of the
        // remaining way per frame.
        if (Vector3.DistanceSquared(wt.LocalPosition, distVector) >= 1e-10f)
            wt.LocalPosition = Vector3.Lerp(wt.LocalPosition, distVector, Math.Clamp(aimingSettings.aimSpeed * Time.DeltaTime, 0f, 1f));
    }

    private void Aim()
    {
        // Aiming takes two frames each way: the first changes pose and steadiness, the next one
        // switches the crosshair and isWeaponZooming. With enableAiming off, only the crosshair
        // and that flag change.
        bool zoomOk = playerFunctions == null || playerFunctions!.zoomEnabled;
        var cross = gameManager?.userInterface.Crosshair;
        if (zoomControl && !isReloading && zoomOk)
        {
            if (isAiming || !aimingSettings.enableAiming)
            {
                if (cross != null) cross!.Enabled = false;
                if (gameManager != null) gameManager!.isWeaponZooming = true;
            }
            else
            {
                distVector = aimingSettings.aimPosition;
                if (playerController != null) playerController!.steadyArms = aimingSettings.steadyAim;
                isAiming = true;
                // aiming keeps the pointer in the window; a touch screen has none to lock
                if (!OnTouch && Cursor.LockState != CursorLockMode.Locked) Cursor.LockState = CursorLockMode.Locked;
            }
        }
        else if (isAiming && aimingSettings.enableAiming)
        {
            distVector = hipPosition;
            if (playerController != null) playerController!.steadyArms = false;
            isAiming = false;
        }
        else
        {
            if (cross != null) cross!.Enabled = true;
            if (gameManager != null) gameManager!.isWeaponZooming = false;
        }
    }

    // ================================================================ shots
    public void FireOn() => FireOneBullet();

    public void FireOneBullet()
    {
        if (bulletSettings.bulletsInMag <= 0)
        {
            PlaySound(audioSettings.soundEmpty, audioSettings.volumeEmpty, false);
            bulletSettings.bulletsInMag = 0;
            return;
        }
        var table = Table;
        if (table is not null)
        {
            // RouletteShot plays its own animation and, on an empty chamber, also sets the
            // magazine to zero, so nothing is left to do here.
            if (!RouletteShot(table)) return;
        }
        else Trigger(animationSettings.fireAnim);
        // At the table marks is false, which also withholds the damage, since ShowBulletMark deals
        // it; the table decides who is hit.
        Shot(table is null);
    }

    private void Shot(bool marks)
    {
        var cam = mainCamera != null ? mainCamera!.Transform : Transform;
        // Each pass is one pellet with its own ray and projectile, at least one even if
        // bulletsPerShot is zero. The magazine loses a single round for the whole shot.
        for (int i = 0; i < Math.Max(1, bulletSettings.bulletsPerShot); i++)
        {
            // Both numbers lie between -1 and 1 and tilt the ray sideways and upwards. A recoil of
            // 0.05 moves the aim by up to 0.05 per unit of distance on each axis, just under 3
            // degrees.
            float a = (float)(_random.NextDouble() * 2 - 1), b = (float)(_random.NextDouble() * 2 - 1);
            var dir = Vector3.Normalize(cam.Forward + a * weaponSettings.recoil * cam.Right + b * weaponSettings.recoil * cam.Up);
            LastDirection = dir;
            RaysCast++;
            if (Physics.Raycast(cam.Position, dir, out hit, weaponSettings.shootRange, raycastMask, QueryTriggerInteraction.Ignore))
            {
                if (hit.Rigidbody != null) hit.Rigidbody!.AddForceAtPosition(dir * weaponSettings.hitforce, hit.Point, ForceMode.Impulse);
                if (marks) ShowBulletMark(hit);
            }
            var bm = bulletModelSettings;
            if (bm.bulletPrefab != null && bulletType == BulletType.Bullet && bm.barrelEndPosition != null)
            {
                var obj = EffectPool.Spawn(bm.bulletPrefab!, bm.barrelEndPosition!.Position, Rot.LookRotation(dir) * Rot.Euler(bm.bulletRotation));
                if (obj.GetComponent<Rigidbody>() is { } body)
                {
                    // A pooled body still has the speed of its last flight, and the impulse would
                    // add to it.
                    body.Velocity = Vector3.Zero;
                    body.AddForce(dir * bm.bulletForce, ForceMode.Impulse);
                }
            }
        }
        bulletSettings.bulletsInMag--;
        isEmpty = bulletSettings.bulletsInMag < 1;
        ShotsFired++;
        PlaySound(audioSettings.soundFire, audioSettings.volumeFire, true);
        if (npcReactionSettings.enableSoundReaction) NoiseEvents.Make(this, cam.Position, npcReactionSettings.soundReactionRadius, soundReactionMask);
        if (shellEjectSettings.ejectAutomatiacally) EjectShell();
        var kick = kickbackSettings;
        kickback?.ApplyKickback(new Vector3(kick.kickUp, (float)(_random.NextDouble() * 2 - 1) * kick.kickSideways, 0f), kick.kickTime, kick.kickReturnSpeed);
        // Update calls Muzzle before it fires, so a shot fired there shows its flash on the next
        // frame.
        muzzleShown = true;
    }

    /// <summary>The direction of the last pellet cast (for tests and effects).</summary>
    public Vector3 LastDirection { get; private set; }

    /// <summary>
    /// Leaves mark and sound if a surface is known, then deals damage whether or not one was found.
    /// </summary>
    public void ShowBulletMark(RaycastHit h)
    {
        var surface = SurfaceOf(h);
        if (surface is not null)
        {
            if (surface.HasBulletmarks() && surface.SurfaceProperties.AllowImpactMark && surface.Bulletmark() is { } mark)
            {
                var rot = Rot.FromToRotation(Vector3.UnitY, h.Normal);
                bool flesh = surface.SurfaceProperties.SurfaceTag == bulletSettings.FleshTag;
                // The lift of 0.02 keeps the mark out of the wall's own plane, where the two would
                // flicker.
                var at = flesh ? h.Point : h.Point + h.Normal * 0.02f;
                // a mark rides along on what moves; on the level it stays where it is (a scaled wall would stretch it)
                var carrier = !flesh && h.Rigidbody != null ? h.Transform : null;
                var m = EffectPool.Spawn(mark, at, rot, carrier);
                if (!flesh)
                {
                    float s = 0.5f + (float)_random.NextDouble() * 0.5f;
                    var ws = carrier != null ? carrier!.LossyScale : Vector3.One;
                    // Dividing by the carrier's scale cancels what the mark inherits: s of 0.8 on
                    // a carrier scaled by 2 is stored as 0.4 and appears as 0.8.
                    m.Transform.LocalScale = new Vector3(s / Safe(ws.X), 1f / Safe(ws.Y), s / Safe(ws.Z));
                }
                LastMark = m;
            }
            if (surface.HasBulletImpacts() && bulletSettings.soundOnImpact && surface.BulletImpact() is { } clip)
                ImpactAudio(h.Point).PlayOneShot(clip, audioSettings.impactVolume);
        }
        // a damage receiver is called directly; anything else that takes damage by name gets the message
        var receiver = h.Collider.SceneObject.GetComponent<DamageBehaviour>();
        if (receiver != null) receiver!.ApplyDamage(weaponSettings.weaponDamage);
        else
        {
            if (_boxedFor != weaponSettings.weaponDamage) { _boxedFor = weaponSettings.weaponDamage; _boxedDamage = _boxedFor; }
            h.Collider.SceneObject.SendMessage("ApplyDamage", _boxedDamage);
        }
    }

    // one source at the point of impact, moved there for each hit
    private AudioSource ImpactAudio(Vector3 at)
    {
        if (_impactAudio == null)
        {
            var o = new SceneObject(SceneObject.Name + " Impact Audio");
            _impactAudio = o.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; a.MinDistance = 1f; a.MaxDistance = 30f; });
        }
        _impactAudio!.Transform.Position = at;
        return _impactAudio;
    }

    /// <summary>
    /// Guards the divisions above: a scale of 0 or 0.00005 counts as 1, while -2 stays -2.
    /// </summary>
    private static float Safe(float v) => MathF.Abs(v) < 1e-4f ? 1f : v;

    /// <summary>The mark the last hit left, if any.</summary>
    public SceneObject? LastMark { get; private set; }

    private SurfaceDetails? SurfaceOf(RaycastHit h)
    {
        if (surfaceDetails is null) return null;
        var obj = h.Collider.SceneObject;
        SurfaceDetails? s;
        if (obj.GetComponent<Terrain>() is { } t) s = surfaceDetails.GetTerrainSurfaceDetails(t, h.Point);
        else if (obj.Tag == "Water") s = surfaceDetails.GetSurfaceDetails("Water");
        else s = surfaceDetails.GetSurfaceDetails(obj, bulletSettings.surfaceID);
        // The default is used only if its index lies in the list; otherwise the result stays null
        // and the hit leaves neither mark nor sound.
        if (s is null && bulletSettings.defaultSurfaceID >= 0 && bulletSettings.defaultSurfaceID < surfaceDetails.surfaceDetails.Count)
            s = surfaceDetails.surfaceDetails[bulletSettings.defaultSurfaceID];
        return s;
    }

    public void EjectShell()
    {
        var e = shellEjectSettings;
        if (!bulletSettings.ejectShells || e.shellPrefab == null || e.ejectPosition == null) return;
        var shell = EffectPool.Spawn(e.shellPrefab!, e.ejectPosition!.Position, Rot.Euler(e.ejectPosition.EulerAngles + e.shellRotation));
        var col = shell.GetComponent<Collider>();
        var playerCol = Player != null ? Player!.SceneObject.GetComponent<Collider>() : null;
        // The shell appears right beside the player, so the two must not push each other.
        if (col != null && playerCol != null) Physics.IgnoreCollision(col!, playerCol!);
        if (shell.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AddForce(e.ejectPosition.Right * e.ejectSpeed, ForceMode.Impulse);
        }
    }

    private void Muzzle()
    {
        var m = muzzleFlashSettings;
        if (m.muzzleFlash == null || !m.enableMuzzleFlash) return;
        if (muzzleShown)
        {
            var t = m.muzzleFlash!.Transform;
            // The random roll adds to the present rotation. A zero axis cannot be normalized, so Z
            // stands in for it.
            t.LocalRotation = t.LocalRotation * Rot.AngleAxis((float)_random.NextDouble() * 360f, m.muzzleRotation.LengthSquared() > 0 ? Vector3.Normalize(m.muzzleRotation) : Vector3.UnitZ);
            muzzleTime = 0f;
            ShowFlash(true);
            muzzleShown = false;
        }
        else
        {
            muzzleTime += Time.DeltaTime;
            // The flash lasts until more than 0.01 seconds have been added up: at 60 frames a
            // second it goes out on the next frame, at 250 on the third.
            if (muzzleTime > 0.01f) ShowFlash(false);
        }
    }

    /// <summary>Whether the flash shows now.</summary>
    public bool FlashShown => muzzleFlashSettings.muzzleFlash != null && muzzleFlashSettings.muzzleFlash!.Enabled;

    private void ShowFlash(bool on)
    {
        var m = muzzleFlashSettings;
        if (m.muzzleFlash != null && m.muzzleFlash!.Enabled != on) m.muzzleFlash.Enabled = on;
        if (m.muzzleLight != null && m.muzzleLight!.Enabled != on) m.muzzleLight.Enabled = on;
    }

    // ================================================================ reloading
    public void StartReload()
    {
        // One reload at a time: an older routine would move rounds a second time. A shotgun's
        // handle is also kept in shotgunReload, which Update needs to interrupt it.
        StopRoutine(_reload);
        if (weaponType == WeaponType.Shotgun) _reload = shotgunReload = StartRoutine(ShellReload());
        else _reload = StartRoutine(MagazineReload());
        if (audioSettings.reloadSound == ReloadSound.Script && audioSettings.soundReload is not null)
            PlaySound(audioSettings.soundReload, audioSettings.volumeReload, false);
    }

    // the reserve is what the inventory holds now
    private void RefreshReserve()
    {
        // A negative bulletsID means that no item stands for the ammunition, and the reserve reads
        // 999. Without an inventory the weapon's own count is left as it is.
        if (inventory != null) carryingBullets = inventorySettings.bulletsID >= 0 ? Math.Max(0, inventory!.GetItemAmount(inventorySettings.bulletsID)) : 999;
    }

    private IEnumerator MagazineReload()
    {
        RefreshReserve();
        var b = bulletSettings;
        // With 10 of 30 rounds loaded and 50 in reserve, keeping the rest takes 20 and leaves 30;
        // otherwise a whole magazine of 30 is taken, the 10 are lost and 20 remain.
        int toFull = b.keepReloadMagBullets ? b.bulletsPerMag - b.bulletsInMag : b.bulletsPerMag;
        if (carryingBullets > 0 && b.bulletsInMag < b.bulletsPerMag)
        {
            Trigger(animationSettings.reloadAnim);
            yield return WaitState("Reload");
            if (stateTime > 0f) yield return Wait.Seconds(stateTime);
            // Read after the wait, because Update refreshes the reserve meanwhile. No round moves
            // before this point, so a reload stopped earlier costs nothing. With 15 in reserve and
            // 10 of 30 loaded, the magazine ends at 25 if the rest is kept, else at 15.
            int carried = carryingBullets;
            if (carried >= toFull) b.bulletsInMag = b.bulletsPerMag;
            else b.bulletsInMag = b.keepReloadMagBullets ? carried + b.bulletsInMag : carried;
            if (inventory != null && inventorySettings.bulletsID >= 0) inventory!.RemoveItemAmount(inventorySettings.bulletsID, toFull);
            else carryingBullets = Math.Max(0, carryingBullets - toFull);
            carryingBullets = inventory != null && inventorySettings.bulletsID >= 0 ? Math.Max(0, inventory!.GetItemAmount(inventorySettings.bulletsID)) : carryingBullets;
        }
        EndReload();
    }

    private void EndReload()
    {
        // Every reload ends here, finished or interrupted. Clearing fireTime and fireOnce lets the
        // gun shoot at once, even with the trigger still held.
        isReloading = false;
        fireTime = 0f;
        canFire = true;
        fireOnce = false;
        ClearState();
        _reload = null;
    }

    private IEnumerator ShellReload()
    {
        // At the table the reserve may be a single round lent by RouletteFrame, which a refresh
        // from the inventory would wipe out.
        if (Table is null) RefreshReserve();
        var b = bulletSettings;
        int toFull = b.bulletsPerMag - b.bulletsInMag;
        if (toFull > 0 && carryingBullets > 0)
        {
            Trigger(animationSettings.beforeReloadAnim);
            yield return WaitState("Before");
            if (stateTime > 0f) yield return Wait.Seconds(stateTime);
            // Fixed before the loop, as the reserve shrinks inside it. With 5 of 8 loaded and 2 in
            // reserve, min(3, 2) gives two cycles.
            int cycles = Math.Min(toFull, carryingBullets);
            for (int i = 0; i < cycles && !interruptReload; i++)
            {
                Trigger(animationSettings.reloadAnim);
                yield return WaitState("Insert");
                if (stateTime > 0f) yield return Wait.Seconds(stateTime);
                // Shells are moved one by one after their own animation, so an interrupted reload
                // keeps those already in.
                if (inventory != null && inventorySettings.bulletsID >= 0) inventory!.RemoveItemAmount(inventorySettings.bulletsID, 1);
                else carryingBullets--;
                b.bulletsInMag++;
                ClearState();
            }
        }
        // Reloading does not touch isEmpty, so it still tells whether the gun was empty when
        // loading began, and so which closing animation fits.
        Trigger(isEmpty ? animationSettings.afterReloadEmptyAnim : animationSettings.afterReloadAnim);
        yield return WaitState("After");
        if (stateTime > 0f) yield return Wait.Seconds(stateTime);
        interruptReload = false;
        EndReload();
        // Moves the table on from loading, but only if it still waits in action 1 on this gun's
        // turn.
        if (Table is { CurAction: 1 } t && t.CurTurn == turnId) t.SetAction(2, 0f);
    }

    private IEnumerator InterruptReload()
    {
        Trigger(isEmpty ? animationSettings.afterReloadEmptyAnim : animationSettings.afterReloadAnim);
        yield return WaitState("After");
        if (weaponAnim != null)
        {
            // A trigger that was set but not yet consumed would start a loading animation later,
            // after the reload has ended.
            weaponAnim!.ResetTrigger(animationSettings.reloadAnim);
            weaponAnim.ResetTrigger(animationSettings.beforeReloadAnim);
            weaponAnim.ResetTrigger(animationSettings.afterReloadAnim);
            weaponAnim.ResetTrigger(animationSettings.afterReloadEmptyAnim);
        }
        if (stateTime > 0f) yield return Wait.Seconds(stateTime);
        interruptReload = false;
        EndReload();
    }

    // ================================================================ the roulette table
    private void RouletteFrame(IRouletteTable t)
    {
        if (turnId != t.CurTurn || t.IsOver) return;
        // Gun 0, the player's, fires by itself once when action 4 begins; _firedThisTurn holds
        // until the next action 1 clears it.
        if (turnId == 0 && t.CurAction == 4 && !_firedThisTurn)
        {
            _firedThisTurn = true;
            FireOneBullet();
            // an empty chamber at the other side hands him the turn: this gun must not load on it
            if (turnId != t.CurTurn || t.IsOver) return;
        }
        if (t.CurAction == 1)
        {
            _firedThisTurn = false;
            // The reloaded flag keeps this from starting a new reload on every frame of action 1
            // while the magazine is still empty.
            if (bulletSettings.bulletsInMag <= 0 && !reloaded)
            {
                weaponRoot?.SetActive(true);
                weaponAnim?.Play("Draw");
                reloaded = true;
                isEmpty = true;
                // a round for the turn: the table's chambers decide whether it is live
                if (carryingBullets <= 0) carryingBullets = 1;
                StartReload();
            }
        }
        else reloaded = false;
        // The shoot flag lets the raising animation start once; RouletteShot clears it after an
        // empty chamber.
        if (t.CurAction == 3 && !shoot)
        {
            shoot = true;
            weaponAnim?.SetBool("ShootSelf", t.ShootSelf);
            Trigger("FireRR");
            t.SetAction(4, 1f);
        }
        if (t.CurAction == 4)
        {
            // "Fire" pulls the trigger of the gun whose turn it is (the player's has gone off already)
            fireControl = InputHandler.InputIsInitialized && InputHandler.ReadButton("Fire", InputHandler.DEFAULT_MAP);
            // A blank sets the magazine to zero and a live shot takes its round, so a held button
            // does not fire the single lent round twice.
            if (fireControl && bulletSettings.bulletsInMag > 0) FireOneBullet();
        }
    }

    private bool _firedThisTurn;

    /// <summary>What the chamber did decides the shot: false when there is nothing to fire.</summary>
    private bool RouletteShot(IRouletteTable t)
    {
        if (turnId != t.CurTurn) return false;
        bool live = t.Ricochet();
        bool self = t.ShootSelf;
        if (!live)
        {
            t.EmptyShell();
            if (noBullet is not null) PlaySound(noBullet, 1f, false);
            t.SetAction(1, 0f);
            if (!self) t.SwapTurn();
            // The caller skips Shot after a blank, so the round is removed here, and the cleared
            // flags let the next action 1 load again. After a blank at oneself the turn is kept;
            // after one at the other side it has already been swapped.
            bulletSettings.bulletsInMag = 0;
            reloaded = shoot = false;
            weaponAnim?.Play("Draw");
            if (self && turnId == 1) t.DealerStartTurn();
            if (!self) weaponRoot?.SetActive(false);
            return false;
        }
        t.FatalBlow();
        // The player dies when gun 0 is turned on its holder or the other gun is not: turn 0 with
        // self gives true, turn 0 without gives false, turn 1 with self gives false, turn 1
        // without gives true.
        bool playerDies = self == (turnId == 0);
        if (self) Trigger("StartShootSelf");
        else Trigger(animationSettings.fireAnim);
        if (playerDies) t.KillPlayer();
        else
        {
            t.DealerHit();
            t.Victory();
        }
        return true;
    }
}
