/*
 * Runs ZombieBehaviourAI through simulated frames and checks how it sleeps, patrols, hears, sees,
 * chases, dies, eats and is saved. A test builds its own ZombieRig, spawns a zombie at a chosen
 * spot, places the player, then steps the host and reads the state of the brain, its animator,
 * health and skeleton. Settings are changed either in the setup callback passed to Spawn or later
 * on the live zombie. Time is simulated, so a state that takes time to arrive must be waited for
 * with Step, StepSeconds or Until before it is asserted. Tests about something other than the
 * chase park the player at RoomInside, so that a sighting does not interrupt them.
 */
using System.Numerics;
using Engine;
using Engine.Characters;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static Gloam.Systems.ZombieBehaviourAI;

namespace Kit.Tests.AI;

public class ZombieTests
{
    /// <summary>
    /// The two distances bracket the hearing range: 10.5 must leave the zombie asleep for three
    /// whole seconds and 9.9 must wake it within one. A range tuned past either value breaks this
    /// test. The last three waits also fix the order: the sleep flag clears, the get-up animation
    /// plays, then the scream starts.
    /// </summary>
    [Fact]
    public void ASleeperIgnoresThePlayerJustOutsideItsHearingAndWakesInside()
    {
        using var rig = new ZombieRig();
        var z = rig.Spawn(new Vector3(-6, 0, -2), 0f, StartingSleep.StandUpBack);
        rig.Place(new Vector3(-6, 0, -12.5f)); // 10.5 away
        rig.Host.StepSeconds(3f);
        Assert.Equal(StartingSleep.StandUpBack, z.sleepBehaviour);
        Assert.Equal(PrimaryBehaviour.Sleep, z.primaryBehaviour);
        Assert.Equal("Lying", z.animator!.GetCurrentAnimatorStateInfo().Name);
        rig.Place(new Vector3(-6, 0, -11.9f)); // 9.9 away
        Assert.True(rig.Until(() => z.sleepBehaviour == StartingSleep.None, 1f), "it wakes within its hearing range");
        Assert.True(rig.Until(() => z.animator!.GetCurrentAnimatorStateInfo().Name == "Sleep", 1f), "and gets up off its back");
        Assert.True(rig.Until(() => z.ScreamsStarted == 1, 6f), "then screams at the player");
    }

    [Fact]
    public void ItPatrolsBetweenItsWaypointsAndStopsAtEach()
    {
        using var rig = new ZombieRig();
        rig.Place(ZombieRig.RoomInside); // out of sight in the room
        // Short patrol stops leave room for three arrivals within the 2700 steps (45 s at 60 steps
        // a second) that the loop below allows.
        var z = rig.Spawn(new Vector3(-8, 0, 0), setup: a => a.behaviourSettings.patrolTime = new Vector2(1f, 1.5f));
        var reached = new List<string>();
        for (int i = 0; i < 60 * 45 && reached.Count < 3; i++)
        {
            rig.Host.Step();
            // A name is added just when it differs from the last one added, so the many frames
            // spent standing near one waypoint count as one arrival, while going A, B, A counts as
            // three.
            foreach (var w in rig.Waypoints.Waypoints)
                if (Vector3.Distance(Flat(z.Transform.Position), Flat(w.Transform.Position)) < 1.6f && (reached.Count == 0 || reached[^1] != w.Name))
                    reached.Add(w.Name);
        }
        Assert.True(reached.Count >= 3, $"reached only {string.Join(", ", reached)}");
        // it stops and looks around at each
        Assert.True(rig.Until(() => z.secondaryBehaviour == SecondaryBehaviour.Patrol, 10f));
        Assert.NotEqual(reached[0], reached[1]);
        // Exactly one waypoint may be held at a time: moving on has to release the previous one,
        // and the held one must name this zombie's scene object as its occupant.
        Assert.Equal(1, rig.Waypoints.Waypoints.Count(w => w.isOccupied));
        Assert.Same(z.SceneObject, z.nextWaypoint!.occupiedBy);
    }

    [Fact]
    public void ANoiseWithinItsRangeTurnsItToLookAndOneFartherAwayDoesNot()
    {
        using var rig = new ZombieRig();
        rig.Place(ZombieRig.RoomInside);
        var z = rig.Spawn(new Vector3(-8, 0, -10), 0f, setup: a => a.zombieBehaviour = GeneralBehaviour.Waypoint2Waypoint);
        rig.Host.StepSeconds(1.5f);
        // 25 away: out of its 20
        Assert.Equal(1, NoiseEvents.Emit(new Vector3(-8, 0, 15f), 40f));
        Assert.False(z.isReaction);
        // a shot behind it, 12 away: it turns first, then goes to look
        z.Transform.Rotation = Rot.Euler(0, 0, 0);
        NoiseEvents.Emit(new Vector3(2, 0, -13f), 30f);
        Assert.True(z.isReaction);
        Assert.Equal(new Vector3(2, 0, -13f), z.reactionPosition);
        Assert.True(rig.Until(() => z.animator!.GetCurrentAnimatorStateInfo().Name == "Turn", 1f), "a noise behind it turns it first");
        Assert.True(rig.Until(() => Vector3.Distance(Flat(z.Transform.Position), new Vector3(2, 0, -13f)) < 2.5f, 20f),
            $"it goes to look, got to {z.Transform.Position}");
        // a noise at its own feet does not turn it into NaN
        z.SoundReaction(z.Transform.Position, false);
        // The direction to a noise at the zombie's own position has zero length, and normalising
        // that gives 0/0. One NaN in the rotation would spread to the position on later steps, so
        // both are checked after a second of stepping.
        rig.Host.StepSeconds(1f);
        Assert.True(float.IsFinite(z.Transform.Rotation.W) && float.IsFinite(z.Transform.Position.X));
    }

    [Fact]
    public void ItSeesThePlayerScreamsOnceChasesAroundTheTableAndAttacksWithinItsDamage()
    {
        using var rig = new ZombieRig();
        rig.Place(ZombieRig.PlayerStart);
        var z = rig.Spawn(new Vector3(0.3f, 0, 1.5f), 180f);
        float last = rig.Health.Health;
        var hits = new List<float>();
        float widest = 0f;
        int attacks = 0;
        // Starting at -10 makes the first attack's gap at least 10 s, so it cannot become the
        // smallest gap. The 0.9 s check below then judges real pairs of attacks.
        float lastAttackAt = -10f, closestGap = float.MaxValue;
        // 840 steps are 14 s at 60 a second. The player must die within them, since isDead is
        // asserted after the loop.
        for (int i = 0; i < 60 * 14 && !rig.Health.isDead; i++)
        {
            rig.Host.Step();
            var p = z.Transform.Position;
            // Tracks how far sideways the zombie gets while its Z lies within the band from -1 to
            // 1 where the table stands. It starts at X 0.3, so a straight walk through would keep
            // this near 0.3, well short of the 2 demanded below.
            if (p.Z > -1f && p.Z < 1f) widest = MathF.Max(widest, MathF.Abs(p.X));
            if (rig.Health.Health < last) { hits.Add(last - rig.Health.Health); last = rig.Health.Health; }
            // AttacksStarted is a running count, so a rise since the last frame marks a new
            // attack. Its distance is checked in that same frame, with one unit of slack for
            // movement during the step.
            if (z.AttacksStarted > attacks)
            {
                float now = i / 60f;
                closestGap = MathF.Min(closestGap, now - lastAttackAt);
                lastAttackAt = now;
                attacks = z.AttacksStarted;
                Assert.True(Vector3.Distance(p, rig.Player.Transform.Position) <= z.sensorSettings.attackDistance + 1f);
            }
        }
        Assert.Equal(1, z.ScreamsStarted);
        Assert.True(widest > 2f, $"it went round the table, not through it (widest {widest})");
        Assert.NotEmpty(hits);
        // The killing blow is left out because it can record less than its damage: with 10 health
        // left, a hit of 30 shows as 10 if health stops at zero. The NotEmpty check comes first,
        // as a single hit would leave this check nothing to test.
        Assert.All(hits.Take(hits.Count - 1), h => Assert.InRange(h, 20f, 40f));
        // one attack at a time, at the pace of its animation
        Assert.True(closestGap > 0.9f, $"attacks {closestGap} s apart");
        Assert.True(rig.Health.isDead, $"still at {rig.Health.Health}");
        Assert.Equal("Dead", rig.Menu.shown);
        Assert.Null(z.priorityThreat); // the dead player is no longer prey
    }

    [Fact]
    public void ItDoesNotSeeThePlayerBehindItOrBehindAWall()
    {
        using var rig = new ZombieRig();
        // behind it, 8 away (beyond the very-close range)
        var z = rig.Spawn(new Vector3(-5, 0, -4), 0f);
        rig.Place(new Vector3(-5, 0, -12));
        rig.Host.StepSeconds(3f);
        Assert.Null(z.priorityThreat);
        // in front but behind the room's wall
        z.Transform.Rotation = Rot.Euler(0, 90, 0);
        rig.Place(new Vector3(10, 0, 9));
        z.Transform.Position = new Vector3(3, 0, 9);
        rig.Host.StepSeconds(2f);
        Assert.Null(z.priorityThreat);
    }

    [Fact]
    public void ItLosesThePlayerBehindAShutDoorAfterItsChaseTimeHide()
    {
        using var rig = new ZombieRig();
        rig.Place(new Vector3(9, 0, 11), -90f); // inside, in the doorway's line
        // The scream is disabled so that the chase timing is not mixed with a scream. Player and
        // zombie share Z 11, which gives a clear line of 14 through the open doorway.
        var z = rig.Spawn(new Vector3(-5, 0, 11), 90f, setup: a => a.behaviourSettings.enableScream = false);
        Assert.True(rig.Until(() => z.priorityThreat != null, 3f), "it sees the player through the open door");
        rig.Host.StepSeconds(0.5f);
        rig.Door.SetActive(true);
        // Holds a frame count, not seconds; the difference is multiplied by FrameTime below to get
        // the elapsed time.
        float shutAt = rig.Host.Frames;
        // The move comes after the door shuts, so the stored threat position must end at (12, 13)
        // and not at (9, 11), where the player was last in view. The brain therefore has to keep
        // updating it until the chase time runs out.
        rig.Place(new Vector3(12, 0, 13), -90f); // moves on inside while it still follows
        Assert.True(rig.Until(() => z.priorityThreat == null, 4f), "it gives up");
        float lostAfter = (rig.Host.Frames - shutAt) * rig.Host.FrameTime;
        Assert.InRange(lostAfter, z.sensorSettings.chaseTimeHide - 0.1f, z.sensorSettings.chaseTimeHide + 0.6f);
        // meanwhile it kept the player's true position, and goes there to look
        Assert.True(Vector3.Distance(Flat(z.lastThreatPosition), new Vector3(12, 0, 13)) < 0.5f, $"last seen at {z.lastThreatPosition}");
    }

    [Fact]
    public void AHeadShotDealsTheHeadsDamageAndDeathDropsARagdollThatSettlesAndGoes()
    {
        using var rig = new ZombieRig();
        rig.Place(ZombieRig.RoomInside);
        var z = rig.Spawn(new Vector3(-8, 0, 0));
        var other = rig.Spawn(new Vector3(-8, 0, 4));
        rig.Host.Step(3);
        var health = z.health!;
        Assert.Equal(11, health.bodyParts.Length);
        // While the zombie lives its bone colliders are triggers on kinematic bodies: they can be
        // hit but do not push against the standing capsule. Death flips both flags, which is
        // checked again further down.
        Assert.All(health.bodyParts, p => { Assert.True(p.collider.IsTrigger); Assert.True(p.rigidbody.IsKinematic); Assert.Equal("Flesh", p.collider.SceneObject.Tag); });
        var chest = SkeletonOf(z).Find(Humanoid.Chest)!.SceneObject;
        chest.SendMessage("ApplyDamage", 10);
        Assert.Equal(90, health.Health);
        chest.SendMessage("ApplyDamage", -40); // never heals
        Assert.Equal(90, health.Health);
        // The negative message still counts as a hit although it changes no health.
        Assert.Equal(2, health.HitsTaken);

        var eyes = SkeletonOf(z).EyeRenderer!;
        var otherEyes = SkeletonOf(other).EyeRenderer!;
        // The eyes need a material instance per zombie. With a shared one, darkening the dead
        // zombie's eyes would darken the living one's too.
        Assert.NotSame(eyes.Material, otherEyes.Material);
        // The same amount of 10 cost the chest 10 health, yet here it kills from 90, so the head
        // applies its own damage instead of the amount sent.
        SkeletonOf(z).Find(Humanoid.Head)!.SceneObject.SendMessage("ApplyDamage", 10);
        Assert.True(health.isDead && z.isDead);
        Assert.True(health.Health <= 0);
        // the rag-doll takes over: solid bones under gravity, the standing capsule off, the brain stopped
        Assert.All(health.bodyParts, p => { Assert.False(p.collider.IsTrigger); Assert.False(p.rigidbody.IsKinematic); });
        Assert.False(z.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(z.agent!.Enabled);
        Assert.False(z.animator!.Enabled);
        // its eyes go dark, the other's stay lit
        Assert.Equal(new Color4(0, 0, 0, 1), eyes.Material.GetColor(Material.EmissionColorProperty));
        Assert.Equal(new Color4(1, 1, 1, 1), otherEyes.Material.GetColor(Material.EmissionColorProperty));
        var ragdoll = z.GetComponent<Ragdoll>()!;
        Assert.True(rig.Until(() => ragdoll.IsAsleep, 9f), "the corpse settles and sleeps");
        // Sleeping alone would also pass for a body stuck upright; a head below 0.6 shows that it
        // really fell.
        Assert.True(SkeletonOf(z).Find(Humanoid.Head)!.Position.Y < 0.6f);
        // damage to the dead wakes nothing and costs nothing
        chest.SendMessage("ApplyDamage", 10);
        Assert.True(health.Health <= 0);
        // The scene object is kept in a local because the check after removal asks about this very
        // object, without going through the destroyed zombie.
        var corpse = z.SceneObject;
        Assert.True(rig.Until(() => !EngineObject.Alive(corpse), health.corpseTime + 1f), "removed after its corpse time");
        Assert.True(EngineObject.Alive(other.SceneObject));
    }

    [Fact]
    public void HungerSkipsWithNoFeedingSpotAndPicksTheClosestReachableOne()
    {
        using var rig = new ZombieRig();
        rig.Place(ZombieRig.RoomInside);
        var z = rig.Spawn(new Vector3(-8, 0, -8), setup: a => { a.behaviourSettings.enableHunger = true; a.behaviourSettings.hungerTime = 0.5f; });
        rig.Host.StepSeconds(3f);
        Assert.Null(z.closestHungerPoint);
        Assert.NotEqual(SecondaryBehaviour.Eating, z.secondaryBehaviour);

        var far = new SceneObject("Far Meal") { }.AddComponent<HungerPoint>();
        far.Transform.Position = new Vector3(10, 0, -10);
        var near = new SceneObject("Near Meal").AddComponent<HungerPoint>();
        near.Transform.Position = new Vector3(-10, 0, -12);
        // The far spot is listed first, so simply taking the first entry would fail. From the
        // spawn point it is about 18 away and the near one about 4.5.
        z.hungerPositions = new[] { far, near };
        Assert.Same(near, z.ClosestHungerPoint());
        z.behaviourSettings.hungerTime = 0.1f;
        Assert.True(rig.Until(() => z.secondaryBehaviour == SecondaryBehaviour.Eating, 15f), "it goes to the near spot and eats");
        Assert.Same(near, z.closestHungerPoint);
        Assert.True(Vector3.Distance(Flat(z.Transform.Position), Flat(near.Transform.Position)) < z.aiSettings.eatingStoppingDist + 0.5f);
    }

    [Fact]
    public void ABoneWithoutAColliderIsSkippedWithALogLine()
    {
        using var rig = new ZombieRig();
        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        // Log.Listener is static and outlives the test, so the finally block must detach the
        // handler even when an assertion throws, or later tests would keep writing into this list.
        Log.Listener += Listen;
        try
        {
            // The collider is destroyed at once inside setup so that it is already gone when the
            // body parts are gathered. One of the usual 11 is then skipped, leaving 10.
            var z = rig.Spawn(new Vector3(-8, 0, 0), setup: a => EngineObject.DestroyImmediate(SkeletonOf(a).Find(Humanoid.LowerArmL)!.SceneObject.GetComponent<Collider>()!));
            rig.Host.Step(3);
            Assert.Equal(10, z.health!.bodyParts.Length);
        }
        finally { Log.Listener -= Listen; }
        Assert.Contains(lines, l => l.Contains("LowerArm.L") && l.Contains("no collider"));
    }

    [Fact]
    public void ItSavesItsStateInOrderAndADeadZombieStaysDownAfterLoading()
    {
        using var rig = new ZombieRig();
        rig.Place(ZombieRig.RoomInside);
        var z = rig.Spawn(new Vector3(-8, 0, 0), 90f);
        rig.Host.StepSeconds(2f);
        var saved = z.OnSave()!;
        // The keys are compared in sequence, so adding, renaming or moving one in OnSave fails
        // here even if loading still works.
        Assert.Equal(new[] { "position", "rotation_y", "sleep_behaviour", "agony_set", "hunger_set", "scream", "awake", "idle", "npc_dead",
            "scream_time", "agony_time", "hunger_time", "last_waypoint" }, saved.Keys);
        Assert.Equal(false, saved["npc_dead"]);

        var other = rig.Spawn(new Vector3(-6, 0, 2));
        rig.Host.Step(2);
        // damaged values keep what it had; a good one is taken
        other.OnLoad(Newtonsoft.Json.Linq.JObject.Parse("{\"position\":{\"x\":-9,\"y\":0,\"z\":-3},\"sleep_behaviour\":\"lots\",\"scream_time\":7.5}"));
        // The position from the same object is applied although "lots" is no valid sleep
        // behaviour: a bad value is skipped by itself and does not reject the rest.
        Assert.Equal(-9f, other.Transform.Position.X, 2);
        Assert.Equal(StartingSleep.None, other.sleepBehaviour);
        other.OnLoad(Newtonsoft.Json.Linq.JObject.Parse("{\"scream_time\":7.5,\"awake\":true}"));
        Assert.Equal(7.5f, other.screamTime);
        // A loaded death differs from a kill: the object is deactivated straight away and no
        // corpse is left to settle.
        other.OnLoad(Newtonsoft.Json.Linq.JObject.Parse("{\"npc_dead\":true}"));
        Assert.True(other.isDead);
        Assert.False(other.SceneObject.ActiveSelf);
    }

    private static Skeleton SkeletonOf(ZombieBehaviourAI z) => z.GetComponent<Skeleton>()!;
    /// <summary>
    /// Drops the height so that distances are measured on the ground plane; a pivot above the floor
    /// would otherwise lengthen them.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
