/*
 * Keeps a list of named clip states and turns their times and weights into one pose on this
 * object's Transform. Play and CrossFade only set up a state's time, weight and fade fields, with
 * Play also posing at once; Tick then moves the fades and times on, fires clip events and blends
 * the enabled states. A state's Enabled flag decides whether Tick touches it. Enabling the
 * component registers it with AnimationSystem and disabling removes it, while the states keep
 * their progress.
 */
namespace Engine.Animation;

/// <summary>
/// The simple clip player: named clips played, stopped or cross-faded, each with its own speed
/// and wrap mode, firing the clips' events on this object.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>
    /// Order matters: with no Clip set, the first entry is the default.
    /// </summary>
    private readonly List<AnimationState> _states = new();
    private readonly PoseBlender _pose = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Used by clips whose state and clip both say Default.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;
    /// <summary>Play in unscaled time (menus, paused scenes).</summary>
    public bool UnscaledTime { get; set; }

    public IReadOnlyList<AnimationState> States => _states;
    public int GetClipCount() => _states.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
            return null;
        }
    }

    public void AddClip(AnimationClip? clip, string name)
    {
        if (clip is null || string.IsNullOrEmpty(name)) return;
        // Names stay unique: a clip added under a used name replaces that state, losing its
        // progress, and goes to the end of the list.
        _states.RemoveAll(s => s.Name == name);
        _states.Add(new AnimationState(name, clip));
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        // A clip that is fading out, or held at its end without being stopped, still counts.
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name] is { Enabled: true };

    /// <summary>
    /// Matches Clip by reference, not by name. If no state holds it, it is registered under its own
    /// name, replacing any state already there; a clip with an empty name is refused, so the result
    /// is null and Play returns false.
    /// </summary>
    private AnimationState? DefaultState()
    {
        if (Clip is null) return _states.Count > 0 ? _states[0] : null;
        foreach (var s in _states) if (ReferenceEquals(s.Clip, Clip)) return s;
        AddClip(Clip, Clip.Name);
        return this[Clip.Name];
    }

    public bool Play() => Play(DefaultState());

    /// <summary>Plays the named clip alone, from the start unless it is already playing. False when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null) { Log.Warning($"[Animation] '{Name}' has no clip named '{name}'."); return false; }
        return Play(s);
    }

    private bool Play(AnimationState? s)
    {
        if (s is null) return false;
        foreach (var o in _states)
            if (!ReferenceEquals(o, s)) { o.Enabled = false; o.Weight = 0; o.Time = 0; }
        // Must be tested before Enabled is set: a clip already playing keeps its time, a stopped
        // one restarts.
        if (!s.Enabled) s.Time = 0f;
        s.Enabled = true;
        s.Weight = s.targetWeight = 1f;
        s.fadeSpeed = 0;
        s.stopWhenFaded = false;
        // Poses the object now, at full weight and without firing events, rather than at the next
        // Tick.
        Sample(s);
        return true;
    }

    /// <summary>Fades the named clip in and every other clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = this[name];
        if (s is null) { Log.Warning($"[Animation] '{Name}' has no clip named '{name}'."); return; }
        // Written as a negation so that NaN, like zero and negative lengths, becomes an immediate
        // Play.
        if (!(fadeLength > 0f)) { Play(s); return; }
        // Weight per second for a full 0 to 1 fade. With 0.3 s, a clip at weight 0.5 is out after
        // 0.15 s.
        float speed = 1f / fadeLength;
        foreach (var o in _states)
        {
            if (ReferenceEquals(o, s)) continue;
            if (!o.Enabled) continue;
            o.targetWeight = 0f; o.fadeSpeed = speed; o.stopWhenFaded = true;
        }
        // A clip already playing fades up from its present weight and time.
        if (!s.Enabled) { s.Time = 0f; s.Weight = 0f; }
        s.Enabled = true;
        s.targetWeight = 1f;
        s.fadeSpeed = speed;
        s.stopWhenFaded = false;
    }

    public void Stop()
    {
        // The pose is left as last applied.
        foreach (var s in _states) { s.Enabled = false; s.Time = 0f; s.Weight = 0f; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.Enabled = false; s.Time = 0f; s.Weight = 0f; }
    }

    public void Rewind()
    {
        foreach (var s in _states) s.Time = 0f;
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (PlayAutomatically && Clip is not null) Play();
    }

    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    private void Sample(AnimationState s)
    {
        _pose.Add(s.Clip, Transform, WrapTime(s), 1f, null);
        _pose.Apply(false);
    }

    private static float WrapTime(AnimationState s)
    {
        float len = s.Length;
        if (len <= 0f) return 0f;
        return s.EffectiveWrap switch
        {
            WrapMode.Loop => ((s.Time % len) + len) % len,
            WrapMode.PingPong => PingPong(s.Time, len),
            _ => Math.Clamp(s.Time, 0f, len),
        };
    }

    private static float PingPong(float t, float len)
    {
        // Folds time over a there-and-back cycle: for length 2, time 3 gives 1.
        float m = ((t % (2 * len)) + 2 * len) % (2 * len);
        return m > len ? 2 * len - m : m;
    }

    internal void Tick(float scaledDt, float unscaledDt)
    {
        float dt = UnscaledTime ? unscaledDt : scaledDt;
        bool any = false;
        // Indexed because an event handler may add or remove clips, which would make a foreach
        // throw.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            any = true;
            // fades
            if (s.fadeSpeed > 0f)
            {
                s.Weight = Maths.MoveTowards(s.Weight, s.targetWeight, s.fadeSpeed * dt);
                // Exact equality works because MoveTowards lands on the target instead of passing
                // it.
                if (s.Weight == s.targetWeight)
                {
                    s.fadeSpeed = 0f;
                    if (s.stopWhenFaded && s.Weight <= 0f) { s.Enabled = false; s.Time = 0f; continue; }
                }
            }
            float len = s.Length;
            float before = s.Time;
            s.Time += dt * s.Speed;
            var wrap = s.EffectiveWrap;
            if (len > 0f && (wrap == WrapMode.Loop || wrap == WrapMode.PingPong))
            {
                float a = ((before % len) + len) % len;
                float b = ((s.Time % len) + len) % len;
                // The last argument marks a step over the loop's end: in a 1 s clip, 0.9 to 1.1
                // gives a = 0.9, b = 0.1. Ping-pong and backward playback fire no events.
                if (s.Speed >= 0 && wrap == WrapMode.Loop) AnimationEvents.FireRange(SceneObject, s.Clip, a, b, b < a);
            }
            else
            {
                float to = Math.Min(s.Time, len);
                if (s.Speed >= 0) AnimationEvents.FireRange(SceneObject, s.Clip, before, to, false);
            }
            // An event handler may have destroyed this object.
            if (IsDestroyed) return;
            _pose.Add(s.Clip, Transform, WrapTime(s), s.Weight, null);
            if (wrap == WrapMode.Once && (s.Time >= len || s.Time < 0f))
            {
                // the last frame is shown, then the clip stops
                s.Enabled = false;
                s.Time = 0f;
                s.Weight = 0f;
            }
        }
        // Applied once, after the loop, so that all the weighted clips blend together.
        if (any) _pose.Apply(false);
    }
}
