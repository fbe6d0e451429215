namespace Gloam.Systems;

/// <summary>One item an inventory volume gives or takes.</summary>
public struct InventoryEvent
{
    public uint ItemID;
    public uint SlotID;
    public ItemSettings settings;
}
