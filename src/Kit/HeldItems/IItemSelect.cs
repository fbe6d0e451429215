using Gloam.UI;

namespace Gloam.Systems;

/// <summary>A component that opens the inventory to let the player pick an item for it (a tape player).</summary>
public interface IItemSelect
{
    void OnItemSelect(int itemID, ItemData? data);
}
