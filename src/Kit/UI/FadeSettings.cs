using Engine;

namespace Gloam.UI;

/// <summary>One fade of a <see cref="Fader"/>: where it goes, how fast, and what happens at the end.</summary>
public sealed class FadeSettings
{
    public Color4 startColor = new(0, 0, 0, 0);
    public Color4 endColor = new(0, 0, 0, 0);
    public float startValue;
    public float endValue;
    /// <summary>Units per real second on the way to the end.</summary>
    public float fadeInSpeed = 1.2f;
    /// <summary>Units per real second on the way back.</summary>
    public float fadeOutSpeed = 2.5f;
    /// <summary>Real seconds to hold at the end before returning (0: no hold).</summary>
    public float fadeOutWait;
    /// <summary>Hold at the end until <see cref="Fader.FadeOutSignal"/>.</summary>
    public bool fadeOutAfterSignal;
    public bool colorFade;
    /// <summary>Stop at the end, never return.</summary>
    public bool oneWayFade;
    /// <summary>Destroy the fader's own object when the fade ends.</summary>
    public bool destroyFader = true;
    public SceneObject? actionObj;
    public DestroyType fadedOutAction = DestroyType.None;
}
