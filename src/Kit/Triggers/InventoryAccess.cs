/*
 * Passes inventory calls straight on to the wrapped Inventory, turning plain string pairs into the
 * ItemData that its add methods take, so callers need only know IInventoryAccess.
 */
using Gloam.UI;

namespace Gloam.Systems;

/// <summary>The kit's inventory as an inventory volume reaches it.</summary>
public sealed class InventoryAccess : IInventoryAccess
{
    private readonly Inventory _inventory;

    public InventoryAccess(Inventory inventory) => _inventory = inventory;

    public bool CheckItemInventory(int itemId) => _inventory.CheckItemInventory(itemId);
    public bool CheckInventorySpace() => _inventory.CheckInventorySpace();
    public void RemoveSlotItem(int slotId, bool all) => _inventory.RemoveSlotItem(slotId, all);
    public void RemoveItem(int itemId, bool all, bool lastItem) => _inventory.RemoveItem(itemId, all, lastItem);
    public void RemoveItemAmount(int itemId, int amount) => _inventory.RemoveItemAmount(itemId, amount);

    public void AddItem(int itemId, int amount, IReadOnlyDictionary<string, string>? customData, bool autoShortcut) =>
        _inventory.AddItem(itemId, amount, Data(customData), autoShortcut);

    public void AddItemToSlot(int slotId, int itemId, int amount, IReadOnlyDictionary<string, string>? customData, bool autoShortcut) =>
        _inventory.AddItemToSlot(slotId, itemId, amount, Data(customData), autoShortcut);

    /// <summary>
    /// An id for which GetItem gives null yields a null title instead of an exception.
    /// </summary>
    public string? GetItemTitle(int itemId) => _inventory.GetItem(itemId)?.Title;

    /// <summary>
    /// Null or empty pairs give null, so the inventory receives no ItemData rather than an empty
    /// one. Otherwise the pairs are copied into a new dictionary, so later changes to the caller's
    /// map do not reach the item's data.
    /// </summary>
    private static ItemData? Data(IReadOnlyDictionary<string, string>? pairs)
    {
        if (pairs is null || pairs.Count == 0) return null;
        var d = new Dictionary<string, object?>();
        foreach (var p in pairs) d[p.Key] = p.Value;
        return new ItemData(d);
    }
}
