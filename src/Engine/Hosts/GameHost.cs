using Raylib_cs;

namespace Engine.Hosts;

/// <summary>The frame loop in a native window titled with the product's name: resizable, vsync, with screenshots.</summary>
public sealed partial class GameHost : EngineHost
{
    private string? _screenshotPath;
    private bool _quit;
    private static bool _windowOpen;

    /// <summary>
    /// Keeps the native window open when a host is disposed, for the next host to reuse. Test
    /// processes open many hosts in a row, and reopening a window after closing it is not reliable
    /// on every GL driver; the game itself opens one host and closes its window on exit.
    /// </summary>
    public static bool KeepWindowOpen { get; set; }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public GameHost(int width = 1280, int height = 720, string? title = null, bool vsync = true) : base(Display.Window)
    {
        title ??= Options.ProductName;
        if (_windowOpen && Raylib.IsWindowReady())
        {
            Raylib.SetWindowTitle(title);
            if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.PollInputEvents();
            // the window system answers a resize when it gets to it, and until then the picture is drawn
            // onto the old size (cut off, shifted) though the screen size reads as the new one at once: wait
            // for the drawable's own size, which changes only with that answer
            for (int i = 0; i < 1000 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
            {
                Thread.Sleep(1);
                Raylib.PollInputEvents();
            }
        }
        else
        {
            // the 3D scene draws into single-sample targets; multisampling only smooths the UI and
            // costs the present, so it follows the antialiasing setting (fixed once the window is open)
            var flags = ConfigFlags.ResizableWindow;
            if (Rendering.GraphicsSettings.AntiAliasing >= 2) flags |= ConfigFlags.Msaa4xHint;
            if (vsync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Physics.PhysicsWorld.PrepareEarly();
            // the systems and the pipeline scan the engine's types: load them meanwhile
            Task.Run(() => typeof(GameHost).Assembly.GetTypes());
            Raylib.InitWindow(width, height, title);
            Raylib.SetExitKey(KeyboardKey.Null);
            _windowOpen = true;
        }
        // the window's devices, the audio device (silent if it refuses), the UI drawn over the picture
        var ui = new UI.UISystem(draws: true);
        var pipeline = new Rendering.RenderPipeline();
        InstallSystems(
            new Input.InputManager(new Input.RaylibInputBackend(), Options.RecordInputVariable),
            new Audio.AudioSystem(openDevice: true),
            ui,
            pipeline,
            _presenter = new WindowPresenter(this, pipeline, ui));
        OnCreated();
    }

    partial void OnCreated();

    /// <summary>Asks for a PNG of the next presented frame.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Whether the last screenshot asked for was written; null before any.</summary>
    public bool? ScreenshotWritten { get; internal set; }

    /// <summary>Taken by the presenter just before the frame is shown.</summary>
    internal string? TakeScreenshotRequest()
    {
        var p = _screenshotPath;
        _screenshotPath = null;
        return p;
    }

    private double _lastFrameSeconds = 1.0 / 60.0;
    private readonly WindowPresenter _presenter;

    // a present reads the window's events; when the last one was put off, they are read as this frame starts
    protected override void BeforeFrame()
    {
        if (_presenter.Pending) Raylib.PollInputEvents();
    }

    public void Quit() => _quit = true;

    /// <summary>Shows the last frame's picture now if it is still waiting for the next frame to show it.</summary>
    public void PresentPending() => _presenter.PresentPending();

    /// <summary>Runs until the window closes, <see cref="Quit"/> is called or the frame cap is hit.</summary>
    public void Run(int maxFrames = 0, string? screenshotOnExit = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // the first frame of a call takes the length of the last frame before it: a caller that runs
        // one frame at a time (a bench, a test) still gets game time, and the pause between calls is not counted
        double last = -_lastFrameSeconds;
        while (!_quit && !QuitRequested && !Raylib.WindowShouldClose())
        {
            if (maxFrames > 0 && Frames == maxFrames - 1 && screenshotOnExit is not null) RequestScreenshot(screenshotOnExit);
            double now = clock.Elapsed.TotalSeconds;
            float real = (float)(now - last);
            last = now;
            RunFrame(Frames == 0 ? 1f / 60f : real, real);
            _lastFrameSeconds = clock.Elapsed.TotalSeconds - now;
            if (maxFrames > 0 && Frames >= maxFrames) return;
        }
        // closed or quit before a frame cap: one more frame so the picture of the end is kept
        if (screenshotOnExit is not null)
        {
            RequestScreenshot(screenshotOnExit);
            RunFrame(0f, 0f);
        }
    }

    protected override void OnDispose()
    {
        // the last picture is shown, not left half-presented: a window kept for the next host would otherwise
        // not take a new size until its next swap, and that host's first frame would land on the old one
        _presenter.PresentPending();
        Runtime.Reset();
        if (KeepWindowOpen) return;
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}
