/*
 * Checks the catalogue of bindings that InputHandler builds from the actions, and the names and
 * paths made from it. Lookups go by action plus binding index or by action plus device group, and
 * their results feed the checks for two actions sharing one control. Tests that need the catalogue
 * start a host through InputRig first; those for display names and device tables call static
 * methods on plain values.
 */
using Engine;
using Engine.Input;
using Kestrel.Input;
using Device = Kestrel.Input.InputHandler.Device;

namespace Kit.Tests.Input;

public class BindingCatalogueTests
{
    [Fact]
    public void TheCatalogueGroupsCompositePartsAndLooksThemUpSafely()
    {
        using var host = InputRig.Start();
        var move = InputHandler.BindingOf("Move")!;
        Assert.True(move.actionBindings[0].isComposite);
        Assert.Equal(new[] { "Up", "Down", "Left", "Right" }, move.actionBindings[0].compositeParts.Select(p => p.partString));
        // the head is index 0, so the parts are 1..4 and the stick bindings come after
        Assert.Equal(new[] { 1, 2, 3, 4 }, move.actionBindings[0].compositeParts.Select(p => p.bindingIndex));
        // The index counts the composite's head too: 1 is its first part, Up, on W. Index 0 is the
        // head, which is no part, so CompositeOf gives null while the indexer below throws.
        Assert.Equal("<Keyboard>/w", InputHandler.CompositeOf("Move", 1)!.bindingPath);
        Assert.Null(InputHandler.CompositeOf("Move", 0));
        var ex = Assert.Throws<KeyNotFoundException>(() => move[0]);
        Assert.Equal("Cannot find binding index '0' in bindings!", ex.Message);

        // copies: changing one leaves the catalogue alone
        var copy = InputHandler.CompositeOf("Use")!;
        copy.overridePath = "<Keyboard>/g";
        Assert.Equal("<Keyboard>/e", InputHandler.CompositeOf("Use")!.GetBindingPath());
        // The override wins over the designer's path, and the pretty form drops the brackets and
        // puts a dot for the slash: "<Keyboard>/g" becomes "Keyboard.g".
        Assert.Equal("Keyboard.g", copy.GetPrettyPath());

        Assert.Equal("<DualShockGamepad>/buttonWest", InputHandler.CompositeOfGroup("Use", "PS4")!.bindingPath);
        Assert.Equal("leftStick", InputHandler.CompositeOfGroup("Move", "Xbox")!.GetControlKeyPath());
        Assert.True(InputHandler.IsActionNotRebindable("Pause", -1));
        Assert.False(InputHandler.IsActionNotRebindable("Use", 0));
        // Look lives in PlayerExtra, so naming the wrong map must not find it.
        Assert.True(InputHandler.IsActionExist("Look", "PlayerExtra"));
        Assert.False(InputHandler.IsActionExist("Look", "Default"));

        // texts with an action marker name its control once input is ready
        Assert.Equal("Press [E] to open", Kestrel.Utility.Utilities.GetStringWithInput("Press {Use} to open", '{', '}', "[", "]"));
        // An unknown action leaves the text untouched, markers included.
        Assert.Equal("Press {Teleport}", Kestrel.Utility.Utilities.GetStringWithInput("Press {Teleport}", '{', '}'));
    }

    [Fact]
    public void ReloadAndExamineShareTheirPadButtonOnly()
    {
        using var host = InputRig.Start();
        // On the keyboard Reload is R and Examine is Q; only the pad groups put both on one
        // button.
        Assert.False(InputHandler.IsCompositesSame("Reload", "Examine"));
        Assert.True(InputHandler.IsCompositesSame("Reload", "Examine", "Xbox"));
        Assert.True(InputHandler.IsCompositesSame("Reload", "Examine", "PS4"));
        // actions without parts in the group compare by name
        Assert.False(InputHandler.IsCompositesSame("LeanLeft", "LeanRight", "Xbox"));
        Assert.True(InputHandler.IsCompositesSame("LeanLeft", "LeanLeft", "Xbox"));
    }

    [Fact]
    public void ASharedControlIsAskedAgainWhenThePlayerPicksUpAPadOrTheBindingsChange()
    {
        // Manual masking keeps the handler from choosing a mask itself, so the device changes only
        // where the test asks.
        using var host = InputRig.Start(h => h.maskInputManually = true);
        var shared = new SharedControl("Reload", "Examine");
        Assert.False(shared.Now);
        // The pad has to be connected before it is masked, since a request for an absent device
        // falls back or throws.
        host.Input.ConnectPad(PadFamily.Xbox);
        InputHandler.MaskInputByDevice(Device.XboxGamepad);
        Assert.True(shared.Now, "the pad's one button for both was not seen");
        InputHandler.MaskInputByDevice(Device.MouseKeyboard);
        Assert.False(shared.Now);

        // examine moved onto reload's key: the next bindings update tells
        InputHandler.BindingOf("Examine")!.FindInGroup("PC")!.bindingPath = "<Keyboard>/r";
        InputHandler.SendInputUpdateEvent();
        Assert.True(shared.Now);
    }

    /// <summary>
    /// The name comes from the first control after the device, split at its capitals:
    /// "&lt;Gamepad&gt;/leftStick/up" keeps leftStick, drops up and reads "Left Stick".
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/leftShift", "Left Shift")]
    [InlineData("<Keyboard>/e", "E")]
    [InlineData("<Gamepad>/leftStick/up", "Left Stick")]
    [InlineData("<DualShockGamepad>/buttonSouth", "Button South")]
    [InlineData("<Mouse>/leftButton", "Left Button")]
    [InlineData("<Keyboard>/numpadEnter", "Numpad Enter")]
    public void DisplayStringsAreReadableControlNames(string path, string expected) =>
        Assert.Equal(expected, InputHandler.RealDisplayString(path));

    [Fact]
    public void ControlNamesReadTheSameInEveryCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // a Turkish title case would label the I key with a dotted capital
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
            Assert.Equal(("I", "Insert"), (InputHandler.RealDisplayString("<Keyboard>/i"), InputHandler.RealDisplayString("<Keyboard>/insert")));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void UtilityTablesCoverEveryDevice()
    {
        Assert.Equal(new[] { "", "PC", "PS4", "Xbox" }, Enum.GetValues<Device>().Select(InputHandlerUtility.DeviceToGroup));
        // The answer has three values: 1 for a pad, 0 for mouse and keyboard, -1 for no device. A
        // number outside the enum, such as 9, also gives -1 and does not throw.
        Assert.Equal(new[] { -1, 0, 1, 1, -1 }, new[] { 0, 1, 2, 3, 9 }.Select(InputHandlerUtility.IsGamepadDevice));
        Assert.Equal(new[] { "None", "Mouse & Keyboard", "DualShock Gamepad", "Xbox Gamepad" }, Enum.GetValues<Device>().Select(InputHandlerUtility.DeviceToPrettyName));
    }
}
