using System.Numerics;
using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>
/// A screen-space icon glued to an object: fades in while the object is in view, out when it is not
/// or when it is too far, and glides to the object's screen point.
/// </summary>
public sealed class FloatingIcon : Behaviour
{
    public FloatingIconManager? iconManager;
    public bool isVisible = true;
    public SceneObject? FollowObject;
    public Image? image;
    public bool outOfDistance;

    private float _alpha;
    private RectTransform? _rect;

    public float Alpha => _alpha;

    protected override void Awake()
    {
        image ??= GetComponent<Image>() ?? GetComponentInChildren<Image>(true);
        _rect = GetComponent<RectTransform>();
    }

    /// <summary>Back to a fresh icon (taken from the pool).</summary>
    internal void ResetIcon()
    {
        isVisible = true;
        outOfDistance = false;
        SetAlpha(0f);
    }

    public void OutOfDistance(bool isOut) => outOfDistance = isOut;

    public void SetIconVisible(bool state) => isVisible = state;

    /// <summary>Canvas position in canvas units (from the lower-left corner).</summary>
    public Vector2 CanvasPosition
    {
        get => _rect != null ? _rect.AnchoredPosition : Vector2.Zero;
        set { if (_rect != null) _rect.AnchoredPosition = value; }
    }

    protected override void Update()
    {
        if (FollowObject == null || image == null) return;
        if (!isVisible)
        {
            SetAlpha(0f);
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        var m = iconManager;
        if (outOfDistance) SetAlpha(Maths.MoveTowards(_alpha, 0f, 4f * dt));
        else if (m != null && m.IsVisibleFrustum(FollowObject)) SetAlpha(Maths.MoveTowards(_alpha, 1f, 2.5f * dt));
        else SetAlpha(Maths.MoveTowards(_alpha, 0f, 4f * dt));

        if (m == null || _rect == null) return;
        var target = m.CanvasPointOf(FollowObject.Transform.Position + m.iconOffset);
        float smooth = m.followSmooth;
        float maxStep = Time.DeltaTime * smooth * smooth * smooth * smooth * smooth;
        var p = _rect.AnchoredPosition;
        var d = target - p;
        float len = d.Length();
        _rect.AnchoredPosition = len <= maxStep || len < 1e-6f ? target : p + d / len * maxStep;
    }

    private void SetAlpha(float a)
    {
        _alpha = a;
        if (image != null && image.Color.A != a) image.Color = image.Color.WithAlpha(a);
    }
}
