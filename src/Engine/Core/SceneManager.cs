namespace Engine;

/// <summary>Registered scenes, the active scene, and switching between them.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, SceneDefinition> Registry = new(StringComparer.Ordinal);
    private static string? _pendingLoad;
    private static SceneLoadOperation? _pendingAsync;

    public static Scene? ActiveScene { get; private set; }
    public static string ActiveSceneName => ActiveScene?.Name ?? "";
    internal static Scene PersistentScene { get; private set; } = new("DontDestroyOnLoad");
    internal static Scene? SceneBeingBuilt { get; private set; }

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloading;

    public static void Register(SceneDefinition def) => Registry[def.Name] = def;
    public static void Register(string name, Action build) => Register(new DelegateScene(name, build));
    public static bool IsRegistered(string name) => Registry.ContainsKey(name);
    /// <summary>Forgets every registered scene (an entry point starting from what it registers itself).</summary>
    public static void UnregisterAll() => Registry.Clear();
    public static IReadOnlyCollection<string> RegisteredNames => Registry.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    private static SceneDefinition Resolve(string name)
    {
        if (Registry.TryGetValue(name, out var def)) return def;
        var known = Registry.Count == 0 ? "(none)" : string.Join(", ", RegisteredNames);
        throw new ArgumentException($"Unknown scene '{name}'. Known scenes: {known}.", nameof(name));
    }

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        Resolve(name);
        _pendingLoad = name;
    }

    /// <summary>Loads the active scene again from scratch at the end of this frame.</summary>
    public static void ReloadActiveScene()
    {
        if (ActiveScene is null || !Registry.ContainsKey(ActiveScene.Name))
        {
            Log.Error($"Cannot reload scene '{ActiveSceneName}': it is not a registered scene.");
            return;
        }
        _pendingLoad = ActiveScene.Name;
    }

    /// <summary>Starts a background load: preload runs on a worker task; activation waits for permission.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var def = Resolve(name);
        var op = new SceneLoadOperation(def);
        var progress = new Progress(op);
        // a newer background load replaces an older one still waiting
        Supersede(ref _pendingAsync);
        op.preload = Task.Run(() =>
        {
            try { def.Preload(progress); }
            catch (Exception ex) { Log.Exception(ex, $"Preload of scene '{name}' failed"); }
            Volatile.Write(ref op.preloadProgress, 1f);
        });
        _pendingAsync = op;
        return op;
    }

    private static void Supersede(ref SceneLoadOperation? pending)
    {
        var op = pending;
        pending = null;
        op?.Cancel();
    }

    private sealed class Progress : IProgress<float>
    {
        private readonly SceneLoadOperation _op;
        public Progress(SceneLoadOperation op) { _op = op; }
        public void Report(float value) => Volatile.Write(ref _op.preloadProgress, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Builds a scene at once (hosts at start-up and tests).</summary>
    public static void LoadSceneNow(string name) => Switch(Resolve(name));

    internal static void ApplyPending()
    {
        if (_pendingLoad is not null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            // a direct load wins over a background one still waiting: that one ends as cancelled
            Supersede(ref _pendingAsync);
            Switch(Resolve(name));
            return;
        }
        var op = _pendingAsync;
        if (op is not null && op.AllowSceneActivation && op.ReadyToActivate)
        {
            _pendingAsync = null;
            Switch(op.definition);
            op.Finish();
        }
    }

    private static void Switch(SceneDefinition def)
    {
        var old = ActiveScene;
        if (old is not null)
        {
            try { SceneUnloading?.Invoke(old); } catch (Exception ex) { Log.Exception(ex, "SceneUnloading handler"); }
            Runtime.UnloadScene(old);
        }
        var scene = new Scene(def.Name);
        ActiveScene = scene;
        SceneBeingBuilt = scene;
        try
        {
            using (Runtime.BeginBuild())
            {
                try { def.Build(); }
                catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Building scene '{def.Name}' failed"); }
            }
        }
        finally { SceneBeingBuilt = null; }
        scene.IsLoaded = true;
        Runtime.NotifySceneLoaded(scene);
        try { SceneLoaded?.Invoke(scene); } catch (Exception ex) { Log.Exception(ex, "SceneLoaded handler"); }
    }

    internal static void MakePersistent(SceneObject root)
    {
        root.scene?.RemoveRoot(root);
        // the whole tree moves: a child taken off the root later must land among the survivors
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    internal static void CreateDefaultScene()
    {
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
    }

    internal static void ResetRuntime()
    {
        _pendingLoad = null;
        _pendingAsync?.Cancel(notify: false); // handlers belong to the runtime being thrown away
        _pendingAsync = null;
        if (ActiveScene is not null) Runtime.UnloadScene(ActiveScene);
        Runtime.UnloadScene(PersistentScene);
        PersistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = null;
        SceneLoaded = null;
        SceneUnloading = null;
    }
}
