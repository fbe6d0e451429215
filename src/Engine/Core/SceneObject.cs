/*
 * Keeps one node of the scene tree consistent: its components, its cached active state and its
 * scene membership, while the Transform holds the parent and child links. A new object joins the
 * scene's root list, and OnParentChanged then keeps that list, the scene field and the active
 * state in step with each move. SetActive and moves both end in RefreshActive, which activates or
 * deactivates components down the subtree. During a build, Attach and RefreshActive hand
 * components to Runtime's awake queue instead, so they wake when the outermost build closes.
 * Look-ups walk the tree depth first, parents before children, and skip components marked
 * destroyed.
 */
using System.Numerics;

namespace Engine;

/// <summary>An object in a scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// The constructor puts the Transform at index 0, where Runtime.DestroyTree looks for it.
    /// Destroying a whole object leaves its components in this list with IsDestroyed set, which is
    /// why look-ups test that flag.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag combined with the parent's cached value. RefreshActive must
    /// run after either input changes, or look-ups and activation work from a stale state.
    /// </summary>
    private bool _activeInHierarchy = true;
    private int _layer;
    internal Scene? scene;
    internal bool Persistent;
    /// <summary>Bumped when a component is added or removed, so systems can cache look-ups.</summary>
    internal int componentsVersion;
    /// <summary>Bumped when any object gains or loses a component.</summary>
    internal static int anyComponentsVersion;

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        // Out-of-range values are pulled to the nearest end instead of throwing: 40 is stored as
        // 31, -1 as 0.
        set => _layer = Maths.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public Scene? Scene => scene;
    public bool IsPersistent => Transform.Root.SceneObject.Persistent || ReferenceEquals(scene, SceneManager.PersistentScene);

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.owner = this;
        // The Transform goes into the list directly, not through Attach, so it is neither queued
        // nor activated here and its awoken flag is set by hand.
        Transform.awoken = true;
        components.Add(Transform);
        scene = Runtime.SceneForNewObjects;
        // Registered as a root even when a parent is given; OnParentChanged with wasRoot true
        // takes it off the list again.
        scene?.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    /// <summary>Creates an object with components at a local position under an optional parent.</summary>
    public static SceneObject Create(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Under an inactive parent this changes ActiveSelf but not ActiveInHierarchy, so no component
    /// is activated until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Expects Transform.Parent to hold the new parent already; wasRoot describes the state before
    /// the move. Going from one parent to another leaves the root lists alone and takes the last
    /// two steps alone.
    /// </summary>
    internal void OnParentChanged(bool wasRoot)
    {
        bool isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot) scene?.RemoveRoot(this);
        else if (!wasRoot && isRoot)
        {
            // An object that already has a scene keeps it, so a child detached from a persistent
            // tree becomes a root of the persistent scene, not of the active one.
            scene ??= Runtime.SceneForNewObjects;
            scene?.AddRoot(this);
        }
        if (!isRoot) SetSceneRecursive(Transform.Parent!.SceneObject.scene);
        RefreshActive();
    }

    /// <summary>
    /// Rewrites the scene field of the whole subtree but no root list; callers such as
    /// MakePersistent update those themselves.
    /// </summary>
    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in Transform.children) c.SceneObject.SetSceneRecursive(s);
    }

    /// <summary>
    /// Gives 0 without a scene, and -1 when the scene does not list this object as a root, as for a
    /// child.
    /// </summary>
    internal int RootIndex() => scene?.roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        if (scene is null) return;
        scene.roots.Remove(this);
        // The clamp uses the count after removal. With three roots, index 5 becomes 2 and the
        // object goes last; clamping to the earlier count of 3 would make Insert throw. Meant for
        // roots, since Insert adds the object whether or not Remove found it.
        scene.roots.Insert(Maths.Clamp(index, 0, scene.roots.Count), this);
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy) && !IsDestroyed;
        // Children depend on this object only through _activeInHierarchy, so an unchanged value
        // means the subtree needs no visit.
        if (now == _activeInHierarchy) return;
        // Stored before the loops because the children's RefreshActive reads it from their parent.
        _activeInHierarchy = now;
        if (!now)
        {
            // Indexed loops tolerate callbacks that add or remove components or children; a
            // foreach would throw when the list changed.
            for (int i = 0; i < components.Count; i++) components[i].Deactivate();
            for (int i = 0; i < Transform.children.Count; i++) Transform.children[i].SceneObject.RefreshActive();
        }
        else
        {
            // inside a build, wake them when the build closes (after designer fields are set)
            for (int i = 0; i < components.Count; i++)
            {
                if (Runtime.IsBuilding) { if (components[i] is not Engine.Transform) Runtime.QueueAwake(components[i]); }
                else components[i].Activate();
            }
            for (int i = 0; i < Transform.children.Count; i++) Transform.children[i].SceneObject.RefreshActive();
        }
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component and lets the caller set its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        // Closing the scope runs Awake before this method returns, unless an outer build is open,
        // in which case Awake waits for that one. If setup throws, the scope still closes and the
        // component stays attached.
        using (Runtime.BeginBuild())
        {
            Attach(c);
            setup(c);
        }
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor already gave the object its own.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        // IsDestroyed is set at the very end of DestroyTree, so OnDisable and OnDestroy can still
        // add components during teardown; the repeated passes there destroy those too.
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.owner = this;
        // Listed, with owner set, before activation, so that code run by Awake can already find
        // the component through its object.
        components.Add(c);
        componentsVersion++;
        anyComponentsVersion++;
        if (Runtime.IsBuilding) Runtime.QueueAwake(c);
        else c.Activate();
        return c;
    }

    /// <summary>
    /// Only unlists the component; Runtime.TearDown has already run its callbacks and marked it
    /// destroyed. Destroying a whole object does not come through here, so the version counters do
    /// not move then.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        componentsVersion++;
        anyComponentsVersion++;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// T may be an interface or a base class. The earliest added match wins, so asking for
    /// Component itself returns the Transform.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    /// <summary>First component whose type's name (or full name) matches.</summary>
    public Component? GetComponent(string typeName)
    {
        // Compares the exact runtime type, so a base class's name does not find a derived
        // component.
        for (int i = 0; i < components.Count; i++)
        {
            var t = components[i].GetType();
            if ((t.Name == typeName || t.FullName == typeName) && !components[i].IsDestroyed) return components[i];
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list; CollectInChildren and GetComponentsInParent rely on this
    /// to gather several objects into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be dropped.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in Transform.children)
        {
            var r = c.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var c in Transform.children) c.SceneObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips rather than stops, because an ancestor of an inactive object can still be
            // active.
            if (!includeInactive && !t.SceneObject._activeInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.SceneObject._activeInHierarchy) t.SceneObject.GetComponents(list);
        return list.ToArray();
    }

    // ---- messages ----
    /// <summary>Calls the named method on every component of this object. A missing receiver is fine unless required.</summary>
    public bool SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        bool any = Messages.Send(this, method, arg);
        if (!any && requireReceiver) Log.Error($"SendMessage {method} has no receiver on '{Name}'.");
        return any;
    }

    /// <summary>Calls the named method on this object and each of its ancestors.</summary>
    public bool SendMessageUpwards(string method, object? arg = null, bool requireReceiver = false)
    {
        bool any = false;
        // The |= operator does not short-circuit, so ancestors further up still get the call after
        // one has answered.
        for (var t = Transform; t is not null; t = t.Parent) any |= Messages.Send(t.SceneObject, method, arg);
        if (!any && requireReceiver) Log.Error($"SendMessageUpwards {method} has no receiver on '{Name}'.");
        return any;
    }

    /// <summary>Calls the named method on this object and all its descendants.</summary>
    public bool BroadcastMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        bool any = BroadcastInner(method, arg);
        if (!any && requireReceiver) Log.Error($"BroadcastMessage {method} has no receiver on '{Name}'.");
        return any;
    }

    /// <summary>
    /// Kept apart from BroadcastMessage so that a missing receiver is judged once for the whole
    /// tree, not logged for each object without one.
    /// </summary>
    private bool BroadcastInner(string method, object? arg)
    {
        bool any = Messages.Send(this, method, arg);
        for (int i = 0; i < Transform.children.Count; i++) any |= Transform.children[i].SceneObject.BroadcastInner(method, arg);
        return any;
    }

    // ---- scene-wide look-ups ----
    public static SceneObject? Find(string name)
    {
        // Roots of the active scene come before persistent ones, so on equal names the active
        // scene's object wins. The name is compared whole and case-sensitively.
        foreach (var root in Runtime.AllRoots())
        {
            if (!root._activeInHierarchy) continue;
            var r = root.FindActive(name);
            if (r is not null) return r;
        }
        return null;
    }

    private SceneObject? FindActive(string name)
    {
        if (!_activeInHierarchy) return null;
        if (Name == name) return this;
        foreach (var c in Transform.children)
        {
            var r = c.SceneObject.FindActive(name);
            if (r is not null) return r;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var root in Runtime.AllRoots())
        {
            var r = root.FindTag(tag);
            if (r is not null) return r;
        }
        return null;
    }

    private SceneObject? FindTag(string tag)
    {
        // Leaving here hides the whole branch, so tagged objects below an inactive one are not
        // found.
        if (!_activeInHierarchy) return null;
        if (Tag == tag) return this;
        foreach (var c in Transform.children)
        {
            var r = c.SceneObject.FindTag(tag);
            if (r is not null) return r;
        }
        return null;
    }

    public static SceneObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in Runtime.AllRoots()) root.CollectTag(tag, list);
        return list.ToArray();
    }

    private void CollectTag(string tag, List<SceneObject> list)
    {
        if (!_activeInHierarchy) return;
        if (Tag == tag) list.Add(this);
        foreach (var c in Transform.children) c.SceneObject.CollectTag(tag, list);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Runtime.AllRoots())
        {
            var r = root.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Covers the active and persistent scenes in root order; no match gives an empty array, not
    /// null.
    /// </summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Runtime.AllRoots()) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Finds a component in the scene by its type's name, as saved data refers to it.</summary>
    public static Component? FindComponentByTypeName(string typeName, bool includeInactive = true)
    {
        // Collects every component first, Transforms included, then returns the first whose exact
        // type name matches. The cost grows with the whole scene, even when the match comes early.
        var list = new List<Component>();
        foreach (var root in Runtime.AllRoots()) root.CollectInChildren(list, includeInactive);
        foreach (var c in list)
        {
            var t = c.GetType();
            if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }
}
