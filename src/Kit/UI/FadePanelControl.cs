using Engine;
using Engine.UI;
using EngineAnimation = Engine.Animation;

namespace Gloam.UI;

/// <summary>A screen fade done by playing two named clips on the panel's animation player (for UI and animation events).</summary>
public sealed class FadePanelControl : Behaviour
{
    public Image? fadePanel;
    public string FadeIn = "FadeIn";
    public string FadeOut = "FadeOut";
    public float speed = 1f;

    private EngineAnimation.Animation? _animation;

    protected override void Awake()
    {
        _animation = fadePanel != null ? fadePanel!.SceneObject.GetComponent<EngineAnimation.Animation>() : null;
        if (_animation is null) Log.Error("Animation component does not exist!");
    }

    public void FadeInPanel() => PlayClip(FadeIn);
    public void FadeOutPanel() => PlayClip(FadeOut);

    /// <summary>Whether a clip is playing.</summary>
    public bool isFading() => _animation is not null && _animation.IsPlaying;

    private void PlayClip(string clip)
    {
        if (_animation is null) throw new InvalidOperationException("Animation component does not exist!");
        var state = _animation[clip];
        if (state is not null) state.Speed = speed;
        _animation.Play(clip);
    }
}
