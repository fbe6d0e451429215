/*
 * A caller gets a fade from Instance, may set ceilings and a starting alpha, and then calls
 * FadeInOut, which resets the state and lists the graphics. From there Update runs the phases:
 * alpha climbs to its target, holds until a timer or the fadeOut flag releases it, and falls
 * again. At the end it treats FadeObj as the chosen DisableTypeAfter says and clears the
 * reference, which marks the fade as spent. FadeInOut has to run before the first Update, because
 * an unstarted fade goes straight to that ending.
 */
using Engine;
using Engine.UI;

namespace Gloam.UI;

/// <summary>
/// Fades the alpha of every UI graphic under one object in and out on scaled time, with separate
/// ceilings for images and for everything else. Lives for one fade: once done (or if never started
/// by its first frame) it hides or destroys the faded object and then removes itself.
/// </summary>
public sealed class UIFade : Behaviour
{
    /// <summary>
    /// Enabled fades, kept current by OnEnable, OnDisable and OnDestroy, so Instance can find a
    /// running one.
    /// </summary>
    private static readonly List<UIFade> Active = new();

    /// <summary>
    /// Null marks the fade as spent: Instance no longer matches it and the next Update destroys its
    /// own object.
    /// </summary>
    public SceneObject? FadeObj;
    /// <summary>Fade-out signal for <see cref="FadeOutAfter.Bool"/>; the caller sets and clears it.</summary>
    public bool fadeOut;

    public event Action? OnFadeInEvent;
    public event Action? OnFadeOutEvent;

    private float _alpha, _fadeTo, _fadeInSpeed, _fadeOutSpeed, _fadeOutTime, _elapsed;
    private float _imageCeiling = 1f, _textCeiling = 1f;
    private FadeOutAfter _outAfter;
    private DisableTypeAfter _disableType;
    /// <summary>
    /// _fadingIn stays true through the hold as well; _fadedIn tells the hold from the climb.
    /// </summary>
    private bool _single, _started, _fadingIn, _fadingOut, _fadedIn, _fadedOut, _completed;
    private readonly List<Graphic> _graphics = new();

    public bool IsStarted => _started;
    public bool IsFadedIn => _fadedIn;
    public bool IsFadedOut => _fadedOut;
    public bool IsCompleted => _completed;

    /// <summary>The scene's fade working on <paramref name="fadeObject"/>, or a new one on an object of its own.</summary>
    public static UIFade Instance(SceneObject fadeObject, string name, bool hide = true)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            var f = Active[i];
            // Two fades on one object would both write its alphas, so the running one is handed
            // back and a later FadeInOut restarts it.
            if (f && f.SceneObject.ActiveInHierarchy && f.FadeObj != null && f.FadeObj == fadeObject) return f;
        }
        var go = new SceneObject(name);
        var fade = go.AddComponent<UIFade>();
        fade.FadeObj = fadeObject;
        return fade;
    }

    protected override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    protected override void OnDisable() => Active.Remove(this);
    protected override void OnDestroy() => Active.Remove(this);

    public void ImageTextAlpha(float imageAlpha, float textAlpha)
    {
        _imageCeiling = imageAlpha;
        _textCeiling = textAlpha;
    }

    /// <summary>Sets the alpha of every active graphic under the faded object, colours kept.</summary>
    public void ResetGraphicsColor(float alpha)
    {
        if (FadeObj == null) return;
        CollectGraphics();
        foreach (var g in _graphics)
            if (g && g.SceneObject.ActiveInHierarchy) g.SetAlpha(alpha);
    }

    public void FadeInOut(float fadeTo = 1f, float fadeInSpeed = 3f, float fadeOutSpeed = 3f, float fadeOutTime = 3f,
        bool singleFade = false, DisableTypeAfter disableTypeAfter = DisableTypeAfter.Disable, FadeOutAfter fadeOutAfter = FadeOutAfter.Time)
    {
        if (FadeObj != null && !FadeObj.ActiveSelf) FadeObj.SetActive(true);
        _alpha = 0;
        _fadeTo = fadeTo;
        _fadeInSpeed = fadeInSpeed;
        _fadeOutSpeed = fadeOutSpeed;
        _fadeOutTime = fadeOutTime;
        // Must be set before CollectGraphics below, which reads it to choose between one graphic
        // and the whole subtree.
        _single = singleFade;
        _disableType = disableTypeAfter;
        _outAfter = fadeOutAfter;
        _started = true;
        _fadingIn = true;
        _fadingOut = _fadedIn = _fadedOut = _completed = false;
        _elapsed = 0;
        CollectGraphics();
    }

    public float GetAlpha() => _alpha;
    public float GetAlpha(float max) => MathF.Min(_alpha, max);

    private void CollectGraphics()
    {
        _graphics.Clear();
        if (FadeObj == null) return;
        if (_single)
        {
            var g = FadeObj.GetComponent<Graphic>();
            if (g is not null) _graphics.Add(g);
        }
        else FadeObj.CollectInChildren(_graphics, true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_fadingIn)
        {
            if (!_fadedIn)
            {
                // The target may be overshot for a frame and is restored on the next. With target
                // 1, speed 2 and steps of 0.25 s, alpha goes 0.5, 1, 1.5 and the fourth update
                // sets it to 1 and raises the event.
                if (_alpha <= _fadeTo) _alpha += dt * _fadeInSpeed;
                else
                {
                    _fadedIn = true;
                    _alpha = _fadeTo;
                    OnFadeInEvent?.Invoke();
                }
            }
            else if (_outAfter == FadeOutAfter.Time)
            {
                _elapsed += dt;
                // The hold is counted from the update after the fade-in ended and must exceed the
                // time, not just reach it.
                if (_elapsed > _fadeOutTime) { _fadingIn = false; _fadingOut = true; }
            }
            else if (fadeOut) { _fadingIn = false; _fadingOut = true; }
        }
        else if (_fadingOut && !_fadedOut)
        {
            if (_alpha > 0.01f) _alpha -= dt * _fadeOutSpeed;
            else
            {
                _completed = true;
                _fadedIn = false;
                _fadedOut = true;
                _alpha = 0;
                OnFadeOutEvent?.Invoke();
            }
        }

        // Reached one update after a normal ending, since that clears FadeObj; only the fade's own
        // object is left to remove.
        if (FadeObj == null)
        {
            Destroy(SceneObject);
            return;
        }
        if (_started && !_completed)
        {
            for (int i = 0; i < _graphics.Count; i++)
            {
                var g = _graphics[i];
                if (!g || (!_single && !g.SceneObject.ActiveInHierarchy)) continue;
                // The ceilings cut the shared alpha per kind: with 0.75 for images and 1 for the
                // rest, an alpha of 0.9 gives 0.75 and 0.9.
                g.SetAlpha(MathF.Min(_alpha, g is Image ? _imageCeiling : _textCeiling));
            }
            return;
        }

        // Entered in the same update that completes the fade, or at once when FadeInOut was never
        // called.
        switch (_disableType)
        {
            case DisableTypeAfter.Disable: FadeObj.SetActive(false); break;
            case DisableTypeAfter.Destroy: Destroy(FadeObj); break;
            default:
                Destroy(FadeObj);
                Destroy(SceneObject);
                break;
        }
        FadeObj = null;
        _started = false;
        _graphics.Clear();
    }
}
