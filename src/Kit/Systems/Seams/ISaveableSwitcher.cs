using Engine;

namespace Gloam.Systems;

/// <summary>The held-item switcher as the save reads and restores it.</summary>
public interface ISaveableSwitcher
{
    /// <summary>The item in the hands, -1 for none.</summary>
    int CurrentItem { get; }
    int WeaponItem { get; set; }
    /// <summary>The held-item objects in switcher order.</summary>
    IReadOnlyList<SceneObject> ItemList { get; }
    void ActivateItem(int id);
}
