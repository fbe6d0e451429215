using Engine;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>
/// Base of every held item: the switcher tells it to draw, holster, appear or vanish at once, pause
/// while the player carries an object, and get out of the way of a wall. An item counts as put away
/// while the first child of its object (its arms and model) is inactive.
/// </summary>
public abstract class SwitcherBehaviour : Behaviour
{
    /// <summary>Draw the item with its animation.</summary>
    public abstract void OnSwitcherSelect();
    /// <summary>Holster the item with its animation; when done it switches its first child off.</summary>
    public abstract void OnSwitcherDeselect();
    /// <summary>Show the item at once (start, loading).</summary>
    public abstract void OnSwitcherActivate();
    /// <summary>Hide the item at once (death, dropping it).</summary>
    public abstract void OnSwitcherDeactivate();
    /// <summary>Every frame with true while the player carries a physics object.</summary>
    public virtual void OnSwitcherDisable(bool enabled) { }
    /// <summary>The camera is (true) or no longer (false) close to a wall, or the hands were freed or given back.</summary>
    public virtual void OnSwitcherWallHit(bool hit) { }

    public ItemSwitcher? GetItemSwitcher() => SceneObject.GetComponentInParent<ItemSwitcher>(true);
}
