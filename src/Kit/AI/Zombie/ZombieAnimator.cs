/*
 * Builds the zombie's state graph in code and returns it ready for an animator. Create declares
 * the parameters, adds the states, then links them in three ways: Move blends between standing
 * states on bools, Back returns from a one-shot clip when it ends, and Any lets a trigger
 * interrupt whatever is playing. Sleeping poses and attacks are wired by hand because they need an
 * int condition. State and parameter names are looked up as strings, so renaming one here breaks
 * its users without a compile error.
 */
using Engine.Animation;
using Engine.Characters;

namespace Gloam.Systems;

/// <summary>
/// The zombie's animator controller: the locomotion bools, the sleep poses and getting up, five
/// attacks back to "AttackIdle", the flinch, the turn, agony and feeding, with the state names and
/// parameters <see cref="ZombieBehaviourAI"/> relies on.
/// </summary>
public static class ZombieAnimator
{
    /// <summary>
    /// A dictionary passed in must hold every clip looked up below, or the indexer throws; null
    /// builds the full set. The sleep choice fixes the lying pose and the starting state for good,
    /// so each choice needs its own controller.
    /// </summary>
    public static AnimatorController Create(ZombieBehaviourAI.StartingSleep sleep, IReadOnlyDictionary<string, AnimationClip>? clips = null)
    {
        clips ??= HumanoidClips.CreateAll();
        var c = new AnimatorController { Name = "Zombie" };
        foreach (var b in new[] { "Walking", "Running", "Patrol", "Idle", "Scream" }) c.AddParameter(b, AnimatorControllerParameterType.Bool);
        // Starts as the enum's number: StandUpBack is 0 and StandUpFront 1, so both stay lying
        // until code writes 3. None is 3 itself, but it starts in Idle and no transition leads
        // into Lying.
        c.AddParameter("IdleState", AnimatorControllerParameterType.Int, (float)sleep);
        c.AddParameter("AttackState", AnimatorControllerParameterType.Int);
        c.AddParameter("TurnAngle", AnimatorControllerParameterType.Float);
        foreach (var t in new[] { "Attack", "Hit", "Turn", "Agonize", "Eat" }) c.AddParameter(t, AnimatorControllerParameterType.Trigger);

        var idle = c.AddState("Idle", clips[HumanoidClips.Idle]);
        var walk = c.AddState("Walk", clips[HumanoidClips.Walk]);
        var run = c.AddState("Run", clips[HumanoidClips.Run]);
        var patrol = c.AddState("Patrol", clips[HumanoidClips.LookAround]);
        var attackIdle = c.AddState("AttackIdle", clips[HumanoidClips.Idle]);
        var scream = c.AddState("Scream", clips[HumanoidClips.Scream]);
        scream.Loop = false;
        foreach (var s in new[] { idle, walk, run, patrol, attackIdle }) s.Loop = true;

        // the turn steps in place: the zombie's code turns it towards the noise meanwhile
        var turnClip = HumanoidClips.Create(HumanoidClips.TurnRight);
        // Changes the clip made just above and not the one in clips, which other controllers may
        // share.
        turnClip.SetCurve("", "localEulerAngles.y", null);
        var turn = c.AddState("Turn", turnClip);
        var hit = c.AddState("Hit", clips[HumanoidClips.HitFront]);
        var agony = c.AddState("Agony", clips[HumanoidClips.Agony]);
        var eat = c.AddState("Eat", clips[HumanoidClips.Eat]);
        // These play once and blend to Idle, where the bools pick the next standing state.
        foreach (var s in new[] { turn, hit, agony, eat }) { s.Loop = false; Back(s, idle); }
        Back(scream, idle);

        // asleep: lying until woken ("IdleState" 3), then getting up ("Sleep" reports the stand-up's length)
        bool front = sleep == ZombieBehaviourAI.StartingSleep.StandUpFront;
        var lying = c.AddState("Lying", clips[front ? HumanoidClips.LieFront : HumanoidClips.LieBack]);
        lying.Loop = true;
        var standUp = c.AddState("Sleep", clips[front ? HumanoidClips.StandUpFront : HumanoidClips.StandUpBack]);
        standUp.Loop = false;
        lying.AddTransition(standUp).AddCondition(AnimatorConditionMode.Equals, 3, "IdleState");
        Back(standUp, idle);
        c.DefaultState = sleep is ZombieBehaviourAI.StartingSleep.StandUpBack or ZombieBehaviourAI.StartingSleep.StandUpFront ? lying : idle;

        // locomotion between the standing states, scream first (only "Scream" set)
        foreach (var from in new[] { idle, walk, run, patrol, attackIdle })
        {
            var t = from.AddTransition(scream);
            t.Duration = 0.15f;
            t.AddCondition(AnimatorConditionMode.If, 0, "Scream").AddCondition(AnimatorConditionMode.IfNot, 0, "Walking")
             .AddCondition(AnimatorConditionMode.IfNot, 0, "Running").AddCondition(AnimatorConditionMode.IfNot, 0, "Patrol")
             .AddCondition(AnimatorConditionMode.IfNot, 0, "Idle");
            // The conditions exclude each other, so one target fits at a time: Running beats
            // Walking, and Walking beats Patrol. With Walking and Running both set, the zombie
            // runs.
            if (from != walk) Move(from, walk, 0.25f).AddCondition(AnimatorConditionMode.If, 0, "Walking").AddCondition(AnimatorConditionMode.IfNot, 0, "Running");
            if (from != run) Move(from, run, 0.2f).AddCondition(AnimatorConditionMode.If, 0, "Running");
            if (from != patrol) Move(from, patrol, 0.3f).AddCondition(AnimatorConditionMode.If, 0, "Patrol")
                .AddCondition(AnimatorConditionMode.IfNot, 0, "Walking").AddCondition(AnimatorConditionMode.IfNot, 0, "Running");
            // Needs the other four bools off but does not ask for "Idle" itself. With "Idle" and
            // "Scream" both set, neither this nor the scream transition is taken.
            if (from != idle) Move(from, idle, 0.3f).AddCondition(AnimatorConditionMode.IfNot, 0, "Walking")
                .AddCondition(AnimatorConditionMode.IfNot, 0, "Running").AddCondition(AnimatorConditionMode.IfNot, 0, "Patrol")
                .AddCondition(AnimatorConditionMode.IfNot, 0, "Scream");
        }

        // One state per attack, chosen by number: "AttackState" 2 with the "Attack" trigger plays
        // Attack(2). Set the number before the trigger; one outside 0 to AttackCount - 1 matches
        // no attack.
        for (int i = 0; i < HumanoidClips.AttackCount; i++)
        {
            var a = c.AddState(HumanoidClips.Attack(i), clips[HumanoidClips.Attack(i)]);
            a.Loop = false;
            var t = c.AddAnyStateTransition(a);
            t.Duration = 0.1f;
            t.AddCondition(AnimatorConditionMode.If, 0, "Attack").AddCondition(AnimatorConditionMode.Equals, i, "AttackState");
            // Returns to AttackIdle and not Idle; the loop above gave that state its ways out to
            // walking, running and the rest.
            var back = a.AddTransition(attackIdle);
            back.HasExitTime = true;
            back.ExitTime = 1f;
            back.Duration = 0.15f;
        }
        // Any-state transitions also apply while lying: a "Hit" there ends in Idle through Back
        // and skips the "Sleep" stand-up.
        Any(c, hit, "Hit");
        Any(c, turn, "Turn");
        Any(c, agony, "Agonize");
        Any(c, eat, "Eat");
        return c;
    }

    /// <summary>
    /// Returned without conditions; the caller has to chain them on, or nothing would hold the
    /// transition back.
    /// </summary>
    private static AnimatorTransition Move(AnimatorState from, AnimatorState to, float fade)
    {
        var t = from.AddTransition(to);
        t.Duration = fade;
        return t;
    }

    private static void Back(AnimatorState from, AnimatorState to)
    {
        var t = from.AddTransition(to);
        t.HasExitTime = true;
        // Exit time is a fraction of the clip, so 1 means its end whatever its length in seconds.
        t.ExitTime = 1f;
        t.Duration = 0.25f;
    }

    private static void Any(AnimatorController c, AnimatorState to, string trigger)
    {
        var t = c.AddAnyStateTransition(to);
        t.Duration = 0.1f;
        t.AddCondition(AnimatorConditionMode.If, 0, trigger);
    }
}
