namespace Engine.Animation;

/// <summary>A placed item on a track: where it starts, how long it lasts, what it plays.</summary>
public sealed class TimelineClip
{
    public double Start { get; set; }
    public double Duration { get; set; }
    public double End => Start + Duration;
    /// <summary>Seconds into the source where the item starts.</summary>
    public double ClipIn { get; set; }
    public double Speed { get; set; } = 1;
    public AnimationClip? Animation { get; set; }
    public Audio.AudioClip? Audio { get; set; }
}
