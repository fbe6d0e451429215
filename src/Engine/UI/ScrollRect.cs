using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport by dragging and with the wheel, keeping the content
/// covering the viewport. Put a <see cref="RectMask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutUpdate
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 40f;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => Viewport ?? RectTransform;

    public void OnBeginDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        MoveContent(e.Delta / MathF.Max(RectTransform.ScaleFactor, 1e-6f));
    }

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta;
        // a vertical wheel scrolls sideways when only sideways scrolling is allowed
        if (!Vertical && Horizontal && d.X == 0) d = new Vector2(d.Y, 0);
        // wheel towards the user (negative) shows what is below: the content moves up
        MoveContent(new Vector2(-d.X, -d.Y) * ScrollSensitivity);
    }

    private void MoveContent(Vector2 delta)
    {
        if (Content is null || !Content) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        var before = NormalizedPosition;
        Content.AnchoredPosition += delta;
        Clamp();
        if (NormalizedPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    private void Clamp()
    {
        if (Content is null || !Content) return;
        var v = View.WorldRect;
        var c = Content.WorldRect;
        var shift = Vector2.Zero;
        // content larger than the view must cover it; smaller content stays at the top-left
        if (c.Width > v.Width) { if (c.X > v.X) shift.X = v.X - c.X; else if (c.XMax < v.XMax) shift.X = v.XMax - c.XMax; }
        else shift.X = v.X - c.X;
        if (c.Height > v.Height) { if (c.YMax < v.YMax) shift.Y = v.YMax - c.YMax; else if (c.Y > v.Y) shift.Y = v.Y - c.Y; }
        else shift.Y = v.YMax - c.YMax;
        if (shift != Vector2.Zero) Content.AnchoredPosition += shift;
    }

    /// <summary>0..1 each: x from the left, y from the bottom (1 = top).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null || !Content) return Vector2.Zero;
            var v = View.WorldRect;
            var c = Content.WorldRect;
            float x = c.Width > v.Width ? (v.X - c.X) / (c.Width - v.Width) : 0;
            float y = c.Height > v.Height ? (v.Y - c.Y) / (c.Height - v.Height) : 1;
            return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set
        {
            if (Content is null || !Content) return;
            var v = View.WorldRect;
            var c = Content.WorldRect;
            var d = Vector2.Zero;
            if (c.Width > v.Width) d.X = (v.X - Math.Clamp(value.X, 0, 1) * (c.Width - v.Width)) - c.X;
            if (c.Height > v.Height) d.Y = (v.Y - Math.Clamp(value.Y, 0, 1) * (c.Height - v.Height)) - c.Y;
            Content.AnchoredPosition += d;
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    void ILayoutUpdate.UpdateLayout() => Clamp();
}
