/*
 * Turns pointer, selection and move events into state flags, and reads those flags back in each
 * layout pass to choose a tint. Enabled instances stand in one static list, which directional
 * navigation searches for a neighbour. Selection is owned by the event system: Select only asks
 * for it, and IsSelected follows in OnSelect and OnDeselect. A move goes from OnMove through one
 * of the four direction methods to the neighbour's Select. Subclasses hook into LateLayout, which
 * runs straight after the tint.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A widget that can be hovered, pressed and selected, tinting its target graphic by state, and
/// that passes the selection on when navigated (explicit neighbours or the nearest selectable in
/// the direction).
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler, ILayoutUpdate
{
    /// <summary>
    /// Filled by OnEnable and emptied by OnDisable, so it holds enabled widgets across canvases.
    /// Its order matters in one case: FindSelectable keeps the earlier entry when two score the
    /// same.
    /// </summary>
    private static readonly List<Selectable> _all = new();
    private bool _interactable = true;

    public Graphic? TargetGraphic;
    public ColorBlock Colors = ColorBlock.Default;
    public Navigation Navigation = Navigation.Automatic;
    /// <summary>Tints the target graphic by state (off: leaves its colour alone).</summary>
    public bool UseColorTint = true;

    public static IReadOnlyList<Selectable> AllSelectables => _all;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }
    public bool IsSelected { get; private set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // A widget that can no longer be used should not hold the selection. The tint is not
            // touched here; the next layout pass picks the disabled colour.
            if (!value && IsSelected && EventSystem.Current is { } es) es.SetSelectedGameObject(null);
        }
    }

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && GroupsAllowInteraction;

    /// <summary>
    /// Drops the entries without resetting flags on the widgets. A widget gets back into the list
    /// through OnEnable.
    /// </summary>
    internal static void ClearAll() => _all.Clear();

    protected internal override void Awake()
    {
        base.Awake();
        // Fills only a missing target, so one assigned earlier is kept.
        if (TargetGraphic is null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // The Contains test keeps a widget listed once even if it is enabled again without a
        // disable between.
        if (!_all.Contains(this)) _all.Add(this);
    }

    protected internal override void OnDisable()
    {
        _all.Remove(this);
        IsHovered = IsPressed = false;
        // The event system is cleared only if it still points at this object, so a selection that
        // has moved elsewhere survives. The flag is then dropped by hand, and tinting at once
        // removes a hover or pressed colour without waiting for a layout pass.
        if (IsSelected && EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelected, SceneObject)) es.SetSelectedGameObject(null);
        IsSelected = false;
        ApplyTint();
    }

    /// <summary>Makes this the current selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // While a selection change is under way, a further request is dropped, so calling Select
        // from inside a selection handler has no effect.
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // With navigation off, the press still registers but leaves the current selection where it
        // is.
        if (Navigation.Mode != NavigationMode.None) Select();
        IsPressed = true;
    }

    /// <summary>
    /// Clears the flag without asking IsInteractable, so a widget disabled in mid-press does not
    /// stay pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnSelect(BaseEventData e) => IsSelected = true;
    public virtual void OnDeselect(BaseEventData e) => IsSelected = false;

    public virtual void OnMove(AxisEventData e)
    {
        var next = e.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The event is used up only when a neighbour was found; at the edge of a menu it stays
        // unused.
        if (next is not null) { next.Select(); e.Use(); }
    }

    /// <summary>
    /// Explicit mode looks at the assigned neighbour alone: if that is null or unusable the answer
    /// is null, with no search instead. Other modes search only when their flags include this axis.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft() => Navigation.Mode == NavigationMode.Explicit ? Usable(Navigation.SelectOnLeft)
        : (Navigation.Mode & NavigationMode.Horizontal) != 0 ? FindSelectable(-Vector2.UnitX) : null;
    public virtual Selectable? FindSelectableOnRight() => Navigation.Mode == NavigationMode.Explicit ? Usable(Navigation.SelectOnRight)
        : (Navigation.Mode & NavigationMode.Horizontal) != 0 ? FindSelectable(Vector2.UnitX) : null;
    /// <summary>
    /// Up is positive Y here, so screen rects must be measured with Y growing upwards.
    /// </summary>
    public virtual Selectable? FindSelectableOnUp() => Navigation.Mode == NavigationMode.Explicit ? Usable(Navigation.SelectOnUp)
        : (Navigation.Mode & NavigationMode.Vertical) != 0 ? FindSelectable(Vector2.UnitY) : null;
    public virtual Selectable? FindSelectableOnDown() => Navigation.Mode == NavigationMode.Explicit ? Usable(Navigation.SelectOnDown)
        : (Navigation.Mode & NavigationMode.Vertical) != 0 ? FindSelectable(-Vector2.UnitY) : null;

    private static Selectable? Usable(Selectable? s) => s is not null && s && s.IsActiveAndEnabled && s.IsInteractable() ? s : null;

    /// <summary>The nearest interactable selectable in a direction (screen space), favouring ones straight ahead.</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        // Normalizing makes the dot product below a distance along the direction. A zero vector
        // becomes NaN, which wins no comparison, so the result is null.
        dir = Vector2.Normalize(dir);
        var me = RectTransform.ScreenRect;
        // start from the edge facing the direction
        var from = me.Center + dir * new Vector2(me.Width / 2, me.Height / 2);
        float best = float.NegativeInfinity;
        Selectable? pick = null;
        foreach (var s in _all)
        {
            if (ReferenceEquals(s, this) || !s || !s.IsActiveAndEnabled || !s.IsInteractable() || s.Navigation.Mode == NavigationMode.None) continue;
            var to = s.RectTransform.ScreenRect.Center - from;
            float dot = Vector2.Dot(dir, to);
            // Skips centres level with or behind the facing edge.
            if (dot <= 0) continue;
            // This equals the cosine of the angle divided by the distance. A centre at (100, 0)
            // scores 100 / 10000 = 0.01, while a nearer one at (60, 60) scores 60 / 7200 = 0.0083
            // and loses. The floor keeps a tiny distance from blowing up the division.
            float score = dot / MathF.Max(to.LengthSquared(), 1e-4f);
            if (score > best) { best = score; pick = s; }
        }
        return pick;
    }

    void ILayoutUpdate.UpdateLayout()
    {
        ApplyTint();
        LateLayout();
    }

    /// <summary>Widgets refresh their visuals here, once per frame.</summary>
    internal virtual void LateLayout() { }

    private void ApplyTint()
    {
        if (!UseColorTint || TargetGraphic is null || !TargetGraphic) return;
        Color4 c;
        // The order is the priority: disabled beats pressed, pressed beats hovered, and hovered
        // beats selected.
        if (!IsInteractable()) c = Colors.DisabledColor;
        else if (IsPressed) c = Colors.PressedColor;
        else if (IsHovered) c = Colors.HighlightedColor;
        else if (IsSelected) c = Colors.SelectedColor;
        else c = Colors.NormalColor;
        // Goes to the graphic's tint and not to its Color, so the base colour is not overwritten.
        TargetGraphic.tint = c * Colors.ColorMultiplier;
    }
}
