using System.Buffers.Binary;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sound samples (float −1..1, channels interleaved) kept in memory and mixed in C#. Clips come
/// from files (WAV read here; other formats through the platform decoder) or from code (<see cref="Create"/>,
/// <see cref="Deferred"/>, <see cref="Synth"/>).
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Task<float[]>? _making;

    public string Name { get; }
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Sample frames (one per channel group).</summary>
    public int Frames => Data.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)Frequency;

    private AudioClip(string name, float[]? samples, Task<float[]>? making, int channels, int frequency)
    {
        Name = name;
        Channels = Math.Clamp(channels, 1, 2);
        Frequency = Math.Clamp(frequency, 1000, 192000);
        _samples = samples;
        _making = making;
    }

    private float[] Data => _samples ?? Finish();

    // a deferred clip's first use waits for its worker; one that failed is a moment of silence
    private float[] Finish()
    {
        float[] s;
        try { s = _making!.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            Log.Error($"[Audio] Making the sound '{Name}' failed: {ex.Message}");
            s = new float[Channels];
        }
        return _samples = s;
    }

    /// <summary>A clip from samples (copied; clamped to −1..1, non-finite values become silence).</summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        channels = Math.Clamp(channels, 1, 2);
        return new AudioClip(name, Clean(samples, channels), null, channels, frequency);
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> computes on a worker from now on (sounds made in
    /// code take a while, and a scene makes many as it is built); the first use of its length or
    /// samples waits for them. <paramref name="make"/> must use nothing but what it is given. The
    /// samples are cleaned as <see cref="Create"/> cleans them.
    /// </summary>
    public static AudioClip Deferred(string name, Func<float[]> make, int channels = 1, int frequency = 44100)
    {
        channels = Math.Clamp(channels, 1, 2);
        return new AudioClip(name, null, Task.Run(() => CleanInPlace(make(), channels)), channels, frequency);
    }

    private static float[] Clean(float[] samples, int channels)
    {
        int n = samples.Length - samples.Length % channels;
        var copy = new float[n];
        for (int i = 0; i < n; i++) copy[i] = Sane(samples[i]);
        return copy;
    }

    // the maker's own buffer is nobody else's: cleaned where it is, copied only to trim a partial frame
    private static float[] CleanInPlace(float[] samples, int channels)
    {
        if (samples.Length % channels != 0) return Clean(samples, channels);
        for (int i = 0; i < samples.Length; i++) samples[i] = Sane(samples[i]);
        return samples;
    }

    // a sample the mixer can take: finite, within full scale
    private static float Sane(float s) => float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;

    /// <summary>Copies samples out starting at a frame.</summary>
    public void GetData(float[] into, int offsetFrames)
    {
        var data = Data;
        int start = Math.Clamp(offsetFrames, 0, Frames) * Channels;
        Array.Copy(data, start, into, 0, Math.Min(into.Length, data.Length - start));
    }

    public ReadOnlySpan<float> Samples => Data;

    /// <summary>Loads a sound file; null with a log message when missing or unreadable.</summary>
    public static AudioClip? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) { Log.Error($"[Audio] Sound file not found: '{path}'."); return null; }
            var name = Path.GetFileNameWithoutExtension(path);
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return ParseWav(File.ReadAllBytes(path), name);
            return Decode(path, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"[Audio] Could not load sound '{path}': {ex.Message}");
            return null;
        }
    }

    private static unsafe AudioClip? Decode(string path, string name)
    {
        var wave = Raylib.LoadWave(path);
        if (wave.Data == null || wave.SampleCount == 0) { Log.Error($"[Audio] Could not decode '{path}'."); return null; }
        try
        {
            float* s = Raylib.LoadWaveSamples(wave);
            var arr = new float[wave.SampleCount * wave.Channels];
            new ReadOnlySpan<float>(s, arr.Length).CopyTo(arr);
            Raylib.UnloadWaveSamples(s);
            return Create(name, arr, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>Reads RIFF/WAVE PCM (8, 16, 24, 32 bit) or 32-bit float.</summary>
    internal static AudioClip ParseWav(byte[] d, string name)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E')
            throw new FormatException("not a WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4));
            int body = pos + 8;
            long avail = Math.Min(size, d.Length - body);
            if (id == "fmt " && avail >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
                haveFmt = true;
            }
            else if (id == "data")
            {
                data = d.AsSpan(body, (int)avail);
                haveData = true;
            }
            pos = body + (int)Math.Min(avail + (size & 1), int.MaxValue - body);
            if (avail < size) break;
        }
        if (!haveFmt || !haveData) throw new FormatException("missing fmt or data chunk");
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000) throw new FormatException($"unsupported layout ({channels} channels, {rate} Hz)");
        int bytes = bits / 8;
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bytes is < 1 or > 4)) throw new FormatException($"unsupported encoding (format {format}, {bits} bits)");
        int frames = data.Length / (bytes * channels);
        int outCh = Math.Min(channels, 2);
        var samples = new float[frames * outCh];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < outCh; c++)
            {
                var s = data.Slice((f * channels + c) * bytes, bytes);
                samples[f * outCh + c] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bytes switch
                {
                    1 => (s[0] - 128) / 128f,
                    2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    3 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
        return Create(name, samples, outCh, rate);
    }

    /// <summary>Writes the clip as 16-bit PCM WAV (tools and tests).</summary>
    public byte[] ToWav()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var data = Data;
        int dataBytes = data.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)Channels); w.Write(Frequency);
        w.Write(Frequency * Channels * 2); w.Write((short)(Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in data) w.Write((short)Math.Clamp((int)(s * 32767f), -32768, 32767));
        return ms.ToArray();
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
