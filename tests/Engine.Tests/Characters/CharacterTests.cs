/*
 * Checks the built humanoid figure: its bones and proportions, the clips that pose it, root
 * motion, and the ragdoll that takes over from animation. Tests either sample a clip straight onto
 * the skeleton, which needs no stepping, or add an Animator or ragdoll and step the host at 50
 * frames a second. Ragdoll bodies begin kinematic and follow the bones; SetSimulated(true) hands
 * the bones to physics, so anything measured in the animated pose has to be read before that call.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Characters;
using Engine.Hosts;
using Engine.Physics;

namespace CharacterLayerTests;

public class CharacterTests
{
    private static HeadlessHost Host() => new(1f / 50f);

    /// <summary>
    /// Builds a controller with one state that is also the default, so the clip starts without any
    /// transition once the host steps.
    /// </summary>
    private static Animator Play(Skeleton s, string clip, bool rootMotion)
    {
        var c = new AnimatorController();
        c.DefaultState = c.AddState(clip, HumanoidClips.Create(clip));
        var a = s.SceneObject.AddComponent<Animator>();
        a.Controller = c;
        a.ApplyRootMotion = rootMotion;
        return a;
    }

    [Fact]
    public void TheHumanoidStandsOnItsFeetWithEveryBoneNamedAndReachableByPath()
    {
        using var host = Host();
        // Placed away from the origin, so the left and right checks compare with x = 2 and not
        // with zero.
        var s = HumanoidBuilder.Build("Figure", new Vector3(2, 0, 3));
        Assert.Equal(Humanoid.Bones.Count, s.Bones.Count);
        foreach (var b in Humanoid.Bones)
        {
            var t = s.Find(b.Name);
            Assert.NotNull(t);
            // The path is resolved from the skeleton's root and must lead to the very same
            // transform as the search by name; the next check compares it with the path Humanoid
            // gives.
            Assert.Same(t, s.Transform.Find(s.PathOf(b.Name)!));
            Assert.Equal(Humanoid.PathOf(b.Name), s.PathOf(b.Name));
        }
        Assert.Equal(Humanoid.Bones.Count, s.Parts.Count);
        // soles on the ground, head at about a person's height
        var sole = s.Find(Humanoid.FootL)!.Position.Y - 0.06f;
        Assert.InRange(sole, -0.05f, 0.05f);
        // The head bone sits below the crown, so 0.25 is added to get the standing height.
        Assert.InRange(s.Find(Humanoid.Head)!.Position.Y + 0.25f, 1.6f, 1.9f);
        Assert.True(s.Find(Humanoid.HandL)!.Position.X < 2f && s.Find(Humanoid.HandR)!.Position.X > 2f, "left is -X, right +X");
        Assert.Null(s.Find("Tail"));
    }

    [Fact]
    public void EveryClipPosesTheFigureWithoutBreakingIt()
    {
        using var host = Host();
        var s = HumanoidBuilder.Build("Figure", Vector3.Zero);
        var all = HumanoidClips.CreateAll();
        // Compares the names in order, not just as a set.
        Assert.Equal(HumanoidClips.Names, all.Keys);
        foreach (var (name, clip) in all)
        {
            Assert.True(clip.Length > 0.4f, $"{name} lasts {clip.Length}");
            // Fractions of the clip's length, with both ends included, since first and last keys
            // are where a pose can go wrong.
            foreach (float f in new[] { 0f, 0.3f, 0.6f, 1f })
            {
                // Writes the pose straight to the bones. The clips share one figure, so a clip
                // that moves the root leaves it moved for those after it.
                clip.SampleAnimation(s.SceneObject, clip.Length * f);
                foreach (var bone in s.Bones)
                    Assert.True(float.IsFinite(bone.Position.X) && float.IsFinite(bone.Position.Y), $"{name} at {f}: {bone.SceneObject.Name}");
                // nothing sinks through the floor by more than a hand
                Assert.True(s.Find(Humanoid.Head)!.Position.Y > 0.05f, $"{name} at {f}: head at {s.Find(Humanoid.Head)!.Position.Y}");
            }
        }
        // lying clips lie, standing ones stand (the walk and the turns moved the root: put it back)
        s.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        all[HumanoidClips.LieBack].SampleAnimation(s.SceneObject, 0.5f);
        Assert.True(s.Find(Humanoid.Head)!.Position.Y < 0.45f);
        Assert.True(s.Find(Humanoid.Head)!.Position.Z < -0.5f, $"on its back the head lies behind the hips: {s.Find(Humanoid.Head)!.Position} {s.Find(Humanoid.Hips)!.LocalEulerAngles}");
        // Sampled at its full length, where the figure has finished rising; the death clip below
        // is likewise judged by its last pose.
        all[HumanoidClips.StandUpFront].SampleAnimation(s.SceneObject, all[HumanoidClips.StandUpFront].Length);
        Assert.True(s.Find(Humanoid.Head)!.Position.Y > 1.4f);
        all[HumanoidClips.Death].SampleAnimation(s.SceneObject, all[HumanoidClips.Death].Length);
        Assert.True(s.Find(Humanoid.Head)!.Position.Y < 0.45f);
        // attacks strike with an event, voices cue theirs
        for (int i = 0; i < HumanoidClips.AttackCount; i++)
            Assert.Contains(all[HumanoidClips.Attack(i)].Events, e => e.FunctionName == HumanoidClips.EventFunction && e.IntParameter == 0);
        // The integer tells the cues apart: 0 is a strike, while these three clips use 1, 2 and 3.
        Assert.Contains(all[HumanoidClips.Scream].Events, e => e.IntParameter == 1);
        Assert.Contains(all[HumanoidClips.Agony].Events, e => e.IntParameter == 2);
        Assert.Contains(all[HumanoidClips.Eat].Events, e => e.IntParameter == 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void TheWalksRootMotionCarriesTheCharacterTheWayItFaces(float yaw)
    {
        using var host = Host();
        var s = HumanoidBuilder.Build("Walker", new Vector3(1, 0, 1));
        s.Transform.Rotation = Rot.AngleAxis(yaw, Vector3.UnitY);
        var start = s.Transform.Position;
        var forward = s.Transform.Forward;
        Play(s, HumanoidClips.Walk, rootMotion: true);
        host.StepSeconds(3f);
        var moved = s.Transform.Position - start;
        // Progress along the facing direction, within 15 percent of speed times three seconds.
        Assert.InRange(Vector3.Dot(moved, forward), HumanoidClips.WalkSpeed * 3f * 0.85f, HumanoidClips.WalkSpeed * 3f * 1.15f);
        // Taking the forward part away leaves the sideways and vertical drift, which may be at
        // most 5 cm.
        Assert.InRange((moved - forward * Vector3.Dot(moved, forward)).Length(), 0f, 0.05f);

        // in place clips stay in place
        var idle = HumanoidBuilder.Build("Stander", new Vector3(-3, 0, 0));
        Play(idle, HumanoidClips.Idle, rootMotion: true);
        host.StepSeconds(2f);
        // Exact, with no tolerance: root motion from an idle clip must add nothing at all.
        Assert.Equal(new Vector3(-3, 0, 0), idle.Transform.Position);
    }
}

public class RagdollTests
{
    private static HeadlessHost Host() => new(1f / 50f);

    /// <summary>
    /// The box is 1 thick and centred at -0.5, so its top surface lies at y = 0 and heights can be
    /// read as distance above the floor.
    /// </summary>
    private static void Floor()
    {
        var go = new SceneObject("Floor");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    [Fact]
    public void AFallenRagdollStaysJointedWithinItsLimitsAndFallsAsleep()
    {
        using var host = Host();
        Floor();
        var s = HumanoidBuilder.Build("Corpse", new Vector3(0, 1.2f, 0));
        s.Transform.Rotation = Rot.Euler(25f, 30f, 10f); // falls crooked
        var ragdoll = RagdollBuilder.Build(s);
        Assert.Equal(11, ragdoll.Bodies.Count);
        host.Step(2);
        // each joint's socket, in its parent body's frame, as built
        var joints = s.SceneObject.GetComponentsInChildren<CharacterJoint>();
        // One joint fewer than bodies: each body hangs from a parent except the one at the root.
        Assert.Equal(10, joints.Length);
        // Taken before simulation starts. While a joint holds, turning its socket back into world
        // space lands on the child's position, so the distance between the two is how far the
        // joint has come apart.
        var sockets = joints.Select(j => j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.Position)).ToArray();
        ragdoll.SetSimulated(true);
        ragdoll.AddForceAtPosition(new Vector3(0, 0, 15f), s.Find(Humanoid.Head)!.Position);
        // Swing and twist are kept as the amount beyond the limit, which is negative while inside
        // it, so the running maximum must start below zero.
        float worstGap = 0f, worstSwing = -180f, worstTwist = -180f;
        bool slept = false;
        // 500 steps of 1/50 s make ten seconds; the loop ends early once the body sleeps.
        for (int i = 0; i < 500 && !slept; i++)
        {
            host.Step();
            for (int k = 0; k < joints.Length; k++)
            {
                var j = joints[k];
                var gap = Vector3.Distance(j.ConnectedBody!.Transform.TransformPoint(sockets[k]), j.Transform.Position);
                worstGap = MathF.Max(worstGap, gap);
                worstSwing = MathF.Max(worstSwing, j.SwingAngle - j.SwingLimit);
                // Twist is limited on both sides, so the larger excess counts. With limits of -20
                // and 20, a twist of 25 gives 5 and -45, and 5 is kept.
                worstTwist = MathF.Max(worstTwist, MathF.Max(j.TwistAngle - j.HighTwistLimit, j.LowTwistLimit - j.TwistAngle));
            }
            // Sleep is ignored for about the first second, so a ragdoll that reports sleep before
            // it has fallen cannot end the run.
            if (i > 50) slept = ragdoll.IsAsleep;
        }
        // a hard landing may push a limb a little past its stop for a step or two; at rest all are within
        Assert.True(worstGap < 0.1f, $"a joint came {worstGap} apart");
        Assert.True(worstSwing < 20f && worstTwist < 20f, $"passed a limit by {worstSwing} (swing), {worstTwist} (twist)");
        for (int k = 0; k < joints.Length; k++)
        {
            var j = joints[k];
            // At rest the bounds are tighter than during the fall: 3 cm instead of 10, and 3
            // degrees instead of 20.
            Assert.True(Vector3.Distance(j.ConnectedBody!.Transform.TransformPoint(sockets[k]), j.Transform.Position) < 0.03f, $"{j.Name} rests apart");
            Assert.True(j.SwingAngle <= j.SwingLimit + 3f, $"{j.Name} rests swung {j.SwingAngle} past {j.SwingLimit}");
            Assert.InRange(j.TwistAngle, j.LowTwistLimit - 3f, j.HighTwistLimit + 3f);
        }
        Assert.True(slept, "the corpse settles and sleeps within ten seconds");
        var hips = s.Find(Humanoid.Hips)!.Position;
        // Low enough to be lying down, high enough not to have sunk into the floor.
        Assert.InRange(hips.Y, 0.05f, 0.4f);
        foreach (var b in ragdoll.Bodies) Assert.True(b.Transform.Position.Y > -0.05f, $"{b.Name} sank to {b.Transform.Position.Y}");
    }

    [Fact]
    public void AnimatedBonesFollowTheClipUntilTheRagdollTakesOver()
    {
        using var host = Host();
        Floor();
        var s = HumanoidBuilder.Build("Puppet", Vector3.Zero);
        var c = new AnimatorController();
        c.DefaultState = c.AddState("Attack", HumanoidClips.Create(HumanoidClips.Attack(2)));
        var animator = s.SceneObject.AddComponent<Animator>();
        animator.Controller = c;
        var ragdoll = RagdollBuilder.Build(s);
        var arm = s.Find(Humanoid.UpperArmL)!.GetComponent<Rigidbody>()!;
        host.StepSeconds(0.5f);
        // kinematic bones sit where the clip put them, arms raised
        Assert.True(arm.IsKinematic);
        // The rigidbody and the bone each have a position; they must agree to within 10 cm while
        // the clip is in charge.
        Assert.True(Vector3.Distance(arm.Position, arm.Transform.Position) < 0.1f, $"body {arm.Position} bone {arm.Transform.Position}");
        Assert.True(s.Find(Humanoid.HandL)!.Position.Y > 1.6f, $"the overhead swing raises the hands: {s.Find(Humanoid.HandL)!.Position}");
        // Also switches the animator off, so the clip no longer writes to bones that physics is
        // moving.
        ragdoll.SetSimulated(true);
        Assert.False(animator.Enabled);
        host.StepSeconds(3f);
        Assert.True(s.Find(Humanoid.Head)!.Position.Y < 0.6f, "it collapsed");
        // a push on one bone moves that bone most
        var shin = s.Find(Humanoid.LowerLegR)!.GetComponent<Rigidbody>()!;
        // Looks up the body closest to a point 0.2 below the shin's origin, in the shin's own
        // frame because the fallen leg may lie at any angle.
        Assert.Same(shin, ragdoll.NearestBody(shin.Transform.TransformPoint(new Vector3(0, -0.2f, 0))));
    }

    [Fact]
    public void ABoneWithoutABodyOrColliderIsSkippedWithALogLine()
    {
        using var host = Host();
        var s = HumanoidBuilder.Build("Broken", Vector3.Zero);
        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        Log.Listener += Listen;
        try
        {
            // Removed at once and before the build, so the builder meets a skeleton with a gap;
            // the count drops from 11 to 10.
            EngineObject.DestroyImmediate(s.Find(Humanoid.LowerArmL)!.SceneObject);
            var ragdoll = RagdollBuilder.Build(s);
            Assert.Equal(10, ragdoll.Bodies.Count);
            // scene data can leave a bone's collider out: that bone is left out too
            EngineObject.DestroyImmediate(s.Find(Humanoid.Head)!.GetComponent<Collider>()!);
            // Gathers the bodies again after the change. The head still has its body but no
            // collider, which leaves 9.
            ragdoll.Collect();
            Assert.Equal(9, ragdoll.Bodies.Count);
            ragdoll.SetSimulated(true);
            // Simulating with both bones missing must run without throwing.
            host.Step(20);
        }
        finally { Log.Listener -= Listen; }
        // The log must name the bone and the reason, which differs: the arm has no body, the head
        // no collider.
        Assert.Contains(lines, l => l.Contains("LowerArm.L") && l.Contains("no body"));
        Assert.Contains(lines, l => l.Contains("Head") && l.Contains("no collider"));
    }
}
