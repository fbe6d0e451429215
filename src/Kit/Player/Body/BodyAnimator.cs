/*
 * Poses the player's visible body from the controller's state on each frame. Awake finds the
 * references and disables the component if one is missing; Start collects meshes and rag-doll
 * parts. Update picks the body's offset and the animator's flags, then TurnBody works out the
 * body's yaw (yBodyRotation) and the view's angle from it (spineAngle). LateUpdate uses those
 * results to bend the spine bones and, while bodyControl is set, to hold the body's world yaw.
 * Once health reports death, Die switches off the animator and sets death, which ends the
 * LateUpdate work.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>
/// The player's own body, seen when looking down: drives its animator from the controller (idle,
/// walking, running, crouching, jumping, climbing, turning), offsets and turns the body, bends the
/// spine towards the view, limits how far the view turns from the body, and falls as a rag-doll on
/// death. Sits on the body's object under the player; the animator is in its children.
/// </summary>
public class BodyAnimator : Behaviour
{
    /// <summary>
    /// References left unset are looked up in Awake. Health hangs on the controller, and the mouse
    /// look and camera on the script manager, so those two are resolved first.
    /// </summary>
    public ScriptManager? scriptManager;
    public PlayerController? controller;
    public IPlayerHealth? health;
    public MouseLook? mouseLook;
    public Animator? anim;
    public Camera? cam;

    public int InvisibleLayer;
    public float TurnSmooth = 5f, AdjustSmooth = 5f, OverrideSmooth = 5f, BackOverrideSmooth = 5f;
    /// <summary>The body stays still while the view turns inside a dead zone.</summary>
    public bool angledBody;
    public float rotateBodySpeed = 10f;
    public int dirAngleIncrease, minAngleBody = -45, maxAngleBody = 45, minBodyMaxDeadzone = -90, maxBodyMaxDeadzone = 90;
    public SpineBone[] SpineBones = Array.Empty<SpineBone>();
    public float aimWeight;
    public float minWeight = 0.1f;
    public float lookSmoothSpeed = 32f;
    public float animWalkSpeed = 1f, animCrouchSpeed = 1f, animRunSpeed = 1f, animWaterSpeed = 0.5f;
    public float turnMouseTrigger = 0.5f;
    /// <summary>
    /// A gap between this and blockStopVelocity stops flicker: at the defaults, a speed of 0.15
    /// changes neither blockWalk nor the "Movement" value.
    /// </summary>
    public float animStartVelocity = 0.2f;
    public float blockStopVelocity = 0.1f;
    public float turnLeftRightDelay = 0.2f;
    public bool velocityBasedAnim = true, enableShadows = true, visibleToCamera = true;
    public bool proneDisableBody, showBodyGizmos, ragdollDeath;
    public Transform? CameraRoot, NewDeathCamParent;
    public int LimbVisibleLayer;
    public SceneObject[] ActivateLimbs = Array.Empty<SceneObject>();
    public SceneObject[] DeactivateLimbs = Array.Empty<SceneObject>();
    public Vector3 originalOffset, runningOffset, crouchOffset, jumpOffset, proneOffset, turnOffset;
    /// <summary>Constant extra turn of the body (Euler degrees).</summary>
    public Vector3 bodyAngle;
    /// <summary>Degree limits of the spine's turn towards the view.</summary>
    public Vector2 spineMaxRotation = new(-60f, 60f);
    public RagdollPart[] ragdollParts = Array.Empty<RagdollPart>();

    // run-time values
    public Vector3 movement, localBodyAngle, adjustedSpineEuler;
    public float spineAngle, mouseSpeed, yBodyRotation, yBodyAngle, inputAngle, movementInput, animationSpeed, inputMagnitude;
    /// <summary>
    /// Update writes bodyControl only in its controllable, off-ladder branch; elsewhere it keeps
    /// its last value for LateUpdate.
    /// </summary>
    public bool blockWalk, bodyControl, ladderReady, death;
    public float smoothAimWeight, smoothAimVelocity, smoothBodyVelocity;
    public Vector3 smoothLookAngle;

    private MeshRenderer[] _meshes = Array.Empty<MeshRenderer>();
    /// <summary>
    /// Starts true to match meshes that begin visible; ShowMeshes acts only when this changes.
    /// </summary>
    private bool _meshesShown = true;
    private bool _failed;

    protected override void Awake()
    {
        controller ??= GetComponentInParent<PlayerController>() ?? (PlayerController.HasReference ? PlayerController.Instance : null);
        scriptManager ??= GetComponentInParent<ScriptManager>() ?? (ScriptManager.HasReference ? ScriptManager.Instance : null);
        if (health is null && controller != null) health = controller!.GetComponent<IPlayerHealth>();
        if (mouseLook == null && scriptManager != null) mouseLook = scriptManager!.C<MouseLook>();
        if (cam == null && scriptManager != null) cam = scriptManager!.MainCamera;
        if (anim == null) anim = GetComponentInChildren<Animator>(true);
        // Tested in order of dependency, so the log names the cause: a missing controller would
        // leave the health lookup without an object to search.
        string? missing =
            controller == null ? "Could not find Player Controller reference!"
            : scriptManager == null ? "Could not find Script Manager reference!"
            : health is null ? "Could not find Health Manager component in Player object!"
            : mouseLook == null ? "Could not find Mouse Look component!"
            : cam == null ? "Script Manager does not have a Main Camera assigned!"
            : anim == null ? "Could not find Animator component!"
            : null;
        if (missing is not null)
        {
            Log.Error("[Player Body] " + missing);
            _failed = true;
            Enabled = false;
            return;
        }
        // The placed position becomes the standing offset, replacing a value set on the field
        // beforehand.
        originalOffset = Transform.LocalPosition;
        // Applies the X and Z turn for good, since TurnBody keeps those two angles. TurnBody sets
        // yaw outright, which is why it adds bodyAngle.Y again.
        Transform.LocalRotation = Transform.LocalRotation * Rot.Euler(bodyAngle);
    }

    protected override void Start()
    {
        if (_failed) return;
        anim!.SetBool("Idle", true);
        _meshes = GetComponentsInChildren<MeshRenderer>(true);
        if (!enableShadows)
            foreach (var m in _meshes) m.CastShadows = false;
        if (!visibleToCamera)
            foreach (var m in _meshes) m.SceneObject.Layer = InvisibleLayer;
        RefreshClamp();
        // Parts assigned beforehand win; otherwise each Rigidbody under the animator becomes one.
        // This must come before Ragdoll(false), which makes them kinematic and turns their
        // colliders off until death.
        if (ragdollParts.Length == 0)
        {
            var parts = new List<RagdollPart>();
            foreach (var rb in anim.GetComponentsInChildren<Rigidbody>(true))
                parts.Add(new RagdollPart { rigidbody = rb, collider = rb.GetComponent<Collider>() });
            ragdollParts = parts.ToArray();
        }
        Ragdoll(false);
    }

    private void RefreshClamp()
    {
        if (mouseLook == null) return;
        float x = mouseLook!.rotationX;
        // The limits are centred on the present view and wrapped into 0 to 360. With rotationX 30
        // and zones of -90 and 90 they are 300 and 120, so the lower limit can be the larger
        // number.
        mouseLook.clampRange = new Vector2(Maths.Repeat(x + minBodyMaxDeadzone, 360f), Maths.Repeat(x + maxBodyMaxDeadzone, 360f));
    }

    /// <summary>Hands the body to physics (true: the capsule off) or back to the animation (false).</summary>
    public void Ragdoll(bool state)
    {
        if (ragdollParts is not { Length: > 0 })
        {
            Log.Info("[Player Body] Cannot activate body ragdoll. Ragdoll Parts was not located!");
            return;
        }
        var cc = controller != null ? controller!.CharacterControl : null;
        // The capsule and the parts' colliders swap, so the falling limbs do not collide with the
        // player's own capsule.
        if (cc != null) cc.Enabled = !state;
        foreach (var part in ragdollParts)
        {
            if (part is null) continue;
            if (part.rigidbody != null)
            {
                part.rigidbody!.IsKinematic = !state;
                part.rigidbody.UseGravity = state;
            }
            if (part.collider != null) part.collider!.Enabled = state;
        }
    }

    /// <summary>The input's direction in degrees (0 ahead); backwards folds onto ahead.</summary>
    public float InputToAngle(float x, float y)
    {
        // X comes first so that 0 is ahead and 90 is right. With dirAngleIncrease 0, straight back
        // (180) becomes 0 and back-right (135) becomes -45; the negative magnitude from
        // InputMagnitude tells the animator it is going backwards.
        float a = MathF.Atan2(x, y) * (180f / MathF.PI);
        if (a < -(dirAngleIncrease + 90)) a += dirAngleIncrease + 180;
        else if (a > dirAngleIncrease + 90) a -= dirAngleIncrease + 180;
        return a;
    }

    /// <summary>The input's length, at most 1, negative when walking backwards.</summary>
    public float InputMagnitude(float x, float y)
    {
        // A diagonal (1, 1) has length 1.41 and is capped at 1, so it plays no faster than
        // straight ahead; (1, -1) gives -1, while pure sideways input stays positive.
        float m = InputMagnitudeClamped(x, y);
        return y < -0.01f ? -m : m;
    }

    public float InputMagnitudeClamped(float x, float y) => MathF.Min(new Vector2(x, y).Length(), 1f);

    public void TurnAnimation(float angle)
    {
        if (anim == null) return;
        // Both flags are written together, so they are never both true, and an angle of 0 clears
        // both.
        anim!.SetBool("TurningRight", angle > 0f);
        anim.SetBool("TurningLeft", angle < 0f);
    }

    protected override void Update()
    {
        var p = controller;
        var a = anim;
        if (p == null || a == null) return;
        float dt = Time.DeltaTime;
        mouseSpeed = mouseLook != null ? mouseLook!.deltaInputX : 0f;
        ladderReady = p!.ladderReady;
        float ix = p.inputX, iy = p.inputY;
        inputAngle = InputToAngle(ix, iy);
        movementInput = InputMagnitude(ix, iy);
        inputMagnitude = InputMagnitudeClamped(ix, iy);
        // Prone counts as "Crouch" here too; only the offsets tell the two stances apart.
        a!.SetBool("Crouch", p.characterState != CharacterState.Stand);
        a.SetBool("ClimbLadder", ladderReady);
        float speed = p.velMagnitude;
        bool grounded = p.isGrounded;

        if (p.isControllable && !ladderReady)
        {
            Vector3 target;
            // The first match wins. A standing run forward outranks the airborne test, so a
            // running jump keeps runningOffset, and prone or crouch outranks the sideways offset.
            if (p.characterState == CharacterState.Stand && p.isRunning && iy > 0.1f && speed >= animStartVelocity) target = runningOffset;
            else if (!grounded) target = jumpOffset;
            else if (p.characterState == CharacterState.Prone) target = proneOffset;
            else if (p.characterState == CharacterState.Crouch) target = crouchOffset;
            else if (MathF.Abs(ix) > 0.1f && speed >= animStartVelocity) target = turnOffset;
            else target = originalOffset;
            MoveOffset(target, dt);

            // Between the two speeds, or when slow with sideways input, neither branch runs and
            // the last walking state holds.
            if (speed >= animStartVelocity)
            {
                blockWalk = false;
                a.SetFloat("Movement", movementInput);
                localBodyAngle.Y = inputAngle;
            }
            else if (speed <= blockStopVelocity && MathF.Abs(ix) < 0.1f)
            {
                localBodyAngle.Y = 0f;
                a.SetBool("Run", false);
                a.SetFloat("Movement", 0f);
                blockWalk = true;
            }

            if (grounded)
            {
                // blockWalk counts as well as input: pushing straight into a wall gives full input
                // but no speed, and the body should stand idle rather than walk on the spot.
                a.SetBool("Idle", inputMagnitude < 0.1f || blockWalk);
                bodyControl = inputMagnitude < 0.1f;
                a.SetBool("Jump", false);
                a.SetBool("Run", p.isRunning && !blockWalk);
            }
            else
            {
                // Must follow the speed test above, which may just have set this angle from the
                // input; in the air the body faces ahead.
                localBodyAngle.Y = 0f;
                a.SetBool("Jump", true);
                a.SetBool("Idle", false);
                bodyControl = false;
            }

            if (angledBody)
            {
                // Only clears the flags when the mouse is still. In this mode TurnBody sets them
                // later in the same frame, through TurnAnimation.
                if (MathF.Abs(mouseSpeed) < 0.1f) { a.SetBool("TurningRight", false); a.SetBool("TurningLeft", false); }
            }
            else if (mouseLook != null && mouseLook!.Enabled)
            {
                a.SetBool("TurningRight", mouseSpeed > turnMouseTrigger);
                a.SetBool("TurningLeft", mouseSpeed < -turnMouseTrigger);
            }
            else { a.SetBool("TurningRight", false); a.SetBool("TurningLeft", false); }
        }
        else if (ladderReady)
        {
            // Reached on a ladder whether or not the player is controllable.
            a.SetBool("TurningRight", false);
            a.SetBool("TurningLeft", false);
            a.SetBool("Idle", false);
            a.SetBool("Jump", false);
            // Takes the signed input, so pulling back gives a negative climb speed.
            a.SetFloat("ClimbSpeed", movementInput);
            MoveOffset(StanceOffset(p), dt);
            localBodyAngle.Y = 0f;
        }
        else
        {
            if (grounded)
            {
                a.SetBool("TurningRight", false);
                a.SetBool("TurningLeft", false);
                a.SetBool("Jump", false);
                a.SetBool("Run", false);
                a.SetBool("Idle", true);
            }
            else a.SetBool("Jump", true);
            MoveOffset(StanceOffset(p), dt);
        }

        // visibility and the animation's speed
        if (proneDisableBody)
        {
            // Tests the eased offset, not the stance, so the body stays visible while it sinks and
            // vanishes within 0.1 of the prone offset: with proneOffset.Y at -1, from -0.9 down,
            // provided Z passes as well.
            var lp = Transform.LocalPosition;
            ShowMeshes(!(lp.Y <= proneOffset.Y + 0.1f && lp.Z <= proneOffset.Z + 0.1f));
        }
        else ShowMeshes(true);
        // Prone, out of water and not running, matches no case and keeps the previous value.
        if (p.isInWater) animationSpeed = animWaterSpeed;
        else if (p.isRunning) animationSpeed = animRunSpeed;
        else if (p.characterState == CharacterState.Crouch) animationSpeed = animCrouchSpeed;
        else if (p.characterState == CharacterState.Stand) animationSpeed = animWalkSpeed;
        // In velocity mode animationSpeed is a ceiling: with a limit of 1, a speed of 0.6 plays at
        // 0.6 and a speed of 4 at 1.
        a.SetFloat("AnimationSpeed", velocityBasedAnim ? Maths.Clamp(speed, 0f, animationSpeed) : animationSpeed);

        if (health is { IsDead: true })
        {
            // The death flag lets Die run once; the return keeps TurnBody from turning a dead
            // body.
            if (!death) Die();
            return;
        }
        TurnBody(p, speed, dt);
    }

    /// <summary>
    /// Used on a ladder or without control, where the running, jumping and sideways offsets do not
    /// apply.
    /// </summary>
    private Vector3 StanceOffset(PlayerController p) => p.characterState switch
    {
        CharacterState.Crouch => crouchOffset,
        CharacterState.Prone => proneOffset,
        _ => originalOffset,
    };

    /// <summary>
    /// The clamp stops a long frame from overshooting: at AdjustSmooth 5, a step of 0.02 s covers a
    /// tenth of the way, and one of 0.3 s lands on the target.
    /// </summary>
    private void MoveOffset(Vector3 target, float dt) =>
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, Maths.Clamp01(dt * AdjustSmooth));

    private void ShowMeshes(bool show)
    {
        if (show == _meshesShown) return;
        _meshesShown = show;
        foreach (var m in _meshes) if (m != null) m.Visible = show;
    }

    /// <summary>Whether the body's meshes are shown (hidden while prone when <see cref="proneDisableBody"/>).</summary>
    public bool MeshesShown => _meshesShown;

    private void Die()
    {
        if (ragdollDeath && CameraRoot != null && NewDeathCamParent != null)
        {
            CameraRoot!.SetParent(NewDeathCamParent, false);
            CameraRoot.LocalPosition = Vector3.Zero;
        }
        foreach (var l in ActivateLimbs) if (l != null) l.Layer = LimbVisibleLayer;
        foreach (var l in DeactivateLimbs) if (l != null) l.SetActive(false);
        // The animator must stop first, or it would go on posing the bones that physics is to
        // move. With ragdollDeath false the parts stay kinematic and the capsule stays on.
        anim!.Enabled = false;
        Ragdoll(ragdollDeath);
        death = true;
    }

    private void TurnBody(PlayerController p, float speed, float dt)
    {
        var local = Transform.LocalEulerAngles;
        bool moving = speed >= animStartVelocity;
        float playerYaw = p.Transform.EulerAngles.Y;
        if (!angledBody || moving || ladderReady)
        {
            // Eases the local yaw towards the input's direction, so the legs point where the
            // player walks while the player object keeps facing the view.
            float yaw = Maths.LerpAngle(local.Y, localBodyAngle.Y + bodyAngle.Y, dt * TurnSmooth);
            Transform.LocalEulerAngles = new Vector3(local.X, yaw, local.Z);
            if (angledBody)
            {
                // Keeps the world yaw current while moving (local 10 under a player at 100 gives
                // 110), so that the dead zone starts from the real heading when the player stops.
                yBodyAngle = playerYaw;
                yBodyRotation = yaw + yBodyAngle;
                RefreshClamp();
            }
        }
        else
        {
            if (spineAngle <= minBodyMaxDeadzone || spineAngle >= maxBodyMaxDeadzone)
            {
                float extra = MathF.Abs(maxBodyMaxDeadzone - maxAngleBody);
                yBodyAngle = playerYaw - spineAngle + (spineAngle > 0f ? -extra : extra);
                yBodyRotation = yBodyAngle;
                TurnAnimation(spineAngle);
            }
            else if (spineAngle <= minAngleBody || spineAngle >= maxAngleBody)
            {
                // Inside the inner limits the target is not touched, so the body rests while the
                // view turns; beyond them it is sent to the player's yaw.
                yBodyAngle = playerYaw;
                TurnAnimation(spineAngle);
            }
            // critically damped, the shorter way round
            yBodyRotation += Maths.SmoothDamp(0f, Maths.DeltaAngle(yBodyRotation, yBodyAngle), ref smoothBodyVelocity, dt * rotateBodySpeed, dt);
        }
        if (cam != null)
        {
            // In the body's own space, X against Z gives the view's yaw from the body: (1, 0, 1)
            // is 45, and (1, 0, 0) is 90, cut to 60 by the default limits. The dead-zone tests
            // above read this value on the next frame.
            var d = Transform.InverseTransformDirection(cam!.Transform.Forward);
            spineAngle = Maths.Clamp(MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), spineMaxRotation.X, spineMaxRotation.Y);
        }
        adjustedSpineEuler = new Vector3(0f, spineAngle, 0f);
    }

    protected override void LateUpdate()
    {
        // After death the bones belong to physics, and posing them here would fight the fall.
        if (death || anim == null || controller == null) return;
        float dt = Time.SmoothDeltaTime;
        // Cancels movement the animation gives its own object, so the offset set in Update alone
        // places the body.
        anim!.Transform.LocalPosition = Vector3.Zero;
        var target = adjustedSpineEuler + Transform.LocalEulerAngles;
        smoothLookAngle = new Vector3(
            Maths.LerpAngle(smoothLookAngle.X, target.X, dt * lookSmoothSpeed),
            Maths.LerpAngle(smoothLookAngle.Y, target.Y, dt * lookSmoothSpeed),
            Maths.LerpAngle(smoothLookAngle.Z, target.Z, dt * lookSmoothSpeed));
        // A higher aimWeight weakens the spine's bend: 0 gives 1, 5 gives 0.5, and from 9 up
        // minWeight holds it at 0.1 by default.
        smoothAimWeight = Maths.SmoothDamp(smoothAimWeight, MathF.Max(minWeight, 1f - aimWeight / 10f), ref smoothAimVelocity, dt * 4f, dt);
        if (SpineBones.Length > 0)
        {
            var q = Quaternion.Inverse(Rot.Euler(smoothLookAngle));
            foreach (var s in SpineBones)
            {
                if (s?.Bone == null) continue;
                // q.X is a quaternion component, not degrees: 0 or less picks WeightMin, 1 picks
                // WeightMax.
                float w = smoothAimWeight * (s.WeightMin + (s.WeightMax - s.WeightMin) * Maths.Clamp01(q.X));
                // Blends from the bone's current rotation, so it relies on the animator writing a
                // fresh pose each frame; without that the bend would build up.
                s.Bone!.LocalRotation = Quaternion.Slerp(s.Bone.LocalRotation, q, Maths.Clamp01(w));
            }
        }
        if (bodyControl && angledBody)
        {
            var e = Transform.EulerAngles;
            // Set in world space and after Update, because the body is a child of the player and
            // would otherwise be carried round with the view.
            Transform.EulerAngles = new Vector3(e.X, yBodyRotation, e.Z);
        }
    }
}
