using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The playback device, opened once when a windowed host builds its audio, fed the C# mix through one
/// stream. Without one (headless, or the platform refused) everything keeps running silent.
/// </summary>
internal static class AudioDevice
{
    // about 46 ms a buffer: short enough to follow the frame, long enough not to starve at 20 fps
    private const int ChunkFrames = 2048;
    private static bool _tried, _opened, _failed;
    private static AudioStream _stream;
    private static readonly float[] Ring = new float[AudioMixer.SampleRate * 2];
    private static int _read, _count;
    private static readonly float[] Chunk = new float[ChunkFrames * 2];

    public static bool Ready => _opened;

    public static void TryOpen()
    {
        if (_tried || _failed) return;
        _tried = true;
        try
        {
            Raylib.InitAudioDevice();
            _opened = Raylib.IsAudioDeviceReady();
            if (_opened)
            {
                Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
                _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
                Raylib.PlayAudioStream(_stream);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _opened = false;
        }
        if (!_opened)
        {
            // the platform said no: stay silent for the rest of the process instead of asking again
            _failed = true;
            Log.Warning("[Audio] No audio device; the game runs silent.");
        }
    }

    /// <summary>Queues mixed stereo samples; the oldest are dropped when the device falls behind.</summary>
    public static void Push(ReadOnlySpan<float> stereo)
    {
        if (!_opened) return;
        for (int i = 0; i < stereo.Length; i++)
        {
            if (_count == Ring.Length) { _read = (_read + 1) % Ring.Length; _count--; }
            Ring[(_read + _count) % Ring.Length] = stereo[i];
            _count++;
        }
        Pump();
    }

    /// <summary>Hands the device every buffer it has finished with, padding with silence when short.</summary>
    private static unsafe void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            int n = Math.Min(_count, Chunk.Length);
            for (int i = 0; i < n; i++) Chunk[i] = Ring[(_read + i) % Ring.Length];
            Array.Clear(Chunk, n, Chunk.Length - n);
            _read = (_read + n) % Ring.Length;
            _count -= n;
            fixed (float* p = Chunk) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    public static void Close()
    {
        if (_opened)
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
        _stream = default;
        _read = _count = 0;
        _opened = false;
        _tried = false;
    }
}
