/*
 * Gathers log entries from construction until disposal so that a test can search or print them;
 * the listener and the readers lock the same list, so an entry may arrive from a worker thread.
 */
using Engine;

namespace Kit.Tests;

/// <summary>Collects log lines while it lives.</summary>
internal sealed class LogTap : IDisposable
{
    public readonly List<LogEntry> Lines = new();
    private readonly Action<LogEntry> _listen;

    public LogTap()
    {
        _listen = e => { lock (Lines) Lines.Add(e); };
        Log.Listener += _listen;
    }

    public bool Has(string part)
    {
        lock (Lines) return Lines.Exists(l => l.Message.Contains(part, StringComparison.Ordinal));
    }

    public string All
    {
        get { lock (Lines) return string.Join("\n", Lines.Select(l => l.Message)); }
    }

    public void Dispose() => Log.Listener -= _listen;
}
