using Engine.Audio;

namespace Gloam.Systems;

/// <summary>One station of a <see cref="Radio"/>: its sound, whether it loops, where the needle stands, where it was left.</summary>
public sealed class RadioChannel
{
    public AudioClip? channelAudio;
    public bool loopable;
    /// <summary>The needle's local x for this station; 0 means a random place in the radio's range.</summary>
    public float tunerPosition;
    public float playBackTime;
}
