namespace Engine.Animation;

/// <summary>Plays transform clips on a target object at their places in the timeline.</summary>
public sealed class AnimationTrack : TimelineTrack
{
    private readonly List<TimelineClip> _clips = new();
    private readonly PoseBlender _pose = new();

    public SceneObject? Target { get; set; }
    public IReadOnlyList<TimelineClip> Clips => _clips;

    public TimelineClip AddClip(AnimationClip clip, double start, double? duration = null)
    {
        var c = new TimelineClip { Animation = clip, Start = Math.Max(0, start), Duration = duration ?? clip.Length };
        _clips.Add(c);
        return c;
    }

    public override double End => _clips.Count == 0 ? 0 : _clips.Max(c => c.End);

    internal override void Evaluate(double time, double previous)
    {
        if (Target is null || Target.IsDestroyed) return;
        foreach (var c in _clips)
        {
            if (c.Animation is null || time < c.Start) continue;
            // after its end a clip holds its last pose until a later clip takes over
            double local = Math.Min(time, c.End) - c.Start;
            _pose.Add(c.Animation, Target.Transform, (float)(c.ClipIn + local * c.Speed), 1f, null);
        }
        _pose.Apply(false);
    }
}
