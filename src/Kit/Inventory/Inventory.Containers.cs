/*
 * Shows a storage panel beside the slots and moves stacks between the two. The panel is backed
 * either by a world container, held in currentContainer, or by the fixed storage in
 * FixedContainerData; isContainerFixed says which, and storing, taking and the capacity text
 * branch on it. Both Show methods fill the panel through ShowPanel and then call Open, which needs
 * that flag already set. For the fixed storage, entry i of the panel stands for stored stack i, so
 * data and entries are added and removed at the same index. OnScreenClosed clears the entries and
 * lets go of the container.
 */
using Engine;
using Gloam.UI;

namespace Gloam.Systems;

/// <summary>The container panel beside the slots: a world container's stacks or the fixed storage, stored into and taken from.</summary>
public partial class Inventory
{
    /// <summary>The open world container; none while the fixed storage is shown.</summary>
    public ItemsContainer? currentContainer;
    /// <summary>The entries of the open panel, in list order (entry i shows stored stack i).</summary>
    public readonly List<ContainerItem> ContainterItemsCache = new();


    /// <summary>
    /// The flag and the container are set before Open, because Open ends in UpdateContainers, which
    /// reads both to choose the figures it writes.
    /// </summary>
    public void ShowInventoryContainer(ItemsContainer container, ContainerItemData[] stacks, string name)
    {
        ShowPanel(stacks, name);
        isContainerFixed = false;
        currentContainer = container;
        Open();
    }

    /// <summary>
    /// The stacks are passed as an array snapshot, in stored order, so entry i starts out matching
    /// FixedContainerData[i].
    /// </summary>
    public void ShowFixedInventoryContainer(string name)
    {
        ShowPanel(FixedContainerData.ToArray(), name);
        isContainerFixed = true;
        Open();
    }

    private void ShowPanel(ContainerItemData[] stacks, string name)
    {
        if (content.ContainerNameText != null) content.ContainerNameText!.Value = string.IsNullOrEmpty(name) ? "CONTAINER" : name.ToUpperInvariant();
        ClearEntries();
        foreach (var s in stacks) AddContainerEntry(s);
    }

    /// <summary>
    /// Shared last step of both Show methods. Setting the shown figures to -1, which no real count
    /// equals, forces the closing UpdateContainers call to write the text even if the new panel has
    /// the same figures as the last one.
    /// </summary>
    private void Open()
    {
        if (ObjectiveManager.HasReference) ObjectiveManager.Instance.ShowObjectives(false);
        if (panels.ContainterPanel != null) panels.ContainterPanel!.SetActive(true);
        gameManager?.ShowInventory(true);
        isStoring = true;
        _shownCount = _shownSpace = -1;
        UpdateContainers();
    }

    /// <summary>Makes the entry of a stack under the panel's list and appends it to the cache.</summary>
    internal ContainerItem? AddContainerEntry(ContainerItemData stack)
    {
        // Without a list transform no entry is made and the caller gets null.
        var parent = panels.ContainterContent?.Transform;
        if (parent is null) return null;
        var obj = templates.ContainerItem != null ? Templates.Instantiate(templates.ContainerItem!, parent) : ContainerPanelBuilder.Entry(parent);
        // Spaces are dropped from the title: "Small Key" gives "CoItem_SmallKey".
        obj.Name = "CoItem_" + stack.StoredItem.Title.Replace(" ", "", StringComparison.Ordinal);
        var entry = obj.GetComponent<ContainerItem>() ?? obj.AddComponent<ContainerItem>();
        entry.inventory = this;
        entry.item = stack.StoredItem;
        entry.amount = stack.Amount;
        entry.customData = stack.ItemCustomData;
        ContainterItemsCache.Add(entry);
        // The scene object goes into the pad's focus list at the same moment as its entry goes
        // into the cache; RemoveContainerEntryAt and ClearEntries keep the two lists in step.
        ContainerEntries.Add(obj);
        return entry;
    }

    /// <summary>
    /// An index out of range is ignored. Later entries move down by one, so for the fixed storage
    /// the caller also removes the stack at the same index from FixedContainerData.
    /// </summary>
    internal void RemoveContainerEntryAt(int i)
    {
        if (i < 0 || i >= ContainterItemsCache.Count) return;
        var e = ContainterItemsCache[i];
        ContainterItemsCache.RemoveAt(i);
        if (e != null) ContainerEntries.Remove(e.SceneObject);
        if (e != null && EngineObject.Alive(e.SceneObject)) EngineObject.Destroy(e.SceneObject);
    }

    private void ClearEntries()
    {
        foreach (var e in ContainterItemsCache)
            if (e != null && EngineObject.Alive(e.SceneObject)) EngineObject.Destroy(e.SceneObject);
        ContainterItemsCache.Clear();
        ContainerEntries.Clear();
    }

    /// <summary>
    /// Item, amount and data are read from the slot first, since the slot is emptied only once the
    /// stack has been taken in. Every path that stores something ends in RemoveSelectedItem; the
    /// paths that store nothing leave the slot's stack where it is.
    /// </summary>
    partial void StoreSelected()
    {
        if (ItemDataOfSlot(selectedSlotID) is not { } w) return;
        var item = w.item;
        int amount = w.itemAmount;
        var data = w.data;
        if (isContainerFixed)
        {
            // A stackable item already in storage is merged instead of getting a new entry: 3
            // stored onto a stack of 5 makes both the stack and its entry 8.
            if (item.Toggles.isStackable && FixedContainerData.Any(c => c.StoredItem.ID == item.ID))
            {
                int total = 0;
                foreach (var c in FixedContainerData)
                    if (c.StoredItem.ID == item.ID) { c.Amount += amount; total = c.Amount; }
                if (GetContainerItem(item.ID) is { } entry) entry.amount = total;
                RemoveSelectedItem(true, false);
                return;
            }
            StoreFixedContainerItem(item, amount, data);
        }
        else
        {
            if (currentContainer == null) return;
            var box = currentContainer!;
            // Merging is tried before the capacity check because it takes no new place, so a full
            // container still accepts more of a stackable item it already holds.
            if (box.ContainsID(item.ID) && item.Toggles.isStackable)
            {
                box.IncreaseItemAmount(item, amount);
                RemoveSelectedItem(true, false);
                return;
            }
            if (box.ContainerCount() >= box.GetContainerInfo().ContainerSpace)
            {
                ShowNotification(ContainerNoSpace);
                ResetInventory();
                return;
            }
            box.Store(item, amount, data);
        }
        // a new stack was stored: the held item it is goes away
        if (itemSwitcher != null && itemSwitcher!.CurrentItem >= 0 && itemSwitcher.CurrentItem == item.Settings.useSwitcherID) itemSwitcher.DeselectItems();
        RemoveSelectedItem(true, false);
    }

    /// <summary>
    /// Stack and entry are both appended at the end, which keeps their indexes equal.
    /// </summary>
    public void StoreFixedContainerItem(Item item, int amount, ItemData? customData)
    {
        var stack = new ContainerItemData(item, amount, customData);
        FixedContainerData.Add(stack);
        AddContainerEntry(stack);
    }

    /// <summary>
    /// A world container does the taking itself, told whether to give the whole stack. For the
    /// fixed storage this method adds the item to the inventory and then shrinks or removes stack
    /// and entry together; without inventory space it changes nothing in storage.
    /// </summary>
    public void TakeBackToInventory(ContainerItem? entry)
    {
        if (entry == null) return;
        if (!isContainerFixed)
        {
            currentContainer?.Take(entry, !settings.TakeBackOneByOne);
            isNavContainer = false;
            return;
        }
        if (!CheckInventorySpace())
        {
            ResetInventory();
            ShowNotification("No Space in Inventory!");
            return;
        }
        // The entry's place in the cache is the only link to its stored stack, so an entry that is
        // not listed, or has no stack at that index, is refused.
        int i = ContainterItemsCache.IndexOf(entry);
        if (i < 0 || i >= FixedContainerData.Count) return;
        var id = entry.item.ID;
        if (settings.TakeBackOneByOne)
        {
            // Weapons and bullets move as a whole stack even in one-by-one mode. Other items give
            // one unit: an amount of 3 becomes 2 and the entry stays, while an amount of 1 removes
            // stack and entry.
            if (entry.item.ItemType is ItemType.Weapon or ItemType.Bullets)
            {
                AddItem(id, entry.amount, entry.customData, false);
                FixedContainerData.RemoveAt(i);
                RemoveContainerEntryAt(i);
            }
            else
            {
                AddItem(id, 1, entry.customData, false);
                if (entry.amount != 1)
                {
                    FixedContainerData[i].Amount--;
                    entry.amount--;
                    isNavContainer = false;
                    return;
                }
                FixedContainerData.RemoveAt(i);
                RemoveContainerEntryAt(i);
            }
        }
        else
        {
            AddItem(id, entry.amount, entry.customData, false);
            if (entry.item.Toggles.isStackable)
            {
                // Runs from the end so that a removal does not shift the indexes still to be
                // visited.
                for (int k = FixedContainerData.Count - 1; k >= 0; k--)
                    if (FixedContainerData[k].StoredItem.ID == id) { FixedContainerData.RemoveAt(k); RemoveContainerEntryAt(k); }
            }
            else
            {
                FixedContainerData.RemoveAt(i);
                RemoveContainerEntryAt(i);
            }
        }
        if (EngineObject.Alive(entry.SceneObject)) EngineObject.Destroy(entry.SceneObject);
        isNavContainer = false;
    }

    /// <summary>
    /// Returns the first entry with this item ID; a miss is logged as an error and gives null.
    /// </summary>
    public ContainerItem? GetContainerItem(int id)
    {
        foreach (var e in ContainterItemsCache)
            if (e != null && e.item.ID == id) return e;
        Log.Error(string.Format("Item with ID ({0}) does not found!", id));
        return null;
    }

    public void DeselectContainerItem()
    {
        if (currentContainer != null && currentContainer!.GetSelectedItem() != null) Engine.UI.EventSystem.Current?.SetSelectedGameObject(null);
    }

    partial void UpdateContainers()
    {
        if (content.ContainerCapacityText == null) return;
        // runs every frame the panel is open: the text is made again only when the figures change
        if (isContainerFixed)
        {
            // The fixed storage has no limit to show, so only the count is written. The -2 in
            // _shownSpace marks that the text on screen belongs to this mode.
            int n = FixedContainerData.Count;
            if (n == _shownCount && _shownSpace == -2) return;
            _shownCount = n;
            _shownSpace = -2;
            content.ContainerCapacityText!.Value = n.ToString();
        }
        else if (currentContainer != null)
        {
            int n = currentContainer!.ContainerCount();
            // the kit's own container answers without making an info record
            int space = currentContainer is InventoryContainer box ? box.containerSpace : currentContainer.GetContainerInfo().ContainerSpace;
            if (n == _shownCount && space == _shownSpace) return;
            _shownCount = n;
            _shownSpace = space;
            content.ContainerCapacityText!.Value = string.Format(TextsSource.GetText(ts_bagCapacity.key, ts_bagCapacity.fallback), n, space);
        }
    }

    /// <summary>
    /// Figures last written to the capacity text; -1 means nothing written since the panel was
    /// opened.
    /// </summary>
    private int _shownCount = -1, _shownSpace = -1;

    /// <summary>
    /// The container is told it is closed before the reference is dropped, as nothing here could
    /// reach it afterwards.
    /// </summary>
    partial void OnScreenClosed()
    {
        ClearEntries();
        if (currentContainer != null) currentContainer!.isOpened = false;
        currentContainer = null;
        if (panels.ContainterPanel != null) panels.ContainterPanel!.SetActive(false);
        if (ObjectiveManager.HasReference) ObjectiveManager.Instance.ShowObjectives(true);
    }
}
