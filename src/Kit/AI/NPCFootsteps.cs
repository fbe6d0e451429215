/*
 * Picks and times an enemy's step sounds. Each frame Update reads the agent's speed, decides
 * between walk and run, and counts moving time until the next step is due; with
 * eventBasedFootsteps set it stops there, and PlayFootstep plays one step per call instead. Both
 * routes get their sounds from Clips, which tries the ground found by SurfaceClips before the
 * defaults, and hand them to Play. They share isWalking, which Update alone writes.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Kestrel.Helpers;
using Kestrel.Utility;

namespace Gloam.Systems;

/// <summary>An enemy's footsteps: while it moves faster than <see cref="playVelocity"/>, a step sound of the surface under it at the walk or run pace.</summary>
public class NPCFootsteps : Behaviour
{
    public RandomHelper rand = new();
    public NavMeshAgent? agent;
    public int footstepsMask;
    public AudioSource? footstepsAudio;
    public float groundRay = 5f;
    /// <summary>
    /// Searched in order, so a texture listed in two entries gets the sounds of the earlier one.
    /// </summary>
    public Footstep[] npcFootsteps = Array.Empty<Footstep>();
    public AudioClip[] defaultFootsteps = Array.Empty<AudioClip>();
    public bool allowDefaultFootsteps;
    public float playVelocity = 0.1f;
    public bool eventBasedFootsteps;
    public float walkVelocity;
    public float volumeWalk = 0.6f, volumeRun = 0.7f;
    public float walkNextWait = 0.1f, runNextWait = 0.1f;
    public bool isWalking;
    public float waitTime, nextWait;

    /// <summary>Steps played so far.</summary>
    public int StepCount { get; private set; }

    protected override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        footstepsAudio ??= GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        float speed = agent != null ? agent.velocity.Length() : 0f;
        // Set before the early return, because PlayFootstep reads it for its volume while the
        // timer is unused.
        isWalking = speed <= walkVelocity;
        if (speed <= playVelocity || eventBasedFootsteps) return;
        waitTime += Time.DeltaTime;
        if (waitTime < nextWait) return;
        var clips = Clips();
        if (clips.Length > 0)
        {
            Play(clips, isWalking ? volumeWalk : volumeRun);
            // Starts at 0, so the first step sounds without a wait; after that the pace of the
            // step just played sets the gap.
            nextWait = isWalking ? walkNextWait : runNextWait;
        }
        // Cleared even when the surface had no sound, so a silent floor waits out nextWait again
        // before the next raycast.
        waitTime = 0f;
    }

    public void PlayFootstep()
    {
        if (!eventBasedFootsteps) return;
        var clips = Clips();
        if (clips.Length > 0) Play(clips, isWalking ? volumeWalk : volumeRun);
    }

    private void Play(AudioClip[] clips, float volume)
    {
        StepCount++;
        footstepsAudio?.PlayOneShot(clips[rand.Range(0, clips.Length)], volume);
    }

    private AudioClip[] Clips()
    {
        var surface = SurfaceClips();
        if (surface.Length > 0) return surface;
        if (defaultFootsteps.Length > 0 && allowDefaultFootsteps) return defaultFootsteps;
        return Array.Empty<AudioClip>();
    }

    private AudioClip[] SurfaceClips()
    {
        var t = Transform;
        // Starts 0.1 above the pivot so that ground level with the feet is still hit; with
        // groundRay at 5 it reaches 4.9 below them.
        if (!Engine.Physics.Physics.Raycast(t.Position + t.Up * 0.1f, -t.Up, out var hit, groundRay, footstepsMask, QueryTriggerInteraction.Ignore)) return Array.Empty<AudioClip>();
        var obj = hit.Collider.SceneObject;
        if (!Utilities.CompareLayer(footstepsMask, obj.Layer)) return Array.Empty<AudioClip>();
        var terrain = obj.GetComponent<Terrain>();
        var renderer = terrain == null ? obj.GetComponent<MeshRenderer>() : null;
        if (terrain == null && renderer == null) return Array.Empty<AudioClip>();
        var underfoot = terrain != null ? Utilities.TerrainPosToTex(terrain, t.Position) : null;
        foreach (var f in npcFootsteps)
            foreach (var tex in f.GroundTextures)
            {
                // A null entry has to be skipped: it would count as equal to the missing texture
                // of a renderer without a material.
                if (tex is null) continue;
                if (terrain != null ? ReferenceEquals(tex, underfoot) : ReferenceEquals(renderer!.SharedMaterial?.MainTexture, tex))
                    return f.StepSounds;
            }
        return Array.Empty<AudioClip>();
    }
}
