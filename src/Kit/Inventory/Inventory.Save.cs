/*
 * Writes the inventory into a save block and restores it. OnSave stores the slot count, each
 * slot's stack, the shortcuts and the fixed storage; the last two are left out when empty. OnLoad
 * empties the current state and rebuilds it in a set order: slot count, stacks, shortcuts, fixed
 * storage. The order matters, since stacks need their slots to exist and a shortcut is bound only
 * if its item is already in its slot. Numbers from the file pass through Int, which gives null for
 * whatever is not a usable integer.
 */
using System.Globalization;
using Engine;
using Gloam.UI;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

// what the save file keeps of the inventory: slots, stacks with their data, shortcuts, fixed storage
public partial class Inventory
{
    /// <summary>The "inventoryData" block of a save.</summary>
    public Dictionary<string, object?>? OnSave()
    {
        var state = new Dictionary<string, object?> { ["inv_slots_count"] = settings.SlotAmount };
        var slots = new Dictionary<string, object?>();
        for (int i = 0; i < settings.SlotAmount && i < Slots.Count; i++)
        {
            var w = ItemDataOfSlot(i);
            // An empty slot is written as the text "null"; OnLoad accepts only objects here and so
            // skips it.
            slots["inv_slot_" + i.ToString(CultureInfo.InvariantCulture)] = w is null ? "null" : new Dictionary<string, object?>
            {
                ["slotID"] = i,
                ["itemID"] = w.itemID,
                ["itemAmount"] = w.itemAmount,
                ["itemData"] = w.data.ToJson(),
            };
        }
        state["slotsData"] = slots;
        if (Shortcuts.Count > 0)
        {
            var sc = new Dictionary<string, object?>();
            foreach (var s in Shortcuts)
                sc["shortcut_" + s.slot.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?> { ["itemID"] = s.item.ID, ["shortcutKey"] = s.shortcut };
            state["shortcutsData"] = sc;
        }
        if (FixedContainerData.Count > 0)
        {
            var fc = new Dictionary<string, object?>();
            // The fixed storage is keyed by item ID, which OnLoad reads back from the member name.
            foreach (var (id, v) in GetFixedContainerData())
                fc[id.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
                {
                    ["item_amount"] = v["item_amount"],
                    ["item_custom"] = ((ItemData)v["item_custom"]).ToJson(),
                };
            state["fixedContainerData"] = fc;
        }
        return state;
    }

    /// <summary>Restores an "inventoryData" block; damaged members are skipped with a log line.</summary>
    public void OnLoad(JToken token)
    {
        // Tested before anything is cleared, so a block of the wrong type leaves the current
        // inventory as it is.
        if (token is not JObject o)
        {
            Log.Warning("[Inventory] The saved inventory is not an object; nothing is restored.");
            return;
        }
        RemoveAllItems();
        Shortcuts.Clear();
        FixedContainerData.Clear();
        // The slots are resized by the difference: 12 saved against 8 present passes 4, and 8
        // against 12 passes -4. A missing count or one outside 0 to 1000 keeps the present number.
        if (Int(o["inv_slots_count"]) is { } count && count != settings.SlotAmount && count >= 0 && count <= 1000)
            ExpandSlots(count - settings.SlotAmount);

        if (o["slotsData"] is JObject slots)
            for (int i = 0; i < settings.SlotAmount; i++)
            {
                if (slots["inv_slot_" + i.ToString(CultureInfo.InvariantCulture)] is not JObject s) continue;
                // A record also counts as damaged when its item ID is no longer known. A missing
                // amount does not: it falls back to 1 below.
                if (Int(s["slotID"]) is not { } slot || Int(s["itemID"]) is not { } id || GetItem(id) is null)
                {
                    Log.Warning($"[Inventory] Saved slot {i} is damaged; it stays empty.");
                    continue;
                }
                AddItemToSlot(slot, id, Int(s["itemAmount"]) ?? 1, ItemData.FromJson(s["itemData"]), false);
            }

        if (o["shortcutsData"] is JObject shortcuts)
            foreach (var p in shortcuts.Properties())
            {
                // The slot number is the part after the first underscore, so "shortcut_3" gives 3.
                int us = p.Name.IndexOf('_');
                if (us < 0 || !int.TryParse(p.Name[(us + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot)) continue;
                if (p.Value is not JObject v || Int(v["itemID"]) is not { } id || v["shortcutKey"]?.Type != JTokenType.String) continue;
                // A shortcut whose item was not restored to that slot is dropped without a log
                // line.
                if (!IsItemInSlot(slot, id)) continue;
                ShortcutBind(id, slot, (string)v["shortcutKey"]!);
            }

        if (o["fixedContainerData"] is JObject fixedData)
            foreach (var p in fixedData.Properties())
            {
                // Stacks of unknown items are skipped; a missing amount is read as 1.
                if (!int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || GetItem(id) is not { } item) continue;
                if (p.Value is not JObject v) continue;
                FixedContainerData.Add(new ContainerItemData(item, Int(v["item_amount"]) ?? 1, ItemData.FromJson(v["item_custom"])));
            }
    }

    /// <summary>
    /// Accepts whole numbers in int range in any of three forms: 7, 7.0 and "7" all give 7. A
    /// fraction such as 7.5, a number too large, other token types and a missing member give null,
    /// leaving the caller to skip or use a default.
    /// </summary>
    private static int? Int(JToken? t) => t?.Type switch
    {
        JTokenType.Integer => t.Value<long>() is var l && l >= int.MinValue && l <= int.MaxValue ? (int)l : null,
        JTokenType.Float => t.Value<double>() is var d && d == Math.Floor(d) && Math.Abs(d) < int.MaxValue ? (int)d : null,
        JTokenType.String => int.TryParse(t.Value<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
        _ => null,
    };
}
