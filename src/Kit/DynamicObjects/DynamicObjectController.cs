/*
 * Lets the player move jointed doors and levers, slide drawers and turn valves by hand. While
 * nothing is held, Update ends by casting a ray from the camera to pick dynamicObj, and the next
 * frame's input acts on that pick. Pressing Use spends one frame on FirstPass; later frames go to
 * the method for the object's type, which drives a joint motor, hands input to the object or turns
 * the valve. Once isHolding is set, aiming stops and the target stays fixed until ReleaseObject
 * resets the shared state.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// The player's hand on dynamic objects: while "Use" is held on a door, drawer, lever, valve or
/// movable part, the look input drags it (the view stays still meanwhile); letting go, walking
/// away or a control lock releases it.
/// </summary>
public class DynamicObjectController : Behaviour, IPlayerControllable
{
    public Gloam_GameManager? gameManager;
    public DynamicObject? dynamicObj;
    public DelayEffect? delay;
    public Camera? mainCamera;
    /// <summary>
    /// Mask for the aim ray, so it decides what can block an object as well as what can be hit.
    /// InteractLayer is a single layer number compared with the hit, and this mask must include
    /// that layer.
    /// </summary>
    public int CullLayers = Physics.DefaultRaycastLayers;
    public int InteractLayer;
    /// <summary>The player's root farther than this from the held object ends the hold.</summary>
    public float MaxHoldDistance;
    public float doorMoveSpeed = 1f, drawerMoveSpeed = 1f, leverMoveSpeed = 1f, valveSliderSpeed = 1f;
    /// <summary>
    /// For doors and levers these scale the smoothing time, so a larger value lags further behind
    /// the input; the drawer value is passed on to the object instead.
    /// </summary>
    public float doorDragSmoothing = 10f, drawerDragSmoothing = 10f, levelDragSmoothing = 10f;

    // ---- run time ----
    public bool UseKey;
    public SceneObject? raycastObject;
    public Vector2 mouseInput;
    public bool isOutOfDistance, isOtherHolding, isHolding, isDynamic, firstPass, alrLock;
    public float RayLength = 3f;
    public float mouseSmooth;

    private bool _controllable = true, _lookOff, _hintShown;
    private DragRigidbody? _drag;
    private InteractManager? _interact;

    protected override void RegisterServices() => SceneServices.Register<IPlayerControllable>(this);
    protected override void UnregisterServices() => SceneServices.Unregister<IPlayerControllable>(this);

    /// <summary>A control lock lets go of whatever is held and ignores "Use" until lifted.</summary>
    void IPlayerControllable.SetControllable(bool controllable)
    {
        // Set before the release, because ReleaseObject ends in SetLook, which switches the view
        // back on only while this is true. In the other order a locked player could look around
        // again.
        _controllable = controllable;
        if (!controllable && isHolding) ReleaseObject();
    }

    protected override void Awake()
    {
        if (ScriptManager.HasReference) mainCamera ??= ScriptManager.Instance.MainCamera;
        gameManager ??= SceneServices.Get<Gloam_GameManager>();
        delay ??= Transform.Root.SceneObject.GetComponentInChildren<DelayEffect>(true);
        _interact = GetComponent<InteractManager>();
        // Aiming takes its reach from the interact ray when there is one; otherwise the default of
        // 3 stands.
        if (_interact != null) RayLength = _interact!.RaycastRange;
    }

    protected override void Start()
    {
        // Second try, for a service that was not yet registered when Awake ran.
        gameManager ??= SceneServices.Get<Gloam_GameManager>();
        _drag = GetComponent<DragRigidbody>();
        mainCamera ??= Camera.Main;
    }

    protected override void OnDisable()
    {
        // Update does not run while disabled, so a hold left open here would keep the view off and
        // the object marked as held.
        if (isHolding) ReleaseObject();
    }

    protected override void Update()
    {
        if (InputHandler.InputIsInitialized)
        {
            UseKey = InputHandler.ReadButton("Use");
            var device = InputHandler.CurrentDevice;
            // Other devices drag with "Move" at half strength, so a full push of 1 counts as 0.5.
            // With no device the last value is kept.
            if (device == InputHandler.Device.MouseKeyboard) mouseInput = InputHandler.ReadInput<Vector2>("Look", "PlayerExtra");
            else if (device != InputHandler.Device.None) mouseInput = InputHandler.ReadInput<Vector2>("Move") * 0.5f;
        }
        else UseKey = false;
        if (!_controllable) UseKey = false;
        isOtherHolding = _drag != null && _drag!.isObjectHeld;
        bool zoom = gameManager != null && gameManager!.isWeaponZooming;

        if (dynamicObj != null && raycastObject != null && !isOtherHolding && !zoom && !isOutOfDistance)
        {
            if (UseKey)
            {
                if (!firstPass) FirstPass();
                else
                {
                    switch (dynamicObj!.dynamicType)
                    {
                        case Type_Dynamic.Door: IsDoor(); break;
                        case Type_Dynamic.Drawer:
                        case Type_Dynamic.MovableInteract: IsDrawer(); break;
                        case Type_Dynamic.Lever: IsLever(); break;
                        case Type_Dynamic.Valve: IsValve(); break;
                    }
                    // Set even if the handler returned early, so a locked door also holds the view
                    // still until Use is let go.
                    isHolding = true;
                }
            }
            else if (isHolding || firstPass) ReleaseObject();
        }

        if (isHolding && dynamicObj != null)
        {
            SetLook(false);
            if (delay != null) delay!.isEnabled = false;
            dynamicObj!.isHolding = true;
            // Measured to the object's own position, not to the point the ray hit. The flag is
            // used up just below, in the same frame, where ReleaseObject clears it again.
            isOutOfDistance = Vector3.Distance(dynamicObj.Transform.Position, Transform.Root.Position) >= MaxHoldDistance;
        }
        else
        {
            SetLook(true);
            if (dynamicObj != null) dynamicObj!.isHolding = false;
        }
        if (isOutOfDistance) ReleaseObject();

        // Also runs right after a release, so a new target can be ready for the next frame.
        if (!isHolding) Aim();
    }

    private void SetLook(bool on)
    {
        // the view stands still while the hand drags; it comes back once after each hold
        if (!on == _lookOff) return;
        _lookOff = !on;
        var look = Transform.Root.SceneObject.GetComponentInChildren<MouseLook>(true);
        if (look != null && (on ? _controllable : true)) look!.Enabled = on;
    }

    private void Aim()
    {
        if (mainCamera == null) { Clear(); return; }
        var cam = mainCamera!.Transform;
        if (Physics.Raycast(cam.Position, cam.Forward, out var hit, RayLength, CullLayers, QueryTriggerInteraction.Ignore)
            && hit.Collider.SceneObject.Layer == InteractLayer)
        {
            var o = hit.Collider.SceneObject;
            // The collider may sit on a child, such as a handle, so the parents are searched too.
            var d = o.GetComponent<DynamicObject>() ?? o.GetComponentInParent<DynamicObject>();
            if (d != null && d!.interactType == Type_Interact.Mouse)
            {
                raycastObject = o;
                dynamicObj = d;
                isDynamic = true;
                return;
            }
        }
        Clear();
    }

    private void Clear()
    {
        raycastObject = null;
        dynamicObj = null;
        isDynamic = false;
    }

    private void FirstPass()
    {
        if (dynamicObj!.dynamicType == Type_Dynamic.Valve) ValvePass();
        if (InputHandler.CurrentDevice is InputHandler.Device.DualshockGamepad or InputHandler.Device.XboxGamepad && gameManager != null)
        {
            // On a gamepad the drag is read from "Move", so player controls are locked for the
            // hold; alrLock tells ReleaseObject that there is a lock to undo.
            gameManager!.LockPlayerControls(false, true, false);
            alrLock = true;
        }
        firstPass = true;
    }

    /// <summary>True unless the object is locked or jammed without a key; then its text is shown as a hint.</summary>
    public bool GetDynamicUseType()
    {
        var d = dynamicObj;
        if (d == null) return false;
        if (!(d!.GetLockStatus() && d.isLocked && !d.hasKey)) return true;
        if (gameManager != null)
        {
            var text = string.IsNullOrEmpty(d.customText) ? d.LockedText : d.customText;
            // once per hold, not a new pop-up every frame Use is held
            if (!string.IsNullOrEmpty(text) && !_hintShown)
            {
                gameManager!.ShowHintPopup(text, 3f);
                _hintShown = true;
            }
        }
        return false;
    }

    private static float Smooth(float current, float target, float smoothing)
    {
        float v = 0f;
        // The smoothing time grows with the frame time: 0.02 s with a smoothing of 10 gives 0.2 s.
        // Velocity starts from zero on each call, so only the smoothed value carries over between
        // frames.
        float r = Maths.SmoothDamp(current, target, ref v, Time.DeltaTime * smoothing, Time.DeltaTime);
        // The result is fed back in on the next call, so a single NaN would otherwise stick for
        // the rest of the hold.
        return float.IsFinite(r) ? r : 0f;
    }

    public void IsDoor()
    {
        var d = dynamicObj!;
        if (!GetDynamicUseType() || d.interactType != Type_Interact.Mouse || d.Joint == null) return;
        mouseSmooth = Smooth(mouseSmooth, mouseInput.X, doorDragSmoothing);
        // With mouseSmooth at 0.5 and doorMoveSpeed at 1 the motor gets 5 and 10: the first
        // follows the hand and its sign gives the direction, the second stays constant.
        d.Joint!.Motor = new JointMotor(mouseSmooth * doorMoveSpeed * 10f, doorMoveSpeed * 10f);
        d.Joint.UseMotor = true;
        d.GetComponent<Rigidbody>()?.WakeUp();
    }

    public void IsLever()
    {
        var d = dynamicObj!;
        // Levers skip the lock check that doors and drawers make, and need a HingeJoint on the
        // object itself.
        if (d.interactType != Type_Interact.Mouse || d.GetComponent<HingeJoint>() is not { } hinge) return;
        mouseSmooth = Smooth(mouseSmooth, mouseInput.Y, levelDragSmoothing);
        hinge.Motor = new JointMotor(mouseSmooth * leverMoveSpeed * 10f, leverMoveSpeed * 10f);
        hinge.UseMotor = true;
        d.GetComponent<Rigidbody>()?.WakeUp();
    }

    public void IsDrawer()
    {
        var d = dynamicObj!;
        if (!GetDynamicUseType() || d.interactType != Type_Interact.Mouse) return;
        float y = d.reverseMove ? -mouseInput.Y : mouseInput.Y;
        // Only stored here; the object does its own moving. An input of 0.5 with reverseMove and a
        // speed of 2 stores -1.
        d.mouseInput = y * drawerMoveSpeed;
        d.mouseSmoothing = drawerDragSmoothing;
    }

    public void IsValve()
    {
        var d = dynamicObj!;
        // A value of 1 is fully turned; from then on the slider keeps its last value until
        // release.
        if (d.rotateValue >= 1f) return;
        d.TurnValve(valveSliderSpeed);
        Slider(d.rotateValue, true);
    }

    public void ValvePass()
    {
        var d = dynamicObj!;
        if (d.rotateValue < 1f) Slider(d.rotateValue, true);
    }

    private void Slider(float value, bool visible)
    {
        var s = gameManager?.userInterface.ValveSlider;
        if (s == null) return;
        s!.Value = value;
        s.SceneObject.SetActive(visible);
    }

    public void ReleaseObject()
    {
        StopAllRoutines();
        if (dynamicObj != null)
        {
            // Must come before dynamicObj is cleared below, or a drawer would keep the last drag
            // input.
            dynamicObj!.mouseInput = 0f;
            dynamicObj.isHolding = false;
        }
        isHolding = isOutOfDistance = firstPass = false;
        raycastObject = null;
        mouseSmooth = 0f;
        if (delay != null) delay!.isEnabled = true;
        dynamicObj = null;
        Slider(0f, false);
        if (alrLock && gameManager != null && InputHandler.CurrentDevice is InputHandler.Device.DualshockGamepad or InputHandler.Device.XboxGamepad)
            gameManager!.LockPlayerControls(true, true, false);
        alrLock = _hintShown = false;
        SetLook(true);
    }
}
