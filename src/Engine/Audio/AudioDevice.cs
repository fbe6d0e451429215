using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The playback device, opened once when a windowed host builds its audio. Without one (headless, or
/// the platform refused) everything keeps running silent.
/// </summary>
internal static class AudioDevice
{
    private static bool _tried, _opened, _failed;
    private static readonly List<AudioClip> Clips = new();

    public static bool Ready => _opened;

    public static void TryOpen()
    {
        if (_tried || _failed) return;
        _tried = true;
        try
        {
            Raylib.InitAudioDevice();
            _opened = Raylib.IsAudioDeviceReady();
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
