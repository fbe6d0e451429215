namespace Engine.UI;

/// <summary>A designer event list (onClick and the like): listeners run in the order added; a throwing listener is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<Action> _scratch = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_listeners);
        foreach (var l in _scratch)
        {
            try { l(); } catch (Exception ex) { Log.Exception(ex, "[UI] event listener"); }
        }
        _scratch.Clear();
    }
}
