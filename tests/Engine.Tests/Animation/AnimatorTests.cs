/*
 * Drives Animator components through a headless host with a fixed step of 0.05 s and checks what
 * they do after a known number of steps. The state machine tests share the small gun controller
 * from Build, whose states write their entries and exits to one log. The motion tests build their
 * own clips and check named events, root motion and the OnAnimatorMove hook. Parameter changes and
 * Play calls show their effect only once the host has stepped.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosts;

namespace Engine.Tests.Animating;

public sealed class AnimatorTests
{
    /// <summary>
    /// One recorder is added per state but all write to the same list, so the order of calls across
    /// states can be compared.
    /// </summary>
    private sealed class Recorder : StateMachineBehaviour
    {
        public readonly List<string> Log;
        public Recorder(List<string> log) { Log = log; }
        /// <summary>
        /// The length is the playing time after speed: the 0.5 s Fire clip at speed 2 is logged as
        /// 0.25.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => Log.Add($"enter {info.Name} {info.Length:0.###}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => Log.Add($"exit {info.Name}");
    }

    /// <summary>
    /// Has no link to the animator; clip events reach these methods by name, with the parameter
    /// type each one takes.
    /// </summary>
    public sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Footstep(float strength) => Heard.Add($"step {strength}");
        public void Shout(string what) => Heard.Add(what);
    }

    private static AnimationClip Clip(string name, float length, bool loop = false)
    {
        var c = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        // The curve is there to give the clip its length; its constant value of 1 changes nothing
        // visible.
        c.SetCurve("", "localScale.y", AnimationCurve.Constant(0, length, 1));
        return c;
    }

    /// <summary>
    /// Builds a gun that starts in Idle, the first state added. Fire and Empty return by exit time,
    /// while Walk is entered and left by parameters.
    /// </summary>
    private static (Animator anim, List<string> log, AnimatorController ctl) Build()
    {
        var log = new List<string>();
        var ctl = new AnimatorController();
        ctl.AddParameter("Fire", AnimatorControllerParameterType.Trigger);
        ctl.AddParameter("Walking", AnimatorControllerParameterType.Bool);
        ctl.AddParameter("Ammo", AnimatorControllerParameterType.Int, 3);
        ctl.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var idle = ctl.AddState("Idle", Clip("idle", 1f, loop: true));
        var fire = ctl.AddState("Fire", Clip("fire", 0.5f), speed: 2f);
        var walk = ctl.AddState("Walk", Clip("walk", 0.8f, loop: true));
        var empty = ctl.AddState("Empty");
        foreach (var s in ctl.States) s.AddBehaviour(new Recorder(log));
        // Conditions on one transition must all hold. The same trigger leads to Fire while Ammo is
        // above 0 and to Empty when it is 0, so the two never compete.
        idle.AddTransition(fire).AddCondition(AnimatorConditionMode.If, 0, "Fire").AddCondition(AnimatorConditionMode.Greater, 0, "Ammo");
        idle.AddTransition(empty).AddCondition(AnimatorConditionMode.If, 0, "Fire").AddCondition(AnimatorConditionMode.Equals, 0, "Ammo");
        fire.AddTransition(idle).HasExitTime = true;
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0, "Walking");
        // Needs Walking off and Speed under 0.1 together; the second test relies on either one
        // alone not being enough.
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "Walking").AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed");
        empty.AddTransition(idle).HasExitTime = true;
        var go = new SceneObject("Gun");
        var anim = go.AddComponent<Animator>(a => a.Controller = ctl);
        return (anim, log, ctl);
    }

    [Fact]
    public void Triggers_and_exit_times_move_through_states_with_entry_callbacks_in_order()
    {
        using var host = new HeadlessHost(0.05f);
        var (anim, log, _) = Build();
        host.Step();
        Assert.Equal(new[] { "enter Idle 1" }, log);

        anim.SetTrigger("Fire");
        host.Step();
        // The old state's exit comes before the new state's entry, both within the single step
        // that consumes the trigger.
        Assert.Equal(new[] { "enter Idle 1", "exit Idle", "enter Fire 0.25" }, log);
        Assert.False(anim.IsParameterSet("Fire")); // used up
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Fire"));

        host.StepSeconds(0.25f); // Fire lasts 0.5 s at double speed
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal("enter Idle 1", log[^1]);
        host.StepSeconds(1f);
        // The five entries are Idle in, Idle out, Fire in, Fire out, Idle in. Idle looping for
        // another second adds none, as a loop is not a new entry.
        Assert.Equal(5, log.Count); // no second shot without a second trigger

        // With no ammo the Greater condition fails and Equals holds, so the same trigger now takes
        // the other transition.
        anim.SetInteger("Ammo", 0);
        anim.SetTrigger("Fire");
        host.Step();
        Assert.Equal("enter Empty 1", log[^1]); // an empty state lasts one second
    }

    [Fact]
    public void Bools_floats_and_play_by_name_switch_states_and_bad_names_only_warn()
    {
        using var host = new HeadlessHost(0.05f);
        var (anim, log, _) = Build();
        host.Step();
        anim.SetBool("Walking", true);
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Walk"));
        anim.SetBool("Walking", false);
        anim.SetFloat("Speed", 1f);
        host.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Walk")); // speed still too high
        anim.SetFloat("Speed", 0f);
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Idle"));

        anim.Play("Fire");
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Idle")); // takes effect at the next update
        host.Step();
        Assert.Equal("enter Fire 0.25", log[^1]);

        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        // The listener is static and would go on collecting after this test, so the finally block
        // removes it even when a call throws.
        Log.Listener += OnLog;
        try
        {
            anim.SetBool("Nope", true);
            anim.SetBool("Nope", true);
            anim.SetTrigger("Walking"); // wrong kind
            anim.Play("Nowhere");
            host.Step();
        }
        finally { Log.Listener -= OnLog; }
        // Four bad calls give three warnings, because the repeated unknown name is reported once.
        Assert.Equal(3, warnings.Count);
        Assert.False(anim.GetBool("Walking"));
    }

    [Fact]
    public void Clip_events_call_methods_by_name_and_root_motion_moves_the_object_along_its_facing()
    {
        using var host = new HeadlessHost(0.05f);
        var walk = new AnimationClip("walk") { WrapMode = WrapMode.Loop };
        // Root motion source: 2 units forward per one-second loop.
        walk.SetCurve("", "localPosition.z", AnimationCurve.Linear(0, 0, 1, 2));
        walk.AddEvent(new AnimationEvent(0.5f, "Footstep") { FloatParameter = 0.7f });
        walk.AddEvent(new AnimationEvent(0.9f, "Shout") { StringParameter = "hey" });
        var ctl = new AnimatorController();
        ctl.AddState("Walk", walk);
        var go = new SceneObject("Zombie");
        go.Transform.Rotation = Rot.Euler(0, 90, 0); // facing +X
        var ears = go.AddComponent<Listener>();
        var anim = go.AddComponent<Animator>(a => { a.Controller = ctl; a.ApplyRootMotion = true; });

        host.StepSeconds(1.6f);

        // 1.6 s covers one full loop and 0.6 of the next, so the event at 0.5 fires twice and the
        // one at 0.9 once.
        Assert.Equal(new[] { "step 0.7", "hey", "step 0.7" }, ears.Heard);
        Assert.Equal(3.2f, go.Transform.Position.X, 1);   // 2 units a second, across the loop seam
        Assert.Equal(0f, go.Transform.Position.Z, 3);
        // The clip's z curve becomes movement along the facing and is not also written to the
        // local position.
        Assert.Equal(0f, go.Transform.LocalPosition.Z, 3);

        anim.ApplyRootMotion = false;
        var before = go.Transform.Position;
        host.StepSeconds(0.2f);
        Assert.Equal(before.X, go.Transform.Position.X, 3);
    }

    public sealed class Agent : Behaviour
    {
        public Vector3 Moved;
        /// <summary>
        /// Sums the motion of each update without applying it, so the total can be compared while
        /// the object stays put.
        /// </summary>
        public void OnAnimatorMove() => Moved += GetComponent<Animator>()!.DeltaPosition;
    }

    [Fact]
    public void Root_turns_rotate_the_object_and_an_OnAnimatorMove_handler_takes_the_motion_instead()
    {
        using var host = new HeadlessHost(0.05f);
        var turn = new AnimationClip("turn");
        turn.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
        turn.SetCurve("", "localPosition.z", AnimationCurve.Linear(0, 0, 1, 1));
        var ctl = new AnimatorController();
        ctl.AddState("Turn", turn);
        var go = new SceneObject("Zombie");
        go.AddComponent<Animator>(a => { a.Controller = ctl; a.ApplyRootMotion = true; });
        var other = new SceneObject("Agent");
        var agent = other.AddComponent<Agent>();
        other.AddComponent<Animator>(a => { a.Controller = ctl; a.ApplyRootMotion = true; });

        // Runs past the one-second clip, which does not loop, so the turn and the distance must
        // stop at their end values.
        host.StepSeconds(1.2f);

        Assert.Equal(90f, go.Transform.EulerAngles.Y, 0);
        Assert.Equal(0f, other.Transform.EulerAngles.Y, 1);   // the handler moved nothing
        Assert.Equal(Vector3.Zero, other.Transform.Position);
        // The agent never turns, so its steps all point the same way and add up to the clip's full
        // 1 unit.
        Assert.Equal(1f, agent.Moved.Length(), 1);
    }
}
