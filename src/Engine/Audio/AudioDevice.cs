using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The playback device, opened once on first need in a windowed run. Without one (headless, or
/// the platform refused) everything keeps running silent.
/// </summary>
internal static class AudioDevice
{
    private static bool _tried, _opened;
    private static readonly List<AudioClip> Clips = new();

    public static bool Ready => _opened;

    public static void TryOpen()
    {
        if (_tried) return;
        _tried = true;
        if (Runtime.IsHeadless) return;
        try
        {
            Raylib.InitAudioDevice();
            _opened = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _opened = false;
        }
        if (!_opened) Log.Warning("[Audio] No audio device; the game runs silent.");
        else Raylib.SetMasterVolume(AudioListener.Volume);
    }

    public static void Track(AudioClip c) => Clips.Add(c);

    public static void Close()
    {
        foreach (var c in Clips) c.ReleaseSound();
        Clips.Clear();
        if (_opened) Raylib.CloseAudioDevice();
        _opened = false;
        _tried = false;
    }
}
