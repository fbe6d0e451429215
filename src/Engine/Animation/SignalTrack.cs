/*
 * Runs actions when the director's time passes their moments, in the order they were added rather
 * than by time.
 */
namespace Engine.Animation;

/// <summary>Calls code at points in the timeline (cutscene cues).</summary>
public sealed class SignalTrack : TimelineTrack
{
    private readonly List<(double time, Action action)> _signals = new();

    public void AddSignal(double time, Action action) => _signals.Add((Math.Max(0, time), action));

    public override double End => _signals.Count == 0 ? 0 : _signals.Max(s => s.time);

    internal override void Evaluate(double time, double previous)
    {
        foreach (var (t, action) in _signals)
        {
            // The start is exclusive and the end inclusive: stepping 1.0 to 1.2 fires a signal at
            // 1.2 once, not again on the next step.
            if (!(previous < t && time >= t) && !(previous < 0 && t == 0)) continue;
            try { action(); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Timeline signal '{Name}'"); }
        }
    }
}
