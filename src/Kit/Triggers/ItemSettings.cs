namespace Gloam.Systems;

/// <summary>How an inventory volume gives or takes one item.</summary>
public struct ItemSettings
{
    public uint Amount;
    /// <summary>Take instead of give.</summary>
    public bool RemoveItem;
    public bool RemoveAllStacks;
    /// <summary>Work on slot <see cref="InventoryEvent.SlotID"/>.</summary>
    public bool UseSlotID;
    public bool BindShortcut;
    public bool AllowMessages;
    public ItemDataPair[] CustomData;
}
