/*
 * Holds the playback settings and position of one clip, plus the fade fields its player works
 * with; time runs in seconds and converts to a fraction through the clip's current length.
 */
namespace Engine.Animation;

/// <summary>One clip in a legacy <see cref="Animation"/>: its time, speed, weight and wrap mode.</summary>
public sealed class AnimationState
{
    internal float targetWeight, fadeSpeed;
    internal bool stopWhenFaded;

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; }
    public float Time { get; set; }
    public float Weight { get; set; }
    public bool Enabled { get; set; }
    public float Length => Clip.Length;

    public float NormalizedTime
    {
        // Not clamped: 3 seconds into a 2-second clip reads 1.5.
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>
    /// The state's own mode wins, then the clip's, and Once is used when both are Default.
    /// </summary>
    internal WrapMode EffectiveWrap => WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode != WrapMode.Default ? Clip.WrapMode : WrapMode.Once;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }
}
