using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A timed input script, played from the moment it begins. One event per line, the time in
/// seconds of unscaled game time first ('#' starts a comment):
/// <code>
/// 0.50 key E down            0.60 key E up
/// 1.00 mouse move 640 360    1.00 mouse delta 5 -3     1.00 mouse scroll 0 1
/// 1.20 mouse button left down
/// 2.00 pad connect dualshock (pads are numbered 0, 1 … in the order connected)
/// 2.10 pad 0 button South down   2.10 pad 0 stick left 0 1   2.10 pad 0 trigger right 1
/// 3.00 pad 0 disconnect      3.50 pad 0 reconnect
/// 4.00 touch 1 down 100 200  4.10 touch 1 move 120 200     4.20 touch 1 up
/// </code>
/// Positions are pixels from the bottom-left. A line that cannot be read is logged and skipped.
/// </summary>
public sealed class InputReplay
{
    private readonly List<(double time, string[] words, int line)> _events = new();
    private readonly List<Gamepad> _pads = new();
    private int _next;
    private readonly HashSet<string> _touched = new();
    private double _start = double.NaN;

    /// <summary>Bad lines reported one by one; past this a garbage script would flood the log.</summary>
    public const int MaxReportedBadLines = 20;

    /// <summary>The most a script file may hold; a recording of hours of play stays far below it.</summary>
    public const long MaxFileBytes = 16L << 20;

    private int _badLines;

    /// <summary>Lines that could not be read or played.</summary>
    public int BadLines => _badLines;

    public bool Finished => _next >= _events.Count;
    public int EventCount => _events.Count;

    public static InputReplay Parse(string text)
    {
        var r = new InputReplay();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t < 0 || words.Length < 2)
            {
                r.Bad($"[Input] Replay line {i + 1}: expected 'SECONDS EVENT …', got '{lines[i].Trim()}'.");
                continue;
            }
            r._events.Add((t, words[1..], i + 1));
        }
        // lines with the same time keep their order (a recorded frame writes many under one stamp)
        r._events.Sort(static (a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.line.CompareTo(b.line));
        return r;
    }

    private void Bad(string message)
    {
        _badLines++;
        if (_badLines <= MaxReportedBadLines) Log.Warning(message);
        if (_badLines == MaxReportedBadLines) Log.Warning("[Input] The replay has more bad lines; they are skipped without a word.");
    }

    /// <summary>Reads a script file: only a regular file of at most <see cref="MaxFileBytes"/>; anything else is logged and gives null.</summary>
    public static InputReplay? FromFile(string path)
    {
        try
        {
            var bytes = Storage.ReadFileCapped(path, MaxFileBytes);
            var r = Parse(new System.Text.UTF8Encoding(false).GetString(bytes));
            Log.Info($"[Input] Replaying {r.EventCount} input events from {path}");
            return r;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Input] Cannot read input script '{path}': {ex.Message}");
            return null;
        }
    }

    internal InputReplay Begin()
    {
        _start = double.NaN;
        _next = 0;
        return this;
    }

    internal void Apply()
    {
        double now = Time.UnscaledTime;
        if (double.IsNaN(_start)) _start = now;
        _touched.Clear();
        while (_next < _events.Count && _events[_next].time <= now - _start + 1e-6)
        {
            // a slow frame must not swallow a press: one edge per button per poll, the rest waits
            var edge = EdgeKey(_events[_next].words);
            if (edge is not null && !_touched.Add(edge)) break;
            var (_, w, line) = _events[_next++];
            try
            {
                if (!ApplyOne(w)) Bad($"[Input] Replay line {line}: cannot understand '{string.Join(' ', w)}'.");
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
            {
                Bad($"[Input] Replay line {line}: {ex.Message}");
            }
        }
    }

    private static string? EdgeKey(string[] w)
    {
        if (w.Length >= 3 && w[0].Equals("key", StringComparison.OrdinalIgnoreCase)) return "k" + w[1].ToLowerInvariant();
        if (w.Length >= 4 && w[0].Equals("mouse", StringComparison.OrdinalIgnoreCase) && w[1].Equals("button", StringComparison.OrdinalIgnoreCase)) return "m" + w[2].ToLowerInvariant();
        if (w.Length >= 5 && w[0].Equals("pad", StringComparison.OrdinalIgnoreCase) && w[2].Equals("button", StringComparison.OrdinalIgnoreCase)) return "p" + w[1] + w[3].ToLowerInvariant();
        if (w.Length >= 3 && w[0].Equals("touch", StringComparison.OrdinalIgnoreCase)) return "t" + w[1];
        return null;
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    private static bool Down(string s) => s.Equals("down", StringComparison.OrdinalIgnoreCase) || s == "1";

    private bool ApplyOne(string[] w)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "key":
            {
                if (w.Length < 3 || !Enum.TryParse<Key>(w[1], true, out var key) || Keyboard.Current is not { } kb) return false;
                kb.SetKey(key, Down(w[2]));
                return true;
            }
            case "mouse":
            {
                if (w.Length < 3 || Mouse.Current is not { } m) return false;
                switch (w[1].ToLowerInvariant())
                {
                    case "move":
                        var p = new Vector2(F(w[2]), F(w[3]));
                        m.AddToVector(m.Delta, p - m.LiveVector(m.Position));
                        m.SetVector(m.Position, p);
                        return true;
                    case "delta": m.AddToVector(m.Delta, new Vector2(F(w[2]), F(w[3]))); return true;
                    case "scroll": m.AddToVector(m.Scroll, new Vector2(F(w[2]), F(w[3]))); return true;
                    case "button":
                        if (w.Length < 4 || !Enum.TryParse<MouseButton>(w[2], true, out var b)) return false;
                        m.SetValue(m.Button(b), Down(w[3]) ? 1 : 0);
                        return true;
                }
                return false;
            }
            case "pad":
            {
                if (w.Length < 3) return false;
                if (w[1].Equals("connect", StringComparison.OrdinalIgnoreCase))
                {
                    var fam = w[2].StartsWith("dual", StringComparison.OrdinalIgnoreCase) || w[2].StartsWith("ps", StringComparison.OrdinalIgnoreCase) ? PadFamily.DualShock : PadFamily.Xbox;
                    _pads.Add(InputSystem.AddDevice(Gamepad.Create(fam)));
                    return true;
                }
                int idx = int.Parse(w[1], CultureInfo.InvariantCulture);
                if (idx < 0 || idx >= _pads.Count) return false;
                var pad = _pads[idx];
                switch (w[2].ToLowerInvariant())
                {
                    case "disconnect": InputSystem.DisconnectDevice(pad); return true;
                    case "reconnect": InputSystem.ReconnectDevice(pad); return true;
                    case "button":
                        if (w.Length < 5 || !Enum.TryParse<GamepadButton>(w[3], true, out var gb)) return false;
                        pad.SetButton(gb, Down(w[4]) ? 1 : 0);
                        return true;
                    case "stick":
                        var v = new Vector2(F(w[4]), F(w[5]));
                        pad.SetVector(w[3].StartsWith("l", StringComparison.OrdinalIgnoreCase) ? pad.LeftStick : pad.RightStick, v);
                        return true;
                    case "trigger":
                        pad.SetButton(w[3].StartsWith("l", StringComparison.OrdinalIgnoreCase) ? GamepadButton.LeftTrigger : GamepadButton.RightTrigger, F(w[4]));
                        return true;
                }
                return false;
            }
            case "touch":
            {
                if (w.Length < 3) return false;
                var ts = Touchscreen.Current ?? InputSystem.AddDevice(new Touchscreen());
                int id = int.Parse(w[1], CultureInfo.InvariantCulture);
                switch (w[2].ToLowerInvariant())
                {
                    case "down":
                    case "move": ts.SetLiveTouch(id, new Vector2(F(w[3]), F(w[4])), true); return true;
                    case "up": ts.EndLiveTouch(id); return true;
                }
                return false;
            }
        }
        return false;
    }
}
