using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A keyboard, mouse, pad or touch screen. The backend (or a test) writes the live state; each
/// poll copies it into the current state and keeps the last frame's, so presses are seen once.
/// </summary>
public abstract class InputDevice
{
    private readonly Dictionary<string, InputControl> _byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<InputControl> _controls = new();
    private readonly List<int> _accumulatorSlots = new();
    internal float[] live = Array.Empty<float>();
    internal float[] current = Array.Empty<float>();
    internal float[] previous = Array.Empty<float>();
    private int _slots;
    private static int _nextId;

    public int DeviceId { get; } = Interlocked.Increment(ref _nextId);
    /// <summary>The product name, as the platform reports it.</summary>
    public string Name { get; internal set; }
    /// <summary>The layout name used in binding paths, such as "Keyboard" or "DualShockGamepad".</summary>
    public abstract string Layout { get; }
    /// <summary>True while plugged in; a disconnected device keeps its identity for reconnection.</summary>
    public bool Connected { get; internal set; }
    /// <summary>Every control, aliases listed once.</summary>
    public IReadOnlyList<InputControl> AllControls => _controls;
    /// <summary>Real time of the last change of any control.</summary>
    public double LastUpdateTime { get; internal set; }

    protected InputDevice(string name) => Name = name;

    /// <summary>Whether a path's device part ("Gamepad", "Pointer", "*") names this device.</summary>
    public virtual bool MatchesLayout(string layout) =>
        layout == "*" || string.Equals(layout, Layout, StringComparison.OrdinalIgnoreCase);

    /// <summary>A control by its path below the device ("leftStick/up"), or null.</summary>
    public InputControl? this[string localPath] => _byPath.GetValueOrDefault(localPath);

    public InputControl? TryGetControl(string localPath) => _byPath.GetValueOrDefault(localPath);

    // ---- building ----
    private int Alloc(int n)
    {
        int s = _slots;
        _slots += n;
        return s;
    }

    internal void Seal()
    {
        live = new float[_slots];
        current = new float[_slots];
        previous = new float[_slots];
    }

    private InputControl Register(InputControl c)
    {
        _controls.Add(c);
        _byPath[c.LocalPath] = c;
        return c;
    }

    protected internal void Alias(string alias, InputControl control, string? display = null)
    {
        var prefix = control.Parent is null ? "" : control.Parent.LocalPath + "/";
        _byPath[prefix + alias] = control;
        // sub-controls answer to the alias too ("dpad/up" through "dPad/up" is not needed; sticks keep their names)
        foreach (var ch in control.Children) _byPath[prefix + alias + "/" + ch.Name] = ch;
        if (display is not null) control.DisplayName = display;
    }

    protected internal InputControl AddButton(string name, string display) =>
        Register(new InputControl(this, null, name, ControlType.Button, Alloc(1), InputControl.Part.Whole, display));

    protected internal InputControl AddAxis(string name, string display) =>
        Register(new InputControl(this, null, name, ControlType.Axis, Alloc(1), InputControl.Part.Whole, display));

    /// <summary>A 2-vector with x, y and up/down/left/right sub-controls.</summary>
    protected internal InputControl AddVector(string name, string display, bool synthetic = false, bool accumulates = false)
    {
        int s = Alloc(2);
        var v = Register(new InputControl(this, null, name, ControlType.Vector2, s, InputControl.Part.Whole, display) { IsSynthetic = synthetic });
        Register(new InputControl(this, v, "x", ControlType.Axis, s, InputControl.Part.X, display + " X") { IsSynthetic = synthetic });
        Register(new InputControl(this, v, "y", ControlType.Axis, s, InputControl.Part.Y, display + " Y") { IsSynthetic = synthetic });
        Register(new InputControl(this, v, "up", ControlType.Button, s, InputControl.Part.PosY, display + " Up") { IsSynthetic = synthetic });
        Register(new InputControl(this, v, "down", ControlType.Button, s, InputControl.Part.NegY, display + " Down") { IsSynthetic = synthetic });
        Register(new InputControl(this, v, "left", ControlType.Button, s, InputControl.Part.NegX, display + " Left") { IsSynthetic = synthetic });
        Register(new InputControl(this, v, "right", ControlType.Button, s, InputControl.Part.PosX, display + " Right") { IsSynthetic = synthetic });
        if (accumulates) { _accumulatorSlots.Add(s); _accumulatorSlots.Add(s + 1); }
        return v;
    }

    // ---- state ----
    /// <summary>Writes a control's live value (a button 0/1, an axis); seen at the next poll.</summary>
    public void SetValue(InputControl control, float value)
    {
        if (control.Device != this) throw new ArgumentException("control belongs to another device");
        switch (control.part)
        {
            case InputControl.Part.Whole: live[control.slot] = value; break;
            case InputControl.Part.X: live[control.slot] = value; break;
            case InputControl.Part.Y: live[control.slot + 1] = value; break;
            case InputControl.Part.PosX: live[control.slot] = value; break;
            case InputControl.Part.NegX: live[control.slot] = -value; break;
            case InputControl.Part.PosY: live[control.slot + 1] = value; break;
            case InputControl.Part.NegY: live[control.slot + 1] = -value; break;
        }
    }

    public void SetVector(InputControl control, Vector2 value)
    {
        if (control.Device != this) throw new ArgumentException("control belongs to another device");
        live[control.slot] = value.X;
        live[control.slot + 1] = value.Y;
    }

    internal void AddToVector(InputControl control, Vector2 delta)
    {
        live[control.slot] += delta.X;
        live[control.slot + 1] += delta.Y;
    }

    internal Vector2 LiveVector(InputControl control) => new(live[control.slot], live[control.slot + 1]);
    internal float LiveValue(int slot) => live[slot];

    /// <summary>Moves live state into the frame's state; motion and wheel start again from zero.</summary>
    internal bool Swap(double now)
    {
        bool changed = false;
        var p = previous;
        previous = current;
        current = p;
        Array.Copy(live, current, live.Length);
        for (int i = 0; i < current.Length; i++)
            if (current[i] != previous[i]) { changed = true; break; }
        for (int i = 0; i < _accumulatorSlots.Count; i++) live[_accumulatorSlots[i]] = 0;
        if (changed) LastUpdateTime = now;
        return changed;
    }

    internal void ClearState()
    {
        Array.Clear(live);
        Array.Clear(current);
        Array.Clear(previous);
    }

    /// <summary>True when any non-synthetic button-like control is pressed.</summary>
    public bool AnyControlPressed()
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c.Type == ControlType.Vector2 || c.IsSynthetic || c.Parent is not null && c.part is InputControl.Part.X or InputControl.Part.Y) continue;
            if (c.IsPressed) return true;
        }
        return false;
    }

    public override string ToString() => $"{Layout}:{Name}";
}
