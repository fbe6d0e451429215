/*
 * Drives InputHandler through a headless host with injected keyboard, mouse, pads and touch, and
 * checks what actions read, which device is active and which events are raised. Injected input
 * reaches the actions when the host steps, so tests press, step, then read. Devices set up in
 * beforeLoad are there for detection at start-up; later ones come in through use, reconnection or
 * a manual mask. The handler's events are static, so tests that subscribe must unsubscribe in a
 * finally or their handlers would outlive the host.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Kestrel.Input;
using Device = Kestrel.Input.InputHandler.Device;

namespace Kit.Tests.Input;

public class InputHandlerTests
{
    [Fact]
    public void KeyboardAndMouseActionsReadByNameAndMap()
    {
        using var host = InputRig.Start();
        Assert.Equal(Device.MouseKeyboard, InputHandler.CurrentDevice);

        var buttons = new (string action, Key key)[]
        {
            ("Jump", Key.Space), ("Use", Key.E), ("Examine", Key.Q), ("Run", Key.LeftShift), ("Crouch", Key.C), ("Reload", Key.R),
        };
        // One key is down at a time, so an action that answers to a wrong key is caught by the
        // next "released" check or by its own "held" check.
        foreach (var (action, key) in buttons)
        {
            host.Input.Keyboard.Press(key);
            host.Step();
            Assert.True(InputHandler.ReadButton(action, "Default"), action + " held");
            host.Input.Keyboard.Release(key);
            host.Step();
            Assert.False(InputHandler.ReadButton(action, "Default"), action + " released");
        }

        host.Input.Keyboard.Press(Key.W, Key.D);
        host.Input.Mouse.Press(MouseButton.Left);
        host.Input.Mouse.MoveBy(5, -3);
        host.Input.Mouse.Scroll(1);
        host.Step();
        var move = InputHandler.ReadInput<Vector2>("Move", "Default");
        // W and D together would give (1, 1) with length 1.414; a length of 1 shows that the
        // diagonal is normalised, about (0.707, 0.707).
        Assert.Equal(1f, move.Length(), 3);
        Assert.True(move.X > 0 && move.Y > 0);
        Assert.True(InputHandler.ReadButton("Fire"));
        // Look carries the mouse movement unscaled, exactly as injected.
        Assert.Equal(new Vector2(5, -3), InputHandler.ReadInput<Vector2>("Look", "PlayerExtra"));
        Assert.Equal(1f, InputHandler.ReadInput<Vector2>("Scroll", "PlayerExtra").Y);
        // an empty map name searches every map
        Assert.Same(InputHandler.GetInputAction("Look", "PlayerExtra"), InputHandler.GetInputAction("Look", ""));
        Assert.NotNull(InputHandler.GetInputAction("Submit", "UI"));
    }

    [Theory]
    [InlineData(PadFamily.DualShock, Device.DualshockGamepad)]
    [InlineData(PadFamily.Xbox, Device.XboxGamepad)]
    public void EachPadFamilyDrivesTheSameActionsAndMasksTheKeyboardOut(PadFamily family, Device expected)
    {
        // The pad is connected inside beforeLoad, while Start is still running, so it is handed
        // out through this variable. With followLastUsedDevice off, the later key press cannot
        // move the active device to the keyboard.
        GamepadInjector pad = null!;
        using var host = InputRig.Start(h => h.followLastUsedDevice = false, beforeLoad: hh => pad = hh.Input.ConnectPad(family));
        Assert.Equal(expected, InputHandler.CurrentDevice);

        pad.Press(GamepadButton.South);
        pad.SetLeftStick(new Vector2(0, 0.8f));
        pad.SetRightStick(new Vector2(-0.5f, 0));
        pad.SetTrigger(left: false, 1f);
        host.Step();
        Assert.True(InputHandler.ReadButton("Jump"));
        Assert.True(InputHandler.ReadButton("Fire"));
        Assert.Equal(0.8f, InputHandler.ReadInput<Vector2>("Move").Y, 3);
        Assert.Equal(-0.5f, InputHandler.ReadInput<Vector2>("Look", "PlayerExtra").X, 3);

        // With South released, only Space could still trigger Jump, and the pad's mask must keep
        // it out. The second step leaves time for a late reaction to show.
        pad.Release(GamepadButton.South);
        host.Input.Keyboard.Press(Key.Space);
        host.Step();
        host.Step();
        Assert.False(InputHandler.ReadButton("Jump"));
        Assert.Equal(InputHandlerUtility.DeviceToGroup(expected), InputHandler.Instance.inputActionAsset!.BindingMask!.Groups);
    }

    [Fact]
    public void TheActiveDeviceFollowsTheLastUsedFamilyAndItsMask()
    {
        using var host = InputRig.Start();
        var masked = new List<Device>();
        var updated = new List<Device>();
        // The handlers are kept in variables because -= needs an equal delegate; a lambda written
        // again would not be removed.
        Action<Device> onMask = d => masked.Add(d);
        Action<Device, ActionBinding[]> onUpdate = (d, _) => updated.Add(d);
        InputHandler.OnDeviceMasked += onMask;
        InputHandler.OnInputsUpdated += onUpdate;
        try
        {
            // Connecting a pad is not using it, so the keyboard stays active until a button goes
            // down.
            var pad = host.Input.ConnectPad(PadFamily.Xbox);
            host.Step();
            Assert.Equal(Device.MouseKeyboard, InputHandler.CurrentDevice);

            pad.Press(GamepadButton.South);
            host.Step();
            Assert.Equal(Device.XboxGamepad, InputHandler.CurrentDevice);
            // The first step switches the device and its mask; the press is read as Jump after one
            // more.
            host.Step();
            Assert.True(InputHandler.ReadButton("Jump"));

            // South is still held from before. It must neither pull the device back to the pad nor
            // count as Jump, because the mask now lets only the keyboard and mouse group through.
            host.Input.Keyboard.Press(Key.E);
            host.Step();
            host.Step();
            Assert.Equal(Device.MouseKeyboard, InputHandler.CurrentDevice);
            Assert.True(InputHandler.ReadButton("Use"));
            Assert.False(InputHandler.ReadButton("Jump"));

            // pulling the pad while it is in use gives the keyboard back its bindings
            host.Input.Keyboard.Release(Key.E);
            pad.Press(GamepadButton.North);
            host.Step();
            Assert.Equal(Device.XboxGamepad, InputHandler.CurrentDevice);
            // Removal and the Q press fall into the same step, so the keyboard must be active and
            // its bindings readable after a single frame.
            pad.Remove();
            host.Input.Keyboard.Press(Key.Q);
            host.Step();
            Assert.Equal(Device.MouseKeyboard, InputHandler.CurrentDevice);
            Assert.True(InputHandler.ReadButton("Examine"));

            // Both lists leave out start-up, as the handlers were added after it. The last return
            // to the keyboard, caused by pulling the pad, raises OnInputsUpdated but not
            // OnDeviceMasked, hence three entries against four.
            Assert.Equal(new[] { Device.XboxGamepad, Device.MouseKeyboard, Device.XboxGamepad }, masked);
            Assert.Equal(new[] { Device.XboxGamepad, Device.MouseKeyboard, Device.XboxGamepad, Device.MouseKeyboard }, updated);
        }
        finally
        {
            InputHandler.OnDeviceMasked -= onMask;
            InputHandler.OnInputsUpdated -= onUpdate;
        }
    }

    [Fact]
    public void ReadButtonOnceReportsEachPressOnceToEachCaller()
    {
        using var host = InputRig.Start();
        // Two plain objects serve as callers; each has its own record of the press, so b still
        // gets it a frame after a has used it up.
        object a = new(), b = new();
        host.Input.Keyboard.Press(Key.E);
        host.Step();
        Assert.True(InputHandler.ReadButtonOnce(a, "Use"));
        Assert.False(InputHandler.ReadButtonOnce(a, "Use"));
        host.Step();
        Assert.True(InputHandler.ReadButtonOnce(b, "Use"));
        Assert.False(InputHandler.ReadButtonOnce(a, "Use"));

        // a caller that never looked while released keeps the press consumed
        host.Input.Keyboard.Release(Key.E);
        host.Step();
        // Asking while the key is up is what readies a for the next press. b does not ask in this
        // gap, so the second press below reads false for b and true for a.
        Assert.False(InputHandler.ReadButtonOnce(a, "Use"));
        host.Input.Keyboard.Press(Key.E);
        host.Step();
        Assert.True(InputHandler.ReadButtonOnce(a, "Use"));
        Assert.False(InputHandler.ReadButtonOnce(b, "Use"));
    }

    [Fact]
    public void AnUnknownActionIsLoggedOnceAndReadsAsNothing()
    {
        using var host = InputRig.Start();
        // Capture begins after start-up, so entries from loading cannot disturb the count.
        var log = InputRig.CaptureLog(out var stop);
        try
        {
            for (int i = 0; i < 5; i++)
            {
                Assert.False(InputHandler.ReadButton("Teleport", "Default"));
                // Move exists but the map does not; the read gives the type's default instead of
                // throwing.
                Assert.Equal(Vector2.Zero, InputHandler.ReadInput<Vector2>("Move", "NoSuchMap"));
                host.Step();
            }
        }
        finally { stop(); }
        var errors = log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Five rounds make ten failed lookups, yet there is one entry for the unknown action and
        // one for the unknown map.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("\"Teleport\"") && m.Contains("\"Default\""));
        Assert.Contains(errors, m => m.Contains("\"NoSuchMap\""));
    }

    [Fact]
    public void WithoutAKnownDeviceNothingIsMaskedAndDetectionRunsAgain()
    {
        // a phone: touch only
        using var host = InputRig.Start(beforeLoad: h =>
        {
            h.Input.Keyboard.Disconnect();
            h.Input.Mouse.Disconnect();
            // Only the reading of the property matters, so its value is discarded.
            _ = h.Input.Touch;
        });
        var handler = InputHandler.Instance;
        Assert.Empty(handler.connectedDevices);
        Assert.Equal(Device.None, InputHandler.CurrentDevice);
        // No mask means that bindings of all groups stay usable, which suits a device that belongs
        // to none of them.
        Assert.Null(handler.inputActionAsset!.BindingMask);
        Assert.True(handler.inputActionAsset.Enabled);

        host.Input.Keyboard.Reconnect();
        host.Input.Mouse.Reconnect();
        // No step comes after the reconnects, so the device must be found without waiting for a
        // frame.
        Assert.Equal(Device.MouseKeyboard, InputHandler.CurrentDevice);
    }

    [Fact]
    public void OnScreenSticksAndButtonsDriveTheActionsOnAPhone()
    {
        // Filled in by the build callback and needed afterwards for MovementRange.
        OnScreenStick stick = null!;
        using var host = InputRig.Start(beforeLoad: h =>
        {
            h.Input.Keyboard.Disconnect();
            h.Input.Mouse.Disconnect();
        }, build: () =>
        {
            var canvas = UIBuilder.Canvas();
            UIBuilder.EventSystem();
            stick = UIBuilder.Stick(canvas.Transform, "Movement", 200);
            stick.RectTransform.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200), new Vector2(0.5f));
            var jump = UIBuilder.TouchButton(canvas.Transform, "Jump", "JUMP");
            jump.RectTransform.Place(Vector2.Zero, new Vector2(110, 110), new Vector2(1100, 200), new Vector2(0.5f));
        });
        var touch = host.Input.Touch;
        // Finger 1 lands on the stick and finger 2 on the button, at the positions given to Place.
        // Separate ids let both be held at once.
        touch.Begin(1, new Vector2(200, 200));
        touch.Begin(2, new Vector2(1100, 200));
        host.Step();
        // Moving up by the whole range is full deflection, so Move reads exactly (0, 1).
        touch.Move(1, new Vector2(200, 200 + stick.MovementRange));
        host.Step();
        Assert.Equal(new Vector2(0, 1), InputHandler.ReadInput<Vector2>("Move"));
        // A finger dragging the stick must not turn the view as well.
        Assert.Equal(Vector2.Zero, InputHandler.ReadInput<Vector2>("Look", "PlayerExtra"));
        Assert.True(InputHandler.ReadButton("Jump"));
        Assert.True(InputHandler.ReadButtonOnce(this, "Jump"));
        Assert.False(InputHandler.ReadButton("Use"));
        touch.End(1);
        touch.End(2);
        host.Step(2);
        Assert.Equal(Vector2.Zero, InputHandler.ReadInput<Vector2>("Move"));
        Assert.False(InputHandler.ReadButton("Jump"));
    }

    [Fact]
    public void TheStoredDeviceWinsOnlyWhileItIsConnected()
    {
        // Each call runs a whole start-up in its own host. The stored choice is written before the
        // scene loads, because the handler picks its device during that load.
        Device Active(int stored, Device preferred, bool pad)
        {
            using var host = InputRig.Start(h => h.prefferedDevice = preferred, beforeLoad: hh =>
            {
                Preferences.SetInt(InputHandler.PREFS_INPUT, stored);
                if (pad) hh.Input.ConnectPad(PadFamily.Xbox);
            });
            return InputHandler.CurrentDevice;
        }

        // The order of choice, case by case: the stored keyboard beats the preferred pad; a stored
        // DualShock that is absent gives way to the preferred Xbox pad; with no pad connected,
        // neither wish can be met and the keyboard is used.
        Assert.Equal(Device.MouseKeyboard, Active((int)Device.MouseKeyboard, Device.XboxGamepad, pad: true));
        Assert.Equal(Device.XboxGamepad, Active((int)Device.DualshockGamepad, Device.XboxGamepad, pad: true));
        Assert.Equal(Device.MouseKeyboard, Active((int)Device.XboxGamepad, Device.XboxGamepad, pad: false));
        // Nothing is stored or preferred here, and a connected pad then goes before the keyboard.
        Assert.Equal(Device.XboxGamepad, Active(0, Device.None, pad: true));
    }

    [Fact]
    public void MaskingAnAbsentDeviceFallsBackAndReportsTheDeviceInUse()
    {
        using var host = InputRig.Start(h => h.maskInputManually = true);
        // Nullable, so that an event that never came can be told from one reporting Device.None.
        Device? reported = null;
        Action<Device> onMask = d => reported = d;
        InputHandler.OnDeviceMasked += onMask;
        try
        {
            Assert.Null(InputHandler.Instance.inputActionAsset!.BindingMask);
            // No pad is connected at all, so the request falls back to the keyboard, and the event
            // carries the device in use, not the one asked for.
            InputHandler.MaskInputByDevice(Device.DualshockGamepad);
            Assert.Equal(Device.MouseKeyboard, reported);
            Assert.Equal(Device.MouseKeyboard, InputHandler.CurrentDevice);
            Assert.Equal("PC", InputHandler.Instance.inputActionAsset!.BindingMask!.Groups);
            // the player's choice is kept for when that pad is back
            Assert.Equal((int)Device.DualshockGamepad, Preferences.GetInt(InputHandler.PREFS_INPUT));

            // With a pad of another family present, the same request throws instead of falling
            // back.
            host.Input.ConnectPad(PadFamily.Xbox);
            var ex = Assert.Throws<InvalidOperationException>(() => InputHandler.MaskInputByDevice(Device.DualshockGamepad));
            Assert.Equal("Input cannot be masked! The specified device is not connected!", ex.Message);

            InputHandler.MaskInputByDevice(Device.XboxGamepad);
            Assert.Equal(Device.XboxGamepad, reported);
            Assert.Equal("Xbox", InputHandler.Instance.inputActionAsset.BindingMask!.Groups);
        }
        finally { InputHandler.OnDeviceMasked -= onMask; }
    }

    [Fact]
    public void InitialisationEventsComeInOrderWithTheDefaultScheme()
    {
        var seen = new List<string>();
        Action init = () => seen.Add("initialized");
        Action<Device, ActionBinding[]> upd = (d, b) => seen.Add($"updated {d} {b.Length} {b[0].name}");
        // Subscribed before the host starts, since both events are raised during start-up.
        InputHandler.OnInputsInitialized += init;
        InputHandler.OnInputsUpdated += upd;
        try
        {
            using var host = InputRig.Start();
            // one binding entry per action of the default map (14 in the kit's test asset)
            int actions = InputRig.TestAsset().FindActionMap("Default")!.Actions.Count;
            Assert.Equal(14, actions);
            // Comparing the whole list checks the order, the contents and that each event came
            // just once.
            Assert.Equal(new[] { "initialized", $"updated MouseKeyboard {actions} Move" }, seen);
        }
        finally
        {
            InputHandler.OnInputsInitialized -= init;
            InputHandler.OnInputsUpdated -= upd;
        }
    }

    [Fact]
    public void HeadlessStartUpIsReadyInTheSameFewFramesOnEveryLoad()
    {
        // scripted input played right after a scene load must not race the device detection
        using var host = InputRig.Start();
        var frames = new List<int>();
        for (int load = 0; load < 3; load++)
        {
            host.LoadScene(InputRig.Scene);
            int n = 0;
            // The cap of 100 ends the loop if input never gets ready, and the range check below
            // then fails.
            while (!InputHandler.InputIsInitialized && n < 100) { host.Step(); n++; }
            frames.Add(n);
        }
        // At least one step means the ready flag is down again right after a load, even when the
        // previous load had raised it.
        Assert.All(frames, n => Assert.InRange(n, 1, 3));
        Assert.Single(frames.Distinct());
    }
}
