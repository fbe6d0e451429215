namespace Engine.Animation;

/// <summary>Tracks played together by a <see cref="PlayableDirector"/>.</summary>
public sealed class TimelineAsset
{
    private readonly List<TimelineTrack> _tracks = new();
    private double _fixed = -1;

    public string Name { get; set; } = "Timeline";
    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>Seconds: the end of the last track item, unless set.</summary>
    public double Duration
    {
        get
        {
            if (_fixed >= 0) return _fixed;
            double d = 0;
            foreach (var t in _tracks) d = Math.Max(d, t.End);
            return d;
        }
        set => _fixed = double.IsFinite(value) ? Math.Max(0, value) : -1;
    }

    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        _tracks.Add(track);
        return track;
    }
}
