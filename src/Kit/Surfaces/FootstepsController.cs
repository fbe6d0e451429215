/*
 * Turns the player's movement into step sounds, a sliding loop and noise events. Update copies the
 * controller's state once a frame, runs the step timer and plays ladder and water steps itself.
 * Ground steps start instead from controller contacts, or from a clip event when
 * eventBasedFootsteps is set, and use the surface that the last contact recorded. Steps share the
 * waitTime and nextWaitTime pair, so whichever kind plays last sets the delay before the next. The
 * slide loop borrows the audio source's clip, loop flag and volume, and gives them back once it
 * has faded out.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Gloam.Player;

/// <summary>
/// The player's footsteps: a step sound from the surface underfoot (or the default ones) while
/// walking, running and crouching, a double step on landing, ladder and water steps, a looping slide
/// sound, and the noise each step makes for enemies near by.
/// </summary>
public class FootstepsController : Behaviour, IControllerHitHandler
{
    public PlayerController? playerController;
    public RandomHelper rand = new();
    public AudioSource? footstepsAudio;
    public int footstepsMask = Layers.Everything;
    public SurfaceID surfaceID = SurfaceID.Texture;
    public SurfaceDetailsScriptable? surfaceDetails;
    public AudioClip[] defaultFootsteps = Array.Empty<AudioClip>(), ladderFootsteps = Array.Empty<AudioClip>(), waterFootsteps = Array.Empty<AudioClip>();
    /// <summary>
    /// Speed the player must exceed before timed steps play; at or below it the step timer is held
    /// at idleTime.
    /// </summary>
    public float playVelocity = 0.1f;
    public bool allowDefaultFootsteps = true;
    public bool eventBasedFootsteps;
    public AudioClip? slidingSound;
    public float slidePlayVelocity = 1f, slideVolumeSpeed = 5f, slideEndVolumeSpeed = 5f, slidingVolume = 0.75f;
    public bool enableSlidingSound = true;
    public float volumeJump = 0.6f, volumeWalk = 0.6f, volumeCrouch = 0.5f, volumeRun = 0.7f, volumeLadder = 0.6f, volumeWater = 0.6f;
    public float idleTime = 0.5f;
    public float walkNextWait = 0.1f, crouchNextWait = 0.1f, runNextWait = 0.1f, ladderNextWait = 0.1f, waterNextWait = 0.1f;
    /// <summary>How far a step carries for enemies (0: steps make no noise); running carries twice as far, crouching half.</summary>
    public float stepNoiseRadius = 6f;
    public int noiseMask = Layers.Everything;
    public float defaultVolume;
    /// <summary>
    /// Seconds counted since the last step, and the count that the next one needs; a step is due
    /// once waitTime reaches nextWaitTime.
    /// </summary>
    public float nextWaitTime, waitTime;
    public float playerVelocity;
    public CharacterState playerState;
    public bool isRunning, isOnLadder, isInWater, isSliding;
    /// <summary>
    /// slidePlaying holds from the loop's start until its fade-out ends; slideVolState picks the
    /// fade's direction, true for up.
    /// </summary>
    public bool slidePlaying, slideVolState;
    public Terrain? terrainUnder;
    public SceneObject? surfaceUnder;

    /// <summary>The last step sound played (for tests and effects).</summary>
    public AudioClip? LastStep { get; private set; }
    public int StepsPlayed { get; private set; }

    protected override void Awake()
    {
        playerController ??= GetComponent<PlayerController>();
        footstepsAudio ??= GetComponent<AudioSource>();
        // Remembered because the slide loop changes the source's volume and must restore it
        // afterwards.
        if (footstepsAudio != null) defaultVolume = footstepsAudio!.Volume;
    }

    protected override void Update()
    {
        var pc = playerController;
        if (pc == null) return;
        playerVelocity = pc!.velMagnitude;
        playerState = pc.characterState;
        isRunning = pc.isRunning;
        isInWater = pc.isInWater;
        isOnLadder = pc.ladderReady;
        isSliding = pc.isSliding;
        float dt = Time.DeltaTime;

        if (playerVelocity > playVelocity)
        {
            // Ground steps also depend on this count, although they are triggered by contacts.
            waitTime += dt;
            if (playerState != CharacterState.Prone && waitTime >= nextWaitTime)
            {
                // A ladder without clips falls through to the water test, so a climber who is also
                // in water can still get water steps.
                if (isOnLadder && ladderFootsteps.Length > 0)
                {
                    Play(ladderFootsteps, volumeLadder);
                    nextWaitTime = ladderNextWait;
                    waitTime = 0f;
                }
                else if (isInWater && waterFootsteps.Length > 0)
                {
                    Play(waterFootsteps, volumeWater);
                    nextWaitTime = waterNextWait;
                    waitTime = 0f;
                }
            }
        }
        else waitTime = idleTime;

        Slide(dt);
    }

    private void Slide(float dt)
    {
        var a = footstepsAudio;
        if (a == null) return;
        // Dropping to this speed fades the loop out even if the controller still reports sliding.
        if (playerVelocity <= slidePlayVelocity) slideVolState = false;
        else if (enableSlidingSound && slidingSound is not null)
        {
            if (isSliding && !slidePlaying)
            {
                a!.Clip = slidingSound;
                // Starts silent and rises; at the default 5 per second it reaches 0.75 in about
                // 0.15 seconds.
                a.Volume = 0f;
                a.Loop = true;
                a.Play();
                slidePlaying = slideVolState = true;
            }
            else if (!isSliding && slidePlaying) slideVolState = false;
        }
        if (!slidePlaying) return;
        if (slideVolState) a!.Volume = Maths.MoveTowards(a.Volume, slidingVolume, slideVolumeSpeed * dt);
        else
        {
            a!.Volume = Maths.MoveTowards(a.Volume, 0f, slideEndVolumeSpeed * dt);
            // Only a faded loop is stopped, and slidePlaying is cleared last, so a new slide can't
            // restart the loop during the fade.
            if (a.Volume <= 0.001f)
            {
                a.Stop();
                a.Clip = null;
                a.Loop = false;
                a.Volume = defaultVolume;
                slidePlaying = false;
            }
        }
    }

    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // Recorded before any of the returns below, because landings and clip events need the
        // surface even when this contact plays no step.
        surfaceUnder = hit.SceneObject;
        terrainUnder = hit.SceneObject.GetComponent<Terrain>();
        if (!Layers.Contains(footstepsMask, hit.SceneObject.Layer) || eventBasedFootsteps) return;
        if (playerVelocity <= playVelocity || playerState == CharacterState.Prone || waitTime < nextWaitTime) return;
        if (isInWater || isOnLadder || isSliding || playerController == null || !playerController!.IsGrounded()) return;
        GroundStep();
    }

    private void GroundStep()
    {
        var clips = StepClips();
        if (clips.Length == 0)
        {
            // With no clips the timer still restarts, so the lookup is repeated after the wait and
            // not on every contact.
            waitTime = 0f;
            return;
        }
        if (playerState == CharacterState.Crouch)
        {
            // The last argument scales stepNoiseRadius: from the default 6, crouching carries 3,
            // walking 6 and running 12.
            Play(clips, volumeCrouch, 0.5f);
            nextWaitTime = crouchNextWait;
        }
        else if (isRunning)
        {
            Play(clips, volumeRun, 2f);
            nextWaitTime = runNextWait;
        }
        else
        {
            Play(clips, volumeWalk, 1f);
            nextWaitTime = walkNextWait;
        }
        waitTime = 0f;
    }

    private AudioClip[] StepClips()
    {
        var clips = GetSurfaceFootsteps();
        if (clips.Length == 0 && allowDefaultFootsteps) clips = defaultFootsteps;
        return clips;
    }

    /// <summary>Clip event: a ground step, when steps follow the animation.</summary>
    public void PlayFootstep()
    {
        if (!eventBasedFootsteps || isInWater || isOnLadder) return;
        float wait = waitTime;
        waitTime = float.MaxValue;
        GroundStep();
        if (waitTime == float.MaxValue) waitTime = wait;
    }

    /// <summary>Landing (sent by the player controller): two quick steps on the surface.</summary>
    public void OnJump()
    {
        if (isOnLadder || isInWater) return;
        var clips = StepClips();
        if (clips.Length == 0) return;
        // The clips are chosen before the routine starts, so both steps sound alike even if the
        // surface changes between them.
        StartRoutine(Landing(clips));
    }

    private IEnumerator Landing(AudioClip[] clips)
    {
        Play(clips, volumeJump, 1.5f);
        yield return Wait.Seconds(0.075f);
        // Zero noise keeps the second step silent to enemies; a landing makes one noise, at 1.5
        // times the step radius.
        Play(clips, volumeJump, 0f);
    }

    public AudioClip[] GetSurfaceFootsteps()
    {
        if (surfaceDetails is null) return Array.Empty<AudioClip>();
        if (terrainUnder != null) return surfaceDetails.GetSurfaceFootsteps(terrainUnder!, Transform.Position, surfaceID);
        // Looking up by texture needs a mesh renderer on the object; other surfaceID modes do
        // without one. Terrain is tested first and takes precedence.
        if (surfaceUnder != null && (surfaceUnder!.GetComponent<MeshRenderer>() != null || surfaceID != SurfaceID.Texture))
            return surfaceDetails.GetSurfaceFootsteps(surfaceUnder, Transform.Position, surfaceID);
        return Array.Empty<AudioClip>();
    }

    private void Play(AudioClip[] clips, float volume, float noise = 1f)
    {
        // Needs a non-empty array, which callers check beforehand.
        var clip = clips.Length == 1 ? clips[0] : clips[rand.Range(0, clips.Length)];
        LastStep = clip;
        StepsPlayed++;
        if (footstepsAudio != null) footstepsAudio!.PlayOneShot(clip, volume);
        if (noise > 0f && stepNoiseRadius > 0f) NoiseEvents.Make(this, Transform.Position, stepNoiseRadius * noise, noiseMask);
    }
}
