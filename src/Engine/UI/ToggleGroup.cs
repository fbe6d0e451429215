/*
 * Keeps a list of registered toggles, switches the rest off when one reports itself on, and tells
 * a toggle whether another is still on.
 */
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (tabs, radio buttons).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();
    public bool AllowSwitchOff;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy, because switching a toggle off runs listeners that may change the
        // list.
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.IsOn) t.IsOn = false;
    }

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in _toggles) if (!ReferenceEquals(o, t) && o.IsOn) return true;
        return false;
    }

    /// <summary>
    /// Evaluated while enumerated, so copy the result before changing group membership.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);
}
