/*
 * Drives input actions through simulated devices on a headless host and checks the resulting
 * values, phases, display strings and rebinding. The host comes first because it supplies the
 * devices; a test then changes a device, calls Step so that the actions see the change, and
 * asserts. Phase lists from InputFixtures.Phases keep growing during a test, so later assertions
 * include the earlier entries. Where the fixture asset is used, binding indices follow the order
 * in its JSON.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>
    /// Compares by distance because normalized stick and composite values are not exact in floating
    /// point.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void WasdCompositeReadsAsTwoVector()
    {
        using var host = new HeadlessHost();
        var asset = InputFixtures.Asset();
        asset.Enable();
        var move = asset["Default/Move"];
        var phases = InputFixtures.Phases(move);

        host.Input.Keyboard.Press(Key.W);
        host.Step();
        Near(new Vector2(0, 1), move.ReadValue<Vector2>());

        host.Input.Keyboard.Press(Key.D);
        host.Step();
        // W and D together give (1, 1), scaled to length 1 as about (0.707, 0.707), so diagonal
        // movement is no faster than straight movement.
        Near(Vector2.Normalize(new Vector2(1, 1)), move.ReadValue<Vector2>());

        host.Input.Keyboard.Press(Key.S); // up and down cancel out
        host.Step();
        Near(new Vector2(1, 0), move.ReadValue<Vector2>());

        host.Input.Keyboard.Release(Key.W, Key.D, Key.S);
        host.Step();
        Near(Vector2.Zero, move.ReadValue<Vector2>());
        // A value action performs again on each change: once for W, once when D joins and once
        // when S cancels W. Started and the first performed both come from the W step, and
        // canceled comes when the value returns to zero.
        Assert.Equal(new[] { "started", "performed", "performed", "performed", "canceled" }, phases);
        // Index 0 is the composite itself, whose text joins its parts in the order up, down, left,
        // right.
        Assert.Equal("W/S/A/D", move.GetBindingDisplayString(0));
    }

    [Fact]
    public void ButtonPhasesAndFrameQueries()
    {
        using var host = new HeadlessHost();
        var asset = InputFixtures.Asset();
        asset.Enable();
        var use = asset["Default/Use"];
        var phases = InputFixtures.Phases(use);

        host.Input.Keyboard.Press(Key.E);
        host.Step();
        Assert.True(use.IsPressed());
        Assert.True(use.WasPressedThisFrame());
        Assert.Equal(new[] { "started", "performed" }, phases);
        host.Step();
        Assert.True(use.IsPressed());
        // The pressed query is true for one frame, while IsPressed lasts as long as the key is
        // held.
        Assert.False(use.WasPressedThisFrame());
        host.Input.Keyboard.Release(Key.E);
        host.Step();
        Assert.True(use.WasReleasedThisFrame());
        Assert.Equal(new[] { "started", "performed", "canceled" }, phases);

        // a key already held when the action is enabled needs a fresh press
        asset.Disable();
        host.Input.Keyboard.Press(Key.E);
        host.Step();
        asset.Enable();
        host.Step();
        // The count stays at 3 because no phase was raised for the held key, although IsPressed
        // already reports it as down.
        Assert.Equal(3, phases.Count);
        Assert.True(use.IsPressed());

        // a throwing listener is logged, the others still run
        int after = 0;
        use.Performed += _ => throw new InvalidOperationException("listener bug");
        use.Performed += _ => after++;
        // E has been down since before the action was enabled, so it must be released and seen as
        // up before the tap can count as a new press.
        host.Input.Keyboard.Release(Key.E);
        host.Step();
        host.Input.Keyboard.Tap(Key.E);
        host.Step();
        Assert.Equal(1, after);
    }

    [Fact]
    public void MasksHideBindingsOfOtherGroups()
    {
        using var host = new HeadlessHost();
        var pad = host.Input.ConnectPad(PadFamily.DualShock);
        var asset = InputFixtures.Asset();
        asset.Enable();
        var fire = asset["Default/Fire"];
        var move = asset["Default/Move"];
        var use = asset["Default/Use"];

        // Under the PC mask the pad's trigger and stick are ignored although both are physically
        // active.
        asset.BindingMask = InputBinding.MaskByGroup("PC");
        pad.Press(GamepadButton.RightTrigger);
        pad.SetLeftStick(new Vector2(0, 1));
        host.Step();
        Assert.False(fire.IsPressed());
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        host.Input.Mouse.Press();
        host.Step();
        Assert.True(fire.IsPressed());
        Assert.Equal("W/S/A/D", move.GetBindingDisplayString());

        asset.BindingMask = InputBinding.MaskByGroup("PS4");
        host.Input.Mouse.Release();
        pad.Release(GamepadButton.RightTrigger);
        // This step lets the released mouse and trigger settle before W and E go down. The stick
        // is left pushed up on purpose, as the next block reads it.
        host.Step();
        host.Input.Keyboard.Press(Key.W, Key.E);
        host.Step();
        Assert.False(use.IsPressed());
        // W would also give (0, 1), so the display string below is what tells the stick and the
        // key apart.
        Near(Vector2.Zero, move.ReadValue<Vector2>() - new Vector2(0, 1)); // the stick, not W
        Assert.Equal("Left Stick", move.GetBindingDisplayString());
        pad.Press(GamepadButton.South);
        host.Step();
        Assert.True(use.IsPressed());
        // The mask picks the DualShock binding, so the south button is shown by that pad's own
        // name.
        Assert.Equal("Cross", use.GetBindingDisplayString());

        asset.BindingMask = null;
        host.Step();
        Assert.True(use.IsPressed());
    }

    [Fact]
    public void OverrideChangesPathAndDisplayString()
    {
        using var host = new HeadlessHost();
        var asset = InputFixtures.Asset();
        asset.Enable();
        var use = asset["Default/Use"];
        Assert.Equal("E", use.GetBindingDisplayString(0));

        // An override changes the effective path and leaves the authored one alone, which is what
        // makes RemoveBindingOverride able to restore E.
        use.ApplyBindingOverride(0, "<Keyboard>/leftShift");
        Assert.Equal("<Keyboard>/leftShift", use.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/e", use.Bindings[0].Path);
        Assert.Equal("Left Shift", use.GetBindingDisplayString(0));
        // E stays down from here to the end of the test, so the later checks can tell whether the
        // action listens to it.
        host.Input.Keyboard.Press(Key.E);
        host.Step();
        Assert.False(use.IsPressed());
        host.Input.Keyboard.Press(Key.LeftShift);
        host.Step();
        Assert.True(use.IsPressed());

        // a damaged path binds nothing and says so, without breaking the action
        var warnings = new List<string>();
        void W(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.Listener += W;
        use.ApplyBindingOverride(0, "Keyboard.leftShift");
        host.Step();
        Log.Listener -= W;
        Assert.False(use.IsPressed());
        // Exactly one warning is expected, and it must contain the bad path so that the user can
        // find it.
        Assert.Single(warnings);
        Assert.Contains("Keyboard.leftShift", warnings[0]);

        use.ApplyBindingOverride(0, ControlPath.Null); // unbound
        host.Step();
        Assert.False(use.IsPressed());
        Assert.Equal("", use.GetBindingDisplayString(0));

        use.RemoveBindingOverride(0);
        host.Step();
        Assert.True(use.IsPressed()); // E is still held
        Assert.Equal("E", use.GetBindingDisplayString(0));
        // Use has three bindings, indices 0 to 2, so 7 is out of range and must throw instead of
        // being ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => use.ApplyBindingOverride(7, "<Keyboard>/q"));
    }

    [Fact]
    public void InteractiveRebindTakesNextKeyAndEscapeCancels()
    {
        using var host = new HeadlessHost();
        var asset = InputFixtures.Asset();
        var use = asset["Default/Use"];
        var log = new List<string>();

        // The handlers write to one log, so the test checks their order as well as their
        // occurrence. The candidate is reported before completion.
        using (var op = use.PerformInteractiveRebinding(0).WithCancelingThrough("<Keyboard>/escape")
                   .OnPotentialMatch(o => log.Add("candidate " + o.CandidatePath))
                   .OnComplete(_ => log.Add("complete"))
                   .OnCancel(_ => log.Add("cancel"))
                   .Start())
        {
            host.Step();
            Assert.Empty(log);
            host.Input.Mouse.MoveBy(40, 10); // motion is never a candidate
            host.Input.Keyboard.Tap(Key.K);
            host.Step();
            Assert.Equal(new[] { "candidate <Keyboard>/k", "complete" }, log);
            Assert.Equal("<Keyboard>/k", use.Bindings[0].EffectivePath);
            // Completing the operation also stops it, before the using block disposes it.
            Assert.False(op.IsStarted);
        }

        log.Clear();
        using (use.PerformInteractiveRebinding(0).WithCancelingThrough("<Keyboard>/escape")
                   .OnComplete(_ => log.Add("complete")).OnCancel(_ => log.Add("cancel")).Start())
        {
            host.Step();
            host.Input.Keyboard.Tap(Key.Escape);
            host.Step(2);
        }
        Assert.Equal(new[] { "cancel" }, log);
        // The earlier override to K survives, which shows that the cancel key was not taken as the
        // new binding.
        Assert.Equal("<Keyboard>/k", use.Bindings[0].EffectivePath);

        // the apply step can be taken over: it sees the path and may cancel instead
        log.Clear();
        var pad = host.Input.ConnectPad(PadFamily.Xbox);
        // Binding 2 is the Xbox one. Cancelling from inside the apply handler must suppress both
        // the override and the complete callback, so the log ends with "cancel".
        using (use.PerformInteractiveRebinding(2).OnApplyBinding((o, path) => { log.Add(path); o.Cancel(); })
                   .OnComplete(_ => log.Add("complete")).OnCancel(_ => log.Add("cancel")).Start())
        {
            host.Step();
            pad.Tap(GamepadButton.North);
            host.Step();
        }
        // The path names the pad's specific layout, not the general Gamepad one.
        Assert.Equal(new[] { "<XInputController>/buttonNorth", "cancel" }, log);
        Assert.False(use.Bindings[2].HasOverride);
    }

    /// <summary>
    /// Performs while the control is at or past a set press point and cancels once it drops below.
    /// It keeps no state of its own between calls, relying on the phase in the context, so Reset
    /// has nothing to clear.
    /// </summary>
    private sealed class FirmPressInteraction : IInputInteraction
    {
        /// <summary>
        /// Filled from the parameter of the same name in the interaction text, so renaming the
        /// field would break "FirmPress(pressPoint=0.8)".
        /// </summary>
        public float pressPoint = 0;
        public void Process(ref InteractionContext ctx)
        {
            if (ctx.ControlIsActuated(pressPoint)) ctx.PerformedAndStayPerformed();
            else if (ctx.Phase == InputActionPhase.Performed) ctx.Canceled();
        }
        public void Reset() { }
    }

    [Fact]
    public void CustomInteractionWithPressPoint()
    {
        using var host = new HeadlessHost();
        InputSystem.RegisterInteraction<FirmPressInteraction>("FirmPress");
        var asset = new InputActionAsset();
        var fire = asset.AddActionMap("Default").AddAction("Fire", InputActionType.Button, "<Gamepad>/rightTrigger", "FirmPress(pressPoint=0.8)");
        var phases = InputFixtures.Phases(fire);
        var pad = host.Input.ConnectPad(PadFamily.Xbox);
        asset.Enable();

        // With a press point of 0.8, a pull of 0.6 raises nothing, 0.9 performs, and easing back
        // to 0.7 cancels although the trigger is still partly pulled.
        pad.SetTrigger(false, 0.6f);
        host.Step();
        Assert.Empty(phases);
        pad.SetTrigger(false, 0.9f);
        host.Step();
        Assert.Equal(new[] { "started", "performed" }, phases);
        pad.SetTrigger(false, 0.7f);
        host.Step();
        Assert.Equal(new[] { "started", "performed", "canceled" }, phases);

        // an unknown interaction is logged and the action falls back to its type's behaviour
        var warn = new List<string>();
        Log.Listener += e => { if (e.Level == LogLevel.Warning) warn.Add(e.Message); };
        var odd = asset.ActionMaps[0].AddAction("Odd", InputActionType.Button, "<Keyboard>/o", "NoSuchThing");
        // This action joins the map after the asset was enabled, so it is enabled by itself.
        odd.Enable();
        host.Input.Keyboard.Press(Key.O);
        host.Step();
        Assert.True(odd.WasPerformedThisFrame());
        Assert.Contains(warn, w => w.Contains("NoSuchThing"));
    }

    [Fact]
    public void HoldAndTapInteractionsFollowTime()
    {
        using var host = new HeadlessHost(0.05f);
        var map = new InputActionMap("M");
        var hold = map.AddAction("Hold", InputActionType.Button, "<Keyboard>/h", "Hold(duration=0.3)");
        var tap = map.AddAction("Tap", InputActionType.Button, "<Keyboard>/t", "Tap");
        var holdPhases = InputFixtures.Phases(hold);
        var tapPhases = InputFixtures.Phases(tap);
        map.Enable();

        host.Input.Keyboard.Press(Key.H, Key.T);
        host.Step();
        host.Input.Keyboard.Release(Key.T);
        // T was down for one 0.05 s step, short enough for a tap. H stays down for these eight
        // steps, another 0.4 s, which passes the 0.3 s hold duration.
        host.Step(8);
        Assert.Equal(new[] { "started", "performed" }, holdPhases);
        Assert.Equal(new[] { "started", "performed" }, tapPhases);
        host.Input.Keyboard.Release(Key.H);
        host.Step();
        Assert.Equal("canceled", holdPhases[^1]);
    }
}
