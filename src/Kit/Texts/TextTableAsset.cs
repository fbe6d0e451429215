namespace Gloam.Systems;

/// <summary>A source of texts by key.</summary>
public abstract class TextTableAsset
{
    public abstract Dictionary<string, TextSourceTable> GetTextTable();
    public abstract string GetText(string key);
}
