/*
 * Runs one melee weapon from draw to blow. The switcher callbacks set isSelected, isHideAnim,
 * wallHit and isBlocked; Update weighs those flags with the Fire button and calls Swing, which
 * TryAttack can also reach. Swing casts its ray at the moment of the press and hands the target to
 * the Hit routine, which waits, checks it again and deals damage, push, mark and sound. The
 * Animation component doubles as a lock: while a clip plays, drawing, holstering and swinging are
 * refused.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Input;
using Animation = Engine.Animation.Animation;

namespace Gloam.Player;

/// <summary>
/// A held melee weapon (the shovel): drawn and put away by its clips, swung on "Fire", and after a
/// short delay it hits what was under the centre of the view: damage, a push, a mark and a sound by
/// surface. The hit is checked again when it lands: a target that is gone or out of reach is missed.
/// </summary>
public class MeleeController : SwitcherBehaviour
{
    public ScriptManager? scriptManager;
    public PlayerController? playerControl;
    public Inventory? Inventory;
    public Animation? anim;
    public Camera? cam;
    public int MeleeItemID;
    public SurfaceID surfaceID = SurfaceID.Texture;
    public SurfaceDetailsScriptable? surfaceDetails;
    public int defaultSurfaceID;
    public int HitLayer = Physics.DefaultRaycastLayers;
    public float HitDistance;
    public float HitForce;
    public float HitWaitDelay;
    /// <summary>
    /// X is the lowest damage; when Y is above X, Y is a bound the roll stays below. Hit cuts both
    /// to whole numbers.
    /// </summary>
    public Vector2 AttackDamage;
    public Vector3 SwayKickback;
    public float SwaySpeed = 0.1f;
    public SceneObject? MeleeGO;
    public string DrawAnim = "Draw", HideAnim = "Hide", AttackAnim = "Swing";
    public float DrawSpeed = 1f, HideSpeed = 1f, AttackSpeed = 1f;
    public AudioSource? audioSource;
    public AudioClip? DrawSound, HideSound, SwaySound;
    public float DrawVolume = 1f, HideVolume = 1f, SwayVolume = 1f;
    /// <summary>How much further than its reach a target may have moved by the time the blow lands.</summary>
    public float reachTolerance = 0.35f;
    public bool AttackKey;
    public bool isHideAnim, isSelected, isBlocked, wallHit;
    public bool inputWait;
    public float waitTime;

    /// <summary>Swings made, blows that landed on something, and the last damage dealt.</summary>
    public int Swings { get; private set; }
    public int Hits { get; private set; }
    public int LastDamage { get; private set; }

    /// <summary>
    /// The fixed seed gives each new component the same run of damage rolls.
    /// </summary>
    private readonly Random _random = new(5);

    protected override void Awake()
    {
        if (MeleeGO != null)
        {
            anim ??= MeleeGO!.GetComponent<Animation>();
            MeleeGO.SetActive(false);
        }
        // The player is sought among the parents, then the script manager below that player; the
        // global instance is only the last resort.
        playerControl ??= SceneObject.GetComponentInParent<PlayerController>(true);
        if (scriptManager == null && playerControl != null) scriptManager = playerControl!.SceneObject.GetComponentInChildren<ScriptManager>(true);
        if (scriptManager == null && ScriptManager.HasReference) scriptManager = ScriptManager.Instance;
    }

    protected override void Start()
    {
        if (Inventory == null && Gloam.Systems.Inventory.HasReference) Inventory = Gloam.Systems.Inventory.Instance;
        if (cam == null && scriptManager != null) cam = scriptManager!.MainCamera;
        SetSpeed(DrawAnim, DrawSpeed);
        SetSpeed(HideAnim, HideSpeed);
        SetSpeed(AttackAnim, AttackSpeed);
    }

    private void SetSpeed(string clip, float speed)
    {
        if (anim != null && anim![clip] is { } s) s.Speed = speed;
    }

    private bool ClipPlaying => anim != null && anim!.IsPlaying;

    private void PlaySound(AudioClip? clip, float volume)
    {
        if (clip is null || audioSource == null) return;
        audioSource!.Clip = clip;
        audioSource.Volume = volume;
        audioSource.Play();
    }

    public override void OnSwitcherSelect()
    {
        // A call made while a clip runs is dropped, not queued, so the caller has to ask again.
        if (ClipPlaying || isSelected) return;
        Gloam.Systems.Inventory.currentUsedItem = MeleeItemID;
        MeleeGO?.SetActive(true);
        anim?.Play(DrawAnim);
        PlaySound(DrawSound, DrawVolume);
        // isSelected turns true only after the draw clip, which keeps Update from swinging a
        // weapon that is still coming up.
        StartRoutine(WhenClipEnds(() => isSelected = true));
    }

    public override void OnSwitcherDeselect()
    {
        if (ClipPlaying || !isSelected) return;
        Gloam.Systems.Inventory.currentUsedItem = -1;
        // isSelected stays true until the clip ends, so this flag is what stops Update from
        // swinging during the holstering.
        isHideAnim = true;
        anim?.Play(HideAnim);
        PlaySound(HideSound, HideVolume);
        StartRoutine(WhenClipEnds(() =>
        {
            MeleeGO?.SetActive(false);
            isHideAnim = isSelected = false;
        }));
    }

    private IEnumerator WhenClipEnds(Action then)
    {
        // One frame passes before the first look at the clip. Without an Animation component,
        // ClipPlaying is false and the action runs right after that frame.
        yield return null;
        while (ClipPlaying) yield return null;
        then();
    }

    public override void OnSwitcherActivate()
    {
        MeleeGO?.SetActive(true);
        isSelected = true;
    }

    public override void OnSwitcherDeactivate()
    {
        // Routines are stopped first: a draw still waiting for its clip would otherwise set
        // isSelected again on a hidden weapon. A blow that has not landed yet is dropped too.
        StopAllRoutines();
        isSelected = isHideAnim = false;
        MeleeGO?.SetActive(false);
    }

    public override void OnSwitcherWallHit(bool hit) => wallHit = hit;
    public override void OnSwitcherDisable(bool enabled) => isBlocked = enabled;

    protected override void Update()
    {
        bool global = scriptManager == null || scriptManager!.ScriptGlobalState;
        if (!global)
        {
            // Set again on every paused frame, so the countdown starts when the pause ends and the
            // button is next read half a second later.
            waitTime = 0.5f;
            inputWait = true;
        }
        else if (inputWait)
        {
            waitTime -= Time.DeltaTime;
            if (waitTime <= 0f) inputWait = false;
        }
        if (InputHandler.InputIsInitialized && !inputWait) AttackKey = InputHandler.ReadButton("Fire", InputHandler.DEFAULT_MAP);

        // Without an inventory the weapon counts as carried.
        bool carried = Inventory == null || Inventory!.CheckItemInventory(MeleeItemID);
        if (carried && global && isSelected && !wallHit && !isBlocked && !isHideAnim && AttackKey && !ClipPlaying) Swing();
    }

    /// <summary>The on-screen attack button's entry.</summary>
    public void TryAttack()
    {
        bool using_ = Gloam.Systems.Inventory.IsWeaponUsing;
        if (ClipPlaying || !using_)
        {
            // The logged value tells the two causes apart: "True" means a clip was still playing,
            // "False" that no weapon was in use.
            Log.Error("No weapon: " + (using_ ? "True" : "False"));
            return;
        }
        Swing();
    }

    private void Swing()
    {
        // Counted before the ray is cast, so misses are included; Hits rises only when a blow
        // lands.
        Swings++;
        PlaySound(SwaySound, SwayVolume);
        anim?.Play(AttackAnim);
        playerControl?.baseKickback?.ApplyKickback(SwayKickback, SwaySpeed, 6f);
        playerControl?.weaponKickback?.ApplyKickback(SwayKickback, SwaySpeed, 6f);
        if (cam == null) return;
        var t = cam!.Transform;
        var dir = cam.ViewportPointToDirection(new Vector2(0.5f, 0.5f));
        if (Physics.Raycast(t.Position, dir, out var hit, HitDistance, HitLayer, QueryTriggerInteraction.Ignore))
            StartRoutine(Hit(hit.Collider, hit.Point - hit.Collider.Transform.Position, hit.Normal, dir));
    }

    // the blow lands after its delay on what was hit at the press; it checks the target is still there and in reach
    private IEnumerator Hit(Collider target, Vector3 offset, Vector3 normal, Vector3 dir)
    {
        if (HitWaitDelay > 0f) yield return Wait.Seconds(HitWaitDelay);
        if (target == null || !target.Enabled || !target.SceneObject.ActiveInHierarchy) yield break;
        // The offset from the target's position was taken at the press, so the point follows a
        // target that has moved. With an offset of (0, 1, 0), a target now at (3, 0, 0) is struck
        // at (3, 1, 0).
        var point = target.Transform.Position + offset;
        // With a HitDistance of 2 and the default tolerance, a point up to 2.35 from the camera
        // still counts.
        if (cam != null && Vector3.Distance(cam!.Transform.Position, point) > HitDistance + reachTolerance) yield break;

        int min = (int)AttackDamage.X, max = (int)AttackDamage.Y;
        // Next leaves out its upper bound: (10, 20) deals 10 to 19. Equal or reversed bounds give
        // the minimum, as Next would throw on reversed ones.
        int damage = max <= min ? min : _random.Next(min, max);
        LastDamage = damage;
        Hits++;
        target.SceneObject.SendMessageUpwards("ApplyDamage", damage);
        if (target.AttachedRigidbody is { } body) body.AddForceAtPosition(dir * HitForce * 10f, point, ForceMode.Force);

        SurfaceDetails? surface = null;
        if (surfaceDetails is not null)
        {
            var obj = target.SceneObject;
            surface = obj.GetComponent<Terrain>() is { } terrain ? surfaceDetails.GetTerrainSurfaceDetails(terrain, point) : surfaceDetails.GetSurfaceDetails(obj, surfaceID);
            if (surface is null && defaultSurfaceID >= 0 && defaultSurfaceID < surfaceDetails.surfaceDetails.Count) surface = surfaceDetails.surfaceDetails[defaultSurfaceID];
        }
        // Damage and push are already dealt here; a target without a surface only goes without
        // mark and sound.
        if (surface is null) yield break;
        var item = target.SceneObject.GetComponent<InteractiveItem>();
        // Things the player can examine get the impact sound but no mark.
        bool examinable = item != null && item!.examineType != InteractiveItem.ExamineType.None;
        if (!examinable && surface.HasMeleemarks() && surface.SurfaceProperties.AllowImpactMark && surface.Meleemark() is { } mark)
        {
            var m = EffectPool.Spawn(mark, point, Rot.FromToRotation(Vector3.UnitY, normal), target.Transform);
            if (cam != null)
            {
                // The mark's Y axis lies along the normal, so it can be turned about that normal
                // until its Z axis points towards the camera. A camera at local (1, 2, 1) gives
                // atan2(1, 1), a turn of 45 degrees. The local point depends on the rotation Spawn
                // has just set, so it must be read before the turn.
                var local = m.Transform.InverseTransformPoint(cam!.Transform.Position);
                float angle = MathF.Round(MathF.Atan2(local.X, local.Z) * 180f / MathF.PI, MidpointRounding.ToEven);
                m.Transform.Rotation = Rot.AngleAxis(angle, normal) * m.Transform.Rotation;
            }
            if (surface.HasMeleeImpacts() && m.GetComponent<AudioSource>() is { } src && surface.MeleeImpact() is { } clip)
                src.PlayOneShot(clip, surface.ImpactProperties.ImpactVolume);
        }
        else if (surface.HasMeleeImpacts() && surface.MeleeImpact() is { } clip2)
            Kestrel.Utility.Utilities.PlayOneShot3D(target.Transform.Position, clip2, surface.ImpactProperties.ImpactVolume);
    }
}
