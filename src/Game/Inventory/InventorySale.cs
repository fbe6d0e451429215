using Engine;
using Gloam.Systems;

/// <summary>Sells from the inventory through the quota loop: the loop's sale panel shows the price and pays it on closing.</summary>
public sealed class InventorySale : Behaviour, IItemSale
{
    protected override void RegisterServices() => SceneServices.Register<IItemSale>(this);
    protected override void UnregisterServices() => SceneServices.Unregister<IItemSale>(this);

    public void ShowTransmitterResult(string itemName, string itemDesc, int soldPrice)
    {
        if (GameLoop.instance == null)
        {
            Log.Warning($"[Sale] There is no quota loop to pay for {itemName}.");
            return;
        }
        GameLoop.instance!.ShowTransmitterResult(itemName, itemDesc, soldPrice);
    }
}
