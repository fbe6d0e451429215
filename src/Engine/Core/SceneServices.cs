namespace Engine;

/// <summary>
/// The scene's services: components that are the one of their kind (managers, the player's parts)
/// register here on Awake and leave on destroy, so a lookup or a miss costs the same whatever the
/// scene's size. A service that was destroyed without leaving reads as absent.
/// </summary>
public static class SceneServices
{
    private static readonly List<Action> Clearers = new();

    private static class Slot<T> where T : class
    {
        public static readonly List<T> Items = new();
        static Slot()
        {
            lock (Clearers) Clearers.Add(() => Items.Clear());
        }
    }

    /// <summary>Adds a service; registering the same one twice keeps one entry.</summary>
    public static void Register<T>(T service) where T : class
    {
        var items = Slot<T>.Items;
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], service)) return;
        items.Add(service);
    }

    public static void Unregister<T>(T service) where T : class
    {
        var items = Slot<T>.Items;
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], service)) { items.RemoveAt(i); return; }
    }

    /// <summary>The first live service of the kind, or none.</summary>
    public static T? Get<T>() where T : class
    {
        var items = Slot<T>.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var s = items[i];
            if (s is EngineObject eo && eo == null) { items.RemoveAt(i--); continue; }
            return s;
        }
        return null;
    }

    public static bool TryGet<T>(out T service) where T : class
    {
        service = Get<T>()!;
        return service is not null;
    }

    /// <summary>Every live service of the kind (participants such as control-lock listeners).</summary>
    public static IReadOnlyList<T> All<T>() where T : class
    {
        var items = Slot<T>.Items;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i] is EngineObject eo && eo == null) items.RemoveAt(i);
        return items;
    }

    /// <summary>Forgets every service (a host starting afresh).</summary>
    public static void Clear()
    {
        lock (Clearers)
            foreach (var c in Clearers) c();
    }
}
