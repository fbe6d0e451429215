/*
 * Builds plain dictionaries for four members of a save and puts them back into the live objects.
 * Each part has a pair: one method makes the member, falling back to defaults when its owner is
 * absent, and the other restores it, skipping what is missing or of the wrong type. Nothing is
 * kept between calls, so the caller supplies the owners and the JSON and decides between a full
 * file load and a carried one. The inventory is restored by a coroutine, because its slots may not
 * exist yet.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Gloam.Player;
using Kestrel.Json;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// The four parts of a save that belong to other systems — player, held items, inventory and
/// objectives — written into a document and restored from one, each through its kit seam.
/// </summary>
public static class SaveDocument
{
    // ---------------------------------------------------------------- player
    public static Dictionary<string, object?> PlayerData(PlayerController? player, MouseLook? look, ISaveableHealth? health, bool allData)
    {
        // Without allData the result holds only "playerHealth"; position, view and state make
        // sense only in the scene they were taken in, so a carried document leaves them out.
        var d = new Dictionary<string, object?>();
        if (allData)
        {
            d["playerPosition"] = player != null ? player!.Transform.Position : Vector3.Zero;
            d["cameraRotation"] = look != null ? look!.GetRotation() : Vector2.Zero;
            d["characterState"] = player != null ? (int)player!.characterState : 0;
        }
        // With no health part, 100 is written, so the member is present in both kinds of document.
        d["playerHealth"] = health?.Health ?? 100f;
        return d;
    }

    public static void LoadPlayer(JObject? data, PlayerController? player, MouseLook? look, ISaveableHealth? health, bool fileLoad)
    {
        // A document without player data leaves the player as the scene made it. For a carried
        // document (fileLoad false) only health is applied, matching what PlayerData wrote.
        if (data is null) return;
        if (fileLoad && player != null)
        {
            if (data["playerPosition"] is JObject p)
            {
                var at = VectorJsonConverter.ToVector3(p);
                // One NaN or infinite coordinate rejects the whole position, and the player stays
                // at the scene's start point.
                if (float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z)) player!.Transform.Position = at;
            }
            // The number must be an integer and a defined CharacterState; otherwise the present
            // state is kept instead of casting to a value with no name.
            if (data["characterState"] is JValue cs && cs.Type == JTokenType.Integer && Enum.IsDefined(typeof(CharacterState), (int)cs))
                player!.SetPlayerState((CharacterState)(int)cs);
        }
        if (fileLoad && look != null && data["cameraRotation"] is JObject r)
            look!.SetRotation(VectorJsonConverter.ToVector2(r));
        if (health is not null && data["playerHealth"] is JValue h && h.Type is JTokenType.Float or JTokenType.Integer)
            health.SetHealth((float)h);
    }

    // ---------------------------------------------------------------- held items
    /// <summary>The member name of a held item: "switcher_item_" + its name in lower case, spaces as "_".</summary>
    public static string SwitcherItemKey(SceneObject item) => "switcher_item_" + item.Name.ToLowerInvariant().Replace(" ", "_");

    public static Dictionary<string, object?> SwitcherData(ISaveableSwitcher? switcher)
    {
        // -1 stands for no item, and both members are present even when there is no switcher.
        var d = new Dictionary<string, object?>
        {
            ["switcherActiveItem"] = switcher?.CurrentItem ?? -1,
            ["switcherWeaponItem"] = switcher?.WeaponItem ?? -1,
        };
        if (switcher is null) return d;
        foreach (var item in switcher.ItemList)
        {
            if (item == null) continue;
            var parts = new Dictionary<string, object?>();
            // Each part is filed under its type name, so two parts of the same type on one item
            // share a key and the later one is kept.
            foreach (var c in item.GetComponents<ISaveableArmsItem>())
                parts[c.GetType().Name.Replace(" ", "_")] = c.OnSave();
            // Items with nothing to save get no member. An item named "Fire Axe" is filed as
            // "switcher_item_fire_axe", so renaming it cuts it off from older saves.
            if (parts.Count > 0) d[SwitcherItemKey(item)] = parts;
        }
        return d;
    }

    public static void LoadSwitcher(JObject? data, ISaveableSwitcher? switcher)
    {
        if (data is null || switcher is null) return;
        // The order matters to the result: weapon index first, then the state of each item, and
        // activation last, so the item comes up with its restored state.
        if (data["switcherWeaponItem"] is JValue w && w.Type == JTokenType.Integer) switcher.WeaponItem = (int)w;
        foreach (var item in switcher.ItemList)
        {
            if (item == null || data[SwitcherItemKey(item)] is not JObject parts) continue;
            // Looks parts up by the same type-name key that SwitcherData wrote; a part with no
            // saved value, or a null one, is not called.
            foreach (var c in item.GetComponents<ISaveableArmsItem>())
                if (parts[c.GetType().Name.Replace(" ", "_")] is { } t && t.Type != JTokenType.Null) c.OnLoad(t);
        }
        // -1 means nothing was held, so no item is activated.
        if (data["switcherActiveItem"] is JValue a && a.Type == JTokenType.Integer && (int)a != -1) switcher.ActivateItem((int)a);
    }

    // ---------------------------------------------------------------- inventory and objectives
    /// <summary>The "inventoryData" member: what the inventory saves of itself, or an empty inventory.</summary>
    public static Dictionary<string, object?> InventoryData(ISaveable? inventory) =>
        inventory?.OnSave() ?? new Dictionary<string, object?> { ["inv_slots_count"] = 0, ["slotsData"] = new Dictionary<string, object?>() };

    /// <summary>Restores the inventory once it has made its slots.</summary>
    public static IEnumerator LoadInventory(JObject? data, Inventory? inventory)
    {
        // Nothing to restore, or nowhere to put it: end at once instead of waiting for slots.
        if (data is null || inventory == null) yield break;
        while (inventory != null && !Inventory.IsInitialized) yield return null;
        // Checked again because the inventory may have gone during the wait, which also ends the
        // loop above.
        if (inventory != null) inventory.OnLoad(data);
    }

    /// <summary>The "objectivesData" member: the objective manager's own, or none active or touched.</summary>
    public static Dictionary<string, object?> ObjectivesData(ISaveable? objectives) =>
        objectives?.OnSave() ?? new Dictionary<string, object?>
        {
            ["activeObjectives"] = new Dictionary<string, object?>(),
            ["touchedObjectives"] = new Dictionary<string, object?>(),
        };
}
