using Gloam.UI;

namespace Gloam.Systems;

/// <summary>One entry of the carried-items cache: the item and the custom data of its stack.</summary>
public sealed class InventoryItem
{
    public Item item;
    public ItemData? customData;

    public InventoryItem(Item item, ItemData? customData)
    {
        this.item = item;
        this.customData = customData;
    }
}
