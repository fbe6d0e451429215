using System.Collections;
using Engine;
using Engine.UI;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Input;
using Kestrel.Utility;

namespace Gloam.Systems;

/// <summary>
/// Cycles a text through tips, one at a time for <see cref="TipTime"/> seconds each, never the same
/// twice in a row, optionally fading between them. An action name between braces in a tip shows
/// as that action's control in square brackets.
/// </summary>
public class TipsManager : Behaviour
{
    public TipInfo[] Tips = Array.Empty<TipInfo>();
    public Text? TipsText;
    public string TipPrefix = "";
    public float TipTime = 5f;
    public bool TipChangeFade = true;
    public float TipFadeInSpeed = 2f;
    public float TipFadeOutSpeed = 2f;

    public RandomHelper random = new();
    private Fader? _fader;
    private bool _emptyLogged;

    /// <summary>Tips shown so far (the first is 1).</summary>
    public int TipsShown { get; private set; }

    protected override void Awake()
    {
        if (TipChangeFade && TipsText != null)
        {
            _fader = Fader.Instance(TipsText.SceneObject, "[Fader] Tips");
            _fader.OnFade += a => { if (TipsText != null) TipsText.SetAlpha(a); };
        }
    }

    protected override void Start() => StartRoutine(Cycle());

    private IEnumerator Cycle()
    {
        var text = TipsText;
        if (text == null) yield break;
        text.SetAlpha(TipChangeFade ? 0f : 1f);
        while (!InputHandler.InputIsInitialized) yield return null;
        while (text != null && !text.SceneObject.ActiveInHierarchy) yield return null;

        bool first = true;
        while (text != null && text.SceneObject.ActiveInHierarchy)
        {
            if (!ChangeTip()) yield break;
            if (TipChangeFade && _fader != null)
            {
                var f = _fader;
                f.Fade(new FadeSettings
                {
                    startValue = text.Color.A, endValue = 1f, fadeInSpeed = TipFadeInSpeed, fadeOutSpeed = TipFadeOutSpeed,
                    fadeOutAfterSignal = true, destroyFader = false,
                });
                // the first tip is there at once (a loading screen may last no longer than a fade); later ones fade in
                if (first)
                {
                    f.FadingValue = 1f;
                    text.SetAlpha(1f);
                }
                first = false;
                while (f != null && !f.IsFadedIn) yield return null;
                yield return Wait.Seconds(TipTime);
                if (f == null) yield break;
                f.FadeOutSignal();
                while (f != null && !f.IsFadedOut) yield return null;
            }
            else yield return Wait.Seconds(TipTime);
        }
    }

    /// <summary>Shows the next tip (a different one from the last, when there are two or more).</summary>
    public bool ChangeTip()
    {
        if (TipsText == null) return false;
        if (Tips is null || Tips.Length == 0)
        {
            if (!_emptyLogged) Log.Warning("[Tips] There are no tips to show.");
            _emptyLogged = true;
            TipsText.Value = "";
            return false;
        }
        int i = random.Range(0, Tips.Length);
        var tip = Tips[i] ?? new TipInfo();
        var message = string.IsNullOrEmpty(tip.TipKey) ? tip.TipMessage : TextsSource.GetText(tip.TipKey, tip.TipMessage);
        message = Utilities.GetStringWithInput(message ?? "", '{', '}', "[", "]");
        TipsText.Value = string.IsNullOrEmpty(TipPrefix) ? message : TipPrefix + ": " + message;
        TipsShown++;
        return true;
    }
}
