namespace Gloam.Systems;

/// <summary>A designer's key and value of an item's custom data.</summary>
[Serializable]
public sealed class ItemDataPair
{
    public string Key = "";
    public string Value = "";

    public ItemDataPair() { }

    public ItemDataPair(string key, string value)
    {
        Key = key;
        Value = value;
    }
}
