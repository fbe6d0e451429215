using Engine;
using Engine.Rendering;

/// <summary>
/// The punch clock's display: the shift's time as the top bar's clock shows it (a blank glowing face read
/// as a stand-in). Taken over when that text changes, at most five times a second of real time (the clock
/// runs several minutes a frame when the day is ended early, and each new text is a new texture).
/// </summary>
public class TimeClockFace : Behaviour
{
    public TextMesh? display;
    private string? _shown;
    private float _next;

    protected override void Update()
    {
        var clock = TimerScript.instance?.timeText;
        if (clock == null || display == null) return;
        // the clock's texts are made once, so the same time is the same string
        var now = clock!.Value;
        if (ReferenceEquals(now, _shown) || Time.RealtimeSinceStartup < _next) return;
        _shown = now;
        _next = Time.RealtimeSinceStartup + 0.2f;
        display!.Text = now;
    }
}
