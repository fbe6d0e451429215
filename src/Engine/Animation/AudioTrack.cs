/*
 * Plays audio clips through one source as the director's time passes their starts. A clip starts
 * only on the evaluation that crosses its start, then runs on its own; later evaluations do not
 * reposition it.
 */
using Engine.Audio;

namespace Engine.Animation;

/// <summary>Starts clips on an audio source when the timeline reaches them; stopping the director silences it.</summary>
public sealed class AudioTrack : TimelineTrack
{
    private readonly List<TimelineClip> _clips = new();

    public AudioSource? Source { get; set; }
    public IReadOnlyList<TimelineClip> Clips => _clips;

    public TimelineClip AddClip(AudioClip clip, double start)
    {
        var c = new TimelineClip { Audio = clip, Start = Math.Max(0, start), Duration = clip.Length };
        _clips.Add(c);
        return c;
    }

    public override double End => _clips.Count == 0 ? 0 : _clips.Max(c => c.End);

    internal override void Evaluate(double time, double previous)
    {
        if (Source is null || Source.IsDestroyed) return;
        foreach (var c in _clips)
        {
            if (c.Audio is null) continue;
            // A previous time of -1 lets a clip at 0 start on the first evaluation.
            bool crossed = previous < c.Start && time >= c.Start;
            if (!crossed || time >= c.End) continue;
            Source.Clip = c.Audio;
            Source.Play();
            // Skips what the step overshot: start 2, time 2.1 begins 0.1 s in.
            Source.Time = (float)(time - c.Start);
        }
    }

    internal override void Finish()
    {
        if (Source is not null && !Source.IsDestroyed) Source.Stop();
    }
}
