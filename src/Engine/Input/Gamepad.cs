using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A game pad. Generic control names: buttonSouth/East/West/North, leftShoulder, rightShoulder,
/// leftTrigger, rightTrigger, select, start, leftStickPress, rightStickPress, dpad, leftStick,
/// rightStick; "&lt;Gamepad&gt;" in a path matches pads of either family.
/// </summary>
public abstract class Gamepad : InputDevice
{
    private static readonly List<Gamepad> _all = new();
    private readonly InputControl[] _buttons = new InputControl[16];

    /// <summary>The pad used last, or the one connected last.</summary>
    public static Gamepad? Current { get; internal set; }
    public static IReadOnlyList<Gamepad> All => _all;
    internal static List<Gamepad> AllMutable => _all;

    /// <summary>Platform slot (0..3) in the window backend; -1 for pads made by code.</summary>
    public int Slot { get; internal set; } = -1;
    public abstract PadFamily Family { get; }

    public InputControl LeftStick { get; }
    public InputControl RightStick { get; }
    public InputControl Dpad { get; }

    protected Gamepad(string name) : base(name)
    {
        _buttons[(int)GamepadButton.South] = AddButton("buttonSouth", "Button South");
        _buttons[(int)GamepadButton.East] = AddButton("buttonEast", "Button East");
        _buttons[(int)GamepadButton.West] = AddButton("buttonWest", "Button West");
        _buttons[(int)GamepadButton.North] = AddButton("buttonNorth", "Button North");
        _buttons[(int)GamepadButton.LeftShoulder] = AddButton("leftShoulder", "Left Shoulder");
        _buttons[(int)GamepadButton.RightShoulder] = AddButton("rightShoulder", "Right Shoulder");
        _buttons[(int)GamepadButton.LeftTrigger] = AddAxis("leftTrigger", "Left Trigger");
        _buttons[(int)GamepadButton.RightTrigger] = AddAxis("rightTrigger", "Right Trigger");
        _buttons[(int)GamepadButton.Select] = AddButton("select", "Select");
        _buttons[(int)GamepadButton.Start] = AddButton("start", "Start");
        _buttons[(int)GamepadButton.LeftStickPress] = AddButton("leftStickPress", "Left Stick Press");
        _buttons[(int)GamepadButton.RightStickPress] = AddButton("rightStickPress", "Right Stick Press");
        Dpad = AddVector("dpad", "D-Pad");
        _buttons[(int)GamepadButton.DpadUp] = Dpad.Children[2];
        _buttons[(int)GamepadButton.DpadDown] = Dpad.Children[3];
        _buttons[(int)GamepadButton.DpadLeft] = Dpad.Children[4];
        _buttons[(int)GamepadButton.DpadRight] = Dpad.Children[5];
        LeftStick = AddVector("leftStick", "Left Stick");
        RightStick = AddVector("rightStick", "Right Stick");
        Seal();
    }

    public override bool MatchesLayout(string layout) => base.MatchesLayout(layout) || layout.Equals("Gamepad", StringComparison.OrdinalIgnoreCase);

    public InputControl this[GamepadButton b] => _buttons[(int)b];

    public bool IsPressed(GamepadButton b) => _buttons[(int)b].IsPressed;
    public bool WasPressedThisFrame(GamepadButton b) => _buttons[(int)b].WasPressedThisFrame;
    public Vector2 ReadLeftStick() => LeftStick.ReadVector2();
    public Vector2 ReadRightStick() => RightStick.ReadVector2();

    /// <summary>True when any button, trigger, d-pad or stick direction is past the press point.</summary>
    public bool AnyButtonPressed()
    {
        for (int i = 0; i < _buttons.Length; i++) if (_buttons[i].IsPressed) return true;
        return false;
    }

    /// <summary>Writes a button's live state (a d-pad button sets its direction on the d-pad).</summary>
    public void SetButton(GamepadButton b, float value)
    {
        var c = _buttons[(int)b];
        if (b is GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight)
        {
            var v = LiveVector(Dpad);
            switch (b)
            {
                case GamepadButton.DpadUp: v.Y = value > 0 ? 1 : (v.Y > 0 ? 0 : v.Y); break;
                case GamepadButton.DpadDown: v.Y = value > 0 ? -1 : (v.Y < 0 ? 0 : v.Y); break;
                case GamepadButton.DpadLeft: v.X = value > 0 ? -1 : (v.X < 0 ? 0 : v.X); break;
                default: v.X = value > 0 ? 1 : (v.X > 0 ? 0 : v.X); break;
            }
            SetVector(Dpad, v);
            return;
        }
        SetValue(c, value);
    }

    /// <summary>Picks the family from the pad's product name; pads of unknown make count as the Xbox layout, which is the common default mapping.</summary>
    public static PadFamily FamilyFromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return PadFamily.Xbox;
        var n = name.ToLowerInvariant();
        if (n.Contains("sony") || n.Contains("playstation") || n.Contains("dualshock") || n.Contains("dualsense")
            || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5") || n.Contains("wireless controller"))
            return PadFamily.DualShock;
        return PadFamily.Xbox;
    }

    public static Gamepad Create(PadFamily family, string? name = null) => family == PadFamily.DualShock
        ? new DualShockGamepad(name ?? "Wireless Controller")
        : new XInputController(name ?? "Xbox Controller");
}
