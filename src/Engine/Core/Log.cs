using System.Globalization;
using System.Text;

namespace Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>One line of the log as listeners receive it. Rich-text colour tags stay in the text.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The game's log: console, listeners and (once storage is up) a file. Control characters are
/// escaped. The console and the file get a line repeated back to back once, then a count of the
/// repeats; a line seen <see cref="MaxCopies"/> times is not written again (listeners get every line).
/// </summary>
public static class Log
{
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>How often the same line is written to the console and the file, in all.</summary>
    public const int MaxCopies = 50;

    // distinct lines whose copies are counted; past this the counts start again
    private const int MaxCounted = 4096;

    /// <summary>Called for every entry at or above the minimum level.</summary>
    public static event Action<LogEntry>? Listener;

    private static readonly object Gate = new();
    private static readonly Dictionary<(LogLevel, string), int> Copies = new();
    private static string? _last;
    private static LogLevel _lastLevel;
    private static int _repeats;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? ex.ToString() : $"{context}: {ex}");

    internal static Action<LogEntry>? FileSink;

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, Escape(message ?? ""), DateTime.Now);
        lock (Gate)
        {
            if (_last is not null && level == _lastLevel && string.Equals(entry.Message, _last, StringComparison.Ordinal))
                _repeats++;
            else
            {
                FlushRepeatsLocked();
                _last = entry.Message;
                _lastLevel = level;
                var key = (level, entry.Message);
                Copies.TryGetValue(key, out int n);
                if (n == 0 && Copies.Count >= MaxCounted) Copies.Clear();
                Copies[key] = ++n;
                if (n < MaxCopies) Emit(entry);
                else if (n == MaxCopies)
                {
                    Emit(entry);
                    Emit(new LogEntry(LogLevel.Info, $"(the line above has been written {MaxCopies} times; later copies are left out)", entry.Time));
                }
            }
        }
        Listener?.Invoke(entry);
    }

    /// <summary>Writes the count of back-to-back repeats still held back (the log file does it when it closes).</summary>
    public static void FlushRepeats()
    {
        lock (Gate) FlushRepeatsLocked();
    }

    /// <summary>Forgets repeat counts (hosts and tests start from a clean slate).</summary>
    public static void ResetRepeats()
    {
        lock (Gate)
        {
            FlushRepeatsLocked();
            Copies.Clear();
            _last = null;
        }
    }

    private static void FlushRepeatsLocked()
    {
        if (_repeats <= 0) return;
        int n = _repeats;
        _repeats = 0;
        var key = (_lastLevel, _last!);
        // repeats of a line already left out stay left out
        if (Copies.TryGetValue(key, out int copies) && copies >= MaxCopies) return;
        Emit(new LogEntry(_lastLevel, $"(the line above repeated {n} more time{(n == 1 ? "" : "s")})", DateTime.Now));
    }

    private static void Emit(LogEntry entry)
    {
        if (WriteToConsole)
        {
            var w = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
            w.WriteLine($"[{entry.Level}] {entry.Message}");
        }
        FileSink?.Invoke(entry);
    }

    /// <summary>
    /// The text with control characters written as escapes (\x1b and the like), so text from a file
    /// cannot drive the terminal; line breaks and tabs stay.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
            if (NeedsEscape(text[i])) break;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\r') sb.Append("\\r");
            else sb.Append("\\x").Append(((int)c).ToString(c > 0xff ? "x4" : "x2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => c is not ('\n' or '\t') && (c < 0x20 || c is >= '\x7f' and <= '\x9f');
}
