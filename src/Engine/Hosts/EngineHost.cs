namespace Engine.Hosts;

/// <summary>Owns the frame loop. Creating a host resets the runtime; disposing it shuts systems down.</summary>
public abstract class EngineHost : IDisposable
{
    private bool _disposed;

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    protected EngineHost(bool headless)
    {
        Runtime.Reset();
        Runtime.IsHeadless = headless;
        Runtime.Host = this;
        MainThread.Bind();
        Current = this;
    }

    /// <summary>Installs the engine's systems; subclasses call it once their device backends are up.</summary>
    protected void InstallSystems() => SystemRegistry.InstallAll();

    /// <summary>The most recently created host.</summary>
    public static EngineHost? Current { get; private set; }

    /// <summary>Builds a registered scene at once.</summary>
    public void LoadScene(string name) => SceneManager.LoadSceneNow(name);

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
        if (ReferenceEquals(Current, this)) Current = null;
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }
}
