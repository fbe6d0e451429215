/*
 * Moves a time along a timeline and applies its tracks at each step. Play begins the tracks once
 * per run, Tick advances the time while playing, and Evaluate hands each unmuted track the current
 * and the last evaluated time, from which tracks detect what was crossed. Pause keeps the run
 * open, while Stop ends it, finishes the tracks and rewinds. Enabling registers the director with
 * AnimationSystem and disabling removes it.
 */
namespace Engine.Animation;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> (cutscenes): <see cref="Play"/>, <see cref="Pause"/>,
/// <see cref="Stop"/>, the current <see cref="Time"/> and the <see cref="Duration"/>.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    /// <summary>
    /// _last is the time of the previous evaluation; -1 lies before every item, so those at 0 count
    /// as crossed.
    /// </summary>
    private double _time, _last = -1;
    /// <summary>
    /// True from Play until Stop, pauses included; separates a paused run from a stopped one, as
    /// State is Paused for both.
    /// </summary>
    private bool _begun;

    public TimelineAsset? PlayableAsset { get; set; }
    public bool PlayOnAwake { get; set; }
    public DirectorWrapMode ExtrapolationMode { get; set; } = DirectorWrapMode.None;
    /// <summary>Run in unscaled time (cutscenes while the game is paused).</summary>
    public bool UnscaledTime { get; set; }
    public PlayState State { get; private set; } = PlayState.Paused;

    public event Action<PlayableDirector>? Played, Paused, Stopped;

    public double Duration => PlayableAsset?.Duration ?? 0;

    /// <summary>Seconds into the timeline; setting it jumps there (applied at the next update or <see cref="Evaluate"/>).</summary>
    public double Time
    {
        get => _time;
        // The limit is the current Duration, so without an asset any value becomes 0.
        set => _time = double.IsFinite(value) ? Math.Clamp(value, 0, Math.Max(0, Duration)) : 0;
    }

    public void Play()
    {
        if (PlayableAsset is null) { Log.Warning($"[Director] '{Name}' has no timeline to play."); return; }
        // Play after Pause continues the open run: tracks are not begun again and _last is kept,
        // so passed items do not repeat.
        if (!_begun)
        {
            _begun = true;
            _last = -1;
            foreach (var t in PlayableAsset.Tracks) t.Begin();
        }
        State = PlayState.Playing;
        Evaluate();
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State != PlayState.Playing) return;
        State = PlayState.Paused;
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        // Needs an open run, so it does nothing after Stop.
        if (State == PlayState.Paused && _begun) { State = PlayState.Playing; Played?.Invoke(this); }
    }

    /// <summary>Stops, rewinds to 0 and lets each track settle (activations revert, audio stops).</summary>
    public void Stop()
    {
        bool was = _begun;
        // State is reset before tracks finish and Stopped is raised, so a handler may call Play to
        // start a fresh run.
        State = PlayState.Paused;
        _time = 0;
        _last = -1;
        _begun = false;
        if (!was || PlayableAsset is null) return;
        foreach (var t in PlayableAsset.Tracks) if (!t.Muted) t.Finish();
        Stopped?.Invoke(this);
    }

    /// <summary>Applies every track at the current time.</summary>
    public void Evaluate()
    {
        if (PlayableAsset is null) return;
        foreach (var t in PlayableAsset.Tracks)
        {
            if (t.Muted) continue;
            // A throwing track is logged and the rest still run, unless RethrowExceptions is set.
            try { t.Evaluate(_time, _last); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Track '{t.Name}' of '{Name}'"); }
        }
        _last = _time;
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (PlayOnAwake && State != PlayState.Playing) Play();
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Remove(this);
        // Tests _begun rather than State so that a paused run is finished too.
        if (_begun) Stop();
    }

    internal void Tick(float dt, float unscaled)
    {
        if (State != PlayState.Playing || PlayableAsset is null) return;
        double step = UnscaledTime ? unscaled : dt;
        double dur = Duration;
        double next = _time + step;
        if (next >= dur)
        {
            switch (ExtrapolationMode)
            {
                case DirectorWrapMode.None:
                    _time = dur;
                    // Evaluates the exact end first, so signals placed there fire before the
                    // rewind.
                    Evaluate();
                    Stop();
                    return;
                case DirectorWrapMode.Hold:
                    // Later ticks land here again with _last equal to the end, so nothing is
                    // crossed twice.
                    _time = dur;
                    break;
                case DirectorWrapMode.Loop:
                    _time = dur;
                    Evaluate();
                    // Carries the overshoot into the next pass: length 10, time 9.9, step 0.3
                    // evaluates 10, then about 0.2. Resetting _last lets items at the start fire
                    // again.
                    _time = dur > 0 ? next % dur : 0;
                    _last = -1;
                    break;
            }
        }
        else _time = next;
        Evaluate();
    }
}
