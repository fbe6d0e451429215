using Engine;
using Engine.UI;

namespace Gloam.UI;

/// <summary>
/// The full-screen black image used when scenes load, when the player retries and around cutscenes,
/// driven by a kept <see cref="Fader"/>. Its subscription to the fader ends when it is disabled, so a
/// panel that is gone is never written to.
/// </summary>
public sealed class UIFadePanel : Behaviour
{
    public Image? FadeImage;
    public float FadeInSpeed = 3f;
    public float FadeOutSpeed = 3f;
    /// <summary>Fade the panel out when the scene starts.</summary>
    public bool startFadeOut;

    private Fader? _fader;
    private bool _subscribed;

    public Fader? Fader => _fader;
    public bool IsFadedIn => _fader != null && _fader!.IsFadedIn;
    public bool IsFadedOut => _fader != null && _fader!.IsFadedOut;

    protected override void Awake()
    {
        if (FadeImage != null) FadeImage!.RaycastTarget = false;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void Start()
    {
        if (startFadeOut) FadeOut();
    }

    private bool Subscribe()
    {
        if (FadeImage == null) return false;
        if (_fader == null) { _fader = Fader.Instance(FadeImage!.SceneObject, "[Fader] Fade Panel", true); _subscribed = false; }
        if (!_subscribed)
        {
            _fader!.OnFade += SetAlpha;
            _subscribed = true;
        }
        return true;
    }

    private void Unsubscribe()
    {
        if (_subscribed && _fader != null) _fader!.OnFade -= SetAlpha;
        _subscribed = false;
    }

    private void SetAlpha(float a)
    {
        if (FadeImage != null) FadeImage!.SetAlpha(a);
    }

    /// <summary>Fades the panel away (one way) and hides it.</summary>
    public void FadeOut()
    {
        if (!Subscribe()) return;
        FadeImage!.RaycastTarget = false;
        _fader!.Fade(new FadeSettings
        {
            startValue = FadeImage.Color.A,
            endValue = 0f,
            fadeInSpeed = FadeInSpeed,
            oneWayFade = true,
            destroyFader = false,
            actionObj = FadeImage.SceneObject,
            fadedOutAction = DestroyType.Disable,
        });
    }

    /// <summary>Fades to black, blocking the UI below; with <paramref name="signalFadeOut"/> it holds until <see cref="FadeOutManually"/>.</summary>
    public void FadeIn(bool signalFadeOut)
    {
        if (!Subscribe()) return;
        FadeImage!.RaycastTarget = true;
        _fader!.Fade(new FadeSettings
        {
            startValue = FadeImage.Color.A,
            endValue = 1f,
            fadeInSpeed = FadeInSpeed,
            fadeOutSpeed = FadeOutSpeed,
            fadeOutAfterSignal = signalFadeOut,
            oneWayFade = !signalFadeOut,
            destroyFader = false,
        });
    }

    public void FadeOutManually()
    {
        if (FadeImage != null) FadeImage!.RaycastTarget = false;
        if (_fader != null) _fader!.FadeOutSignal();
    }
}
