/*
 * Gives the generic pad's controls their Xbox names: the constructor adds aliases for the face,
 * select and start buttons, and changes only the display names of shoulders, triggers and stick
 * presses.
 */
namespace Engine.Input;

/// <summary>A pad of the Xbox family; answers to a/b/x/y, view/menu.</summary>
public sealed class XInputController : Gamepad
{
    public override string Layout => "XInputController";
    public override PadFamily Family => PadFamily.Xbox;
    public XInputSubType SubType { get; internal set; } = XInputSubType.Gamepad;

    public XInputController(string name = "Xbox Controller") : base(name)
    {
        // The indexer needs controls that already exist; the base constructor runs first, so they
        // can be looked up here.
        Alias("a", this[GamepadButton.South], "A");
        Alias("b", this[GamepadButton.East], "B");
        Alias("x", this[GamepadButton.West], "X");
        Alias("y", this[GamepadButton.North], "Y");
        Alias("view", this[GamepadButton.Select], "View");
        Alias("menu", this[GamepadButton.Start], "Menu");
        this[GamepadButton.LeftShoulder].DisplayName = "LB";
        this[GamepadButton.RightShoulder].DisplayName = "RB";
        this[GamepadButton.LeftTrigger].DisplayName = "LT";
        this[GamepadButton.RightTrigger].DisplayName = "RT";
        this[GamepadButton.LeftStickPress].DisplayName = "LS";
        this[GamepadButton.RightStickPress].DisplayName = "RS";
    }
}
