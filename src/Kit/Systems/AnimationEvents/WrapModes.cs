namespace Gloam.Systems;

/// <summary>How a clip played by an <see cref="AnimationPlayEvent"/> wraps.</summary>
public enum WrapModes
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 3,
    ClampForever = 4,
}
