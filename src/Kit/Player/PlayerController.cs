using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Utility;

namespace Gloam.Player;

/// <summary>
/// Moves the first-person player: stance, walking and running, jumping, falling and fall damage,
/// sliding down steep slopes, scripted moves, and the head-bob clips. Pushing what it walks into, ladders,
/// water and stamina are parts of their own (<see cref="PlayerPush"/>, <see cref="PlayerLadder"/>, <see cref="PlayerWater"/>,
/// <see cref="PlayerStaminaMeter"/>) working on this controller's fields.
/// </summary>
public partial class PlayerController : Singleton<PlayerController>, IControllerHitHandler, IPlayerControllable
{
    public CharacterState characterState = CharacterState.Stand;
    public MovementState movementState = MovementState.Normal;

    /// <summary>Turned by the landing and fall kicks; they return to rest themselves.</summary>
    public StabilizeKickback? baseKickback, weaponKickback;
    /// <summary>The camera holder (the object carrying the mouse look); its height follows the stance.</summary>
    public SceneObject? mouseLook;
    /// <summary>Foam shown around the player in water.</summary>
    public ObjectTemplate? waterParticles;

    public int surfaceCheckMask = Engine.Physics.Physics.DefaultRaycastLayers;
    public int slidingMask = Engine.Physics.Physics.DefaultRaycastLayers;
    public float groundCheckOffset = 0.1f;
    public float groundCheckRadius = 0.3f;

    public BasicSettings basicSettings = new();
    public ControllerFeatures controllerFeatures = new();
    public ControllerSettings controllerSettings = new();
    public SlidingSettings slidingSettings = new();
    public PlayerStamina staminaSettings = new();
    public ControllerAutoMove autoMoveSettings = new();
    public ControllerAdjustments controllerAdjustments = new();
    public CameraHeadBob cameraHeadBob = new();
    public ArmsHeadBob armsHeadBob = new();

    /// <summary>One is picked at random for each jump when jump sounds are on.</summary>
    public Engine.Audio.AudioClip[] jumpSounds = Array.Empty<Engine.Audio.AudioClip>();
    public float jumpVolume = 1f;

    // ---- input state ----
    public bool JumpPressed, RunPressed, CrouchPressed, PronePressed, ZoomPressed;
    public float inputX, inputY;
    public Vector2 inputMovement;
    public bool proneTimeStart;
    public float proneTime;
    public bool inProne;

    public RandomHelper random = new();

    // ---- flags read by other components ----
    public bool ladderReady;
    /// <summary>False until the scene or the control lock hands control to the player.</summary>
    public bool isControllable;
    public bool isRunning;
    /// <summary>Set by water volumes.</summary>
    public bool isInWater;
    public bool sliding;
    /// <summary>A camera shake runs; the camera head bob waits.</summary>
    public bool shakeCamera;
    /// <summary>Set by a firearm aimed steadily: the arms hold still.</summary>
    public bool steadyArms;
    public float velMagnitude;
    public float movementSpeed;

    /// <summary>Set by the health manager on death: the controller freezes for good.</summary>
    public bool isPlayerDead;

    public Timekeeper timekeeper = new();
    public (string key, string text) ExitLadder = ("GameUI.ExitLadder", "Exit Ladder");
    public Kestrel.Input.InputHandler.Device inputDevice;

    // ---- motion state ----
    public Vector3 moveDirection, slideDirection, currPosition, lastPosition, slopeNormal;
    public bool flyControl;
    public Vector3 flyDirection, flyModifier;
    public float antiBumpFactor = 0.75f;
    public float spamWaitTime = 1.5f;
    public float gravity;
    public float slideAngleLimit;
    public float fallDamageThreshold;
    public float fallDistance;
    public float highestPoint;
    public float currentStamina;
    public float staminaRegenWait;

    public bool antiSpam, isGrounded, isSliding, isFalling, isFoamRemoved, isStaminaShown, isPauseMenu, onLadder, wallRicochet;

    /// <summary>The ladder in use.</summary>
    public ILadder? ladder;
    public Vector3 ladderExit;
    public ControllerColliderHit? colliderHit;
    public SceneObject? foamParticles;

    /// <summary>The clips the head bob asked for last, for the camera and for the arms.</summary>
    public string CameraBobClip { get; private set; } = "";
    public string ArmsBobClip { get; private set; } = "";

    private CharacterController? _controller;
    private ScriptManager? _scriptManager;
    private Gloam_GameManager? _gameManager;
    private float _antiSpamUntil;
    private PlayerLadder? _ladder;
    private PlayerWater? _water;
    private PlayerStaminaMeter? _stamina;
    private float _lastGroundY = float.NegativeInfinity;
    private bool _flatGround;

    // the contact is copied: the engine reuses its hit object
    private Collider? _hitCollider;
    private Vector3 _hitNormal;
    private bool _hasHit;

    // a scripted move in progress
    private bool _autoMoving;
    private Vector3 _autoTarget;
    private float _autoRate;
    private bool _autoEndsOnLadder, _autoUnlockLook;

    // the running landing or fall kick
    private bool _kicking;
    private Quaternion _kickS, _kickSw, _kickE;
    private float _kickT, _kickTime;

    private const float Headroom = 1.6f;

    private PlayerLadder Ladder => _ladder ??= new PlayerLadder(this);
    private PlayerWater Water => _water ??= new PlayerWater(this);
    private PlayerStaminaMeter Stamina => _stamina ??= new PlayerStaminaMeter(this);

    public CharacterController CharacterControl =>
        _controller != null ? _controller! : (_controller = GetComponent<CharacterController>())!;

    /// <summary>Whether a scripted move runs (control is taken away meanwhile).</summary>
    public bool IsAutoMoving => _autoMoving;

    protected override void Awake()
    {
        _scriptManager = ScriptManager.HasReference ? ScriptManager.Instance : null;
        _gameManager = Gloam_GameManager.HasReference ? Gloam_GameManager.Instance : null;
        TextsSource.Subscribe(OnInitTexts);
        gravity = GravityFrom(controllerSettings.baseGravity);
        fallDamageThreshold = controllerSettings.standFallTreshold;
    }

    protected override void OnDestroy()
    {
        TextsSource.OnInitTexts -= OnInitTexts;
        base.OnDestroy();
    }

    protected override void RegisterServices()
    {
        base.RegisterServices();
        SceneServices.Register<IPlayerControllable>(this);
    }

    protected override void UnregisterServices()
    {
        SceneServices.Unregister<IPlayerControllable>(this);
        base.UnregisterServices();
    }

    /// <summary>The control lock: movement input is read only while controllable.</summary>
    void IPlayerControllable.SetControllable(bool controllable) => isControllable = controllable;

    // looked up again while missing: the game manager may come after the player
    internal Gloam_GameManager? GameManager
    {
        get
        {
            if (_gameManager == null && Gloam_GameManager.HasReference) _gameManager = Gloam_GameManager.Instance;
            return _gameManager != null ? _gameManager : null;
        }
    }

    private void OnInitTexts()
    {
        ExitLadder.text = TextsSource.GetText(ExitLadder.key, ExitLadder.text);
        if (onLadder) Ladder.ShowHelp();
    }

    /// <summary>The control that leaves a ladder is the Jump action's, as bound now (rebinds included).</summary>
    public string JumpBindingPath => PlayerInput.BindingPath("Jump");

    /// <summary>Downward acceleration: 2 × the gravity term, pointing down whatever its sign.</summary>
    private static float GravityFrom(float baseGravity) =>
        float.IsFinite(baseGravity) ? -2f * MathF.Abs(baseGravity) : -48f;

    protected override void Start()
    {
        var cc = CharacterControl;
        slideAngleLimit = (cc != null ? cc.SlopeLimit : 45f) - 0.2f;
        var cam = cameraHeadBob.cameraAnimations;
        if (cam != null)
        {
            cam!.WrapMode = Engine.Animation.WrapMode.Loop;
            ClipSpeed(cam, cameraHeadBob.cameraWalk, cameraHeadBob.walkAnimSpeed);
            ClipSpeed(cam, cameraHeadBob.cameraRun, cameraHeadBob.runAnimSpeed);
        }
        var arms = armsHeadBob.armsAnimations;
        if (arms != null)
        {
            arms!.WrapMode = Engine.Animation.WrapMode.Loop;
            arms.Stop();
            ClipSpeed(arms, armsHeadBob.armsWalk, armsHeadBob.walkAnimSpeed);
            ClipSpeed(arms, armsHeadBob.armsRun, armsHeadBob.runAnimSpeed);
            ClipSpeed(arms, armsHeadBob.armsBreath, armsHeadBob.breathAnimSpeed);
        }
        SetPlayerMaxStamina(staminaSettings.playerMaxStamina);
        currPosition = lastPosition = Transform.Position;
        highestPoint = _lastGroundY = currPosition.Y;
    }

    // ================================================================ public operations

    /// <summary>The on-screen jump button and the Jump action: asks for one jump.</summary>
    public void TryJump()
    {
        if (JumpPressed || antiSpam || !isControllable || onLadder) return;
        if (characterState != CharacterState.Stand)
        {
            if (CheckDistance() > Headroom)
            {
                characterState = CharacterState.Stand;
                StartAntiSpam();
            }
            return;
        }
        StartAntiSpam();
        // the jump itself, with its stamina cost, happens once in the next ground pass
        JumpPressed = !controllerFeatures.enableStamina || currentStamina > 0f;
    }

    public void SetPlayerState(CharacterState state)
    {
        if (state is CharacterState.Crouch or CharacterState.Prone)
        {
            ApplyStanceCapsule(state);
            fallDamageThreshold = controllerSettings.crouchFallTreshold;
            if (mouseLook != null)
            {
                var p = mouseLook!.Transform.LocalPosition;
                mouseLook.Transform.LocalPosition = new Vector3(p.X, CameraHeight(state), p.Z);
            }
        }
        characterState = state;
    }

    public void SetPlayerMaxStamina(float max) => Stamina.SetMax(max);

    /// <summary>Adds a percentage of a stamina point (an item's value), capped at the maximum.</summary>
    public void RestoreStamina(float amount) => Stamina.Restore(amount);

    public bool IsGrounded()
    {
        var cc = CharacterControl;
        if (cc == null) return false;
        var center = WorldCapsuleCenter(cc);
        var probe = center - new Vector3(0f, cc.Height / 2f + groundCheckOffset, 0f);
        return Engine.Physics.Physics.CheckSphere(probe, groundCheckRadius, slidingMask, QueryTriggerInteraction.Ignore)
            || (cc.CollisionFlags & CollisionFlags.Below) != 0;
    }

    public Vector2 GetMovementValue() => new(inputX, inputY);

    /// <summary>Headroom above the player's feet, 3 when nothing is within 10 units.</summary>
    public float CheckDistance()
    {
        var cc = CharacterControl;
        if (cc == null) return 3f;
        var up = Transform.Up;
        var feet = WorldCapsuleCenter(cc) - up * (cc.Height / 2f);
        // cast from one radius (and the skin) up so the floor under the feet is not hit at once;
        // the distance is reported as if cast from the feet
        float lift = cc.Radius + cc.SkinWidth;
        if (Engine.Physics.Physics.SphereCast(feet + up * lift, cc.Radius, up, out var hit, 10f - lift, surfaceCheckMask, QueryTriggerInteraction.Ignore)
            && !ReferenceEquals(hit.Collider, cc))
            return hit.Distance + lift;
        return 3f;
    }

    /// <summary>Called by water volumes while the player wades: the foam follows him on the surface at <paramref name="top"/>.</summary>
    public void PlayerInWater(float top) => Water.InWater(top);

    /// <summary>
    /// Moves the player in a straight line to <paramref name="destination"/> with control taken away,
    /// and gives control back on arrival, or at once if the move is cut short.
    /// </summary>
    public void LerpPlayer(Vector3 destination, Vector2 look, bool lerpLook)
    {
        if (!Maths.IsFinite(destination))
        {
            Log.Warning("[PlayerController] A scripted move to a point that is not finite was ignored.");
            return;
        }
        characterState = CharacterState.Stand;
        moveDirection = Vector3.Zero;
        inputX = inputY = 0f;
        ladderReady = false;
        isControllable = false;
        StartAutoMove(destination, autoMoveSettings.globalAutoMove, endsOnLadder: false, unlockLook: true);
        if (lerpLook)
        {
            var ml = FindMouseLook();
            if (ml != null) ml!.LerpLook(look, autoMoveSettings.globalAutoLook, true);
        }
    }

    // ================================================================ frame

    protected override void Update()
    {
        timekeeper.UpdateTime();
        float dt = Time.DeltaTime;
        var cc = CharacterControl;
        velMagnitude = cc != null ? cc.Velocity.Length() : 0f;

        if (isPlayerDead)
        {
            var bob = cameraHeadBob.cameraAnimations;
            if (bob != null && bob!.Transform.ChildCount == 0) bob.SceneObject.SetActive(false);
            return;
        }

        if (PlayerInput.IsInitialized && !isPauseMenu) ReadInputs(dt);
        MenuGuard();
        if (controllerFeatures.enableStamina) Stamina.Update(dt);

        if (movementState == MovementState.Ladder) Ladder.Motion(dt);
        else
        {
            if (isGrounded) GroundMotion(dt);
            else AirMotion();
            if (!isInWater && isControllable && !antiSpam) StanceToggles();
        }

        Water.Update();
        StanceGeometry(dt);
        if (movementState != MovementState.Ladder && cc != null && cc.Enabled) TheMove(cc, dt);

        if (_autoMoving) StepAutoMove();
        if (_kicking) StepKick(dt);
        if (antiSpam && Time.TimeSinceStart >= _antiSpamUntil) antiSpam = false;
    }

    protected override void LateUpdate() => lastPosition = currPosition;

    protected override void OnDisable()
    {
        // a scripted move never leaves the player without control
        if (_autoMoving) FinishAutoMove();
    }

    // ---------------------------------------------------------------- input
    private void ReadInputs(float dt)
    {
        inputDevice = PlayerInput.CurrentDevice;
        bool pad = PlayerInput.IsGamepad(inputDevice);
        bool stamina = controllerFeatures.enableStamina;
        ZoomPressed = PlayerInput.ReadButton("Zoom");

        if (controllerFeatures.enableRun)
        {
            if (!pad) RunPressed = PlayerInput.ReadButton("Run") && (!stamina || currentStamina > 0f);
            else
            {
                bool press = PlayerInput.ReadButtonOnce(this, "Run");
                if (stamina)
                {
                    if (press) { if (!RunPressed && currentStamina > 0f) RunPressed = true; }
                    else if (currentStamina < 0f) RunPressed = false;
                }
                else if (press) RunPressed = !RunPressed;
            }
        }

        if (PlayerInput.CrouchAndProneShared())
        {
            bool held = PlayerInput.ReadButton("Prone");
            if (held && !inProne)
            {
                proneTimeStart = true;
                proneTime += dt;
                if (proneTime >= controllerSettings.consoleToProneTime)
                {
                    PronePressed = true;
                    inProne = true;
                }
            }
            else if (proneTimeStart && proneTime < controllerSettings.consoleToProneTime)
            {
                proneTimeStart = false;
                CrouchPressed = true;
                proneTime = 0f;
            }
            else
            {
                CrouchPressed = PronePressed = false;
                proneTime = 0f;
                if (!held) inProne = false;
            }
        }
        else
        {
            CrouchPressed = PlayerInput.ReadButtonOnce(this, "Crouch");
            PronePressed = PlayerInput.ReadButtonOnce(this, "Prone");
        }

        if (isControllable)
        {
            var mv = PlayerInput.ReadVector("Move");
            if (!float.IsFinite(mv.X)) mv.X = 0f;
            if (!float.IsFinite(mv.Y)) mv.Y = 0f;
            if (!pad)
            {
                float step = controllerSettings.inputSmoothing * dt;
                inputY = Maths.MoveTowards(inputY, mv.Y, step);
                inputX = Maths.MoveTowards(inputX, mv.X, step);
            }
            else
            {
                inputX = mv.X;
                inputY = mv.Y;
            }
            inputMovement = new Vector2(inputX, inputY);
            if (pad && inputY < 0.7f) RunPressed = false;
            if (controllerFeatures.enableJump && PlayerInput.ReadButtonOnce(this, "Jump"))
            {
                // the ladder hint offers the jump control: it lets go of the ladder
                if (movementState == MovementState.Ladder) Ladder.Exit();
                else TryJump();
            }
        }
        else
        {
            RunPressed = false;
            inputX = inputY = 0f;
            inputMovement = Vector2.Zero;
        }
    }

    private void MenuGuard()
    {
        if (!PlayerInput.IsGamepad(inputDevice)) return;
        if (MenuShown()) isPauseMenu = true;
        else if (isPauseMenu) isPauseMenu = PlayerInput.AnyInputPressed();
    }

    /// <summary>Whether a pause menu or the inventory is up.</summary>
    private bool MenuShown()
    {
        var gm = GameManager;
        return gm != null && (gm!.isPaused || gm.isInventoryShown);
    }

    // ---------------------------------------------------------------- motion
    /// <summary>Enters a ladder: a scripted move onto it (up from below, or down from the top), look turned to <paramref name="look"/>.</summary>
    public void UseLadder(ILadder ladder, Vector2 look, bool climbUp) => Ladder.Use(ladder, look, climbUp);

    /// <summary>Reaching the top: a scripted move off the ladder to <paramref name="destination"/>.</summary>
    public void LerpPlayerLadder(Vector3 destination) => Ladder.ExitAtTop(destination);

    /// <summary>Leaves the ladder where the player is.</summary>
    public void LadderExit() => Ladder.Exit();

    private void GroundMotion(float dt)
    {
        isSliding = false;
        if (SlopeCast(out var normal, out float angle))
        {
            slopeNormal = normal;
            isSliding = angle > slideAngleLimit;
        }
        sliding = isSliding;
        isRunning = characterState == CharacterState.Stand && !isInWater && isControllable && RunPressed
                    && inputY > 0.5f && !ZoomPressed;

        var ss = slidingSettings;
        if (isSliding)
        {
            highestPoint = Transform.Position.Y;
            float s = Maths.Clamp(moveDirection.Length(), 1f, ss.maxSlideSpeed);
            if (moveDirection.Y < 0.1f) s = Maths.MoveTowards(s, ss.maxSlideSpeed, ss.slideSpeedIncrease * dt);
            moveDirection.X += ss.slideFriction * (1f - normal.Y) * normal.X;
            moveDirection.Z += ss.slideFriction * (1f - normal.Y) * normal.Z;
            // steering across the slope follows the strafe input, along the player's right
            if (ss.slideControl) moveDirection += Transform.Right * (inputMovement.X * ss.slideControlMultiplier);
            float len = moveDirection.Length();
            moveDirection = len < 0.00001f ? Vector3.Zero : moveDirection / len * s;
            slideDirection = moveDirection;
            isSliding = false;
        }
        else if (slideDirection.Length() > ss.maxAdditionalFriction)
        {
            slideDirection = Maths.MoveTowards(slideDirection, Vector3.Zero, ss.additionalFrictionSpeed * dt);
            moveDirection = slideDirection;
        }
        else
        {
            if (isFalling && !sliding) Land();

            var b = basicSettings;
            movementSpeed = characterState switch
            {
                CharacterState.Prone => b.proneSpeed,
                CharacterState.Crouch => b.crouchSpeed,
                _ => ZoomPressed ? b.crouchSpeed
                    : isInWater ? b.inWaterSpeed
                    : isRunning ? Maths.MoveTowards(Math.Max(movementSpeed, b.walkSpeed), b.runSpeed, b.runTransitionSpeed * dt)
                    : b.walkSpeed,
            };
            moveDirection = Vector3.Transform(new Vector3(inputMovement.X, -antiBumpFactor, inputMovement.Y), Transform.Rotation) * movementSpeed;

            if (isControllable && JumpPressed && !onLadder)
            {
                if (characterState == CharacterState.Stand) JumpEffect();
                else if (CheckDistance() > Headroom)
                {
                    characterState = CharacterState.Stand;
                    StartAntiSpam();
                }
            }
        }

        if (!shakeCamera) GroundBob();
    }

    private void Land()
    {
        // measured where the player stands now, not at the last airborne frame
        currPosition = Transform.Position;
        // to the centimetre: the capsule's skin leaves a millimetre of noise, which must not
        // turn a 10-unit fall into 9.999 and its damage from 50 into 49
        fallDistance = MathF.Round(highestPoint - currPosition.Y, 2);
        if (fallDistance > fallDamageThreshold) FallDamage();
        else if (fallDistance > controllerSettings.minFallDistance)
        {
            SendMessage("OnJump");
            ApplyKickback(new Vector3(7f, Utilities.Random(new Vector2(-1f, 1f)), 0f), 0.15f);
        }
        isFalling = false;
    }

    private void FallDamage()
    {
        // truncated towards zero: a 10-unit fall at 5 per unit hurts by 50
        int damage = (int)(controllerSettings.fallDamageMultiplier * fallDistance);
        SendMessage("ApplyDamage", damage);
        if (characterState != CharacterState.Prone) SendMessage("OnJump");
        ApplyKickback(new Vector3(12f, Utilities.Random(new Vector2(-2f, 2f)), 0f), 0.1f);
    }

    private void JumpEffect()
    {
        if (controllerFeatures.enableStamina) Stamina.Jump();
        float height = isInWater ? basicSettings.waterJumpHeight : basicSettings.jumpHeight;
        // the gravity points down, so the product is positive; a bad height gives no jump, never NaN
        float v2 = height * -2f * gravity;
        moveDirection.Y = v2 > 0f && float.IsFinite(v2) ? MathF.Sqrt(v2) : 0f;
        if (!isInWater && controllerFeatures.enableJumpSounds && jumpSounds is { Length: > 0 })
        {
            var clip = jumpSounds[jumpSounds.Length == 1 ? 0 : random.Range(0, jumpSounds.Length)];
            if (clip != null) Utilities.PlayOneShot2D(Transform.Position, clip, jumpVolume);
        }
    }

    private void GroundBob()
    {
        var b = basicSettings;
        if (steadyArms) Bob(armsHeadBob.armsIdle, cameraHeadBob.cameraIdle);
        else if (isRunning && velMagnitude > b.walkSpeed) Bob(armsHeadBob.armsRun, cameraHeadBob.cameraRun);
        else if (!isRunning && velMagnitude > b.crouchSpeed) Bob(armsHeadBob.armsWalk, cameraHeadBob.cameraWalk);
        else if (velMagnitude < b.crouchSpeed) Bob(armsHeadBob.armsBreath, cameraHeadBob.cameraIdle);
    }

    private void AirMotion()
    {
        currPosition = Transform.Position;
        // a fall counts from the ground the player left, not from the first frame in the air
        if (!isFalling) highestPoint = MathF.Max(currPosition.Y, _lastGroundY);
        else if (currPosition.Y > lastPosition.Y) highestPoint = currPosition.Y;
        if (controllerFeatures.airControl)
        {
            moveDirection.X = inputX * movementSpeed;
            moveDirection.Z = inputY * movementSpeed;
            moveDirection = Vector3.Transform(moveDirection, Transform.Rotation);
        }
        if (!shakeCamera) Bob(armsHeadBob.armsIdle, cameraHeadBob.cameraIdle);
        isFalling = true;
    }

    private void StanceToggles()
    {
        var f = controllerFeatures;
        if (CrouchPressed && !flyControl && f.enableCrouch)
        {
            if (CheckDistance() > Headroom)
                characterState = characterState == CharacterState.Crouch ? CharacterState.Stand : CharacterState.Crouch;
            StartAntiSpam();
        }
        if (PronePressed && !flyControl && f.enableProne)
        {
            if (characterState == CharacterState.Prone)
            {
                if (CheckDistance() > Headroom) characterState = CharacterState.Stand;
            }
            else characterState = CharacterState.Prone;
            StartAntiSpam();
        }
    }

    private void StartAntiSpam()
    {
        antiSpam = true;
        _antiSpamUntil = Time.TimeSinceStart + spamWaitTime;
    }

    private void StanceGeometry(float dt)
    {
        ApplyStanceCapsule(characterState);
        fallDamageThreshold = characterState == CharacterState.Stand
            ? controllerSettings.standFallTreshold
            : controllerSettings.crouchFallTreshold;
        if (mouseLook != null)
        {
            var tr = mouseLook!.Transform;
            var p = tr.LocalPosition;
            float y = Maths.MoveTowards(p.Y, CameraHeight(characterState), basicSettings.stateChangeSpeed * Time.SmoothDeltaTime);
            if (y != p.Y) tr.LocalPosition = new Vector3(p.X, y, p.Z);
        }
        if (characterState == CharacterState.Stand) JumpPressed = false;
    }

    private void ApplyStanceCapsule(CharacterState state)
    {
        var cc = CharacterControl;
        if (cc == null) return;
        var a = controllerAdjustments;
        (float h, Vector3 c) = state switch
        {
            CharacterState.Crouch => (a.crouchHeight, a.crouchCenter),
            CharacterState.Prone => (a.proneHeight, a.proneCenter),
            _ => (a.normalHeight, a.normalCenter),
        };
        if (cc.Height != h) cc.Height = h;
        if (cc.Center != c) cc.Center = c;
    }

    private float CameraHeight(CharacterState state)
    {
        var a = controllerAdjustments;
        return state switch
        {
            CharacterState.Crouch => a.camCrouchHeight,
            CharacterState.Prone => a.camProneHeight,
            _ => a.camNormalHeight,
        };
    }

    private void TheMove(CharacterController cc, float dt)
    {
        bool jumpWanted = JumpPressed;
        JumpPressed = false;
        if (controllerFeatures.enableFly && flyControl)
        {
            if (inputX != 0f) flyModifier.X = Maths.Lerp(flyModifier.X, inputX, Maths.Clamp01(1.5f * dt));
            if (inputY != 0f) flyModifier.Z = Maths.Lerp(flyModifier.Z, inputY, Maths.Clamp01(1.5f * dt));
            if (jumpWanted) flyModifier.Y = Maths.Lerp(flyModifier.Y, 1f, Maths.Clamp01(1.5f * dt));
            else if (PlayerInput.ReadButton("Crouch")) flyModifier.Y = Maths.Lerp(flyModifier.Y, -1f, Maths.Clamp01(1.5f * dt));
            flyDirection = Vector3.Transform(flyModifier * 2f, Transform.Rotation);
            moveDirection = Maths.Lerp(moveDirection, flyDirection, Maths.Clamp01(5f * dt));
        }
        else moveDirection.Y += gravity * dt;

        // nothing that is not a number ever reaches the capsule
        if (!Maths.IsFinite(moveDirection)) moveDirection = Vector3.Zero;
        _flatGround = false;
        var flags = cc.Move(moveDirection * dt);
        isGrounded = (flags & CollisionFlags.Below) != 0;

        if (controllerFeatures.enableFly)
        {
            if (IsGrounded())
            {
                flyDirection = Vector3.Zero;
                flyControl = false;
            }
            else flyControl = true;
        }
        if (isGrounded)
        {
            wallRicochet = false;
            // only level ground: rolling over an edge lowers the capsule before the fall begins
            if (_flatGround) _lastGroundY = Transform.Position.Y;
        }
    }

    // ---------------------------------------------------------------- head bob
    internal void Bob(string arms, string camera)
    {
        ArmsBobClip = arms;
        CameraBobClip = camera;
        CrossFade(armsHeadBob.armsAnimations, arms);
        CrossFade(cameraHeadBob.cameraAnimations, camera);
    }

    // a clip the component does not have is skipped quietly rather than warned about every frame
    private static void CrossFade(Engine.Animation.Animation? anim, string clip)
    {
        if (anim == null || !anim!.IsActiveAndEnabled || anim[clip] is null) return;
        anim.CrossFade(clip);
    }

    private static void ClipSpeed(Engine.Animation.Animation anim, string clip, float speed)
    {
        var state = anim[clip];
        if (state is not null && float.IsFinite(speed)) state.Speed = speed;
    }

    // ---------------------------------------------------------------- contacts
    void IControllerHitHandler.OnControllerColliderHit(ControllerColliderHit hit)
    {
        var n = hit.Normal;
        if (n.Y < 0.1f && !isGrounded && controllerFeatures.enableWallRicochet)
        {
            var d = Maths.NormalizeSafe(new Vector3(moveDirection.X, 0f, moveDirection.Z));
            float factor = MathF.Max(controllerSettings.wallRicochetCap, Vector3.Dot(d, n) + 1f);
            var r = Vector3.Reflect(moveDirection, n);
            moveDirection.X = factor * r.X;
            moveDirection.Z = factor * r.Z;
            wallRicochet = true;
        }
        if (n.Y > 0.99f) _flatGround = true;
        colliderHit = hit;
        _hitCollider = hit.Collider;
        _hitNormal = n;
        _hasHit = true;

        PlayerPush.Push(hit, basicSettings.pushSpeed);
    }

    private bool SlopeCast(out Vector3 normal, out float angle)
    {
        normal = Vector3.Zero;
        angle = 0f;
        var cc = CharacterControl;
        if (!_hasHit || cc == null || _hitCollider == null) return false;
        var bottom = WorldCapsuleCenter(cc) - new Vector3(0f, cc.Height / 2f, 0f);
        if (Engine.Physics.Physics.Raycast(bottom, -Vector3.UnitY, out var hit, slidingSettings.slideRayLength, slidingMask, QueryTriggerInteraction.Ignore))
        {
            if (!ReferenceEquals(hit.Collider.SceneObject, _hitCollider!.SceneObject)) return false;
            normal = hit.Normal;
        }
        else normal = _hitNormal;
        angle = normal.LengthSquared() < 1e-12f ? 0f : Maths.Angle(normal, Vector3.UnitY);
        return true;
    }

    private Vector3 WorldCapsuleCenter(CharacterController cc) =>
        Transform.Position + Vector3.Transform(cc.Center, Transform.Rotation);

    // ---------------------------------------------------------------- scripted moves
    internal void StartAutoMove(Vector3 target, float rate, bool endsOnLadder, bool unlockLook)
    {
        var cc = CharacterControl;
        if (cc != null) cc.Enabled = false;
        _autoMoving = true;
        _autoTarget = target;
        _autoRate = rate;
        _autoEndsOnLadder = endsOnLadder;
        _autoUnlockLook = unlockLook;
    }

    private void StepAutoMove()
    {
        var pos = Transform.Position;
        if (Vector3.Distance(pos, _autoTarget) > 0.05f)
        {
            Transform.Position = Vector3.Lerp(pos, _autoTarget, Maths.Clamp01(timekeeper.deltaTime * _autoRate));
            return;
        }
        FinishAutoMove();
    }

    private void FinishAutoMove()
    {
        _autoMoving = false;
        var cc = CharacterControl;
        if (cc != null) cc.Enabled = true;
        isControllable = true;
        ladderReady = onLadder = _autoEndsOnLadder;
        movementState = _autoEndsOnLadder ? MovementState.Ladder : MovementState.Normal;
        if (_autoUnlockLook)
        {
            var ml = FindMouseLook();
            if (ml != null) ml!.lockLook = false;
        }
        Ladder.AutoMoveEnded(_autoEndsOnLadder);
        // the fall is measured from here, not from where the move began
        currPosition = lastPosition = Transform.Position;
        highestPoint = _lastGroundY = currPosition.Y;
        isFalling = false;
        moveDirection = Vector3.Zero;
    }

    internal MouseLook? FindMouseLook()
    {
        if (mouseLook != null)
        {
            var ml = mouseLook!.GetComponent<MouseLook>();
            if (ml != null) return ml;
        }
        if (_scriptManager != null)
        {
            var ml = _scriptManager!.C<MouseLook>();
            if (ml != null) return ml;
        }
        return GetComponentInChildren<MouseLook>(true);
    }

    // ---------------------------------------------------------------- landing kick
    /// <summary>Turns both kickback objects by <paramref name="offset"/> degrees over <paramref name="time"/> seconds.</summary>
    public void ApplyKickback(Vector3 offset, float time)
    {
        if (baseKickback == null && weaponKickback == null) return;
        _kickS = baseKickback != null ? baseKickback!.Transform.LocalRotation : Quaternion.Identity;
        _kickSw = weaponKickback != null ? weaponKickback!.Transform.LocalRotation : Quaternion.Identity;
        _kickE = _kickS * Rot.Euler(offset.X, offset.Y, offset.Z);
        _kickT = 0f;
        _kickTime = time > 0f ? time : 0.0001f;
        _kicking = true;
    }

    private void StepKick(float dt)
    {
        _kickT = MathF.Min(1f, _kickT + dt / _kickTime);
        if (baseKickback != null) baseKickback!.Transform.LocalRotation = Quaternion.Slerp(_kickS, _kickE, _kickT);
        if (weaponKickback != null) weaponKickback!.Transform.LocalRotation = Quaternion.Slerp(_kickSw, _kickE, _kickT);
        if (_kickT >= 1f) _kicking = false;
    }
}
