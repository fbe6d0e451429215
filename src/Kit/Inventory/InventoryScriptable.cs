using Engine;
using Newtonsoft.Json;

namespace Gloam.Systems;

/// <summary>
/// The item database: every item the game knows, in rows whose position is the item's ID. Read from
/// JSON; what JSON cannot hold (icons, sounds, world templates) the game fills in after loading.
/// </summary>
public sealed class InventoryScriptable
{
    public List<ItemMapper> ItemDatabase = new();
    public bool enableLocalization;

    /// <summary>A missing or damaged file is logged and gives an empty database.</summary>
    public static InventoryScriptable Load(string path)
    {
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[Inventory] Cannot read the item database \"{path}\": {ex.Message}. The inventory has no items.");
            return new InventoryScriptable();
        }
    }

    public static InventoryScriptable FromJson(string json)
    {
        var db = JsonConvert.DeserializeObject<InventoryScriptable>(json, JsonSettings) ?? new InventoryScriptable();
        db.ItemDatabase ??= new List<ItemMapper>();
        for (int i = 0; i < db.ItemDatabase.Count; i++)
        {
            var row = db.ItemDatabase[i] ??= new ItemMapper();
            row.itemToggles ??= new();
            row.itemSounds ??= new();
            row.itemSettings ??= new();
            row.useActionSettings ??= new();
            row.combineSettings ??= Array.Empty<ItemMapper.CombineSettings>();
            row.localizationSettings ??= new();
            if (row.ID != i) Log.Warning($"[Inventory] Item \"{row.Title}\" in row {i} carries the designer ID {row.ID}; its row is its ID.");
        }
        return db;
    }

    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };
}
