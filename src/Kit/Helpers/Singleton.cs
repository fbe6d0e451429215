using Engine;

namespace Kestrel.Helpers;

/// <summary>
/// Base of a manager that exists once per scene. The static reference is checked with the engine's
/// null test, so a manager destroyed with its scene reads as absent and the next lookup searches the
/// new scene instead of handing out a dead component.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The scene's manager; fails when the scene has none.</summary>
    public static T Instance
    {
        get
        {
            if (Find()) return _instance!;
            throw new InvalidOperationException("The singleton reference to a " + typeof(T).Name + " does not found!");
        }
    }

    /// <summary>Whether the scene has the manager, without failing.</summary>
    public static bool HasReference => Find();

    private static bool Find()
    {
        // engine equality: a destroyed or disabled-away component counts as missing
        if (_instance != null) return true;
        _instance = SceneObject.FindObjectOfType<T>();
        return _instance != null;
    }

    public virtual void Reset() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
