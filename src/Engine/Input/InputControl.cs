using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One readable control of a device: a button, an axis, a 2-vector, or one direction or component
/// of a 2-vector ("leftStick/up", "delta/x"). Values live in the device's state arrays.
/// </summary>
public sealed class InputControl
{
    internal enum Part : byte { Whole, X, Y, PosX, NegX, PosY, NegY }

    internal readonly int slot;
    internal readonly Part part;
    private readonly List<InputControl> _children = new();

    public InputDevice Device { get; }
    public InputControl? Parent { get; }
    /// <summary>Name within the parent ("up") or the device ("leftStick").</summary>
    public string Name { get; }
    /// <summary>Path below the device: "leftStick/up".</summary>
    public string LocalPath { get; }
    public ControlType Type { get; }
    /// <summary>Human-readable name, such as "Left Shift" or "Cross".</summary>
    public string DisplayName { get; internal set; }
    /// <summary>Pointer position and motion: never a rebind candidate nor a "pressed" control.</summary>
    public bool IsSynthetic { get; internal set; }
    public IReadOnlyList<InputControl> Children => _children;

    internal InputControl(InputDevice device, InputControl? parent, string name, ControlType type, int slot, Part part, string display)
    {
        Device = device;
        Parent = parent;
        Name = name;
        LocalPath = parent is null ? name : parent.LocalPath + "/" + name;
        Type = type;
        this.slot = slot;
        this.part = part;
        DisplayName = display;
        parent?._children.Add(this);
    }

    /// <summary>Full binding path, such as "&lt;Keyboard&gt;/e".</summary>
    public string Path => "<" + Device.Layout + ">/" + LocalPath;

    public float ReadValue() => Read(Device.current);
    public float ReadPreviousValue() => Read(Device.previous);
    public Vector2 ReadVector2() => Vec(Device.current);

    /// <summary>Strength of actuation, 0..1 for buttons, the length for 2-vectors.</summary>
    public float Magnitude => Type == ControlType.Vector2 ? Vec(Device.current).Length() : MathF.Abs(Read(Device.current));

    public bool IsPressed => !IsSynthetic && Magnitude >= InputSystem.DefaultPressPoint;

    public bool WasPressedThisFrame => IsPressed && PreviousMagnitude < InputSystem.DefaultPressPoint;
    public bool WasReleasedThisFrame => !IsPressed && PreviousMagnitude >= InputSystem.DefaultPressPoint;

    internal float PreviousMagnitude => Type == ControlType.Vector2 ? Vec(Device.previous).Length() : MathF.Abs(Read(Device.previous));

    private float Read(float[] s)
    {
        switch (part)
        {
            case Part.Whole: return Type == ControlType.Vector2 ? new Vector2(s[slot], s[slot + 1]).Length() : s[slot];
            case Part.X: return s[slot];
            case Part.Y: return s[slot + 1];
            case Part.PosX: return MathF.Max(0, s[slot]);
            case Part.NegX: return MathF.Max(0, -s[slot]);
            case Part.PosY: return MathF.Max(0, s[slot + 1]);
            default: return MathF.Max(0, -s[slot + 1]);
        }
    }

    private Vector2 Vec(float[] s) => Type == ControlType.Vector2 ? new Vector2(s[slot], s[slot + 1]) : new Vector2(Read(s), 0);

    public override string ToString() => Path;
}
