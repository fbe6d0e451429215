/*
 * Turns each frame's device state into timed text lines and writes them to a file. InputManager
 * calls Capture once per poll, after InputSystem.Update, because presses, releases and motion are
 * found by comparing each device's current state with its previous one. Pads also need memory
 * across frames: one map gives them lasting numbers, and a set of the devices seen last time
 * reveals reconnects and disconnects. Dispose ends the recording.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>Writes what the devices did, frame by frame, as a script that <see cref="InputReplay"/> plays back.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter _w;
    /// <summary>
    /// NaN means nothing has been captured yet; the first Capture sets it, and T relies on that.
    /// </summary>
    private double _start = double.NaN;
    /// <summary>
    /// Entries stay after a disconnect, so a pad keeps its number and the next new pad gets the
    /// current count: 0, 1, 2.
    /// </summary>
    private readonly Dictionary<Gamepad, int> _pads = new();
    private readonly HashSet<InputDevice> _connected = new();

    /// <summary>
    /// Creates missing folders and replaces an existing file. Failures to open it reach the caller;
    /// InputManager.StartRecording logs the expected kinds.
    /// </summary>
    public InputRecorder(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // the buffer holds any frame's lines; each frame is flushed whole, so a killed run leaves whole lines
        _w = new StreamWriter(path, false, new System.Text.UTF8Encoding(false), 1 << 16) { AutoFlush = false };
        _w.WriteLine("# input recording: SECONDS EVENT");
        _w.Flush();
    }

    private string T => (Time.UnscaledTime - _start).ToString("0.000", CultureInfo.InvariantCulture);
    /// <summary>
    /// Invariant culture keeps the decimal point a dot on every system; 0.12345 becomes 0.123 and 1
    /// stays 1.
    /// </summary>
    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    internal void Capture()
    {
        // time counts from the first recorded poll, as replays count from their first poll
        if (double.IsNaN(_start)) _start = Time.UnscaledTime;
        foreach (var d in InputSystem.Devices)
        {
            switch (d)
            {
                case Keyboard kb:
                    foreach (var k in Enum.GetValues<Key>())
                    {
                        if (k == Key.None) continue;
                        if (kb.WasPressedThisFrame(k)) _w.WriteLine($"{T} key {k} down");
                        else if (kb.WasReleasedThisFrame(k)) _w.WriteLine($"{T} key {k} up");
                    }
                    break;
                case Mouse m:
                    var p = m.Position.ReadVector2();
                    var prev = PrevVec(m, m.Position);
                    if (p != prev) _w.WriteLine($"{T} mouse move {N(p.X)} {N(p.Y)}");
                    // motion the pointer did not show (a locked cursor: mouse look) is kept as a delta
                    var extra = m.Delta.ReadVector2() - (p - prev);
                    // If X goes from 100 to 110 with a delta of 10, nothing is left over; if it
                    // stays at 100 with a delta of 5, the line carries 5. The threshold drops
                    // float rounding noise.
                    if (MathF.Abs(extra.X) > 1e-3f || MathF.Abs(extra.Y) > 1e-3f) _w.WriteLine($"{T} mouse delta {N(extra.X)} {N(extra.Y)}");
                    var s = m.Scroll.ReadVector2();
                    if (s != Vector2.Zero) _w.WriteLine($"{T} mouse scroll {N(s.X)} {N(s.Y)}");
                    foreach (var b in Enum.GetValues<MouseButton>())
                    {
                        if (m.WasPressedThisFrame(b)) _w.WriteLine($"{T} mouse button {b} down");
                        else if (m.WasReleasedThisFrame(b)) _w.WriteLine($"{T} mouse button {b} up");
                    }
                    break;
                case Gamepad g:
                    if (!_pads.TryGetValue(g, out int idx))
                    {
                        idx = _pads.Count;
                        _pads[g] = idx;
                        _w.WriteLine($"{T} pad connect {(g.Family == PadFamily.DualShock ? "dualshock" : "xbox")}");
                    }
                    else if (!_connected.Contains(g)) _w.WriteLine($"{T} pad {idx} reconnect");
                    foreach (var b in Enum.GetValues<GamepadButton>())
                    {
                        // Triggers are written below as analog values, so button lines would
                        // record them twice.
                        if (b is GamepadButton.LeftTrigger or GamepadButton.RightTrigger) continue;
                        if (g.WasPressedThisFrame(b)) _w.WriteLine($"{T} pad {idx} button {b} down");
                        else if (g[b].WasReleasedThisFrame) _w.WriteLine($"{T} pad {idx} button {b} up");
                    }
                    if (g.LeftStick.ReadVector2() != PrevVec(g, g.LeftStick)) _w.WriteLine($"{T} pad {idx} stick left {N(g.LeftStick.ReadVector2().X)} {N(g.LeftStick.ReadVector2().Y)}");
                    if (g.RightStick.ReadVector2() != PrevVec(g, g.RightStick)) _w.WriteLine($"{T} pad {idx} stick right {N(g.RightStick.ReadVector2().X)} {N(g.RightStick.ReadVector2().Y)}");
                    var lt = g[GamepadButton.LeftTrigger];
                    if (lt.ReadValue() != lt.ReadPreviousValue()) _w.WriteLine($"{T} pad {idx} trigger left {N(lt.ReadValue())}");
                    var rt = g[GamepadButton.RightTrigger];
                    if (rt.ReadValue() != rt.ReadPreviousValue()) _w.WriteLine($"{T} pad {idx} trigger right {N(rt.ReadValue())}");
                    break;
            }
        }
        // A pad that is gone may no longer be among the devices looped over above, so this check
        // goes through the remembered pads.
        foreach (var (g, idx) in _pads)
            if (!g.Connected && _connected.Contains(g)) _w.WriteLine($"{T} pad {idx} disconnect");
        // Refilled only after the reconnect and disconnect checks, which need the devices of the
        // previous capture.
        _connected.Clear();
        foreach (var d in InputSystem.Devices) _connected.Add(d);
        // A failed write is logged rather than thrown, so the input poll carries on.
        try { _w.Flush(); }
        catch (IOException ex) { Log.Error($"[Input] Could not write the input recording: {ex.Message}"); }
    }

    /// <summary>
    /// Fits only whole 2-vectors, whose X sits at slot and Y right after it.
    /// </summary>
    private static Vector2 PrevVec(InputDevice d, InputControl c) => new(d.previous[c.slot], d.previous[c.slot + 1]);

    public void Dispose()
    {
        try { _w.Flush(); _w.Dispose(); }
        catch (IOException ex) { Log.Error($"[Input] Could not finish the input recording: {ex.Message}"); }
    }
}
