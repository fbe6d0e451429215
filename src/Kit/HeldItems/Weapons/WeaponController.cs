/*
 * Takes a held weapon through drawing, holstering, instant activation and saving. The animator
 * reports each state through OnStateEnter, which stores its name and length; the Draw and Holster
 * routines wait on that name through WaitState, then wait out the length before changing flags or
 * hiding the model. Awake finds the managers and the model and leaves the model inactive until the
 * switcher selects or activates the weapon. The flags isSelected, isReloading and isHideAnim,
 * together with stateName, are shared by these paths and decide which switcher calls are accepted.
 * SetZoomFOV and ShowAmmo keep the player's view and the ammo panel in step with the weapon.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Input;
using Newtonsoft.Json.Linq;

namespace Gloam.Player;

/// <summary>
/// A held firearm: hitscan shots with spread from the camera, force and damage on what they hit,
/// marks and sounds by surface, shells, a muzzle flash and a kick of the view; aiming with a zoom;
/// reloading from the inventory's rounds by magazine or shell by shell. At the roulette table it
/// follows the table's turn and phase instead of the player's buttons.
/// </summary>
public partial class WeaponController : SwitcherBehaviour, ISaveableArmsItem, IOnAnimatorState, IFirearm, IRouletteGun
{
    [Serializable] public sealed class InventorySettings { public int weaponID = -1, bulletsID = -1; }
    [Serializable] public sealed class WeaponSettings { public int weaponDamage = 20; public float shootRange = 250f, hitforce = 20f, fireRate = 0.1f, recoil = 0.1f; }
    [Serializable] public sealed class AimingSettings { public bool enableAiming = true, steadyAim = true; public Vector3 aimPosition; public float aimSpeed = 0.25f, zoomFOVSmooth = 10f, unzoomFOVSmooth = 5f, zoomFOV = 40f; }
    [Serializable]
    public sealed class BulletSettings
    {
        public SurfaceID surfaceID = SurfaceID.Texture;
        public string FleshTag = "Flesh";
        public int defaultSurfaceID;
        /// <summary>
        /// bulletsInMag is live state kept among the settings: Awake zeroes it, OnSave writes it
        /// and OnLoad restores it.
        /// </summary>
        public int bulletsInMag, bulletsPerMag, bulletsPerShot = 1;
        public bool keepReloadMagBullets, soundOnImpact, ejectShells;
    }
    [Serializable] public sealed class KickbackSettings { public float kickUp = 1f, kickSideways = 1f, kickTime = 0.1f, kickReturnSpeed = 6f; }
    [Serializable] public sealed class MuzzleFlashSettings { public bool enableMuzzleFlash; public Vector3 muzzleRotation = Vector3.UnitZ; public Renderer? muzzleFlash; public Light? muzzleLight; }
    [Serializable]
    public sealed class AudioSettings
    {
        public ReloadSound reloadSound = ReloadSound.Script;
        public AudioClip? soundDraw, soundFire, soundEmpty, soundReload;
        public float volumeDraw = 1f, volumeFire = 1f, volumeEmpty = 1f, volumeReload = 1f, impactVolume = 1f;
    }
    [Serializable]
    public sealed class AnimationSettings
    {
        public string hideAnim = "Hide", fireAnim = "Fire", reloadAnim = "Reload", beforeReloadAnim = "BeforeReload",
            afterReloadAnim = "AfterReload", afterReloadEmptyAnim = "AfterReloadEmpty";
    }
    [Serializable] public sealed class NPCReactionSettings { public float soundReactionRadius = 20f; public bool enableSoundReaction; }
    [Serializable] public sealed class BulletModelSettings { public Transform? barrelEndPosition; public ObjectTemplate? bulletPrefab; public Vector3 bulletRotation; public float bulletForce = 10f; }
    [Serializable] public sealed class ShellEfectSettings { public Transform? ejectPosition; public ObjectTemplate? shellPrefab; public Vector3 shellRotation; public float ejectSpeed = 10f; public bool ejectAutomatiacally; }

    public int turnId;
    public WeaponType weaponType = WeaponType.Semi;
    public BulletType bulletType = BulletType.None;
    public int raycastMask = Physics.DefaultRaycastLayers;
    public int soundReactionMask = Layers.Everything;
    public SurfaceDetailsScriptable? surfaceDetails;
    public StabilizeKickback? kickback;
    public AudioSource? audioSource;
    public AudioClip? noBullet;
    public int carryingBullets = 9999;
    public InventorySettings inventorySettings = new();
    public WeaponSettings weaponSettings = new();
    public AimingSettings aimingSettings = new();
    public BulletSettings bulletSettings = new();
    public KickbackSettings kickbackSettings = new();
    public MuzzleFlashSettings muzzleFlashSettings = new();
    public AudioSettings audioSettings = new();
    public AnimationSettings animationSettings = new();
    public NPCReactionSettings npcReactionSettings = new();
    public BulletModelSettings bulletModelSettings = new();
    public ShellEfectSettings shellEjectSettings = new();
    /// <summary>Longest wait for a named animator state before the weapon gives up on it (a missing state).</summary>
    public float stateTimeout = 3f;

    // ---- run time ----
    public ScriptManager? scriptManager;
    public Gloam_GameManager? gameManager;
    public PlayerFunctions? playerFunctions;
    public PlayerController? playerController;
    public Inventory? inventory;
    public Transform? Player;
    public Animator? weaponAnim;
    public SceneObject? weaponRoot;
    public Camera? mainCamera;
    public Routine? shotgunReload;
    public RaycastHit hit;
    public bool fireControl, reloadControl, zoomControl;
    public float fireTime, muzzleTime, conflictTime;
    /// <summary>
    /// hipPosition is the model's resting local position, read once in Awake; putting the weapon
    /// away returns both the model and distVector to it.
    /// </summary>
    public Vector3 hipPosition, distVector;
    /// <summary>
    /// isSelected turns true when Draw finishes and stays true until Holster finishes, so it also
    /// covers the putting-away animation, which isHideAnim marks.
    /// </summary>
    public bool isHideAnim, isSelected, isBlocked, isReloading, isAiming, isEmpty, canFire, fireOnce, interruptReload, muzzleShown, wallHit, uiShown;
    /// <summary>
    /// Last animator state entered, or empty after ClearState; WaitState compares against it, so
    /// names must match exactly, including case.
    /// </summary>
    public string stateName = "";
    public float stateTime;
    public bool inputWait;
    public float waitTime;
    public bool reloaded, shoot;

    /// <summary>Shots fired (empty clicks not counted), rays cast, and the last things a ray hit.</summary>
    public int ShotsFired { get; private set; }
    public int RaysCast { get; private set; }

    private Routine? _draw, _hide, _reload;
    /// <summary>
    /// The fixed seed gives each weapon instance the same sequence of numbers.
    /// </summary>
    private readonly Random _random = new(11);

    /// <summary>
    /// Looked up at each use and not cached, so a table that joins or leaves the scene's services
    /// later is noticed.
    /// </summary>
    private IRouletteTable? Table => SceneServices.Get<IRouletteTable>();

    // as the roulette's dealer reaches his firearm
    int IRouletteGun.TurnId => turnId;
    SceneObject? IRouletteGun.Model => weaponRoot;

    protected override void Awake()
    {
        // HasReference is asked first because Instance throws when the scene has no such manager.
        // References already set are kept.
        if (scriptManager == null && ScriptManager.HasReference) scriptManager = ScriptManager.Instance;
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (inventory == null && Inventory.HasReference) inventory = Inventory.Instance;
        // Needs scriptManager from the step above, as does the camera lookup below.
        if (playerFunctions == null && scriptManager != null) playerFunctions = scriptManager!.SceneObject.GetComponentInChildren<PlayerFunctions>(true);
        playerController ??= SceneObject.GetComponentInParent<PlayerController>(true);
        if (playerController != null) Player = playerController!.Transform;
        if (mainCamera == null && scriptManager != null) mainCamera = scriptManager!.MainCamera;
        if (Transform.ChildCount > 0)
        {
            // The first child is taken as the model, so the order of children matters. With no
            // child, weaponRoot keeps whatever was set and the rest position is not read.
            weaponRoot = Transform.GetChild(0).SceneObject;
            weaponAnim ??= weaponRoot.GetComponent<Animator>();
            hipPosition = distVector = weaponRoot.Transform.LocalPosition;
            // put away until drawn
            weaponRoot.SetActive(false);
        }
        fireTime = weaponSettings.fireRate;
        if (muzzleFlashSettings.enableMuzzleFlash) ShowFlash(false);
        // Only a shotgun keeps its configured count: 8 set on an Auto weapon becomes 1 here.
        if (weaponType != WeaponType.Shotgun) bulletSettings.bulletsPerShot = 1;
        carryingBullets = 9999999;
        // A weapon wakes with an empty magazine whatever its settings held, so a saved count has
        // to be loaded after this.
        bulletSettings.bulletsInMag = 0;
    }

    protected override void Start()
    {
        // Second try: managers join the services in their own Awake, which may run after this
        // weapon's.
        if (inventory == null && Inventory.HasReference) inventory = Inventory.Instance;
    }

    protected override void OnEnable()
    {
        // If the weapon is enabled again with isReloading still set, the reload is started anew;
        // on the first enable the flag is normally false and nothing happens.
        if (isReloading && weaponRoot != null) StartReload();
    }

    // ================================================================ the animator's states
    public void OnStateEnter(AnimatorStateInfo state, string name)
    {
        stateName = name;
        stateTime = state.Length;
    }

    /// <summary>
    /// A leftover "Draw" would make OnSwitcherSelect refuse the next draw, and a leftover "Hide"
    /// would do the same to OnSwitcherDeselect and let WaitState pass at once.
    /// </summary>
    private void ClearState()
    {
        stateName = "";
        stateTime = 0f;
    }

    /// <summary>Waits until the named state is entered; a state that never comes ends the wait after <see cref="stateTimeout"/> with a log line.</summary>
    private IEnumerator WaitState(string name)
    {
        float waited = 0f;
        // If the state is already current, the wait ends without losing a frame.
        while (stateName != name)
        {
            if (waited >= stateTimeout)
            {
                Log.Warning($"[Weapon] {SceneObject.Name} waited {stateTimeout.ToString("0.#", CultureInfo.InvariantCulture)} s for the animator state \"{name}\", which never came; it goes on without it.");
                // A zero length makes the callers skip their own wait, so a missing state costs
                // stateTimeout and no more.
                stateTime = 0f;
                yield break;
            }
            waited += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>
    /// Without an animator nothing is triggered, and a WaitState that follows normally runs to its
    /// timeout.
    /// </summary>
    private void Trigger(string name)
    {
        if (weaponAnim != null) weaponAnim!.SetTrigger(name);
    }

    // ================================================================ switcher
    public override void OnSwitcherSelect()
    {
        // A select during Holster is refused because isSelected is still true then; the state name
        // catches a second select while the draw animation is playing.
        if (isSelected || stateName == "Draw") return;
        StopRoutine(_hide);
        _draw = StartRoutine(Draw());
    }

    private IEnumerator Draw()
    {
        // The model has to be active before its animator can play the draw.
        weaponRoot?.SetActive(true);
        // an animator woken again stays where it was left: start the draw afresh
        if (weaponAnim != null && weaponAnim!.HasState("Draw")) weaponAnim.Play("Draw");
        yield return WaitState("Draw");
        SetZoomFOV(false);
        ShowAmmo(true);
        PlaySound(audioSettings.soundDraw, audioSettings.volumeDraw, false);
        // The weapon is ready 0.1 s before the animation ends: a 0.8 s state waits 0.7 s. After a
        // timeout the length is 0, the result is -0.1 and the wait is skipped.
        float wait = stateTime - 0.1f;
        if (wait > 0f) yield return Wait.Seconds(wait);
        interruptReload = isReloading = false;
        fireTime = 0f;
        // Set only after the wait, so until here OnSwitcherDeselect ignores the weapon.
        isSelected = canFire = true;
        fireOnce = false;
        ClearState();
        _draw = null;
    }

    public override void OnSwitcherDeselect()
    {
        // Refused while still drawing, reloading or already hiding. The caller gets no result, so
        // it has to check the flags itself.
        if (!isSelected || isReloading || stateName == "Hide") return;
        isHideAnim = true;
        // A draw can still be running if OnSwitcherActivate selected the weapon midway; left
        // alone, it would set isSelected again after the holster.
        StopRoutine(_draw);
        _hide = StartRoutine(Holster());
        // The view is reset as the holster begins, not when the animation ends.
        SetZoomFOV(true);
    }

    private IEnumerator Holster()
    {
        ShowAmmo(false);
        if (weaponRoot != null) weaponRoot!.Transform.LocalPosition = distVector = hipPosition;
        isAiming = false;
        Trigger(animationSettings.hideAnim);
        // The trigger name comes from the settings but the awaited state is fixed, so the animator
        // must report a state named "Hide" whatever hideAnim says.
        yield return WaitState("Hide");
        if (stateTime > 0f) yield return Wait.Seconds(stateTime);
        isHideAnim = isSelected = false;
        ClearState();
        // Hidden last, since the animation plays on this model.
        weaponRoot?.SetActive(false);
        _hide = null;
    }

    /// <summary>
    /// Makes the weapon ready at once, with no animation, sound or wait.
    /// </summary>
    public override void OnSwitcherActivate()
    {
        weaponRoot?.SetActive(true);
        SetZoomFOV(false);
        ShowAmmo(true);
        isReloading = false;
        isSelected = true;
        canFire = true;
        ClearState();
    }

    public override void OnSwitcherDeactivate()
    {
        // Stopped first, so that a half-finished draw or holster cannot resume and change the
        // flags set below.
        StopAllRoutines();
        isSelected = false;
        SetZoomFOV(true);
        if (weaponRoot != null) weaponRoot!.Transform.LocalPosition = distVector = hipPosition;
        weaponRoot?.SetActive(false);
        ShowAmmo(false);
        isHideAnim = isReloading = false;
    }

    public override void OnSwitcherWallHit(bool hit)
    {
        wallHit = hit;
        if (playerFunctions != null) playerFunctions!.wallHit = hit;
    }

    /// <summary>
    /// Passing true turns the block on; the parameter's name suggests the reverse.
    /// </summary>
    public override void OnSwitcherDisable(bool enabled) => isBlocked = enabled;

    private void ShowAmmo(bool show)
    {
        // Recorded even when there is no panel, because OnSave stores this flag.
        uiShown = show;
        var panel = gameManager?.gamePanels.AmmoPanel;
        if (panel != null && panel!.ActiveSelf != show) panel.SetActive(show);
    }

    /// <summary>
    /// True restores the player's defaults, the crosshair and the zooming flag. False only hands
    /// this weapon's zoom values to PlayerFunctions and starts no zoom.
    /// </summary>
    public void SetZoomFOV(bool useDefault)
    {
        if (useDefault)
        {
            if (playerFunctions != null)
            {
                playerFunctions!.ResetDefaults();
                playerFunctions.wallHit = false;
            }
            if (gameManager != null)
            {
                if (gameManager!.userInterface.Crosshair != null) gameManager.userInterface.Crosshair!.Enabled = true;
                gameManager.isWeaponZooming = false;
            }
        }
        else if (playerFunctions != null)
        {
            playerFunctions!.ZoomFOV = aimingSettings.zoomFOV;
            playerFunctions.ZoomSmooth = aimingSettings.zoomFOVSmooth;
            playerFunctions.UnzoomSmooth = aimingSettings.unzoomFOVSmooth;
        }
    }

    public void PlaySound(AudioClip? clip, float volume, bool reaction)
    {
        if (audioSource == null || clip is null) return;
        // There is one source for the weapon's sounds, so a new clip replaces the one playing; a
        // null clip returns earlier and leaves it running.
        audioSource!.Clip = clip;
        audioSource.Volume = volume;
        audioSource.Play();
    }

    public void TryFire() { }

    // ================================================================ saving
    public Dictionary<string, object?>? OnSave() => new() { ["bulletsInMag"] = bulletSettings.bulletsInMag, ["uiShown"] = uiShown };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        // A missing or non-integer entry keeps the current count. A negative one becomes 0, so -3
        // loads as 0; there is no upper limit.
        if (o["bulletsInMag"]?.Type == JTokenType.Integer) bulletSettings.bulletsInMag = Math.Max(0, o["bulletsInMag"]!.Value<int>());
        // A saved false does not hide the panel, so it cannot undo another weapon's load that
        // showed it.
        if (o["uiShown"]?.Type == JTokenType.Boolean && o["uiShown"]!.Value<bool>()) ShowAmmo(true);
    }
}
