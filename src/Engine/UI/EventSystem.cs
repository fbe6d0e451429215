/*
 * Turns device state into UI events, one Process call at a time. The mouse and each touch go
 * through Step, which raycasts, updates hover, then handles press, drag, release and scroll,
 * keeping state between frames in a PointerEventData from _pointers. ProcessNavigation comes last
 * and sends submit, cancel and move to the selection, so it acts on whatever the pointers selected
 * in the same frame. Events go out through ExecuteEvents, and select and deselect are sent by
 * SetSelectedGameObject. Current names the instance in charge; OnEnable and OnDisable hand that
 * role on.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The scene's UI input: the current selection, pointer events (enter/exit child first, down, up,
/// click, begin drag, drag, drop before end of drag, scroll) and navigation (move, submit, cancel)
/// from the keyboard arrows, Enter/Space, Escape, the pad's d-pad, left stick, south and east
/// buttons — or from actions given in <see cref="NavigateAction"/> and its siblings. Processed at
/// the start of every frame, right after the devices are read.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>
    /// One record per pointer: -1 for the mouse, the touch id for a finger. The mouse's stays once
    /// made, a touch's goes when the touch ends.
    /// </summary>
    private readonly List<PointerEventData> _pointers = new();
    private readonly AxisEventData _axis = new();
    /// <summary>
    /// Shared by select, deselect, submit and cancel, so a handler that keeps the object will see
    /// it change with later events.
    /// </summary>
    private readonly BaseEventData _base = new();
    private readonly List<SceneObject> _chain = new();
    private SceneObject? _selected;
    private MoveDirection _lastDir = MoveDirection.None;
    private double _nextRepeat;
    private bool _selecting;

    public static EventSystem? Current { get; private set; }

    /// <summary>Selected when navigation starts with nothing selected.</summary>
    public SceneObject? FirstSelected;
    public float PixelDragThreshold = 10f;
    public bool SendNavigationEvents = true;
    public float RepeatDelay = 0.5f;
    public float RepeatRate = 0.1f;
    /// <summary>Optional actions in place of the built-in keys (a 2-vector, two buttons).</summary>
    public InputAction? NavigateAction, SubmitAction, CancelAction;

    public SceneObject? CurrentSelected => _selected is not null && _selected ? _selected : null;
    public bool AlreadySelecting => _selecting;
    public IReadOnlyList<PointerEventData> Pointers => _pointers;

    private static readonly List<EventSystem> _enabled = new();

    protected internal override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
        // The first one enabled stays in charge; later ones wait in _enabled. If it goes, the most
        // recently enabled of the rest takes over.
        if (Current is null || !Current) Current = this;
    }

    protected internal override void OnDisable()
    {
        _enabled.Remove(this);
        // another enabled event system takes over instead of leaving the UI without input
        if (ReferenceEquals(Current, this)) Current = _enabled.Count > 0 ? _enabled[^1] : null;
    }

    internal static void ClearCurrent()
    {
        Current = null;
        _enabled.Clear();
    }

    /// <summary>Makes an object the selection (null clears it), sending deselect then select.</summary>
    public void SetSelectedGameObject(SceneObject? obj)
    {
        // Handlers called below may try to select something themselves; such calls are dropped,
        // which keeps the deselect and select pair whole.
        if (_selecting) return;
        if (obj is not null && !obj) obj = null;
        if (ReferenceEquals(obj, CurrentSelected)) return;
        _selecting = true;
        try
        {
            var old = CurrentSelected;
            _selected = obj;
            _base.EventSystem = this;
            _base.Reset();
            if (old is not null) ExecuteEvents.Execute(old, _base, ExecuteEvents.Deselect);
            if (obj is not null) ExecuteEvents.Execute(obj, _base, ExecuteEvents.Select);
        }
        finally { _selecting = false; }
    }

    /// <summary>True when the mouse (or a finger) is over an element that takes hits.</summary>
    public bool IsPointerOverGameObject()
    {
        foreach (var p in _pointers) if (p.PointerEnter is not null && p.PointerEnter) return true;
        return false;
    }

    // ---------------------------------------------------------------- frame
    internal void Process()
    {
        // An object switched off loses the selection without a deselect event, as Execute would
        // not reach an inactive object anyway.
        if (CurrentSelected is { } s && !s.ActiveInHierarchy) _selected = null;
        ProcessMouse();
        ProcessTouches();
        if (SendNavigationEvents) ProcessNavigation();
    }

    private PointerEventData Pointer(int id)
    {
        foreach (var p in _pointers) if (p.PointerId == id) return p;
        var n = new PointerEventData { PointerId = id, EventSystem = this };
        _pointers.Add(n);
        return n;
    }

    private void ProcessMouse()
    {
        var m = Mouse.Current;
        if (m is null || !m.Connected || Cursor.LockState == CursorLockMode.Locked)
        {
            // A locked, missing or unplugged mouse cannot be followed to its release, so a press
            // still held is ended here as lost.
            var p = FindPointer(-1);
            if (p is not null) Release(p, lost: true);
            return;
        }
        var ped = Pointer(-1);
        var pos = m.ReadPosition();
        // The second half of the release test catches a button that is up although the release
        // itself was not seen, which would otherwise leave the press hanging.
        Step(ped, pos, m.LeftButton.WasPressedThisFrame, m.LeftButton.WasReleasedThisFrame || (ped.pressed && !m.LeftButton.IsPressed), m.ReadScroll());
    }

    private void ProcessTouches()
    {
        var ts = Touchscreen.Current;
        if (ts is null || !ts.Connected) return;
        foreach (var t in ts.Touches)
        {
            var ped = Pointer(t.Id);
            Step(ped, t.Position, t.Began, t.Ended, Vector2.Zero);
            if (t.Ended) { Hover(ped, null); _pointers.Remove(ped); }
        }
    }

    private PointerEventData? FindPointer(int id)
    {
        foreach (var p in _pointers) if (p.PointerId == id) return p;
        return null;
    }

    /// <summary>
    /// Hover comes before press, so an element is entered before it is pressed. Press and release
    /// may both come in one call, and a quick tap still clicks.
    /// </summary>
    private void Step(PointerEventData ped, Vector2 pos, bool down, bool up, Vector2 scroll)
    {
        ped.Reset();
        ped.Delta = pos - ped.Position;
        ped.Position = pos;
        ped.ScrollDelta = scroll;
        // What is being dragged is left out of the raycast, so the hit is the element under it, a
        // possible drop target.
        var skip = ped.Dragging ? ped.PointerDrag : null;
        var hit = UISystem.Raycast(pos, skip);
        ped.PointerCurrentRaycast = hit;
        Hover(ped, hit.SceneObject);

        if (down) Press(ped, hit);

        if (ped.pressed && ped.PointerDrag is not null)
        {
            // Pressed at (100, 100), the pointer at (106, 108) has moved √(36 + 64) = 10 and
            // starts a drag at the default threshold. From then on the press can no longer end in
            // a click.
            if (!ped.Dragging && (pos - ped.PressPosition).Length() >= PixelDragThreshold)
            {
                ped.Dragging = true;
                ped.EligibleForClick = false;
                ExecuteEvents.Execute(ped.PointerDrag, ped, ExecuteEvents.BeginDrag);
                // the drag itself is no hit target any more
                hit = UISystem.Raycast(pos, ped.PointerDrag);
                ped.PointerCurrentRaycast = hit;
            }
            if (ped.Dragging && ped.Delta != Vector2.Zero) ExecuteEvents.Execute(ped.PointerDrag, ped, ExecuteEvents.Drag);
        }

        if (up && ped.pressed) Release(ped, lost: false);

        if (scroll != Vector2.Zero && hit.SceneObject is not null)
            ExecuteEvents.ExecuteHierarchy(hit.SceneObject, ped, ExecuteEvents.Scroll);
    }

    private void Press(PointerEventData ped, RaycastResult hit)
    {
        ped.pressed = true;
        ped.PressPosition = ped.Position;
        ped.PointerPressRaycast = hit;
        ped.EligibleForClick = true;
        ped.Dragging = false;
        var target = hit.SceneObject;
        // a press elsewhere than on the selection's own handler clears it; selectables select themselves
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (!ReferenceEquals(selectHandler, CurrentSelected)) SetSelectedGameObject(null);
        // With no press handler on the target or above it, the click handler is remembered
        // instead; otherwise Release would have nothing to compare and no click could follow.
        var press = ExecuteEvents.ExecuteHierarchy(target, ped, ExecuteEvents.PointerDown)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        double now = Time.RealtimePrecise;
        if (press is not null && ReferenceEquals(press, ped.PointerPress) && now - ped.ClickTime < 0.3) ped.ClickCount++;
        else ped.ClickCount = 1;
        ped.ClickTime = now;
        ped.PointerPress = press;
        ped.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
    }

    /// <summary>
    /// Sends up, click, drop and end drag in that order. A lost pointer still sends up and end
    /// drag, so handlers can finish what they began, but no click or drop.
    /// </summary>
    private void Release(PointerEventData ped, bool lost)
    {
        if (!ped.pressed) return;
        ped.pressed = false;
        var target = ped.PointerCurrentRaycast.SceneObject;
        if (ped.PointerPress is not null) ExecuteEvents.Execute(ped.PointerPress, ped, ExecuteEvents.PointerUp);
        // A click needs press and release to resolve to the same handler object, so sliding off a
        // button before letting go cancels it.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (!lost && ped.EligibleForClick && ped.PointerPress is not null && ReferenceEquals(ped.PointerPress, clickHandler))
            ExecuteEvents.Execute(clickHandler, ped, ExecuteEvents.PointerClick);
        if (ped.Dragging && ped.PointerDrag is not null)
        {
            if (!lost) ExecuteEvents.ExecuteHierarchy(target, ped, ExecuteEvents.Drop);
            ExecuteEvents.Execute(ped.PointerDrag, ped, ExecuteEvents.EndDrag);
        }
        ped.Dragging = false;
        ped.EligibleForClick = false;
        ped.PointerPress = null;
        ped.PointerDrag = null;
        if (lost) Hover(ped, null);
    }

    /// <summary>
    /// Compares the new chain, target up to the root, with the last one. Moving from Panel/A to
    /// Panel/B sends exit to A and enter to B; Panel is in both chains and hears nothing.
    /// </summary>
    private void Hover(PointerEventData ped, SceneObject? target)
    {
        _chain.Clear();
        for (var t = target is null ? null : target.Transform; t is not null; t = t.Parent) _chain.Add(t.SceneObject);
        var old = ped.Hovered;
        // exits: deepest first
        for (int i = 0; i < old.Count; i++)
        {
            var o = old[i];
            if (!_chain.Contains(o) && o) ExecuteEvents.Execute(o, ped, ExecuteEvents.PointerExit);
        }
        ped.PointerEnter = target;
        for (int i = 0; i < _chain.Count; i++)
        {
            var n = _chain[i];
            if (!old.Contains(n)) ExecuteEvents.Execute(n, ped, ExecuteEvents.PointerEnter);
        }
        old.Clear();
        old.AddRange(_chain);
    }

    private void ProcessNavigation()
    {
        Vector2 nav;
        bool submit, cancel;
        // Giving any one action turns the built-in keys off as a whole; an action left null then
        // reads as no input.
        if (NavigateAction is not null || SubmitAction is not null || CancelAction is not null)
        {
            nav = NavigateAction?.ReadValue<Vector2>() ?? default;
            submit = SubmitAction?.WasPressedThisFrame() ?? false;
            cancel = CancelAction?.WasPressedThisFrame() ?? false;
        }
        else ReadBuiltIn(out nav, out submit, out cancel);

        _base.EventSystem = this;
        var sel = CurrentSelected;
        if (submit && sel is not null) { _base.Reset(); ExecuteEvents.ExecuteHierarchy(sel, _base, ExecuteEvents.Submit); }
        // Read again, because a submit handler may have moved the selection, as an opening
        // Dropdown does.
        sel = CurrentSelected;
        if (cancel && sel is not null) { _base.Reset(); ExecuteEvents.ExecuteHierarchy(sel, _base, ExecuteEvents.Cancel); }

        var dir = Direction(nav);
        double now = Time.RealtimePrecise;
        if (dir == MoveDirection.None) { _lastDir = MoveDirection.None; return; }
        // A held direction, with the defaults, moves at 0, 0.5, 0.6, 0.7 s and so on, as frames
        // allow. A new direction moves at once and starts the long delay again; letting go resets
        // it.
        if (dir == _lastDir && now < _nextRepeat) return;
        _nextRepeat = now + (dir == _lastDir ? RepeatRate : RepeatDelay);
        _lastDir = dir;
        sel = CurrentSelected;
        if (sel is null)
        {
            if (FirstSelected is not null && FirstSelected && FirstSelected.ActiveInHierarchy) SetSelectedGameObject(FirstSelected);
            return;
        }
        _axis.EventSystem = this;
        _axis.Reset();
        _axis.MoveVector = nav;
        _axis.MoveDir = dir;
        // Unlike submit and cancel, a move goes to the selected object alone and does not climb.
        ExecuteEvents.Execute(sel, _axis, ExecuteEvents.Move);
    }

    /// <summary>
    /// (0.4, 0.4) is none, (0.7, 0.5) is right; a tie such as (0.6, 0.6) goes to the vertical axis.
    /// </summary>
    private static MoveDirection Direction(Vector2 v)
    {
        const float dead = 0.5f;
        if (MathF.Abs(v.X) < dead && MathF.Abs(v.Y) < dead) return MoveDirection.None;
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return v.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return v.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private static void ReadBuiltIn(out Vector2 nav, out bool submit, out bool cancel)
    {
        nav = default;
        submit = cancel = false;
        if (Keyboard.Current is { Connected: true } kb)
        {
            if (kb.IsPressed(Key.LeftArrow)) nav.X -= 1;
            if (kb.IsPressed(Key.RightArrow)) nav.X += 1;
            if (kb.IsPressed(Key.UpArrow)) nav.Y += 1;
            if (kb.IsPressed(Key.DownArrow)) nav.Y -= 1;
            submit |= kb.WasPressedThisFrame(Key.Enter) || kb.WasPressedThisFrame(Key.NumpadEnter) || kb.WasPressedThisFrame(Key.Space);
            cancel |= kb.WasPressedThisFrame(Key.Escape);
        }
        foreach (var pad in Gamepad.All)
        {
            if (!pad.Connected) continue;
            var d = pad.Dpad.ReadVector2();
            var s = pad.LeftStick.ReadVector2();
            // A d-pad in use replaces what was read so far; a stick does so only when pushed
            // further, so a slightly tilted stick does not beat a held arrow key.
            if (d != Vector2.Zero) nav = d;
            else if (s.LengthSquared() > nav.LengthSquared()) nav = s;
            submit |= pad.WasPressedThisFrame(GamepadButton.South);
            cancel |= pad.WasPressedThisFrame(GamepadButton.East);
        }
    }
}
