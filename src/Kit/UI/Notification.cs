using System.Numerics;
using Engine;
using Engine.UI;

namespace Gloam.UI;

/// <summary>
/// One short message of the notification stack: fades in, stays for its time, fades out and is
/// destroyed, while its graphic glides toward <see cref="FadeTo"/>.
/// </summary>
public sealed class Notification : Behaviour
{
    public string id = "";
    /// <summary>The part that glides (the row's rect).</summary>
    public Graphic? Graphic;
    public Image? IconSprite;
    public Text? Label;
    public Vector2 FadeTo;
    public float FadeSmooth = 10f;
    public float FadeInSpeed = 2f;
    public float FadeOutSpeed = 5f;

    private Vector2 _velocity;
    private bool _shown;

    public string Message => Label != null ? Label!.Value : "";

    /// <summary>Shows the message for <paramref name="time"/> seconds, then fades it out and destroys the notification.</summary>
    public void ShowNotification(string message, float time, Sprite? icon = null, bool upperCase = false)
    {
        if (Label != null) Label!.Value = upperCase ? message.ToUpperInvariant() : message;
        if (IconSprite != null)
        {
            if (icon is not null) IconSprite!.Sprite = icon;
            IconSprite!.SceneObject.SetActive(icon is not null || IconSprite!.Sprite is not null);
        }
        var fade = UIFade.Instance(SceneObject, "[UIFader] " + SceneObject.Name);
        fade.ImageTextAlpha(0.75f, 1f);
        fade.ResetGraphicsColor(0f);
        fade.FadeInOut(1f, FadeInSpeed, FadeOutSpeed, time, false, DisableTypeAfter.Destroy, FadeOutAfter.Time);
        _shown = true;
    }

    protected override void Update()
    {
        if (!_shown || Graphic == null) return;
        var rt = Graphic!.RectTransform;
        float dt = Time.DeltaTime;
        var p = rt.AnchoredPosition;
        float vx = _velocity.X, vy = _velocity.Y;
        float smooth = MathF.Max(FadeSmooth * dt, 1e-4f);
        p = new Vector2(Maths.SmoothDamp(p.X, FadeTo.X, ref vx, smooth, dt), Maths.SmoothDamp(p.Y, FadeTo.Y, ref vy, smooth, dt));
        _velocity = new Vector2(vx, vy);
        rt.AnchoredPosition = p;
    }
}
