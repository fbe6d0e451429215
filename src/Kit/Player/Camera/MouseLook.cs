/*
 * Keeps two angles, rotationX and rotationY, and rebuilds the view from them as turns away from
 * the rest rotations saved in Start. Update runs in a fixed order: roulette may take over and
 * return, then the angles change by input or by the locked lerp, then they are clamped and written
 * to the player body and this object, and last the one-frame offsets are cleared. lockLook and
 * doLerpLook choose the source; LerpLook sets the first at once and the second through a routine
 * at the end of the frame. DelayEffect reads the input deltas left here.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Gloam.Player;

/// <summary>
/// Turns the player body left and right and this object (the camera holder) up and down from the
/// look input, within clamps; can smooth the turn, be locked, and turn smoothly to a given view.
/// </summary>
public class MouseLook : Behaviour, IPlayerControllable
{
    private static IRouletteLook? _roulette;

    /// <summary>
    /// The roulette table of the scene, if any. A table that was destroyed with its scene reads as
    /// absent, so the look is never held in roulette mode elsewhere.
    /// </summary>
    public static IRouletteLook? Roulette
    {
        get
        {
            if (_roulette is EngineObject o && !EngineObject.Alive(o)) _roulette = null;
            return _roulette;
        }
        set => _roulette = value;
    }

    public Transform? dealer;
    public Timekeeper timekeeper = new();
    /// <summary>The camera whose field of view scales the look speed.</summary>
    public Camera? mainCamera;
    /// <summary>The field of view used while there is no camera.</summary>
    public float fieldOfView = 60f;
    public SceneObject? player;
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public bool isLocalCamera;
    public bool smoothLook;
    public float smoothTime = 5f;
    public float sensitivityX = 15f, sensitivityY = 15f;
    public float minimumX = -60f, maximumX = 60f;
    public float minimumY = -60f, maximumY = 60f;
    /// <summary>One-frame angle impulses, consumed every frame.</summary>
    public float offsetY, offsetX;
    public float rotationX, rotationY;
    public string mouseSensitivity = "mouse_sensitivity";
    public string verticalSensitivity = "vertical_look";
    public string horizontalSensitivity = "horizontal_look";
    public string invertLook = "invert_look";
    public float deltaInputX, deltaInputY;
    public bool lookInverted;
    public bool lockLook;
    public Vector2 lerpRotation;
    public float lerpSpeed;
    public bool doLerpLook;
    public Vector2 clampRange;
    public Quaternion originalRotation = Quaternion.Identity;
    public bool bodyClamp;
    public Quaternion playerOriginalRotation = Quaternion.Identity;

    /// <summary>Mouse motion in pixels is scaled by this; sticks and the on-screen joystick by 0.2.</summary>
    public float mouseDeltaScale = 0.005f;

    protected override void Awake()
    {
        if (player == null) player = Transform.Root.SceneObject;
    }

    protected override void RegisterServices() => SceneServices.Register<IPlayerControllable>(this);
    protected override void UnregisterServices() => SceneServices.Unregister<IPlayerControllable>(this);

    /// <summary>The control lock switches the look off altogether.</summary>
    void IPlayerControllable.SetControllable(bool controllable) => Enabled = controllable;

    protected override void Start()
    {
        if (isLocalCamera)
        {
            mainCamera = GetComponent<Camera>();
            Cursor.Visible = false;
            Cursor.LockState = CursorLockMode.Locked;
        }
        else if (mainCamera == null && ScriptManager.HasReference) mainCamera = ScriptManager.Instance.MainCamera;
        var body = GetComponent<Engine.Physics.Rigidbody>();
        if (body != null) body!.FreezeRotation = true;
        // Both rest rotations must be taken before the first Update, because later views are built
        // from them; a new resting direction needs these fields changed, not the transform.
        originalRotation = Transform.LocalRotation;
        if (player != null) playerOriginalRotation = player!.Transform.LocalRotation;
    }

    // ---------------------------------------------------------------- operations
    public void LockLook(bool state) => lockLook = state;

    /// <summary>
    /// The turn runs only with lockLook passed as true: with false the next Update reads input
    /// again and clears doLerpLook. The input deltas are zeroed because the lerp branch of Update
    /// does not touch them, and a leftover would keep adding to the angles.
    /// </summary>
    public void LerpLook(Vector2 rotation, float speed, bool lockLook)
    {
        lerpRotation = rotation;
        lerpSpeed = speed;
        this.lockLook = lockLook;
        deltaInputX = deltaInputY = 0f;
        StartRoutine(LerpLookWait());
    }

    public IEnumerator LerpLookWait()
    {
        yield return Wait.EndOfFrame;
        doLerpLook = true;
    }

    /// <summary>The angle wrapped once into ±360 and clamped.</summary>
    public static float ClampAngle(float angle, float min, float max) =>
        Maths.Clamp(Kestrel.Utility.Utilities.FixAngle(angle), min, max);

    /// <summary>
    /// Until a range is set it is 0 to 0, so switching bodyClamp on alone pins rotationX to 0.
    /// </summary>
    public void SetClampRange(float min, float max) =>
        clampRange = new Vector2(Kestrel.Utility.Utilities.FixAngle(min), Kestrel.Utility.Utilities.FixAngle(max));

    public float ClampBodyAngle(float angle) => Maths.Clamp(angle, clampRange.X, clampRange.Y);

    public Vector2 GetRotation() => new(rotationX, rotationY);

    public void SetRotation(Vector2 rotation)
    {
        // A bad value in either part drops the whole call, so both angles keep their old values.
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y)) return;
        rotationX = rotation.X;
        rotationY = rotation.Y;
    }

    public float GetInputDelta() => deltaInputX;

    // ---------------------------------------------------------------- frame
    protected override void Update()
    {
        timekeeper.UpdateTime();
        float realDt = timekeeper.deltaTime;

        var roulette = Roulette;
        if (roulette is not null)
        {
            if (roulette.curAction == 1 && dealer != null)
            {
                var to = dealer!.Position - Transform.Position;
                if (to.LengthSquared() > 1e-8f) Transform.Rotation = Rot.LookRotation(to);
            }
            // Leaves the angles as they were, so once the table lets go the view returns to them;
            // offsets set meanwhile wait for the next full frame.
            if (roulette.curTurn != 0 || roulette.curAction != 0) return;
        }

        if (!lockLook)
        {
            doLerpLook = false;
            var look = PlayerInput.ReadLook(mouseDeltaScale);
            deltaInputX = look.X;
            deltaInputY = look.Y;
        }
        else if (doLerpLook)
        {
            // Each frame closes a share of the remaining gap: with a step of 0.02 and speed 5, 15
            // percent for X and 10 percent for Y.
            rotationX = Maths.LerpAngle(rotationX, lerpRotation.X, realDt * lerpSpeed * 1.5f);
            rotationY = Maths.LerpAngle(rotationY, lerpRotation.Y, realDt * lerpSpeed);
        }
        else
        {
            // locked: the last frame's motion must not keep turning the view
            deltaInputX = deltaInputY = 0f;
        }

        float fov = FieldOfView();
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                // Sensitivity 15, input 0.1 and field of view 60 give 15 * 0.1 / 30 * 60 = 3
                // degrees; a zoomed view of 30 gives 1.5. The offsets are plain degrees, added
                // unscaled and ahead of the clamps.
                rotationX += sensitivityX * deltaInputX / 30f * fov + offsetX;
                rotationY += sensitivityY * deltaInputY / 30f * fov + offsetY;
                rotationX = ClampAngle(rotationX, minimumX, maximumX);
                if (bodyClamp) rotationX = ClampBodyAngle(rotationX);
                rotationY = ClampAngle(rotationY, minimumY, maximumY);
                // Built from the rest rotation and not from the current one, so errors do not pile
                // up from frame to frame.
                var bodyTarget = playerOriginalRotation * Rot.AngleAxis(rotationX, Vector3.UnitY);
                var headTarget = originalRotation * Rot.AngleAxis(rotationY, -Vector3.UnitX);
                // On a shared object the head rotation below would overwrite the body's, so the
                // body turn is left out.
                if (player != null && player != SceneObject)
                {
                    var bt = player!.Transform;
                    // smoothTime acts as a rate: a step of 0.02 with 5 covers a tenth of the way,
                    // and a larger value turns faster.
                    bt.LocalRotation = smoothLook ? Rot.Slerp(bt.LocalRotation, bodyTarget, realDt * smoothTime) : bodyTarget;
                }
                Transform.LocalRotation = smoothLook ? Rot.Slerp(Transform.LocalRotation, headTarget, realDt * smoothTime) : headTarget;
                break;
            }
            case RotationAxes.MouseX:
                // The divisor is 60, so the same input turns half as far as in the two-axis case:
                // 1.5 degrees instead of 3.
                rotationX += sensitivityX * deltaInputX / 60f * fov;
                rotationX = ClampAngle(rotationX, minimumX, maximumX);
                Transform.LocalRotation = originalRotation * Rot.AngleAxis(rotationX, Vector3.UnitY);
                break;
            default:
                rotationY += sensitivityY * deltaInputY / 60f * fov;
                rotationY = ClampAngle(rotationY, minimumY, maximumY);
                Transform.LocalRotation = originalRotation * Rot.AngleAxis(rotationY, -Vector3.UnitX);
                break;
        }
        // an angle that is not a number would stay for good
        if (!float.IsFinite(rotationX)) rotationX = 0f;
        if (!float.IsFinite(rotationY)) rotationY = 0f;
        offsetX = offsetY = 0f;
    }

    /// <summary>
    /// A camera value that is zero, negative or not finite would stop, reverse or spoil the look,
    /// so the fixed field is used instead.
    /// </summary>
    private float FieldOfView()
    {
        if (mainCamera != null)
        {
            float f = mainCamera!.FieldOfView;
            if (float.IsFinite(f) && f > 0f) return f;
        }
        return fieldOfView;
    }
}
