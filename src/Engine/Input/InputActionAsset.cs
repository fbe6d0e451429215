/*
 * Holds the game's input maps in the order they were added and finds maps and actions by name, by
 * map id or by "Map/Action" path. AddActionMap sets each new map's Asset to this object, so a map
 * can reach the asset. Enabling, disabling and clearing overrides walk the maps and pass the call
 * on.
 */
namespace Engine.Input;

/// <summary>Every action map of the game, with control schemes and an asset-wide binding mask.</summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> _maps = new();
    private readonly List<InputControlScheme> _schemes = new();
    private InputBinding? _mask;
    /// <summary>
    /// Goes up on each assignment to BindingMask, even of an equal value, so code that remembered
    /// an older number can tell the mask was set since.
    /// </summary>
    internal int maskVersion;

    public string Name { get; set; } = "Actions";
    public IReadOnlyList<InputActionMap> ActionMaps => _maps;
    public IReadOnlyList<InputControlScheme> ControlSchemes => _schemes;

    /// <summary>Keeps only bindings of the mask's groups in every map (null: all bindings).</summary>
    public InputBinding? BindingMask
    {
        get => _mask;
        set { _mask = value; maskVersion++; }
    }

    public InputActionMap AddActionMap(string name)
    {
        // The lookup ignores case, so "default" is refused once "Default" exists.
        if (FindActionMap(name) is not null) throw new ArgumentException($"Asset already has a map '{name}'.");
        var m = new InputActionMap(name) { Asset = this };
        _maps.Add(m);
        return m;
    }

    public void AddControlScheme(InputControlScheme scheme) => _schemes.Add(scheme);

    public InputActionMap? FindActionMap(string name, bool throwIfNotFound = false)
    {
        foreach (var m in _maps)
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase) || m.Id.ToString() == name) return m;
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action map '{name}' in asset '{Name}'.", nameof(name));
        return null;
    }

    /// <summary>"Map/Action", or an action name searched in every map.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        // Splits at the first slash: "Default/Move" gives slash 7, map "Default" and action
        // "Move". A leading slash (index 0) does not split, so the whole text is searched as an
        // action name.
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var map = FindActionMap(nameOrPath[..slash], throwIfNotFound);
            return map?.FindAction(nameOrPath[(slash + 1)..], throwIfNotFound);
        }
        // A bare name may exist in several maps; the map added first wins.
        foreach (var m in _maps)
            if (m.FindAction(nameOrPath) is { } a) return a;
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action '{nameOrPath}' in asset '{Name}'.", nameof(nameOrPath));
        return null;
    }

    public InputAction this[string nameOrPath] => FindAction(nameOrPath, true)!;

    public bool Enabled
    {
        get
        {
            foreach (var m in _maps) if (!m.Enabled) return false;
            // An asset without maps counts as disabled.
            return _maps.Count > 0;
        }
    }

    public void Enable() { foreach (var m in _maps) m.Enable(); }
    public void Disable() { foreach (var m in _maps) m.Disable(); }

    public IEnumerable<InputAction> AllActions()
    {
        // Runs lazily over the live lists, so adding a map during the loop makes the enumeration
        // throw.
        foreach (var m in _maps)
            foreach (var a in m.Actions) yield return a;
    }

    /// <summary>Reads an asset from JSON text (see <see cref="InputActionJson"/>); throws <see cref="FormatException"/> on bad data.</summary>
    public static InputActionAsset FromJson(string json) => InputActionJson.Parse(json);

    public void RemoveAllBindingOverrides()
    {
        foreach (var a in AllActions()) a.RemoveAllBindingOverrides();
    }
}
