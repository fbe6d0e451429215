/*
 * Checks how a stored input device index is applied when it doesn't fit the device list. The
 * options controller is built with a single dropdown option, then the test swaps the device list
 * and calls MaskInputsByOption by hand.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Input;
using Kit.Tests.Input;

namespace Kit.Tests;

public class InputControllerOptionTests
{
    [Fact]
    public void AnIndexPastTheDeviceListTakesTheFirstDeviceAndIsStoredAsZero()
    {
        using var host = InputRig.Start(setup: h => h.maskInputManually = true, build: () =>
        {
            var canvas = UIBuilder.Canvas().Transform;
            var dd = UIBuilder.Dropdown(canvas, new[] { "" });
            var widget = dd.SceneObject.AddComponent<DropdownUI>(u => u.dropdown = dd);
            new SceneObject("Options").AddComponent<OptionsController>(o =>
            {
                o.chngeableInput = true;
                o.GameOptions = new List<OptionSection>
                {
                    new() { Section = "Input", OptionObjects = { new OptionObject { Prefix = "input_device", Instance = widget, Option = OptionType.InputController } } },
                };
            });
        });
        host.Step(3);
        var o = OptionsController.Instance!;
        var opt = o.GameOptions[0].OptionObjects[0];
        // no devices listed: nothing changes
        o.inputOptions = Array.Empty<InputOption>();
        // Index 5 is past both lists used here. The empty list has no first device to fall back
        // on, so the text has to stay as it is.
        opt.OverrideValue = "5";
        o.MaskInputsByOption(false);
        Assert.Equal("5", opt.OverrideValue);
        // past the list: the first device, stored as "0"
        o.inputOptions = new[] { new InputOption("Keyboard", InputHandler.Device.MouseKeyboard) };
        o.MaskInputsByOption(false);
        Assert.Equal("0", opt.OverrideValue);
        // The stored text is not enough: the input handler must have switched to that device as
        // well.
        Assert.Equal(InputHandler.Device.MouseKeyboard, InputHandler.Instance.activeDevice);
    }
}
