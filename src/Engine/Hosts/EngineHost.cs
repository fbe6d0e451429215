namespace Engine.Hosts;

/// <summary>Owns the frame loop. Creating a host resets the runtime; disposing it shuts systems down.</summary>
public abstract class EngineHost : IDisposable
{
    private bool _disposed;

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    protected EngineHost(bool headless)
    {
        Preferences.Unload();
        InputScriptClaimed = false;
        Runtime.Reset();
        Runtime.IsHeadless = headless;
        Runtime.Host = this;
        MainThread.Bind();
        Current = this;
    }

    /// <summary>Installs the engine's systems; subclasses call it once their device backends are up.</summary>
    protected void InstallSystems() => SystemRegistry.InstallAll();

    /// <summary>
    /// An input script to replay (the command line's <c>--input FILE</c>). Set it before creating
    /// the host; an input replay system that takes it calls <see cref="ClaimInputScript"/>.
    /// </summary>
    public static string? InputScriptPath { get; set; }

    /// <summary>True once a system has taken <see cref="InputScriptPath"/> for this host.</summary>
    public static bool InputScriptClaimed { get; private set; }

    public static void ClaimInputScript() => InputScriptClaimed = true;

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
        if (ReferenceEquals(Current, this)) Current = null;
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }
}
