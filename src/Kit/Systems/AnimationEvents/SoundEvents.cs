using Engine.Audio;

namespace Gloam.Systems;

/// <summary>A sound an animation event asks for by name.</summary>
[Serializable]
public sealed class SoundEvents
{
    public string eventName = "";
    public AudioClip? eventSound;
    public SoundMode playMode = SoundMode.Default;
    public bool isPlayed;
}
