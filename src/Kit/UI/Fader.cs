using System.Collections;
using Engine;
using Kestrel.Utility;

namespace Gloam.UI;

/// <summary>
/// Moves one number (or one colour) from a start to an end and, unless told otherwise, back again,
/// raising an event on every step. Runs on real time, so it keeps going while the game is paused.
/// A fader works for one object and ends with it: once that object is destroyed the fader stops,
/// raises nothing more and removes itself.
/// </summary>
public sealed class Fader : Behaviour
{
    private static readonly List<Fader> Active = new();

    public SceneObject? FadingObj;
    public float FadingValue;
    public Color4 FadingColor;
    public bool IsFadedIn { get; private set; }
    public bool IsFadedOut { get; private set; }
    public bool fadeOut;

    public event Action<float>? OnFade;
    public event Action<Color4>? OnColorFade;
    public event Action? OnFadeCompleted;

    private Routine? _routine;
    private bool _hadTarget;

    /// <summary>The scene's fader working for <paramref name="obj"/>, or a new one on an object of its own named <paramref name="name"/>.</summary>
    public static Fader Instance(SceneObject obj, string name, bool hideInHierarchy = true)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            var f = Active[i];
            if (f && f.ActiveInHierarchy() && f.FadingObj == obj && f._hadTarget) return f;
        }
        var go = new SceneObject(name);
        var fader = go.AddComponent<Fader>();
        fader.FadingObj = obj;
        fader._hadTarget = obj != null;
        return fader;
    }

    private bool ActiveInHierarchy() => Enabled && SceneObject.ActiveInHierarchy;

    protected override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    protected override void OnDisable() => Active.Remove(this);
    protected override void OnDestroy() => Active.Remove(this);

    /// <summary>Starts a fade from the start value (or colour); a running one is replaced.</summary>
    public void Fade(FadeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.colorFade) FadingColor = settings.startColor;
        else FadingValue = settings.startValue;
        fadeOut = false;
        IsFadedIn = false;
        IsFadedOut = false;
        StopRoutine(_routine);
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (!Enabled) Enabled = true;
        _routine = StartRoutine(FadeRoutine(settings));
    }

    /// <summary>Lets a fade that holds at the end return.</summary>
    public void FadeOutSignal() => fadeOut = true;

    // the object we work for is gone: nothing more is raised into it
    private bool TargetLost => _hadTarget && FadingObj == null;

    private IEnumerator FadeRoutine(FadeSettings s)
    {
        if (!s.destroyFader && !SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (FadingObj != null && !FadingObj.ActiveSelf) FadingObj.SetActive(true);

        // the end test comes before the move, so the end is seen one frame after it was reached
        while (!AtEnd(s, toEnd: true))
        {
            if (TargetLost) { Abandon(); yield break; }
            Step(s, toEnd: true);
            yield return null;
        }
        IsFadedIn = true;
        if (!s.oneWayFade)
        {
            if (s.fadeOutAfterSignal)
            {
                while (!fadeOut)
                {
                    if (TargetLost) { Abandon(); yield break; }
                    yield return null;
                }
            }
            else if (s.fadeOutWait > 0) yield return Wait.RealSeconds(s.fadeOutWait);

            while (true)
            {
                if (TargetLost) { Abandon(); yield break; }
                if (AtEnd(s, toEnd: false)) { IsFadedOut = true; break; }
                Step(s, toEnd: false);
                yield return null;
            }
        }

        _routine = null;
        OnFadeCompleted?.Invoke();
        if (s.actionObj != null)
        {
            if (s.fadedOutAction == DestroyType.Disable) s.actionObj.SetActive(false);
            else if (s.fadedOutAction == DestroyType.Destroy) Destroy(s.actionObj);
        }
        if (s.destroyFader) Destroy(SceneObject);
    }

    private bool AtEnd(FadeSettings s, bool toEnd)
    {
        if (s.colorFade)
        {
            var target = toEnd ? s.endColor : s.startColor;
            return FadingColor.R == target.R && FadingColor.G == target.G && FadingColor.B == target.B && FadingColor.A == target.A;
        }
        return Approximately(FadingValue, toEnd ? s.endValue : s.startValue);
    }

    private void Step(FadeSettings s, bool toEnd)
    {
        float step = Time.UnscaledDeltaTime * (toEnd ? s.fadeInSpeed : s.fadeOutSpeed);
        if (s.colorFade)
        {
            FadingColor = Utilities.MoveTowards(FadingColor, toEnd ? s.endColor : s.startColor, step);
            OnColorFade?.Invoke(FadingColor);
        }
        else
        {
            FadingValue = Maths.MoveTowards(FadingValue, toEnd ? s.endValue : s.startValue, step);
            OnFade?.Invoke(FadingValue);
        }
    }

    private void Abandon()
    {
        _routine = null;
        OnFade = null;
        OnColorFade = null;
        OnFadeCompleted = null;
        Destroy(SceneObject);
    }

    // a kept fader whose object was destroyed while it idled goes too
    protected override void LateUpdate()
    {
        if (_routine is null && TargetLost) Abandon();
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
