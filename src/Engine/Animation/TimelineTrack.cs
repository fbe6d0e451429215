namespace Engine.Animation;

/// <summary>One track of a timeline, evaluated at the director's time.</summary>
public abstract class TimelineTrack
{
    public string Name { get; set; } = "Track";
    public bool Muted { get; set; }

    /// <summary>Time the track's last item ends.</summary>
    public abstract double End { get; }

    /// <summary>Applies the track at <paramref name="time"/>; <paramref name="previous"/> is the last evaluated time (−1 at the start).</summary>
    internal abstract void Evaluate(double time, double previous);

    /// <summary>Remembers what the track changes before playback starts.</summary>
    internal virtual void Begin() { }

    /// <summary>Undoes or settles what the track changed when the director stops.</summary>
    internal virtual void Finish() { }
}
