using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A touch joystick: pressing and dragging inside it moves its knob up to <see cref="MovementRange"/>
/// from the centre; <see cref="Value"/> is the offset, each axis in [-1, 1]. Found by name
/// ("Movement", "Look") through <see cref="Get"/>.
/// </summary>
public sealed class OnScreenStick : UIBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private static readonly List<OnScreenStick> _active = new();

    public string StickName = "Movement";
    /// <summary>Knob travel in canvas units.</summary>
    public float MovementRange = 60f;
    public RectTransform? Knob;

    public Vector2 Value { get; private set; }
    public float Horizontal => Value.X;
    public float Vertical => Value.Y;
    public bool IsHeld { get; private set; }

    /// <summary>The active stick of that name, or null.</summary>
    public static OnScreenStick? Get(string name)
    {
        foreach (var s in _active) if (s && s.StickName == name) return s;
        return null;
    }

    /// <summary>The axes of the named stick; zero when there is none.</summary>
    public static Vector2 Axes(string name) => Get(name)?.Value ?? Vector2.Zero;

    internal static void ClearAll() => _active.Clear();

    protected internal override void OnEnable() { if (!_active.Contains(this)) _active.Add(this); }

    protected internal override void OnDisable()
    {
        _active.Remove(this);
        Release();
    }

    public void OnPointerDown(PointerEventData e) { IsHeld = true; Follow(e.Position); }
    public void OnDrag(PointerEventData e) => Follow(e.Position);
    public void OnPointerUp(PointerEventData e) => Release();

    private void Follow(Vector2 screen)
    {
        float k = MathF.Max(RectTransform.ScaleFactor, 1e-6f);
        var centre = RectTransform.ScreenRect.Center;
        var offset = (screen - centre) / k;
        float range = MathF.Max(MovementRange, 1e-3f);
        if (offset.Length() > range) offset = Vector2.Normalize(offset) * range;
        Value = offset / range;
        if (Knob is not null && Knob) Knob.AnchoredPosition = offset;
    }

    private void Release()
    {
        IsHeld = false;
        Value = Vector2.Zero;
        if (Knob is not null && Knob) Knob.AnchoredPosition = Vector2.Zero;
    }
}
