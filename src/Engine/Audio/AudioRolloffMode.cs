namespace Engine.Audio;

/// <summary>How a 3D source fades with distance between its min and max distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Like real sound: gain = min / distance, reaching silence at max distance.</summary>
    Logarithmic = 0,
    /// <summary>Straight from full at min distance to silence at max distance.</summary>
    Linear = 1,
}
