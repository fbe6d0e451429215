/*
 * Plays the night-shift building through OfficePlaythrough and checks the parts that make up its
 * threat. The tests cover which rooms can be walked to, how the nights' table sets up the zombies
 * for each day, a full hunt from noise to escape, the security monitors and the loudness of a
 * scream. Objects are found by their scene names, and the player and the zombies are often put in
 * place by hand to start a situation. After each such change the host has to be stepped before the
 * result is read.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosts;
using Engine.Input;
using Engine.Navigation;
using Gloam.Player;
using Gloam.Systems;

namespace Game.Tests;

/// <summary>The night-shift building and its threat: the wing, the basement and loft, the nights' table, a hunt.</summary>
public class NightShiftTests
{
    /// <summary>
    /// Includes inactive objects, since the zombies of later nights are switched off on the first
    /// day. Single makes a missing or doubled name fail here.
    /// </summary>
    private static ZombieBehaviourAI Zombie(string name) =>
        SceneObject.FindObjectsOfType<ZombieBehaviourAI>(includeInactive: true).Single(z => z.Name == name);

    private static DynamicObject Door(string name) => SceneObject.FindObjectsOfType<DynamicObject>().Single(d => d.Name == name);

    /// <summary>
    /// The main floor lies at height 0 and the basement below it. A standing player's transform is
    /// 1.02 above the floor under his feet, hence the Floor + 1.02 further down.
    /// </summary>
    private static float Floor => OfficeNorthWing.BasementFloor;

    /// <summary>
    /// Asks the navigation mesh first, for every room in a list, and then walks the two special
    /// ways, the stairs and the ladder, with the real player.
    /// </summary>
    [Fact]
    public void EveryRoomIsReachedFromTheStartTheBasementByTheStairsAndTheLoftByTheLadder()
    {
        using var play = new OfficePlaythrough();
        var host = play.Host;
        host.Step(20);
        // The ways are cleared before the mesh is asked: the breakable object is broken, and the
        // doors are unlocked and then opened.
        SceneObject.FindObjectOfType<BreakableObject>()!.ApplyDamage(100);
        foreach (var name in new[] { "Reception Door", "Manager Door", "Storage Room Door", "Break Room Door", "Stairwell Door" })
        {
            Door(name).UnlockDoor();
            Door(name).UseObject();
        }
        // Gives the doors time to swing open, so the paths are worked out for the open building.
        host.StepSeconds(1.5f);

        var path = new NavMeshPath();
        var rooms = new (string name, Vector3 at)[]
        {
            ("open plan", new(0f, 0f, 16f)), ("manager", new(15f, 0f, 3f)), ("storage", new(16f, 0f, 12f)), ("break room", new(18f, 0f, 26f)),
            ("security", new(-6.5f, 0f, 27.5f)), ("stairwell", new(-2f, 0f, 26f)), ("maintenance", new(5f, 0f, 26.5f)),
            ("basement", new(0f, Floor, 31f)), ("basement's far end", new(-7f, Floor, 33f)), ("basement by the boiler", new(5f, Floor, 37f)),
        };
        foreach (var (name, at) in rooms)
        {
            // One path object is filled again for each room. Only a complete status counts,
            // because a partial path also has corners but ends short of its target.
            NavMesh.CalculatePath(OfficeRooms.Start, at, NavMesh.AllAreas, path);
            Assert.True(path.status == NavMeshPathStatus.PathComplete, $"the {name} is not reached ({path.status})");
        }
        // the way down is the stairs: the path's corners pass over them, between the floors
        NavMesh.CalculatePath(OfficeRooms.Start, new Vector3(0f, Floor, 33f), NavMesh.AllAreas, path);
        // Looks for a corner within the width of the stairs and between their top and bottom, with
        // 0.3 to spare at each end. A way down anywhere else would have no such corner.
        Assert.Contains(path.corners, c => c.Z > OfficeNorthWing.StairTop - 0.3f && c.Z < OfficeNorthWing.StairBottom + 0.3f && MathF.Abs(c.X) < OfficeNorthWing.StairX);
        // the loft has its own floor, but no walk reaches it
        var loft = new Vector3(7f, OfficeNorthWing.LoftHeight, 29.8f);
        // Shows that there is mesh within 0.4 of the point, so the incomplete path that follows
        // means no connection and not a missing floor.
        Assert.True(NavMesh.SamplePosition(loft, out _, 0.4f), "the loft has no floor on the mesh");
        NavMesh.CalculatePath(OfficeRooms.Start, loft, NavMesh.AllAreas, path);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, path.status);

        // walked by the player: down the stairs into the water...
        var p = play.Player;
        play.Tap(Key.Enter); // the welcome letter
        p.Transform.Position = new Vector3(0f, 1.02f, 24.9f);
        host.Step(5);
        // The target lies beyond the foot of the stairs, so walking straight ahead leads down
        // them.
        play.AimAt(new Vector3(0f, Floor + 1.6f, 33f));
        // Both conditions are needed: the feet are down at basement level, and they are half a
        // unit past the edge of the flood, so the water check is not made on its border.
        play.WalkUntil(() => play.Feet.Y < Floor + 0.1f && play.Feet.Z > OfficeNorthWing.Flood.z0 + 0.5f, 400);
        Assert.True(p.isInWater, "the basement is not flooded where the player stands");

        // ...and up the maintenance ladder onto the loft
        var ladder = SceneObject.FindObjectsOfType<Ladder>().Single(l => l.Name == "Loft Ladder");
        p.Transform.Position = ladder.LadderCenter + new Vector3(0f, 1.02f, -0.3f);
        host.Step(5);
        ladder.UseObject();
        Assert.True(host.RunUntil(() => p.onLadder, 200), "never got on the ladder");
        host.Input.Keyboard.Press(Key.W);
        // Forward is held until the player is back in normal movement and has his controls again;
        // one without the other does not count as having got off.
        Assert.True(host.RunUntil(() => p.movementState == MovementState.Normal && p.isControllable, 800), $"never got off at the top: {p.Transform.Position}");
        host.Input.Keyboard.Release(Key.W);
        host.Step(20);
        // The feet must stand on the loft floor itself, at most 0.05 under it or 0.15 over it.
        Assert.InRange(play.Feet.Y, OfficeNorthWing.LoftHeight - 0.05f, OfficeNorthWing.LoftHeight + 0.15f);
        Assert.True(play.Feet.Z > OfficeNorthWing.LoftEdge, $"stepped off short of the loft: {play.Feet}");
    }

    /// <summary>
    /// Checks the table in three stages: the shipped rows, files that are damaged or out of range,
    /// and what a row does to the zombies in the scene as the days pass.
    /// </summary>
    [Fact]
    public void TheNightsTableIsReadAndEachDayWakesMoreOfTheThreat()
    {
        var shipped = NightShiftTable.Load();
        Assert.False(shipped.For(1).awake);
        Assert.True(shipped.For(2).awake);
        Assert.True(shipped.For(3).zombies > shipped.For(2).zombies);
        Assert.True(shipped.For(3).runSpeed > shipped.For(1).runSpeed);
        Assert.Same(shipped.For(4), shipped.For(40)); // past the last row the last row holds

        var errors = new List<string>();
        // Keeps warnings and anything graver, so the loop below can check that a rejected file was
        // reported and not replaced in silence.
        void Listen(LogEntry e) { if (e.Level >= LogLevel.Warning) errors.Add(e.Message); }
        var bad = Path.Combine(Path.GetTempPath(), $"overtime-nights-{Guid.NewGuid():N}.json");
        Log.Listener += Listen;
        try
        {
            foreach (var text in new[] { "{ \"nights\": [ { \"day\": 1, \"awake\": ", "[]", "{ \"nights\": [] }", "{ \"nights\": [ { \"day\": \"two\" } ] }" })
            {
                File.WriteAllText(bad, text);
                // Cleared for every text, so a warning about the file before cannot stand in for
                // one that is missing now.
                errors.Clear();
                var t = NightShiftTable.Read(bad);
                Assert.Contains(errors, m => m.Contains("[Night Shift]") && m.Contains("shipped table"));
                // A day 1 that sleeps and a day 3 with at least two zombies are marks of the
                // shipped table, which must take the place of the unreadable one.
                Assert.False(t.For(1).awake);
                Assert.True(t.For(3).zombies >= 2);
            }
            // a row out of range is mended, not taken as it stands
            File.WriteAllText(bad, "{ \"nights\": [ { \"day\": 1, \"zombies\": 99, \"runSpeed\": -3 } ] }");
            var mended = NightShiftTable.Read(bad).For(1);
            // The 99 has to come back within 0 to 8 and the speed of -3 above zero; which values
            // are chosen is left open.
            Assert.InRange(mended.zombies, 0, 8);
            Assert.True(mended.runSpeed > 0f);
        }
        finally { Log.Listener -= Listen; File.Delete(bad); }

        using var play = new OfficePlaythrough();
        play.Host.Step(5);
        // Three zombies show the stages. On day 1 only the sleeper is there, and asleep; on day 2
        // it is awake; on day 3 the walker joins it, while the deep one stays switched off.
        var sleeper = Zombie("Basement Zombie");
        var walker = Zombie("Break Room Zombie");
        var deep = Zombie("Basement Walker");
        var shift = SceneObject.FindObjectOfType<NightShift>()!;
        Assert.Equal(1, shift.AppliedDay);
        Assert.NotEqual(ZombieBehaviourAI.StartingSleep.None, sleeper.sleepBehaviour);
        Assert.True(sleeper.SceneObject.ActiveInHierarchy);
        Assert.False(walker.SceneObject.ActiveInHierarchy);
        Assert.False(deep.SceneObject.ActiveInHierarchy);
        Assert.Equal(shipped.For(1).runSpeed, sleeper.aiSettings.runSpeed);

        play.Loop.NextDay();
        play.Host.Step(3);
        Assert.Equal(ZombieBehaviourAI.StartingSleep.None, sleeper.sleepBehaviour);
        Assert.False(walker.SceneObject.ActiveInHierarchy);
        // The row's hearing range has to arrive in the zombie's sensor settings, not just be read
        // from the file.
        Assert.Equal(shipped.For(2).hearingRange, sleeper.sensorSettings.soundReactRange);

        play.Loop.NextDay();
        play.Host.Step(3);
        Assert.True(walker.SceneObject.ActiveInHierarchy);
        Assert.False(deep.SceneObject.ActiveInHierarchy);
        Assert.Equal(shipped.For(3).runSpeed, walker.aiSettings.runSpeed);
        Assert.Equal(shipped.For(3).sightsDistance, sleeper.sensorSettings.sightsDistance);
    }

    /// <summary>
    /// One hunt from start to end, where each stage sets up the next: the zombie hears, sees,
    /// chases, follows up the stairs and gives up at a shut door. The messages carry positions and
    /// behaviours, because a failure late on often has its cause in an earlier stage.
    /// </summary>
    [Fact]
    public void AZombieHearsThePlayerRunSeesHimAndLosesHimBehindTheStairwellDoor()
    {
        using var play = new OfficePlaythrough();
        var host = play.Host;
        play.Tap(Key.Enter); // the welcome letter
        play.Loop.NextDay(); // the second night: the sleeper is up
        play.Loop.StartGame();
        host.Step(5);
        var z = Zombie("Basement Zombie");
        int heard = 0;
        // Counts reactions; further down, any count above zero means that the zombie has noticed
        // something.
        z.zombieEvents.OnReactionEvent += () => heard++;
        var door = Door("Stairwell Door");
        door.UseObject();
        host.StepSeconds(4f); // it gets up and the door swings open
        Assert.True(z.isNPCAwake || z.sleepBehaviour == ZombieBehaviourAI.StartingSleep.None);
        var health = play.Player.GetComponent<HealthManager>()!;

        // at the foot of the stairs the player runs a few steps: with its eyes shut for the moment, it can only hear him
        var p = play.Player;
        // Shuts out sight, so a reaction during the run can only come from the noise.
        z.behaviourSettings.playerInvisible = true;
        // Puts the zombie about 8 from the player: 4 across and 7.1 along.
        z.Transform.Position = new Vector3(-4f, Floor, 36.5f);
        z.Transform.Rotation = Rot.Euler(0f, -90f, 0f);
        p.Transform.Position = new Vector3(0f, Floor + 1.02f, 29.4f);
        host.Step(3);
        var feet = p.GetComponent<FootstepsController>()!;
        play.AimAt(new Vector3(6f, Floor + 1.6f, 29.4f));
        host.Input.Keyboard.Press(Key.LeftShift);
        host.Input.Keyboard.Press(Key.W);
        host.StepSeconds(0.8f);
        host.Input.Keyboard.Release(Key.W);
        host.Input.Keyboard.Release(Key.LeftShift);
        Assert.True(host.RunUntil(() => heard > 0, 100), $"it never heard the running feet: he is at {play.Feet}, it at {z.Transform.Position}, {z.primaryBehaviour}/{z.secondaryBehaviour} awake {z.isNPCAwake} can react {z.canReact} sleep {z.sleepBehaviour}");

        // The zombie must head for where the noise was, within 3 of the player, and not just be
        // startled.
        Assert.True(Vector3.Distance(z.reactionPosition, p.Transform.Position) < 3f, $"it went for {z.reactionPosition}, not for him");
        // Hearing alone sends it to look; the chase may only begin once it sees him.
        Assert.NotEqual(ZombieBehaviourAI.PrimaryBehaviour.Chase, z.primaryBehaviour);

        // it turns to the noise, sees him on the stairs and screams
        z.behaviourSettings.playerInvisible = false;
        Assert.True(host.RunUntil(() => z.primaryBehaviour == ZombieBehaviourAI.PrimaryBehaviour.Chase, 400), $"it never saw him ({z.primaryBehaviour}, {z.secondaryBehaviour})");

        // he runs back to the stairs and up to the doorway, and waits there until it comes for him
        host.Input.Keyboard.Press(Key.LeftShift);
        // He ran off to the side, so he first comes back to the middle of the stairs. Aiming at
        // the doorway from where he stood would take him up at a slant.
        play.AimAt(new Vector3(0f, Floor + 1.6f, 29.2f));
        play.WalkUntil(() => play.Feet.X < 0.5f, 200);
        play.AimAt(new Vector3(0f, 1.2f, 24.8f));
        play.WalkUntil(() => play.Feet.Y > -0.1f && play.Feet.Z < 25.2f, 300);
        host.Input.Keyboard.Release(Key.LeftShift);
        Assert.True(host.RunUntil(() => z.Transform.Position.Z < 32.5f, 50 * 12), $"it never came for the stairs after him ({z.primaryBehaviour}, at {z.Transform.Position})");

        // then out through the door and clear of its swing (it stops against whoever stands in it), and he shuts it behind him
        host.Input.Keyboard.Press(Key.LeftShift);
        play.AimAt(new Vector3(1.9f, 1.6f, 20.6f));
        play.WalkUntil(() => play.Feet.Z < 21.7f, 200);
        host.Input.Keyboard.Release(Key.LeftShift);
        // The same call that opened the door earlier now shuts it, so it has to be open at this
        // point.
        door.UseObject();
        host.StepSeconds(1.5f);
        // Proves that the zombie was already up the stairs when the door shut. Otherwise the door
        // would have held back nothing.
        Assert.True(z.Transform.Position.Y > -1f, $"it was not on his heels up the stairs: {z.Transform.Position}");
        Assert.False(door.isOpened, "the door did not shut");

        // the door holds: it gives up the hunt and never comes out onto the floor
        float nearest = float.MaxValue;
        // The condition also does some work: it runs again and again during the wait and keeps the
        // smallest Z seen, so a moment on the far side of the door would be caught even if the
        // zombie went back.
        bool gaveUp = host.RunUntil(() =>
        {
            nearest = MathF.Min(nearest, z.Transform.Position.Z);
            return z.primaryBehaviour != ZombieBehaviourAI.PrimaryBehaviour.Chase;
        }, 50 * 25);
        host.StepSeconds(3f);
        Assert.True(gaveUp, $"it is still hunting behind the door at {z.Transform.Position}");
        // Smaller Z lies towards the open plan. Both the nearest point of the chase and the place
        // after three more seconds must stay above 24.
        Assert.True(nearest > 24f && z.Transform.Position.Z > 24f, $"it came through the door to {nearest}");
        Assert.True(health.Health > 0f, "he did not get away");
    }

    /// <summary>
    /// The player is put into the security room and then into the open plan, at the points the room
    /// list above uses for them. The feed must be on only for the first.
    /// </summary>
    [Fact]
    public void TheSecurityMonitorsFilmOnlyWhileWatchedAndHopBetweenTheCameras()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var monitors = SceneObject.FindObjectOfType<SecurityFeed>()!;
        var feed = monitors.feed!;
        Assert.NotNull(feed.TargetTexture);
        Assert.False(feed.Enabled, "the monitors film with nobody in the room");

        play.Player.Transform.Position = new Vector3(-6.5f, 1.02f, 27.5f);
        play.Host.Step(3);
        Assert.True(feed.Enabled);
        int first = monitors.Current;
        var at = feed.Transform.Position;
        // Waits just past one change, so the next camera has had its turn.
        play.Host.StepSeconds(monitors.switchEvery + 0.2f);
        Assert.NotEqual(first, monitors.Current);
        // The number and the position must both change: the one feed camera is really moved, and
        // not only counted on.
        Assert.NotEqual(at, feed.Transform.Position);

        play.Player.Transform.Position = new Vector3(0f, 1.02f, 16f);
        play.Host.Step(3);
        Assert.False(feed.Enabled);
    }

    /// <summary>
    /// Records the level to a wave file, plays the same scream near the player and then far from
    /// him, and compares how much each one adds to the sound just before it.
    /// </summary>
    [Fact]
    public void AZombiesScreamIsLouderNearItThanFarFromIt()
    {
        var wav = Path.Combine(Path.GetTempPath(), $"overtime-scream-{Guid.NewGuid():N}.wav");
        try
        {
            int nearAt, farAt, length;
            using (var play = new OfficePlaythrough())
            {
                var host = play.Host;
                play.Tap(Key.Enter);
                var z = Zombie("Basement Zombie");
                var scream = z.m_NPCSounds.ScreamSound!;
                // The scream's length in sample frames: two seconds at 48,000 a second would give
                // 96,000.
                length = (int)(scream.Length * AudioCapture.SampleRate);
                var p = play.Player;
                // Takes the controls away, so the player stays where he is put and only the
                // distance differs between the two screams.
                Gloam_GameManager.Instance.LockPlayerControls(Controller: false, Interact: false, CursorVisible: false);
                Assert.True(AudioCapture.Start(wav));
                // About 2.8 from the zombie on the flat, against about 16.8 for the second scream.
                p.Transform.Position = z.Transform.Position + new Vector3(2f, 1.02f, -2f);
                // A little longer than the scream itself, so the stretch of equal length before it
                // is recorded and holds only the level's own sound.
                host.StepSeconds(scream.Length + 0.2f);
                nearAt = (int)(host.Frames * host.FrameTime * AudioCapture.SampleRate);
                z.audioSource!.PlayOneShot(scream, 1f);
                host.StepSeconds(scream.Length + 0.5f);
                p.Transform.Position = z.Transform.Position + new Vector3(16f, 1.02f, -5f);
                host.StepSeconds(scream.Length + 0.2f);
                farAt = (int)(host.Frames * host.FrameTime * AudioCapture.SampleRate);
                z.audioSource!.PlayOneShot(scream, 1f);
                host.StepSeconds(scream.Length + 0.5f);
                AudioCapture.Stop();
            }
            var pcm = SoundTests.ReadWav(wav);
            // The mean energy over one scream's length, left and right added. Samples alternate
            // between the channels, and dividing by 32768 brings them to between -1 and 1: a
            // steady 16384 in both gives 0.25 + 0.25 = 0.5. The range is cut to the recording, and
            // the divisor is at least 1, so an empty range gives 0.
            double Energy(int from)
            {
                double sum = 0;
                int end = Math.Min(pcm.Length / 2, from + length);
                for (int f = Math.Max(0, from); f < end; f++) { double l = pcm[f * 2] / 32768.0, r = pcm[f * 2 + 1] / 32768.0; sum += l * l + r * r; }
                return sum / Math.Max(1, end - from);
            }
            // what the scream adds over the level's own sound just before it
            double near = Energy(nearAt) - Energy(nearAt - length), far = Energy(farAt) - Energy(farAt - length);
            Assert.True(near > 1e-5, $"the scream was not heard near it ({near:g3})");
            // Four times the energy is twice the amplitude, so a small difference in level is not
            // enough to pass.
            Assert.True(near > 4 * far, $"near {near:g3} is not clearly louder than far {far:g3}");
        }
        finally { File.Delete(wav); }
    }
}
