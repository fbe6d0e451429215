/*
 * Runs a carry cycle on two flags: GrabObject is what the player wants, isObjectHeld is what is
 * the case, and Update brings the second in line with the first. ReadInput flips GrabObject,
 * TryDragObject prepares the aimed body, HoldObject steers it on the frames after that, and
 * ResetDrag hands gravity, collisions and controls back. Aim runs after the carry step, so a press
 * acts on the object found in an earlier frame. Drop, throw, distance check and OnDisable all end
 * in ResetDrag, so a change added to TryDragObject usually needs its counterpart there.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// The player's carrying hand: "Examine" picks up the aimed-at loose object and puts it down again,
/// "Zoom" throws it, "Fire" held turns it with the look input, and the scroll wheel (or "Move"
/// with "Fire" held on a pad) pulls it nearer or pushes it away. The object is steered by its
/// velocity toward a point on the view ray, so it still bumps into the world.
/// </summary>
public partial class DragRigidbody : Behaviour
{
    // ---- references ----
    public Camera? playerCam;
    public InteractManager? interact;
    public ScriptManager? scriptManager;
    /// <summary>The arms' delay effect under the player's root; held still while an object is carried.</summary>
    public DelayEffect? delay;

    // ---- designer settings ----
    /// <summary>Layers the grab ray can hit.</summary>
    public int CullLayers = Physics.DefaultRaycastLayers;
    /// <summary>The one layer on which draggable objects are recognised.</summary>
    public int InteractLayer;
    /// <summary>
    /// An impulse, so the speed it gives depends on mass: 2 on a 4 kg body adds 0.5 m/s.
    /// </summary>
    public float ThrowStrength = 2f;
    /// <summary>
    /// Factor from the remaining offset to the velocity: at 10, a body 0.2 short of the hold point
    /// is given a speed of 2.
    /// </summary>
    public float DragSmoothing = 10f;
    public float minDistanceZoom = 1.5f;
    /// <summary>Farthest hold distance; the hold clamp stops 0.5 short of it.</summary>
    public float maxDistanceZoom = 3f;
    /// <summary>A carried object farther than this from the camera is dropped (never in the first second).</summary>
    public float maxDistanceGrab = 4f;
    /// <summary>
    /// Seconds after a pick-up attempt in which "Examine" is ignored, for dropping as well as for
    /// grabbing. Throwing is not held up by it.
    /// </summary>
    public float spamWaitTime = 0.5f;
    public float rotateSpeed = 10f;
    public float rotateSmoothing = 1f;
    public float rotationDeadzone = 0.1f;
    public float objectZoomSpeed = 3f;
    public bool FreezeRotation = true;
    /// <summary>
    /// When off, the pick-up does not choose a hold distance; the last one is kept and HoldObject
    /// clamps it.
    /// </summary>
    public bool enableObjectPull = true;
    public bool enableObjectRotation = true;
    public bool enableObjectZooming = true;
    public bool dragHideWeapon;
    /// <summary>Parent the object to the camera while carried; a proxy body gives it its velocity when dropped.</summary>
    public bool fixedHold;

    // ---- run time ----
    public Transform? oldParent;
    public SceneObject? objectHeld;
    public SceneObject? objectRaycast;
    public Rigidbody? heldRigidbody;
    public DraggableObject? heldDraggable;
    public SceneObject? fixedVelocityObj;
    public Rigidbody? fixedVelocityRigid;
    /// <summary>
    /// Overwritten in Awake with the interact manager's ray range when there is one, so both reach
    /// equally far.
    /// </summary>
    public float PickupRange = 3f;
    public float distance;
    public bool RotateButton;
    /// <summary>
    /// The wish to carry. It has to be cleared whenever a grab fails or ends, or Update would try
    /// again on the next frame.
    /// </summary>
    public bool GrabObject;
    public bool isObjectHeld;
    public bool isRotatePressed;
    public bool antiSpam;
    public float timeDropCheck;
    public float zoomInputY;
    public Vector2 rotateValue, rotationVelocity, smoothRotation;
    /// <summary>
    /// True from the frame "Examine" was accepted until ReadInput next runs its aimed branch
    /// without a press; TryInteract does nothing without it.
    /// </summary>
    public bool canDrag;

    // what the carried object stopped colliding with, so the release undoes exactly that
    private Collider? _heldCollider, _playerCollider;
    private ButtonEdge _examine, _zoom;

    protected override void Awake()
    {
        if (ScriptManager.HasReference) scriptManager = ScriptManager.Instance;
        FindGameManager();
        if (interact == null) interact = GetComponent<InteractManager>();
        if (playerCam == null && scriptManager != null) playerCam = scriptManager!.MainCamera;
        if (interact != null) PickupRange = interact!.RaycastRange;
        if (delay == null) delay = Transform.Root.SceneObject.GetComponentInChildren<DelayEffect>(true);
    }

    protected override void Start()
    {
        FindGameManager();
        // Start tries again for what Awake could not find, and falls back on the scene's main
        // camera when the script manager has none.
        if (playerCam == null) playerCam = scriptManager != null && scriptManager!.MainCamera != null ? scriptManager.MainCamera : Camera.Main;
        isObjectHeld = false;
        objectHeld = null;
    }

    protected override void OnDisable()
    {
        // a hand switched off lets go rather than leaving the object floating
        if (isObjectHeld) ResetDrag(false);
    }

    /// <summary>Toggles carrying as "Examine" would; for controls bound in the scene.</summary>
    public void TryInteract()
    {
        if (canDrag) GrabObject = !GrabObject;
    }

    public void ThrowObject() => ResetDrag(true);
    public void DropObject() => ResetDrag(false);
    public bool CheckHold() => isObjectHeld;

    protected override void Update()
    {
        GmSetHeld(isObjectHeld);
        if (interact != null) interact!.isHeld = isObjectHeld;

        // While paused or in the inventory no input is read, yet the carry step below goes on, so
        // a held object keeps following the view.
        if (InputHandler.InputIsInitialized && !GmPausedOrInventory())
            ReadInput(GmWeaponZooming());

        // carry state
        if (GrabObject)
        {
            // The three cases are: wanted but not held, so pick up; held with object and body
            // still there, so steer; held but one of them gone, so clean up.
            if (!isObjectHeld) TryDragObject();
            else if (objectHeld != null && heldRigidbody != null) HoldObject();
            else ResetDrag(false);
        }
        else if (isObjectHeld)
        {
            ResetDrag(false);
        }

        Aim();

        if (isObjectHeld && heldRigidbody != null) Rotate();
    }

    private void ReadInput(bool zooming)
    {
        RotateButton = InputHandler.ReadButton("Fire");
        // both edges are read every frame, so a press is seen in its own frame only
        bool examine = _examine.Pressed("Examine");
        bool zoom = _zoom.Pressed("Zoom");
        // Dropping passes this test too. It works while carrying because Aim does not clear
        // objectRaycast as long as something is held, even when the ray hits nothing.
        if (objectRaycast != null && !antiSpam && !zooming)
        {
            if (examine)
            {
                canDrag = true;
                GrabObject = !GrabObject;
            }
            else canDrag = false;
        }

        if (zoom && isObjectHeld) ResetDrag(true);

        var look = InputHandler.ReadInput<Vector2>("Look", "PlayerExtra");
        // Input inside the dead zone counts as zero rather than being scaled. With a speed of 10
        // and a dead zone of 0.1, a look of 0.05 gives 0 and 0.5 gives -5; the sign is turned for
        // X only.
        rotateValue.X = MathF.Abs(look.X) > rotationDeadzone ? -look.X * rotateSpeed : 0f;
        rotateValue.Y = MathF.Abs(look.Y) > rotationDeadzone ? look.Y * rotateSpeed : 0f;
        float smooth = Time.DeltaTime * rotateSmoothing;
        float vx = rotationVelocity.X, vy = rotationVelocity.Y;
        // The damping velocity is carried over in rotationVelocity between frames, so the turn
        // eases in and out instead of starting afresh each time.
        smoothRotation.X = Maths.SmoothDamp(smoothRotation.X, rotateValue.X, ref vx, smooth, Time.DeltaTime);
        smoothRotation.Y = Maths.SmoothDamp(smoothRotation.Y, rotateValue.Y, ref vy, smooth, Time.DeltaTime);
        rotationVelocity = new Vector2(vx, vy);

        // The wheel is free while carrying, so it always counts. On a pad the move stick is shared
        // with walking, so it counts only while the rotate button is down.
        if (InputHandler.CurrentDevice == InputHandler.Device.MouseKeyboard)
            zoomInputY = InputHandler.ReadInput<Vector2>("Scroll", "PlayerExtra").Y * objectZoomSpeed;
        else
            zoomInputY = RotateButton ? InputHandler.ReadInput<Vector2>("Move").Y : 0f;
    }

    private bool ViewRay(out Vector3 origin, out Vector3 direction)
    {
        if (playerCam == null)
        {
            origin = direction = default;
            return false;
        }
        var t = playerCam!.Transform;
        origin = t.Position;
        direction = t.Forward;
        return true;
    }

    private void Aim()
    {
        if (!ViewRay(out var origin, out var dir)) return;
        // A miss clears the aim only with empty hands. While carrying, the old target stays so
        // that "Examine" can still put the object down.
        if (!Physics.Raycast(origin, dir, out var hit, PickupRange, CullLayers, QueryTriggerInteraction.Ignore))
        {
            if (!isObjectHeld)
            {
                objectRaycast = null;
                GmSetCanGrab(false);
                if (scriptManager != null) scriptManager!.IsGrabRaycast = false;
            }
            return;
        }

        var obj = hit.Collider.SceneObject;
        if (obj.Layer == InteractLayer)
        {
            if (hit.Collider.GetComponent<DraggableObject>() != null)
            {
                objectRaycast = obj;
                GmSetCanGrab(true);
            }
        }
        else if (!isObjectHeld)
        {
            objectRaycast = null;
            GmSetCanGrab(false);
        }
        // Follows objectRaycast rather than this frame's hit, so it stays true while an object is
        // carried past other things.
        if (scriptManager != null) scriptManager!.IsGrabRaycast = objectRaycast != null;
    }

    private void Rotate()
    {
        var body = heldRigidbody!;
        if (RotateButton && enableObjectRotation)
        {
            // Physics must not turn the body while the player does, whatever FreezeRotation was
            // set to at the pick-up.
            body.FreezeRotation = true;
            GmLock(false, false);
            if (playerCam != null)
            {
                var cam = playerCam!.Transform;
                var tr = objectHeld!.Transform;
                // Both turns use the camera's axes, not the object's, so a sideways look always
                // spins it sideways on screen however it is already tilted.
                tr.Rotate(cam.Up, smoothRotation.X, true);
                tr.Rotate(cam.Right, smoothRotation.Y, true);
            }
            isRotatePressed = true;
        }
        else if (isRotatePressed)
        {
            // Runs once, on the first frame after the button is let go; isRotatePressed remembers
            // that the controls were taken.
            GmLock(true, false);
            isRotatePressed = false;
        }
    }

    private void TryDragObject()
    {
        // Started before the checks, so a failed attempt also begins the waiting time.
        StartRoutine(AntiSpam());
        var aimed = objectRaycast;
        if (aimed == null)
        {
            GrabObject = false;
            return;
        }
        var body = aimed!.GetComponent<Rigidbody>();
        if (body == null)
        {
            Log.Error("[DragRigidbody] " + aimed.Name + " does not contains a Rigidbody component!");
            GrabObject = false;
            return;
        }

        heldRigidbody = body;
        heldDraggable = aimed.GetComponent<DraggableObject>();
        objectHeld = aimed;

        if (enableObjectPull && heldDraggable != null)
        {
            var d = heldDraggable!;
            if (d.automaticDistance)
            {
                // Picks a start distance inside the zoom range. With 1.5 and 3, an object 5 away
                // is held at 2, one at 1 is held at 2.5, and one at 2.8 starts at 2.8 until
                // HoldObject clamps it to 2.5.
                float dist = Vector3.Distance(Transform.Position, aimed.Transform.Position);
                if (dist > maxDistanceZoom) distance = maxDistanceZoom - 1f;
                else if (dist < minDistanceZoom) distance = minDistanceZoom + 1f;
                else distance = dist;
            }
            else distance = d.dragDistance;
            d.isGrabbed = true;
        }

        // The body is steered by velocity: gravity would make it sag below the hold point, and a
        // kinematic body would not answer to velocity at all.
        body.UseGravity = false;
        body.IsKinematic = false;
        body.FreezeRotation = FreezeRotation;
        // Remembers the body's collision detection mode before changing it; RestoreHeldBody in
        // ResetDrag relies on this having run first.
        SweepHeldBody(body);

        if (fixedHold && playerCam != null)
        {
            oldParent = aimed.Transform.Parent;
            aimed.Transform.SetParent(playerCam!.Transform);
            body.Velocity = Vector3.Zero;
            // A body parented to the camera has no throwable motion of its own, so a separate body
            // follows the hold point and supplies a speed at the drop. Its collider is a trigger,
            // so it pushes nothing, and it copies mass and drag to move alike.
            fixedVelocityObj = new SceneObject(aimed.Name + " velocity");
            fixedVelocityObj.Transform.Position = aimed.Transform.Position;
            fixedVelocityObj.AddComponent<SphereCollider>().IsTrigger = true;
            fixedVelocityRigid = fixedVelocityObj.AddComponent<Rigidbody>();
            fixedVelocityRigid.AngularDrag = body.AngularDrag;
            fixedVelocityRigid.Drag = body.Drag;
            fixedVelocityRigid.Mass = body.Mass;
            fixedVelocityRigid.UseGravity = false;
            fixedVelocityRigid.IsKinematic = false;
        }

        GmShowGrabSprites();
        GmSetGrabbed(true);
        if (delay != null) delay!.isEnabled = false;
        timeDropCheck = 0f;
        if (scriptManager != null) scriptManager!.ScriptEnabledGlobal = false;

        // The pair is stored because the release must switch collisions on again for exactly these
        // two, even if the object's colliders have changed meanwhile. A collider on a child serves
        // when the object has none itself.
        _heldCollider = aimed.GetComponent<Collider>() ?? aimed.GetComponentInChildren<Collider>();
        _playerCollider = PlayerCollider();
        if (_heldCollider != null && _playerCollider != null) Physics.IgnoreCollision(_heldCollider!, _playerCollider!);

        // Listeners are told before isObjectHeld turns true. One that answers to both the direct
        // call and the message can hear the same grab twice, which DragSound absorbs with
        // isPlayedOnce.
        var direct = aimed.GetComponent<IDragRigidbody>();
        direct?.OnRigidbodyDrag();
        aimed.SendMessage("OnRigidbodyDrag");
        isObjectHeld = true;
    }

    // the collider on the player's root (its capsule)
    private Collider? PlayerCollider()
    {
        var root = Transform.Root;
        var c = root.GetComponent<Collider>();
        // A trigger blocks nothing, so there would be no collision to ignore.
        return c != null && !c!.IsTrigger ? c : null;
    }

    private IEnumerator<object?> AntiSpam()
    {
        antiSpam = true;
        yield return Wait.Seconds(spamWaitTime);
        antiSpam = false;
    }

    private void HoldObject()
    {
        if (interact != null) interact!.CrosshairVisible(false);
        GmHideSprites(0);

        // The inner Max keeps the upper bound from falling below the lower, for which Math.Clamp
        // throws. With 1.5 and 3 the range is 1.5 to 2.5.
        distance = Math.Clamp(distance, minDistanceZoom, MathF.Max(minDistanceZoom, maxDistanceZoom - 0.5f));
        if (!ViewRay(out var origin, out var dir)) return;
        // A wall shortens this frame's point but not distance itself, so the object moves back out
        // once the way is clear.
        var point = origin + dir * ClearHoldDistance(origin, dir, distance);
        var body = heldRigidbody!;
        var tr = objectHeld!.Transform;
        // Replaces the velocity outright on each frame, so bumps and pushes do not build up. It
        // shrinks with the offset, and the body slows as it arrives.
        body.Velocity = (point - tr.Position) * DragSmoothing;

        if (fixedHold && fixedVelocityRigid != null)
        {
            var proxy = fixedVelocityRigid!;
            var from = proxy.Transform.Position;
            var v = Vector3.Zero;
            float dt = Time.DeltaTime;
            // The returned position is not used; the call is made for v, the speed that would
            // carry the proxy toward the point.
            Maths.SmoothDamp(from, point, ref v, dt * DragSmoothing, dt);
            proxy.Velocity = v;
        }

        if (enableObjectZooming)
        {
            // The step is added after the clamp above, so it takes effect on the next frame: 2.5
            // plus a step of 3 gives 5.5, which is then clamped back to 2.5.
            if ((zoomInputY > 0f && distance < maxDistanceZoom) || (zoomInputY < 0f && distance > minDistanceZoom))
                distance += zoomInputY;
        }

        if (timeDropCheck < 1f)
        {
            // Gives a far object one second to reach the hand before the distance check may drop
            // it.
            timeDropCheck += Time.DeltaTime;
        }
        else if (Vector3.Distance(tr.Position, origin) > maxDistanceGrab)
        {
            ResetDrag(false);
        }
    }

    /// <summary>Lets go of the carried object, throwing it along the view when asked.</summary>
    public void ResetDrag(bool throwObject)
    {
        // Can be called with nothing held: each step checks its own reference, and the controls
        // are handed back in any case.
        GmLock(true, true);
        GmHideSprites(1);
        GmSetGrabbed(false);
        // a draggable sold or destroyed while carried is left alone
        if (heldDraggable != null) heldDraggable!.isGrabbed = false;

        var obj = objectHeld;
        var body = heldRigidbody;
        if (obj != null && body != null)
        {
            // The old parent comes back before the release callbacks, so listeners already see the
            // object in its own place.
            if (fixedHold) obj!.Transform.SetParent(oldParent);
            body!.UseGravity = true;
            body.FreezeRotation = false;
            RestoreHeldBody(body);
            var direct = obj!.GetComponent<IDragRigidbody>();
            direct?.OnRigidbodyRelease();
            obj.SendMessage("OnRigidbodyRelease");
            if (throwObject)
            {
                // A throw adds to the speed the body already has from being steered. Without a
                // camera there is no direction, and it simply falls.
                if (ViewRay(out _, out var dir)) body.AddForce(dir * ThrowStrength, ForceMode.Impulse);
            }
            else if (fixedHold && fixedVelocityRigid != null)
            {
                // A velocity change ignores mass, so the object leaves with the proxy's speed
                // added, heavy or light.
                body.AddForce(fixedVelocityRigid!.Velocity, ForceMode.VelocityChange);
            }
        }
        // the pair is forgotten also when one side is gone, so nothing dead stays listed
        if (_heldCollider is not null && _playerCollider is not null && EngineObject.Alive(_heldCollider) && EngineObject.Alive(_playerCollider))
            Physics.IgnoreCollision(_heldCollider, _playerCollider, false);
        _heldCollider = _playerCollider = null;
        if (fixedVelocityObj != null) EngineObject.Destroy(fixedVelocityObj!);
        fixedVelocityObj = null;
        fixedVelocityRigid = null;

        if (interact != null) interact!.CrosshairVisible(true);
        if (scriptManager != null) scriptManager!.ScriptEnabledGlobal = true;
        if (delay != null) delay!.isEnabled = true;
        GrabObject = false;
        isObjectHeld = false;
        timeDropCheck = 0f;
        objectHeld = null;
        // The next Aim finds the object again if it is still in view. When the release came from
        // Update, that happens in the same frame.
        objectRaycast = null;
        heldRigidbody = null;
        heldDraggable = null;
        isRotatePressed = false;
    }
}
