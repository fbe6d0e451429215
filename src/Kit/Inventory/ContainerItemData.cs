/*
 * Holds an item with its amount and custom data; null data becomes an empty ItemData, so
 * ItemCustomData starts non-null.
 */
using Gloam.UI;

namespace Gloam.Systems;

/// <summary>One stored stack of a container.</summary>
public sealed class ContainerItemData
{
    public Item StoredItem;
    public int Amount;
    public ItemData ItemCustomData;

    public ContainerItemData(Item item, int amount, ItemData? data)
    {
        StoredItem = item;
        Amount = amount;
        ItemCustomData = data ?? new ItemData();
    }
}
