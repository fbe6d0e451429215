namespace Gloam.Systems;

/// <summary>An item the player carries from the start.</summary>
[Serializable]
public struct StartingItem
{
    public int itemID;
    public int amount;
    public bool autoShortcut;
    public ItemDataPair[] data;
}
