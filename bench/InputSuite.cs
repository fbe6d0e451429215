/*
 * Compares polling through an InputActionAsset with scanning the same controls by hand. The setup
 * loop builds both sides together, adding each action's controls to plainControls as it goes.
 * Drive changes the devices, then WithActions or Plain polls them, and the asset is enabled only
 * for the former. Samples of the two alternate, and the medians are reported.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;

namespace Bench;

/// <summary>
/// The input poll with 40 enabled actions (buttons, WASD composites, stick values) over a keyboard,
/// a mouse and a pad, keys changing every frame. Baseline: a hand-written loop reading the same
/// controls and keeping pressed flags, timed interleaved.
/// </summary>
public sealed class InputSuite : ISuite
{
    public string Name => "input";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        var pad = host.Input.ConnectPad(PadFamily.Xbox).Device;
        var asset = new InputActionAsset();
        var map = asset.AddActionMap("Default");
        var keys = new[] { Key.E, Key.Q, Key.R, Key.F, Key.Space, Key.LeftShift, Key.C, Key.Z, Key.X, Key.V };
        var plainControls = new List<InputControl>();
        // Yields 20 buttons, 10 composites and 10 sticks. The hand-written side gets 2, 4 and 1
        // controls for each, so it scans 90 entries, repeats included. A new kind of action needs
        // its controls added to both sides, or the comparison no longer holds.
        for (int i = 0; i < 40; i++)
        {
            switch (i % 4)
            {
                case 0:
                case 1:
                    // The indices that reach this case cover all ten keys, each used by two
                    // buttons.
                    var k = keys[i % keys.Length];
                    map.AddAction("Button" + i, InputActionType.Button).AddBinding("<Keyboard>/" + KeyNames.ControlName(k), "PC")
                        .AddBinding("<Gamepad>/buttonSouth", "Xbox");
                    plainControls.Add(Keyboard.Current![k]);
                    plainControls.Add(pad[GamepadButton.South]);
                    break;
                case 2:
                    map.AddAction("Move" + i, InputActionType.Value, expectedControlType: "Vector2").AddCompositeBinding("2DVector")
                        .With("up", "<Keyboard>/w", "PC").With("down", "<Keyboard>/s", "PC").With("left", "<Keyboard>/a", "PC").With("right", "<Keyboard>/d", "PC");
                    plainControls.Add(Keyboard.Current![Key.W]);
                    plainControls.Add(Keyboard.Current[Key.S]);
                    plainControls.Add(Keyboard.Current[Key.A]);
                    plainControls.Add(Keyboard.Current[Key.D]);
                    break;
                default:
                    map.AddAction("Look" + i, InputActionType.Value, "<Gamepad>/rightStick", expectedControlType: "Vector2");
                    plainControls.Add(pad.RightStick);
                    break;
            }
        }
        int performed = 0;
        foreach (var act in map.Actions) act.Performed += _ => performed++;
        asset.Enable();
        var kb = Keyboard.Current!;
        int frame = 0;
        void Drive()
        {
            frame++;
            kb.SetKey(keys[frame % keys.Length], (frame & 1) == 0);
            // Holds W for four frames and releases it for four: down in frames 8 to 11, up in 12
            // to 15.
            kb.SetKey(Key.W, (frame & 4) == 0);
            // X swings between -1 and 1 about every 63 frames while Y stays at 0.3, so the
            // vector's length passes 0.5 once X is beyond 0.4 either way.
            pad.SetVector(pad.RightStick, new Vector2(MathF.Sin(frame * 0.1f), 0.3f));
        }
        var pressed = new bool[plainControls.Count];
        void Plain()
        {
            Drive();
            InputSystem.Update(); // devices only: the asset is disabled here
            for (int i = 0; i < plainControls.Count; i++)
            {
                var c = plainControls[i];
                bool now = c.Magnitude >= 0.5f;
                // Counts a change in either direction, press or release, and stores the new state
                // so that a held control counts once.
                if (now != pressed[i]) { pressed[i] = now; performed++; }
            }
        }
        void WithActions() { Drive(); InputSystem.Update(); }
        const int n = 2000, samples = 9;
        var ta = new double[samples];
        var tb = new double[samples];
        // Runs one full untimed batch first, so first-call costs such as JIT compilation stay out
        // of the samples.
        for (int i = 0; i < n; i++) WithActions();
        for (int s = 0; s < samples; s++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < n; i++) WithActions();
            ta[s] = sw.Elapsed.TotalSeconds / n;
            // Done after the reading is taken and before the restart, so neither side pays for it.
            // Plain needs the asset off, or its Update would process the actions as well.
            asset.Disable();
            sw.Restart();
            for (int i = 0; i < n; i++) Plain();
            tb[s] = sw.Elapsed.TotalSeconds / n;
            asset.Enable();
        }
        Array.Sort(ta);
        Array.Sort(tb);
        double a = ta[samples / 2], b = tb[samples / 2];
        report.Figure("poll.actions40", a * 1e6, "us/frame");
        report.Figure("poll.handwritten40", b * 1e6, "us/frame");
        // The floor keeps a zero baseline from dividing by zero.
        report.Figure("actions_vs_handwritten.n40", a / Math.Max(b, 1e-12), "x");
        // Goes through a whole host step, unlike the timings above, so its bytes cover the rest of
        // the frame too. The asset is enabled here, as the last sample left it.
        report.Figure("alloc", Measure.AllocatedPerCall(() => { Drive(); host.Step(); }, 2000), "B/frame");
        if (performed == 0) report.Note("no action fired; the bench drove nothing");
    }
}
