using Engine;
using Gloam.Player;
using Gloam.Systems;
using Kestrel.Input;

/// <summary>
/// The "Light" action (F, a shoulder button) takes the flashlight out of the inventory into the hand,
/// or puts it away again, without opening the inventory. Nothing happens without a torch.
/// </summary>
public sealed class FlashlightKey : Behaviour
{
    public string action = "Light";
    /// <summary>The item database's flashlight.</summary>
    public int flashlightItem = 26;

    protected override void Update()
    {
        if (!InputHandler.InputIsInitialized || !Inventory.HasReference) return;
        if (!InputHandler.ReadButtonOnce(this, action)) return;
        if (Gloam_GameManager.HasReference && (Gloam_GameManager.Instance.isPaused || Gloam_GameManager.Instance.isInventoryShown)) return;
        if (PlayerController.HasReference && !PlayerController.Instance.isControllable) return;
        var inv = Inventory.Instance;
        int slot = inv.GetItemSlotID(flashlightItem, false);
        if (slot < 0) return;
        // using the torch draws it, or puts it away when it is already in hand
        inv.UseItem(slot);
    }
}
