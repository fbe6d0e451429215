/*
 * Groups actions under one name and id, looks them up and switches them on or off together.
 * AddAction creates each action with this map as its owner and uses FindAction to refuse a taken
 * name; the indexer shares that lookup but throws on a miss. The map stores no enabled flag:
 * Enabled is worked out from its actions.
 */
namespace Engine.Input;

/// <summary>A named set of actions ("Default", "UI"), enabled and masked together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();
    private InputBinding? _mask;
    /// <summary>
    /// Grows on each assignment to BindingMask, even of the same value; changing the mask object in
    /// place leaves it as it was.
    /// </summary>
    internal int maskVersion;

    public string Name { get; }
    public Guid Id { get; } = Guid.NewGuid();
    public InputActionAsset? Asset { get; internal set; }
    public IReadOnlyList<InputAction> Actions => _actions;

    public InputActionMap(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A map needs a name.", nameof(name));
        Name = name;
    }

    /// <summary>Keeps only bindings of the mask's groups in this map (null: all bindings).</summary>
    public InputBinding? BindingMask
    {
        get => _mask;
        set { _mask = value; maskVersion++; }
    }

    /// <summary>
    /// False for an empty map, and false as soon as one action is disabled.
    /// </summary>
    public bool Enabled
    {
        get
        {
            if (_actions.Count == 0) return false;
            foreach (var a in _actions) if (!a.Enabled) return false;
            return true;
        }
    }

    public InputAction AddAction(string name, InputActionType type = InputActionType.Button, string? binding = null, string interactions = "", string expectedControlType = "")
    {
        if (FindAction(name) is not null) throw new ArgumentException($"Map '{Name}' already has an action '{name}'.");
        var a = new InputAction(name, type, binding, interactions, expectedControlType) { ActionMap = this };
        _actions.Add(a);
        return a;
    }

    /// <summary>
    /// Names match in any case, ids only in the lower-case hyphenated form of Guid.ToString(). The
    /// first match in adding order wins.
    /// </summary>
    public InputAction? FindAction(string name, bool throwIfNotFound = false)
    {
        foreach (var a in _actions)
            if (string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase) || a.Id.ToString() == name) return a;
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action '{name}' in map '{Name}'.", nameof(name));
        return null;
    }

    public InputAction this[string name] => FindAction(name, true)!;

    public void Enable() { foreach (var a in _actions) a.Enable(); }
    public void Disable() { foreach (var a in _actions) a.Disable(); }

    public override string ToString() => Name;
}
