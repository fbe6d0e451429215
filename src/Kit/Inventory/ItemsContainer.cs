using Engine;
using Gloam.UI;

namespace Gloam.Systems;

/// <summary>A scene object that holds stacks of items outside the player's slots, shown in the inventory's container panel.</summary>
public abstract class ItemsContainer : Behaviour
{
    public bool isOpened;

    public abstract void Store(Item item, int amount, ItemData? customData);
    public abstract void Take(ContainerItem entry, bool allAmount);
    public abstract void IncreaseItemAmount(Item item, int amount);
    public abstract void RemoveItem(ContainerItem entry, bool allAmount);
    public abstract bool ContainsID(int id);
    public abstract int ContainerCount();
    public abstract ContainerItem? GetSelectedItem();
    public abstract ContainerInfo GetContainerInfo();
}
