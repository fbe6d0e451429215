/*
 * Runs one zombie through a per-frame decision in Think, followed by a stepped patrol pause, while
 * routines carry the longer actions. Think refreshes positions and flags, then hands over to
 * Asleep, PreyFound or NoPrey; NoPrey reaches SecondaryUpdate for hunger, agony and waypoints when
 * nothing is pending. Many actions begin with an animator bool or trigger, and OnStateEnter
 * answers the resulting state with a routine timed by the clip. Both sides share secondaryPending,
 * canChasePlayer, screamTriggered and isReaction as locks, so code that raises one must leave
 * something running that lowers it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Navigation;
using Engine.Physics;
using Gloam.Player;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// The zombie: steers a navigation agent and drives its animator. It may start asleep and wake when
/// something comes close; patrols between waypoints, stops and looks around, gets hungry and feeds,
/// writhes in agony now and then, turns towards noises and hits and goes to look, screams when it
/// first sees its prey, chases it, attacks in range, and gives up after losing sight of it.
/// </summary>
public partial class ZombieBehaviourAI : NPCEntity, INPCReaction, ISaveable
{
    public AudioSource? audioSource;
    public NavMeshAgent? agent;
    public NPCHealth? health;
    public WaypointGroup? waypoints;
    public HungerPoint[] hungerPositions = Array.Empty<HungerPoint>();
    public HungerPoint? closestHungerPoint;
    public PlayerController? playerController;
    public HealthManager? playerHealth;
    public Transform? playerObject;
    public Transform? playerCam;
    public Transform? priorityThreat;
    public Waypoint? nextWaypoint;
    public Vector3 reactionPosition;
    public PrimaryBehaviour primaryBehaviour = PrimaryBehaviour.Sleep;
    public SecondaryBehaviour secondaryBehaviour = SecondaryBehaviour.Normal;
    public StartingSleep sleepBehaviour = StartingSleep.None;
    public GeneralBehaviour zombieBehaviour = GeneralBehaviour.W2WPatrol;
    public Animator? animator;
    public int sightMask;
    public int threatMask;
    public int attackAnimations = 5;
    public BehaviourSettings behaviourSettings = new();
    public AISettings aiSettings = new();
    public DamageSettings damageSettings = new();
    public SensorSettings sensorSettings = new();
    public GizmosSettings gizmosSettings = new();
    public ZombieEvents zombieEvents = new();
    public NPCSounds m_NPCSounds = new();
    public NPCSoundsVolume m_NPCSoundsVolume = new();
    public bool playAttractedSounds = true;
    public bool eventPlayAttackSound, eventPlayScreamSound, eventPlayAgonySound, eventPlayEatSound;
    public bool isDead;

    // run time
    public Vector3 npcHead, playerHead, lastWaypointPos, lastThreatPosition, lastCorrectDestination;
    public int lastAttack, lastSound;
    public float defaultStopping, targetAgentSpeed, screamTime, chaseTime, agonyTime;
    /// <summary>
    /// secondaryPending marks a longer action that owns the body: while it is set, NoPrey skips
    /// SecondaryUpdate and PreyFound skips the chase step. canChasePlayer separates the first
    /// response to prey from the chase itself.
    /// </summary>
    public bool enableRootPosition, enableRootRotation, secondaryPending, waypointsAssigned, rotateTransform = true, shouldMove,
        canChasePlayer, canScream, canAttack = true, canReact = true, runToDestination, ignorePlayer, canIgnorePlayer = true,
        enableNPCSights = true, setAgonyTime = true, setHungerTime = true, isAgonyOrEating, isReaction, isLerpSpeed, isWaypointSet,
        isNPCAwake, isIdle, screamTriggered, waitToChase, veryCloseAttract, goToLastWaypoint;
    /// <summary>
    /// b_Patrol holds no routine of its own: StartPatrol only raises its stepping flag and
    /// StepPatrol does the work. The other two hold routines started through StartSlot, so a new
    /// one replaces the old.
    /// </summary>
    public readonly RoutineSlot b_Patrol = new(), b_Reaction = new(), b_Eating = new();

    /// <summary>
    /// Scratch buffer for the trial path in SetAgentDestination, reused so that repeated chase
    /// updates need no new path object.
    /// </summary>
    private readonly NavMeshPath _path = new();
    /// <summary>
    /// Phase 0 waits for the path to end and phase 1 stands still. _patrolResume is the first frame
    /// number in which StepPatrol may act.
    /// </summary>
    private int _patrolPhase, _patrolResume;
    private float _patrolSeconds;
    /// <summary>
    /// Absolute end time of the standing phase, in seconds since start, not a countdown.
    /// </summary>
    private double _patrolUntil;
    /// <summary>
    /// Built on first use and then shared by EatingGoing and Reaction, since both wait for the same
    /// test, PathCompleted.
    /// </summary>
    private Wait.ConditionWait? _pathDone;
    private Wait.ConditionWait PathDone => _pathDone ??= Wait.Until(PathCompleted);
    private readonly Kestrel.Helpers.RandomHelper _idleRand = new(), _reactRand = new(), _attackRand = new();

    /// <summary>Attacks started (one per "Attack" trigger), for tests and debugging.</summary>
    public int AttacksStarted { get; private set; }
    /// <summary>Screams started.</summary>
    public int ScreamsStarted { get; private set; }

    // ================================================================ lifecycle
    protected override void Awake()
    {
        // The ??= assignments keep references that were already set and search only for the
        // missing ones.
        audioSource ??= GetComponent<AudioSource>();
        agent ??= GetComponent<NavMeshAgent>();
        health ??= GetComponent<NPCHealth>();
        animator ??= GetComponent<Animator>();
        FindPlayer();
        hungerPositions = SceneObject.FindObjectsOfType<HungerPoint>();
        defaultStopping = agent?.stoppingDistance ?? 0f;
        if (animator != null) animator.StateEntered += OnAnimatorState;
    }

    /// <summary>
    /// Fills only the references still missing, so it can be repeated. Awake and Start call it, and
    /// Think repeats it while playerObject is null, which lets a player who appears later be picked
    /// up.
    /// </summary>
    private void FindPlayer()
    {
        if (playerController == null && PlayerController.HasReference) playerController = PlayerController.Instance;
        if (playerController != null)
        {
            playerObject ??= playerController.Transform;
            playerHealth ??= playerController.GetComponent<HealthManager>();
            if (playerCam == null && playerController.GetComponent<ScriptManager>() is { MainCamera: { } cam }) playerCam = cam.Transform;
        }
    }

    protected override void Start()
    {
        FindPlayer();
        hungerPositions = SceneObject.FindObjectsOfType<HungerPoint>();
        if (agent != null)
        {
            // Either the agent or TurnTowards turns the body, not both; Think applies the same
            // split again each frame.
            agent.updateRotation = !aiSettings.rotateManually;
            agent.updatePosition = false;
            agent.isStopped = false;
            if (!agent.isOnNavMesh) Log.Warning("[Zombie AI] Create NavMesh first or move AI to NavMesh!");
        }
        enableNPCSights = true;
        canScream = behaviourSettings.enableScream;
        // A configured hunger time above zero is used as the first countdown. With zero or less
        // this flag makes HungerStep start with five seconds instead.
        setHungerTime = behaviourSettings.hungerTime <= 0f;
        if (!behaviourSettings.waypointsReassign) waypoints = NearestGroup();
        StartRoutine(StartUp());
    }

    /// <summary>
    /// Settles the starting state after one second. Without a sleep mode the zombie is declared
    /// awake and a leftover Sleep behaviour becomes Attracted; with one, the animator is put into
    /// the matching idle pose and the zombie stays not awake until it is roused.
    /// </summary>
    private IEnumerator StartUp()
    {
        yield return Wait.Seconds(1f);
        if (isDead) yield break;
        if (sleepBehaviour == StartingSleep.None)
        {
            isNPCAwake = true;
            if (primaryBehaviour == PrimaryBehaviour.Sleep) primaryBehaviour = PrimaryBehaviour.Attracted;
        }
        else
        {
            primaryBehaviour = PrimaryBehaviour.Sleep;
            animator?.SetInteger("IdleState", (int)sleepBehaviour);
            animator?.SetBool("Idle", true);
            animator?.SetBool("Patrol", false);
            isNPCAwake = false;
        }
    }

    /// <summary>
    /// The animator flags are cleared before the animator is disabled, while they can still take
    /// effect. The reserved waypoint is released too, or it would stay marked as occupied by a dead
    /// zombie.
    /// </summary>
    public override void OnDeath()
    {
        PlayClip(m_NPCSounds.DieSound, m_NPCSoundsVolume.DieVolume);
        SetAnimatorState(false, false, false, false, false);
        StopAllRoutines();
        b_Patrol.Stop(); b_Reaction.Stop(); b_Eating.Stop();
        if (agent != null) agent.Enabled = false;
        if (animator != null) animator.Enabled = false;
        if (nextWaypoint != null) { nextWaypoint.isOccupied = false; nextWaypoint.occupiedBy = null; }
        isDead = true;
    }

    // ================================================================ frame
    protected override void Update()
    {
        // Think goes first because it can start or cancel the patrol pause, and StepPatrol then
        // acts on that decision in the same frame.
        Think();
        StepPatrol();
    }

    private void Think()
    {
        if (isDead || agent == null || !agent.Enabled) return;
        if (playerObject == null) FindPlayer();
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        npcHead = pos + sensorSettings.headOffset;
        if (playerObject != null)
        {
            var pp = playerObject.Position;
            // Takes the height from the camera, so it follows the view when that moves up or down.
            // Without a camera the head is assumed 1.6 units above the player's position.
            playerHead = new Vector3(pp.X, playerCam != null ? playerCam.Position.Y : pp.Y + 1.6f, pp.Z);
        }
        agent.updatePosition = !enableRootPosition;
        // under root motion the clip moves the body: keep the agent's own point on it, also while a clip stands still
        if (enableRootPosition) agent.nextPosition = pos;
        // Sampled once before the branches below hand out new destinations, so their decisions
        // rest on the path as it stood at the start of the frame. isAgonyOrEating is a snapshot in
        // the same way.
        shouldMove = !PathCompleted();
        isAgonyOrEating = secondaryBehaviour is SecondaryBehaviour.Agony or SecondaryBehaviour.Eating;
        // canIgnorePlayer limits this: SecondaryUpdate switches it off once the weakened zombie
        // has no path left to walk, and EatingGoing switches it on again when food lifts health
        // above lowHP.
        ignorePlayer = behaviourSettings.lowHPIgnorePlayer && health != null && health.Health <= sensorSettings.lowHP && canIgnorePlayer;

        if (rotateTransform && aiSettings.rotateManually) TurnTowards(agent.steeringTarget, dt * aiSettings.agentRotationSpeed);
        agent.updateRotation = rotateTransform && !aiSettings.rotateManually;
        // Changes speed by a fixed amount per second, not by a fraction. With speedChangeSpeed 0.5
        // and a frame of 0.02 s the step is 0.5 × 10 × 0.02 = 0.1, so going from 1 to 4 takes
        // about 30 frames.
        if (isLerpSpeed) agent.speed = Maths.MoveTowards(agent.speed, targetAgentSpeed, dt * aiSettings.speedChangeSpeed * 10f);

        // A sleeper runs only the wake test; the search for prey and the idle life begin the frame
        // after sleepBehaviour becomes None.
        if (sleepBehaviour != StartingSleep.None)
        {
            Asleep();
            return;
        }
        if (SearchForThreat()) PreyFound();
        else NoPrey();
    }

    /// <summary>
    /// A pending path counts as unfinished, and having no path counts as finished, so an agent with
    /// nothing to do is free for the next task. Otherwise it must be within stopping distance and
    /// nearly still: a squared speed of 0.1 is about 0.32 units per second.
    /// </summary>
    private bool PathCompleted()
    {
        if (agent == null || agent.pathPending) return false;
        if (!agent.hasPath) return true;
        return agent.remainingDistance <= agent.stoppingDistance && agent.velocity.LengthSquared() <= 0.1f;
    }

    /// <summary>Turns toward a point on the ground; a point at its own position leaves the turn as it is.</summary>
    private void TurnTowards(Vector3 point, float t)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        // Normalising a near-zero vector would yield NaN and spoil the rotation; the limit is a
        // squared length, so it means about 0.001 units. Infinite or NaN targets are dropped for
        // the same reason.
        if (d.LengthSquared() < 1e-6f || !float.IsFinite(d.X) || !float.IsFinite(d.Z)) return;
        var want = Rot.LookRotation(Vector3.Normalize(d));
        // The body covers a fraction of the remaining angle, so the turn slows as it closes in. A
        // frame of 0.02 s at rotation speed 5 gives t = 0.1: from 90 degrees off it turns 9, then
        // 8.1. The clamp stops a long frame from overshooting.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>
    /// Watches one object only: the player, or with wakeByThreat the closest visible threat in the
    /// player's place. Waking then depends on distance alone, and a dead or invisible player does
    /// not count.
    /// </summary>
    private void Asleep()
    {
        Transform? watched = playerObject;
        if (behaviourSettings.wakeByThreat && GetClosestVisibleThreat() is { } threat) watched = threat;
        if (watched != null && Vector3.Distance(Transform.Position, watched.Position) <= sensorSettings.idleHearRange
            && !(watched == playerObject && (PlayerDead() || behaviourSettings.playerInvisible)))
        {
            PlayRandom(m_NPCSounds.ReactionSounds, _reactRand, m_NPCSoundsVolume.ReactionVolume);
            // IdleState 3 together with Idle off is the signal used by each path that rouses a
            // sleeper. The animator's later entry into its "Sleep" state starts StandUp, which
            // finishes the waking.
            animator?.SetInteger("IdleState", 3);
            animator?.SetBool("Idle", false);
            enableNPCSights = false;
            sleepBehaviour = StartingSleep.None;
            primaryBehaviour = PrimaryBehaviour.Chase;
            isIdle = behaviourSettings.enableScream;
            return;
        }
        // An Idle sleeper already counts as awake, so a reaction can begin at once. Other sleepers
        // stay not awake, and Reaction waits on that flag until StandUp has run its time.
        if (sleepBehaviour == StartingSleep.Idle) { isNPCAwake = true; isIdle = true; }
        else { secondaryPending = true; isNPCAwake = false; }
    }

    /// <summary>
    /// With no health component known, the player counts as alive.
    /// </summary>
    internal bool PlayerDead() => playerHealth != null && (playerHealth.isDead || !playerHealth.IsAlive());

    /// <summary>
    /// Works in two stages while prey is found. Until canChasePlayer is set the zombie keeps a path
    /// but stands, and either screams or prepares to approach; after that it follows the prey and
    /// attacks. Patrol, reaction and feeding slots are cancelled in both stages, while scream and
    /// agony routines are not held in slots and run on.
    /// </summary>
    private void PreyFound()
    {
        agent!.stoppingDistance = defaultStopping;
        waypointsAssigned = false;
        enableNPCSights = isAgonyOrEating;
        canReact = true;
        b_Patrol.Stop(); b_Reaction.Stop(); b_Eating.Stop();

        if (!canChasePlayer)
        {
            // The path is laid with the agent stopped, so the body holds its place during the
            // scream or the stand-up and can set off as soon as it is released.
            SetAgentDestination(lastThreatPosition, aiSettings.runSpeed, true, false);
            if (behaviourSettings.enableScream && canScream)
            {
                // Only the animator flag is raised here. Entering the "Scream" state starts
                // ScreamRoutine, which clears canScream; from then on screamTriggered leads into
                // the next branch, so the scream is not requested again.
                SetAnimatorState(false, false, false, false, true);
                screamTriggered = true;
                waitToChase = true;
            }
            else if (screamTriggered || isReaction)
            {
                secondaryPending = false;
                isReaction = false;
            }
            else
            {
                bool run = behaviourSettings.runToThreat;
                enableRootPosition = !run && aiSettings.walkRootMotion;
                SetAnimatorState(!run, run, false, false, false);
                // Reads secondaryPending before the next line recomputes it, so the order matters.
                // If it was set and the zombie is now awake and free, this frame leaves
                // canChasePlayer false and clears the lock, and the next frame allows the chase.
                canChasePlayer = !secondaryPending;
                secondaryPending = isIdle || !isNPCAwake || isAgonyOrEating;
                waitToChase = false;
            }
        }
        else if (!secondaryPending)
        {
            rotateTransform = true;
            enableRootRotation = false;
            bool run = behaviourSettings.runToThreat;
            enableRootPosition = !run && aiSettings.walkRootMotion;
            isIdle = false;
            SetAgentDestination(lastThreatPosition, aiSettings.runSpeed, false, aiSettings.accelerateManually);
            // The prey may walk on while the agent is momentarily at its goal. If the player is
            // beyond stopping distance and moves faster than 1 unit per second on the ground, the
            // walk or run animation continues instead of flickering off.
            bool playerMoving = playerController != null && playerCam != null
                && Vector3.Distance(Transform.Position, playerCam.Position) > agent.stoppingDistance
                && Flat(playerController.CharacterControl?.Velocity ?? Vector3.Zero).Length() > 1f;
            bool moving = shouldMove || playerMoving;
            animator?.SetBool("Walking", moving && !run);
            animator?.SetBool("Running", moving && run);
            animator?.SetBool("Patrol", !shouldMove);
            // canAttack goes down with each trigger and comes back when the animator enters
            // "AttackIdle", so a new attack cannot be queued while one is still playing.
            if (priorityThreat != null && canAttack && InAttackReach(priorityThreat.Position))
            {
                if (!eventPlayAttackSound) PlayRandom(m_NPCSounds.AttackSounds, _attackRand, m_NPCSoundsVolume.AttackVolume);
                int n = Math.Max(1, attackAnimations);
                // The previous index is handed to RandomUnique. With a count of one, zero or less
                // the draw is skipped and index 0 is used.
                lastAttack = n > 1 ? Utilities.RandomUnique(0, n, lastAttack) : 0;
                animator?.SetInteger("AttackState", lastAttack);
                animator?.SetTrigger("Attack");
                canAttack = false;
                AttacksStarted++;
            }
            secondaryBehaviour = SecondaryBehaviour.Normal;
        }
        // During agony or feeding the primary behaviour is left alone, and NoPrey or the running
        // routine sorts out the state later.
        if (!isAgonyOrEating) primaryBehaviour = PrimaryBehaviour.Chase;
    }

    /// <summary>
    /// Distance is measured in three dimensions but the angle only on the ground plane, so a height
    /// difference costs reach and not aim. An attackFOV of 90 allows 45 degrees to either side, and
    /// a target straight above or below counts as in front.
    /// </summary>
    private bool InAttackReach(Vector3 target)
    {
        var d = target - Transform.Position;
        if (d.Length() > sensorSettings.attackDistance) return false;
        var flat = Flat(d);
        if (flat.LengthSquared() < 1e-6f) return true;
        return AngleTo(flat) <= sensorSettings.attackFOV * 0.5f;
    }

    /// <summary>
    /// Gives the unsigned angle from the forward direction, 0 to 180 degrees, or 0 when either
    /// direction has no horizontal part. The clamp is needed because rounding can push the dot
    /// product just past 1, where Acos returns NaN.
    /// </summary>
    internal float AngleTo(Vector3 flatDirection)
    {
        var f = Flat(Transform.Forward);
        if (f.LengthSquared() < 1e-6f || flatDirection.LengthSquared() < 1e-6f) return 0f;
        float c = Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(flatDirection));
        return MathF.Acos(Math.Clamp(c, -1f, 1f)) * Maths.Rad2Deg;
    }

    /// <summary>
    /// Chooses what follows when no prey is found: let a scream finish, go to where the prey was
    /// last noticed, or continue the idle life. The middle case needs an unfinished path and a
    /// Chase behaviour, and since the last line sets Attracted, it runs once per loss.
    /// </summary>
    private void NoPrey()
    {
        if (secondaryBehaviour == SecondaryBehaviour.Scream || screamTriggered)
        {
            if (b_Reaction.isRunning)
            {
                b_Reaction.Stop();
                isReaction = false; secondaryPending = false;
                secondaryBehaviour = SecondaryBehaviour.Normal;
                canReact = true;
            }
            // A scream in progress is left to ScreamRoutine, which clears the flags itself. Only
            // when agony or feeding has taken over are they reset here.
            if (!isAgonyOrEating) return;
            if (!isReaction) { WalkState(); ResetAgent(); }
            screamTriggered = waitToChase = false;
            canReact = goToLastWaypoint = true;
            return;
        }
        // With these cleared, the next sighting starts again from the first stage of PreyFound.
        canChasePlayer = waitToChase = isIdle = screamTriggered = false;
        enableNPCSights = true;
        if (isAgonyOrEating && !isReaction)
        {
            WalkState();
            ResetAgent();
            canReact = goToLastWaypoint = true;
        }
        if (shouldMove && primaryBehaviour == PrimaryBehaviour.Chase)
        {
            rotateTransform = true;
            enableRootRotation = false;
            // A weakened zombie breaks off and runs to the first waypoint of its group, or stays
            // where it is without one. The hunger time is cut to two seconds so that it soon looks
            // for food.
            if (behaviourSettings.lowHPIgnorePlayer && health != null && health.Health <= sensorSettings.lowHP)
            {
                agent!.ResetPath();
                var first = waypoints != null && waypoints.Waypoints.Count > 0 ? waypoints.Waypoints[0].Transform.Position : Transform.Position;
                SetAgentDestination(first, aiSettings.runSpeed, false, false);
                runToDestination = true;
                secondaryPending = false;
                enableNPCSights = true;
                behaviourSettings.hungerTime = 2f;
            }
            else
            {
                bool run = behaviourSettings.runToThreat;
                enableRootPosition = !run && aiSettings.walkRootMotion;
                SetAgentDestination(lastThreatPosition, run ? aiSettings.runSpeed : aiSettings.walkSpeed, false, false);
                SetAnimatorState(!run, run, false, false, true);
                // The pause begins only after the walk to the last known position, because
                // StepPatrol first waits for the path to end. It also clears the secondaryPending
                // set on the next line.
                StartPatrol(behaviourSettings.playerLostPatrol);
                secondaryPending = true;
            }
            secondaryBehaviour = SecondaryBehaviour.Normal;
        }
        else if (!secondaryPending)
        {
            canReact = true;
            SecondaryUpdate();
        }
        primaryBehaviour = PrimaryBehaviour.Attracted;
    }

    // ================================================================ sensing (in ZombieSenses)
    private ZombieSenses? _senses;
    private ZombieSenses Senses => _senses ??= new ZombieSenses(this);

    public bool SeesObject(float range, Vector3 point) => Senses.SeesObject(range, point);
    public bool IsObjectInSights(float fov, Vector3 point) => Senses.IsObjectInSights(fov, point);
    public bool GetSightsResult(Vector3 preyPoint, Vector3 headPoint) => Senses.GetSightsResult(preyPoint, headPoint);
    public Transform? GetClosestVisibleThreat() => Senses.GetClosestVisibleThreat();
    public bool SearchForThreat() => Senses.SearchForThreat();

    // ================================================================ idle life
    private void SecondaryUpdate()
    {
        agent!.stoppingDistance = defaultStopping;
        // The nearest group is looked up once per calm spell, since PreyFound clears
        // waypointsAssigned. When the group changes, the remembered waypoint belongs to the old
        // one, so the return to it is dropped.
        if (behaviourSettings.waypointsReassign && !waypointsAssigned)
        {
            var nearest = NearestGroup();
            if (nearest != waypoints) goToLastWaypoint = false;
            waypoints = nearest;
            waypointsAssigned = true;
        }
        float dt = Time.DeltaTime;
        // Recharges the scream after ScreamRoutine has spent it. The timer advances only in this
        // idle step, not during a chase or a pending action.
        if (behaviourSettings.enableScream && !canScream)
        {
            screamTime -= dt;
            if (screamTime <= 0f)
            {
                screamTime = Utilities.Random(behaviourSettings.screamNext);
                canScream = true;
            }
        }
        if (behaviourSettings.enableHunger && HungerStep(dt)) return;
        if (behaviourSettings.enableAgony && AgonyStep(dt)) return;
        if (shouldMove) return;
        rotateTransform = true;
        enableRootRotation = false;
        enableRootPosition = aiSettings.walkRootMotion;
        if (zombieBehaviour is GeneralBehaviour.W2WPatrol or GeneralBehaviour.W2WPatrolIdle)
        {
            // isWaypointSet alternates between two steps: the first call sends the zombie to a
            // waypoint, and the next one, reached only after arrival, starts the pause there. Once
            // the pause ends the cycle begins again.
            if (isWaypointSet)
            {
                bool idle = zombieBehaviour == GeneralBehaviour.W2WPatrolIdle;
                SetAnimatorState(false, false, !idle, idle, true);
                StartPatrol(Utilities.Random(behaviourSettings.patrolTime));
                agent.isStopped = true;
                secondaryPending = true;
                isWaypointSet = false;
            }
            else
            {
                GoToWaypoint();
                isWaypointSet = true;
            }
        }
        else GoToWaypoint();
        if (behaviourSettings.lowHPIgnorePlayer && ignorePlayer) canIgnorePlayer = false;
        // Has to follow GoToWaypoint, which reads both flags: they apply to one trip only.
        goToLastWaypoint = runToDestination = false;
    }

    /// <summary>
    /// Returns true only when a walk to food has begun. An expired timer is not restarted if no
    /// spot exists or none can be seen, so the search repeats on the following idle steps.
    /// </summary>
    private bool HungerStep(float dt)
    {
        var bs = behaviourSettings;
        if (setHungerTime && bs.hungerTime <= 0f)
        {
            bs.hungerTime = 5f;
            setHungerTime = false;
            return false;
        }
        if (bs.hungerTime > 0f)
        {
            bs.hungerTime -= dt;
            if (bs.hungerTime > 0f) return false;
        }
        // no feeding spot in the scene: hunger is skipped
        closestHungerPoint = ClosestHungerPoint();
        if (closestHungerPoint == null) { bs.hungerTime = 0f; return false; }
        var spot = closestHungerPoint.Transform.Position;
        // Tests a point half a unit above the spot.
        if (!SeesObject(sensorSettings.sightsDistance, spot + Vector3.UnitY * 0.5f)) return false;
        rotateTransform = true;
        enableRootPosition = enableRootRotation = false;
        agent!.stoppingDistance = aiSettings.eatingStoppingDist;
        // The destination is set before the routine starts, because EatingGoing waits for the path
        // to end and could otherwise take the previous, finished path for its arrival.
        SetAgentDestination(spot, aiSettings.runSpeed, false, false);
        StartSlot(b_Eating, EatingGoing());
        goToLastWaypoint = true;
        isWaypointSet = false;
        secondaryPending = true;
        bs.hungerTime = 0f;
        return true;
    }

    /// <summary>
    /// The first call after setAgonyTime only draws a delay, and later calls count it down. On
    /// expiry the "Agonize" trigger leads to the "Agony" state, whose routine releases
    /// secondaryPending and asks for a new delay.
    /// </summary>
    private bool AgonyStep(float dt)
    {
        if (setAgonyTime)
        {
            agonyTime = Utilities.Random(behaviourSettings.agonyNext);
            setAgonyTime = false;
            return false;
        }
        agonyTime -= dt;
        if (agonyTime > 0f) return false;
        SetAnimatorState(false, false, false, false, false);
        animator?.SetTrigger("Agonize");
        agent!.isStopped = true;
        goToLastWaypoint = true;
        isWaypointSet = false;
        secondaryPending = true;
        // Puts off hunger by five seconds, so that feeding does not follow the agony at once.
        behaviourSettings.hungerTime += 5f;
        agonyTime = 0f;
        return true;
    }

    private void GoToWaypoint()
    {
        WalkState();
        var target = goToLastWaypoint ? lastWaypointPos : NextWaypoint();
        // A null target leaves the agent's present destination untouched.
        if (target is { } t) SetAgentDestination(t, runToDestination ? aiSettings.runSpeed : aiSettings.walkSpeed, false, false);
    }

    // ================================================================ destinations (in ZombieDestinations)
    private ZombieDestinations? _destinations;
    private ZombieDestinations Destinations => _destinations ??= new ZombieDestinations(this);

    /// <summary>The reachable hunger point with the shortest path; none when there are none.</summary>
    public HungerPoint? ClosestHungerPoint() => Destinations.ClosestHungerPoint();

    /// <summary>Reserves the next free reachable waypoint and returns its position; null when there is no usable group.</summary>
    public Vector3? NextWaypoint() => Destinations.NextWaypoint();

    private WaypointGroup? NearestGroup() => Destinations.NearestGroup();

    // ================================================================ reactions
    public void SoundReaction(Vector3 position, bool closeSound)
    {
        if (isDead || primaryBehaviour == PrimaryBehaviour.Chase && priorityThreat != null) return;
        // A NaN distance would slip through the range test below, since comparisons with NaN are
        // false; bad coordinates therefore have to be refused first.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
        if (Vector3.Distance(Transform.Position, position) > sensorSettings.soundReactRange || !canReact) return;
        if (sleepBehaviour != StartingSleep.None)
        {
            animator?.SetInteger("IdleState", 3);
            animator?.SetBool("Idle", false);
            sleepBehaviour = StartingSleep.None;
        }
        PlayRandom(m_NPCSounds.ReactionSounds, _reactRand, m_NPCSoundsVolume.ReactionVolume);
        React(position, closeSound, fireEvent: true);
    }

    /// <summary>
    /// The flinch and the pain sound come before the chase test, so they also occur in mid-chase;
    /// only the turn and the search are withheld then. The call carries no hit direction, so the
    /// zombie turns to the player's position, or to its own when there is no player.
    /// </summary>
    public void HitReaction()
    {
        if (isDead) return;
        if (sleepBehaviour != StartingSleep.None)
        {
            animator?.SetInteger("IdleState", 3);
            animator?.SetBool("Idle", false);
            sleepBehaviour = StartingSleep.None;
        }
        if (isNPCAwake && secondaryBehaviour != SecondaryBehaviour.Eating) animator?.SetTrigger("Hit");
        PlayClip(m_NPCSounds.TakeDamageSound, m_NPCSoundsVolume.TakeDamageVolume);
        if (primaryBehaviour == PrimaryBehaviour.Chase && priorityThreat != null || !canReact) return;
        PlayRandom(m_NPCSounds.ReactionSounds, _reactRand, m_NPCSoundsVolume.ReactionVolume);
        React(playerObject != null ? playerObject.Position : Transform.Position, false, fireEvent: false);
    }

    /// <summary>
    /// Drops whatever was running, since an older routine could wake later and overwrite the flags
    /// set here. The agent then stands until Reaction moves it, and canReact stays off until the
    /// turn is over so that further noises do not restart it.
    /// </summary>
    private void React(Vector3 p, bool close, bool fireEvent)
    {
        StopAllRoutines();
        b_Patrol.Stop(); b_Reaction.Stop(); b_Eating.Stop();
        primaryBehaviour = PrimaryBehaviour.Attracted;
        isReaction = true;
        if (fireEvent) zombieEvents.OnReactionEvent?.Invoke();
        reactionPosition = p;
        enableNPCSights = true;
        float angle = Utilities.RealSignedAngle(Transform, p);
        // Small angles skip the turn. With reactionAngleTurn at 45, a noise at -30 degrees starts
        // Reaction at once with length 0, while one at 120 degrees triggers the turn clip and
        // Reaction starts when the "Turn" state is entered.
        if (MathF.Abs(angle) < sensorSettings.reactionAngleTurn) StartSlot(b_Reaction, Reaction(0f));
        else
        {
            SetAnimatorState(false, false, false, false, false);
            animator?.SetFloat("TurnAngle", angle);
            animator?.SetTrigger("Turn");
        }
        agent?.ResetPath();
        if (agent != null) agent.isStopped = true;
        rotateTransform = false;
        goToLastWaypoint = true;
        secondaryPending = true;
        veryCloseAttract = close;
        if (isIdle || isNPCAwake) isNPCAwake = true;
        canReact = false;
    }

    private void OnAnimatorState(Animator a, AnimatorStateInfo info) => OnStateEnter(info, info.Name);

    /// <summary>The animator reports the entry of its named states here.</summary>
    public void OnStateEnter(AnimatorStateInfo info, string name)
    {
        // State entries can still arrive around death, and starting a routine from one would set a
        // dead zombie moving again.
        if (isDead) return;
        switch (name)
        {
            case "AttackIdle": canAttack = true; break;
            case "Sleep":
                // The state's length is passed as the duration, so the locks are held for about as
                // long as the clip plays.
                StartRoutine(StandUp(info.Length));
                zombieEvents.OnSleepStandupEvent?.Invoke();
                break;
            case "Scream":
                secondaryBehaviour = SecondaryBehaviour.Scream;
                ScreamsStarted++;
                Captions.Show("[something screams nearby]");
                StartRoutine(ScreamRoutine(info.Length));
                zombieEvents.OnScreamEvent?.Invoke();
                break;
            case "Eat":
                secondaryBehaviour = SecondaryBehaviour.Eating;
                // Feeding sits in a slot and ends when prey is found. Agony below is started
                // without one, so PreyFound does not cut it short; only React and OnDeath do, by
                // stopping all routines.
                StartSlot(b_Eating, FeedOrAgony(info.Length, agony: false));
                zombieEvents.OnEatEvent?.Invoke();
                break;
            case "Agony":
                secondaryBehaviour = SecondaryBehaviour.Agony;
                StartRoutine(FeedOrAgony(info.Length, agony: true));
                zombieEvents.OnAgonyEvent?.Invoke();
                break;
            case "Turn":
                secondaryBehaviour = SecondaryBehaviour.Reaction;
                StartSlot(b_Reaction, Reaction(info.Length));
                break;
        }
    }

    // ================================================================ routines
    private void StartSlot(RoutineSlot slot, IEnumerator routine)
    {
        slot.Stop();
        slot.routine = StartRoutine(routine);
    }

    /// <summary>
    /// Holds off the chase while the body gets up. If a reaction is under way, its routine owns the
    /// locks and they are left to it; isNPCAwake is set either way, because Reaction may be waiting
    /// for it.
    /// </summary>
    private IEnumerator StandUp(float t)
    {
        canChasePlayer = false;
        secondaryPending = true;
        if (!behaviourSettings.playerInvisible && !isReaction)
        {
            if (behaviourSettings.enableScream && canScream) SetAnimatorState(false, false, false, false, true);
            else WalkState();
        }
        yield return Wait.Seconds(t);
        if (!isReaction)
        {
            secondaryPending = false;
            canChasePlayer = !screamTriggered;
        }
        isNPCAwake = true;
    }

    private IEnumerator ScreamRoutine(float t)
    {
        if (!eventPlayScreamSound) PlayClip(m_NPCSounds.ScreamSound, m_NPCSoundsVolume.ScreamVolume);
        canScream = false;
        screamTime = Utilities.Random(behaviourSettings.screamNext);
        rotateTransform = true;
        bool run = behaviourSettings.runToThreat;
        // The movement flags are set at the start, replacing the scream flag, so the animator can
        // go on into walking or running. The agent itself stays stopped until the chase step in
        // PreyFound sets it going.
        SetAnimatorState(!run, run, false, false, false);
        SetAgentDestination(lastThreatPosition, run ? aiSettings.runSpeed : aiSettings.walkSpeed, true, false);
        yield return Wait.Seconds(t);
        secondaryBehaviour = SecondaryBehaviour.Normal;
        secondaryPending = false;
        screamTriggered = false;
        // Opens the second stage of PreyFound; the locks above have to be down as well before the
        // chase step runs.
        canChasePlayer = true;
        isReaction = false;
    }

    // the patrol pause starts at every waypoint: stepped from the frame instead of a new routine each time
    private void StartPatrol(float t)
    {
        b_Patrol.Stop();
        b_Patrol.stepping = true;
        _patrolPhase = 0;
        _patrolSeconds = t;
        // Started from inside a frame, the pause is first looked at in the next one, so the
        // StepPatrol call later in the same Update does not act on it. Outside a frame it may act
        // in the current one.
        _patrolResume = Runtime.InFrame ? Time.FrameCount + 1 : Time.FrameCount;
    }

    private void StepPatrol()
    {
        if (!b_Patrol.stepping || Time.FrameCount < _patrolResume) return;
        if (_patrolPhase == 0)
        {
            // waits for the path to be done, then stands for the patrol time
            if (!PathCompleted()) return;
            zombieEvents.OnPatrolEvent?.Invoke();
            if (!b_Patrol.stepping) return; // stopped by a listener
            rotateTransform = false;
            if (agent != null) agent.isStopped = true;
            SetAnimatorState(false, false, true, false, false);
            secondaryBehaviour = SecondaryBehaviour.Patrol;
            _patrolPhase = 1;
            _patrolUntil = Time.TimeSinceStartPrecise + _patrolSeconds;
            _patrolResume = Time.FrameCount + 1;
            return;
        }
        // The small margin absorbs rounding, so a pause is not stretched by a whole frame when the
        // clock lands a hair short of its end.
        if (Time.TimeSinceStartPrecise + 1e-6 < _patrolUntil) return;
        b_Patrol.stepping = false;
        if (playAttractedSounds) PlayRandom(m_NPCSounds.IdleSounds, _idleRand, m_NPCSoundsVolume.IdleVolume);
        secondaryPending = false;
        secondaryBehaviour = SecondaryBehaviour.Normal;
    }

    /// <summary>
    /// Food counts on arrival, not at the end of the clip: the point's hunger value becomes the
    /// countdown to the next meal. The "Eat" trigger then leads to the state whose routine,
    /// FeedOrAgony, releases the zombie.
    /// </summary>
    private IEnumerator EatingGoing()
    {
        yield return PathDone;
        rotateTransform = false;
        enableRootPosition = enableRootRotation = false;
        SetAnimatorState(false, false, false, false, false);
        animator?.SetTrigger("Eat");
        if (closestHungerPoint != null)
        {
            var (hunger, recover) = closestHungerPoint.GetHungerPoints();
            behaviourSettings.hungerTime = hunger;
            if (behaviourSettings.hungerRecoverHealth && health != null)
            {
                health.Health += recover;
                if (behaviourSettings.lowHPIgnorePlayer && health.Health > sensorSettings.lowHP) canIgnorePlayer = true;
            }
        }
    }

    /// <summary>
    /// Shared ending for a meal and for agony, after waiting out the clip. A reaction that began
    /// meanwhile keeps its own behaviour and chase flags.
    /// </summary>
    private IEnumerator FeedOrAgony(float t, bool agony)
    {
        if (agony)
        {
            if (!eventPlayAgonySound) PlayClip(m_NPCSounds.AgonizeSound, m_NPCSoundsVolume.AgonizeVolume);
            setAgonyTime = true;
            rotateTransform = false;
        }
        WalkState();
        yield return Wait.Seconds(t);
        if (!isReaction)
        {
            secondaryBehaviour = SecondaryBehaviour.Normal;
            canChasePlayer = waitToChase ? false : !screamTriggered;
        }
        // Undoes what the starting steps changed: AgonyStep stopped the agent and HungerStep
        // replaced its stopping distance.
        if (agent != null) agent.isStopped = false;
        secondaryPending = false;
        if (agent != null) agent.stoppingDistance = defaultStopping;
    }

    /// <summary>
    /// Turns to the stimulus when t is above zero, walks there unless it was very close, looks
    /// around for a random time and then releases the locks. It first waits until the zombie is
    /// awake and out of agony or feeding.
    /// </summary>
    private IEnumerator Reaction(float t)
    {
        yield return Wait.Until(() => isNPCAwake && !isAgonyOrEating);
        secondaryBehaviour = SecondaryBehaviour.Reaction;
        zombieEvents.OnReactionEvent?.Invoke();
        if (t > 0f)
        {
            enableRootRotation = true;
            enableRootPosition = false;
            // the turn clip steps in place: the zombie turns itself towards the noise meanwhile
            // (for t − 1 seconds; a short turn clip still gets most of its length)
            for (float left = MathF.Max(t - 1f, t * 0.7f); left > 0f; left -= Time.DeltaTime)
            {
                TurnTowards(reactionPosition, Time.DeltaTime * aiSettings.agentRotationSpeed);
                yield return null;
            }
        }
        rotateTransform = true;
        enableRootRotation = false;
        bool run = behaviourSettings.runToThreat;
        enableRootPosition = !run && aiSettings.walkRootMotion;
        canReact = true;
        if (!veryCloseAttract)
        {
            SetAnimatorState(!run, run, false, false, false);
            SetAgentDestination(reactionPosition, aiSettings.runSpeed, false, false);
            // Gives the agent a second to get under way before the arrival test begins.
            yield return Wait.Seconds(1f);
            yield return PathDone;
        }
        SetAnimatorState(false, false, true, false, false);
        rotateTransform = false;
        enableRootPosition = enableRootRotation = false;
        yield return Wait.Seconds(Utilities.Random(behaviourSettings.patrolTime));
        PlayRandom(m_NPCSounds.IdleSounds, _idleRand, m_NPCSoundsVolume.IdleVolume);
        isReaction = secondaryPending = veryCloseAttract = false;
        secondaryBehaviour = SecondaryBehaviour.Normal;
    }

    // ================================================================ helpers
    public void SetAnimatorState(bool walk, bool run, bool patrol, bool idle, bool scream)
    {
        if (animator == null) return;
        animator.SetBool("Walking", walk);
        animator.SetBool("Running", run);
        animator.SetBool("Patrol", patrol);
        animator.SetBool("Idle", idle);
        animator.SetBool("Scream", scream);
    }

    private void WalkState()
    {
        SetAnimatorState(true, false, false, false, false);
        enableRootPosition = aiSettings.walkRootMotion;
    }

    private void ResetAgent()
    {
        if (agent == null) return;
        agent.ResetPath();
        agent.speed = aiSettings.walkSpeed;
    }

    /// <summary>
    /// Tries the path first and accepts a partial one. For an invalid path the agent is sent to the
    /// last destination that worked, where the zero vector means none is known yet. Speed and stop
    /// state are applied in either case; ease only sets a goal that Think approaches frame by
    /// frame.
    /// </summary>
    public void SetAgentDestination(Vector3 point, float speed, bool stop, bool ease)
    {
        if (agent == null) return;
        agent.isStopped = stop;
        if (ease) { targetAgentSpeed = speed; isLerpSpeed = true; }
        else { agent.speed = speed; isLerpSpeed = false; }
        if (agent.CalculatePath(point, _path) && _path.status != NavMeshPathStatus.PathInvalid)
        {
            agent.SetDestination(point);
            lastCorrectDestination = point;
        }
        else if (lastCorrectDestination != Vector3.Zero) agent.SetDestination(lastCorrectDestination);
    }

    /// <summary>Animation events: 0 the attack lands, 1 scream, 2 agony, 3 eating.</summary>
    public void PlaySoundOrDamageEvent(int type)
    {
        if (isDead) return;
        switch (type)
        {
            case 0:
                if (eventPlayAttackSound) PlayRandom(m_NPCSounds.AttackSounds, _attackRand, m_NPCSoundsVolume.AttackVolume);
                // Reach is tested again when the blow lands, so prey that stepped away after the
                // attack began takes no damage.
                if (priorityThreat == null || !behaviourSettings.damageThreat || !InAttackReach(priorityThreat.Position)) return;
                if (priorityThreat == playerObject && playerController != null)
                    playerController.ApplyKickback(new Vector3(damageSettings.damageKickback.X, damageSettings.damageKickback.Y, 0f), damageSettings.kickbackTime);
                // The damage receiver may sit on the threat's own object or on a parent, and the
                // nearer one is preferred.
                var target = priorityThreat.SceneObject.GetComponent<DamageBehaviour>() ?? priorityThreat.SceneObject.GetComponentInParent<DamageBehaviour>();
                if (target != null)
                {
                    target.ApplyDamage((int)Utilities.Random(damageSettings.damageValue));
                    // A killed target is let go, so no further attack is aimed at it until a new
                    // threat is chosen.
                    if (!target.IsAlive()) priorityThreat = null;
                }
                break;
            case 1: if (eventPlayScreamSound) PlayClip(m_NPCSounds.ScreamSound, m_NPCSoundsVolume.ScreamVolume); break;
            case 2: if (eventPlayAgonySound) PlayClip(m_NPCSounds.AgonizeSound, m_NPCSoundsVolume.AgonizeVolume); break;
            case 3: if (eventPlayEatSound) PlayClip(m_NPCSounds.EatingSound, m_NPCSoundsVolume.EatingVolume); break;
        }
    }

    /// <summary>A designer event wakes a sleeper as a reaction would, without sound.</summary>
    public void WakeUp()
    {
        if (sleepBehaviour == StartingSleep.None) return;
        animator?.SetInteger("IdleState", 3);
        animator?.SetBool("Idle", false);
        sleepBehaviour = StartingSleep.None;
    }

    /// <summary>Root motion: the animator's root position at the agent's height, and its turn.</summary>
    public void OnAnimatorMove()
    {
        if (isDead || animator == null || agent == null) return;
        if (enableRootPosition)
        {
            var p = animator.RootPosition;
            p.Y = agent.nextPosition.Y;
            Transform.Position = p;
            agent.nextPosition = p;
        }
        if (enableRootRotation) Transform.Rotation = animator.RootRotation;
    }

    private void PlayClip(AudioClip? clip, float volume)
    {
        if (clip != null && audioSource != null) audioSource.PlayOneShot(clip, volume);
    }

    private void PlayRandom(AudioClip[] clips, Kestrel.Helpers.RandomHelper r, float volume)
    {
        // A null or empty list simply stays silent.
        if (clips is { Length: > 0 }) PlayClip(clips[r.Range(0, clips.Length)], volume);
    }

    /// <summary>
    /// Drops the height, so lengths and angles are measured on the ground plane.
    /// </summary>
    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // ================================================================ saving (in ZombieSaveState)
    public Dictionary<string, object?>? OnSave() => ZombieSaveState.Write(this);

    public void OnLoad(JToken token) => ZombieSaveState.Read(this, token);
}
