using System.Numerics;

namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Lifecycle calls, in order: Awake and
/// OnEnable at creation (after the scene or template that made it has set its fields), Start before
/// the first FixedUpdate/Update, then FixedUpdate, Update and LateUpdate while enabled, OnDisable
/// and OnDestroy on the way out.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;
    internal bool enabledFlag = true;
    internal bool awoken;
    internal bool inServices;    // joined the scene's services, not yet left
    internal bool started;
    internal bool live;          // OnEnable called and no OnDisable since
    internal bool queuedStart;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal ComponentTypeInfo? typeInfo;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? base.Name;
        set { if (owner is not null) owner.Name = value; else base.Name = value; }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>True when the component receives per-frame calls: enabled and its object active.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>True once Start has run.</summary>
    public bool HasStarted => started;

    // ---- lifecycle, overridden by game code ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Joins the scene's services (<see cref="SceneServices"/>): called by the engine once, just before
    /// Awake, so a manager is found even by components woken before it in the same batch.
    /// </summary>
    protected internal virtual void RegisterServices() { }

    /// <summary>Leaves the scene's services: called by the engine once, just after OnDestroy.</summary>
    protected internal virtual void UnregisterServices() { }

    // ---- look-ups ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- messages ----
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(method, arg, requireReceiver);
    public void SendMessageUpwards(string method, object? arg = null, bool requireReceiver = false) =>
        SceneObject.SendMessageUpwards(method, arg, requireReceiver);
    public void BroadcastMessage(string method, object? arg = null, bool requireReceiver = false) =>
        SceneObject.BroadcastMessage(method, arg, requireReceiver);

    // ---- static conveniences, so components read like plain code ----
    public static SceneObject Instantiate(ObjectTemplate template) => Templates.Instantiate(template);
    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Templates.Instantiate(template, position, rotation, parent);
    public static SceneObject Instantiate(ObjectTemplate template, Transform parent) => Templates.Instantiate(template, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectsOfType<T>(includeInactive);

    // ---- engine plumbing ----
    internal void Activate()
    {
        if (IsDestroyed || owner is null || !owner.ActiveInHierarchy) return;
        if (!awoken)
        {
            JoinServices();
            awoken = true;
            Runtime.Invoke(this, ComponentCall.Awake);
            if (IsDestroyed) return;
        }
        if (enabledFlag && !live && owner.ActiveInHierarchy)
        {
            live = true;
            Runtime.OnComponentLive(this);
            Runtime.Invoke(this, ComponentCall.OnEnable);
        }
    }

    internal void JoinServices()
    {
        if (inServices || awoken) return;
        inServices = true;
        Runtime.Invoke(this, ComponentCall.RegisterServices);
    }

    internal void LeaveServices()
    {
        if (!inServices) return;
        inServices = false;
        Runtime.Invoke(this, ComponentCall.UnregisterServices);
    }

    internal void Deactivate()
    {
        if (!live) return;
        live = false;
        Runtime.OnComponentDead(this);
        Runtime.Invoke(this, ComponentCall.OnDisable);
    }
}

/// <summary>A component that can be switched on and off, runs routines and delayed calls.</summary>
public abstract class Behaviour : Component
{
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner is null || IsDestroyed) return;
            if (value) { if (awoken) Activate(); }
            else Deactivate();
        }
    }

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Routines.Start(this, routine);

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls the parameterless method of that name after a scaled delay.</summary>
    public void Invoke(string method, float delay) => Invokes.Schedule(this, method, delay, -1f);

    public void InvokeRepeating(string method, float delay, float rate) => Invokes.Schedule(this, method, delay, rate);

    public void CancelInvoke() => Invokes.Cancel(this, null);

    public void CancelInvoke(string method) => Invokes.Cancel(this, method);

    public bool IsInvoking(string method) => Invokes.IsPending(this, method);

    public bool IsInvoking() => Invokes.IsPending(this, null);
}
