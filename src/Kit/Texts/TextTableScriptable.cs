using Engine;
using Newtonsoft.Json;

namespace Gloam.Systems;

/// <summary>A designer-edited list of texts, in designer order, read from a JSON file.</summary>
public sealed class TextTableScriptable : TextTableAsset
{
    public List<TextData> textTables = new();

    /// <summary>Key to text. A key given twice keeps its first entry, as <see cref="GetText"/> does, and is logged.</summary>
    public override Dictionary<string, TextSourceTable> GetTextTable()
    {
        var table = new Dictionary<string, TextSourceTable>(textTables.Count, StringComparer.Ordinal);
        foreach (var e in textTables)
        {
            if (e is null) continue;
            if (!table.TryAdd(e.Key ?? "", new TextSourceTable(e.Text ?? "", e.IsUppercase)))
                Log.Error($"[Texts] The text table holds the key \"{e.Key}\" twice; the first entry is used.");
        }
        return table;
    }

    public override string GetText(string key)
    {
        foreach (var e in textTables)
            if (e is not null && string.Equals(e.Key, key, StringComparison.Ordinal)) return e.Text ?? "";
        return "";
    }

    /// <summary>
    /// Reads a table from JSON: an object with a "textTables" array of { "Key", "Text", "IsUppercase" }.
    /// A missing or damaged file is logged and gives an empty table, so every text falls back to its default.
    /// </summary>
    public static TextTableScriptable Load(string path)
    {
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[Texts] Cannot read the text table \"{path}\": {ex.Message}. Default texts are used.");
            return new TextTableScriptable();
        }
    }

    public static TextTableScriptable FromJson(string json)
    {
        var t = JsonConvert.DeserializeObject<TextTableScriptable>(json) ?? new TextTableScriptable();
        t.textTables ??= new List<TextData>();
        return t;
    }
}
