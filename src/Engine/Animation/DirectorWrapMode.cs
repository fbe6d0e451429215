namespace Engine.Animation;

/// <summary>What a director does at the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Hold the last frame and keep playing.</summary>
    Hold = 0,
    Loop = 1,
    /// <summary>Stop (and reset) at the end.</summary>
    None = 2,
}
