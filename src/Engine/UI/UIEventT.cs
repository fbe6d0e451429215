/*
 * Keeps an ordered list of callbacks and passes each the same value on Invoke; adding one twice
 * makes it run twice, and removing takes out one entry.
 */
namespace Engine.UI;

/// <summary>A designer event list with one argument (onValueChanged and the like).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private readonly List<Action<T>> _scratch = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        _scratch.Clear();
        // Runs over a copy, so a listener may add or remove listeners meanwhile; the change counts
        // from the next Invoke.
        _scratch.AddRange(_listeners);
        foreach (var l in _scratch)
        {
            try { l(value); } catch (Exception ex) { Log.Exception(ex, "[UI] event listener"); }
        }
        _scratch.Clear();
    }
}
