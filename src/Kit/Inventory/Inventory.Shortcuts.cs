/*
 * Keeps the list of shortcuts, each tying an action name to a slot and item, and uses the bound
 * items when their action is pressed. ShortcutBind is where a binding is made, whether it comes
 * from the screen's bind mode or from AutoBindShortcut; the stack also carries the action name, so
 * the two are updated together there. Update calls CheckItems at the start of a frame and
 * UseShortcuts later, unless a binding is in progress. The TryUse methods find their item through
 * this same list, so it must have a shortcut to be used by them.
 */
using Engine;
using Kestrel.Input;

namespace Gloam.Systems;

// shortcuts bound to actions of the "Default" map, and the game's own additions run each frame
public partial class Inventory
{
    /// <summary>
    /// Keeps one shortcut per slot and per action. Suppose slot 2 has A and slot 5 has B: binding
    /// slot 2 to B swaps them, so slot 5 gets A. Binding the unbound slot 7 to B instead moves the
    /// entry there and clears the name on slot 5's stack. An unknown item or empty control just
    /// ends the mode.
    /// </summary>
    public void ShortcutBind(int itemID, int slotID, string control)
    {
        var item = GetItem(itemID);
        if (item is null || string.IsNullOrEmpty(control)) { EndBinding(); return; }
        ShortcutModel? ofSlot = null, ofAction = null;
        foreach (var s in Shortcuts)
        {
            if (s.slot == slotID) ofSlot = s;
            if (s.shortcut == control) ofAction = s;
        }
        if (ofSlot is null && ofAction is null)
        {
            Shortcuts.Add(new ShortcutModel(item, slotID, control));
            SetStackShortcut(slotID, control);
        }
        else if (ofSlot is not null)
        {
            string old = ofSlot.shortcut;
            // If no other slot holds the new action, this loop changes nothing and the old action
            // becomes free.
            foreach (var s in Shortcuts)
                if (!ReferenceEquals(s, ofSlot) && s.shortcut == control)
                {
                    s.shortcut = old;
                    SetStackShortcut(s.slot, old);
                }
            ofSlot.shortcut = control;
            ofSlot.item = item;
            SetStackShortcut(slotID, control);
        }
        else
        {
            SetStackShortcut(ofAction!.slot, "");
            ofAction.slot = slotID;
            ofAction.item = item;
            SetStackShortcut(slotID, control);
        }
        EndBinding();
    }

    /// <summary>
    /// The flag must fall before ResetInventory, which returns early while it is set.
    /// AutoBindShortcut gets here too, so automatic binding also resets the selection.
    /// </summary>
    private void EndBinding()
    {
        isShortcutBind = false;
        selectedBind = -1;
        fader?.FadeOutSignal();
        ResetInventory();
    }

    /// <summary>
    /// An empty slot is passed over, so a binding can outlive its stack until UseShortcuts removes
    /// it.
    /// </summary>
    private void SetStackShortcut(int slotID, string control)
    {
        if (ItemDataOfSlot(slotID) is { } w) w.shortcut = control;
    }

    /// <summary>
    /// Takes the first action, in settings order, that no shortcut uses: with A, B, C and A taken,
    /// it binds and returns B. An empty string means nothing was bound.
    /// </summary>
    public string AutoBindShortcut(int slotID, int itemID)
    {
        var item = GetItem(itemID);
        if (!IsItemInSlot(slotID, itemID) || item is null || !item.Toggles.canBindShortcut || !item.Toggles.isUsable)
        {
            Log.Warning("[AutoBind] Cannot bind shortcut!");
            return "";
        }
        var actions = cpSettings.ShortcutActions ?? Array.Empty<string>();
        if (actions.Length == 0)
        {
            Log.Warning("[AutoBind] ShortcutActions are Empty!");
            return "";
        }
        foreach (var a in actions)
        {
            if (InputHandler.HasReference && !InputHandler.IsActionExist(a, InputHandler.DEFAULT_MAP))
            {
                Log.Warning("[AutoBind] Shortcut (" + a + ") does not exist in control scheme!");
                // Ends the whole search, so later actions are not tried.
                break;
            }
            bool used = false;
            foreach (var s in Shortcuts) if (s.shortcut == a) { used = true; break; }
            if (used) continue;
            ShortcutBind(itemID, slotID, a);
            return a;
        }
        return "";
    }

    /// <summary>
    /// Changes just the slot in the list; the action name on the stack is left to the caller.
    /// </summary>
    public void UpdateShortcut(string control, int newSlotID)
    {
        foreach (var s in Shortcuts)
            if (s.shortcut == control) s.slot = newSlotID;
    }

    private void UseShortcuts()
    {
        if (preventUse || isDragging || itemToMove != null || Shortcuts.Count == 0 || !InputHandler.InputIsInitialized) return;
        // at the roulette table the table hands the gun out; a shortcut would put it away mid-turn
        if (SceneServices.Get<IRouletteShotgun>() is not null) return;
        for (int i = 0; i < Shortcuts.Count; i++)
        {
            var s = Shortcuts[i];
            if (!IsAnyItemInSlot(s.slot))
            {
                // Removing an entry shifts the later ones, so the loop stops here and the rest are
                // checked on the next frame.
                Shortcuts.RemoveAt(i);
                return;
            }
            if (InputHandler.ReadButtonOnce(this, s.shortcut, InputHandler.DEFAULT_MAP)) UseItem(s.slot);
        }
    }

    // ---- the game's additions ----
    private void CheckItems()
    {
        var roulette = SceneServices.Get<IRouletteShotgun>();
        if (roulette is not null)
        {
            // With a roulette service present, the light and shovel buttons are not refreshed.
            // This runs each frame while both values are 0, so TryUseShotgun follows its use with
            // SetAction.
            if (roulette.CurrentTurn == 0 && roulette.CurrentAction == 0) TryUseShotgun();
            return;
        }
        if (flashLightBtn != null)
        {
            SetActive(flashLightBtn, CheckItemInventory(FlashlightID));
            SetActive(shovelBtn, CheckItemInventory(ShovelID));
        }
    }

    /// <summary>
    /// Skips a state that is already set, which matters because CheckItems calls it each frame.
    /// </summary>
    private static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o!.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>
    /// Calls UseItem directly, so the guards in UseShortcuts, such as preventUse, do not apply.
    /// Several matching shortcuts are each used.
    /// </summary>
    public void TryUseFlashlight()
    {
        for (int i = 0; i < Shortcuts.Count; i++)
            if (Shortcuts[i].item.ID == FlashlightID)
            {
                currentUsedItem = FlashlightID;
                UseItem(Shortcuts[i].slot);
            }
    }

    public void TryUseShovel()
    {
        for (int i = 0; i < Shortcuts.Count; i++)
            if (Shortcuts[i].item.ID == ShovelID) UseItem(Shortcuts[i].slot);
    }

    public void TryUseShotgun()
    {
        for (int i = 0; i < Shortcuts.Count; i++)
            if (Shortcuts[i].item.ID == ShotgunID)
            {
                UseItem(Shortcuts[i].slot);
                SceneServices.Get<IRouletteShotgun>()?.SetAction(1, 0);
            }
    }
}
