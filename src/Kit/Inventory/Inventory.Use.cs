/*
 * Carries out what an item does when it is used or combined with another. UseItem handles healing,
 * stamina and showing the held object, and CombineWith serves three cases: handing a stack to a
 * waiting pick, reloading a held object from a part, and turning two items into a result. Both
 * paths can pass through TriggerItemAction, which changes a stack's stored value and may set off
 * FireAction. Combining needs firstCandidate from CombineItem unless a pick is open, and
 * CombineWith cleans up the selection afterwards.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Gloam.Player;
using Gloam.UI;
using Kestrel.Utility;

namespace Gloam.Systems;

// using, value actions and combining
public partial class Inventory
{
    public void UseSelectedItem() => UseItem(-1);

    public void UseItem(int slot)
    {
        // Resolved to a real slot number first, because ResetInventory below can set
        // selectedSlotID to -1 while the slot is still needed.
        if (slot == -1) slot = selectedSlotID;
        var w = ItemDataOfSlot(slot);
        if (w is null)
        {
            Log.Warning("[Inventory Use] Cannot use a null Item!");
            return;
        }
        var item = w.item;
        if (w.itemAmount < 2 || item.Toggles.showItemOnUse)
        {
            if (selectedSlotID >= 0 && GetSlot(selectedSlotID) is { } sel) sel.Select();
            if (item.Toggles.showItemOnUse) ResetInventory();
        }

        if (item.Toggles.doActionUse) TriggerItemAction(slot, item.Settings.useSwitcherID);

        // The stack is reduced and the sound played only when health is below its maximum; stamina
        // is restored either way. With no health manager, the second branch restores stamina
        // alone.
        if (item.ItemType == ItemType.Heal && healthManager is not null)
        {
            if (!healthManager.IsMaximum)
            {
                healthManager.ApplyHeal(item.Settings.healAmount);
                PlaySound(item.Sounds.useSound, item.Sounds.useVolume);
                RemoveSlotItem(slot, false);
            }
            else healthManager.ApplyHeal(item.Settings.healAmount);
            if (item.Toggles.restoreStamina && PlayerController.HasReference) PlayerController.Instance.RestoreStamina(item.Settings.staminaAmount);
        }
        else if (item.ItemType == ItemType.Heal && item.Toggles.restoreStamina && PlayerController.HasReference)
            PlayerController.Instance.RestoreStamina(item.Settings.staminaAmount);

        if ((item.ItemType == ItemType.Weapon || item.Toggles.showItemOnUse) && itemSwitcher is not null)
        {
            itemSwitcher.SelectSwitcherItem(item.Settings.useSwitcherID);
            itemSwitcher.WeaponItem = item.Settings.useSwitcherID;
        }

        ShowContexMenu(false, null, -1);
        ResetSlotProperties(true);
    }

    /// <summary>
    /// A missing clip is silent, and a volume of zero or less plays at 1. The sound is placed at
    /// the main camera, or at this object when there is none.
    /// </summary>
    private void PlaySound(AudioClip? clip, float volume)
    {
        if (clip is null) return;
        var cam = scriptManager != null ? scriptManager!.MainCamera : null;
        Utilities.PlayOneShot2D(cam != null ? cam!.Transform.Position : Transform.Position, clip, volume > 0 ? volume : 1f);
    }

    public void TriggerItemAction(int itemSlot, int switcherID)
    {
        var w = ItemDataOfSlot(itemSlot);
        if (w is null) return;
        var item = w.item;
        var data = w.data;
        switch (item.UseActionType)
        {
            case ItemAction.ItemValue:
                var held = itemSwitcher?.ItemObject(switcherID);
                // The value reaches the held object only if that object accepts values, the
                // description contains the {value} mark and the stored value is a string.
                if (held != null && held!.GetComponent<IItemValueProvider>() is { } receiver
                    && item.Description.Contains("{value}", StringComparison.Ordinal) && data[ITEM_VALUE] is string s)
                    receiver.OnSetValue(s);
                return;
            case ItemAction.Increase:
            case ItemAction.Decrease:
                // A stack without a readable number is left alone, and no action fires.
                if (!data.TryToGet<int>(ITEM_VALUE, out var v)) return;
                v += item.UseActionType == ItemAction.Increase ? 1 : -1;
                data[ITEM_VALUE] = v;
                var ca = item.CustomActions;
                // The new value is compared: with a trigger of 3, increasing 2 to 3 fires; with a
                // trigger of 0, decreasing 1 to 0 fires. Values beyond the trigger fire as well,
                // so it can happen more than once.
                bool fire = item.UseActionType == ItemAction.Increase ? v >= ca.triggerValue : v <= ca.triggerValue;
                if (fire) FireAction(itemSlot, item);
                return;
        }
    }

    private void FireAction(int slot, Item item)
    {
        var ca = item.CustomActions;
        if (ca.actionRemove) RemoveSlotItem(slot, false);
        if (ca.actionAddItem)
        {
            var d = new ItemData();
            d[ITEM_VALUE] = ca.triggerCustomValue;
            AddItem(ca.triggerItemID, 1, d);
        }
        // Read afresh, because the removal and the added item may have emptied the slot or changed
        // what it holds. The flags set below take away the stack's combine and use buttons.
        var after = ItemDataOfSlot(slot);
        if (after is null) return;
        if (ca.actionRestrictCombine) after.data[ITEM_COMBINE] = false;
        if (ca.actionRestrictUse) after.data[ITEM_USE] = false;
    }

    // ================================================================ combining
    public void CombineWith(Item secondItem, int secondSlot)
    {
        // The cleanup sits in finally so that the early returns of the core, and an exception,
        // still end combine mode.
        try
        {
            CombineWithCore(secondItem, secondSlot);
        }
        finally
        {
            if (!_combineStopped)
            {
                ResetSlotProperties(false);
                selectedSlotID = -1;
                firstCandidate = null;
            }
            _combineStopped = false;
        }
    }

    /// <summary>
    /// Set when the result has no room: selection and first candidate then survive, so the player
    /// can go on from the same choice. It is lowered after each call.
    /// </summary>
    private bool _combineStopped;

    private void CombineWithCore(Item secondItem, int secondSlot)
    {
        if (IItemSelectComponent != null)
        {
            var picked = ItemDataOfSlot(secondSlot);
            if (IItemSelectComponent is IItemSelect select && picked is not null)
            {
                // The id and data are taken before the removal, which may leave the slot without a
                // stack to read. The pick ends and the screen closes even if the component cannot
                // receive items.
                int id = picked.itemID;
                var data = picked.data;
                RemoveSlotItem(secondSlot, false);
                select.OnItemSelect(id, data);
            }
            IItemSelectComponent = null;
            gameManager?.ShowInventory(false);
            return;
        }
        if (firstCandidate == null)
        {
            Log.Warning("Selected Slot ID cannot be null!");
            return;
        }
        int firstSlot = firstCandidate!.slotID;
        if (secondSlot == firstSlot) return;
        var firstW = ItemDataOfSlot(firstSlot);
        var secondW = ItemDataOfSlot(secondSlot);
        if (firstW is null || secondW is null || secondItem is null) return;
        var first = firstW.item;

        int resultID = -1, switcherID = -1;
        // There is no break, so the last matching recipe counts. Without a match both ids stay -1,
        // which skips showing and adding an item.
        foreach (var r in first.CombineSettings)
            if (r is not null && r.combineWithID == secondItem.ID)
            {
                resultID = r.resultCombineID;
                switcherID = r.combineSwitcherID;
            }

        SetSlotsState(true);
        // Clip and volume come from the same item: the first if it has a clip, otherwise the
        // second.
        PlaySound(first.Sounds.combineSound ?? secondItem.Sounds.combineSound,
            first.Sounds.combineSound is not null ? first.Sounds.combineVolume : secondItem.Sounds.combineVolume);

        if (first.Toggles.doActionCombine) TriggerItemAction(firstSlot, switcherID);
        if (secondItem.Toggles.doActionCombine) TriggerItemAction(secondSlot, switcherID);

        if (first.ItemType == ItemType.ItemPart && first.Toggles.isCombinable)
        {
            Reload(firstSlot, first, secondSlot, secondItem);
            return;
        }
        if (!first.Toggles.isCombinable) return;

        if (switcherID != -1 && first.Toggles.combineShowItem) itemSwitcher?.SelectSwitcherItem(switcherID);
        if (resultID != -1 && first.Toggles.combineAddItem)
        {
            int a1 = firstW.itemAmount, a2 = secondW.itemAmount;
            // When both stacks hold more than one, neither slot is about to become free. Amounts 3
            // and 2 with no space stop here, while 1 and 2 go on without this check.
            if (a1 > 1 && a2 > 1 && !CheckInventorySpace())
            {
                gameManager?.ShowQuickMessage(InventoryNoSpace, "InventorySpace", true);
                _combineStopped = true;
                return;
            }
            // A single first item decides by its own keep flag, otherwise the second does. With 3
            // and 1, a second item that is not kept frees its slot, and the routine puts the
            // result there.
            var deciding = a1 == 1 ? first : secondItem;
            if (a2 == 1 && !deciding.Toggles.combineKeepItem) StartRoutine(PutResultWhenFree(secondSlot, resultID));
            else AddItem(resultID, 1);
        }
        // Items with actionRemove are left to FireAction, so that combining does not remove them a
        // second time.
        if (!first.Toggles.combineKeepItem && !first.CustomActions.actionRemove) RemoveSlotItem(firstSlot, false);
        if (!secondItem.Toggles.combineKeepItem && !secondItem.CustomActions.actionRemove) RemoveSlotItem(secondSlot, false);
    }

    // the part's target is the item of its recipe, looked up afresh each time
    private void Reload(int partSlot, Item part, int targetSlot, Item targetItem)
    {
        // Uses the first recipe alone. The part is removed only after a reload took place; each
        // outcome, including the warnings, closes the screen.
        var recipes = part.CombineSettings;
        var target = recipes.Length > 0 && recipes[0] is not null ? GetItem(recipes[0].combineWithID) : null;
        var held = target is not null ? itemSwitcher?.ItemObject(target.Settings.useSwitcherID) : null;
        if (held == null)
        {
            Log.Warning($"{target?.Title ?? "Item"} object does not have script with CanReload property!");
        }
        else if (held!.GetComponent<IReloadableItem>() is not { } reloadable)
        {
            Log.Warning(held.Name + " object does not have script with CanReload property!");
        }
        else if (reloadable.CanReload)
        {
            reloadable.Reload();
            if (reloadable.ItemValue is { } value && target is not null)
            {
                // Copies the held object's new value to its stack, so both agree. The chosen slot
                // is passed when it holds the target item, otherwise -1.
                var stack = ItemDataOfItem(target.ID, targetItem.ID == target.ID ? targetSlot : -1);
                if (stack is not null) stack.data[ITEM_VALUE] = value;
            }
            RemoveSlotItem(partSlot, false);
        }
        else
        {
            gameManager?.ShowQuickMessage(CannotReload, "", false);
            ResetInventory();
        }
        gameManager?.ShowInventory(false);
    }

    /// <summary>
    /// A stack of two or more would not empty, so the result is added elsewhere at once. Otherwise
    /// the routine checks once per frame and fills the slot when it is free.
    /// </summary>
    private IEnumerator PutResultWhenFree(int slot, int resultID)
    {
        var w = ItemDataOfSlot(slot);
        if (w is not null && w.itemAmount >= 2)
        {
            AddItem(resultID, 1);
            yield break;
        }
        while (IsAnyItemInSlot(slot)) yield return null;
        AddItemToSlot(slot, resultID, 1, null, false);
    }

    /// <summary>
    /// Works in one direction: the selected item's recipes must name the other item, and the other
    /// stack's combine flag must be true. A recipe only on the other item does not count.
    /// </summary>
    public bool IsCombineSlot(int slotID)
    {
        var sel = ItemDataOfSlot(selectedSlotID);
        var other = ItemDataOfSlot(slotID);
        if (sel is null || other is null) return false;
        foreach (var r in sel.item.CombineSettings)
            if (r is not null && r.combineWithID == other.itemID && other.data.Get<bool>(ITEM_COMBINE)) return true;
        return false;
    }

    /// <summary>
    /// Having the partner is not enough; at least one stack of it must still allow combining.
    /// </summary>
    public bool HasCombinePartner(Item item)
    {
        foreach (var r in item.CombineSettings)
            if (r is not null && CheckItemInventory(r.combineWithID) && CanAnyCombine(r.combineWithID)) return true;
        return false;
    }

    /// <summary>
    /// Uses list positions as slot ids, so slots must be numbered from 0 without gaps.
    /// </summary>
    public bool CanAnyCombine(int itemID)
    {
        for (int i = 0; i < Slots.Count; i++)
            if (ItemDataOfSlot(i) is { } w && w.itemID == itemID && w.data.Get<bool>(ITEM_COMBINE)) return true;
        return false;
    }
}
