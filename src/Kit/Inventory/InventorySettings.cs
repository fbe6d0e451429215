namespace Gloam.Systems;

/// <summary>The inventory's capacity and feel, as the designer sets it.</summary>
[Serializable]
public struct InventorySettings
{
    public int SlotAmount;
    public int SlotsInRow;
    public int MaxSlots;
    public int DropStrength;
    public bool TakeBackOneByOne;
}
