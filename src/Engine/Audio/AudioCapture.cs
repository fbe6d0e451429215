namespace Engine.Audio;

/// <summary>
/// Records what would be heard into a 16-bit stereo WAV file, window or not, so a headless run can be
/// listened to (or checked by a test) afterwards.
/// </summary>
public static class AudioCapture
{
    private static FileStream? _file;
    private static long _dataBytes;
    private static byte[] _scratch = new byte[8192];

    /// <summary>Frames per second of the recording (stereo, 16-bit).</summary>
    public const int SampleRate = AudioMixer.SampleRate;

    public static bool Active => _file is not null;
    public static string? FilePath { get; private set; }

    /// <summary>Starts writing to a file (replacing it); false with a log line when it cannot be opened.</summary>
    public static bool Start(string path)
    {
        Stop();
        try
        {
            var full = Path.GetFullPath(path);
            var f = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
            f.Write(new byte[44]);
            _file = f;
            _dataBytes = 0;
            FilePath = full;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Audio] Could not write audio to '{path}': {ex.Message}");
            return false;
        }
    }

    internal static void Write(ReadOnlySpan<float> stereo)
    {
        if (_file is null || stereo.IsEmpty) return;
        int bytes = stereo.Length * 2;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        for (int i = 0; i < stereo.Length; i++)
        {
            short v = (short)Math.Clamp((int)(stereo[i] * 32767f), -32768, 32767);
            _scratch[i * 2] = (byte)v;
            _scratch[i * 2 + 1] = (byte)(v >> 8);
        }
        try
        {
            _file.Write(_scratch, 0, bytes);
            _dataBytes += bytes;
        }
        catch (IOException ex)
        {
            Log.Error($"[Audio] Audio capture stopped: {ex.Message}");
            Stop();
        }
    }

    /// <summary>Finishes the file: writes the header now that the length is known.</summary>
    public static void Stop()
    {
        var f = _file;
        if (f is null) return;
        _file = null;
        try
        {
            const int rate = AudioMixer.SampleRate, channels = 2;
            int data = (int)Math.Min(_dataBytes, int.MaxValue - 44);
            f.Position = 0;
            var w = new BinaryWriter(f);
            w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
            w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
            w.Write("data"u8); w.Write(data);
            w.Flush();
            Log.Info($"[Audio] Audio written to {FilePath}");
        }
        catch (IOException ex) { Log.Error($"[Audio] Could not finish '{FilePath}': {ex.Message}"); }
        finally { f.Dispose(); }
    }
}
