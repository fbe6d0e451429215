namespace Gloam.Systems;

/// <summary>
/// The inventory as scene volumes give and take items. Item ids are rows of the item database;
/// custom data is the stack's key/value data.
/// </summary>
public interface IInventoryAccess
{
    bool CheckItemInventory(int itemId);
    /// <summary>Whether a free slot is left.</summary>
    bool CheckInventorySpace();
    void RemoveSlotItem(int slotId, bool all);
    void RemoveItem(int itemId, bool all, bool lastItem);
    void RemoveItemAmount(int itemId, int amount);
    void AddItem(int itemId, int amount, IReadOnlyDictionary<string, string>? customData, bool autoShortcut);
    void AddItemToSlot(int slotId, int itemId, int amount, IReadOnlyDictionary<string, string>? customData, bool autoShortcut);
    /// <summary>The item's title, or none for an unknown id.</summary>
    string? GetItemTitle(int itemId);
}
