/*
 * Shows whatever stack the inventory reports for slotID and turns pointer events into selecting,
 * combining or moving it. Other code and the pointer methods only set flags such as isSelected,
 * isSelectable and tintDisabled; Update reads them each frame and does the drawing. A press arms
 * the slot and the release decides between Select, CombineSelect and ShowContext, while a dropped
 * widget goes through PutItem, which swaps the two stacks.
 */
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Gloam.UI;

/// <summary>One slot of the inventory grid: shows its stack, takes presses, drops and the pad's selection.</summary>
public class InventorySlot : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDropHandler
{
    public int slotID;
    public Image? SlotBackground, SlotFrame;
    public Text? ItemAmount;
    public Inventory? inventory;
    /// <summary>
    /// Refreshed with itemData in Update and so possibly a frame old; methods that act on the stack
    /// ask the inventory again.
    /// </summary>
    public Item? slotItem;
    public InventoryItemData? itemData;
    public bool isSelectable = true;
    public bool isDraggable = true;
    public bool isSelected;
    public bool contexVisible;
    public bool itemIsMoving;
    public bool isCombineCandidate;
    /// <summary>
    /// While set, a release on this slot picks its stack for combining, and drops are refused.
    /// </summary>
    public bool isItemSelect;
    public bool isPointerDown;
    /// <summary>Drawn greyed: an item a pick does not want.</summary>
    public bool tintDisabled;

    protected override void Awake()
    {
        SlotBackground ??= GetComponent<Image>();
        // Expects the frame as first child and the amount text as the frame's first child.
        // InventoryItemData.PlaceIn puts item widgets at index 1 to keep this true.
        if (ItemAmount == null && Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0)
            ItemAmount = Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<Text>();
        if (SlotFrame == null && Transform.ChildCount > 0) SlotFrame = Transform.GetChild(0).SceneObject.GetComponent<Image>();
        // the designer's colours are the normal look; states tint them
        if (SlotBackground != null) _bgBase = SlotBackground!.Color;
        if (SlotFrame != null) { _frameBase = SlotFrame!.Color; _borderBase = SlotFrame.BorderColor; }
    }

    private Color4 _bgBase = Color4.White, _frameBase = Color4.White, _borderBase = Color4.White;

    protected override void Update()
    {
        if (inventory == null) return;
        var inv = inventory!;
        itemData = inv.ItemDataOfSlot(slotID);
        slotItem = itemData?.item;
        var sprites = inv.slotSprites;
        if (itemData is null)
        {
            if (SlotBackground != null) { SlotBackground!.Enabled = false; SlotBackground.Color = _bgBase; }
            if (SlotFrame != null) { SlotFrame!.Sprite = sprites.SlotFrameEmpty; SlotFrame.Color = _frameBase; SlotFrame.BorderColor = _borderBase; }
            if (ItemAmount != null && ItemAmount!.Value.Length > 0) ItemAmount.Value = "";
            // Cleared here so that a slot whose stack has left does not look selected when another
            // one arrives.
            isSelected = false;
            contexVisible = false;
            tintDisabled = false;
            return;
        }
        if (SlotBackground != null)
        {
            SlotBackground!.Enabled = true;
            // The selected sprite gives way to the plain one while the slot's context menu is
            // open; the tint and border still mark the selection.
            SlotBackground.Sprite = isSelected && !contexVisible ? sprites.SlotSelected : sprites.SlotWithItem;
        }
        if (SlotFrame != null) SlotFrame!.Sprite = sprites.SlotFrameItem;
        // Overwrites the widget's flag each frame, so dragging has to be blocked on the slot, not
        // on the widget.
        itemData.isDraggable = isDraggable;
        bool normal = isSelectable && !tintDisabled;
        // The disabled look wins over the selected one. A default background red of 0.13 becomes
        // 0.13 * 1.9 = 0.247 when selected.
        if (SlotBackground != null) SlotBackground!.Color = normal ? (isSelected ? _bgBase * SelectedTint : _bgBase) : _bgBase * inv.coloring.SlotDisabled;
        itemData.SetIconColor(normal ? Color4.White : inv.coloring.ItemDisabled);
        if (SlotFrame != null)
        {
            SlotFrame!.Color = _frameBase;
            // A combine candidate keeps its own border even when it is selected.
            SlotFrame.BorderColor = isCombineCandidate ? CandidateTint : isSelected ? SelectedBorder : _borderBase;
        }
    }

    private static readonly Color4 SelectedTint = new(1.9f, 1.1f, 1.05f, 1f);
    private static readonly Color4 SelectedBorder = new(0.85f, 0.25f, 0.2f, 1f);
    private static readonly Color4 CandidateTint = new(0.55f, 0.9f, 0.55f, 1f);

    /// <summary>Selects this slot's stack: opens its context menu and shows its title and description.</summary>
    public void Select()
    {
        if (inventory == null) return;
        var inv = inventory!;
        var w = inv.ItemDataOfSlot(slotID);
        if (w is null) return;
        ShowContext();
        // This slot is among those cleared, so its own flag is set only after the loop. Empty
        // slots are skipped, as Update clears theirs.
        foreach (var s in inv.Slots)
            if (s.GetComponent<InventorySlot>() is { } other && inv.IsAnyItemInSlot(other.slotID)) other.isSelected = false;
        if (inv.content.ItemLabel != null) inv.content.ItemLabel!.Value = w.item.Title;
        if (inv.content.ItemDescription != null) inv.content.ItemDescription!.Value = DescriptionOf(w);
        inv.selectedSlotID = slotID;
        if (inv.panels.ItemInfoPanel != null) inv.panels.ItemInfoPanel!.SetActive(true);
        inv.isSelecting = true;
        isSelected = true;
    }

    /// <summary>The description with "{value}" filled from the stack: numbers rounded half to even, other values as they are.</summary>
    public static string DescriptionOf(InventoryItemData w)
    {
        var desc = w.item.Description ?? "";
        // A stack that holds no value keeps the placeholder in its text.
        if (!desc.Contains("{value}", StringComparison.Ordinal) || !w.data.Exist(Inventory.ITEM_VALUE)) return desc;
        var v = w.data[Inventory.ITEM_VALUE];
        string text;
        if (v is string s && double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
            text = Math.Round(parsed, MidpointRounding.ToEven).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        else if (v is IConvertible c && v is not string && v is not bool)
            text = Math.Round(c.ToDouble(System.Globalization.CultureInfo.InvariantCulture), MidpointRounding.ToEven).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        else text = v?.ToString() ?? "";
        return desc.Replace("{value}", text, StringComparison.Ordinal);
    }

    public void ShowContext()
    {
        if (inventory == null) return;
        var inv = inventory!;
        var w = inv.ItemDataOfSlot(slotID);
        if (w is null) return;
        var item = w.item;
        bool container = inv.isStoring;
        bool use, combine, examine;
        // An item shown on use offers no use while its switcher is already the selected one. In
        // storing mode it can only be examined out of these three, whereas other items can only be
        // combined, given a partner.
        if (item.Toggles.showItemOnUse)
        {
            use = inv.selectedSwitcherID != item.Settings.useSwitcherID && !container;
            combine = inv.HasCombinePartner(item) && !container;
            examine = true;
        }
        else
        {
            use = !container;
            examine = !container;
            combine = inv.HasCombinePartner(item);
        }
        inv.ShowContexMenu(true, item, slotID, use, combine, examine, true, !container, container, true);
        if (inv.InventoryContexts.Count > 0) inv.FocusContext(0);
        inv.SetSlotsState(false, this);
        // A menu without entries does not count as open, so the next press is not spent on closing
        // it.
        inv.isContexVisible = inv.InventoryContexts.Count > 0;
        contexVisible = inv.isContexVisible;
    }

    public void CombineSelect()
    {
        if (inventory == null) return;
        var w = inventory!.ItemDataOfSlot(slotID);
        if (w is not null) inventory.CombineWith(w.item, slotID);
    }

    /// <summary>Puts an item widget into this slot, swapping with the stack already here.</summary>
    public void PutItem(SceneObject widgetObj)
    {
        if (inventory == null || widgetObj == null) return;
        var inv = inventory!;
        var incoming = widgetObj.GetComponent<InventoryItemData>();
        if (incoming == null) return;
        var here = inv.ItemDataOfSlot(slotID);
        // Dropped on its own slot: nothing to swap, and OnEndDrag puts the widget back.
        if (ReferenceEquals(here, incoming)) return;
        // Saved before PlaceIn overwrites it. With A dragged from slot 2 onto B in slot 5, B goes
        // to 2, A to 5, and each bound shortcut is pointed at its stack's new slot.
        int oldSlot = incoming.slotID;
        var oldSlotObj = inv.GetSlot(oldSlot);
        if (here is not null && oldSlotObj != null)
        {
            // Must come before PlaceIn, which switches to the new slot's text and would leave the
            // number behind in the old one.
            here.ClearAmountText();
            here.PlaceIn(oldSlotObj!);
            if (here.shortcut.Length > 0) inv.UpdateShortcut(here.shortcut, oldSlot);
        }
        if (incoming.isMoving && oldSlotObj != null)
        {
            oldSlotObj!.isSelectable = false;
            oldSlotObj.isSelected = false;
            isSelectable = true;
            isSelected = true;
        }
        // After a swap this blanks the text of the slot where the other stack now lies; that
        // widget's Update sees the empty text and writes its amount again.
        incoming.ClearAmountText();
        incoming.PlaceIn(this);
        inv.selectedSlotID = slotID;
        if (incoming.shortcut.Length > 0) inv.UpdateShortcut(incoming.shortcut, slotID);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (inventory == null) return;
        var inv = inventory!;
        // With a menu open, one press closes it and selects this stack at once. It does not arm
        // the slot, so the release does nothing more; on an empty slot Select returns and only the
        // closing remains.
        if (inv.isContexVisible && !isItemSelect)
        {
            inv.ResetInventory();
            Select();
            return;
        }
        if (inv.IsAnyItemInSlot(slotID) && isSelectable) isPointerDown = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isPointerDown) return;
        // Disarmed before the drag check, so a release that ends a drag leaves no press pending.
        isPointerDown = false;
        if (inventory == null || (inventory!.isDragging)) return;
        // The first release selects the stack, and another on the selected stack opens its menu
        // again; during a pick the release combines instead.
        if (!isSelected && !isItemSelect) Select();
        else if (isItemSelect) CombineSelect();
        else ShowContext();
    }

    // the press and release did the work; the click stops here instead of reaching the deselect area
    public void OnPointerClick(PointerEventData e) { }

    public void OnDrop(PointerEventData e)
    {
        var dragged = e.PointerDrag?.GetComponent<InventoryItemData>();
        // When the drop is refused slotID stays as it was, so OnEndDrag returns the widget to its
        // old slot.
        if (dragged != null && dragged!.isDraggable && !isItemSelect) PutItem(dragged.SceneObject);
    }
}
