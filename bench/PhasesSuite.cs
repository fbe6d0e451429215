using System.Diagnostics;
using Engine;
using Engine.Hosts;

namespace Bench;

/// <summary>
/// Where the main thread's frame goes outside the drawing: each phase of the frame (input, fixed steps,
/// behaviours by type, animation, each system's render part, end of frame), at the player's start and in
/// the night view, first in the headless host (no rasteriser: the game's own cost), then in the window
/// (PHASES_WINDOW=0 skips it). Lines under PHASES_MIN ms (default 0.05) are left out.
/// PHASES_LOOP=S first runs the headless night view for S seconds (to profile).
/// </summary>
public sealed class PhasesSuite : ISuite
{
    public string Name => "phases";
    public bool NeedsScreen => false;

    public void Run(Report report)
    {
        report.NoteLoad("at the start");
        using (var host = OfficeAtWork.Start(settle: 30))
        {
            void Frame()
            {
                host.Step();
                if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
                OfficeAtWork.KeepNight();
            }
            for (int i = 0; i < 240; i++) Frame();
            Phases("headless.reception", Frame, report);
            Pair("headless.reception.lean_triggers", Frame, () => Engine.Physics.PhysicsWorld.LeanTriggers = true,
                () => Engine.Physics.PhysicsWorld.LeanTriggers = false, report);
            TuningSuite.NightView();
            for (int i = 0; i < 120; i++) Frame();
            if (Environment.GetEnvironmentVariable("PHASES_LOOP") is { Length: > 0 } loop && double.TryParse(loop, out double seconds))
            {
                var clock = Stopwatch.StartNew();
                int n = 0;
                while (clock.Elapsed.TotalSeconds < seconds) { Frame(); n++; }
                report.Figure("headless.night.loop_ms", clock.Elapsed.TotalMilliseconds / n, "ms");
            }
            Phases("headless.night", Frame, report);
            // the mixer runs only with a listener (the device, or a capture file as here)
            string wav = Path.Combine(Path.GetTempPath(), $"phases-{Environment.ProcessId}.wav");
            if (Engine.Audio.AudioCapture.Start(wav))
            {
                Phases("headless.night.mixing", Frame, report);
                Engine.Audio.AudioCapture.Stop();
                File.Delete(wav);
            }
            Pair("headless.night.lean_triggers", Frame, () => Engine.Physics.PhysicsWorld.LeanTriggers = true,
                () => Engine.Physics.PhysicsWorld.LeanTriggers = false, report);
            report.Figure("headless.night.alloc", Measure.AllocatedPerCall(Frame, 300, 60), "B/frame");
        }
        if (Environment.GetEnvironmentVariable("PHASES_WINDOW") == "0" || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        using (var window = OfficeAtWork.StartWindowed(1280, 720, settle: 30))
        {
            void Frame()
            {
                window.Run(window.Frames + 1);
                if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
                OfficeAtWork.KeepNight();
            }
            for (int i = 0; i < 240; i++) Frame();
            if (Environment.GetEnvironmentVariable("PHASES_WINDOW_LOOP") is { Length: > 0 } wloop && double.TryParse(wloop, out double wseconds))
            {
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < wseconds) Frame();
            }
            Phases("window.reception", Frame, report);
            TuningSuite.NightView();
            for (int i = 0; i < 120; i++) Frame();
            Phases("window.night", Frame, report);
            Pair("window.night.lean_triggers", Frame, () => Engine.Physics.PhysicsWorld.LeanTriggers = true,
                () => Engine.Physics.PhysicsWorld.LeanTriggers = false, report, 30, 15);
        }
        report.NoteLoad("at the end");
    }

    /// <summary>A saving on (a) against off (b), interleaved, in the same frames.</summary>
    private static void Pair(string name, Action frame, Action on, Action off, Report report, int frames = 120, int samples = 21)
    {
        var r = Measure.Paired(frame, frame, frames, samples, on, off);
        on();
        report.Figure($"{name}.on", r.a * 1000, "ms");
        report.Figure($"{name}.off", r.b * 1000, "ms");
        report.Figure($"{name}.on_vs_off", r.ratio, "x");
        report.Figure($"{name}.saves", -r.diff * 1000, "ms");
    }

    private static void Phases(string view, Action frame, Report report)
    {
        const int frames = 300;
        double min = double.TryParse(Environment.GetEnvironmentVariable("PHASES_MIN"), out var m) ? m : 0.05;
        // the whole frame unclocked first, then the split (the clock's own cost stays out of the first)
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        report.Figure($"{view}.frame", sw.Elapsed.TotalMilliseconds / frames, "ms");
        FrameClock.On = true;
        FrameClock.PerType = true;
        FrameClock.Reset();
        for (int i = 0; i < frames; i++) frame();
        FrameClock.On = FrameClock.PerType = false;
        double sum = 0;
        foreach (var (phase, ms) in FrameClock.Totals.OrderByDescending(kv => kv.Value))
        {
            sum += ms;
            if (ms / frames >= min) report.Figure($"{view}.{phase}", ms / frames, "ms");
        }
        report.Figure($"{view}.sum", sum / frames, "ms");
    }
}

