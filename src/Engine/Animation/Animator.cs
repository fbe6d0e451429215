/*
 * Plays a state machine on one object. Each Advance first honours a requested Play or enters the
 * default state, then moves time on, fires clip events, gathers root motion, progresses a running
 * fade and looks for new transitions; last, it writes the blended pose and applies the root's
 * movement. A fade keeps two states alive, the outgoing in _current and the incoming in _next,
 * until the incoming one takes over. Entry, exit and event callbacks run in the middle of this and
 * may call back into the animator, so fields are updated before callbacks where it matters.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters (bool, int, float,
/// trigger), transitions by condition and exit time, <see cref="Play"/> by state name, state
/// behaviours told of entry and exit, clip events, and root motion.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Every type is kept as a float: bools and triggers as 0 or 1, integers converted. Conditions
    /// can then compare them all the same way.
    /// </summary>
    private readonly Dictionary<string, (AnimatorControllerParameterType type, float value)> _params = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly PoseBlender _pose = new();
    private AnimatorController? _controller;
    /// <summary>
    /// _current is null until the first state is entered. _next is set only while a fade runs,
    /// together with _transition. _pending waits for the next Advance.
    /// </summary>
    private AnimatorState? _current, _next, _pending;
    /// <summary>
    /// Times here are in clip lengths and are not wrapped: 2.25 on a looping state means a quarter
    /// into the third pass. The whole part is what reveals a loop seam between two steps. _fade
    /// runs from 0 to 1, and _fadeDuration is in seconds.
    /// </summary>
    private float _norm, _nextNorm, _pendingNorm, _fade, _fadeDuration;
    private AnimatorTransition? _transition;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Drops the old machine's states and parameters without exit callbacks. The new
            // default state is entered by the next Advance, not here.
            _controller = value;
            _current = _next = _pending = null;
            _transition = null;
            _params.Clear();
            if (value is null) return;
            foreach (var p in value.parameters)
                _params[p.Name] = (p.Type, p.Type == AnimatorControllerParameterType.Trigger ? 0f : p.DefaultValue);
        }
    }

    /// <summary>Playback speed of the whole machine.</summary>
    public float Speed { get; set; } = 1f;
    public bool ApplyRootMotion { get; set; }
    /// <summary>Advance in unscaled time (menus, paused scenes).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Movement of the root from root-motion curves during the last update (world space).</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary>Where the root ends up with the last delta applied.</summary>
    public Vector3 RootPosition => Transform.Position + DeltaPosition;
    /// <summary>
    /// DeltaRotation is a turn in the root's own frame, so it multiplies on the right.
    /// </summary>
    public Quaternion RootRotation => Transform.Rotation * DeltaRotation;

    /// <summary>Raised after a state's behaviours when it is entered.</summary>
    public event Action<Animator, AnimatorStateInfo>? StateEntered;

    /// <summary>
    /// 32-bit FNV-1a, mixing in whole UTF-16 chars rather than bytes. Overflow is part of the
    /// algorithm, the result can be negative, and null hashes like an empty name.
    /// </summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ------------------------------------------------------------------ parameters
    private bool Find(string name, AnimatorControllerParameterType type, out float value)
    {
        // A parameter of another type counts as missing, so GetFloat on an integer parameter
        // returns 0.
        if (_params.TryGetValue(name, out var p) && p.type == type) { value = p.value; return true; }
        // Warns once per name, as these calls are typically made every frame. For a missing name p
        // is the default tuple, whose type 0 leaves out the type hint.
        if (_warned.Add(name)) Log.Warning($"[Animator] '{Name}': parameter '{name}' does not exist{(p.type != 0 && p.type != type ? $" as a {type}" : "")}.");
        value = 0;
        return false;
    }

    private void Write(string name, AnimatorControllerParameterType type, float value)
    {
        // Only updates parameters the controller declared; an unknown name never creates one.
        if (Find(name, type, out _)) _params[name] = (type, value);
    }

    public void SetBool(string name, bool value) => Write(name, AnimatorControllerParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool, out var v) && v != 0;
    /// <summary>
    /// NaN or infinity is stored as 0, which keeps the comparisons in transition conditions
    /// meaningful.
    /// </summary>
    public void SetFloat(string name, float value) => Write(name, AnimatorControllerParameterType.Float, float.IsFinite(value) ? value : 0f);
    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => Write(name, AnimatorControllerParameterType.Int, value);
    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int, out var v) ? (int)v : 0;
    public void SetTrigger(string name) => Write(name, AnimatorControllerParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Write(name, AnimatorControllerParameterType.Trigger, 0);
    /// <summary>
    /// Works for any type, true when the value is not 0, and gives no warning for an unknown name.
    /// </summary>
    public bool IsParameterSet(string name) => _params.TryGetValue(name, out var p) && p.value != 0;

    // ------------------------------------------------------------------ states
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0) => new(_current, _norm, Speed * (_current?.Speed ?? 1f));
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex = 0) => new(_next, _nextNorm, Speed * (_next?.Speed ?? 1f));
    public bool IsInTransition(int layerIndex = 0) => _transition is not null;
    public bool HasState(string name) => _controller?.FindState(name) is not null;

    /// <summary>Switches to the named state at the next update (normalised start time 0..1).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateName);
        if (s is null) { Log.Warning($"[Animator] '{Name}': no state named '{stateName}'."); return; }
        // Only recorded here, so exit and entry callbacks run inside the next Advance. A second
        // Play before then replaces the first.
        _pending = s;
        _pendingNorm = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateHash);
        if (s is null) { Log.Warning($"[Animator] '{Name}': no state with hash {stateHash}."); return; }
        _pending = s;
        _pendingNorm = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
    }

    /// <summary>Blends to the named state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds)
    {
        var s = _controller?.FindState(stateName);
        if (s is null) { Log.Warning($"[Animator] '{Name}': no state named '{stateName}'."); return; }
        // The negated test also catches NaN. With nothing to fade from, or no time to fade in,
        // this becomes a plain Play and waits for the next Advance; otherwise the fade begins at
        // once and entry callbacks run within this call.
        if (_current is null || !(seconds > 0f)) { Play(stateName); return; }
        BeginTransition(new AnimatorTransition(s) { Duration = seconds });
    }

    /// <summary>Blends to the named state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration) =>
        CrossFadeInFixedTime(stateName, normalizedDuration * (_current is { } c && float.IsFinite(c.Length) ? c.Length : 1f));

    protected internal override void OnEnable() => AnimationSystem.Add(this);
    /// <summary>
    /// Only the registration ends, so state, time and fade are kept and playback resumes where it
    /// stopped.
    /// </summary>
    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    /// <summary>Advances the machine by <paramref name="dt"/> seconds (the animation phase calls it each frame).</summary>
    public void Advance(float dt)
    {
        if (_controller is null) return;
        // Bad time steps become 0 before Speed is applied, so a negative Speed can still run the
        // machine backwards.
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        dt *= Speed;
        // Cleared on each call, so the deltas cover this step alone.
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        if (_pending is not null)
        {
            var p = _pending;
            // Cleared before the callbacks below, so a Play made from one of them is kept for the
            // next Advance.
            _pending = null;
            _transition = null;
            // During a fade both states have been entered, so both must be told of their exit, the
            // incoming one first.
            if (_next is not null) { var n = _next; _next = null; Exit(n, _nextNorm); }
            if (_current is not null) Exit(_current, _norm);
            Enter(p, _pendingNorm);
            // Entry callbacks may destroy the object, after which nothing more should be touched.
            if (IsDestroyed) return;
        }
        if (_current is null)
        {
            if (_controller.DefaultState is null) return;
            Enter(_controller.DefaultState, 0f);
            if (IsDestroyed) return;
        }

        var cur = _current!;
        // The time before the step is needed to find which events, movement and exit times lie
        // between it and the new time.
        float prev = _norm;
        _norm += Step(cur, dt);
        FireEvents(cur, prev, _norm);
        RootMotion(cur, prev, _norm, _transition is null ? 1f : 1f - _fade);
        if (_next is not null)
        {
            float np = _nextNorm;
            _nextNorm += Step(_next, dt);
            FireEvents(_next, np, _nextNorm);
            // Steps of 0.25 s in a 0.5 s fade add 0.5 each, so the second one completes it. A zero
            // duration completes at once.
            _fade += _fadeDuration > 0f ? dt / _fadeDuration : 1f;
            if (_fade >= 1f)
            {
                var old = _current!;
                float oldNorm = _norm;
                // The incoming state takes over with its own elapsed time before Exit is called,
                // so an exit callback already sees it as current.
                _current = _next;
                _norm = _nextNorm;
                _next = null;
                _transition = null;
                Exit(old, oldNorm);
            }
        }
        if (IsDestroyed) return;
        // While a fade runs no condition is tested, so a trigger set meanwhile stays set until the
        // fade is over.
        if (_transition is null) CheckTransitions(prev);
        foreach (var b in _current!.behaviours) b.OnStateUpdate(this, GetCurrentAnimatorStateInfo(), 0);

        // pose
        if (_current.Motion is { } clip) _pose.Add(clip, Transform, ClipTime(_current, _norm), _next is null ? 1f : 1f - _fade, null);
        if (_next?.Motion is { } nclip) _pose.Add(nclip, Transform, ClipTime(_next, _nextNorm), _fade, null);
        // With root motion on, the root's position curves are held back from the pose, since that
        // movement is applied below as a delta.
        _pose.Apply(ApplyRootMotion);

        if (ApplyRootMotion && (DeltaPosition != Vector3.Zero || DeltaRotation != Quaternion.Identity))
        {
            // a component that handles OnAnimatorMove takes the motion itself (a navigation agent)
            if (!SceneObject.SendMessage("OnAnimatorMove"))
            {
                // DeltaPosition is already in world space and is added as is; the turn is local
                // and multiplies on the right.
                Transform.Position += DeltaPosition;
                Transform.Rotation = Transform.Rotation * DeltaRotation;
            }
        }
    }

    /// <summary>
    /// Converts seconds to clip lengths: 0.5 s of a 2 s state is 0.25. Only the sign of the state's
    /// speed is used here, with 0 counting as forward. A zero or infinite length does not advance.
    /// </summary>
    private static float Step(AnimatorState s, float dt)
    {
        float len = s.Length;
        return float.IsFinite(len) && len > 0f ? dt / len * MathF.Sign(s.Speed == 0 ? 1 : s.Speed) : 0f;
    }

    private static float ClipTime(AnimatorState s, float norm)
    {
        float len = s.Motion?.Length ?? 0f;
        if (len <= 0f) return 0f;
        // Looping keeps the fraction, so 2.25 and -0.75 both give 0.25; otherwise 1.3 is held at
        // 1. A looping time of exactly 1 maps to 0, which is why seams are handled separately
        // elsewhere.
        float n = s.Loops ? norm - MathF.Floor(norm) : Math.Clamp(norm, 0f, 1f);
        return n * len;
    }

    private void FireEvents(AnimatorState s, float from, float to)
    {
        // Events fire only when time moves forward; a paused or reversed step fires none.
        if (s.Motion is not { } clip || clip.Events.Count == 0 || to <= from) return;
        float len = clip.Length;
        if (!s.Loops)
        {
            // Once the end was reached in an earlier step, an event sitting on the end must not
            // fire again.
            if (from >= 1f) return;
            AnimationEvents.FireRange(SceneObject, clip, Math.Clamp(from, 0, 1) * len, Math.Clamp(to, 0, 1) * len, false);
            return;
        }
        // From 0.9 to 1.2 on a 2 s clip gives a = 1.8 and b = 0.4; the whole part grew, so
        // FireRange covers the tail after 1.8 and then the start up to 0.4.
        float a = (from - MathF.Floor(from)) * len, b = (to - MathF.Floor(to)) * len;
        AnimationEvents.FireRange(SceneObject, clip, a, b, MathF.Floor(to) > MathF.Floor(from));
    }

    private void RootMotion(AnimatorState s, float from, float to, float weight)
    {
        if (!ApplyRootMotion || s.Motion is not { } clip || weight <= 0f) return;
        // Reads the root's position curves at a normalised time. An axis without a curve stays 0
        // at both ends of a step and so adds no movement.
        Vector3 At(float norm)
        {
            float t = ClipTime(s, norm);
            var v = Vector3.Zero;
            foreach (var b in clip.bindings)
            {
                if (b.Path.Length != 0) continue;
                if (b.Channel == Channel.PosX) v.X = b.Curve.Evaluate(t);
                else if (b.Channel == Channel.PosY) v.Y = b.Curve.Evaluate(t);
                else if (b.Channel == Channel.PosZ) v.Z = b.Curve.Evaluate(t);
            }
            return v;
        }
        Vector3 local;
        if (s.Loops && MathF.Floor(to) > MathF.Floor(from))
        {
            float len = clip.Length;
            var end = Vector3.Zero; var start = Vector3.Zero;
            foreach (var b in clip.bindings)
            {
                if (b.Path.Length != 0) continue;
                if (b.Channel == Channel.PosX) { end.X = b.Curve.Evaluate(len); start.X = b.Curve.Evaluate(0); }
                else if (b.Channel == Channel.PosY) { end.Y = b.Curve.Evaluate(len); start.Y = b.Curve.Evaluate(0); }
                else if (b.Channel == Channel.PosZ) { end.Z = b.Curve.Evaluate(len); start.Z = b.Curve.Evaluate(0); }
            }
            // Adds the distance to the clip's end and the distance from its start. If X runs
            // evenly from 0 to 4, a step from 0.75 to 1.25 gives (4 - 3) + (1 - 0) = 2, where a
            // plain difference would jump back by 2.
            local = (end - At(from)) + (At(to) - start);
        }
        else local = At(to) - At(from);
        // Turns the movement from the root's frame into world space, using the rotation it has
        // before this step's turn is applied.
        DeltaPosition += Vector3.Transform(local * weight, Transform.Rotation);

        // turn from the root's yaw curve, across a loop seam like the position
        AnimationCurve? yaw = null;
        foreach (var b in clip.bindings) if (b.Path.Length == 0 && b.Channel == Channel.EulerY) yaw = b.Curve;
        if (yaw is null) return;
        float ta = ClipTime(s, from), tb = ClipTime(s, to);
        // Angle differences take the short way round, so a curve passing from 350 to 10 counts as
        // a turn of 20, not -340.
        float turn = s.Loops && MathF.Floor(to) > MathF.Floor(from)
            ? Maths.DeltaAngle(yaw.Evaluate(ta), yaw.Evaluate(clip.Length)) + Maths.DeltaAngle(yaw.Evaluate(0), yaw.Evaluate(tb))
            : Maths.DeltaAngle(yaw.Evaluate(ta), yaw.Evaluate(tb));
        DeltaRotation *= Rot.AngleAxis(turn * weight, Vector3.UnitY);
    }

    /// <summary>
    /// Transitions from any state come before the current state's own, and within a list the first
    /// ready one wins, so list order is priority. Ready uses up triggers when it returns true, so
    /// each such result must be followed by BeginTransition.
    /// </summary>
    private void CheckTransitions(float prevNorm)
    {
        var cur = _current!;
        foreach (var t in _controller!.anyState)
        {
            // Without this, an any-state transition whose condition stays true would restart its
            // own destination over and over.
            if (ReferenceEquals(t.Destination, cur) && !t.CanTransitionToSelf) continue;
            if (Ready(t, prevNorm)) { BeginTransition(t); return; }
        }
        foreach (var t in cur.transitions)
            if (Ready(t, prevNorm)) { BeginTransition(t); return; }
    }

    private bool Ready(AnimatorTransition t, float prevNorm)
    {
        // With neither a condition nor an exit time there is nothing to wait for, and such a
        // transition never fires.
        if (t.conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime)
        {
            var cur = _current!;
            // A looping state reaches an exit time below 1 once per pass: with 0.75, a step from
            // 1.7 to 1.8 raises the floor from 0 to 1. The prevNorm == 0 case catches an exit time
            // of 0 on the first step, where no floor changes. Otherwise the total elapsed time
            // counts, so 2.5 means two and a half passes.
            bool reached = cur.Loops && t.ExitTime < 1f
                ? MathF.Floor(_norm - t.ExitTime) > MathF.Floor(prevNorm - t.ExitTime) || (prevNorm == 0f && _norm >= t.ExitTime)
                : _norm >= t.ExitTime;
            if (!reached) return false;
        }
        foreach (var c in t.conditions)
        {
            if (!_params.TryGetValue(c.Parameter, out var p)) return false;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.value != 0,
                AnimatorConditionMode.IfNot => p.value == 0,
                AnimatorConditionMode.Greater => p.value > c.Threshold,
                AnimatorConditionMode.Less => p.value < c.Threshold,
                AnimatorConditionMode.Equals => p.value == c.Threshold,
                AnimatorConditionMode.NotEqual => p.value != c.Threshold,
                _ => false,
            };
            // Returning here leaves the triggers set, so one is not lost to a transition whose
            // other conditions fail.
            if (!ok) return false;
        }
        // triggers are used up by the transition they fire
        foreach (var c in t.conditions)
            if (_params.TryGetValue(c.Parameter, out var p) && p.type == AnimatorControllerParameterType.Trigger)
                _params[c.Parameter] = (p.type, 0);
        return true;
    }

    private void BeginTransition(AnimatorTransition t)
    {
        // No duration means a cut: the old state exits and the new one enters within this call,
        // with no _next or _transition set.
        if (t.Duration <= 0f || _current is null)
        {
            if (_current is not null) Exit(_current, _norm);
            Enter(t.Destination, 0f);
            return;
        }
        // A new fade replaces a running one. The half-faded incoming state is told it exits, while
        // _current stays on as the state to fade from.
        if (_next is not null) { var n = _next; _next = null; Exit(n, _nextNorm); }
        _transition = t;
        _next = t.Destination;
        _nextNorm = 0f;
        _fade = 0f;
        _fadeDuration = t.Duration;
        // The incoming state is told of its entry when the fade starts, and the outgoing one of
        // its exit when it ends, so in a fade entry comes before exit.
        Notify(t.Destination, 0f);
    }

    private void Enter(AnimatorState s, float norm)
    {
        // Set before notifying, so callbacks that query the animator see the new state.
        _current = s;
        _norm = norm;
        Notify(s, norm);
    }

    private void Notify(AnimatorState s, float norm)
    {
        var info = new AnimatorStateInfo(s, norm, Speed * s.Speed);
        foreach (var b in s.behaviours)
        {
            // Guarded one by one, so a failing behaviour stops neither the others nor the
            // StateEntered event, unless exceptions are set to be rethrown.
            try { b.OnStateEnter(this, info, 0); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"{b.GetType().Name}.OnStateEnter on '{Name}'"); }
        }
        try { StateEntered?.Invoke(this, info); }
        catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Animator state entry on '{Name}'"); }
    }

    /// <summary>
    /// Only notifies; callers change the fields themselves. The time is passed in because at the
    /// end of a fade _norm already belongs to the new state.
    /// </summary>
    private void Exit(AnimatorState s, float norm)
    {
        var info = new AnimatorStateInfo(s, norm, Speed * s.Speed);
        foreach (var b in s.behaviours)
        {
            try { b.OnStateExit(this, info, 0); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"{b.GetType().Name}.OnStateExit on '{Name}'"); }
        }
    }
}
