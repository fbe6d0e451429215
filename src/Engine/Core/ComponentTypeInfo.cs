/*
 * Supports the per-frame calls of components in two ways. ComponentTypeInfo works out by
 * reflection which of the three per-frame methods a type overrides and caches the answer.
 * ComponentList holds components in an array, with each one's index stored on the component
 * itself, so removal needs no search. Removal leaves a null hole, and Compact later closes the
 * holes and rewrites the indices.
 */
using System.Reflection;

namespace Engine;

internal enum ComponentCall { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, RegisterServices, UnregisterServices }

/// <summary>Which per-frame calls a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();

    public static ComponentTypeInfo Get(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(t, "Update"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
            };
            Cache[t] = info;
            return info;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override in an intermediate base class counts too; only the empty method declared on
        // Component itself gives false.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A list of components with O(1) removal; holes are compacted at the end of the frame.</summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    /// <summary>
    /// _count includes the holes, so a loop up to Count must skip null entries.
    /// </summary>
    private int _count, _holes;
    private readonly int _which;

    public ComponentList(int which) { _which = which; }

    public int Count => _count;
    public Component? this[int i] => _items[i];

    private ref int Slot(Component c)
    {
        if (_which == 0) return ref c.updateSlot;
        if (_which == 1) return ref c.fixedSlot;
        return ref c.lateSlot;
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        // A slot of -1 means not in this list, so adding twice does nothing.
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        // Nothing shifts here, so a loop walking the list by index keeps its place.
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            // Survivors keep their order: A, hole, C becomes A at 0 and C at 1. Indices move, so
            // this must not run inside a loop over the list.
            Slot(c) = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        // Without resetting the slots, Add would later ignore these components as already listed.
        for (int i = 0; i < _count; i++) if (_items[i] is { } c) Slot(c) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
