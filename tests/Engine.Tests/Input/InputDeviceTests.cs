/*
 * Checks the device layer beneath the actions: how pads are classified, tracked as current,
 * addressed by path and read from frame to frame. Simulated pads, keyboard and mouse come from the
 * headless host. Connecting or removing a pad takes effect at once, whereas presses and motion are
 * read after a Step.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputDeviceTests
{
    [Theory]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadFamily.DualShock)]
    [InlineData("PS4 Controller", PadFamily.DualShock)]
    [InlineData("DualSense Wireless Controller", PadFamily.DualShock)]
    [InlineData("Xbox 360 Controller", PadFamily.Xbox)]
    [InlineData("Microsoft X-Box One pad", PadFamily.Xbox)]
    [InlineData("Some Generic USB Pad", PadFamily.Xbox)]
    [InlineData("", PadFamily.Xbox)]
    public void PadFamilyFromName(string name, PadFamily family) => Assert.Equal(family, Gamepad.FamilyFromName(name));

    [Fact]
    public void DeviceChangesAreReportedAndCurrentPadFollows()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The listener is added after the host exists, so the keyboard and mouse are already
        // present and the log holds pad events alone.
        InputSystem.DeviceChange += (d, c) => log.Add($"{d.Layout} {c}");
        Assert.NotNull(Keyboard.Current);
        Assert.NotNull(Mouse.Current);

        var ds = host.Input.ConnectPad(PadFamily.DualShock);
        var xb = host.Input.ConnectPad(PadFamily.Xbox);
        // A newly connected pad becomes current without any input, so the second one takes over
        // from the first.
        Assert.IsType<XInputController>(Gamepad.Current);
        Assert.Equal(XInputSubType.Gamepad, ((XInputController)xb.Device).SubType);
        ds.Press(GamepadButton.South);
        host.Step();
        Assert.Same(ds.Device, Gamepad.Current); // the pad used last

        ds.Disconnect();
        // Losing the current pad hands the role to the one still connected.
        Assert.Same(xb.Device, Gamepad.Current);
        Assert.False(ds.Device.IsPressed(GamepadButton.South)); // state cleared while away
        // The same device object comes back, reported as Reconnected and not as Added. Removing
        // the Xbox pad then makes it current again.
        ds.Reconnect();
        xb.Remove();
        Assert.Equal(new[]
        {
            "DualShockGamepad Added", "XInputController Added", "DualShockGamepad Disconnected",
            "DualShockGamepad Reconnected", "XInputController Removed",
        }, log);
        Assert.Single(Gamepad.All);
        Assert.Same(ds.Device, Gamepad.Current);
    }

    [Fact]
    public void PathsMatchFamiliesAndReadableNames()
    {
        using var host = new HeadlessHost();
        var ds = host.Input.ConnectPad(PadFamily.DualShock).Device;
        var xb = host.Input.ConnectPad(PadFamily.Xbox).Device;
        var found = new List<InputControl>();
        InputSystem.FindControls("<Gamepad>/buttonSouth", found);
        // The general Gamepad layout matches both families, and the results follow the order of
        // connection.
        Assert.Equal(new InputDevice[] { ds, xb }, found.Select(c => c.Device));
        // The list is emptied so that the single result below comes from the second search alone.
        found.Clear();
        // "cross" is the DualShock's own name for the south button and must lead to the same
        // control object, while the Xbox pad is left out.
        InputSystem.FindControls("<DualShockGamepad>/cross", found);
        Assert.Single(found);
        Assert.Same(ds[GamepadButton.South], found[0]);

        // The same button reads as "Cross" or "A" depending on the layout in the path, so prompts
        // can match the pad in use.
        Assert.Equal("Cross", ControlPath.ToHumanReadable("<DualShockGamepad>/buttonSouth"));
        Assert.Equal("A", ControlPath.ToHumanReadable("<XInputController>/buttonSouth"));
        Assert.Equal("Left Shift", ControlPath.ToHumanReadable("<Keyboard>/leftShift"));
        Assert.Equal("Numpad 5", ControlPath.ToHumanReadable("<Keyboard>/numpad5"));
        Assert.Equal("Left Button", ControlPath.ToHumanReadable("<Mouse>/leftButton"));
        Assert.Equal("Left Stick Up", ControlPath.ToHumanReadable("<Gamepad>/leftStick/up"));
        Assert.Equal("", ControlPath.ToHumanReadable("null"));
        // Text that is no usable path gives an empty label instead of an exception.
        Assert.Equal("", ControlPath.ToHumanReadable("garbage"));
    }

    [Fact]
    public void AnyControlPressedIgnoresPointerMotion()
    {
        using var host = new HeadlessHost();
        var pad = host.Input.ConnectPad(PadFamily.Xbox);
        host.Input.Mouse.MoveBy(30, 5);
        host.Input.Mouse.Scroll(1);
        // A deflection of 0.2 is small enough that the stick must not count as a pressed button.
        pad.SetLeftStick(new Vector2(0.2f, 0));
        host.Step();
        Assert.False(Keyboard.Current!.AnyKeyPressed);
        Assert.False(Mouse.Current!.AnyControlPressed());
        Assert.False(pad.Device.AnyButtonPressed());
        Assert.Equal(new Vector2(30, 5), Mouse.Current.ReadDelta());
        host.Step();
        Assert.Equal(Vector2.Zero, Mouse.Current.ReadDelta()); // motion is per frame
        // The position keeps what the delta added: it is still (30, 5) after the delta has gone
        // back to zero.
        Assert.Equal(new Vector2(30, 5), Mouse.Current.ReadPosition());

        host.Input.Keyboard.Press(Key.Q);
        pad.Press(GamepadButton.DpadLeft);
        host.Step();
        Assert.True(Keyboard.Current.AnyKeyPressed);
        Assert.True(pad.Device.AnyButtonPressed());
        // The D-pad buttons also read as a vector, where left is -1 on X.
        Assert.Equal(new Vector2(-1, 0), pad.Device.Dpad.ReadVector2());
    }
}
