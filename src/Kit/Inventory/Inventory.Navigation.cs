/*
 * Lets a pad drive the inventory screen: direction input, picking a stack up to move it, submit
 * and cancel. What a press does depends on shared state, tested in a fixed order: the container
 * list (isNavContainer), no slot selected, the open context menu, a stack being moved
 * (itemToMove), and last plain movement between slots. OnInventoryMove starts a move,
 * OnNavigateAlt carries the stack from slot to slot, and OnSubmit or OnCancel ends it.
 * isNavDisabled turns all four handlers off.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.UI;

namespace Gloam.Systems;

// the pad's way through the screen: navigation, moving a stack, submit and cancel
public partial class Inventory
{
    /// <summary>Entries of the open container's list, for the pad's focus; containers fill it.</summary>
    public readonly List<SceneObject> ContainerEntries = new();

    public void OnNavigateAlt(Vector2 v)
    {
        if (isNavDisabled) return;
        // Each direction needs the other axis at exactly 0, so a diagonal press sets none of the
        // four.
        bool right = v.X > 0 && v.Y == 0, left = v.X < 0 && v.Y == 0, up = v.Y > 0 && v.X == 0, down = v.Y < 0 && v.X == 0;

        if (isNavContainer)
        {
            // Going right leaves the list only if the inventory holds something to select; index
            // -1 clears the list's focus.
            if (right && AnyItemInventroy())
            {
                FocusContainerEntry(-1);
                isNavContainer = false;
                FirstPopulatedSlot()?.Select();
            }
            else if (v.Y < 0 && selectedCoItem != null) FocusContainerEntry((ContainerEntryIndex() + 1) % ContainerEntries.Count);
            else if (v.Y > 0 && selectedCoItem != null) FocusContainerEntry((ContainerEntryIndex() - 1 + ContainerEntries.Count) % ContainerEntries.Count);
            return;
        }

        // With nothing selected, the first press only chooses a starting point: left enters a
        // shown container that has entries, other presses take the first populated slot, and the
        // list is the fallback when the slots are empty.
        if (selectedSlotID < 0)
        {
            if (v == Vector2.Zero) return;
            bool containerShown = isStoring || isContainerFixed;
            if (v.X < 0 && containerShown && ContainerEntries.Count > 0) { FocusContainerList(); return; }
            var first = FirstPopulatedSlot();
            if (first != null) first.Select();
            else if (ContainerEntries.Count > 0) FocusContainerList();
            return;
        }

        if (isContexVisible)
        {
            if (up) FocusContext(selectedContex - 1);
            else if (down) FocusContext(selectedContex + 1);
            return;
        }

        if (itemToMove != null)
        {
            int from = itemToMove!.slotID, cols = Math.Max(1, settings.SlotsInRow);
            // The stack goes one slot sideways or one row up or down. With 4 slots in a row, slot
            // 5 goes to 4, 6, 9 or 1. Sideways steps run on across row ends, so right from 3 gives
            // 4; targets outside the slots are ignored.
            int target = right ? from + 1 : left ? from - 1 : down ? from + cols : up ? from - cols : -1;
            if (target == -1 || !(right || left || up || down) || target < 0 || target > settings.SlotAmount - 1) return;
            GetSlot(target)?.PutItem(itemToMove.SceneObject);
            return;
        }

        if (right)
        {
            // Empty or unselectable slots are skipped, and the search runs on into the following
            // rows.
            for (int i = selectedSlotID + 1; i < settings.SlotAmount; i++)
                if (SelectableOccupied(i)) { GetSlot(i)!.Select(); return; }
        }
        else if (down || up)
        {
            int s = GetCloseSlot(selectedSlotID, down);
            if (s >= 0) GetSlot(s)!.Select();
        }
        else if (left)
        {
            bool containerShown = isStoring || isContainerFixed;
            // From slot 0, or when no usable slot is left before the current one, left crosses
            // over to the container list. The slot selection is reset first so that slot and entry
            // are not focused together.
            if (containerShown && selectedSlotID == 0 && ContainerEntries.Count > 0) { ResetInventory(); FocusContainerList(); return; }
            for (int i = selectedSlotID - 1; i >= 0; i--)
                if (SelectableOccupied(i)) { GetSlot(i)!.Select(); return; }
            if (containerShown && ContainerEntries.Count > 0) { ResetInventory(); FocusContainerList(); }
        }
    }

    private bool SelectableOccupied(int slot) => GetSlot(slot) is { isSelectable: true } && IsAnyItemInSlot(slot);

    /// <summary>The nearest selectable, occupied slot on the next (or previous) row; -1 for none. Ties go left.</summary>
    public int GetCloseSlot(int selected, bool nextLine)
    {
        int cols = Math.Max(1, settings.SlotsInRow);
        int target = selected + (nextLine ? cols : -cols);
        if (target < 0 || target > settings.SlotAmount - 1) return -1;
        // An occupied slot straight above or below wins at once; the row is searched only when
        // that slot is empty.
        if (IsAnyItemInSlot(target)) return target;
        var grid = SlotsGrid[target];
        int best = -1, bestDist = int.MaxValue;
        foreach (var g in SlotsGrid)
        {
            if (g.row != grid.row || g.slotID >= settings.SlotAmount || !SelectableOccupied(g.slotID)) continue;
            int d = Math.Abs(g.column - grid.column);
            // If the target in column 2 is empty while columns 1 and 3 are occupied, both are at
            // distance 1 and column 1 is chosen.
            if (d < bestDist || (d == bestDist && g.column < grid.column)) { best = g.slotID; bestDist = d; }
        }
        return best;
    }

    private void FocusContainerList()
    {
        isNavContainer = true;
        FocusContainerEntry(0);
    }

    /// <summary>
    /// No focused entry, or one no longer in the list, counts as index 0.
    /// </summary>
    private int ContainerEntryIndex() => selectedCoItem == null ? 0 : Math.Max(0, ContainerEntries.IndexOf(selectedCoItem!));

    /// <summary>
    /// The old entry is told to deselect before the new one is told to select. An index outside the
    /// list, such as -1 or any index into an empty list, leaves nothing focused.
    /// </summary>
    private void FocusContainerEntry(int index)
    {
        if (selectedCoItem != null) selectedCoItem!.SendMessage("Deselect");
        selectedCoItem = index >= 0 && index < ContainerEntries.Count ? ContainerEntries[index] : null;
        if (selectedCoItem != null) selectedCoItem!.SendMessage("Select");
    }

    /// <summary>
    /// Starts a move only from a selected, selectable slot with a stack in it, and only while no
    /// other move, item selection or context menu is under way. Every slot is then flagged as
    /// moving, which also keeps OnSubmit from opening a context menu.
    /// </summary>
    public void OnInventoryMove()
    {
        if (isNavDisabled || selectedSlotID < 0 || itemToMove != null || IItemSelectComponent != null) return;
        var slot = GetSlot(selectedSlotID);
        var w = ItemDataOfSlot(selectedSlotID);
        if (slot == null || w is null || !slot.isSelected || !slot.isSelectable || slot.itemIsMoving || slot.contexVisible) return;
        SetSlotsState(false, slot);
        itemToMove = w;
        w.isMoving = true;
        ShowNotificationFixed("Move selected item where do you want.");
        foreach (var s in Slots)
            if (s.GetComponent<InventorySlot>() is { } sl) sl.itemIsMoving = true;
    }

    /// <summary>
    /// The first case that fits wins: take back the focused container entry, end a move, then act
    /// on the selected slot. Ending a move places nothing, because OnNavigateAlt has already put
    /// the stack in its slot; only the flags are cleared.
    /// </summary>
    public void OnSubmit()
    {
        if (isNavDisabled) return;
        if (isNavContainer && selectedCoItem != null)
        {
            selectedCoItem!.SendMessage("TakeBackToInventory");
            return;
        }
        if (itemToMove != null)
        {
            foreach (var s in Slots)
                if (s.GetComponent<InventorySlot>() is { } sl) { sl.isSelectable = true; sl.itemIsMoving = false; }
            fader?.FadeOutSignal();
            itemToMove!.isMoving = false;
            itemToMove = null;
            return;
        }
        if (selectedSlotID < 0) return;
        var slot = GetSlot(selectedSlotID);
        if (slot == null) return;
        if (!slot.contexVisible && slot.isSelected && slot.isSelectable && !slot.itemIsMoving)
        {
            if (slot.isItemSelect) slot.CombineSelect();
            else slot.ShowContext();
        }
        else if (isContexVisible && selectedContex >= 0 && selectedContex < InventoryContexts.Count)
            InventoryContexts[selectedContex].Click();
    }

    public void OnCancel()
    {
        if (isNavDisabled) return;
        if (gameManager != null && gameManager!.isPaused) return;
        if (SceneServices.Get<IMenuScreen>() is { OptionsShown: true }) return;
        // The screen closes only if no move, context menu or shortcut binding is active. Otherwise
        // this press just ends that step and a second one closes the screen. The test must stay
        // above the lines that clear these flags.
        if (itemToMove == null && !isContexVisible && !isShortcutBind)
        {
            gameManager?.ShowInventory(false);
            isContainerFixed = false;
        }
        EventSystem.Current?.SetSelectedGameObject(null);
        SetSlotsState(true);
        ShowContexMenu(false, null, -1);
        fader?.FadeOutSignal();
        isContexVisible = isShortcutBind = isBindPressed = false;
        if (itemToMove != null) itemToMove!.isMoving = false;
        itemToMove = null;
        selectedBind = -1;
        bindControl = "";
        foreach (var s in Slots)
            if (s.GetComponent<InventorySlot>() is { } sl) { sl.contexVisible = false; sl.itemIsMoving = false; }
    }
}
