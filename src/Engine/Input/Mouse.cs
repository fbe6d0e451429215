/*
 * Declares the pointer's vector and button controls and maps MouseButton values onto them. Code
 * that moves the pointer writes these controls from outside: it adds the motion to Delta, then
 * sets Position. The read methods only pass on what the controls hold.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The mouse. Position in screen pixels from the bottom-left corner (y up); delta is this frame's
/// motion (y up); scroll is this frame's wheel (y away from the user).
/// </summary>
public sealed class Mouse : InputDevice
{
    public static Mouse? Current { get; internal set; }
    public override string Layout => "Mouse";

    public InputControl Position { get; }
    /// <summary>
    /// Not derived from Position here: a writer must add the difference before it overwrites the
    /// position, or the motion is lost. Moving from (100, 100) to (110, 90) adds (10, -10).
    /// </summary>
    public InputControl Delta { get; }
    public InputControl Scroll { get; }
    public InputControl LeftButton { get; }
    public InputControl RightButton { get; }
    public InputControl MiddleButton { get; }
    public InputControl ForwardButton { get; }
    public InputControl BackButton { get; }

    public Mouse(string name = "Mouse") : base(name)
    {
        Position = AddVector("position", "Position", synthetic: true);
        // Accumulating, as one poll may apply several moves or wheel steps, which have to sum.
        Delta = AddVector("delta", "Delta", synthetic: true, accumulates: true);
        Scroll = AddVector("scroll", "Scroll", synthetic: true, accumulates: true);
        LeftButton = AddButton("leftButton", "Left Button");
        RightButton = AddButton("rightButton", "Right Button");
        MiddleButton = AddButton("middleButton", "Middle Button");
        ForwardButton = AddButton("forwardButton", "Forward");
        BackButton = AddButton("backButton", "Back");
        Seal();
    }

    /// <summary>
    /// Lets a path written for the Pointer layout find the mouse too, whatever the letter case.
    /// </summary>
    public override bool MatchesLayout(string layout) => base.MatchesLayout(layout) || layout.Equals("Pointer", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Any value without its own case lands on BackButton, so a new MouseButton member needs a case
    /// here.
    /// </summary>
    public InputControl Button(MouseButton b) => b switch
    {
        MouseButton.Left => LeftButton,
        MouseButton.Right => RightButton,
        MouseButton.Middle => MiddleButton,
        MouseButton.Forward => ForwardButton,
        _ => BackButton,
    };

    public Vector2 ReadPosition() => Position.ReadVector2();
    public Vector2 ReadDelta() => Delta.ReadVector2();
    public Vector2 ReadScroll() => Scroll.ReadVector2();
    public bool IsPressed(MouseButton b) => Button(b).IsPressed;
    public bool WasPressedThisFrame(MouseButton b) => Button(b).WasPressedThisFrame;
    public bool WasReleasedThisFrame(MouseButton b) => Button(b).WasReleasedThisFrame;
}
