namespace Engine.Animation;

/// <summary>What a clip or curve does past its end.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode (or Once).</summary>
    Default = 0,
    /// <summary>Play to the end and stop (a curve clamps).</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Play to the end and hold the last frame, still counted as playing.</summary>
    ClampForever = 8,
}
