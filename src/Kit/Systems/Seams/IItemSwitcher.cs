namespace Gloam.Systems;

/// <summary>The held-item switcher as the game manager and the inventory reach it.</summary>
public interface IItemSwitcher
{
    /// <summary>Puts every held item away at once (death, cutscenes).</summary>
    void DisableItems();
    void SetSwitcherEnabled(bool enabled);
}
