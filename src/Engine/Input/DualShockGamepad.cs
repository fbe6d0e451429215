/*
 * Gives a pad a second set of control names on top of the generic ones. The base constructor
 * builds the sixteen buttons first; this one then looks up twelve of them and registers an alias
 * and a display name for each, leaving the d-pad directions with their generic names.
 */
namespace Engine.Input;

/// <summary>A pad of the DualShock family; answers to cross/circle/square/triangle, L1/R1/L2/R2, share/options, L3/R3.</summary>
public sealed class DualShockGamepad : Gamepad
{
    public override string Layout => "DualShockGamepad";
    public override PadFamily Family => PadFamily.DualShock;

    public DualShockGamepad(string name = "Wireless Controller") : base(name)
    {
        Alias("cross", this[GamepadButton.South], "Cross");
        Alias("circle", this[GamepadButton.East], "Circle");
        Alias("square", this[GamepadButton.West], "Square");
        Alias("triangle", this[GamepadButton.North], "Triangle");
        Alias("L1", this[GamepadButton.LeftShoulder], "L1");
        Alias("R1", this[GamepadButton.RightShoulder], "R1");
        // The triggers are axes in the base class, so L2 and R2 carry partial values too.
        Alias("L2", this[GamepadButton.LeftTrigger], "L2");
        Alias("R2", this[GamepadButton.RightTrigger], "R2");
        Alias("share", this[GamepadButton.Select], "Share");
        Alias("options", this[GamepadButton.Start], "Options");
        Alias("L3", this[GamepadButton.LeftStickPress], "L3");
        Alias("R3", this[GamepadButton.RightStickPress], "R3");
    }
}
