/*
 * Runs enumerator-based routines that pause on yielded values and resume in one of three passes:
 * frame, end of frame or physics step. Routines.Start runs a routine at once up to its first wait;
 * Routine.Step advances it, and Accept turns the yielded value into a state plus the data needed
 * to end the wait. Each Tick pass looks through the shared Active list, steps the routines whose
 * wait is over and then sweeps out finished ones. Stopping only marks a routine Done and detaches
 * it from its owner, so it is allowed in the middle of a pass.
 */
using System.Collections;

namespace Engine;

/// <summary>Things a routine can wait for. Yield null to wait one frame.</summary>
public abstract class WaitInstruction { }

/// <summary>
/// Instructions hold only what to wait for, not when the wait began. The deadline is worked out in
/// Routine.Accept, so one instance can be yielded repeatedly or by several routines.
/// </summary>
public static class Wait
{
    public sealed class SecondsWait : WaitInstruction { public readonly float Seconds; public readonly bool Realtime; internal SecondsWait(float s, bool real) { Seconds = s; Realtime = real; } }
    public sealed class ConditionWait : WaitInstruction { public readonly Func<bool> Condition; public readonly bool WhileTrue; internal ConditionWait(Func<bool> c, bool whileTrue) { Condition = c; WhileTrue = whileTrue; } }
    /// <summary>
    /// Accept maps Kind: 1 to the end of the frame, 2 to the physics step, anything else to the
    /// next frame.
    /// </summary>
    public sealed class MarkerWait : WaitInstruction { internal readonly int Kind; internal MarkerWait(int k) { Kind = k; } }

    /// <summary>Scaled seconds; stands while the time scale is 0.</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds, false);
    /// <summary>Real seconds; runs on while the time scale is 0.</summary>
    public static SecondsWait RealSeconds(float seconds) => new(seconds, true);
    public static ConditionWait Until(Func<bool> condition) => new(condition, false);
    public static ConditionWait While(Func<bool> condition) => new(condition, true);
    /// <summary>Resumes after rendering, before the frame's destroys.</summary>
    public static readonly MarkerWait EndOfFrame = new(1);
    /// <summary>Resumes after the next physics step.</summary>
    public static readonly MarkerWait FixedStep = new(2);
    /// <summary>Same as yielding null.</summary>
    public static readonly MarkerWait NextFrame = new(0);
}

/// <summary>A resumable routine owned by a behaviour. Stops when the behaviour is disabled or destroyed.</summary>
public sealed class Routine
{
    /// <summary>
    /// Frame, EndOfFrame and Fixed also serve as the phase passed to Routines.Tick.
    /// </summary>
    internal enum State { Frame, Seconds, Realtime, Until, While, EndOfFrame, Fixed, Other, Task, Done }

    internal readonly Behaviour? owner;
    /// <summary>
    /// Nested enumerators, with the innermost on top. Only the top one is advanced; the ones below
    /// wait for it to finish.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new(2);
    internal State state;
    /// <summary>
    /// Compared with Time.time in state Seconds and with Time.realtime in state Realtime.
    /// </summary>
    internal double until;
    /// <summary>
    /// The first frame in which a frame-phase wait may end.
    /// </summary>
    internal int resumeFrame;
    internal Func<bool>? condition;
    internal Routine? other;
    internal Task? task;

    public bool IsRunning => state != State.Done;
    public Behaviour? Owner => owner;

    internal Routine(Behaviour? owner, IEnumerator e)
    {
        this.owner = owner;
        _stack.Push(e);
    }

    /// <summary>
    /// Does nothing on a finished routine. The entry in Routines.Active stays until the next sweep,
    /// so the indices of a running pass hold.
    /// </summary>
    public void Stop()
    {
        if (state == State.Done) return;
        state = State.Done;
        _stack.Clear();
        owner?.routines?.Remove(this);
    }

    /// <summary>Runs until the next wait. Returns false when finished.</summary>
    internal void Step()
    {
        while (_stack.Count > 0 && state != State.Done)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                // An exception in a nested enumerator ends the whole routine; the outer ones do
                // not get to handle it.
                Log.Exception(ex, $"Routine of {owner?.GetType().Name ?? "engine"} failed");
                Stop();
                return;
            }
            // Stop has emptied the stack, so going on to the Pop below would throw.
            if (state == State.Done) return; // stopped from inside
            // The enumerator that yielded this one continues in the same Step, so finishing a
            // nested routine costs no frame.
            if (!more) { _stack.Pop(); continue; }
            if (Accept(top.Current)) return;
        }
        if (_stack.Count == 0) Stop();
    }

    // between frames (scene loads, set-up code) the next frame is the one about to run
    private static int NextFrame => Runtime.InFrame ? Time.FrameCount + 1 : Time.FrameCount;

    /// <summary>
    /// Returns true when the routine must now wait and false when Step should carry on at once.
    /// </summary>
    private bool Accept(object? y)
    {
        switch (y)
        {
            case null:
                state = State.Frame; resumeFrame = NextFrame; return true;
            case Wait.SecondsWait s:
                if (s.Realtime) { state = State.Realtime; until = Time.realtime + s.Seconds; }
                else { state = State.Seconds; until = Time.time + s.Seconds; }
                resumeFrame = NextFrame;
                return true;
            case Wait.ConditionWait c:
                state = c.WhileTrue ? State.While : State.Until; condition = c.Condition; resumeFrame = NextFrame; return true;
            case Wait.MarkerWait m:
                state = m.Kind switch { 1 => State.EndOfFrame, 2 => State.Fixed, _ => State.Frame };
                resumeFrame = NextFrame;
                return true;
            case IEnumerator nested:
                _stack.Push(nested); return false; // run the nested routine at once
            case Routine r:
                // Waiting for a finished routine, or for one that was refused at start, costs no
                // frame.
                if (!r.IsRunning) return false;
                state = State.Other; other = r; resumeFrame = NextFrame; return true;
            case Task t:
                state = State.Task; task = t; resumeFrame = NextFrame; return true;
            // Values of other types, such as a yielded number, wait one frame like null.
            default:
                state = State.Frame; resumeFrame = NextFrame; return true;
        }
    }

    /// <summary>Whether a frame-phase wait is over.</summary>
    internal bool ReadyInFramePhase()
    {
        // Makes even a zero-second wait or a condition that already holds last until the next
        // frame: yielded within frame 10, it ends in frame 11 at the earliest.
        if (Time.FrameCount < resumeFrame) return false;
        const double eps = 1e-6;
        switch (state)
        {
            case State.Frame: return true;
            // The small slack keeps rounding in the summed time from delaying the wake-up by a
            // frame.
            case State.Seconds: return Time.time + eps >= until;
            case State.Realtime: return Time.realtime + eps >= until;
            case State.Until: return SafeCondition(true);
            // The fallback is negated here, so a throwing condition ends a While wait just as it
            // ends an Until wait, instead of failing again each frame.
            case State.While: return !SafeCondition(false);
            case State.Other: return other is null || !other.IsRunning;
            // Failed and cancelled tasks count as completed too. The exception is not rethrown, so
            // the routine has to inspect the task itself.
            case State.Task: return task is null || task.IsCompleted;
            // End-of-frame and physics waits are resumed by their own passes in Routines.Tick.
            default: return false;
        }
    }

    private bool SafeCondition(bool onError)
    {
        try { return condition!(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Routine wait condition failed");
            return onError;
        }
    }
}

/// <summary>Schedules and resumes routines in the frame loop.</summary>
public static class Routines
{
    private static readonly List<Routine> Active = new();
    private static readonly List<Routine> Scratch = new();

    internal static void Reset() { Active.Clear(); Scratch.Clear(); }

    /// <summary>
    /// Includes routines that have finished but have not been swept yet.
    /// </summary>
    public static int Count => Active.Count;

    /// <summary>Starts an engine-owned routine, not tied to any behaviour.</summary>
    public static Routine StartGlobal(IEnumerator e) => Start(null, e);

    internal static Routine Start(Behaviour? owner, IEnumerator e)
    {
        var r = new Routine(owner, e);
        // checked by flag, not by "live": Awake runs before OnEnable and may start routines
        if (owner is not null && (owner.IsDestroyed || !owner.Enabled || owner.owner is null || !owner.owner.ActiveInHierarchy))
        {
            Log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.Name}' is inactive.");
            // The caller still gets a routine object, one whose IsRunning is false.
            r.state = Routine.State.Done;
            return r;
        }
        // Registered before the first Step, because a routine that finishes there removes itself
        // from this list through Stop.
        if (owner is not null) (owner.routines ??= new List<Routine>(2)).Add(r);
        Active.Add(r);
        // Runs inside the caller's StartGlobal or Start call, so code before the first yield has
        // run when that call returns.
        r.Step();
        return r;
    }

    private static void Tick(Routine.State phase)
    {
        // routines started while ticking wait for the next pass
        int n = Active.Count;
        // The second bound covers a list that shrinks while a routine runs, as Reset would make it
        // do.
        for (int i = 0; i < n && i < Active.Count; i++)
        {
            var r = Active[i];
            if (r.state == Routine.State.Done) continue;
            // The two special phases do not check resumeFrame, so an end-of-frame wait yielded
            // during frame 10 can end in frame 10. A routine that yields the same marker again
            // waits for the next pass, since each index is visited once.
            bool ready = phase switch
            {
                Routine.State.EndOfFrame => r.state == Routine.State.EndOfFrame,
                Routine.State.Fixed => r.state == Routine.State.Fixed,
                _ => r.state is not (Routine.State.EndOfFrame or Routine.State.Fixed) && r.ReadyInFramePhase(),
            };
            if (ready) r.Step();
        }
        Sweep();
    }

    private static void Sweep()
    {
        // Moves the running routines forward in place and keeps their order: with A and C done,
        // [A, B, C, D] becomes [B, D] and the last two slots are cut off.
        int w = 0;
        for (int i = 0; i < Active.Count; i++)
            if (Active[i].state != Routine.State.Done) Active[w++] = Active[i];
        if (w < Active.Count) Active.RemoveRange(w, Active.Count - w);
    }

    /// <summary>
    /// Covers every wait except the end-of-frame and physics ones, including seconds, conditions,
    /// tasks and other routines.
    /// </summary>
    internal static void TickFrame() => Tick(Routine.State.Frame);
    internal static void TickEndOfFrame() => Tick(Routine.State.EndOfFrame);
    internal static void TickFixed() => Tick(Routine.State.Fixed);
}
