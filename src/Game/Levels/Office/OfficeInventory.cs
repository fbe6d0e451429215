/*
 * Installs the inventory first, because its item database decides which entries of the layout file
 * are usable. Each entry that passes is then built as a pick-up under one parent in the level and
 * set at its listed place. An entry that fails is logged and skipped, so the rest still appear.
 */
using System.Numerics;
using Engine;
using Gloam.Systems;
using Newtonsoft.Json;

/// <summary>
/// The office's inventory: the inventory and its screen on the game manager, and the things to take
/// into it, laid out from "office_pickups.json" (a missing or damaged file leaves the office without them).
/// </summary>
internal static class OfficeInventory
{
    public const string FileName = "office_pickups.json";

    internal sealed class Pickup
    {
        /// <summary>
        /// An entry that names no item keeps -1 and so fails the range check in Install.
        /// </summary>
        public int item = -1;
        public float[] at = { 0f, 0f, 0f };
        public float yaw;
        public int amount = 1;
        public ItemDataPair[]? data;
    }

    private sealed class Layout { public List<Pickup?> pickups = new(); }

    public static Inventory Install(Transform level, Gloam_GameManager gm, int layer)
    {
        var inv = GameInventory.Install(gm, layer);
        var models = ItemModels.Read(GameData.PathOf(GameInventory.FileName));
        var parent = new SceneObject("Inventory Items", level).Transform;
        foreach (var p in Read(GameData.PathOf(FileName)))
        {
            // Null entries and positions without exactly three numbers are dropped here too, under
            // the same warning.
            if (p is null || p.item < 0 || p.item >= inv.inventoryDatabase!.ItemDatabase.Count || p.at is not { Length: 3 })
            {
                Log.Warning("[Office] A pick-up with an unknown item was left out.");
                continue;
            }
            // The model list can be shorter than the database; an item beyond its end goes on with
            // a null model.
            var model = p.item < models.Count ? models[p.item] : null;
            var item = new Item(p.item, inv.inventoryDatabase.ItemDatabase[p.item]);
            var obj = ItemModels.Pickup(model, item, layer, p.amount, p.data);
            obj.Transform.SetParent(parent, false);
            var size = ItemModels.WorldSize(model);
            // Raises the object by half its height plus a 0.004 gap: a model 0.2 high listed at y
            // 0.75 sits at 0.854.
            obj.Transform.Position = new Vector3(p.at[0], p.at[1], p.at[2]) + new Vector3(0, size.Y * 0.5f + 0.004f, 0);
            obj.Transform.Rotation = Rot.Euler(0, float.IsFinite(p.yaw) ? p.yaw : 0f, 0);
        }
        return inv;
    }

    private static List<Pickup?> Read(string path)
    {
        try
        {
            // An empty file or a null list deserializes to null and counts as no pick-ups, without
            // an error logged.
            return JsonConvert.DeserializeObject<Layout>(File.ReadAllText(path))?.pickups ?? new List<Pickup?>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[Office] Could not read the office's pick-ups from {path}: {e.Message}; there are none.");
            return new List<Pickup?>();
        }
    }
}
