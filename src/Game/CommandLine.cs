/*
 * Turns the argument list into one CommandLine object that is read-only to its callers. Parse
 * walks the list once from left to right, and its local function Value takes the following
 * argument for options that need one. The first mistake ends parsing with null and a message in
 * error, so a non-null result means that every argument was recognised and its value passed its
 * check. Numbers are read with the invariant culture, so the same command line means the same on
 * any system. An option given twice keeps its last value.
 */
using System.Globalization;

/// <summary>The game's command line, parsed. Every flag is optional.</summary>
public sealed class CommandLine
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Quit after this many seconds of real time; 0 for no limit.</summary>
    public float Seconds { get; private set; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? InputScript { get; private set; }
    /// <summary>A WAV file that records what would be heard, window or not.</summary>
    public string? AudioOut { get; private set; }
    /// <summary>The window's size in pixels; 1280x720 unless asked otherwise.</summary>
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    public bool Help { get; private set; }
    /// <summary>Also offer the developer scenes.</summary>
    public bool Dev { get; private set; }

    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option needs a line here and a case there.
    /// The aliases -h and -? are accepted but not listed.
    /// </summary>
    public const string Usage =
        "usage: Overtime [options]\n" +
        "  --scene NAME         start in that scene instead of the main menu\n" +
        "  --headless           run without a window\n" +
        "  --frames N           quit after N frames\n" +
        "  --seconds S          quit after S seconds (whichever of the two comes first)\n" +
        "  --screenshot FILE    write a PNG of the last frame when quitting (windowed)\n" +
        "  --input FILE         replay a recorded input script (timed key, mouse and pad events)\n" +
        "  --window WxH         open the window at that size (default 1280x720)\n" +
        "  --audio-out FILE     record what would be heard to a WAV file (also headless)\n" +
        "  --dev                also offer the developer scenes (test scenes, previews)\n" +
        "  --help               list the flags";

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Captures the loop's i and moves it past the value, so the loop doesn't then read
            // that value as an option. An argument starting with two dashes is left in place:
            // "--scene --dev" yields null and the scene error. A single dash doesn't stop it, so
            // "--scene -h" names a scene "-h".
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // Only sets the flag; parsing goes on, so a mistake later in the list still
                // returns null.
                case "--help": case "-h": case "-?":
                    c.Help = true;
                    break;
                case "--headless":
                    c.Headless = true;
                    break;
                case "--dev":
                    c.Dev = true;
                    break;
                case "--scene":
                    c.Scene = Value();
                    if (string.IsNullOrWhiteSpace(c.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only: "60" passes, while "+60", "-5", " 60"
                    // and "1,000" fail, as does a number too big for an int.
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = "--frames needs a positive whole number"; return null; }
                    c.Frames = n;
                    break;
                }
                case "--seconds":
                {
                    var v = Value();
                    // Takes digits with an optional point, such as "2.5", but no sign or exponent.
                    // Writing !(sec > 0f) instead of sec <= 0f also turns away NaN, for which both
                    // comparisons are false. The upper limit is 86400, itself allowed.
                    if (v is null || !float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var sec) || !(sec > 0f) || sec > 86400f)
                    { error = "--seconds needs a positive number of seconds"; return null; }
                    c.Seconds = sec;
                    break;
                }
                case "--screenshot":
                    c.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(c.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--input":
                    c.InputScript = Value();
                    if (string.IsNullOrWhiteSpace(c.InputScript)) { error = "--input needs a file name"; return null; }
                    break;
                case "--audio-out":
                    c.AudioOut = Value();
                    if (string.IsNullOrWhiteSpace(c.AudioOut)) { error = "--audio-out needs a file name"; return null; }
                    break;
                case "--window":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // "1280x720" splits into "1280" and "720". A missing value leaves parts null,
                    // and "1280" or "1x2x3" gives the wrong length; the pattern rejects these
                    // before parts is indexed. Widths from 320 to 7680 and heights from 240 to
                    // 4320 pass, ends included.
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 240 || w > 7680 || h > 4320)
                    { error = "--window needs a size such as 1280x720 (at least 320x240)"; return null; }
                    c.WindowWidth = w;
                    c.WindowHeight = h;
                    break;
                }
                // Matching is exact and case-sensitive, so "--Dev" ends here, as does a stray
                // value with no option before it.
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return c;
    }
}
