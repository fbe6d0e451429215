/*
 * Makes the humanoid's animation clips out of hand-set poses. CreateAll walks Names and calls
 * Create, which picks a maker by name; the maker builds its poses, often on top of Stance, and
 * hands them with their key times to Make. Make turns that list into three angle curves for each
 * bone and three position curves for the hips. MakeWalk then adds a forward curve on the root and
 * MakeTurn a yaw curve, while the attacks, scream, agony and eating each add one timed event.
 * Nothing is cached, so a caller owns the clips it gets.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Characters;

/// <summary>
/// The keyframed clips of the humanoid, made by code: locomotion, attacks, reactions, lying down and
/// getting up, dying. "Walk" carries root motion (the root's forward curve); the rest play in place.
/// Attack hits and voice cues are events calling "PlaySoundOrDamageEvent" with 0 (hit), 1 (scream),
/// 2 (agony) or 3 (eating).
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// A new clip needs a constant here, an entry in Names and a case in Create. With the case left
    /// out, CreateAll would store an idle under the new name and log a warning.
    /// </summary>
    public const string Idle = "Idle", LookAround = "LookAround", Walk = "Walk", Run = "Run";
    public const string Scream = "Scream", Agony = "Agony", Eat = "Eat";
    public const string HitFront = "HitFront", HitBack = "HitBack", HitLeft = "HitLeft", HitRight = "HitRight";
    public const string LieBack = "LieBack", LieFront = "LieFront", StandUpBack = "StandUpBack", StandUpFront = "StandUpFront";
    public const string Death = "Death", TurnLeft = "TurnLeft", TurnRight = "TurnRight";
    /// <summary>
    /// Bounds the index Create accepts. Raising it also takes another Attack(n) in Names, which
    /// lists them by hand, and a case in MakeAttack, where an index above 3 gets the grab.
    /// </summary>
    public const int AttackCount = 5;
    public const string EventFunction = "PlaySoundOrDamageEvent";

    /// <summary>Forward speed the walk's root motion carries the character at (units per second).</summary>
    public const float WalkSpeed = 0.8f;

    public static string Attack(int index) => "Attack" + index;

    /// <summary>Every clip name, in the order <see cref="CreateAll"/> makes them.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        Idle, LookAround, Walk, Run, Attack(0), Attack(1), Attack(2), Attack(3), Attack(4), Scream, Agony, Eat,
        HitFront, HitBack, HitLeft, HitRight, LieBack, LieFront, StandUpBack, StandUpFront, Death, TurnLeft, TurnRight,
    };

    /// <summary>A fresh set of every clip, by name.</summary>
    public static Dictionary<string, AnimationClip> CreateAll()
    {
        var all = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var n in Names) all[n] = Create(n);
        return all;
    }

    /// <summary>A fresh clip by name; an unknown name logs and gives the idle.</summary>
    public static AnimationClip Create(string name)
    {
        switch (name)
        {
            case Idle: return MakeIdle();
            case LookAround: return MakeLookAround();
            case Walk: return MakeWalk();
            case Run: return MakeRun();
            case Scream: return MakeScream();
            case Agony: return MakeAgony();
            case Eat: return MakeEat();
            // The two numbers are pitch and roll in degrees: negative pitch throws the trunk
            // backward, positive pitch forward. Only one of them is non-zero in each of the four
            // hits.
            case HitFront: return MakeHit(HitFront, -22f, 0f);
            case HitBack: return MakeHit(HitBack, 25f, 0f);
            case HitLeft: return MakeHit(HitLeft, 0f, 20f);
            case HitRight: return MakeHit(HitRight, 0f, -20f);
            // Two equal keys two seconds apart make a still clip that still has a length to loop
            // over.
            case LieBack: return Make(LieBack, WrapMode.Loop, (0f, LyingOnBack()), (2f, LyingOnBack()));
            case LieFront: return Make(LieFront, WrapMode.Loop, (0f, LyingOnFront()), (2f, LyingOnFront()));
            case StandUpBack: return MakeStandUpBack();
            case StandUpFront: return MakeStandUpFront();
            case Death: return MakeDeath();
            case TurnLeft: return MakeTurn(TurnLeft, -90f);
            case TurnRight: return MakeTurn(TurnRight, 90f);
        }
        // The 6 is the length of "Attack". "Attack3" parses to 3 and is made; "Attack5" parses but
        // fails the range, and "AttackX" does not parse, so both end at the warning and the idle.
        // A null name matches no case above and ends there too.
        if (name is not null && name.StartsWith("Attack", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), out int i) && i >= 0 && i < AttackCount)
            return MakeAttack(i);
        Log.Warning($"[Characters] No clip named '{name}'; the idle stands in.");
        return MakeIdle();
    }

    // ---------------------------------------------------------------- poses
    /// <summary>The hunched stance the clips start from: head forward, arms a little out.</summary>
    private static Pose Stance() => new Pose()
        .Turn(Humanoid.Spine, 8f).Turn(Humanoid.Chest, 6f).Turn(Humanoid.Head, -6f)
        .Both(Humanoid.UpperArmL, -12f, 0f, -6f).Both(Humanoid.LowerArmL, -18f)
        .Both(Humanoid.UpperLegL, -4f).Both(Humanoid.LowerLegL, 6f).Both(Humanoid.FootL, -2f)
        .Hips(Humanoid.HipHeight - 0.01f);

    /// <summary>
    /// Sign of X: on the hips and spine a positive turn tips the body forward, so -90 lays it on
    /// its back. Limbs hang down from their joints, so for them a negative X swings the limb ahead.
    /// Hip height is measured from the root, hence 0.12 to bring the body down to the ground.
    /// </summary>
    private static Pose LyingOnBack() => new Pose()
        .Turn(Humanoid.Hips, -90f).Hips(0.12f)
        .Turn(Humanoid.Head, 10f, 25f)
        .Both(Humanoid.UpperArmL, -10f, 0f, -30f).Both(Humanoid.LowerArmL, -20f)
        .Both(Humanoid.UpperLegL, -5f, 0f, -6f).Both(Humanoid.LowerLegL, 10f).Both(Humanoid.FootL, 40f);

    /// <summary>
    /// The head's 60 degree yaw lays the face to one side, and -160 on the upper arms stretches
    /// them past the head.
    /// </summary>
    private static Pose LyingOnFront() => new Pose()
        .Turn(Humanoid.Hips, 90f).Hips(0.13f)
        .Turn(Humanoid.Head, -30f, 60f)
        .Both(Humanoid.UpperArmL, -160f, 0f, -20f).Both(Humanoid.LowerArmL, -30f)
        .Both(Humanoid.UpperLegL, 0f, 0f, -5f).Both(Humanoid.FootL, -40f);

    // ---------------------------------------------------------------- clips
    private static AnimationClip MakeIdle()
    {
        // Turn replaces a bone's whole turn and does not add to it: the chest's 9 in the next pose
        // stands instead of Stance's 6. Pose a serves as first and last key so the loop closes
        // without a jump; sharing it is fine because Make only reads poses.
        var a = Stance();
        var b = Stance().Turn(Humanoid.Chest, 9f).Turn(Humanoid.Head, -2f, 6f, 4f).Both(Humanoid.UpperArmL, -15f, 0f, -7f).Hips(Humanoid.HipHeight - 0.02f);
        var c = Stance().Turn(Humanoid.Head, -8f, -5f, -3f);
        return Make(Idle, WrapMode.Loop, (0f, a), (1.2f, b), (2.2f, c), (3f, a));
    }

    private static AnimationClip MakeLookAround()
    {
        var a = Stance();
        // The chest's 6 is repeated from Stance because setting the yaw alone would put its pitch
        // back to 0. Chest and head yaw add up, 18 + 50 = 68 degrees to each side, and each side
        // is keyed twice so the look lingers for 0.8 seconds.
        var left = Stance().Turn(Humanoid.Chest, 6f, -18f).Turn(Humanoid.Head, -4f, -50f);
        var right = Stance().Turn(Humanoid.Chest, 6f, 18f).Turn(Humanoid.Head, -4f, 50f);
        return Make(LookAround, WrapMode.Loop, (0f, a), (1f, left), (1.8f, left), (2.8f, right), (3.6f, right), (4.4f, a));
    }

    /// <summary>The shuffling step: one stride of each leg, arms reaching ahead, the hips bobbing.</summary>
    private static Pose Stride(float phase, bool run)
    {
        // Phase runs from 0 to 1 over one full cycle of both legs. Phases 0 and 1 give the same
        // pose, up to rounding, which is what lets Cycle loop.
        float s = MathF.Sin(phase * MathF.Tau), c = MathF.Cos(phase * MathF.Tau);
        float swing = run ? 38f : 24f, knee = run ? 70f : 40f;
        // the left leg is ahead at phase 0 and swings back through 0.5
        float legL = -swing * c, legR = swing * c;
        // A knee bends only while its own leg travels forward. The right leg does so from phase 0
        // to 0.5, where s is positive: at 0.25 a walking right knee is at 8 + 40 = 48 degrees and
        // the left stays at 8. The base 8 keeps the knees from locking straight.
        float kneeL = 8f + knee * MathF.Max(0f, -s), kneeR = 8f + knee * MathF.Max(0f, s);
        var p = new Pose()
            .Turn(Humanoid.UpperLegL, legL).Turn(Humanoid.UpperLegR, legR)
            .Turn(Humanoid.LowerLegL, kneeL).Turn(Humanoid.LowerLegR, kneeR)
            .Turn(Humanoid.FootL, -legL * 0.3f).Turn(Humanoid.FootR, -legR * 0.3f)
            .Turn(Humanoid.Hips, 0f, 6f * c, 3f * s)
            .Hips(Humanoid.HipHeight - (run ? 0.08f : 0.03f) + (run ? 0.05f : 0.025f) * MathF.Abs(s));
        // Running arms swing against the legs: at phase 0 the left leg is ahead at -38 and the
        // left arm is back at 35 - 20 = 15. Walking arms stay held out in front, moving only 8
        // degrees either side of -72.
        if (run)
            p.Turn(Humanoid.Spine, 18f).Turn(Humanoid.Chest, 10f, -8f * c).Turn(Humanoid.Head, -18f)
             .Turn(Humanoid.UpperArmL, 35f * c - 20f, 0f, -8f).Turn(Humanoid.UpperArmR, -35f * c - 20f, 0f, 8f)
             .Both(Humanoid.LowerArmL, -75f);
        else
            p.Turn(Humanoid.Spine, 12f).Turn(Humanoid.Chest, 8f, -5f * c).Turn(Humanoid.Head, -12f, 0f, 5f * s)
             .Turn(Humanoid.UpperArmL, -72f + 8f * c, 0f, -4f).Turn(Humanoid.UpperArmR, -72f - 8f * c, 0f, 4f)
             .Both(Humanoid.LowerArmL, -14f).Both(Humanoid.HandL, 10f);
        return p;
    }

    private static AnimationClip Cycle(string name, float length, bool run)
    {
        // Nine keys span eight equal steps, so the last lands on phase 1 and repeats the first
        // pose. For the walk they are 1.3 / 8 = 0.1625 seconds apart.
        var keys = new (float, Pose)[9];
        for (int i = 0; i < keys.Length; i++)
        {
            // The divisor must be a float; integer division would give phase 0 for each key but
            // the last.
            float ph = i / 8f;
            keys[i] = (ph * length, Stride(ph, run));
        }
        return Make(name, WrapMode.Loop, keys);
    }

    private static AnimationClip MakeWalk()
    {
        const float length = 1.3f;
        var clip = Cycle(Walk, length, run: false);
        // root motion: the root goes forward at an even speed (tangents = the slope)
        float dist = WalkSpeed * length;
        // One cycle carries the root 0.8 * 1.3 = 1.04 units. The empty path means the root itself,
        // while the hip curves from Make hold only the bob, so the two do not add up twice.
        clip.SetCurve("", "localPosition.z", new AnimationCurve(new Keyframe(0f, 0f, WalkSpeed, WalkSpeed), new Keyframe(length, dist, WalkSpeed, WalkSpeed)));
        return clip;
    }

    /// <summary>
    /// No root curve is added here, so whatever plays the run must move the character itself.
    /// </summary>
    private static AnimationClip MakeRun() => Cycle(Run, 0.72f, run: true);

    private static AnimationClip MakeAttack(int index)
    {
        var rest = Stance();
        Pose wind, strike;
        // Time of the blow in seconds; it sets the strike key, the event and the keys around them.
        // It has to stay above 0.25, or the wind-up key would fall on or before the first key.
        float hit;
        switch (index)
        {
            case 0: // right claw from high right
                // Chest yaw goes from -28 to 26 and the arm from -150 to -60 within the last
                // quarter second, which gives the claw its speed. The left arm keeps its place
                // from Stance.
                wind = Stance().Turn(Humanoid.Chest, 0f, -28f).Turn(Humanoid.UpperArmR, -150f, 0f, 30f).Turn(Humanoid.LowerArmR, -40f);
                strike = Stance().Turn(Humanoid.Chest, 14f, 26f).Turn(Humanoid.UpperArmR, -60f, 0f, -35f).Turn(Humanoid.LowerArmR, -10f);
                hit = 0.55f;
                break;
            case 1: // left claw, the mirror
                // Same X turns as case 0 with left and right swapped and Y and Z negated, so
                // change the two cases together.
                wind = Stance().Turn(Humanoid.Chest, 0f, 28f).Turn(Humanoid.UpperArmL, -150f, 0f, -30f).Turn(Humanoid.LowerArmL, -40f);
                strike = Stance().Turn(Humanoid.Chest, 14f, -26f).Turn(Humanoid.UpperArmL, -60f, 0f, 35f).Turn(Humanoid.LowerArmL, -10f);
                hit = 0.55f;
                break;
            case 2: // both fists from overhead
                // The negative spine and chest turns replace the forward hunch of Stance, so the
                // body leans back before it folds to 30 + 15 degrees.
                wind = Stance().Turn(Humanoid.Spine, -8f).Turn(Humanoid.Chest, -10f).Both(Humanoid.UpperArmL, -170f, 0f, 8f).Both(Humanoid.LowerArmL, -30f);
                strike = Stance().Turn(Humanoid.Spine, 30f).Turn(Humanoid.Chest, 15f).Both(Humanoid.UpperArmL, -55f, 0f, 10f).Both(Humanoid.LowerArmL, -5f).Hips(Humanoid.HipHeight - 0.1f);
                hit = 0.65f;
                break;
            case 3: // lunge and bite
                // The hips go from 0.1 behind the root to 0.25 ahead of it and come back with the
                // rest pose. The lunge is therefore only in the body; the root stays put.
                wind = Stance().Turn(Humanoid.Spine, -5f).Turn(Humanoid.Head, -20f).Both(Humanoid.UpperArmL, -95f, 0f, -20f).Hips(Humanoid.HipHeight - 0.04f, -0.1f);
                strike = Stance().Turn(Humanoid.Spine, 32f).Turn(Humanoid.Chest, 14f).Turn(Humanoid.Head, -30f).Both(Humanoid.UpperArmL, -90f, 0f, 12f)
                    .Turn(Humanoid.UpperLegR, 20f).Turn(Humanoid.UpperLegL, -30f).Turn(Humanoid.LowerLegL, 30f).Hips(Humanoid.HipHeight - 0.12f, 0.25f);
                hit = 0.5f;
                break;
            default: // grab and pull in
                // The pull is the forearms folding from -5 to -90 while the hips move from 0.12
                // ahead to 0.1 behind.
                wind = Stance().Turn(Humanoid.Spine, 15f).Both(Humanoid.UpperArmL, -100f, 0f, -25f).Both(Humanoid.LowerArmL, -5f).Hips(Humanoid.HipHeight - 0.03f, 0.12f);
                strike = Stance().Turn(Humanoid.Spine, -5f).Turn(Humanoid.Chest, 0f, 20f).Both(Humanoid.UpperArmL, -60f, 0f, 10f).Both(Humanoid.LowerArmL, -90f).Hips(Humanoid.HipHeight, -0.1f);
                hit = 0.7f;
                break;
        }
        // With a hit at 0.55 the keys fall at 0, 0.3, 0.55, 0.9 and 1.35. The strike is keyed
        // twice so the body lingers in it before going back to the stance.
        var clip = Make(Attack(index), WrapMode.Once, (0f, rest), (hit - 0.25f, wind), (hit, strike), (hit + 0.35f, strike.Copy()), (hit + 0.8f, rest.Copy()));
        clip.AddEvent(new AnimationEvent(hit, EventFunction) { IntParameter = 0 });
        return clip;
    }

    private static AnimationClip MakeScream()
    {
        var rest = Stance();
        var arch = Stance().Turn(Humanoid.Spine, -12f).Turn(Humanoid.Chest, -18f).Turn(Humanoid.Head, -38f)
            .Both(Humanoid.UpperArmL, -35f, 0f, -55f).Both(Humanoid.LowerArmL, -35f).Both(Humanoid.HandL, 0f, 0f, -20f);
        // Copy is needed because Turn changes the pose it is called on; without it arch would take
        // on the shake as well. Spine and arms carry over from arch.
        var shake = arch.Copy().Turn(Humanoid.Head, -42f, 8f, 6f).Turn(Humanoid.Chest, -20f, 4f);
        var clip = Make(Scream, WrapMode.Once, (0f, rest), (0.35f, arch), (0.8f, shake), (1.2f, arch.Copy()), (1.6f, shake.Copy()), (2.2f, rest.Copy()));
        // The voice cue comes just before the arch is reached at 0.35.
        clip.AddEvent(new AnimationEvent(0.3f, EventFunction) { IntParameter = 1 });
        return clip;
    }

    private static AnimationClip MakeAgony()
    {
        var rest = Stance();
        var bent = Stance().Turn(Humanoid.Spine, 38f).Turn(Humanoid.Chest, 20f).Turn(Humanoid.Head, 25f)
            .Both(Humanoid.UpperArmL, -55f, 0f, 12f).Both(Humanoid.LowerArmL, -105f)
            .Both(Humanoid.UpperLegL, -25f).Both(Humanoid.LowerLegL, 35f).Hips(Humanoid.HipHeight - 0.1f);
        // The two writhing poses share their pitch and differ only in the sign of yaw and roll, so
        // the trunk rolls from side to side while staying bent.
        var writheL = bent.Copy().Turn(Humanoid.Chest, 22f, -20f, 10f).Turn(Humanoid.Head, 15f, -25f);
        var writheR = bent.Copy().Turn(Humanoid.Chest, 22f, 20f, -10f).Turn(Humanoid.Head, 15f, 25f);
        var clip = Make(Agony, WrapMode.Once, (0f, rest), (0.5f, bent), (1.1f, writheL), (1.7f, writheR), (2.3f, writheL.Copy()), (2.9f, bent.Copy()), (3.4f, rest.Copy()));
        clip.AddEvent(new AnimationEvent(0.2f, EventFunction) { IntParameter = 2 });
        return clip;
    }

    private static AnimationClip MakeEat()
    {
        // Built from an empty pose, so bones not named here are at rest. With dip 12 the spine is
        // at 57, the chest at 26 and the head at 22, while the forearms fold further to -52. The
        // left leg's turns cancel (-95 + 95), leaving the shin upright; the right's add up to 90,
        // laying that shin along the ground.
        Pose Kneel(float dip) => new Pose()
            .Turn(Humanoid.Spine, 45f + dip).Turn(Humanoid.Chest, 20f + dip * 0.5f).Turn(Humanoid.Head, 10f + dip)
            .Turn(Humanoid.UpperLegL, -95f).Turn(Humanoid.LowerLegL, 95f).Turn(Humanoid.FootL, 0f)
            .Turn(Humanoid.UpperLegR, -20f).Turn(Humanoid.LowerLegR, 110f).Turn(Humanoid.FootR, 60f)
            .Both(Humanoid.UpperArmL, -70f + dip, 0f, -8f).Both(Humanoid.LowerArmL, -40f - dip)
            .Hips(0.5f, -0.1f);
        var rest = Stance();
        var clip = Make(Eat, WrapMode.Once, (0f, rest), (0.7f, Kneel(0f)), (1.1f, Kneel(12f)), (1.5f, Kneel(0f)), (1.9f, Kneel(14f)),
            (2.3f, Kneel(0f)), (2.7f, Kneel(12f)), (3.1f, Kneel(0f)), (3.8f, rest.Copy()));
        clip.AddEvent(new AnimationEvent(0.8f, EventFunction) { IntParameter = 3 });
        return clip;
    }

    private static AnimationClip MakeHit(string name, float pitch, float roll)
    {
        var rest = Stance();
        // Starts from Stance's own angles and adds the blow, so a zero pitch leaves the stance's
        // lean. HitFront gives spine 8 - 13.2 = -5.2 and chest 6 - 22 = -16, with the hips 0.06
        // back; HitLeft rolls the chest by 20 and shifts the hips by -0.06 sideways.
        var thrown = Stance().Turn(Humanoid.Spine, 8f + pitch * 0.6f, 0f, roll * 0.6f).Turn(Humanoid.Chest, 6f + pitch, 0f, roll)
            .Turn(Humanoid.Head, -6f + pitch * 0.8f, 0f, roll).Both(Humanoid.UpperArmL, -30f, 0f, -25f)
            .Hips(Humanoid.HipHeight - 0.03f, pitch < 0 ? -0.06f : pitch > 0 ? 0.05f : 0f, roll * -0.003f);
        return Make(name, WrapMode.Once, (0f, rest), (0.12f, thrown), (0.6f, rest.Copy()));
    }

    private static AnimationClip MakeStandUpBack()
    {
        var lying = LyingOnBack();
        // Hips at -25 and spine at 25 cancel, so the trunk sits upright over raised thighs.
        var sitting = new Pose().Turn(Humanoid.Hips, -25f).Turn(Humanoid.Spine, 25f).Turn(Humanoid.Head, 10f)
            .Both(Humanoid.UpperArmL, 30f, 0f, -15f).Both(Humanoid.UpperLegL, -80f).Both(Humanoid.LowerLegL, 95f).Hips(0.2f);
        var crouch = new Pose().Turn(Humanoid.Hips, 15f).Turn(Humanoid.Spine, 30f).Turn(Humanoid.Head, -15f)
            .Both(Humanoid.UpperArmL, -40f, 0f, -10f).Both(Humanoid.UpperLegL, -95f).Both(Humanoid.LowerLegL, 115f).Both(Humanoid.FootL, -20f).Hips(0.5f, 0.1f);
        // The first key is the LieBack pose and the last is Stance, so the clip joins onto the
        // clips on either side. Change LyingOnBack and both follow.
        return Make(StandUpBack, WrapMode.Once, (0f, lying), (0.4f, lying.Copy()), (1.3f, sitting), (2.2f, crouch), (3.2f, Stance()));
    }

    private static AnimationClip MakeStandUpFront()
    {
        var lying = LyingOnFront();
        // Hips at 70 with arms at -75 leave the arms nearly straight down, bracing the body
        // against the ground.
        var pushUp = new Pose().Turn(Humanoid.Hips, 70f).Turn(Humanoid.Head, -40f)
            .Both(Humanoid.UpperArmL, -75f, 0f, -10f).Both(Humanoid.LowerArmL, -10f).Hips(0.35f);
        var kneel = new Pose().Turn(Humanoid.Hips, 35f).Turn(Humanoid.Spine, 15f).Turn(Humanoid.Head, -40f)
            .Both(Humanoid.UpperArmL, -40f).Both(Humanoid.UpperLegL, -60f).Both(Humanoid.LowerLegL, 120f).Hips(0.45f, -0.05f);
        return Make(StandUpFront, WrapMode.Once, (0f, lying), (0.4f, lying.Copy()), (1.2f, pushUp), (2.1f, kneel), (3.1f, Stance()));
    }

    private static AnimationClip MakeDeath()
    {
        var rest = Stance();
        var buckle = new Pose().Turn(Humanoid.Hips, -20f).Turn(Humanoid.Spine, -10f).Turn(Humanoid.Head, -35f)
            .Both(Humanoid.UpperArmL, -40f, 0f, -45f).Both(Humanoid.UpperLegL, -30f).Both(Humanoid.LowerLegL, 70f).Hips(0.62f, -0.1f);
        // Hips sets all three coordinates, so the height 0.12 has to be given again. The body ends
        // 0.3 behind where LieBack puts it.
        var down = LyingOnBack().Hips(0.12f, -0.3f);
        // ClampForever keeps the last pose, so the body stays down after 1.6 seconds.
        return Make(Death, WrapMode.ClampForever, (0f, rest), (0.45f, buckle), (1.1f, down), (1.6f, down.Copy()));
    }

    private static AnimationClip MakeTurn(string name, float degrees)
    {
        var a = Stance();
        // The legs are set one by one because both must yaw the same way, and Both would flip the
        // right one. At -90 the left leg steps ahead at -20 with a yaw of -9, while chest and head
        // lead by -13.5 and -22.5.
        var step = Stance().Turn(Humanoid.UpperLegL, degrees < 0 ? -20f : 10f, degrees * 0.1f).Turn(Humanoid.UpperLegR, degrees < 0 ? 10f : -20f, degrees * 0.1f)
            .Both(Humanoid.LowerLegL, 25f).Turn(Humanoid.Chest, 6f, degrees * 0.15f).Turn(Humanoid.Head, -6f, degrees * 0.25f);
        // The last pose key and the end of the yaw curve below share the time 1, so the step and
        // the turn finish together.
        var clip = Make(name, WrapMode.Once, (0f, a), (0.45f, step), (1f, a.Copy()));
        // the root's yaw: with root motion the animator turns the character by it
        clip.SetCurve("", "localEulerAngles.y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, degrees)));
        return clip;
    }

    /// <summary>
    /// A clip through the poses: every bone gets a key at every pose (rest where a pose leaves it
    /// out), so poses blend whole.
    /// </summary>
    public static AnimationClip Make(string name, WrapMode wrap, params (float time, Pose pose)[] keys)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        // every bone, so a clip leaves no bone in the pose of the one before
        foreach (var hb in Humanoid.Bones)
        {
            var bone = hb.Name;
            var path = Humanoid.PathOf(bone);
            var x = new AnimationCurve(); var y = new AnimationCurve(); var z = new AnimationCurve();
            float px = 0, py = 0, pz = 0;
            // Angles are unwrapped in array order, so the keys must be given in rising time.
            for (int k = 0; k < keys.Length; k++)
            {
                var e = keys[k].pose.turns.TryGetValue(bone, out var v) ? v : Vector3.Zero;
                // keep each angle within half a turn of the last so the curve does not spin the long way
                if (k > 0) { e.X = px + Maths.DeltaAngle(px, e.X); e.Y = py + Maths.DeltaAngle(py, e.Y); e.Z = pz + Maths.DeltaAngle(pz, e.Z); }
                // Holds the unwrapped angle, which may pass 180: 170 followed by -170 is stored as
                // 190. A turn of more than 180 between neighbouring keys comes out the other way
                // round, 0 to 270 as -90, so a larger spin needs poses in between.
                px = e.X; py = e.Y; pz = e.Z;
                x.AddKey(keys[k].time, e.X); y.AddKey(keys[k].time, e.Y); z.AddKey(keys[k].time, e.Z);
            }
            clip.SetCurve(path, "localEulerAngles.x", x);
            clip.SetCurve(path, "localEulerAngles.y", y);
            clip.SetCurve(path, "localEulerAngles.z", z);
        }
        var hx = new AnimationCurve(); var hy = new AnimationCurve(); var hz = new AnimationCurve();
        // Only the hips get position curves; other bones keep their rest offsets. The values
        // replace the hips' own local position, and a pose that never calls Hips stands at
        // HipHeight over the root.
        foreach (var (t, p) in keys) { hx.AddKey(t, p.hips.X); hy.AddKey(t, p.hips.Y); hz.AddKey(t, p.hips.Z); }
        var hips = Humanoid.PathOf(Humanoid.Hips);
        clip.SetCurve(hips, "localPosition.x", hx);
        clip.SetCurve(hips, "localPosition.y", hy);
        clip.SetCurve(hips, "localPosition.z", hz);
        return clip;
    }
}
