namespace Engine.Animation;

/// <summary>Switches a target object on inside its ranges and off outside them.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly List<TimelineClip> _ranges = new();
    private bool? _before;

    public SceneObject? Target { get; set; }
    /// <summary>What the target is left as when the director stops: its state before playback (default), active, inactive, or as it is.</summary>
    public PostPlaybackState PostPlayback { get; set; } = PostPlaybackState.Revert;

    public enum PostPlaybackState { Active = 0, Inactive = 1, Revert = 2, LeaveAsIs = 3 }

    public TimelineClip AddRange(double start, double duration)
    {
        var c = new TimelineClip { Start = Math.Max(0, start), Duration = Math.Max(0, duration) };
        _ranges.Add(c);
        return c;
    }

    public override double End => _ranges.Count == 0 ? 0 : _ranges.Max(c => c.End);

    internal override void Begin() => _before = Target is null ? null : Target.ActiveSelf;

    internal override void Evaluate(double time, double previous)
    {
        if (Target is null || Target.IsDestroyed) return;
        bool on = false;
        foreach (var r in _ranges) if (time >= r.Start && time < r.End) { on = true; break; }
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }

    internal override void Finish()
    {
        if (Target is null || Target.IsDestroyed) return;
        switch (PostPlayback)
        {
            case PostPlaybackState.Active: Target.SetActive(true); break;
            case PostPlaybackState.Inactive: Target.SetActive(false); break;
            case PostPlaybackState.Revert when _before.HasValue: Target.SetActive(_before.Value); break;
        }
    }
}
