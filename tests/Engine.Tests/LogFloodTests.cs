/*
 * Checks that the log stays small and readable under repeated lines, control bytes and endless
 * distinct lines, and that a bad replay script raises few warnings. The tests that look at the
 * file go through Run, which opens the log in a scratch data folder, performs the writes, closes
 * it and returns the text. Log and LogFile are static, so each changed setting and each listener
 * is put back in a finally block; otherwise it would leak into the next test.
 */
using Engine;

namespace Engine.Tests;

/// <summary>A log that a garbage input file or a per-frame error cannot flood, and that never echoes raw control bytes.</summary>
public class LogFloodTests
{
    /// <summary>
    /// The cap is set before Open and restored afterwards along with the console flag, even when
    /// the write action throws.
    /// </summary>
    private static string Run(Action write, long cap = LogFile.DefaultMaxBytes)
    {
        using var d = new ScratchDataFolder();
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        LogFile.MaxBytes = cap;
        try
        {
            Assert.True(LogFile.Open());
            write();
            // Closed before reading, so that the text holds all that was written.
            LogFile.Close();
            return File.ReadAllText(Storage.PathOf(LogFile.FileName));
        }
        finally
        {
            // On the normal path this is a second Close, so closing a closed log must do nothing.
            // It matters when write or an assertion throws.
            LogFile.Close();
            LogFile.MaxBytes = LogFile.DefaultMaxBytes;
            Log.WriteToConsole = console;
        }
    }

    /// <summary>
    /// Counts lines that contain the part, not occurrences: two hits on one line count as one.
    /// </summary>
    private static int Count(string text, string part) => text.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void ALineRepeatedBackToBackIsWrittenOnceAndCounted()
    {
        var got = new List<string>();
        Action<LogEntry> listen = e => got.Add(e.Message);
        Log.Listener += listen;
        string text;
        try
        {
            text = Run(() =>
            {
                // The first of the 10,000 lines is written and the other 9,999 are only counted,
                // which is the number in the summary line.
                for (int i = 0; i < 10_000; i++) Log.Error("Update on 'Lamp' threw: NullReferenceException");
                // A different message ends the run of repeats.
                Log.Info("next");
            });
        }
        finally { Log.Listener -= listen; }
        Assert.Equal(1, Count(text, "threw: NullReferenceException"));
        Assert.Contains("(the line above repeated 9999 more times)", text);
        Assert.Contains("next", text);
        Assert.Equal(10_000, got.Count(m => m.Contains("NullReferenceException"))); // listeners still hear each one
    }

    [Fact]
    public void LinesThatKeepComingBackAreWrittenAFixedNumberOfTimes()
    {
        var text = Run(() =>
        {
            // Alternating messages never repeat back to back, so the repeat counter cannot catch
            // them. A limit per message has to: 1000 of each go in and Log.MaxCopies of each come
            // out.
            for (int i = 0; i < 1000; i++) { Log.Warning("ping"); Log.Warning("pong"); }
        });
        Assert.Equal(Log.MaxCopies, Count(text, "] ping"));
        Assert.Equal(Log.MaxCopies, Count(text, "] pong"));
    }

    [Fact]
    public void ControlBytesAreEscaped()
    {
        var text = Run(() => Log.Warning("bad line: \u001b[2J\u0007\0 end\r"));
        Assert.Contains("bad line: \\x1b[2J\\x07\\x00 end\\r", text);
        Assert.DoesNotContain('\u001b', text);
        Assert.DoesNotContain('\0', text);
        // Tab and newline pass through Escape unchanged, unlike the carriage return above, which
        // becomes a visible \r.
        Assert.Equal("tab\there\nnext", Log.Escape("tab\there\nnext"));
    }

    [Fact]
    public void TheFileStopsAtItsCapWithALineSayingSo()
    {
        var text = Run(() =>
        {
            // The number makes each line different, so neither repeat rule applies and only the
            // cap can stop the file.
            for (int i = 0; i < 2000; i++) Log.Warning($"[Input] Replay line {i}: cannot understand 'garbage {i}'.");
        }, cap: 8 * 1024);
        // Allows 1 KB above the 8 KB cap, which leaves room for the closing notice.
        Assert.True(text.Length < 9 * 1024, $"{text.Length} bytes");
        Assert.Contains("The log reached its cap", text.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
    }

    [Fact]
    public void AGarbageInputScriptReportsAFewBadLinesNotEveryOne()
    {
        var warnings = new List<string>();
        Action<LogEntry> listen = e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        Log.Listener += listen;
        try
        {
            var garbage = string.Join("\n", Enumerable.Range(0, 5000).Select(i => $"\u0001junk{i} \u00ff"));
            var r = Engine.Input.InputReplay.Parse(garbage);
            Assert.Equal(0, r.EventCount);
            Assert.Equal(5000, r.BadLines);
        }
        finally { Log.Listener -= listen; }
        // Parse counts all 5000 bad lines but warns about only the first few; the one extra is a
        // single further warning beyond that limit.
        Assert.Equal(Engine.Input.InputReplay.MaxReportedBadLines + 1, warnings.Count);
    }
}
