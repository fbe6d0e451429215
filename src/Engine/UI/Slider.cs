/*
 * Maps a number in a range to a position along a track and back. Pointer presses and drags become
 * a 0 to 1 fraction in FromPointer, moves along the axis become steps in OnMove, and both end in
 * the private Set, which clamps, stores, redraws and then notifies. Drawing goes the other way:
 * UpdateVisuals turns the value into anchors on the fill and handle. It also runs in each layout
 * pass, so changes to the public range and direction fields show without a setter.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider and by
/// navigating along its axis. The fill rect stretches to the value; the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializeDrag
{
    /// <summary>
    /// Clamped when stored and again when read. If 8 is stored and MaxValue then drops to 5, Value
    /// reads 5 without an event, and reads 8 again once the range allows it.
    /// </summary>
    private float _value;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range still works, as
        // both differences are negative.
        get => MathF.Abs(MaxValue - MinValue) < 1e-9f ? 0 : (Value - MinValue) / (MaxValue - MinValue);
        // Goes through Value, so listeners are told. With a range of 10 to 20, 0.25 gives 12.5.
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Math.Clamp lets NaN through, so it is replaced first.
        if (float.IsNaN(v)) v = MinValue;
        // Math.Clamp throws when the minimum exceeds the maximum, so the bounds are sorted.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == _value) return;
        _value = v;
        // Redrawn before the event, so a listener finds the fill and handle already moved.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The rect the pointer moves along: the handle's or fill's parent, else the slider itself.</summary>
    private RectTransform Track => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    public override void OnPointerDown(PointerEventData e)
    {
        // The base call comes first, so selection and the pressed flag are settled before value
        // listeners run.
        base.OnPointerDown(e);
        if (IsInteractable()) FromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FromPointer(e.Position);
    }

    void IInitializeDrag.OnInitializeDrag(PointerEventData e) { }

    private void FromPointer(Vector2 screen)
    {
        var r = Track.ScreenRect;
        // A track without size gives 0 instead of a division by zero. With X at 100 and a width of
        // 200, a pointer at 150 gives 0.25, which a right-to-left slider turns into 0.75.
        float t = Horizontal ? (r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width) : (r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height);
        t = Math.Clamp(t, 0, 1);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    public override void OnMove(AxisEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) { base.OnMove(e); return; }
        bool along = Horizontal ? e.MoveDir is MoveDirection.Left or MoveDirection.Right : e.MoveDir is MoveDirection.Up or MoveDirection.Down;
        // Moves across the axis go to normal navigation. So do moves along it when an explicit
        // neighbour is assigned on that side, which takes precedence over changing the value.
        if (!along || Navigation.Mode == NavigationMode.Explicit && ExplicitNeighbour(e.MoveDir) is not null) { base.OnMove(e); return; }
        int sign = e.MoveDir is MoveDirection.Right or MoveDirection.Up ? 1 : -1;
        if (Reversed) sign = -sign;
        // A tenth of the range, so 0 to 50 moves by 5.
        float step = WholeNumbers ? 1 : (MaxValue - MinValue) * 0.1f;
        Value += sign * step;
        // Used even when the value is already at its end, so the move is not left over.
        e.Use();
    }

    private Selectable? ExplicitNeighbour(MoveDirection d) => d switch
    {
        MoveDirection.Left => Navigation.SelectOnLeft,
        MoveDirection.Right => Navigation.SelectOnRight,
        MoveDirection.Up => Navigation.SelectOnUp,
        _ => Navigation.SelectOnDown,
    };

    internal override void LateLayout() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is not null && FillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // For 0.3 the fill spans 0 to 0.3 on the axis, or 0.7 to 1 when reversed. The other
            // axis keeps the full 0 to 1.
            if (Reversed) Set(ref min, axis, 1 - t); else Set(ref max, axis, t);
            if (FillRect.AnchorMin != min) FillRect.AnchorMin = min;
            if (FillRect.AnchorMax != max) FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = Reversed ? 1 - t : t;
            // Both anchors meet at one point on the axis, so the handle's extent there comes from
            // its SizeDelta.
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
            if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
