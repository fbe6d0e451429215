using Engine;

namespace Kestrel.Helpers;

/// <summary>
/// Base of a manager that exists once per scene. It joins the scene's services as it wakes and
/// leaves them when destroyed, so a lookup or a miss costs the same whatever the scene's size, and
/// a manager destroyed with its scene reads as absent.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>The scene's manager; fails when the scene has none.</summary>
    public static T Instance =>
        SceneServices.Get<T>() ?? throw new InvalidOperationException("The singleton reference to a " + typeof(T).Name + " does not found!");

    /// <summary>Whether the scene has the manager, without failing.</summary>
    public static bool HasReference => SceneServices.Get<T>() is not null;

    public virtual void Reset() { }

    /// <summary>Joins as the scene's <typeparamref name="T"/>; an override that adds seams calls this too.</summary>
    protected override void RegisterServices() => SceneServices.Register((T)this);

    protected override void UnregisterServices() => SceneServices.Unregister((T)this);
}
