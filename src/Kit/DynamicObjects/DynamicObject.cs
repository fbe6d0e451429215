/*
 * Drives several kinds of movable level part from one component, with dynamicType choosing the
 * branch in Awake, Update, OnSave and OnLoad. Animated parts move through UseObject, which tries
 * the lock and then plays a clip; dragged ones are moved from outside through their joint,
 * mouseInput or TurnValve, and the frame methods derive isOpened, sounds and events from the pose.
 * Locks run from useType to isLocked in Awake and back in Update, which sets useType to Normal
 * once isLocked is false. Slow steps such as unlocking and lever events are routines guarded by
 * flags, so repeated use does not start them twice. A drawer also adopts one loose body at a time
 * and must hand it back before it is disabled or destroyed.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Kestrel.Helpers;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;
using Anim = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>
/// A moving part of the level: a door on a hinge, a drawer, a lever, a valve or another movable
/// part. It knows its lock and key, how it moves (by the player's drag while Use is held, or by a
/// canned animation when used), its sounds and its events.
/// </summary>
public class DynamicObject : Behaviour, ISaveable, ICollisionHandler, ITriggerHandler
{
    public RandomHelper rand = new();
    public Inventory? inventory;
    public HingeJoint? Joint;
    public Type_Dynamic dynamicType;
    public Type_Use useType;
    public Type_Interact interactType = Type_Interact.Animation;
    /// <summary>
    /// Inventory looks for keyID among the player's items; any other value relies on hasKey, which
    /// DynamicKey sets.
    /// </summary>
    public Type_Key keyType;
    public Anim? m_Animation;
    public List<Collider> IgnoreColliders = new();
    public Action? InteractEvent, DisabledEvent;
    public string customText = "", customTextKey = "";
    /// <summary>
    /// -1 means no key item is set, and then the inventory cannot open this lock.
    /// </summary>
    public int keyID = -1;
    public string useAnim = "", backUseAnim = "", knobAnim = "";
    public bool useJammedPlanks;
    /// <summary>
    /// With useJammedPlanks on, the door stays locked until this list is empty; DoorFrame takes out
    /// the ones that have come off.
    /// </summary>
    public List<Rigidbody> Planks = new();
    /// <summary>
    /// Start in startingRotation and count as open. Loading a saved door switches it off.
    /// </summary>
    public bool useSR;
    public Vector3 startingRotation;
    public float doorStopSpeed = 10f;
    public bool moveWithX, reverseMove, drawerDragSounds;
    /// <summary>
    /// Local coordinate at which a movable part fires InteractEvent: at or below it along X, at or
    /// above it along Z.
    /// </summary>
    public float InteractPos;
    public float drawerDragPlay = 0.2f;
    /// <summary>Drawer travel: <c>Y</c> is the lower and <c>X</c> the upper bound of the local coordinate.</summary>
    public Vector2 minMaxMove;
    /// <summary>
    /// Lever angle in signed degrees from which a dragged lever counts as up.
    /// </summary>
    public float stopAngle;
    public bool lockOnUp;
    public AudioClip[] valveTurnSounds = Array.Empty<AudioClip>();
    public float valveSoundAfter = 0.5f;
    public float valveTurnSpeed = 2f;
    public float valveTurnTime;
    public Type_Axis turnAxis = Type_Axis.AxisZ;
    public float m_Volume = 1f;
    public AudioClip? Open, Close, LockedTry, UnlockSound, LeverUpSound;
    public bool DebugAngle;
    /// <summary>Shown when a locked object is tried without its key and it has no text of its own.</summary>
    public string LockedText = "Locked", UnlockedText = "Unlocked";

    // ---- run time ----
    public float mouseInput, mouseSmoothing, mouseSmooth;
    public bool isOpened;
    public float toPlayerAngle;
    public float defaultAngle;
    /// <summary>
    /// True while a loaded door settles; DoorFrame then skips its open and shut tests, so the
    /// restored pose makes no sound.
    /// </summary>
    public bool load;
    /// <summary>
    /// While true, the drag volume no longer follows the mouse, which lets the loop fade out.
    /// </summary>
    public bool dragSoundStopped;
    public bool isUp;
    /// <summary>
    /// Armed while nobody holds the part, so each new grip on a valve starts its sound routine
    /// once.
    /// </summary>
    public bool turnSound = true;
    public bool valveInvoked;
    /// <summary>
    /// Valve progress from 0 to 1; the event fires at 1.
    /// </summary>
    public float rotateValue;
    /// <summary>
    /// True while the player has hold of the part. It is read here every frame, and written only
    /// when a lever is loaded.
    /// </summary>
    public bool isHolding;
    /// <summary>
    /// The lever is kept where it is. For an animated lever this also blocks any further use.
    /// </summary>
    public bool Hold;
    public bool hasKey;
    public bool isLocked;
    public bool isInvoked;
    public float Angle;
    /// <summary>
    /// Which event an animated lever fires next: false leads to InteractEvent, true to
    /// DisabledEvent.
    /// </summary>
    public bool invokeUp;
    public bool isPlayed;
    /// <summary>
    /// The lock has been dealt with, though isLocked stays true until the unlock sound has run out.
    /// </summary>
    public bool onceUnlock;
    /// <summary>
    /// Mutes the first up sound of a lever that was loaded in the up position.
    /// </summary>
    public bool loadSound;
    /// <summary>
    /// The one body riding in the drawer, and the parent it had before.
    /// </summary>
    public Transform? collisionObject, oldCollisionObjectParent;

    /// <summary>
    /// _inert switches off use and updates for a part that cannot work; the other two mark a
    /// running routine so that it is not started again.
    /// </summary>
    private bool _inert, _unlocking, _leverWaiting;
    /// <summary>
    /// The drawer's coordinate at rest, taken in Awake before any saved position is applied.
    /// </summary>
    private float _restCoord;
    private Routine? _valveSounds;
    private AudioSource? _source;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        LockedText = TextsSource.GetText("Interact.Locked", LockedText);
        UnlockedText = TextsSource.GetText("Interact.Unlocked", UnlockedText);
        if (!string.IsNullOrEmpty(customTextKey)) customText = TextsSource.GetText(customTextKey, customText);
        Joint ??= GetComponent<HingeJoint>();
        m_Animation ??= GetComponent<Anim>();
        switch (dynamicType)
        {
            case Type_Dynamic.Door:
                if (interactType == Type_Interact.Mouse && Joint == null)
                {
                    Log.Error((Transform.Parent?.SceneObject.Name ?? Name) + " requires Hinge Joint Component!");
                    // A dragged door is nothing without its hinge. The return also skips the rest
                    // pose and ignored colliders below, which an inert part does not need.
                    _inert = true;
                    return;
                }
                isLocked = useType != Type_Use.Normal;
                if (interactType == Type_Interact.Mouse) FreeHinge(!isLocked);
                // a canned swing stops against whoever stands in its way rather than passing through him
                if (interactType == Type_Interact.Animation && GetComponent<LeafStop>() is null)
                    SceneObject.AddComponent<LeafStop>(l => l.leafAnimation = m_Animation);
                break;
            case Type_Dynamic.Lever:
                isLocked = false;
                break;
            case Type_Dynamic.Drawer:
                // Keeps the drawer from pushing the player, or being stopped by him, as it slides
                // out.
                if (SceneObject.FindWithTag("Player")?.GetComponent<CharacterController>() is { } player) IgnoreColliders.Add(player);
                isLocked = useType != Type_Use.Normal;
                if (interactType == Type_Interact.Mouse && drawerDragSounds)
                {
                    // Swaps the bounds for a reversed drawer. DrawerFrame swaps them back when it
                    // picks b1 and b2, and its clamp sorts them, so a change here has to be
                    // matched there.
                    if (reverseMove) minMaxMove = new Vector2(minMaxMove.Y, minMaxMove.X);
                    if (_source == null) Log.Warning("[Drawer] You have activated the Audio Drag Sounds feature, you must attach an AudioSource component to the object.");
                }
                break;
            case Type_Dynamic.MovableInteract:
                // A movable part has no lock and no clip, so whatever was set for these is
                // overruled.
                useType = Type_Use.Normal;
                interactType = Type_Interact.Mouse;
                isLocked = false;
                break;
        }
        var own = GetComponent<Collider>();
        if (own != null)
            foreach (var c in IgnoreColliders)
                if (c != null) Physics.IgnoreCollision(own!, c);
        // Taken before StartPose or OnLoad can turn the door, so opening is measured from the pose
        // in the level and not from a restored one.
        defaultAngle = Transform.EulerAngles.Y;
        _restCoord = moveWithX ? Transform.LocalPosition.X : Transform.LocalPosition.Z;
        inventory = SceneServices.Get<Inventory>();
    }

    protected override void Start()
    {
        inventory ??= SceneServices.Get<Inventory>();
        StartRoutine(StartPose());
    }

    private IEnumerator<object?> StartPose()
    {
        // Waits a moment so the pose is set after the scene's own start-up. Start and OnLoad both
        // run this; OnLoad clears useSR, so the routine begun by Start cannot overwrite a loaded
        // angle.
        yield return Wait.Seconds(0.1f);
        if (useSR)
        {
            isOpened = true;
            Transform.LocalEulerAngles = startingRotation;
        }
        load = false;
    }

    /// <summary>
    /// A passenger is a child of the drawer and would be switched off or destroyed along with it.
    /// </summary>
    protected override void OnDisable() => ReleaseContents();
    protected override void OnDestroy() => ReleaseContents();

    private void FreeHinge(bool free)
    {
        var rb = GetComponent<Rigidbody>();
        // A locked hinge is held by freezing the rotation and has its limits off. Update reads
        // those switched-off limits as the sign that the hinge still has to be freed.
        if (rb != null) rb!.Constraints = free ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeRotation;
        if (Joint != null) Joint!.UseLimits = free;
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        Utilities.PlayOneShot3D(Transform.Position, clip, volume);
        // The caption is chosen by which field the clip came from, in this order, so a clip used
        // for both Open and Close is captioned as opening. Other clips get none.
        string? caption = ReferenceEquals(clip, Open) ? "[a door creaks open]" : ReferenceEquals(clip, Close) ? "[a door closes]"
            : ReferenceEquals(clip, LockedTry) ? "[the handle rattles: locked]" : ReferenceEquals(clip, UnlockSound) ? "[a lock clicks]" : null;
        if (caption is not null) Captions.Show(caption);
    }

    private void Hint(string text)
    {
        if (!string.IsNullOrEmpty(text) && Gloam_GameManager.HasReference) Gloam_GameManager.Instance.ShowHintPopup(text, 3f);
    }

    // ================================================================ use, locks, keys

    /// <summary>Answers "UseObject": tries the lock, then plays the open or close animation.</summary>
    public void UseObject()
    {
        if (_inert) return;
        if (dynamicType is Type_Dynamic.Door or Type_Dynamic.Drawer)
        {
            if (!onceUnlock && isLocked)
            {
                // Asked before TryUnlock, which may take the key out of the inventory; afterwards
                // the answer could be different.
                bool key = CheckHasKey();
                if (!key)
                {
                    Play(LockedTry, m_Volume);
                    // a dragged door shows its text from the controller while Use is held
                    if (interactType == Type_Interact.Animation) Hint(string.IsNullOrEmpty(customText) ? LockedText : customText);
                }
                // Called with or without a key, since it checks for itself. On success isLocked
                // stays true until the sound is over, so this use does not open the door yet and a
                // later one does.
                TryUnlock();
                if (dynamicType == Type_Dynamic.Door && !string.IsNullOrEmpty(knobAnim) && !isOpened && m_Animation != null && !m_Animation!.IsPlaying && !key && isLocked)
                    m_Animation.Play(knobAnim);
            }
        }
        // isOpened changes when a clip starts, not when it ends; the IsPlaying tests below keep a
        // second use from breaking into the movement.
        if (interactType == Type_Interact.Animation && !isLocked && dynamicType is Type_Dynamic.Door or Type_Dynamic.Drawer or Type_Dynamic.Lever)
        {
            // held against someone on its way, Use sends it back the way it came
            if (m_Animation != null && m_Animation!.IsPlaying && !Hold && dynamicType == Type_Dynamic.Door
                && GetComponent<LeafStop>() is { IsHeld: true } stop && stop.TurnBack(isOpened ? backUseAnim : useAnim))
            {
                // Only a door sent back open is heard here. One sent back shut leaves its sound to
                // DoorCloseEvent.
                if (!isOpened) Play(Open, m_Volume);
                isOpened = !isOpened;
            }
            else if (m_Animation != null && !m_Animation!.IsPlaying && !Hold)
            {
                if (isOpened)
                {
                    m_Animation.Play(backUseAnim);
                    // A drawer sounds as it starts to close, whereas a door waits for
                    // DoorCloseEvent and a lever for the end of its clip.
                    if (dynamicType == Type_Dynamic.Drawer) Play(Close, m_Volume);
                    if (dynamicType == Type_Dynamic.Lever) StartRoutine(LeverSound());
                    isOpened = false;
                }
                else
                {
                    m_Animation.Play(useAnim);
                    Play(Open, m_Volume);
                    if (dynamicType == Type_Dynamic.Lever) StartRoutine(LeverSound());
                    isOpened = true;
                }
            }
        }
        // Comes after the clip was started, so that LeverEventWait finds it playing and holds the
        // event until the lever has arrived.
        if (dynamicType == Type_Dynamic.Lever && !Hold && interactType == Type_Interact.Animation && !_leverWaiting)
        {
            StartRoutine(LeverEventWait());
            // With lockOnUp the lever works once: Hold blocks the tests above from now on.
            Hold = lockOnUp;
        }
    }

    /// <summary>Unlocks with the key when there is one; the wait is started once, however often it is tried.</summary>
    public void TryUnlock()
    {
        // Covers both the wait itself and the time after it, so a second key is not used up on the
        // same lock.
        if (_unlocking || onceUnlock) return;
        if (keyType == Type_Key.Inventory)
        {
            if (inventory == null) inventory = SceneServices.Get<Inventory>();
            if (inventory == null)
            {
                Log.Warning("Inventory script is not set!");
                return;
            }
            if (keyID == -1) return;
            if (inventory!.CheckItemInventory(keyID))
            {
                hasKey = true;
                Play(UnlockSound, m_Volume);
                StartRoutine(UnlockWait());
                // The key is spent on success. hasKey stays true, as a record that the part was
                // opened with it.
                inventory.RemoveItem(keyID, false, false);
                onceUnlock = true;
            }
        }
        else if (hasKey)
        {
            Play(UnlockSound, m_Volume);
            StartRoutine(UnlockWait());
            onceUnlock = true;
        }
    }

    private IEnumerator<object?> UnlockWait()
    {
        _unlocking = true;
        // The lock gives way when its sound ends, or after half a second when there is none.
        // Update then sets useType to Normal and frees a dragged door's hinge.
        yield return Wait.Seconds(UnlockSound != null ? UnlockSound!.Length : 0.5f);
        isLocked = false;
        _unlocking = false;
        Hint(UnlockedText);
    }

    public bool CheckHasKey()
    {
        if (keyType == Type_Key.Inventory)
        {
            inventory ??= SceneServices.Get<Inventory>();
            // Only looks and takes nothing, so it can be asked at any time; a missing inventory or
            // a negative id counts as no key.
            return inventory != null && keyID >= 0 && inventory!.CheckItemInventory(keyID);
        }
        return hasKey;
    }

    /// <summary>Unlocks at once (designer events: a keypad, a lever).</summary>
    public void UnlockDoor()
    {
        // Needs no key and no wait. An open lock returns at once, so a repeated event does not
        // click again.
        if (!isLocked) return;
        Play(UnlockSound, m_Volume);
        isLocked = false;
        onceUnlock = true;
    }

    /// <summary>The close sound, for the door's animation events.</summary>
    public void DoorCloseEvent() => Play(Close, m_Volume);

    public void ParseUseType(int value)
    {
        // A number that is no member of Type_Use leaves the old value in place.
        if (Enum.IsDefined(typeof(Type_Use), value)) useType = (Type_Use)value;
    }

    /// <summary>
    /// Reads useType rather than isLocked; the two agree again at the first Update after an unlock.
    /// </summary>
    public bool GetLockStatus() => useType is Type_Use.Locked or Type_Use.Jammed;
    public bool CanLockType() => dynamicType is Type_Dynamic.Door or Type_Dynamic.Drawer;

    // ================================================================ every frame

    protected override void Update()
    {
        if (_inert) return;
        if (dynamicType is Type_Dynamic.Door or Type_Dynamic.Drawer && !isLocked)
        {
            useType = Type_Use.Normal;
            // Limits still off mean the hinge is still frozen, so this runs once after an unlock
            // and not on every frame.
            if (dynamicType == Type_Dynamic.Door && interactType == Type_Interact.Mouse && Joint != null && !Joint!.UseLimits) FreeHinge(true);
        }
        switch (dynamicType)
        {
            case Type_Dynamic.Door: DoorFrame(); break;
            case Type_Dynamic.Drawer:
                if (interactType == Type_Interact.Mouse) DrawerFrame();
                CheckContents();
                break;
            case Type_Dynamic.Lever: LeverFrame(); break;
            case Type_Dynamic.Valve: ValveFrame(); break;
            case Type_Dynamic.MovableInteract: MovableFrame(); break;
        }
        if (!isHolding) turnSound = true;
    }

    /// <summary>The door's angle from its rest angle, signed: a door at 359 degrees is one degree shut of 0, not 359 open.</summary>
    public float OpenAngle => Maths.DeltaAngle(defaultAngle, Angle);

    private void DoorFrame()
    {
        Angle = Transform.EulerAngles.Y;
        if (useType is Type_Use.Locked or Type_Use.Jammed && useJammedPlanks)
        {
            for (int i = 0; i < Planks.Count;)
            {
                // a plank is off once it is gone, or free and no longer held by a joint
                var pk = Planks[i];
                // The index stays put after a removal because the next plank moves into the same
                // place.
                if (pk == null || !pk.SceneObject.ActiveInHierarchy || !pk.IsKinematic && pk.GetComponent<Joint>() == null) Planks.RemoveAt(i);
                else i++;
            }
            // An empty list opens the lock. Update then makes useType Normal, which keeps this
            // block from running again.
            if (Planks.Count == 0) isLocked = false;
        }
        if (interactType != Type_Interact.Mouse || Joint == null) return;
        var joint = Joint!;
        if (!isHolding && joint.UseMotor)
        {
            var m = joint.Motor;
            // A door let go slows down instead of stopping dead: with a doorStopSpeed of 10, a
            // motor speed of 30 takes three seconds to reach zero.
            m.TargetVelocity = Maths.MoveTowards(m.TargetVelocity, 0f, Time.DeltaTime * doorStopSpeed);
            joint.Motor = m;
        }
        // A hinge whose lower limit is under -1 degree opens toward negative angles, so the tests
        // below are mirrored for it.
        bool negative = joint.UseLimits ? joint.Limits.Min < -1f : joint.Limits.Min < -1f;
        float delta = OpenAngle;
        if (DebugAngle)
        {
            if (!negative) Log.Info(string.Format("Angle({0}) >= Open({1}) <= Close({2}) isOpened: {3}", Angle, defaultAngle + 2f, defaultAngle + 0.5f, isOpened));
            else Log.Info(string.Format("Angle({0}) <= Open({1}) >= Close({2}) isOpened: {3}", Angle, defaultAngle - 2f, defaultAngle - 0.5f, isOpened));
        }
        if (load) return;
        // Between the two thresholds the old state stays, so a door resting near shut does not
        // repeat its sounds. With a rest angle of 0 it opens at 2 degrees, is still open at 1 and
        // shuts at 0.5. On a negative hinge 358 is read as -2, which is open.
        bool open = negative ? delta <= -2f : delta >= 2f;
        bool shut = negative ? delta >= -0.5f : delta <= 0.5f;
        if (open && !isOpened)
        {
            isOpened = true;
            Play(Open, 1f);
            if (!string.IsNullOrEmpty(knobAnim) && m_Animation != null) m_Animation!.Play(knobAnim);
        }
        else if (shut && isOpened)
        {
            isOpened = false;
            Play(Close, 1f);
        }
    }

    private void DrawerFrame()
    {
        float vel = 0f;
        mouseSmooth = Maths.SmoothDamp(mouseSmooth, mouseInput, ref vel, Time.DeltaTime * mouseSmoothing, Time.DeltaTime);
        // The value feeds back into itself on the next frame and moves the drawer, so one
        // non-finite result would stay for good and spoil its position.
        if (!float.IsFinite(mouseSmooth)) mouseSmooth = 0f;
        if (drawerDragSounds && _source != null && !dragSoundStopped) _source!.Volume = MathF.Min(MathF.Abs(mouseSmooth) * 15f, 1f);
        var lp = Transform.LocalPosition;
        float lo = MathF.Min(minMaxMove.X, minMaxMove.Y), hi = MathF.Max(minMaxMove.X, minMaxMove.Y);
        float cur = moveWithX ? lp.X : lp.Z;
        // A tenth of the smoothed input is the step for this frame: 0.5 moves the drawer by 0.05.
        // The bounds are sorted first because they may be given or swapped in either order, and
        // Math.Clamp needs the smaller one first.
        float next = Math.Clamp(cur + mouseSmooth * 0.1f, lo, hi);
        Transform.LocalPosition = moveWithX ? lp with { X = next } : lp with { Z = next };
        // open once pulled a quarter of its travel out of where it rested at the start
        isOpened = MathF.Abs(next - _restCoord) > MathF.Max(0.01f, (hi - lo) * 0.25f);
        if (!drawerDragSounds || _source == null) return;
        var src = _source!;
        float p = MathF.Abs(next);
        // After the swap in Awake, b1 is the Y and b2 the X that were set in the scene, reversed
        // or not. With X 0, Y -0.4 and no reversal, pulling out (negative input) loops Open while
        // the drawer is less than 0.35 out, and pushing in loops Close while it is more than 0.05
        // out.
        float b1 = reverseMove ? minMaxMove.X : minMaxMove.Y, b2 = reverseMove ? minMaxMove.Y : minMaxMove.X;
        float margin = reverseMove ? -0.05f : 0.05f;
        if (p < MathF.Abs(b1) - margin && drawerDragPlay < -mouseSmooth) Loop(src, Open);
        else if (mouseSmooth > 0f && p > MathF.Abs(b2) + margin && MathF.Abs(mouseSmooth) > drawerDragPlay) Loop(src, Close);
        else
        {
            // Too slow or too near an end: the loop fades by 4 per second, so from full volume it
            // stops after about a quarter of a second.
            dragSoundStopped = true;
            if (src.Volume > 0.01f) src.Volume -= 4f * Time.DeltaTime;
            else
            {
                src.Volume = 0f;
                src.Stop();
            }
        }
    }

    private void Loop(AudioSource src, AudioClip? clip)
    {
        dragSoundStopped = false;
        // A running loop is not exchanged. When the direction turns, the other clip starts once
        // the first has been faded out and stopped.
        if (src.IsPlaying || clip == null) return;
        src.Clip = clip;
        src.Loop = true;
        src.Play();
    }

    /// <summary>Signed local angle of the lever (X with <see cref="reverseMove"/>, else Y), in -180..180.</summary>
    private float LeverAngle()
    {
        var e = Transform.LocalEulerAngles;
        // Euler angles may come as 0 to 360; 350 becomes -10 here, so it stays below a positive
        // stopAngle.
        return Maths.DeltaAngle(0f, reverseMove ? e.X : e.Y);
    }

    private void LeverFrame()
    {
        Angle = LeverAngle();
        if (interactType == Type_Interact.Mouse)
        {
            if (DebugAngle)
            {
                Log.Info("Angle: " + MathF.Round(Angle) + " Min: " + (Angle - 2f) + " Max: " + (Angle + 2f));
                return;
            }
            // the drag's motor would go on turning a lever let go half way until it flipped by itself
            if (!isHolding && Joint is { UseMotor: true } drive) drive.UseMotor = false;
            var rb = GetComponent<Rigidbody>();
            if (rb != null)
            {
                var b = rb!;
                // With lockOnUp the body freezes for good once the lever is up. Otherwise it is
                // free of gravity in the hand, frozen when left up, and falls back under its
                // weight when let go lower down, which leaves a lever in the up position still
                // able to be pulled down.
                if (lockOnUp) { b.IsKinematic = Hold; b.UseGravity = !Hold; }
                else if (isHolding) { b.IsKinematic = false; b.UseGravity = false; }
                else if (Hold) { b.IsKinematic = true; b.UseGravity = false; }
                else { b.IsKinematic = false; b.UseGravity = true; }
            }
            if (Angle >= stopAngle)
            {
                // Both events fire on every frame the lever is on their side, so handlers must
                // stand being called again. The sound alone is limited to once per rise, by
                // isPlayed.
                InteractEvent?.Invoke();
                if (!isPlayed && !loadSound) Play(LeverUpSound, 1f);
                isPlayed = true;
                loadSound = false;
                invokeUp = isInvoked = isUp = Hold = true;
            }
            else
            {
                DisabledEvent?.Invoke();
                invokeUp = isPlayed = isUp = Hold = false;
                isInvoked = true;
            }
        }
        else if (isUp && !isInvoked && !isOpened)
        {
            // An animated lever that is already up but has never fired gets its event here.
            // isOpened is set at once, since the wait can last several frames and this branch must
            // not run again.
            StartRoutine(LeverEventWait());
            isOpened = true;
        }
    }

    private IEnumerator<object?> LeverEventWait()
    {
        _leverWaiting = true;
        // With no animation there is no wait, and the event fires straight away.
        if (m_Animation != null) yield return Wait.While(() => m_Animation != null && m_Animation!.IsPlaying);
        // Each run flips the state, so successive uses alternate between InteractEvent and
        // DisabledEvent, starting with InteractEvent unless invokeUp was restored as true.
        if (invokeUp)
        {
            DisabledEvent?.Invoke();
            isUp = invokeUp = false;
        }
        else
        {
            InteractEvent?.Invoke();
            isUp = invokeUp = true;
        }
        isInvoked = true;
        _leverWaiting = false;
    }

    private IEnumerator<object?> LeverSound()
    {
        if (m_Animation != null) yield return Wait.While(() => m_Animation != null && m_Animation!.IsPlaying);
        Play(LeverUpSound, m_Volume);
    }

    private void ValveFrame()
    {
        if (rotateValue >= 1f && !valveInvoked)
        {
            // Set before the event is raised, so the valve fires once and its sound loop ends at
            // the next check.
            valveInvoked = true;
            InteractEvent?.Invoke();
        }
        else if (turnSound && isHolding && !valveInvoked)
        {
            turnSound = false;
            // A quick release and new grip can leave the earlier routine in its wait; without the
            // stop, two would sound over each other.
            _valveSounds?.Stop();
            _valveSounds = StartRoutine(ValveSounds());
        }
    }

    private IEnumerator<object?> ValveSounds()
    {
        while (isHolding && !valveInvoked && valveTurnSounds.Length > 0)
        {
            var clip = valveTurnSounds[rand.Range(0, valveTurnSounds.Length)];
            Play(clip, m_Volume);
            // The lower bound keeps a zero or negative interval from playing a clip on practically
            // every frame.
            yield return Wait.Seconds(MathF.Max(0.05f, valveSoundAfter));
        }
    }

    private void MovableFrame()
    {
        // An unset range, with both bounds equal, never fires. The bounds run the other way round
        // from a drawer's: X has to be the smaller one.
        if (isInvoked || !(minMaxMove.X < minMaxMove.Y)) return;
        var lp = Transform.LocalPosition;
        if (moveWithX ? lp.X <= InteractPos : lp.Z >= InteractPos)
        {
            isInvoked = true;
            InteractEvent?.Invoke();
        }
    }

    /// <summary>Turns a valve by its step and moves its progress on; the controller calls this while Use is held.</summary>
    public void TurnValve(float progressPerSecond)
    {
        // A finished valve no longer turns, even while it is still held.
        if (rotateValue >= 1f) return;
        var axis = turnAxis switch { Type_Axis.AxisX => Vector3.UnitX, Type_Axis.AxisY => Vector3.UnitY, _ => Vector3.UnitZ };
        // Multiplying on the right turns it about its own axis, however it is mounted. A speed of
        // 2 is a step of -2 degrees, or about -0.035 radians, for each call.
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, -valveTurnSpeed * MathF.PI / 180f);
        // Progress goes by time, unlike the step above: 0.5 per second fills the valve in two
        // seconds of holding.
        rotateValue = Maths.MoveTowards(rotateValue, 1f, Time.DeltaTime * progressPerSecond);
    }

    // ================================================================ drawer contents

    /// <summary>A body that lands in a drawer rides with it.</summary>
    public void OnCollisionEnter(Collision collision) => Ride(collision.Rigidbody);

    /// <summary>
    /// Has an effect only if the body leaving is the recorded passenger; others that merely touched
    /// the drawer are ignored.
    /// </summary>
    public void OnCollisionExit(Collision collision) => Leave(collision.Rigidbody);

    /// <summary>A trigger inside the drawer (a child of its body) catches what lies in it, however it got there.</summary>
    public void OnTriggerEnter(Collider other) => Ride(other.AttachedRigidbody);

    public void OnTriggerExit(Collider other) => Leave(other.AttachedRigidbody);

    private void Ride(Rigidbody? rb)
    {
        // Takes loose bodies only. Kinematic ones are moved by something else, and another
        // DynamicObject has to keep its own parent.
        if (dynamicType != Type_Dynamic.Drawer || rb == null || rb.IsKinematic || rb.SceneObject.GetComponent<DynamicObject>() != null) return;
        var t = rb.Transform;
        // Anything already below the drawer, such as an item placed there in the scene, rides
        // along anyway and keeps its parent.
        if (collisionObject == t || t.IsChildOf(Transform) && collisionObject != t) return;
        // There is room to remember one parent, so the earlier passenger is handed back before the
        // new one is recorded.
        ReleaseContents();
        collisionObject = t;
        oldCollisionObjectParent = t.Parent;
        t.SetParent(Transform, true);
    }

    private void Leave(Rigidbody? rb)
    {
        if (rb != null && rb.Transform == collisionObject) ReleaseContents();
    }

    /// <summary>What rides in the drawer goes back to its own parent once it is taken, carried off or gone.</summary>
    private void CheckContents()
    {
        if (collisionObject == null) return;
        var t = collisionObject!;
        // Something else has given it a new parent, for instance a hand that carries it on the
        // camera. It is forgotten without being moved, or it would be torn out of that hand.
        if (t.Parent != Transform) { collisionObject = null; oldCollisionObjectParent = null; return; }
        var item = t.SceneObject.GetComponent<InteractiveItem>();
        var rb = t.SceneObject.GetComponent<Rigidbody>();
        // Checked every frame because being taken, examined or switched off need not raise an exit
        // event.
        if (!t.SceneObject.ActiveInHierarchy || item is { isTaken: true } || item is { isExamining: true } || rb is { IsKinematic: true })
            ReleaseContents();
    }

    /// <summary>Hands the drawer's passenger back to its own parent (kept where it is in the world).</summary>
    public void ReleaseContents()
    {
        // The fields are emptied before the parent changes, so an exit event raised by the move
        // finds no passenger and cannot release it twice.
        var t = collisionObject;
        collisionObject = null;
        var parent = oldCollisionObjectParent;
        oldCollisionObjectParent = null;
        if (t == null || t.IsDestroyed || t.Parent != Transform) return;
        // If the old parent is gone, the body goes to the top of the scene.
        t.SetParent(parent != null && !parent.IsDestroyed ? parent : null, true);
    }

    // ================================================================ saving

    public Dictionary<string, object?>? OnSave()
    {
        // OnLoad reads these same keys, so renaming one here loses that value from existing saves.
        var d = new Dictionary<string, object?>();
        switch (dynamicType)
        {
            case Type_Dynamic.Door:
                d["use_type"] = (int)useType;
                d["door_angle"] = Transform.EulerAngles.Y;
                d["is_opened"] = isOpened;
                d["is_locked"] = isLocked;
                break;
            case Type_Dynamic.Drawer:
                d["use_type"] = (int)useType;
                // World X and Z are packed into a two-part vector, so the saved "y" is really Z.
                // The height is not saved.
                d["position"] = new Vector2(Transform.Position.X, Transform.Position.Z);
                d["is_opened"] = isOpened;
                d["is_locked"] = isLocked;
                break;
            case Type_Dynamic.Lever:
                d["use_type"] = (int)useType;
                d["lever_angle"] = Angle;
                d["is_up"] = isUp;
                d["is_holding"] = isHolding;
                d["hold"] = Hold;
                d["invokeUp"] = invokeUp;
                d["isInvoked"] = isInvoked;
                break;
            case Type_Dynamic.Valve:
                d["rotate_value"] = rotateValue;
                break;
            case Type_Dynamic.MovableInteract:
                d["is_invoked"] = isInvoked;
                break;
        }
        return d;
    }

    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        // Missing or unknown values leave the scene's setting alone, as do the other reads below.
        if (SavedValues.Int(o["use_type"]) is { } ut && Enum.IsDefined(typeof(Type_Use), ut)) useType = (Type_Use)ut;
        switch (dynamicType)
        {
            case Type_Dynamic.Door:
                if (SavedValues.Float(o["door_angle"]) is { } a)
                {
                    // Set before the angle changes and cleared by StartPose, so DoorFrame does not
                    // take the jump for the player opening the door.
                    load = true;
                    useSR = false;
                    var e = Transform.EulerAngles;
                    Transform.EulerAngles = e with { Y = a };
                    Angle = a;
                    StartRoutine(StartPose());
                }
                break;
            case Type_Dynamic.Drawer:
                // The letter case of the names is ignored, so "X" and "x" both load. Unless both
                // numbers are there, the drawer stays where it is.
                if (o["position"] is JObject p && SavedValues.Float(p.GetValue("x", StringComparison.OrdinalIgnoreCase)) is { } x
                    && SavedValues.Float(p.GetValue("y", StringComparison.OrdinalIgnoreCase)) is { } z)
                    Transform.Position = new Vector3(x, Transform.Position.Y, z);
                break;
            case Type_Dynamic.Lever:
                isUp = SavedValues.Bool(o["is_up"]) ?? isUp;
                isHolding = SavedValues.Bool(o["is_holding"]) ?? isHolding;
                Hold = SavedValues.Bool(o["hold"]) ?? Hold;
                invokeUp = SavedValues.Bool(o["invokeUp"]) ?? invokeUp;
                isInvoked = SavedValues.Bool(o["isInvoked"]) ?? isInvoked;
                // A lever restored in the up position would otherwise play its up sound on the
                // first frame.
                loadSound = isUp;
                if (SavedValues.Float(o["lever_angle"]) is { } la)
                {
                    var le = Transform.LocalEulerAngles;
                    Transform.LocalEulerAngles = reverseMove ? le with { X = la } : le with { Y = la };
                    Angle = la;
                }
                // What the lever controls learns its state through these events, so the one
                // matching the saved side is raised again.
                if (isInvoked)
                {
                    if (invokeUp) InteractEvent?.Invoke();
                    else DisabledEvent?.Invoke();
                }
                break;
            case Type_Dynamic.Valve:
                if (SavedValues.Float(o["rotate_value"]) is { } rv) rotateValue = Math.Clamp(rv, 0f, 1f);
                // A valve loaded below 1 can fire again when it is finished. One loaded at 1 keeps
                // its flag; if that is still false, ValveFrame raises the event on the next
                // update.
                valveInvoked = rotateValue >= 1f && valveInvoked;
                break;
            case Type_Dynamic.MovableInteract:
                // Restoring the flag is enough to keep a part already past InteractPos from firing
                // a second time.
                isInvoked = SavedValues.Bool(o["is_invoked"]) ?? isInvoked;
                break;
        }
        if (dynamicType is Type_Dynamic.Door or Type_Dynamic.Drawer)
        {
            isOpened = SavedValues.Bool(o["is_opened"]) ?? isOpened;
            // Overrides the lock state Awake derived from useType. If it loads as unlocked, the
            // next Update sets useType to Normal and frees a dragged door's hinge.
            isLocked = SavedValues.Bool(o["is_locked"]) ?? isLocked;
        }
    }
}
