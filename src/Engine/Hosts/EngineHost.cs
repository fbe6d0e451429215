using Engine.Input;

namespace Engine.Hosts;

/// <summary>
/// Owns the frame loop and assembles the engine: each subclass builds the systems that need a
/// device backend (input, audio, UI drawing, the GPU) with its own, and the rest are installed as
/// they are. Creating a host resets the runtime; disposing it shuts systems down.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private bool _disposed;

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Raised as a host starts, after the runtime was reset: statics that outlive a host (caches,
    /// listeners of kit classes) reset here, so every host starts as a fresh start-up would.
    /// </summary>
    public static event Action? Starting;

    /// <summary>The options this host started with.</summary>
    public HostOptions Options { get; }

    /// <summary>The screen this host draws on.</summary>
    public Display Display { get; }

    protected EngineHost(Display display)
    {
        Options = HostOptions.Current;
        Display = display;
        Preferences.Unload();
        Runtime.Reset();
        Display.Current = display;
        MainThread.Bind();
        Current = this;
        Starting?.Invoke();
    }

    /// <summary>Installs the systems the subclass built with its backends, then every other engine system.</summary>
    protected void InstallSystems(params EngineSystem[] built)
    {
        foreach (var s in built) Runtime.AddSystem(s);
        SystemRegistry.InstallAll();
    }

    /// <summary>Set when the game asked to end (a menu's Quit); the windowed loop stops at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the running host to end after this frame.</summary>
    public static void RequestQuit()
    {
        if (Current is { } h) h.QuitRequested = true;
    }

    /// <summary>The most recently created host.</summary>
    public static EngineHost? Current { get; private set; }

    /// <summary>Builds a registered scene at once.</summary>
    public void LoadScene(string name)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try { SceneManager.LoadSceneNow(name); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Replays a recorded input script from the next frame on (the command line's <c>--input FILE</c>).</summary>
    public bool PlayInput(string path)
    {
        var replay = InputReplay.FromFile(path);
        var input = Runtime.GetSystem<InputManager>();
        if (replay is null || input is null) return false;
        input.Play(replay);
        return true;
    }

    /// <summary>Runs one frame of the given unscaled and real durations.</summary>
    protected void RunFrame(float delta, float realElapsed)
    {
        BeforeFrame();
        Runtime.Frame(delta, realElapsed);
        Frames++;
        AfterFrame();
    }

    protected virtual void BeforeFrame() { }
    protected virtual void AfterFrame() { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        OnDispose();
        Runtime.Reset();
        Preferences.Unload();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
            Display.Current = Display.None;
        }
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }
}
