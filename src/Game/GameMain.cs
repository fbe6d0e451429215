using Engine;
using Engine.Audio;
using Engine.Hosts;

/// <summary>What the entry point does, callable from tests. Exit codes: 0 fine, 1 crashed, 2 bad command line.</summary>
public static class GameMain
{
    /// <summary>Set by <c>--dev</c>: scenes switch their developer views on.</summary>
    public static bool DevMode { get; set; }

    public static int Run(string[] args)
    {
        var cmd = CommandLine.Parse(args, out var error);
        if (cmd is null)
        {
            Console.Error.WriteLine($"Overtime: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        DevMode = cmd.Dev;
        _afresh = null;
        // only what this run offers: the developer scenes need --dev
        SceneManager.UnregisterAll();
        GameScenes.RegisterAll(dev: cmd.Dev);
        var scene = cmd.Scene ?? GameScenes.DefaultScene;
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Overtime: unknown scene '{scene}'. Known scenes: {string.Join(", ", SceneManager.RegisteredNames)}."
                + (cmd.Dev ? "" : " Developer scenes need --dev."));
            return 2;
        }
        var problem = (cmd.InputScript is null ? null : LaunchChecks.InputScript(cmd.InputScript))
            ?? (cmd.Screenshot is null || cmd.Headless ? null : LaunchChecks.Screenshot(cmd.Screenshot))
            ?? (cmd.Headless ? null : LaunchChecks.Display());
        if (problem is not null)
        {
            Console.Error.WriteLine($"Overtime: {problem}");
            return 2;
        }

        void Opening()
        {
            LogFile.Open();
            Log.Info($"Data folder: {Storage.ResolveDataFolder()}");
            Log.Info($"Overtime starting: scene {scene}, {(cmd.Headless ? "headless" : "windowed")}{(cmd.Frames > 0 ? $", {cmd.Frames} frames" : "")}");
            // writes killed mid-way (a crash, a kill) leave temporary files; an hour-old one is nobody's
            Storage.RemoveOrphanTempFiles(TimeSpan.FromHours(1));
        }
        // a window's run opens its log while the window opens (the first log line's first uses are slow);
        // the host waits for it as soon as the window is there
        Task? opening = null;
        if (cmd.Headless || cmd.AudioOut is not null)
        {
            Opening();
            StartAfresh();
        }
        else
        {
            opening = Task.Run(Opening);
            // the preferences too (the JSON reader's first use is slow), once the host has dropped any copy it had
            EngineHost.Starting += StartAfreshBeside;
        }
        try
        {
            if (cmd.AudioOut is not null && !AudioCapture.Start(cmd.AudioOut))
            {
                Console.Error.WriteLine($"Overtime: cannot write audio to '{cmd.AudioOut}'.");
                return 2;
            }
            if (cmd.Headless) RunHeadless(cmd, scene);
            else if (!RunWindowed(cmd, scene, opening))
            {
                Console.Error.WriteLine($"Overtime: could not write the screenshot '{cmd.Screenshot}'" + (LogFile.FilePath is { } log ? $" (details in {log})." : "."));
                return 1;
            }
            Log.Info("Overtime finished.");
            return 0;
        }
        catch (Exception ex)
        {
            Settle(opening, "Opening the log failed");
            Log.Exception(ex, "Overtime stopped on an error");
            Console.Error.WriteLine($"Overtime: stopped on an error: {ex.Message}" + (LogFile.FilePath is { } p ? $" (details in {p})" : ""));
            return 1;
        }
        finally
        {
            EngineHost.Starting -= StartAfreshBeside;
            Settle(opening, "Opening the log failed");
            Settle(_afresh, "Resetting what the first scene loads failed");
            AudioCapture.Stop();
            LogFile.Close();
        }
    }

    // a new run starts afresh: what a previous run loaded (kept for its own restarts) is not loaded again by surprise
    private static void StartAfresh() => Kestrel.Helpers.Prefs.Game_LoadState = 0;

    private static Task? _afresh;

    private static void StartAfreshBeside()
    {
        EngineHost.Starting -= StartAfreshBeside;
        _afresh = Task.Run(StartAfresh);
    }

    // work done on a worker: waited for before anything else is logged or the file closes
    private static void Settle(Task? work, string failed)
    {
        try { work?.GetAwaiter().GetResult(); }
        catch (Exception ex) { Log.Exception(ex, failed); }
    }

    private static void PlayInput(CommandLine cmd, EngineHost host)
    {
        if (cmd.InputScript is not null && !host.PlayInput(Path.GetFullPath(cmd.InputScript)))
            Log.Warning("input replay not available");
    }

    private static void RunHeadless(CommandLine cmd, string scene)
    {
        if (cmd.Screenshot is not null) Log.Warning("--screenshot needs a window; ignored with --headless.");
        using var host = new HeadlessHost();
        PlayInput(cmd, host);
        host.LoadScene(scene);
        if (cmd.Frames > 0)
        {
            host.Step(cmd.Frames);
            return;
        }
        // no frame cap: run in real time until the process is stopped
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var stop = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop = true; };
        while (!stop)
        {
            host.Step();
            var ahead = host.Frames * host.FrameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }

    // false when the screenshot asked for could not be written
    private static bool RunWindowed(CommandLine cmd, string scene, Task? opening)
    {
        StartupWarmup.Begin(cmd.WindowWidth, cmd.WindowHeight, scene);
        using var host = new GameHost(cmd.WindowWidth, cmd.WindowHeight);
        opening?.GetAwaiter().GetResult();
        _afresh?.GetAwaiter().GetResult();
        PlayInput(cmd, host);
        host.LoadScene(scene);
        // the advertising manager runs for the whole session, from the first scene on
        _ = AdsManager.Instance;
        // a quit asked for from the timer's thread is only a flag the frame loop reads
        using var limit = cmd.Seconds > 0f ? new Timer(_ => EngineHost.RequestQuit(), null, TimeSpan.FromSeconds(cmd.Seconds), Timeout.InfiniteTimeSpan) : null;
        host.Run(cmd.Frames, cmd.Screenshot);
        return cmd.Screenshot is null || host.ScreenshotWritten == true;
    }
}
