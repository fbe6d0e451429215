namespace Gloam.Systems;

/// <summary>
/// The inventory as the save reads and restores it: slots with stacks, shortcuts and the fixed
/// storage. Custom data is handed over as plain key-value maps.
/// </summary>
public interface ISaveableInventory
{
    /// <summary>False until the inventory has made its slots (the restore waits for it).</summary>
    bool SlotsCreated { get; }
    int SlotsCount { get; }
    /// <summary>The stack in a slot, or false for an empty slot.</summary>
    bool TryGetSlot(int index, out SavedStack stack);
    IReadOnlyList<SavedShortcut> GetShortcuts();
    IReadOnlyList<SavedStack> GetFixedStorage();
    void ExpandSlots(int count);
    void AddItemToSlot(int slotId, int itemId, int amount, Dictionary<string, object?> data);
    void ShortcutBind(int itemId, int slotId, string action);
    void AddFixedStack(int itemId, int amount, Dictionary<string, object?> data);
}

/// <summary>One stored stack: its slot (or -1 in the fixed storage), item, amount and custom data.</summary>
public readonly record struct SavedStack(int SlotId, int ItemId, int Amount, Dictionary<string, object?> Data);

/// <summary>A shortcut key bound to the item in a slot.</summary>
public readonly record struct SavedShortcut(int SlotId, int ItemId, string Action);
