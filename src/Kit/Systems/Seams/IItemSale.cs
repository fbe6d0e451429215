namespace Gloam.Systems;

/// <summary>Where the inventory sends an item it sells: the game shows its sale panel and pays on closing.</summary>
public interface IItemSale
{
    void ShowTransmitterResult(string itemName, string itemDesc, int soldPrice);
}
