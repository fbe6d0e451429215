/*
 * Feeds Raylib's keyboard, mouse and gamepad state into the engine's input devices and carries the
 * requested cursor state back to Raylib. Start registers the keyboard and mouse and has to run
 * before Poll can write to them, while pads are created inside Poll when a slot first reports one.
 * Poll applies the cursor, then compares each key, button, pointer position and pad value with the
 * last one written and passes on the differences; mouse motion and wheel are added on every poll
 * instead. Shutdown gives the cursor back.
 */
using System.Numerics;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;

namespace Engine.Input;

/// <summary>Keyboard, mouse, pads (slots 0..3, family by product name) and the cursor over Raylib.</summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    public bool Live => true;

    private const int PadSlots = 4;
    private const float StickDeadZone = 0.15f;
    /// <summary>
    /// The position of a pair in this table is also its index in _keyWas, so both arrays have the
    /// same length and order.
    /// </summary>
    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private readonly Gamepad?[] _pads = new Gamepad?[PadSlots];
    private Keyboard? _keyboard;
    private Mouse? _mouse;
    // the last real state written: only real changes are written, so replayed or injected input
    // is not overwritten by an idle device every frame
    private readonly bool[] _keyWas = new bool[KeyMap.Length];
    /// <summary>
    /// Indexed 0 to 4 as left, right, middle, forward and back, matching the calls in Poll.
    /// </summary>
    private readonly float[] _mouseWas = new float[5];
    /// <summary>
    /// NaN equals nothing, itself included, so the first poll always writes the pointer position.
    /// </summary>
    private Vector2 _mousePosWas = new(float.NaN);
    /// <summary>
    /// Columns for each slot: 0-9 buttons, 10-11 d-pad, 12-13 triggers, 14-15 left stick, 16-17
    /// right stick. A vector takes two columns, so a new entry must not overlap its neighbour.
    /// PollPad's reset loop repeats the 24.
    /// </summary>
    private readonly float[,] _padWas = new float[PadSlots, 24];
    /// <summary>
    /// What Raylib was last told, as opposed to what Cursor now asks for; ApplyCursor acts when the
    /// two differ.
    /// </summary>
    private bool _appliedVisible = true;
    private CursorLockMode _appliedLock = CursorLockMode.None;

    public void Start()
    {
        _keyboard = InputSystem.AddDevice(new Keyboard());
        _mouse = InputSystem.AddDevice(new Mouse());
    }

    public void Poll()
    {
        ApplyCursor();
        if (_keyboard is { Connected: true } kb)
            for (int i = 0; i < KeyMap.Length; i++)
            {
                bool down = Raylib.IsKeyDown(KeyMap[i].rl);
                if (down == _keyWas[i]) continue;
                _keyWas[i] = down;
                kb.SetKey(KeyMap[i].key, down);
            }
        if (_mouse is { Connected: true } m)
        {
            int h = Raylib.GetScreenHeight();
            var raw = Raylib.GetMousePosition();
            // Raylib measures y from the top and the engine from the bottom: in a window 720 high,
            // a raw y of 100 becomes 620.
            var p = new Vector2(raw.X, h - raw.Y);
            if (p != _mousePosWas) { _mousePosWas = p; m.SetVector(m.Position, p); }
            var d = Raylib.GetMouseDelta();
            // Motion and wheel are amounts since the last frame, not states, so they are added
            // without a comparison. Delta y is negated to agree with the flipped position.
            m.AddToVector(m.Delta, new Vector2(d.X, -d.Y));
            m.AddToVector(m.Scroll, Raylib.GetMouseWheelMoveV());
            MouseButtonChanged(m, 0, m.LeftButton, Raylib_cs.MouseButton.Left);
            MouseButtonChanged(m, 1, m.RightButton, Raylib_cs.MouseButton.Right);
            MouseButtonChanged(m, 2, m.MiddleButton, Raylib_cs.MouseButton.Middle);
            MouseButtonChanged(m, 3, m.ForwardButton, Raylib_cs.MouseButton.Forward);
            MouseButtonChanged(m, 4, m.BackButton, Raylib_cs.MouseButton.Back);
        }
        // Empty slots are polled too, because that is how a newly plugged pad is noticed.
        for (int i = 0; i < PadSlots; i++) PollPad(i);
    }

    private void MouseButtonChanged(Mouse m, int i, InputControl c, Raylib_cs.MouseButton b)
    {
        float v = Raylib.IsMouseButtonDown(b) ? 1 : 0;
        if (v == _mouseWas[i]) return;
        _mouseWas[i] = v;
        m.SetValue(c, v);
    }

    /// <summary>
    /// The comparison is exact, so a held button is written once while a trigger is written at each
    /// slightest movement.
    /// </summary>
    private void PadValue(int slot, int index, GamepadButton b, Gamepad pad, float v)
    {
        if (_padWas[slot, index] == v) return;
        _padWas[slot, index] = v;
        pad.SetButton(b, v);
    }

    /// <summary>
    /// Uses columns index and index + 1; a change in either component writes the whole vector.
    /// </summary>
    private void PadVector(int slot, int index, Gamepad pad, InputControl c, Vector2 v)
    {
        if (_padWas[slot, index] == v.X && _padWas[slot, index + 1] == v.Y) return;
        _padWas[slot, index] = v.X;
        _padWas[slot, index + 1] = v.Y;
        pad.SetVector(c, v);
    }

    private void ApplyCursor()
    {
        if (Cursor.LockState != _appliedLock)
        {
            _appliedLock = Cursor.LockState;
            if (_appliedLock == CursorLockMode.Locked) Raylib.DisableCursor();
            else
            {
                // EnableCursor also shows the cursor, so the record is set to visible. If
                // Cursor.Visible is false, the next block then sees a difference and hides it
                // again in the same call.
                Raylib.EnableCursor();
                _appliedVisible = true;
            }
        }
        // Visibility changes made while locked wait here until the lock ends.
        if (_appliedLock != CursorLockMode.Locked && Cursor.Visible != _appliedVisible)
        {
            _appliedVisible = Cursor.Visible;
            if (_appliedVisible) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
    }

    private void PollPad(int slot)
    {
        bool available = Raylib.IsGamepadAvailable(slot);
        var pad = _pads[slot];
        if (!available)
        {
            // The pad stays in _pads after disconnecting, so its object can be reused if the same
            // pad returns.
            if (pad is { Connected: true }) InputSystem.DisconnectDevice(pad);
            return;
        }
        if (pad is null || !pad.Connected)
        {
            // Clears the slot's remembered values, so a button already held at connection differs
            // from 0 and gets written below.
            for (int k = 0; k < 24; k++) _padWas[slot, k] = 0;
            string name = Raylib.GetGamepadName_(slot) ?? "Gamepad";
            // An equal name counts as the same pad coming back and keeps its device object.
            // Another name removes the old device and creates one of the family that fits the new
            // name.
            if (pad is not null && pad.Name == name) InputSystem.ReconnectDevice(pad);
            else
            {
                if (pad is not null) InputSystem.RemoveDevice(pad);
                pad = Gamepad.Create(Gamepad.FamilyFromName(name), name);
                // Slot is set before AddDevice, so the pad is registered with its slot already in
                // place.
                pad.Slot = slot;
                _pads[slot] = pad;
                InputSystem.AddDevice(pad);
            }
        }
        PadValue(slot, 0, GamepadButton.South, pad, Down(slot, RlButton.RightFaceDown));
        PadValue(slot, 1, GamepadButton.East, pad, Down(slot, RlButton.RightFaceRight));
        PadValue(slot, 2, GamepadButton.West, pad, Down(slot, RlButton.RightFaceLeft));
        PadValue(slot, 3, GamepadButton.North, pad, Down(slot, RlButton.RightFaceUp));
        PadValue(slot, 4, GamepadButton.LeftShoulder, pad, Down(slot, RlButton.LeftTrigger1));
        PadValue(slot, 5, GamepadButton.RightShoulder, pad, Down(slot, RlButton.RightTrigger1));
        PadValue(slot, 6, GamepadButton.Select, pad, Down(slot, RlButton.MiddleLeft));
        PadValue(slot, 7, GamepadButton.Start, pad, Down(slot, RlButton.MiddleRight));
        PadValue(slot, 8, GamepadButton.LeftStickPress, pad, Down(slot, RlButton.LeftThumb));
        PadValue(slot, 9, GamepadButton.RightStickPress, pad, Down(slot, RlButton.RightThumb));
        // Opposite directions cancel to 0, and a diagonal such as up and right gives (1, 1), which
        // is not normalised.
        var dpad = new Vector2(Down(slot, RlButton.LeftFaceRight) - Down(slot, RlButton.LeftFaceLeft),
                               Down(slot, RlButton.LeftFaceUp) - Down(slot, RlButton.LeftFaceDown));
        PadVector(slot, 10, pad, pad.Dpad, dpad);
        // triggers rest at -1 on most mappings; a digital trigger still counts
        PadValue(slot, 12, GamepadButton.LeftTrigger, pad, MathF.Max(Trigger(slot, GamepadAxis.LeftTrigger), Down(slot, RlButton.LeftTrigger2)));
        PadValue(slot, 13, GamepadButton.RightTrigger, pad, MathF.Max(Trigger(slot, GamepadAxis.RightTrigger), Down(slot, RlButton.RightTrigger2)));
        PadVector(slot, 14, pad, pad.LeftStick, Stick(slot, GamepadAxis.LeftX, GamepadAxis.LeftY));
        PadVector(slot, 16, pad, pad.RightStick, Stick(slot, GamepadAxis.RightX, GamepadAxis.RightY));
    }

    private static float Down(int slot, RlButton b) => Raylib.IsGamepadButtonDown(slot, b) ? 1f : 0f;

    /// <summary>
    /// Maps the axis range -1..1 to 0..1: -1 gives 0, 0.5 gives 0.75 and 1 gives 1.
    /// </summary>
    private static float Trigger(int slot, GamepadAxis axis)
    {
        float v = Raylib.GetGamepadAxisMovement(slot, axis);
        return Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Applies a round dead zone to the stick's length and keeps its direction. The rest is
    /// rescaled so output rises from 0 at the edge without a jump: length 0.575 gives (0.575 -
    /// 0.15) / 0.85 = 0.5, and lengths above 1 are held at 1.
    /// </summary>
    private static Vector2 Stick(int slot, GamepadAxis x, GamepadAxis y)
    {
        // pad y grows downwards; actions want up positive
        var v = new Vector2(Raylib.GetGamepadAxisMovement(slot, x), -Raylib.GetGamepadAxisMovement(slot, y));
        float len = v.Length();
        // This return also keeps a zero length out of the division below.
        if (len < StickDeadZone) return Vector2.Zero;
        float scaled = Math.Clamp((len - StickDeadZone) / (1f - StickDeadZone), 0f, 1f);
        return v / len * scaled;
    }

    /// <summary>
    /// Undoes only what ApplyCursor last applied, so the window is not left with a locked or hidden
    /// cursor.
    /// </summary>
    public void Shutdown()
    {
        if (_appliedLock == CursorLockMode.Locked) Raylib.EnableCursor();
        if (!_appliedVisible) Raylib.ShowCursor();
    }

    /// <summary>
    /// The loops pair keys by offset, so each run (letters, digits, numpad digits, F1 to F12) must
    /// be consecutive and in the same order in both enums. A key missing from this table is never
    /// polled.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        void Add(Key k, KeyboardKey r) => list.Add((k, r));
        for (int i = 0; i < 26; i++) Add(Key.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) Add(Key.Digit0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 10; i++) Add(Key.Numpad0 + i, KeyboardKey.Kp0 + i);
        for (int i = 0; i < 12; i++) Add(Key.F1 + i, KeyboardKey.F1 + i);
        Add(Key.Space, KeyboardKey.Space); Add(Key.Enter, KeyboardKey.Enter); Add(Key.Tab, KeyboardKey.Tab);
        Add(Key.Backquote, KeyboardKey.Grave); Add(Key.Quote, KeyboardKey.Apostrophe); Add(Key.Semicolon, KeyboardKey.Semicolon);
        Add(Key.Comma, KeyboardKey.Comma); Add(Key.Period, KeyboardKey.Period); Add(Key.Slash, KeyboardKey.Slash);
        Add(Key.Backslash, KeyboardKey.Backslash); Add(Key.LeftBracket, KeyboardKey.LeftBracket); Add(Key.RightBracket, KeyboardKey.RightBracket);
        Add(Key.Minus, KeyboardKey.Minus); Add(Key.Equals, KeyboardKey.Equal);
        Add(Key.LeftShift, KeyboardKey.LeftShift); Add(Key.RightShift, KeyboardKey.RightShift);
        Add(Key.LeftAlt, KeyboardKey.LeftAlt); Add(Key.RightAlt, KeyboardKey.RightAlt);
        Add(Key.LeftCtrl, KeyboardKey.LeftControl); Add(Key.RightCtrl, KeyboardKey.RightControl);
        Add(Key.LeftMeta, KeyboardKey.LeftSuper); Add(Key.RightMeta, KeyboardKey.RightSuper); Add(Key.ContextMenu, KeyboardKey.KeyboardMenu);
        Add(Key.Escape, KeyboardKey.Escape); Add(Key.LeftArrow, KeyboardKey.Left); Add(Key.RightArrow, KeyboardKey.Right);
        Add(Key.UpArrow, KeyboardKey.Up); Add(Key.DownArrow, KeyboardKey.Down); Add(Key.Backspace, KeyboardKey.Backspace);
        Add(Key.PageDown, KeyboardKey.PageDown); Add(Key.PageUp, KeyboardKey.PageUp); Add(Key.Home, KeyboardKey.Home);
        Add(Key.End, KeyboardKey.End); Add(Key.Insert, KeyboardKey.Insert); Add(Key.Delete, KeyboardKey.Delete);
        Add(Key.CapsLock, KeyboardKey.CapsLock); Add(Key.NumLock, KeyboardKey.NumLock); Add(Key.PrintScreen, KeyboardKey.PrintScreen);
        Add(Key.ScrollLock, KeyboardKey.ScrollLock); Add(Key.Pause, KeyboardKey.Pause);
        Add(Key.NumpadEnter, KeyboardKey.KpEnter); Add(Key.NumpadDivide, KeyboardKey.KpDivide); Add(Key.NumpadMultiply, KeyboardKey.KpMultiply);
        Add(Key.NumpadPlus, KeyboardKey.KpAdd); Add(Key.NumpadMinus, KeyboardKey.KpSubtract); Add(Key.NumpadPeriod, KeyboardKey.KpDecimal);
        Add(Key.NumpadEquals, KeyboardKey.KpEqual);
        return list.ToArray();
    }
}
