/*
 * Holds the zombie's modes and tunable values as nested types, so that the behaviour's other code
 * can stay free of default numbers. The settings classes only carry data; RoutineSlot alone has
 * logic, tracking whether one job is under way and stopping it. The sound clips and their volumes
 * sit in two classes that pair up by name.
 */
using System.Numerics;
using Engine.Audio;

namespace Gloam.Systems;

public partial class ZombieBehaviourAI
{
    public enum PrimaryBehaviour { Sleep = 0, Chase = 1, Attracted = 2 }
    public enum SecondaryBehaviour { Normal = 0, Agony = 1, Scream = 2, Eating = 3, Patrol = 4, Reaction = 5 }
    public enum ReactionTrigger { None = 0, Hit = 1, Sound = 2 }
    public enum GeneralBehaviour { Waypoint2Waypoint = 0, W2WPatrol = 1, W2WPatrolIdle = 2 }
    /// <summary>
    /// The numbers matter: ZombieAnimator writes them into "IdleState", where 3 means awake.
    /// Reordering the members would change which zombies lie down.
    /// </summary>
    public enum StartingSleep { StandUpBack = 0, StandUpFront = 1, Idle = 2, None = 3 }

    /// <summary>
    /// Switches without a value here start off: attackOthers, lowHPIgnorePlayer, playerInvisible
    /// and wakeByThreat have to be turned on per zombie.
    /// </summary>
    [Serializable]
    public sealed class BehaviourSettings
    {
        public bool enableScream = true;
        public bool enableAgony = true;
        public bool enableHunger = true;
        public bool soundReaction = true;
        public bool runToThreat = true;
        public bool attackOthers;
        public bool hungerRecoverHealth = true;
        public bool randomWaypoint = true;
        public bool waypointsReassign = true;
        public bool lowHPIgnorePlayer;
        public bool playerInvisible;
        public bool damageThreat = true;
        public bool wakeByThreat;
        /// <summary>
        /// The pairs here give the lower number in X and the higher in Y, the same order
        /// HungerPoint uses for its ranges.
        /// </summary>
        public Vector2 patrolTime = new(5f, 10f);
        public Vector2 screamNext = new(120f, 150f);
        public Vector2 agonyNext = new(60f, 120f);
        public float playerLostPatrol = 5f;
        public float hungerTime = 30f;
    }

    [Serializable]
    public sealed class AISettings
    {
        public float walkSpeed = 0.4f;
        public float runSpeed = 5.5f;
        public float eatingStoppingDist = 3f;
        public float agentRotationSpeed = 5f;
        public float speedChangeSpeed = 1f;
        public bool rotateManually = true;
        public bool accelerateManually = true;
        public bool walkRootMotion = true;
    }

    [Serializable]
    public sealed class DamageSettings
    {
        public Vector2 damageValue = new(20f, 40f);
        /// <summary>
        /// This and kickbackTime start at zero, so a kick needs both values set.
        /// </summary>
        public Vector2 damageKickback;
        public float kickbackTime;
    }

    [Serializable]
    public sealed class SensorSettings
    {
        public Vector3 headOffset;
        public int reactionAngleTurn = 40;
        public float soundReactRange = 20f;
        /// <summary>
        /// The defaults nest: the attack cone of 30 lies within the sight cone of 110, and the
        /// attack distance of 5 within the sight distance of 15. Keep that order when tuning, so
        /// that whatever is in attack reach is also in view.
        /// </summary>
        public float sightsFOV = 110f;
        public float attackFOV = 30f;
        public float sightsDistance = 15f;
        public float attackDistance = 5f;
        public float idleHearRange = 10f;
        public float veryCloseRange = 4f;
        public float chaseTimeHide = 2f;
        public float threatRadius = 10f;
        public float lowHP = 30f;
    }

    [Serializable]
    public sealed class GizmosSettings
    {
        public bool gizmosEnabled;
        public bool soundReactionGizmos;
    }

    [Serializable]
    public sealed class ZombieEvents
    {
        /// <summary>
        /// Plain delegate fields, null until someone subscribes: raise them with a null check and
        /// add with +=, because = would drop the handlers already there.
        /// </summary>
        public Action? OnReactionEvent, OnSleepStandupEvent, OnScreamEvent, OnPatrolEvent, OnEatEvent, OnAgonyEvent;
    }

    [Serializable]
    public sealed class NPCSounds
    {
        public AudioClip? ScreamSound, EatingSound, AgonizeSound, TakeDamageSound, DieSound;
        /// <summary>
        /// The arrays start empty and not null, so their Length can be read at once; picking a
        /// random entry still needs a check for zero. The single clips above may be null.
        /// </summary>
        public AudioClip[] IdleSounds = Array.Empty<AudioClip>();
        public AudioClip[] ReactionSounds = Array.Empty<AudioClip>();
        public AudioClip[] AttackSounds = Array.Empty<AudioClip>();
    }

    [Serializable]
    public sealed class NPCSoundsVolume
    {
        /// <summary>
        /// Each volume belongs to the clip or array of the same name in NPCSounds; a new sound
        /// needs an entry in both.
        /// </summary>
        public float ScreamVolume = 1f, EatingVolume = 1f, AgonizeVolume = 1f, TakeDamageVolume = 1f, DieVolume = 1f;
        public float IdleVolume = 1f, ReactionVolume = 1f, AttackVolume = 1f;
    }

    /// <summary>A routine the zombie runs at most one of per kind (patrol, reaction, eating).</summary>
    public sealed class RoutineSlot
    {
        /// <summary>
        /// Assigning a new routine does not end the old one, so call Stop first to keep to one at a
        /// time.
        /// </summary>
        public Engine.Routine? routine;
        /// <summary>A job the behaviour steps from its frame instead of a routine (the patrol pause).</summary>
        public bool stepping;
        /// <summary>
        /// A routine that has finished by itself reads as not running, even though the field still
        /// refers to it.
        /// </summary>
        public bool isRunning => stepping || routine is { IsRunning: true };

        /// <summary>
        /// May be called on an empty slot. It clears both kinds of job, so isRunning is false right
        /// afterwards and the slot can be used again.
        /// </summary>
        public void Stop()
        {
            routine?.Stop();
            routine = null;
            stepping = false;
        }
    }
}
