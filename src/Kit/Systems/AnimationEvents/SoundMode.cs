namespace Gloam.Systems;

/// <summary>Whether an animation's sound plays every time or only the first.</summary>
public enum SoundMode
{
    Default = 0,
    Once = 1,
}
