using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Input;

namespace Gloam.Player;

/// <summary>
/// Leaning left and right around corners, and the zoom of the main and arms cameras' field of view
/// (the firearm's aiming writes the zoom values). A lean never takes the camera into a wall: it
/// stops short of what is beside the head.
/// </summary>
public class PlayerFunctions : Behaviour, IPlayerControllable
{
    public int LeanMask = Engine.Physics.Physics.DefaultRaycastLayers;
    public float LeanRay = 1f;
    /// <summary>Roll of a full lean, degrees.</summary>
    public float LeanAngle = 15f;
    /// <summary>Sideways offset of a full lean.</summary>
    public float LeanPos = 0.5f;
    public float LeanSpeed = 5f;
    public float LeanBackSpeed = 8f;
    /// <summary>A wall nearer than this on the leaning side keeps the camera upright (more than the capsule's radius).</summary>
    public float LeanBackDistance = 0.5f;
    public float ZoomSmooth = 10f;
    public float UnzoomSmooth = 5f;
    public float NormalFOV = 65f;
    public float ZoomFOV = 40f;
    /// <summary>Where items dropped from the inventory appear.</summary>
    public Transform? inventoryDropPos;
    public bool zoomEnabled = true;
    public bool ZoomKey, LeanRight, LeanLeft;
    public Camera? MainCamera;
    /// <summary>The arms camera.</summary>
    public Camera? WeaponCamera;
    public float zoomVelCam, zoomVelWeap;
    public float defaultFOV, defaultZoomFOV, defaultZoomSmooth, defaultUnzoomSmooth;
    /// <summary>Set by the firearm while the arms are pulled back from a wall: no zoom meanwhile.</summary>
    public bool wallHit;

    /// <summary>The object that leans (rolls and slides): the main camera's holder, or the main camera itself.</summary>
    public Transform? LeanTransform;

    /// <summary>Space kept between the camera and what it leans towards (its near plane and a margin).</summary>
    public const float CameraClearance = 0.15f;

    // the actions, found once: reading them by name every frame costs twenty times as much
    private Engine.Input.InputAction? _leanLeft, _leanRight, _zoom;
    private bool _actionsLooked;

    protected override void Awake()
    {
        defaultFOV = NormalFOV;
        defaultZoomFOV = ZoomFOV;
        defaultZoomSmooth = ZoomSmooth;
        defaultUnzoomSmooth = UnzoomSmooth;
    }

    protected override void RegisterServices() => SceneServices.Register<IPlayerControllable>(this);
    protected override void UnregisterServices() => SceneServices.Unregister<IPlayerControllable>(this);

    /// <summary>The control lock switches leaning and zoom off altogether.</summary>
    public void SetControllable(bool controllable) => Enabled = controllable;

    protected override void Start()
    {
        var sm = GetComponent<ScriptManager>() ?? (ScriptManager.HasReference ? ScriptManager.Instance : null);
        if (sm != null)
        {
            if (MainCamera == null) MainCamera = sm!.MainCamera;
            if (WeaponCamera == null) WeaponCamera = sm.ArmsCamera;
        }
        if (LeanTransform == null && MainCamera != null) LeanTransform = MainCamera!.Transform;
    }

    /// <summary>Puts the zoom values back as they were at creation (after a firearm changed them).</summary>
    public void ResetDefaults()
    {
        NormalFOV = defaultFOV;
        ZoomFOV = defaultZoomFOV;
        ZoomSmooth = defaultZoomSmooth;
        UnzoomSmooth = defaultUnzoomSmooth;
    }

    protected override void Update()
    {
        if (InputHandler.InputIsInitialized)
        {
            if (!_actionsLooked)
            {
                _actionsLooked = true;
                _leanLeft = InputHandler.GetInputAction("LeanLeft", InputHandler.DEFAULT_MAP);
                _leanRight = InputHandler.GetInputAction("LeanRight", InputHandler.DEFAULT_MAP);
                _zoom = InputHandler.GetInputAction("Zoom", InputHandler.DEFAULT_MAP);
            }
            LeanLeft = Held(_leanLeft);
            LeanRight = Held(_leanRight);
            ZoomKey = Held(_zoom);
        }
        LeanUpdate();
        Zoom();
    }

    // as the input handler reads a button: the action, or an on-screen button of its name
    private static bool Held(Engine.Input.InputAction? a) =>
        a is not null && (a.IsPressed() || (Engine.UI.OnScreenButton.Get(a.Name) is { } touch && touch.IsPressed));

    /// <summary>Picks the lean from the held keys and the room beside the head, and leans.</summary>
    public void LeanUpdate()
    {
        var dir = LeanDirections.Normal;
        if (LeanRight) dir = Free(1f) ? LeanDirections.Right : LeanDirections.Normal;
        else if (LeanLeft) dir = Free(-1f) ? LeanDirections.Left : LeanDirections.Normal;
        Lean(dir);
    }

    // the side is free when nothing is within the lean-back distance of the head on it
    private bool Free(float side)
    {
        float d = SideRoom(side);
        return d > LeanBackDistance;
    }

    // distance to the nearest thing beside the lean's pivot, or the ray's length when nothing is there
    private float SideRoom(float side)
    {
        var t = LeanTransform;
        if (t == null) return LeanRay;
        var pivot = t!.Parent ?? t;
        var right = pivot.Right * side;
        float len = MathF.Max(LeanRay, LeanPos + CameraClearance);
        return Engine.Physics.Physics.Raycast(pivot.Position, right, out var hit, len, LeanMask, QueryTriggerInteraction.Ignore) ? hit.Distance : len;
    }

    /// <summary>Rolls and slides the camera towards the lean (or back upright); never closer to a wall than <see cref="CameraClearance"/>.</summary>
    public void Lean(LeanDirections direction)
    {
        var t = LeanTransform;
        if (t == null) return;
        float dt = Time.DeltaTime;
        float side = direction switch { LeanDirections.Right => 1f, LeanDirections.Left => -1f, _ => 0f };
        float reach = LeanPos;
        if (side != 0f)
        {
            // a wall between the lean-back distance and a full lean stops the lean at the wall
            float room = SideRoom(side) - CameraClearance;
            reach = Maths.Clamp(MathF.Min(LeanPos, room), 0f, LeanPos);
        }
        // upright and centred already: nothing to move (the camera's transforms stay clean)
        if (side == 0f && t!.LocalPosition == Vector3.Zero && t.LocalRotation == Quaternion.Identity) return;
        float share = LeanPos > 1e-5f ? reach / LeanPos : 0f;
        var targetRot = Rot.Euler(0f, 0f, -side * LeanAngle * share);
        var targetPos = new Vector3(side * reach, 0f, 0f);
        float rate = side != 0f ? LeanSpeed : LeanBackSpeed;
        t!.LocalRotation = Quaternion.Slerp(t.LocalRotation, targetRot, Maths.Clamp01(dt * rate));
        var p = Vector3.Lerp(t.LocalPosition, targetPos, Maths.Clamp01(dt * LeanSpeed));
        // the step towards the target never crosses into the wall, whatever the smoothing did before
        if (side != 0f && MathF.Abs(p.X) > reach) p.X = side * reach;
        // settle exactly when back, so the next frames skip the work
        if (side == 0f && p.LengthSquared() < 1e-8f && Quaternion.Dot(t.LocalRotation, Quaternion.Identity) > 0.999999f)
        {
            p = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
        }
        t.LocalPosition = p;
    }

    private void Zoom()
    {
        var main = MainCamera;
        if (main == null) return;
        float dt = Time.DeltaTime;
        bool zoom = zoomEnabled && !wallHit && ZoomKey;
        float target = zoom ? ZoomFOV : NormalFOV;
        float smooth = (zoom ? ZoomSmooth : UnzoomSmooth) * dt;
        float from = main!.FieldOfView;
        if (from != target || zoomVelCam != 0f)
            main.FieldOfView = Maths.SmoothDamp(from, target, ref zoomVelCam, smooth, dt);
        var arms = WeaponCamera;
        if (arms != null && (arms!.FieldOfView != target || zoomVelWeap != 0f))
            arms.FieldOfView = Maths.SmoothDamp(from, target, ref zoomVelWeap, smooth, dt);
    }
}
