namespace Engine;

/// <summary>A loaded scene: its name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal Scene(string name) { Name = name; }

    internal void AddRoot(SceneObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(SceneObject go) => roots.Remove(go);

    public override string ToString() => Name;
}

/// <summary>
/// A scene built by code. Register one per scene name; loading builds it from scratch, so every
/// load starts from fresh designer values.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    /// <summary>Creates the scene's objects and sets their designer fields.</summary>
    public abstract void Build();

    /// <summary>
    /// Optional heavy work done on a worker task during a background load (textures, meshes).
    /// Must not touch scene objects. Report progress 0..1.
    /// </summary>
    public virtual void Preload(IProgress<float> progress) => progress.Report(1f);
}

/// <summary>A scene given as a name and a build action.</summary>
public sealed class DelegateScene : SceneDefinition
{
    private readonly Action _build;
    public override string Name { get; }
    public DelegateScene(string name, Action build) { Name = name; _build = build; }
    public override void Build() => _build();
}

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal Task? preload;
    internal float preloadProgress;
    internal readonly SceneDefinition definition;

    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>True when another scene load replaced this one before it could activate; it is done but its scene never became active.</summary>
    public bool IsCancelled { get; private set; }
    public string SceneName => definition.Name;
    public event Action<SceneLoadOperation>? Completed;

    internal SceneLoadOperation(SceneDefinition def) { definition = def; }

    public float Progress => IsDone && !IsCancelled ? 1f : Math.Min(0.9f, 0.9f * Volatile.Read(ref preloadProgress));

    internal bool ReadyToActivate => preload is null || preload.IsCompleted;

    /// <summary>True once the background work is done and the load only waits for activation.</summary>
    public bool IsReadyToActivate => !IsDone && ReadyToActivate;

    /// <summary>Ends the load without activating it, so code waiting for <see cref="IsDone"/> does not wait forever.</summary>
    internal void Cancel(bool notify = true)
    {
        if (IsDone) return;
        IsCancelled = true;
        if (notify) Finish();
        else IsDone = true;
    }

    internal void Finish()
    {
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Completed handler of loading '{SceneName}'"); }
    }
}
