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
        var d = new Dictionary<string, object?>();
        if (allData)
        {
            d["playerPosition"] = player != null ? player!.Transform.Position : Vector3.Zero;
            d["cameraRotation"] = look != null ? look!.GetRotation() : Vector2.Zero;
            d["characterState"] = player != null ? (int)player!.characterState : 0;
        }
        d["playerHealth"] = health?.Health ?? 100f;
        return d;
    }

    public static void LoadPlayer(JObject? data, PlayerController? player, MouseLook? look, ISaveableHealth? health, bool fileLoad)
    {
        if (data is null) return;
        if (fileLoad && player != null)
        {
            if (data["playerPosition"] is JObject p)
            {
                var at = VectorJsonConverter.ToVector3(p);
                if (float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z)) player!.Transform.Position = at;
            }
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
            foreach (var c in item.GetComponents<ISaveableArmsItem>())
                parts[c.GetType().Name.Replace(" ", "_")] = c.OnSave();
            if (parts.Count > 0) d[SwitcherItemKey(item)] = parts;
        }
        return d;
    }

    public static void LoadSwitcher(JObject? data, ISaveableSwitcher? switcher)
    {
        if (data is null || switcher is null) return;
        if (data["switcherWeaponItem"] is JValue w && w.Type == JTokenType.Integer) switcher.WeaponItem = (int)w;
        foreach (var item in switcher.ItemList)
        {
            if (item == null || data[SwitcherItemKey(item)] is not JObject parts) continue;
            foreach (var c in item.GetComponents<ISaveableArmsItem>())
                if (parts[c.GetType().Name.Replace(" ", "_")] is { } t && t.Type != JTokenType.Null) c.OnLoad(t);
        }
        if (data["switcherActiveItem"] is JValue a && a.Type == JTokenType.Integer && (int)a != -1) switcher.ActivateItem((int)a);
    }

    // ---------------------------------------------------------------- inventory
    public static Dictionary<string, object?> InventoryData(ISaveableInventory? inventory)
    {
        var d = new Dictionary<string, object?>();
        int count = inventory?.SlotsCount ?? 0;
        d["inv_slots_count"] = count;
        var slots = new Dictionary<string, object?>();
        for (int i = 0; i < count; i++)
        {
            if (inventory!.TryGetSlot(i, out var s))
                slots["inv_slot_" + i] = new Dictionary<string, object?>
                {
                    ["slotID"] = s.SlotId,
                    ["itemID"] = s.ItemId,
                    ["itemAmount"] = s.Amount,
                    ["itemData"] = CustomData(s.Data),
                };
            else slots["inv_slot_" + i] = "null";
        }
        d["slotsData"] = slots;
        if (inventory is null) return d;
        var shortcuts = inventory.GetShortcuts();
        if (shortcuts.Count > 0)
        {
            var sd = new Dictionary<string, object?>();
            foreach (var sc in shortcuts)
                sd["shortcut_" + sc.SlotId] = new Dictionary<string, object?> { ["itemID"] = sc.ItemId, ["shortcutKey"] = sc.Action };
            d["shortcutsData"] = sd;
        }
        var stored = inventory.GetFixedStorage();
        if (stored.Count > 0)
        {
            var fd = new Dictionary<string, object?>();
            foreach (var st in stored)
                fd[st.ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
                {
                    ["item_amount"] = st.Amount,
                    ["item_custom"] = CustomData(st.Data),
                };
            d["fixedContainerData"] = fd;
        }
        return d;
    }

    // a copy: the live data may change while the worker writes the file
    private static Dictionary<string, object?> CustomData(Dictionary<string, object?>? data) =>
        new() { ["data"] = data is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(data) };

    public static Dictionary<string, object?> ReadCustomData(JToken? token)
    {
        var d = new Dictionary<string, object?>();
        if (token?["data"] is not JObject o) return d;
        foreach (var p in o.Properties())
            d[p.Name] = p.Value is JValue v ? v.Value : p.Value.ToString(Newtonsoft.Json.Formatting.None);
        return d;
    }

    /// <summary>Restores the inventory once it has made its slots.</summary>
    public static IEnumerator LoadInventory(JObject? data, ISaveableInventory? inventory)
    {
        if (data is null || inventory is null) yield break;
        while (!inventory.SlotsCreated) yield return null;
        if (data["inv_slots_count"] is JValue c && c.Type == JTokenType.Integer && (int)c > inventory.SlotsCount)
            inventory.ExpandSlots((int)c - inventory.SlotsCount);
        if (data["slotsData"] is JObject slots)
        {
            for (int i = 0; i < inventory.SlotsCount; i++)
            {
                if (slots["inv_slot_" + i] is not JObject s) continue;
                if (Int(s["slotID"]) is not { } slot || Int(s["itemID"]) is not { } item || Int(s["itemAmount"]) is not { } amount) continue;
                inventory.AddItemToSlot(slot, item, amount, ReadCustomData(s["itemData"]));
            }
        }
        if (data["shortcutsData"] is JObject sc)
        {
            foreach (var p in sc.Properties())
            {
                int us = p.Name.IndexOf('_');
                if (us < 0 || !int.TryParse(p.Name.AsSpan(us + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int slotId)) continue;
                if (Int(p.Value["itemID"]) is not { } item || p.Value["shortcutKey"] is not JValue key || key.Type != JTokenType.String) continue;
                inventory.ShortcutBind(item, slotId, (string)key!);
            }
        }
        if (data["fixedContainerData"] is JObject fixedData)
        {
            foreach (var p in fixedData.Properties())
            {
                if (!int.TryParse(p.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int item)) continue;
                inventory.AddFixedStack(item, Int(p.Value["item_amount"]) ?? 1, ReadCustomData(p.Value["item_custom"]));
            }
        }
    }

    private static int? Int(JToken? t) => t is JValue v && v.Type == JTokenType.Integer ? (int)v : null;

    // ---------------------------------------------------------------- objectives
    public static Dictionary<string, object?> ObjectivesData(ISaveableObjectives? objectives)
    {
        var active = new Dictionary<string, object?>();
        var touched = new Dictionary<string, object?>();
        if (objectives is not null)
        {
            foreach (var o in objectives.ActiveObjectives) active[o.Identifier] = Objective(o);
            foreach (var o in objectives.TouchedObjectives) touched[o.Identifier] = Objective(o);
        }
        return new Dictionary<string, object?> { ["activeObjectives"] = active, ["touchedObjectives"] = touched };
    }

    private static Dictionary<string, object?> Objective(SavedObjective o) =>
        new() { ["completion"] = o.Completion, ["isCompleted"] = o.IsCompleted };

    private static SavedObjective ReadObjective(string id, JToken v) => new(id,
        int.TryParse(v["completion"]?.ToString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int c) ? c : 0,
        bool.TryParse(v["isCompleted"]?.ToString(), out bool done) && done);

    public static IEnumerator LoadObjectives(JObject? data, ISaveableObjectives? objectives)
    {
        if (data is null || objectives is null) yield break;
        if (data["activeObjectives"] is JObject active)
            foreach (var p in active.Properties()) objectives.AddObjectiveModel(ReadObjective(p.Name, p.Value));
        if (data["touchedObjectives"] is JObject touched && touched.HasValues)
        {
            while (!objectives.ObjectivesReady) yield return null;
            foreach (var p in touched.Properties()) objectives.SetTouched(ReadObjective(p.Name, p.Value));
        }
        objectives.RefreshLocalization();
    }
}
