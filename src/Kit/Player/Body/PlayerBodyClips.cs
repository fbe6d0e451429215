/*
 * Samples pose functions into animation clips and joins them into the state machine that animates
 * the player's body. Cycle turns a phase running from 0 to 1 into evenly spaced keys, and Stride
 * or a small lambda gives the pose at each one. Controller takes the clips from CreateAll, makes a
 * state for each and adds the any-state transitions that choose between them. Sound names travel
 * as text in clip events and must match the entries PlayerBody.Add registers, or the steps have no
 * sound to find.
 */
using Engine;
using Engine.Animation;
using Engine.Characters;

namespace Gloam.Player;

/// <summary>
/// The player body's clips, keyed by code on the shared humanoid: standing, walking and running
/// (with a "Footstep" event at each foot fall), crouching still and moving, jumping, climbing and
/// turning on the spot; and the animator controller that picks them from the body's parameters.
/// </summary>
public static class PlayerBodyClips
{
    /// <summary>
    /// One string serves as clip name, dictionary key and state name. The parameters in Controller
    /// that are spelled the same, such as "Idle" and "Run", are separate literals, so renaming a
    /// constant here leaves them as they are.
    /// </summary>
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", CrouchIdle = "CrouchIdle", CrouchWalk = "CrouchWalk";
    public const string Jump = "Jump", Climb = "Climb", TurnLeft = "TurnLeft", TurnRight = "TurnRight";
    /// <summary>The animation event the foot falls call, with the sound's name as its text.</summary>
    public const string FootstepEvent = "EventPlaySound", FootstepSound = "Footstep", RungSound = "LadderStep";

    /// <summary>
    /// Builds a new Pose on each call, so one key of Idle or Jump can chain further turns without
    /// touching another key.
    /// </summary>
    private static Pose Upright() => new Pose().Turn(Humanoid.Spine, 2f).Both(Humanoid.UpperArmL, 0f, 0f, -4f).Both(Humanoid.LowerArmL, -8f);

    /// <summary>
    /// Thigh, knee and foot pitch cancel out (-85 + 105 - 20 = 0), which keeps the soles level;
    /// change one and the others must follow. The hip height is an absolute 0.5, not taken from
    /// Humanoid.HipHeight.
    /// </summary>
    private static Pose Crouched() => new Pose()
        .Turn(Humanoid.Spine, 22f).Turn(Humanoid.Chest, 10f).Turn(Humanoid.Head, -25f)
        .Both(Humanoid.UpperLegL, -85f, 0f, -6f).Both(Humanoid.LowerLegL, 105f).Both(Humanoid.FootL, -20f)
        .Both(Humanoid.UpperArmL, -30f, 0f, -8f).Both(Humanoid.LowerArmL, -40f)
        .Hips(0.5f, -0.08f);

    /// <summary>
    /// Gives the pose at one phase of a stride. With Walk's swing 26 and knee 45, phase 0 puts the
    /// left thigh at -26 and the right at 26, both knees at 6. At phase 0.25 both thighs are at 0
    /// and the right knee is at 51; at 0.75 the left knee is.
    /// </summary>
    private static Pose Stride(float phase, float swing, float knee, float height, float lean, float arms)
    {
        float s = MathF.Sin(phase * MathF.Tau), c = MathF.Cos(phase * MathF.Tau);
        float legL = -swing * c, legR = swing * c;
        // Clamping the sine at zero bends each knee only in the half cycle where its thigh goes
        // from +swing to -swing. Arms move against the leg on their side, the chest yaws against
        // the hips, and the hips rise by up to 0.025 as the thighs pass.
        return new Pose()
            .Turn(Humanoid.UpperLegL, legL).Turn(Humanoid.UpperLegR, legR)
            .Turn(Humanoid.LowerLegL, 6f + knee * MathF.Max(0f, -s)).Turn(Humanoid.LowerLegR, 6f + knee * MathF.Max(0f, s))
            .Turn(Humanoid.FootL, -legL * 0.3f).Turn(Humanoid.FootR, -legR * 0.3f)
            .Turn(Humanoid.Hips, 0f, 5f * c, 0f).Turn(Humanoid.Spine, lean).Turn(Humanoid.Chest, 2f, -5f * c)
            .Turn(Humanoid.UpperArmL, arms * c, 0f, -5f).Turn(Humanoid.UpperArmR, -arms * c, 0f, 5f)
            .Both(Humanoid.LowerArmL, -20f - arms * 0.5f)
            .Hips(height + 0.025f * MathF.Abs(s));
    }

    /// <summary>
    /// An explicit sound wins over the footsteps flag, which is how Climb gets rung sounds while
    /// passing false; with neither, the clip has no events.
    /// </summary>
    private static AnimationClip Cycle(string name, float length, Func<float, Pose> pose, bool footsteps, string? sound = null)
    {
        // Nine keys cover phases 0 to 1 in eighths. The last repeats the pose of the first, so the
        // loop closes without a jump, and keys 2 and 6 fall exactly on the knee peaks.
        var keys = new (float, Pose)[9];
        for (int i = 0; i < keys.Length; i++) keys[i] = (i / 8f * length, pose(i / 8f));
        var clip = HumanoidClips.Make(name, WrapMode.Loop, keys);
        sound ??= footsteps ? FootstepSound : null;
        if (sound is not null)
        {
            // a foot lands (or a hand takes a rung) at each quarter turn of the cycle
            clip.AddEvent(new Engine.Animation.AnimationEvent(length * 0.25f, FootstepEvent) { StringParameter = sound });
            clip.AddEvent(new Engine.Animation.AnimationEvent(length * 0.75f, FootstepEvent) { StringParameter = sound });
        }
        return clip;
    }

    public static Dictionary<string, AnimationClip> CreateAll()
    {
        var crouch = Crouched();
        return new Dictionary<string, AnimationClip>(StringComparer.Ordinal)
        {
            [Idle] = HumanoidClips.Make(Idle, WrapMode.Loop, (0f, Upright()), (2f, Upright().Turn(Humanoid.Chest, 2f).Hips(Humanoid.HipHeight - 0.01f)), (4f, Upright())),
            [Walk] = Cycle(Walk, 1f, ph => Stride(ph, 26f, 45f, Humanoid.HipHeight - 0.03f, 4f, 20f), true),
            [Run] = Cycle(Run, 0.62f, ph => Stride(ph, 40f, 80f, Humanoid.HipHeight - 0.08f, 14f, 40f), true),
            [CrouchIdle] = HumanoidClips.Make(CrouchIdle, WrapMode.Loop, (0f, crouch), (2f, Crouched().Turn(Humanoid.Chest, 13f)), (4f, Crouched())),
            [CrouchWalk] = Cycle(CrouchWalk, 1.2f, ph =>
            {
                // The thighs swing 18 degrees either side of the crouch's -85: at phase 0 the left
                // gets -103 and the right -67.
                float c = MathF.Cos(ph * MathF.Tau);
                return Crouched().Turn(Humanoid.UpperLegL, -85f - 18f * c, 0f, -6f).Turn(Humanoid.UpperLegR, -85f + 18f * c, 0f, 6f);
            }, true),
            [Jump] = HumanoidClips.Make(Jump, WrapMode.ClampForever, (0f, Upright()),
                (0.25f, Upright().Both(Humanoid.UpperLegL, -35f).Both(Humanoid.LowerLegL, 60f).Both(Humanoid.UpperArmL, -30f, 0f, -20f).Hips(Humanoid.HipHeight - 0.05f))),
            [Climb] = Cycle(Climb, 1.2f, ph =>
            {
                // Opposite limbs work together: at phase 0 the left thigh is at -60 with its knee
                // at 80, the right leg is straight, and the upper arms are at -125 left and -175
                // right.
                float c = MathF.Cos(ph * MathF.Tau);
                return new Pose().Turn(Humanoid.Spine, 6f)
                    .Turn(Humanoid.UpperLegL, -30f - 30f * c).Turn(Humanoid.UpperLegR, -30f + 30f * c)
                    .Turn(Humanoid.LowerLegL, 40f + 40f * c).Turn(Humanoid.LowerLegR, 40f - 40f * c)
                    .Turn(Humanoid.UpperArmL, -150f + 25f * c, 0f, -8f).Turn(Humanoid.UpperArmR, -150f - 25f * c, 0f, 8f)
                    .Both(Humanoid.LowerArmL, -30f).Hips(Humanoid.HipHeight - 0.05f, -0.05f);
            }, false, RungSound),
            [TurnLeft] = Cycle(TurnLeft, 0.8f, ph => Stride(ph, 10f, 25f, Humanoid.HipHeight - 0.02f, 2f, 4f).Turn(Humanoid.Hips, 0f, -8f), true),
            [TurnRight] = Cycle(TurnRight, 0.8f, ph => Stride(ph, 10f, 25f, Humanoid.HipHeight - 0.02f, 2f, 4f).Turn(Humanoid.Hips, 0f, 8f), true),
        };
    }

    /// <summary>
    /// The body's state machine, driven by the parameters the body animator sets; the first any-state
    /// way out that holds wins, so the order below is the priority.
    /// </summary>
    public static AnimatorController Controller()
    {
        var clips = CreateAll();
        var c = new AnimatorController { Name = "Player Body" };
        // The conditions below look these bools up by the same strings.
        foreach (var b in new[] { "Idle", "Crouch", "ClimbLadder", "Run", "Jump", "TurningRight", "TurningLeft" })
            c.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var f in new[] { "Movement", "ClimbSpeed", "AnimationSpeed" })
            c.AddParameter(f, AnimatorControllerParameterType.Float);
        // Entered first, before any transition has been taken.
        var idle = c.AddState(Idle, clips[Idle]);
        c.DefaultState = idle;
        var climb = c.AddState(Climb, clips[Climb]);
        var jump = c.AddState(Jump, clips[Jump]);
        var crouchWalk = c.AddState(CrouchWalk, clips[CrouchWalk]);
        var crouchIdle = c.AddState(CrouchIdle, clips[CrouchIdle]);
        var run = c.AddState(Run, clips[Run]);
        var walk = c.AddState(Walk, clips[Walk]);
        var turnLeft = c.AddState(TurnLeft, clips[TurnLeft]);
        var turnRight = c.AddState(TurnRight, clips[TurnRight]);

        // Transitions are added in call order, so moving a Way call changes its priority.
        AnimatorTransition Way(AnimatorState to, float blend = 0.2f)
        {
            var t = c.AddAnyStateTransition(to);
            t.Duration = blend;
            return t;
        }
        // Besides the order, each way rules out the states above it by condition. With Crouch and
        // Run set and Idle clear, only crouchWalk holds, because run demands that Crouch is off.
        Way(climb).AddCondition(AnimatorConditionMode.If, 0, "ClimbLadder");
        Way(jump, 0.1f).AddCondition(AnimatorConditionMode.If, 0, "Jump").AddCondition(AnimatorConditionMode.IfNot, 0, "ClimbLadder");
        Way(crouchWalk).AddCondition(AnimatorConditionMode.If, 0, "Crouch").AddCondition(AnimatorConditionMode.IfNot, 0, "Idle")
            .AddCondition(AnimatorConditionMode.IfNot, 0, "Jump").AddCondition(AnimatorConditionMode.IfNot, 0, "ClimbLadder");
        Way(crouchIdle).AddCondition(AnimatorConditionMode.If, 0, "Crouch").AddCondition(AnimatorConditionMode.If, 0, "Idle")
            .AddCondition(AnimatorConditionMode.IfNot, 0, "Jump").AddCondition(AnimatorConditionMode.IfNot, 0, "ClimbLadder");
        Way(run).AddCondition(AnimatorConditionMode.If, 0, "Run").AddCondition(AnimatorConditionMode.IfNot, 0, "Idle")
            .AddCondition(AnimatorConditionMode.IfNot, 0, "Crouch").AddCondition(AnimatorConditionMode.IfNot, 0, "Jump").AddCondition(AnimatorConditionMode.IfNot, 0, "ClimbLadder");
        Way(walk).AddCondition(AnimatorConditionMode.IfNot, 0, "Run").AddCondition(AnimatorConditionMode.IfNot, 0, "Idle")
            .AddCondition(AnimatorConditionMode.IfNot, 0, "Crouch").AddCondition(AnimatorConditionMode.IfNot, 0, "Jump").AddCondition(AnimatorConditionMode.IfNot, 0, "ClimbLadder");
        // The one overlap among these ways: with both turning bools set while idle, right wins
        // because it is added before left.
        Way(turnRight).AddCondition(AnimatorConditionMode.If, 0, "TurningRight").AddCondition(AnimatorConditionMode.If, 0, "Idle")
            .AddCondition(AnimatorConditionMode.IfNot, 0, "Crouch").AddCondition(AnimatorConditionMode.IfNot, 0, "Jump").AddCondition(AnimatorConditionMode.IfNot, 0, "ClimbLadder");
        Way(turnLeft).AddCondition(AnimatorConditionMode.If, 0, "TurningLeft").AddCondition(AnimatorConditionMode.If, 0, "Idle")
            .AddCondition(AnimatorConditionMode.IfNot, 0, "Crouch").AddCondition(AnimatorConditionMode.IfNot, 0, "Jump").AddCondition(AnimatorConditionMode.IfNot, 0, "ClimbLadder");
        // Completes the set: whatever the bools say, at least one way holds, so the body can't
        // stay stuck in a finished state.
        Way(idle).AddCondition(AnimatorConditionMode.If, 0, "Idle").AddCondition(AnimatorConditionMode.IfNot, 0, "TurningRight").AddCondition(AnimatorConditionMode.IfNot, 0, "TurningLeft")
            .AddCondition(AnimatorConditionMode.IfNot, 0, "Crouch").AddCondition(AnimatorConditionMode.IfNot, 0, "Jump").AddCondition(AnimatorConditionMode.IfNot, 0, "ClimbLadder");
        return c;
    }
}
