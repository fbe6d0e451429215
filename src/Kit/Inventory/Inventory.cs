/*
 * Keeps the carried stacks in two records that must agree: the InventoryItemData widgets under the
 * slot objects, and ItemsCache with one entry per stack. Awake builds the slots and the item list
 * and then announces that the inventory is ready; Start finds the remaining collaborators and
 * gives the starting items. Adding either raises the amount of a stack or ends in CreateStack, and
 * removing a whole stack ends in DestroyStack, so those two keep both records in step. Lookups run
 * over the whole Slots list, while AddItem looks for free slots only below settings.SlotAmount.
 */
using Engine;
using Engine.UI;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// What the player carries: a grid of slots, each holding one stack of one item with its amount and
/// custom data. This file holds creation and the stack bookkeeping; use, combine, drop, shortcuts,
/// saving and the screen live in the other parts of the class.
/// </summary>
public partial class Inventory : Singleton<Inventory>, ISaveable
{
    /// <summary>
    /// Keys into a stack's ItemData. The presence of ITEM_TAG makes RemoveFromCache compare the
    /// data as well as the item ID.
    /// </summary>
    public const string ITEM_VALUE = "Value", ITEM_PATH = "Path", ITEM_TAG = "Tag", ITEM_COMBINE = "CanCombine", ITEM_USE = "CanUse",
        ITEM_STARTING = "StartingItem";
    /// <summary>
    /// Awake numbers the items by their row in the database, so a row inserted or removed before
    /// these would make the constants point at other items.
    /// </summary>
    public const int FlashlightID = 26, ShovelID = 30, ShotgunID = 36;

    [Serializable]
    public sealed class ControlsSettings
    {
        public SceneObject? ButtonsInfoPC, ButtonsInfoConsole;
        /// <summary>Actions of the "Default" map that may be bound as shortcuts, one per number key.</summary>
        public string[] ShortcutActions = Array.Empty<string>();
    }

    public InventoryScriptable? inventoryDatabase;
    public InventorySettings settings;
    public ControlsSettings cpSettings = new();
    public StartingItems startingItems = new();
    /// <summary>Touch buttons shown while the flashlight or the shovel is carried; may be absent.</summary>
    public SceneObject? flashLightBtn, shovelBtn;

    public Gloam_GameManager? gameManager;
    public ScriptManager? scriptManager;
    public IPlayerHeal? healthManager;
    public IItemSwitcher? itemSwitcher;
    public Fader? fader;

    /// <summary>
    /// A slot's index here equals its slotID. The list may be longer than settings.SlotAmount,
    /// because lowering the count leaves the slot objects in place.
    /// </summary>
    public readonly List<SceneObject> Slots = new();
    /// <summary>
    /// Runs parallel to Slots: entry n holds the row and column of slot n.
    /// </summary>
    public readonly List<SlotGrid> SlotsGrid = new();
    public readonly List<Item> ListOfItems = new();
    /// <summary>
    /// One entry per stack, not per unit. The "is it carried" checks read this list instead of
    /// walking the slot widgets.
    /// </summary>
    public readonly List<InventoryItem> ItemsCache = new();
    public readonly List<ShortcutModel> Shortcuts = new();
    public readonly List<ContainerItemData> FixedContainerData = new();

    /// <summary>
    /// -1 means no slot is selected; ItemDataOfSlot answers null for it, so the RemoveSelected
    /// methods then do nothing.
    /// </summary>
    public int selectedSlotID = -1;
    public int selectedSwitcherID = -1;
    public bool preventUse, isDragging;
    public InventorySlot? firstCandidate;
    public Component? IItemSelectComponent;

    private static event Action? _onInitialized;
    public static event Action? OnInventoryInitialized
    {
        add => _onInitialized += value;
        remove => _onInitialized -= value;
    }
    public static bool IsInitialized { get; private set; }
    /// <summary>The item held now as a melee weapon or light, -1 for none.</summary>
    public static int currentUsedItem = -1;

    // texts, refreshed with the text tables
    public string ContainerNoSpace = "No Container Space!", InventoryNoSpace = "No Inventory Space!",
        KBShortcutBind = "Select 1, 2, 3, 4 to bind item shortcut.", GPShortcutBind = "Select Dpad Button to bind item shortcut.",
        CannotReload = "Cannot reload item yet!";
    /// <summary>
    /// Kept as a key with its fallback, unlike the strings above, which OnInitTexts overwrites with
    /// finished text.
    /// </summary>
    public (string key, string fallback) ts_bagCapacity = ("GameUI.BagCapacity", "Capacity {0}/{1}");
    public (string key, string fallback) ts_bagItemCount = ("GameUI.BagItemCount", "Items Count: {0}");

    private Transform _slotParent = null!;

    protected override void Awake()
    {
        TextsSource.Subscribe(OnInitTexts);
        // Thrown before any slot or item is made, so IsInitialized stays false and no ready
        // handler runs.
        if (inventoryDatabase is null) throw new InvalidOperationException("Inventory Database was not set!");
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (scriptManager == null && ScriptManager.HasReference) scriptManager = ScriptManager.Instance;
        fader = Fader.Instance(SceneObject, "[Fader]");

        // SlotsInRow is the divisor for rows and columns in CreateSlots, so it must be at least 1.
        if (settings.SlotsInRow < 1)
        {
            Log.Warning($"[Inventory] Slots in a row was {settings.SlotsInRow}; the grid takes 1.");
            settings.SlotsInRow = 1;
        }
        settings.SlotAmount = Math.Max(0, settings.SlotAmount);
        // Keeps MaxSlots from falling below the active count; ExpandSlots holds the same rule.
        if (settings.MaxSlots < settings.SlotAmount) settings.MaxSlots = settings.SlotAmount;

        _slotParent = panels.SlotsContent != null ? panels.SlotsContent!.Transform : new SceneObject("Slots", Transform).Transform;
        Slots.Clear();
        SlotsGrid.Clear();
        CreateSlots(0, settings.SlotAmount);

        ListOfItems.Clear();
        var rows = inventoryDatabase.ItemDatabase;
        // The row index becomes the item's ID. A null row still gets a blank item, so the IDs of
        // the rows after it do not shift.
        for (int i = 0; i < rows.Count; i++) ListOfItems.Add(new Item(i, rows[i] ?? new ItemMapper()));

        AwakeScreen();
        // Handlers run once slots, items and screen exist, but before Start, so the starting items
        // are not in yet.
        _onInitialized?.Invoke();
        IsInitialized = true;
    }

    protected override void OnEnable() => AttachInput(true);
    protected override void OnDisable() => AttachInput(false);

    protected override void OnDestroy()
    {
        TextsSource.OnInitTexts -= OnInitTexts;
        AttachInput(false);
        IsInitialized = false;
        // The event is static and would outlive this instance. Clearing it drops the handlers of
        // the old inventory, so whoever needs the next one has to subscribe again.
        _onInitialized = null;
        base.OnDestroy();
    }

    protected override void Start()
    {
        // collaborators that register on their own Awake are there by now
        healthManager ??= SceneServices.Get<IPlayerHeal>();
        itemSwitcher ??= SceneServices.Get<IItemSwitcher>();
        StartScreen();
        selectedSlotID = -1;
        foreach (var s in startingItems.startingItems ?? Array.Empty<StartingItem>())
        {
            // An item already carried is not given again, so a second starting entry with the same
            // ID is skipped once the first is in.
            if (CheckItemInventory(s.itemID)) continue;
            var data = new ItemData();
            // The key marks the stack as a starting item. The pairs below are written after it,
            // and a later pair with the same key replaces an earlier one.
            data[ITEM_STARTING] = "";
            foreach (var p in s.data ?? Array.Empty<ItemDataPair>())
                if (p is not null && !string.IsNullOrEmpty(p.Key)) data[p.Key] = p.Value;
            AddItem(s.itemID, s.amount < 2 ? 1 : s.amount, data, s.autoShortcut);
        }
    }

    /// <summary>
    /// The fallbacks repeat the fields' initial values, so a text changed in one place needs the
    /// same change in the other.
    /// </summary>
    private void OnInitTexts()
    {
        ContainerNoSpace = TextsSource.GetText("Inventory.ContainerSpace", "No Container Space!");
        InventoryNoSpace = TextsSource.GetText("Inventory.Space", "No Inventory Space!");
        KBShortcutBind = TextsSource.GetText("Inventory.KBShortcut", "Select 1, 2, 3, 4 to bind item shortcut.");
        GPShortcutBind = TextsSource.GetText("Inventory.GPShortcut", "Select Dpad Button to bind item shortcut.");
        CannotReload = TextsSource.GetText("Inventory.CannotReload", "Cannot reload item yet!");
    }

    /// <summary>Calls the handler when the inventory is ready, at once if it already is.</summary>
    public static void Subscribe(Action handler)
    {
        // The handler stays registered even when it is also called at once. Adding to
        // OnInventoryInitialized directly gives no such immediate call.
        _onInitialized += handler;
        if (IsInitialized) handler();
    }

    /// <summary>
    /// firstID must equal Slots.Count at the time of the call, otherwise slotID and list index
    /// drift apart and every lookup by slot goes wrong.
    /// </summary>
    private void CreateSlots(int firstID, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int id = firstID + i;
            var slotObj = templates.InventorySlot != null ? Templates.Instantiate(templates.InventorySlot!, _slotParent) : InventoryWidgets.Slot(_slotParent);
            slotObj.Transform.LocalScale = System.Numerics.Vector3.One;
            slotObj.Name = "Slot " + id;
            var slot = slotObj.GetComponent<InventorySlot>() ?? slotObj.AddComponent<InventorySlot>();
            slot.slotID = id;
            slot.inventory = this;
            Slots.Add(slotObj);
            int cols = Math.Max(1, settings.SlotsInRow);
            // Integer division gives the row and the remainder the column: with 4 slots in a row,
            // slot 7 lands in row 1, column 3, both counted from 0.
            SlotsGrid.Add(new SlotGrid(id / cols, id % cols, id));
        }
    }

    // ================================================================ queries
    public Item? GetItem(int ID)
    {
        for (int i = 0; i < ListOfItems.Count; i++)
            if (ListOfItems[i].ID == ID) return ListOfItems[i];
        return null;
    }

    /// <summary>
    /// Builds a fresh Item from the database row carrying this ID, where GetItem hands out the
    /// shared instance from ListOfItems.
    /// </summary>
    public Item? GetNewItem(int ID)
    {
        if (inventoryDatabase is null) return null;
        foreach (var row in inventoryDatabase.ItemDatabase)
            if (row is not null && row.ID == ID) return new Item(ID, row);
        return null;
    }

    public bool CheckItemInventory(int ID)
    {
        for (int i = 0; i < ItemsCache.Count; i++)
            if (ItemsCache[i].item.ID == ID) return true;
        return false;
    }

    public bool CheckItemInventoryStack(int ID)
    {
        for (int i = 0; i < ItemsCache.Count; i++)
            if (ItemsCache[i].item.ID == ID && ItemsCache[i].item.Toggles.isStackable) return true;
        return false;
    }

    public bool CheckSwitcherItemInventory(int switcherID)
    {
        for (int i = 0; i < ItemsCache.Count; i++)
            if (ItemsCache[i].item.Settings.useSwitcherID == switcherID) return true;
        return false;
    }

    /// <summary>
    /// Slots at or above SlotAmount do not count as space, even if they exist and are empty.
    /// </summary>
    public bool CheckInventorySpace()
    {
        for (int i = 0; i < Slots.Count && i < settings.SlotAmount; i++)
            if (!IsAnyItemInSlot(i)) return true;
        return false;
    }

    public bool AnyItemInventroy()
    {
        for (int i = 0; i < Slots.Count; i++)
            if (IsAnyItemInSlot(i)) return true;
        return false;
    }

    /// <summary>
    /// The amount of the lowest stack only, not the sum over several stacks; -1 when no slot holds
    /// the item.
    /// </summary>
    public int GetItemAmount(int itemID)
    {
        int slot = GetItemSlotID(itemID, false);
        return slot < 0 ? -1 : ItemDataOfSlot(slot)!.itemAmount;
    }

    /// <summary>
    /// Gives the lowest matching slot, or the highest when reverse is set; -1 when there is none.
    /// </summary>
    public int GetItemSlotID(int itemID, bool reverse)
    {
        if (!reverse)
        {
            for (int i = 0; i < Slots.Count; i++) if (IsItemInSlot(i, itemID)) return i;
        }
        else
        {
            for (int i = Slots.Count - 1; i >= 0; i--) if (IsItemInSlot(i, itemID)) return i;
        }
        return -1;
    }

    public bool IsItemInSlot(int slotID, int itemID) => ItemDataOfSlot(slotID) is { } w && w.itemID == itemID;

    public bool IsAnyItemInSlot(int slotID) => ItemDataOfSlot(slotID) is not null;

    /// <summary>
    /// A slotID of 0 or more checks just that slot; a negative one searches the slots and takes the
    /// lowest match.
    /// </summary>
    public InventoryItemData? ItemDataOfItem(int itemID, int slotID)
    {
        if (slotID >= 0) return ItemDataOfSlot(slotID) is { } w && w.itemID == itemID ? w : null;
        for (int i = 0; i < Slots.Count; i++)
            if (ItemDataOfSlot(i) is { } w2 && w2.itemID == itemID) return w2;
        return null;
    }

    /// <summary>The stack in a slot: the item widget among its children, or none.</summary>
    public InventoryItemData? ItemDataOfSlot(int slotID)
    {
        if (slotID < 0 || slotID >= Slots.Count) return null;
        var t = Slots[slotID].Transform;
        // Child 0 of the slot is never looked at, so a stack widget has to be the second child or
        // later.
        for (int i = 1; i < t.ChildCount; i++)
        {
            var w = t.GetChild(i).SceneObject.GetComponent<InventoryItemData>();
            // DestroyStack sets isRemoved before it destroys the widget, so the slot counts as
            // empty even while the old widget is still among its children.
            if (w != null && !w.isRemoved) return w;
        }
        return null;
    }

    public Item? GetSlotItem(int slotID) => ItemDataOfSlot(slotID)?.item;

    public InventorySlot? GetSlot(int slotID) => slotID >= 0 && slotID < Slots.Count ? Slots[slotID].GetComponent<InventorySlot>() : null;

    public InventorySlot? FirstPopulatedSlot()
    {
        for (int i = 0; i < Slots.Count; i++)
            if (IsAnyItemInSlot(i)) return GetSlot(i);
        return null;
    }

    /// <summary>The fixed storage as saved: item ID to its stored amount and custom data.</summary>
    public Dictionary<int, Dictionary<string, object>> GetFixedContainerData()
    {
        var map = new Dictionary<int, Dictionary<string, object>>();
        foreach (var c in FixedContainerData)
            map[c.StoredItem.ID] = new Dictionary<string, object> { ["item_amount"] = c.Amount, ["item_custom"] = c.ItemCustomData };
        return map;
    }

    public static bool IsWeaponUsing
    {
        get
        {
            if (currentUsedItem == ShovelID) return true;
            Log.Info("no item: " + currentUsedItem);
            return false;
        }
    }

    // ================================================================ adding
    public string AddItem(int itemID, int amount, ItemData? customData = null, bool autoShortcut = false) =>
        AddItem(itemID, amount, customData, autoShortcut, out _);

    /// <summary>
    /// Adds up to <paramref name="amount"/> units. What does not fit (no free slot, a stack at its
    /// <c>maxStackAmount</c>) is counted in <paramref name="notAdded"/> and the player is told; the
    /// caller keeps it (the world item stays, the slot it came from keeps it).
    /// </summary>
    public string AddItem(int itemID, int amount, ItemData? customData, bool autoShortcut, out int notAdded)
    {
        var item = GetItem(itemID);
        // Zero and negative amounts also become 1, so a call with a known ID always tries to add
        // at least one unit.
        if (amount < 2) amount = 1;
        // Set before the first exit, so an unknown ID reports the whole amount as not added.
        notAdded = amount;
        if (item is null)
        {
            Log.Error($"[Inventory] There is no item with the ID {itemID}.");
            return "";
        }
        int left = amount;
        // A maxStackAmount of zero or less means no limit.
        int limit = item.Settings.maxStackAmount > 0 ? item.Settings.maxStackAmount : int.MaxValue;
        int lastSlot = -1;

        if (item.Toggles.isStackable && CheckItemInventory(itemID))
        {
            // a carried stackable item goes onto its lowest stack, up to the limit
            var w = ItemDataOfSlot(GetItemSlotID(itemID, false));
            if (w is not null)
            {
                // With a limit of 10, 7 carried and 5 offered, 3 are taken and 2 stay in left. The
                // subtraction is done in long so it cannot overflow, and a stack already above the
                // limit gives room 0 instead of a negative take.
                int take = (int)Math.Min((long)left, Math.Max(0L, (long)limit - w.itemAmount));
                w.itemAmount += take;
                left -= take;
            }
            // The method ends here even with units left: no second stack is opened, and the passed
            // custom data and autoShortcut go unused.
            notAdded = left;
            if (left > 0) TellNoSpace();
            return "";
        }

        bool oneSlot = item.HoldsAmountInOneSlot;
        bool firstNew = true;
        for (int s = 0; s < Slots.Count && s < settings.SlotAmount && left > 0; s++)
        {
            if (IsAnyItemInSlot(s)) continue;
            // For an item that holds its amount in one slot, 25 units with a limit of 10 become
            // stacks of 10, 10 and 5. Otherwise each unit takes a slot of its own.
            int take = oneSlot ? Math.Min(left, limit) : 1;
            // stacks made in one call never share one custom-data object
            var data = customData is null ? null : firstNew ? customData : customData.Clone();
            // The first stack keeps the caller's own data object; the later ones get clones of it.
            firstNew = false;
            CreateStack(s, item, take, data);
            left -= take;
            lastSlot = s;
        }

        notAdded = left;
        if (left > 0) TellNoSpace();
        // If several stacks were made, the shortcut goes to the last one. The returned text comes
        // from AutoBindShortcut and is empty when nothing was bound here.
        if (lastSlot >= 0 && autoShortcut) return AutoBindShortcut(lastSlot, itemID);
        return "";
    }

    private void TellNoSpace()
    {
        if (gameManager != null) gameManager!.ShowQuickMessage(InventoryNoSpace, "InventorySpace", true);
        else Log.Warning("[Inventory] " + InventoryNoSpace);
    }

    /// <summary>Puts a stack into a given slot (restoring a save, an inventory trigger).</summary>
    public string AddItemToSlot(int slotID, int itemID, int amount, ItemData? customData = null, bool autoShortcut = false)
    {
        var item = GetItem(itemID);
        if (item is null || slotID < 0 || slotID >= Slots.Count)
        {
            Log.Error($"[Inventory] Cannot put item {itemID} into slot {slotID}.");
            return "";
        }
        // With no free active slot, the call goes on only if it tops up the same stackable item in
        // this very slot.
        if (!CheckInventorySpace() && !(item.Toggles.isStackable && IsItemInSlot(slotID, itemID))) return "";
        if (amount < 2) amount = 1;
        var w = ItemDataOfSlot(slotID);
        if (w is not null)
        {
            if (item.Toggles.isStackable && w.itemID == itemID) w.itemAmount += amount;
            else
            {
                Log.Warning($"[Inventory] Slot {slotID} already holds {w.itemTitle}; {item.Title} is added where it fits.");
                // The target slot is taken by something that cannot merge, so AddItem picks the
                // place and its own stacking rules apply.
                return AddItem(itemID, amount, customData, autoShortcut);
            }
        }
        else CreateStack(slotID, item, amount, customData);
        return autoShortcut ? AutoBindShortcut(slotID, itemID) : "";
    }

    /// <summary>
    /// The caller must have checked that the slot exists and is empty; neither is checked here.
    /// </summary>
    private InventoryItemData CreateStack(int slotID, Item item, int amount, ItemData? customData)
    {
        var slotObj = Slots[slotID];
        var obj = templates.InventoryItem != null ? Templates.Instantiate(templates.InventoryItem!, slotObj.Transform) : InventoryWidgets.ItemWidget(slotObj.Transform);
        obj.Name = item.Title;
        var w = obj.GetComponent<InventoryItemData>() ?? obj.AddComponent<InventoryItemData>();
        w.inventory = this;
        w.item = item;
        w.itemID = item.ID;
        w.itemTitle = item.Title;
        w.itemAmount = amount;
        w.slotID = slotID;
        // Without custom data the widget keeps the data object it already has.
        if (customData is not null) w.data = customData;
        w.SetIcon(item.ItemSprite);
        // Runs after item, amount, slot and data are filled in, so it can rely on them.
        w.InitializeData();
        var slot = slotObj.GetComponent<InventorySlot>();
        if (slot != null && slot.SlotBackground != null) slot.SlotBackground!.Sprite = slotSprites.SlotWithItem;
        // The cache entry gets the same data object as the widget, which is how SharesValue can
        // later tell tagged copies apart by reference.
        ItemsCache.Add(new InventoryItem(item, customData));
        return w;
    }

    // ================================================================ removing
    private void DestroyStack(InventoryItemData w, bool matchData)
    {
        RemoveFromCache(w.item, matchData ? w.data : null, false);
        // Must come before ResetInventory below, so that slot lookups made from there no longer
        // find this stack.
        w.isRemoved = true;
        // A move still pending for this stack is dropped, so that it does not act on a destroyed
        // widget.
        if (ReferenceEquals(itemToMove, w)) itemToMove = null;
        EngineObject.Destroy(w.SceneObject);
        ResetInventory();
    }

    /// <summary>
    /// Takes one unit from a stackable item and removes the stack when it reaches zero. A
    /// non-stackable item goes whole, whatever all says.
    /// </summary>
    public void RemoveSlotItem(int slotID, bool all = false)
    {
        var w = ItemDataOfSlot(slotID);
        if (w is null) return;
        if (!w.item.Toggles.isStackable || all)
        {
            DestroyStack(w, true);
            return;
        }
        w.itemAmount--;
        if (w.itemAmount <= 0) DestroyStack(w, true);
    }

    /// <summary>
    /// Works on one stack: the lowest slot holding the item, or the highest with lastItem.
    /// </summary>
    public void RemoveItem(int ID, bool all = false, bool lastItem = false)
    {
        int slot = GetItemSlotID(ID, lastItem);
        var w = ItemDataOfSlot(slot);
        if (w is null) return;
        if (!w.item.Toggles.isStackable || all)
        {
            DestroyStack(w, false);
            return;
        }
        w.itemAmount--;
        if (w.itemAmount <= 0) DestroyStack(w, false);
    }

    /// <summary>
    /// Only the stack in the highest slot is reduced. Asking for 5 when it holds 3 removes that
    /// stack and leaves the others as they are.
    /// </summary>
    public void RemoveItemAmount(int ID, int Amount)
    {
        if (!CheckItemInventory(ID)) return;
        int slot = GetItemSlotID(ID, true);
        var w = ItemDataOfSlot(slot);
        if (w is null) return;
        if (Amount >= w.itemAmount) RemoveSlotItem(slot, true);
        else w.itemAmount -= Amount;
    }

    /// <summary>Sells the selected stack whole: the context menu's remove button.</summary>
    public void RemoveSelectedItem() => RemoveSelectedItem(true, true);

    public void RemoveSelectedItem(bool all, bool takeMoney)
    {
        var w = ItemDataOfSlot(selectedSlotID);
        if (w is null) return;
        var item = w.item;
        if (takeMoney)
        {
            // One price is drawn per call; the stack's amount does not enter into it.
            int price = DrawPrice(item.Settings.minPrice, item.Settings.maxPrice);
            var sale = SceneServices.Get<IItemSale>();
            if (sale is not null) sale.ShowTransmitterResult(item.Title, item.Description, price);
            else Log.Warning($"[Inventory] Nothing in the scene buys {item.Title}; it is removed unsold.");
        }
        if (!w.item.Toggles.isStackable || all) DestroyStack(w, false);
        else
        {
            w.itemAmount--;
            if (w.itemAmount <= 0) DestroyStack(w, false);
        }
    }

    /// <summary>A whole price from min to max - 1 (min when equal); bounds given the wrong way round are swapped.</summary>
    public static int DrawPrice(int min, int max)
    {
        if (min > max) (min, max) = (max, min);
        // Random.Next leaves out its upper bound: 10 and 20 give 10 to 19. With 10 and 11 only 10
        // is possible, so nothing is drawn.
        return max - min <= 1 ? min : Random.Shared.Next(min, max);
    }

    public void RemoveSelectedItemAmount(int Amount)
    {
        var w = ItemDataOfSlot(selectedSlotID);
        if (w is null) return;
        if (Amount < w.itemAmount) w.itemAmount -= Amount;
        else DestroyStack(w, true);
    }

    public void RemoveAllItems()
    {
        // Destroying a stack leaves its slot in the list, so counting upwards skips nothing.
        for (int i = 0; i < Slots.Count; i++)
            if (ItemDataOfSlot(i) is { } w) DestroyStack(w, true);
    }

    public void RemoveFromCache(Item item, ItemData? customData, bool all)
    {
        for (int i = 0; i < ItemsCache.Count; i++)
        {
            var e = ItemsCache[i];
            if (e.item.ID != item.ID) continue;
            // Only tagged data narrows the search. Null or untagged data lets the first entry with
            // the same ID match.
            if (customData is not null && customData.Exist(ITEM_TAG) && !SharesValue(e.customData, customData)) continue;
            // The index steps back because the next entry has just moved into this position;
            // without it, a removal of all would skip that entry.
            ItemsCache.RemoveAt(i--);
            if (!all) return;
        }
    }

    // tagged copies of one item are told apart by the very objects their data holds
    private static bool SharesValue(ItemData? a, ItemData b)
    {
        if (a is null) return false;
        if (ReferenceEquals(a, b)) return true;
        foreach (var va in a.data.Values)
        {
            // Null and bool values do not count as a match, since unrelated copies can hold them
            // too.
            if (va is null || va is bool) continue;
            foreach (var vb in b.data.Values)
                if (ReferenceEquals(va, vb)) return true;
        }
        return false;
    }

    /// <summary>
    /// Writes the number as given to every stack of the item, with no stack limit applied.
    /// </summary>
    public void SetItemAmount(int ID, int Amount)
    {
        for (int i = 0; i < Slots.Count; i++)
            if (ItemDataOfSlot(i) is { } w && w.itemID == ID) w.itemAmount = Amount;
    }

    public void ExpandSlots(int SlotsAmount)
    {
        if (SlotsAmount <= 0)
        {
            // Lowers only the active count. The slot objects and any stacks in them stay, and
            // lookups still find them.
            settings.SlotAmount = Math.Max(0, settings.SlotAmount + SlotsAmount);
            return;
        }
        // slots made before and left unused by a lowered count come back first
        int reuse = Math.Min(SlotsAmount, Slots.Count - settings.SlotAmount);
        // With 12 slots made, 10 active and 5 asked for, 2 are reused and 3 created, which makes
        // 15 active.
        int create = SlotsAmount - reuse;
        CreateSlots(Slots.Count, create);
        settings.SlotAmount += SlotsAmount;
        if (settings.MaxSlots < settings.SlotAmount) settings.MaxSlots = settings.SlotAmount;
    }
}
