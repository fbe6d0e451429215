using Engine;

namespace Gloam.Systems;

/// <summary>The held-item switcher as the game manager and the inventory reach it.</summary>
public interface IItemSwitcher
{
    /// <summary>Puts every held item away at once (death, cutscenes).</summary>
    void DisableItems();
    void SetSwitcherEnabled(bool enabled);

    /// <summary>The index of the held item drawn now, -1 for none.</summary>
    int CurrentItem { get; }
    /// <summary>The held weapon the player drew last from the inventory, -1 for none.</summary>
    int WeaponItem { get; set; }
    /// <summary>The held item's object at an index of the switcher's list, or none.</summary>
    SceneObject? ItemObject(int index);
    /// <summary>Draws the held item at an index (putting the current one away first).</summary>
    void SelectSwitcherItem(int index);
    /// <summary>Puts the current item away with its hide animation.</summary>
    void DeselectItems();
    /// <summary>Lowers the held item while the hands are busy (examining), and raises it again after.</summary>
    void FreeHands(bool free) { }
}
