/*
 * Runs examining from frame to frame: Update reads the input, flips isExamining on the examine
 * key, moves the state on, and then looks for a target and handles input for the item in hand.
 * isExamining says what is wanted and isObjectHeld what is so; where the two differ, Update lifts
 * the item or puts it away. Aim fills objectRaycast and firstExamine, which the lift uses on a
 * later update. PutAway only lowers isExamining, and the next unpaused Update does the work. Start
 * has to find an InteractManager, or Update does nothing at all.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Kestrel.Helpers;
using Kestrel.Input;
using Kestrel.Utility;

namespace Gloam.Systems;

/// <summary>
/// Examining: lifts an item aimed at to the camera, where the player turns it, zooms it, reads it
/// (papers), clicks parts of it with a cursor, takes it or puts it back where it was.
/// </summary>
public partial class ExamineManager : Singleton<ExamineManager>, IExamineControl, IExamineObject
{
    // ---- references ----
    public Gloam_GameManager? gameManager;
    public Inventory? inventory;
    public InteractManager? interact;
    public ScriptManager? scriptManager;
    public IItemSwitcher? itemSwitcher;
    public DelayEffect? delay;
    public SceneObject? paperUI;
    public Engine.UI.Text? paperText;

    // ---- designer settings ----
    public int CullLayers = Physics.DefaultRaycastLayers;
    /// <summary>
    /// A layer number, compared with an object's layer, while CullLayers is a mask of layers.
    /// </summary>
    public int InteractLayer;
    /// <summary>
    /// Layer numbers too; 0 means not set and leaves the renderers where they are.
    /// </summary>
    public int ExamineLayer, SecondExamineLayer;
    /// <summary>
    /// Culling masks for the two cameras with one item up and, for the Sec pair, with a child over
    /// it; 0 leaves the camera's mask alone.
    /// </summary>
    public int MainCameraMask, ArmsCameraMask, SecMainCameraMask, SecArmsCameraMask;
    public float pickupSpeed = 10f;
    public float pickupRotateSpeed = 10f;
    public float putBackTime = 10f;
    public float putBackRotateTime = 10f;
    public float zoomSpeed = 1f;
    /// <summary>
    /// Look input up to this size, on each axis by itself, does not turn the item.
    /// </summary>
    public float rotationDeadzone = 0.1f;
    public float rotateSpeed = 10f;
    public float gamepadRotateSpeed = 3f;
    /// <summary>
    /// Multiplied by the frame time to give the smoothing time, so 1 smooths over about one frame
    /// at any frame rate.
    /// </summary>
    public float rotateSmoothing = 1f;
    /// <summary>
    /// Seconds an item not seen before must be held until its title shows.
    /// </summary>
    public float timeToExamine = 1f;
    public float spamWaitTime = 0.5f;
    public Light? examineLight;
    public AudioClip? examinedSound;
    public float examinedVolume = 1f;
    /// <summary>Blur the view behind the item; off where the item is drawn by the same camera (it would blur too).</summary>
    public bool blurWhileExamining = true;
    /// <summary>
    /// Raised when the item is put away, not when it is taken or vanishes in hand.
    /// </summary>
    public Action? OnDropObject;

    // ---- run time ----
    public readonly List<RigidbodyExamine> ExamineRBs = new();
    /// <summary>
    /// isExamining is the wish and isObjectHeld the fact. tryExamine keeps the aimed references
    /// alive while the ray is not cast, and isInspect marks an object handed over rather than aimed
    /// at.
    /// </summary>
    public bool isExamining, isReading, isPaper, antiSpam, isObjectHeld, tryExamine, otherHeld, isInspect, cursorShown, floatingIconEn;
    public float pickupRange = 3f;
    public Quaternion faceRotationFirst = Quaternion.Identity, faceRotationSecond = Quaternion.Identity;
    /// <summary>
    /// A break flag is set once the player turns the item and ends the pull towards its face pose;
    /// the faceToCamera flags say whether there is such a pose.
    /// </summary>
    public bool firstFaceBreak, secondFaceBreak, faceToCameraFirst, faceToCameraSecond, faceToCameraInspect;
    public Camera? ArmsCam, PlayerCam;
    /// <summary>
    /// The view ray of the latest Aim; HoldObject runs earlier in Update and so uses the one from
    /// the update before.
    /// </summary>
    public ViewRay PlayerAim;
    public int DefaultMainCamMask, DefaultArmsCamMask;
    public SceneObject? objectRaycast, objectHeld;
    /// <summary>
    /// The item lifted or aimed at, the child lifted over it, and whichever of the two the input
    /// acts on.
    /// </summary>
    public InteractiveItem? firstExamine, secondExamine, priorityObject;
    public Transform? oldSecondObjT;
    public Vector3 oldSecondObjPos;
    public Quaternion oldSecondRot = Quaternion.Identity;
    public Vector3 objectPosition;
    public Quaternion objectRotation = Quaternion.Identity;
    public Vector2 rotationVelocity, smoothRotation, rotateValue;
    public InputHandler.Device device;
    public Vector2 movementVector, lookVector;
    public string bp_Use = "<Keyboard>/e";
    public bool cursorKey, rotateKey, selectKey, examineKey, readTakeKey;
    public float firstDistance, secondDistance;
    public Routine? c_ExamineObject;
    public string ReadText = "Read";

    private bool _enabled = true, _broken;
    private DragRigidbody? _drag;
    private Collider? _playerCollider;
    /// <summary>
    /// What Lift changed, kept until Lower puts it back.
    /// </summary>
    private readonly List<(Renderer r, int layer)> _layers = new();
    private readonly List<Collider> _madeTriggers = new();
    private Action? _textsHandler;
    private Routine? _spam, _unlock;

    /// <summary>The game manager switches examining off while its panels are open.</summary>
    public void SetExamineEnabled(bool enabled) => _enabled = enabled;

    /// <summary>Puts away what is held up at the next update: a second item goes back to the first, the first back where it was.</summary>
    public bool PutAway()
    {
        // False tells the caller that nothing was in hand, or that a put-away is already waiting
        // for the next update.
        if (!isObjectHeld || !isExamining) return false;
        isExamining = false;
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!TextsSource.HasReference) OnInitTexts();
        else
        {
            // Kept in a field so that OnDestroy removes this same handler; left subscribed, it
            // would be called on a destroyed object.
            _textsHandler = OnInitTexts;
            TextsSource.Subscribe(_textsHandler);
        }
        scriptManager = SceneServices.Get<ScriptManager>();
        itemSwitcher = SceneServices.Get<IItemSwitcher>();
    }

    protected override void RegisterServices()
    {
        base.RegisterServices();
        SceneServices.Register<IExamineControl>(this);
        SceneServices.Register<IExamineObject>(this);
    }

    protected override void UnregisterServices()
    {
        base.UnregisterServices();
        SceneServices.Unregister<IExamineControl>(this);
        SceneServices.Unregister<IExamineObject>(this);
    }

    public void OnInitTexts() => ReadText = TextsSource.GetText("Examine.Read", "Read");

    /// <summary>
    /// References already set are kept and only the empty ones are looked up.
    /// </summary>
    protected override void Start()
    {
        interact ??= GetComponent<InteractManager>();
        if (interact == null)
        {
            // Without the interact manager there is neither a reach to aim with nor a way to take
            // an item, so the component stays idle.
            Log.Error("Missing one or more scripts in " + Name);
            _broken = true;
            return;
        }
        gameManager ??= SceneServices.Get<Gloam_GameManager>();
        inventory ??= SceneServices.Get<Inventory>();
        scriptManager ??= SceneServices.Get<ScriptManager>();
        itemSwitcher ??= SceneServices.Get<IItemSwitcher>();
        _drag = GetComponent<DragRigidbody>();
        // The player's own collider, looked for here and then on the root; IgnorePlayer does
        // nothing when there is none.
        _playerCollider = GetComponent<CharacterController>() ?? Transform.Root.SceneObject.GetComponent<CharacterController>();
        delay ??= Transform.Root.SceneObject.GetComponentInChildren<DelayEffect>(true);
        if (gameManager != null)
        {
            paperUI ??= gameManager!.gamePanels.PaperReadPanel;
            paperText ??= gameManager.userInterface.PaperReadText;
        }
        if (examineLight != null) examineLight!.Enabled = false;
        PlayerCam = scriptManager?.MainCamera ?? Camera.Main;
        ArmsCam = scriptManager?.ArmsCamera;
        // Read before any examining changes the masks, as FinishExamine sets the cameras back to
        // these values.
        DefaultMainCamMask = PlayerCam?.CullingMask ?? Layers.Everything;
        DefaultArmsCamMask = ArmsCam?.CullingMask ?? 0;
        // Items can be examined from as far away as they can be used.
        pickupRange = interact!.RaycastRange;
    }

    protected override void OnDestroy()
    {
        if (_textsHandler is not null) TextsSource.OnInitTexts -= _textsHandler;
        _textsHandler = null;
    }

    // ================================================================ every frame

    protected override void Update()
    {
        if (_broken) return;
        if (InputHandler.InputIsInitialized)
        {
            device = InputHandler.CurrentDevice;
            rotateKey = InputHandler.ReadButton("Fire");
            selectKey = InputHandler.ReadButtonOnce(this, "Fire") ;
            lookVector = InputHandler.ReadInput<Vector2>("Look", "PlayerExtra");
            movementVector = InputHandler.ReadInput<Vector2>("Move");
            // With nothing aimed at or held, the three keys below are not read here at all.
            bool aimed = objectRaycast != null || isObjectHeld;
            readTakeKey = aimed && InputHandler.ReadButtonOnce(this, "Use");
            examineKey = aimed && InputHandler.ReadButtonOnce(this, "Examine");
            cursorKey = aimed && InputHandler.ReadButtonOnce(this, "Zoom");
            float speed = device is InputHandler.Device.DualshockGamepad or InputHandler.Device.XboxGamepad ? gamepadRotateSpeed : rotateSpeed;
            // Example: with a dead zone of 0.1 and a speed of 10, a look of 0.05 gives 0 and a
            // look of 0.5 gives -5. X is negated, Y is not.
            rotateValue.X = MathF.Abs(lookVector.X) > rotationDeadzone ? -lookVector.X * speed : 0f;
            rotateValue.Y = MathF.Abs(lookVector.Y) > rotationDeadzone ? lookVector.Y * speed : 0f;
            float st = Time.DeltaTime * rotateSmoothing;
            smoothRotation.X = Maths.SmoothDamp(smoothRotation.X, rotateValue.X, ref rotationVelocity.X, st, Time.DeltaTime);
            smoothRotation.Y = Maths.SmoothDamp(smoothRotation.Y, rotateValue.Y, ref rotationVelocity.Y, st, Time.DeltaTime);
            // The smoothing feeds on its own last result, so a value that is not finite would stay
            // for good; both vectors start again from zero.
            if (!float.IsFinite(smoothRotation.X + smoothRotation.Y)) smoothRotation = rotationVelocity = Vector2.Zero;
        }
        otherHeld = _drag != null && _drag!.isObjectHeld;
        // The input above is still read while paused, but no state changes.
        if (gameManager != null && gameManager!.isPaused) return;

        // the item vanished while in hand (sold, broken, destroyed): hand the controls back
        if (isObjectHeld && (objectHeld == null || !objectHeld!.ActiveInHierarchy || firstExamine == null))
        {
            AbortExamine();
            return;
        }

        // The key flips the wish both ways. It counts only with a target that can be examined,
        // outside the spam wait, and while no weapon is zoomed and nothing is dragged.
        if (_enabled && objectRaycast != null && !antiSpam && firstExamine != null && firstExamine!.examineType != InteractiveItem.ExamineType.None
            && !(gameManager?.isWeaponZooming ?? false) && examineKey && !otherHeld)
            isExamining = !isExamining;

        if (isExamining)
        {
            // Wanted and in hand: hold it. Wanted with a target: lift it. Wanted with no target:
            // drop the wish.
            if (isObjectHeld) HoldObject();
            else if (objectRaycast != null && firstExamine != null)
            {
                FirstPhase();
                tryExamine = true;
            }
            else isExamining = false;
        }
        else if (isObjectHeld)
        {
            // A put-away goes one level at a time: the child returns to the first item, and the
            // wish is raised again so that the first stays in hand until the next put-away.
            if (secondExamine != null)
            {
                SecondExaminedObject(false);
                isExamining = true;
            }
            else DropObject();
        }

        Aim();
        // The steps above may have dropped the item, so both are checked again here.
        if (!isObjectHeld || priorityObject == null) return;
        HandleHeldInput();
    }

    /// <summary>
    /// Renews the view ray and, with nothing in hand, the target in front of the camera. The ray
    /// passes over triggers and reaches as far as pickupRange.
    /// </summary>
    private void Aim()
    {
        var cam = PlayerCam ?? Camera.Main;
        if (cam == null) return;
        var t = cam!.Transform;
        PlayerAim = new ViewRay(t.Position, t.Forward);
        // An inspected object was never aimed at; going on would let the scene behind it decide
        // the target.
        if (isInspect) return;
        bool found = false;
        if (!isObjectHeld && Physics.Raycast(t.Position, t.Forward, out var hit, pickupRange, CullLayers, QueryTriggerInteraction.Ignore))
        {
            var o = hit.Collider.SceneObject;
            // a part of an item (a padlock's wheel) stands for the item it belongs to
            if (o.Layer == InteractLayer && (o.GetComponent<InteractiveItem>() ?? o.GetComponentInParent<InteractiveItem>()) is { } item)
            {
                objectRaycast = item.SceneObject;
                firstExamine = item;
                found = true;
            }
        }
        // While an item is held no ray is cast, so nothing is found; tryExamine then keeps the
        // references from being cleared.
        if (!found && !tryExamine)
        {
            objectRaycast = null;
            firstExamine = null;
        }
        if (scriptManager != null) scriptManager!.IsExamineRaycast = objectRaycast != null;
    }

    /// <summary>
    /// Handles turning, reading, taking and the cursor for priorityObject, which is the child when
    /// one is up.
    /// </summary>
    private void HandleHeldInput()
    {
        var p = priorityObject!;
        var cam = (PlayerCam ?? Camera.Main)!.Transform;
        // Fire also clicks with the cursor, so the item does not turn while the cursor is shown or
        // a paper is being read.
        if (rotateKey && !isReading && !cursorShown && p.examineRotate != InteractiveItem.ExamineRotate.None)
        {
            // Ends the pull to the face pose in HoldObject, which would otherwise turn the item
            // back.
            firstFaceBreak = true;
            if (secondExamine != null) secondFaceBreak = true;
            var t = p.Transform;
            // Multiplied from the left, the turn goes about the camera's axis and not the item's
            // own, so it follows the player's view however the item lies. Degrees become radians:
            // 5 is about 0.087.
            if (p.examineRotate is InteractiveItem.ExamineRotate.Horizontal or InteractiveItem.ExamineRotate.Both)
                t.Rotation = Quaternion.CreateFromAxisAngle(cam.Up, smoothRotation.X * MathF.PI / 180f) * t.Rotation;
            if (p.examineRotate is InteractiveItem.ExamineRotate.Vertical or InteractiveItem.ExamineRotate.Both)
                t.Rotation = Quaternion.CreateFromAxisAngle(cam.Right, smoothRotation.Y * MathF.PI / 180f) * t.Rotation;
        }

        if (isPaper)
        {
            // On a paper the Use key opens and closes the text and does not take the item.
            if (readTakeKey && !string.IsNullOrEmpty(p.paperText)) isReading = !isReading;
            if (paperUI != null)
            {
                if (isReading && paperText != null)
                {
                    paperText!.Value = p.paperText;
                    paperText.FontSize = p.paperFontSize;
                    paperText.Font = Engine.UI.UIFont.Retro;
                }
                if (paperUI!.ActiveSelf != isReading) paperUI.SetActive(isReading);
            }
        }
        else if (p.allowExamineTake && p.itemType != InteractiveItem.ItemType.OnlyExamine && !isInspect && readTakeKey)
        {
            // With no free space and no stack to join, the item stays in hand and the rest of this
            // update's input is skipped.
            if (p.itemType == InteractiveItem.ItemType.InventoryItem && inventory != null
                && !inventory!.CheckInventorySpace() && !inventory.CheckItemInventoryStack(p.inventoryID)) return;
            // A lifted child is the one taken. An item whose disableType is None stays in the
            // world, so it is put back as well.
            TakeObject(secondExamine != null, p.SceneObject, p.disableType == InteractiveItem.DisableType.None);
            // The examine state may be cleared by now, so the cursor must not be handled for this
            // item any more.
            return;
        }

        if (!p.enableCursor)
        {
            // Closes a cursor left open by an item that allows one when the item now in front does
            // not.
            if (cursorShown) ShowExamineCursor(false);
        }
        else if (cursorKey) ShowExamineCursor(!cursorShown);

        if (!cursorShown) return;
        if (device is InputHandler.Device.DualshockGamepad or InputHandler.Device.XboxGamepad) gameManager?.MoveConsoleCursor(movementVector);
        if (selectKey) CursorClick();
    }

    /// <summary>
    /// Shows the system cursor for mouse and keyboard or an unknown device, and the drawn one for a
    /// gamepad.
    /// </summary>
    private void ShowExamineCursor(bool show)
    {
        cursorShown = show;
        if (gameManager == null) return;
        if (device == InputHandler.Device.MouseKeyboard || device == InputHandler.Device.None) gameManager!.ShowCursor(show);
        else gameManager!.ShowConsoleCursor(show);
    }

    /// <summary>The screen point the examine cursor points at, in the camera's screen pixels (from the top-left).</summary>
    public Vector2 CursorPosition
    {
        get
        {
            if (device is InputHandler.Device.DualshockGamepad or InputHandler.Device.XboxGamepad && gameManager?.userInterface.ConsoleCursor is { } cc)
                return cc.RectTransform.WorldRect.Center;
            if (!InputHandler.InputIsInitialized) return Vector2.Zero;
            // the mouse counts from the bottom-left, the camera's screen points from the top-left
            var m = InputHandler.ReadInput<Vector2>("MousePosition", "PlayerExtra");
            // Example: on a screen 1080 high, a mouse at 100 from the bottom lies at 980 from the
            // top.
            return new Vector2(m.X, RenderPipeline.ScreenSize.height - m.Y);
        }
    }

    private void CursorClick()
    {
        var cam = PlayerCam ?? Camera.Main;
        if (cam == null) return;
        var dir = cam!.ScreenPointToDirection(CursorPosition);
        // Triggers must be hit too, since Lift turned the item's colliders into triggers, and the
        // two examine layers are added because the lifted parts were moved there. The reach is 5
        // units.
        if (!Physics.Raycast(cam.Transform.Position, dir, out var hit, 5f, CullLayers | (1 << ExamineLayer) | (1 << SecondExamineLayer), QueryTriggerInteraction.Collide)) return;
        ClickOn(hit.Collider.SceneObject);
    }

    /// <summary>What a cursor click on an object does while examining.</summary>
    public void ClickOn(SceneObject o)
    {
        // The first match wins: an item picked up by click, then a part with an enabled animation,
        // then a child item to lift; an object that is none of these gets the Interact message.
        var item = o.GetComponent<InteractiveItem>();
        if (item != null && item!.mouseClickPickup)
        {
            interact?.Interact(o);
            return;
        }
        var anim = o.GetComponent<ExamineObjectAnimation>();
        if (anim != null && anim!.isEnabled)
        {
            anim.PlayAnimation();
            return;
        }
        if (item != null)
        {
            // A child is lifted only from an advanced item that lists it in allowedInteracts, and
            // only while no other child is up.
            if (item != firstExamine && secondExamine == null && firstExamine is { examineType: InteractiveItem.ExamineType.AdvancedObject } first
                && Array.IndexOf(first.allowedInteracts, item) >= 0)
            {
                secondExamine = item;
                SecondExaminedObject(true);
            }
            // A click on an item that cannot be lifted ends here, without the Interact message.
            return;
        }
        o.SendMessage("Interact");
    }
}
