/*
 * These groups hold the controller's tunable values, with defaults that apply until a scene or
 * setup code changes them. PlayerController creates one instance of each and reads most values
 * afresh as it moves, so edits during play usually take effect at once. The exceptions are values
 * Start or Awake copies, such as gravity and the clip speeds.
 */
using System.Numerics;

namespace Gloam.Player;

public partial class PlayerController
{
    [Serializable]
    public sealed class BasicSettings
    {
        /// <summary>
        /// Running also ramps up from this speed, and the run clips play only above it.
        /// </summary>
        public float walkSpeed = 3f;
        /// <summary>Reached gradually, at <see cref="runTransitionSpeed"/>.</summary>
        public float runSpeed = 7f;
        /// <summary>Also the standing speed while zooming.</summary>
        public float crouchSpeed = 2f;
        public float proneSpeed = 1f;
        public float inWaterSpeed = 2f;
        public float climbSpeed = 1.5f;
        /// <summary>Speed given to loose bodies the player walks into.</summary>
        public float pushSpeed = 2f;
        /// <summary>
        /// Height in units, turned into a take-off speed by JumpEffect: 7 with gravity 48 gives the
        /// square root of 672, about 25.9 units per second.
        /// </summary>
        public float jumpHeight = 7f;
        public float waterJumpHeight = 5f;
        /// <summary>Rate at which the camera holder moves to the stance's height.</summary>
        public float stateChangeSpeed = 3f;
        /// <summary>
        /// Units per second gained while running: from 3 to 7 at rate 8 takes half a second.
        /// </summary>
        public float runTransitionSpeed = 8f;
    }

    [Serializable]
    public sealed class ControllerFeatures
    {
        public bool enableJump = true;
        public bool enableRun = true;
        public bool enableCrouch = true;
        public bool enableProne = true;
        public bool enableSliding = false;
        /// <summary>
        /// When on, input replaces the horizontal motion on each airborne frame; when off, the
        /// take-off motion carries on.
        /// </summary>
        public bool airControl = false;
        public bool enableFly = false;
        public bool enableWallRicochet = true;
        public bool enableStamina = false;
        public bool enableJumpSounds = false;
    }

    [Serializable]
    public sealed class ControllerSettings
    {
        /// <summary>Gravity term; the player falls at 2 × its size whatever sign the scene gives it.</summary>
        public float baseGravity = 24f;
        /// <summary>Keyboard move-input ramp, units per second.</summary>
        public float inputSmoothing = 3f;
        /// <summary>
        /// Falls longer than this but within the damage threshold give only the landing message and
        /// a small kick.
        /// </summary>
        public float minFallDistance = 0.5f;
        /// <summary>
        /// Applies to the whole fall, not just the part past the threshold: 9 units at 5 hurts by
        /// 45.
        /// </summary>
        public float fallDamageMultiplier = 5f;
        public float standFallTreshold = 8f;
        /// <summary>
        /// Used for prone as well as crouch.
        /// </summary>
        public float crouchFallTreshold = 4f;
        /// <summary>Hold time that turns a shared crouch/prone control into prone.</summary>
        public float consoleToProneTime = 0.5f;
        /// <summary>
        /// Least share of speed kept off a wall: a head-on hit works out at 0 and is raised to 0.2,
        /// while a grazing one keeps about 1.
        /// </summary>
        public float wallRicochetCap = 0.2f;
    }

    [Serializable]
    public sealed class SlidingSettings
    {
        /// <summary>
        /// Measured down from the capsule's bottom; if the ray finds nothing, the last contact's
        /// normal is used.
        /// </summary>
        public float slideRayLength = 1f;
        public float sphereCastRadius = 0.2f;
        public float maxSlideSpeed = 20f;
        /// <summary>
        /// Turns the motion downhill, more on steeper ground; the result is rescaled to the slide
        /// speed, so this does not add speed.
        /// </summary>
        public float slideFriction = 2f;
        public float slideSpeedIncrease = 5f;
        /// <summary>
        /// After a slide, leftover speed above this still overrides walking; it drains at
        /// additionalFrictionSpeed, so 20 falls to 1 in about 0.19 seconds.
        /// </summary>
        public float maxAdditionalFriction = 1f;
        public float additionalFrictionSpeed = 100f;
        public float slideControlMultiplier = 1f;
        public bool slideControl = true;
    }

    [Serializable]
    public sealed class PlayerStamina
    {
        public float playerMaxStamina = 1f;
        /// <summary>Per second.</summary>
        public float staminaRegenSpeed = 1f;
        /// <summary>Per second of running.</summary>
        public float runExhaustionSpeed = 1f;
        public float jumpExhaustion = 1f;
        public float waterJumpExhaustion = 1f;
        /// <summary>Seconds of rest before stamina comes back.</summary>
        public float regenerateAfter = 2f;
        public bool autoRegenerate = true;
    }

    [Serializable]
    public sealed class ControllerAutoMove
    {
        /// <summary>
        /// A share of the remaining distance per second, not a speed: at 10, a 0.02 second frame
        /// covers 20% of what is left, so the move slows until it is within 0.05 units.
        /// </summary>
        public float globalAutoMove = 10f;
        public float climbUpAutoMove = 15f;
        public float climbDownAutoMove = 10f;
        public float climbFinishAutoMove = 10f;
        public float globalAutoLook = 3f;
        public float climbUpAutoLook = 3f;
        public float climbDownAutoLook = 3f;
    }

    [Serializable]
    public sealed class ControllerAdjustments
    {
        /// <summary>
        /// Each height and centre pair keeps the feet 1 unit below the origin: 1.4 / 2 + 0.3 and
        /// 0.6 / 2 + 0.7 both give 1. Change them together, or the capsule sinks or floats when the
        /// stance changes.
        /// </summary>
        public float normalHeight = 2f;
        public Vector3 normalCenter = Vector3.Zero;
        public float camNormalHeight = 0.9f;
        public float crouchHeight = 1.4f;
        public Vector3 crouchCenter = new(0f, -0.3f, 0f);
        public float camCrouchHeight = 0.2f;
        public float proneHeight = 0.6f;
        public Vector3 proneCenter = new(0f, -0.7f, 0f);
        public float camProneHeight = -0.4f;
    }

    [Serializable]
    public sealed class CameraHeadBob
    {
        public Engine.Animation.Animation? cameraAnimations;
        /// <summary>
        /// Names must match clips on the component, since a missing one is skipped without a
        /// warning.
        /// </summary>
        public string cameraIdle = "CameraIdle";
        public string cameraWalk = "CameraWalk";
        public string cameraRun = "CameraRun";
        /// <summary>
        /// Written to the clip once, in Start.
        /// </summary>
        public float walkAnimSpeed = 1f;
        public float runAnimSpeed = 1f;
    }

    [Serializable]
    public sealed class ArmsHeadBob
    {
        public Engine.Animation.Animation? armsAnimations;
        public string armsIdle = "ArmsIdle";
        /// <summary>
        /// Plays when the player is nearly still; armsIdle serves in the air and while aiming
        /// steadily.
        /// </summary>
        public string armsBreath = "ArmsBreath";
        public string armsWalk = "ArmsWalk";
        public string armsRun = "ArmsRun";
        public float walkAnimSpeed = 1f;
        public float runAnimSpeed = 1f;
        public float breathAnimSpeed = 1f;
    }
}
