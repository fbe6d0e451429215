namespace Engine.Audio;

/// <summary>The ears: 3D sources are heard from the enabled listener. Holds the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Live = new();
    private static float _volume = 1f;

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => _volume;
        // applied in the mix (a source's effective volume), not again on the device
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every source that does not ignore listener pause.</summary>
    public static bool Pause { get; set; }

    /// <summary>The listener in use (the first enabled one), or null.</summary>
    public static AudioListener? Current => Live.Count > 0 ? Live[0] : null;

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);

    internal static void ResetAll()
    {
        Live.Clear();
        Pause = false;
    }
}
