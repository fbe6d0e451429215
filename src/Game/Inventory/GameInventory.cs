using Engine;
using Engine.Audio;
using Gloam.Systems;
using Gloam.UI;

/// <summary>
/// The game's inventory: the item database of "Items.json" with what JSON cannot hold filled in
/// (icons drawn from each item's model, the templates items drop as, use and combine sounds), the
/// inventory on the game manager's object and its screen in the manager's inventory panel.
/// </summary>
public static class GameInventory
{
    public const string FileName = "Items.json";
    public const int Slots = 24, SlotsInRow = 6, MaxSlots = 36;
    public static readonly string[] ShortcutActions = { "Shortcut1", "Shortcut2", "Shortcut3", "Shortcut4" };

    private static AudioClip? _pills, _snap;

    /// <summary>A fresh database for one scene, with its icons to be drawn by <paramref name="studio"/> (none: no icons).</summary>
    public static InventoryScriptable Database(ItemIconStudio? studio, int pickupLayer, out List<ItemModels.Model?> models)
    {
        var db = InventoryScriptable.Load(GameData.PathOf(FileName));
        models = ItemModels.Read(GameData.PathOf(FileName));
        var found = models;
        for (int i = 0; i < db.ItemDatabase.Count; i++)
        {
            var row = db.ItemDatabase[i];
            var model = i < found.Count ? found[i] : null;
            if (studio != null) row.itemSprite = studio!.Add(model, row.Title);
            // a sheet (a memo, a letter) held up to the eye would face it edge-on: it is tipped back to show
            // its face, the written one (tipped forward it showed its blank back)
            if (model is not null && row.itemSettings.examineRotation == System.Numerics.Vector3.Zero && IsSheet(ItemModels.SizeOf(model)))
                row.itemSettings.examineRotation = new System.Numerics.Vector3(-60f, 0f, 0f);
            var item = new Item(i, row);
            var template = new ObjectTemplate("Item " + i + " " + row.Title, () => ItemModels.Pickup(model, item, pickupLayer), "item." + i);
            row.DropObject = new ObjectReference(template.Guid, template);
            row.PackDropObject = row.DropObject;
            if (row.itemType == ItemType.Heal) row.itemSounds.useSound ??= _pills ??= Synth.Click(2);
            if (row.itemToggles.isCombinable) row.itemSounds.combineSound ??= _snap ??= Synth.Click(1);
        }
        return db;
    }

    private static bool IsSheet(System.Numerics.Vector3 size) => size.Y * 5f < MathF.Min(size.X, size.Z);

    /// <summary>Puts the inventory on the game manager's object with its screen; call inside a scene build, after the HUD.</summary>
    public static Inventory Install(Gloam_GameManager gm, int pickupLayer, bool icons = true)
    {
        ItemIconStudio? studio = icons ? new SceneObject("Item Icons").AddComponent<ItemIconStudio>() : null;
        var db = Database(studio, pickupLayer, out _);
        gm.SceneObject.AddComponent<InventorySale>();
        return gm.SceneObject.AddComponent<Inventory>(inv =>
        {
            inv.inventoryDatabase = db;
            inv.settings = new InventorySettings { SlotAmount = Slots, SlotsInRow = SlotsInRow, MaxSlots = MaxSlots, DropStrength = 4 };
            inv.cpSettings.ShortcutActions = (string[])ShortcutActions.Clone();
            inv.gameManager = gm;
            var panel = gm.gamePanels.TabButtonPanel;
            if (panel != null) InventoryScreenBuilder.Build(inv, panel!.Transform);
            if (panel != null) ContainerPanelBuilder.Build(inv, panel!.Transform);
        });
    }
}
