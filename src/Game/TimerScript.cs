using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The in-game clock: each day runs from 08:00 AM to midnight, and passing midnight ends the day.
/// It gains at most one in-game minute per frame and refreshes its text every few seconds.
/// </summary>
public class TimerScript : Behaviour
{
    public static TimerScript? instance;

    public Text? timeText;
    /// <summary>In-game minutes per second of scaled game time.</summary>
    public float timeSpeed;
    /// <summary>Seconds of scaled game time between clock refreshes.</summary>
    public float updateTimeFreq = 5f;

    /// <summary>In-game minutes since 08:00 of the current day.</summary>
    public int t;
    /// <summary>Scaled time since the last refresh.</summary>
    public float dt;
    /// <summary>Part of the next in-game minute gathered so far.</summary>
    public float deltaTime;
    public bool timeStart;

    /// <summary>In-game minutes per second while the day is ended early at the time clock.</summary>
    public float fastForwardSpeed = 240f;
    /// <summary>The clock runs fast to midnight (the day was ended early); off again when the day ends.</summary>
    public bool fastForward;

    public const int MinutesPerDay = 960;
    // a fast clock may gain several minutes a frame, so ending the day early does not depend on the frame rate
    private const int FastMinutesPerFrame = 8;

    protected override void Awake()
    {
        instance = this;
        UpdateTime();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (!timeStart) return;
        float frame = Time.DeltaTime;
        if (fastForward)
        {
            deltaTime += fastForwardSpeed * frame;
            int gained = Math.Min((int)deltaTime, FastMinutesPerFrame);
            if (gained > 0)
            {
                t += gained;
                deltaTime = 0f;
                UpdateTime();
            }
            return;
        }
        deltaTime += timeSpeed * frame;
        if (deltaTime >= 1f)
        {
            // the overshoot is dropped: never more than one minute per frame
            t += 1;
            deltaTime = 0f;
        }
        dt += frame;
        if (dt >= updateTimeFreq)
        {
            dt = 0f;
            UpdateTime();
        }
    }

    public void StartTime() => timeStart = true;

    /// <summary>Runs the clock fast to midnight, which then ends the day as usual.</summary>
    public void FastForward()
    {
        if (timeStart) fastForward = true;
    }

    /// <summary>Stops the clock.</summary>
    public void zawarudo() => timeStart = false;

    /// <summary>Back to 08:00; the text follows at the next refresh.</summary>
    public void ResetTimer() => t = 0;

    /// <summary>Writes the clock text, or ends the day once midnight has passed.</summary>
    public void UpdateTime()
    {
        if (t >= MinutesPerDay)
        {
            t = 0;
            fastForward = false;
            var loop = GameLoop.instance;
            if (loop == null) Log.Error("[Timer] The day is over but the scene has no GameLoop.");
            else loop!.NextDay();
            return;
        }
        if (timeText != null) timeText!.Value = ClockText(t);
    }

    // the day has 960 texts; made once, so a running clock allocates nothing
    private static readonly string[] Texts = MakeTexts();

    private static string[] MakeTexts()
    {
        var texts = new string[MinutesPerDay];
        for (int i = 0; i < texts.Length; i++) texts[i] = FormatClock(i);
        return texts;
    }

    /// <summary>The clock text for minutes since 08:00 (made once for the day's minutes).</summary>
    public static string ClockText(int minutes) =>
        minutes >= 0 && minutes < MinutesPerDay ? Texts[minutes] : FormatClock(minutes);

    /// <summary>The clock text for minutes since 08:00: the noon hour reads AM, "PM" starts at 13:00.</summary>
    public static string FormatClock(int minutes)
    {
        int hours = minutes / 60 + 8;
        int mins = minutes % 60;
        string suffix = "AM";
        if (minutes >= 300)
        {
            hours = minutes / 60 - 4;
            suffix = "PM";
        }
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + mins.ToString("00", CultureInfo.InvariantCulture) + " " + suffix;
    }
}
