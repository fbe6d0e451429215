/*
 * A player's entry runs the event list in order, each event either removing an item or adding one,
 * and each add is followed by Announce. After the list the UI event is raised and IsTriggered
 * shuts the volume for later entries. The inventory and manager are looked up in Awake and again
 * on entry if still missing. Without an inventory the entry ends before IsTriggered is set, so a
 * later one can try again.
 */
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>Gives items to the player's inventory, or takes them, the first time the player walks in.</summary>
public class TriggerInventory : Behaviour, ITriggerHandler
{
    public enum MessageType { None = 0, PickupHint = 1, PickupMessage = 2, ItemName = 3 }

    public IInventoryAccess? inventory;
    public Gloam_GameManager? gameManager;
    public List<InventoryEvent> InventoryEvents = new();
    public MessageType TypeMessage = MessageType.None;
    public uint MessageTime = 3;
    public string PickupMessage = "Picked up";
    public string NoInventorySpace = "No inventory space!";
    public UIEvent OnInventoryTrigger = new();
    public bool IsTriggered;

    protected override void Awake()
    {
        inventory ??= FindInventory();
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        TextsSource.Subscribe(OnInitTexts);
    }

    /// <summary>
    /// Pairs with the Subscribe in Awake; a handler left on the event would keep this object
    /// referenced and called after its destruction.
    /// </summary>
    protected override void OnDestroy() => TextsSource.OnInitTexts -= OnInitTexts;

    // a registered access first (a game's own), else the kit's inventory
    private static IInventoryAccess? FindInventory() =>
        SceneServices.Get<IInventoryAccess>() ?? (Inventory.HasReference ? new InventoryAccess(Inventory.Instance) : null);

    private void OnInitTexts()
    {
        // Both fields are overwritten when the texts arrive, so wording set on them beforehand
        // lasts only until then.
        PickupMessage = TextsSource.GetText("Interact.PickupMessage", "Picked up");
        NoInventorySpace = TextsSource.GetText("Interact.NoInventorySpace", "No inventory space!");
    }

    public void OnTriggerEnter(Collider other)
    {
        if (IsTriggered || !other.SceneObject.CompareTag("Player")) return;
        // the inventory may have joined the scene after this volume
        inventory ??= FindInventory();
        // The manager is optional: if it is still missing, items change hands and only the
        // messages are dropped.
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (inventory is null) return;

        foreach (var e in InventoryEvents)
        {
            var s = e.settings;
            int id = (int)e.ItemID;
            if (s.RemoveItem)
            {
                // Removing an item the player does not hold is skipped quietly, and the remaining
                // events still run.
                if (!inventory.CheckItemInventory(id)) continue;
                // The slot choice wins over Amount. Without a slot, Amount 0 selects RemoveItem,
                // where RemoveAllStacks applies, and a positive Amount removes by count, so 3 asks
                // for three.
                if (s.UseSlotID) inventory.RemoveSlotItem((int)e.SlotID, s.RemoveAllStacks);
                else if (s.Amount == 0) inventory.RemoveItem(id, s.RemoveAllStacks, false);
                else inventory.RemoveItemAmount(id, (int)s.Amount);
                continue;
            }
            // A new dictionary for each added item keeps one event's data out of the next. Entries
            // with no key are dropped, a null value becomes empty text, and the last of two equal
            // keys wins.
            var data = new Dictionary<string, string>();
            if (s.CustomData is not null)
                foreach (var p in s.CustomData)
                    if (p is not null && !string.IsNullOrEmpty(p.Key)) data[p.Key] = p.Value ?? "";
            // Zero means one here, unlike in removal: Amount 0 adds 1 and Amount 5 adds 5.
            int amount = (int)Math.Max(1u, s.Amount);
            if (s.UseSlotID) inventory.AddItemToSlot((int)e.SlotID, id, amount, data, s.BindShortcut);
            else inventory.AddItem(id, amount, data, s.BindShortcut);
            Announce(inventory.GetItemTitle(id) ?? "", s.AllowMessages);
        }
        OnInventoryTrigger?.Invoke();
        IsTriggered = true;
    }

    private void Announce(string title, bool allowed)
    {
        if (gameManager == null || inventory is null) return;
        // This test comes before the permission test, so the no-space text shows even for an event
        // that does not allow messages, and it takes the place of the pickup text.
        if (!inventory.CheckInventorySpace())
        {
            gameManager.ShowQuickMessage(NoInventorySpace, "NoSpace");
            return;
        }
        if (!allowed) return;
        // MessageType.None matches no case, so the item arrives without a message.
        switch (TypeMessage)
        {
            case MessageType.PickupHint:
                gameManager.ShowHintPopup(PickupMessage + " " + title, MessageTime);
                break;
            case MessageType.PickupMessage:
                gameManager.ShowQuickMessage(PickupMessage + " " + title, "");
                break;
            case MessageType.ItemName:
                gameManager.ShowQuickMessage(title, "");
                break;
        }
    }
}
