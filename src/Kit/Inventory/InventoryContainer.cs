using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Gloam.UI;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>A world container (crate, drawer, locker) with its own stacks, a capacity in stacks and optional starting items; saved.</summary>
public class InventoryContainer : ItemsContainer, ISaveable
{
    /// <summary>An item put in when the scene starts.</summary>
    public sealed class StartingItem
    {
        public int item;
        public int amount = 1;
    }

    public List<ContainerItemData> containerItems = new();
    public StartingItem[] startingItems = Array.Empty<StartingItem>();
    public bool randomItems;
    public int randomCount;
    public string containerName = "";
    public int containerSpace;
    public bool canStore = true;
    public AudioClip? OpenSound;
    public float Volume = 1f;
    public bool canAddStartingItem = true;

    private static Inventory? Inv => Inventory.HasReference ? Inventory.Instance : null;

    protected override void Start() => StartRoutine(AddStartingItems());

    private IEnumerator AddStartingItems()
    {
        yield return Wait.Seconds(1f);
        if (startingItems.Length == 0 || !canAddStartingItem || Inv is not { } inv) yield break;
        IEnumerable<StartingItem> picked = startingItems;
        if (randomItems)
        {
            if (randomCount > startingItems.Length) yield break;
            picked = startingItems.OrderBy(_ => Guid.NewGuid()).Take(Math.Max(0, randomCount));
        }
        foreach (var s in picked)
            if (s is not null && inv.GetItem(s.item) is { } item) containerItems.Add(new ContainerItemData(item, Math.Max(1, s.amount), null));
    }

    public void UseObject()
    {
        if (OpenSound != null) AudioSource.PlayClipAtPoint(OpenSound, Transform.Position, Volume);
        if (Inv is not { } inv) return;
        inv.ContainterItemsCache.Clear();
        inv.ShowInventoryContainer(this, containerItems.ToArray(), containerName);
        isOpened = true;
    }

    public override void Store(Item item, int amount, ItemData? customData)
    {
        var data = new ContainerItemData(item, amount, customData);
        containerItems.Add(data);
        Inv?.AddContainerEntry(data);
    }

    public override void Take(ContainerItem entry, bool allAmount)
    {
        if (Inv is not { } inv || entry == null) return;
        // only an entry still on the panel gives anything: a second take of one already taken (a double
        // click, a stale reference) would otherwise add the stack to the inventory again
        int i = inv.ContainterItemsCache.IndexOf(entry);
        if (i < 0 || i >= containerItems.Count) return;
        if (!inv.CheckInventorySpace())
        {
            inv.ResetInventory();
            inv.ShowNotification("No Space in Inventory!");
            return;
        }
        if (allAmount || entry.item.ItemType is ItemType.Weapon or ItemType.Bullets)
        {
            inv.AddItem(entry.item.ID, entry.amount, entry.customData, false);
            RemoveItem(entry, true);
            EngineObject.Destroy(entry.SceneObject);
        }
        else
        {
            if (entry.amount == 1) EngineObject.Destroy(entry.SceneObject);
            inv.AddItem(entry.item.ID, 1, entry.customData, false);
            RemoveItem(entry, false);
        }
    }

    public override void IncreaseItemAmount(Item item, int amount)
    {
        foreach (var c in containerItems)
            if (c.StoredItem.ID == item.ID)
            {
                c.Amount += amount;
                if (Inv?.GetContainerItem(item.ID) is { } entry) entry.amount = c.Amount;
                return;
            }
    }

    public override void RemoveItem(ContainerItem entry, bool allAmount)
    {
        if (Inv is not { } inv) return;
        int i = inv.ContainterItemsCache.IndexOf(entry);
        // an entry not on the panel (or a list changed under it) removes nothing rather than the wrong stack
        if (i < 0 || i >= containerItems.Count) return;
        if (!allAmount && containerItems[i].Amount > 1)
        {
            containerItems[i].Amount--;
            entry.amount--;
            return;
        }
        containerItems.RemoveAt(i);
        inv.RemoveContainerEntryAt(i);
    }

    public override bool ContainsID(int id) => containerItems.Any(c => c.StoredItem.ID == id);
    public override int ContainerCount() => containerItems.Count;

    public override ContainerItem? GetSelectedItem() =>
        Inv?.ContainterItemsCache.FirstOrDefault(e => e != null && e.hold);

    public override ContainerInfo GetContainerInfo() => new(containerName, containerSpace, canStore);

    // Stacks are saved in list order under their index ("0", "1", …) with the item's ID inside: keyed by the
    // ID, two stacks of one item (a non-stackable item stored twice) overwrote each other and one was lost.
    // Files of the ID-keyed form still load.
    public Dictionary<string, object?>? OnSave()
    {
        if (containerItems.Count == 0) return null;
        var d = new Dictionary<string, object?>();
        for (int i = 0; i < containerItems.Count; i++)
        {
            var c = containerItems[i];
            d[i.ToString(CultureInfo.InvariantCulture)] = new JObject
            {
                ["item_id"] = c.StoredItem.ID,
                ["item_amount"] = c.Amount,
                ["item_custom"] = c.ItemCustomData.data.Count == 0 ? null : c.ItemCustomData.ToJson(),
            };
        }
        return d;
    }

    public void OnLoad(JToken token)
    {
        if (token is not JObject o || !o.HasValues || Inv is not { } inv) return;
        canAddStartingItem = false;
        containerItems.Clear();
        foreach (var p in o.Properties())
        {
            if (p.Value is not JObject v) continue;
            int? id = v["item_id"]?.Type == JTokenType.Integer ? (int)v["item_id"]! : int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
            if (id is null || inv.GetItem(id.Value) is not { } item) continue;
            int amount = v["item_amount"]?.Type == JTokenType.Integer ? Math.Max(1, (int)v["item_amount"]!) : 1;
            containerItems.Add(new ContainerItemData(item, amount, ItemData.FromJson(v["item_custom"])));
        }
    }
}
