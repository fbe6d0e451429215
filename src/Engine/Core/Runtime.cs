namespace Engine;

/// <summary>
/// The frame loop and the bookkeeping behind scene objects. Each frame: input poll, fixed steps
/// (FixedUpdate, physics, their callbacks, routines waiting for a step), Start for new components,
/// Update, routines and delayed calls, animation, LateUpdate, render, end-of-frame routines,
/// deferred destroys, then a requested scene switch.
/// </summary>
public static class Runtime
{
    private static readonly ComponentList Updates = new(0), Fixeds = new(1), Lates = new(2);
    private static readonly List<Component> StartQueue = new();
    private static readonly List<Component> AwakeQueue = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<(EngineObject obj, double due)> DelayedDestroys = new();
    private static readonly List<EngineSystem> Systems = new();
    private static int _buildDepth;
    private static double _fixedAccumulator;

    /// <summary>When set, exceptions from game code are rethrown instead of logged (debugging aid).</summary>
    public static bool RethrowExceptions { get; set; }

    /// <summary>Exceptions caught from game code since the last reset.</summary>
    public static int CaughtExceptions { get; private set; }

    public static bool IsBuilding => _buildDepth > 0;

    /// <summary>True while a frame is running.</summary>
    public static bool InFrame { get; private set; }

    internal static Scene? SceneForNewObjects => SceneManager.SceneBeingBuilt ?? SceneManager.ActiveScene;

    // ---------------------------------------------------------------- systems
    public static T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < Systems.Count; i++) if (Systems[i] is T t) return t;
        return null;
    }

    public static T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public static T AddSystem<T>(T system) where T : EngineSystem
    {
        Systems.Add(system);
        Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public static IReadOnlyList<EngineSystem> AllSystems => Systems;

    // ---------------------------------------------------------------- building
    public readonly struct BuildScope : IDisposable
    {
        public void Dispose() => EndBuild();
    }

    /// <summary>
    /// Defers Awake/OnEnable of components added inside the scope until it closes, so that scene
    /// and template code can set designer fields first.
    /// </summary>
    public static BuildScope BeginBuild()
    {
        _buildDepth++;
        return default;
    }

    private static void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Take the queue before running Awake: an Awake that instantiates a template opens and
        // closes a build of its own, which must wake only what it made (and return it awake),
        // not the rest of this batch while the first Awake is still running.
        while (AwakeQueue.Count > 0)
        {
            var batch = BatchPool.Count > 0 ? BatchPool.Pop() : new List<Component>();
            batch.AddRange(AwakeQueue);
            AwakeQueue.Clear();
            // the whole batch joins the services before any of it wakes: an Awake may ask for a
            // manager made after it in the same scene
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (!c.IsDestroyed && c.owner is { } o && o.ActiveInHierarchy) c.JoinServices();
            }
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (!c.IsDestroyed) c.Activate();
            }
            batch.Clear();
            BatchPool.Push(batch);
        }
    }

    private static readonly Stack<List<Component>> BatchPool = new();

    internal static void QueueAwake(Component c) => AwakeQueue.Add(c);

    // ---------------------------------------------------------------- component registry
    internal static void OnComponentLive(Component c)
    {
        var info = c.typeInfo ??= ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate) Updates.Add(c);
        if (info.HasFixedUpdate) Fixeds.Add(c);
        if (info.HasLateUpdate) Lates.Add(c);
        if (!c.started && !c.queuedStart)
        {
            c.queuedStart = true;
            StartQueue.Add(c);
        }
    }

    internal static void OnComponentDead(Component c)
    {
        Updates.Remove(c);
        Fixeds.Remove(c);
        Lates.Remove(c);
        if (c is Behaviour b) b.StopAllRoutines();
    }

    internal static void Invoke(Component c, ComponentCall call)
    {
        try
        {
            switch (call)
            {
                case ComponentCall.Awake: c.Awake(); break;
                case ComponentCall.OnEnable: c.OnEnable(); break;
                case ComponentCall.Start: c.Start(); break;
                case ComponentCall.FixedUpdate: c.FixedUpdate(); break;
                case ComponentCall.Update: c.Update(); break;
                case ComponentCall.LateUpdate: c.LateUpdate(); break;
                case ComponentCall.OnDisable: c.OnDisable(); break;
                case ComponentCall.OnDestroy: c.OnDestroy(); break;
                case ComponentCall.RegisterServices: c.RegisterServices(); break;
                case ComponentCall.UnregisterServices: c.UnregisterServices(); break;
            }
        }
        catch (Exception ex) when (!RethrowExceptions)
        {
            CaughtExceptions++;
            Log.Exception(ex, $"{c.GetType().Name}.{call} on '{c.owner?.Name}'");
        }
    }

    // ---------------------------------------------------------------- destroy
    internal static void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            DelayedDestroys.Add((obj, Time.time + delay));
            return;
        }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        DestroyQueue.Add(obj);
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject go: TearDown(go); break;
            case Transform t: TearDown(t.SceneObject); break;
            case Component c: TearDown(c); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    private static void TearDown(SceneObject go)
    {
        if (go.IsDestroyed) return;
        // disable the whole subtree first, then OnDestroy children before parents
        DisableTree(go);
        DestroyTree(go);
        var t = go.Transform;
        if (t.Parent is not null) t.Parent.children.Remove(t);
        else go.scene?.RemoveRoot(go);
    }

    private static void DisableTree(SceneObject go)
    {
        for (int i = 0; i < go.components.Count; i++) go.components[i].Deactivate();
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) DisableTree(ch[i].SceneObject);
    }

    private static void DestroyTree(SceneObject go)
    {
        var ch = go.Transform.children;
        for (int i = ch.Count - 1; i >= 0; i--) DestroyTree(ch[i].SceneObject);
        // components that OnDisable/OnDestroy add on the way out go with the object too,
        // instead of running on as live components of a destroyed one
        for (int pass = 0; pass < 8; pass++)
        {
            bool any = false;
            for (int i = go.components.Count - 1; i >= 0; i--)
            {
                if (i >= go.components.Count) continue;
                var c = go.components[i];
                if (c.IsDestroyed) continue;
                any = true;
                c.Deactivate();
                if (c.awoken && c is not Transform) Invoke(c, ComponentCall.OnDestroy);
                c.LeaveServices();
                c.IsDestroyed = true;
            }
            if (!any) break;
        }
        if (go.components.Count > 0 && go.components[0] is Transform tr) tr.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    private static void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        c.Deactivate();
        if (c.awoken) Invoke(c, ComponentCall.OnDestroy);
        c.LeaveServices();
        c.IsDestroyed = true;
        c.owner?.RemoveComponent(c);
    }

    private static void ProcessDestroys()
    {
        // OnDestroy may destroy more; drain until empty
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyNow(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    private static void TickDelayedDestroys()
    {
        if (DelayedDestroys.Count == 0) return;
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = DelayedDestroys[i];
            if (obj.IsDestroyed) { DelayedDestroys.RemoveAt(i); continue; }
            if (Time.time + 1e-6 >= due)
            {
                DelayedDestroys.RemoveAt(i);
                ScheduleDestroy(obj, 0f);
            }
        }
    }

    // ---------------------------------------------------------------- scene walk
    internal static IEnumerable<SceneObject> AllRoots()
    {
        var active = SceneManager.ActiveScene;
        if (active is not null)
            for (int i = 0; i < active.roots.Count; i++) yield return active.roots[i];
        var p = SceneManager.PersistentScene;
        for (int i = 0; i < p.roots.Count; i++) yield return p.roots[i];
    }

    /// <summary>Destroys every object of a scene (used by scene switches).</summary>
    internal static void UnloadScene(Scene scene)
    {
        // objects made by OnDisable/OnDestroy on the way out land in the same scene; tear them
        // down too instead of leaving them running outside any scene
        for (int pass = 0; pass < 8 && scene.roots.Count > 0; pass++)
        {
            var roots = scene.roots.ToArray();
            scene.roots.Clear();
            foreach (var r in roots) DisableTree(r);
            foreach (var r in roots) DestroyTree(r);
        }
        if (scene.roots.Count > 0)
        {
            Log.Warning($"Unloading '{scene.Name}': objects kept spawning more objects while being destroyed.");
            foreach (var r in scene.roots.ToArray()) { DisableTree(r); DestroyTree(r); }
            scene.roots.Clear();
        }
        scene.IsLoaded = false;
        foreach (var s in Systems) s.SceneUnloaded(scene);
    }

    internal static void NotifySceneLoaded(Scene scene)
    {
        foreach (var s in Systems) s.SceneLoaded(scene);
    }

    // ---------------------------------------------------------------- frame
    /// <summary>Runs one frame. <paramref name="unscaledDelta"/> is capped; <paramref name="realElapsed"/> is wall time.</summary>
    public static void Frame(float unscaledDelta, float realElapsed)
    {
        // awaits begun by game code during the frame resume in a later frame on this thread
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        InFrame = true;
        try { FrameInner(unscaledDelta, realElapsed); }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static void FrameInner(float unscaledDelta, float realElapsed)
    {
        bool clock = FrameClock.On;
        if (clock) FrameClock.Start();
        MainThread.Bind();
        Time.BeginFrame(unscaledDelta, realElapsed);
        MainThread.Pump();
        if (clock) FrameClock.Lap("pump");

        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].PollInput();
            if (clock) FrameClock.Lap(Systems[i], FrameClock.Input);
        }

        // behaviours made since the last frame get Start before their first FixedUpdate
        if (StartQueue.Count > 0) RunStarts();
        if (clock) FrameClock.Lap("start");

        // fixed steps
        _fixedAccumulator += Time.deltaTime;
        float fdt = Time.FixedDeltaTime;
        int steps = 0;
        while (_fixedAccumulator + 1e-7 >= fdt && fdt > 0f)
        {
            if (steps >= Time.MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            Time.InFixedStep = true;
            CallAll(Fixeds, ComponentCall.FixedUpdate, FrameClock.Fixed, "fixed.behaviours");
            for (int i = 0; i < Systems.Count; i++)
            {
                Systems[i].FixedStep(fdt);
                if (clock) FrameClock.Lap(Systems[i], FrameClock.Fixed);
            }
            Routines.TickFixed();
            if (clock) FrameClock.Lap("fixed.routines");
            Time.InFixedStep = false;
            Time.fixedTime += fdt;
            _fixedAccumulator -= fdt;
            steps++;
        }
        Time.FixedInterpolation = fdt > 0f ? (float)Math.Clamp(_fixedAccumulator / fdt, 0, 1) : 0f;
        if (clock) FrameClock.Lap("fixed.other");
        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].AfterFixedSteps();
            if (clock) FrameClock.Lap(Systems[i], FrameClock.AfterFixed);
        }

        // and those made during the fixed steps (physics callbacks) before their first Update
        if (StartQueue.Count > 0) RunStarts();
        if (clock) FrameClock.Lap("start");

        CallAll(Updates, ComponentCall.Update, FrameClock.Update, "update.behaviours");

        Routines.TickFrame();
        Invokes.Tick();
        TickDelayedDestroys();
        if (clock) FrameClock.Lap("update.routines");

        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].Animate(Time.deltaTime);
            if (clock) FrameClock.Lap(Systems[i], FrameClock.Animate);
        }

        CallAll(Lates, ComponentCall.LateUpdate, FrameClock.Late, "late.behaviours");

        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].Render();
            if (clock) FrameClock.Lap(Systems[i], FrameClock.Render);
        }

        Routines.TickEndOfFrame();
        ProcessDestroys();
        SceneManager.ApplyPending();

        Updates.Compact();
        Fixeds.Compact();
        Lates.Compact();
        if (clock) FrameClock.Lap("end.destroys");

        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].EndFrame();
            if (clock) FrameClock.Lap(Systems[i], FrameClock.End);
        }
        Preferences.FlushIfDirty();
        Time.FrameCount++;
        if (clock) FrameClock.Lap("end.preferences");
    }

    private static void CallAll(ComponentList list, ComponentCall call, int phase, string line)
    {
        int n = list.Count;
        if (FrameClock.PerType)
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null || !c.started) continue;
                long t = System.Diagnostics.Stopwatch.GetTimestamp();
                Invoke(c, call);
                FrameClock.Call(c, phase, t);
            }
            FrameClock.Start();
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is not null && c.started) Invoke(c, call);
        }
        if (FrameClock.On) FrameClock.Lap(line);
    }

    private static void RunStarts()
    {
        // Start may create components; they get their Start in the same pass
        for (int i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            c.queuedStart = false;
            if (c.IsDestroyed || c.started) continue;
            if (!c.live) continue; // disabled before its Start: it will queue again when enabled
            c.started = true;
            Invoke(c, ComponentCall.Start);
        }
        StartQueue.Clear();
    }

    /// <summary>Tears everything down: objects, systems, routines, time. Hosts call this when they start.</summary>
    public static void Reset()
    {
        SceneManager.ResetRuntime();
        foreach (var s in Systems.ToArray())
        {
            try { s.Shutdown(); } catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name}.Shutdown"); }
        }
        Systems.Clear();
        Updates.Clear();
        Fixeds.Clear();
        Lates.Clear();
        StartQueue.Clear();
        AwakeQueue.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        _buildDepth = 0;
        _fixedAccumulator = 0;
        CaughtExceptions = 0;
        Routines.Reset();
        Invokes.Reset();
        MainThread.Reset();
        SceneServices.Clear();
        Time.Reset();
        SceneManager.CreateDefaultScene();
    }

    /// <summary>Number of components that get Update each frame (bench and tests).</summary>
    internal static int UpdateCount => Updates.Count;
}
