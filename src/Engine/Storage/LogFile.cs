using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The log file in the data folder, named after the product ("product.log"; the previous run's is
/// kept as "product.previous.log"). Open it with <see cref="Open"/>; lines are flushed as they are
/// written so a crash leaves the log complete.
/// </summary>
public static class LogFile
{
    public static string FileName => Storage.FolderName.ToLowerInvariant() + ".log";
    public static string PreviousFileName => Storage.FolderName.ToLowerInvariant() + ".previous.log";

    /// <summary>The most a log file grows to; past it one line says so and the rest is left out.</summary>
    public const long DefaultMaxBytes = 16L << 20;

    /// <summary>The cap of the file opened next (tests make it small).</summary>
    public static long MaxBytes { get; set; } = DefaultMaxBytes;

    private static StreamWriter? _writer;
    private static long _written, _cap;

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Starts writing the log to a file (default: the data folder). Returns false if it could not be opened.</summary>
    public static bool Open(string? path = null)
    {
        Close();
        Log.ResetRepeats(); // a new file counts its own copies
        try
        {
            path ??= Storage.PathOf(FileName);
            path = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path))
            {
                var prev = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));
                try { File.Move(path, prev, overwrite: true); } catch (IOException) { }
            }
            var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
            _written = 0;
            _cap = MaxBytes;
            FilePath = path;
            Log.FileSink = WriteEntry;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _writer = null;
            FilePath = null;
            Log.Warning($"Could not open the log file: {ex.Message}");
            return false;
        }
    }

    public static void Close()
    {
        if (_writer is not null) Log.FlushRepeats();
        Log.FileSink = null;
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
        FilePath = null;
    }

    // called under the log's lock
    private static void WriteEntry(LogEntry e)
    {
        var w = _writer;
        if (w is null) return;
        try
        {
            // the time, the level tag and the line break take about 40 bytes; UTF-8 is at most 3 a char
            long size = 40 + (long)e.Message.Length * 3;
            if (_written + size > _cap)
            {
                w.WriteLine($"{e.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [Warning] The log reached its cap of {_cap / 1024} KB; later lines are left out.");
                Log.FileSink = null;
                return;
            }
            _written += size;
            w.Write(e.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.Write(" [");
            w.Write(e.Level.ToString());
            w.Write("] ");
            w.WriteLine(e.Message);
        }
        catch (IOException)
        {
            // a full disk must not take the game down; stop logging to the file
            Log.FileSink = null;
        }
    }
}
