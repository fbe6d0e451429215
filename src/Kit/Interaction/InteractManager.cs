/*
 * Turns aiming and the "Use" button into prompts, pickups and "UseObject" messages. Update handles
 * the button first and then calls Aim, so a press acts on the target found in an earlier frame,
 * the one the prompt was showing. Aim leaves its result in RaycastObject, interactItem, objectInfo
 * and dragRigidbody, which ShowPrompt, InfoUseText and Interact read. Interact routes inventory
 * kinds through TakeIntoInventory, and a successful take ends in InteractEvent, whose message
 * reaches InteractiveItem.UseObject and removes the object from the scene. isHeld, inUse and
 * WeaponZooming block a press, while isPressed keeps a held button from repeating it.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// The player's "use" hand: one ray from the centre of the view each frame decides what the aimed-at
/// object offers, shows the prompt rows and the crosshair, and on "Use" takes the item or sends
/// "UseObject" to the object.
/// </summary>
public partial class InteractManager : Behaviour
{
    // ---- references ----
    public Camera? mainCamera;

    // ---- aimed-at object ----
    public InteractiveItem? interactItem;
    public UIObjectInfo? objectInfo;
    public DraggableObject? dragRigidbody;

    // ---- designer settings ----
    public float RaycastRange = 3f;
    /// <summary>Layers the ray can hit.</summary>
    public int cullLayers = Physics.DefaultRaycastLayers;
    /// <summary>Layers whose objects count as interactive.</summary>
    public int interactLayers;
    public int crosshairSize = 5;
    public int interactSize = 10;

    // ---- texts ----
    public string TakeText = "Take", UseText = "Use", GrabText = "Grab", UnlockText = "Unlock", DragText = "Drag",
        ExamineText = "Examine", RemoveText = "Remove", PickupHint = "You took the", PickupMessage = "Picked up",
        BackpacksMax = "You can't carry more backpacks!", CantTake = "You can't take more", NoInventorySpace = "No inventory space!";

    // ---- run time ----
    /// <summary>Written every frame by the carrying hand: an object is carried.</summary>
    public bool isHeld;
    /// <summary>Written by the player lock: interaction is locked.</summary>
    public bool inUse;
    /// <summary>
    /// The current target, or null when the last ray found nothing interactive; Update and
    /// TryInteract do nothing without it.
    /// </summary>
    public SceneObject? RaycastObject;
    /// <summary>
    /// The last interactive object hit. Aim does not clear it when the aim is lost, so the next
    /// object is compared with it even after a gap.
    /// </summary>
    public SceneObject? LastRaycastObject;
    public int default_interactSize, default_crosshairSize;
    public string bp_Use = "", bp_Pickup = "";
    public bool UsePressed;
    /// <summary>
    /// Latch for one press: set when a press is handled or TryInteract fires, cleared once Update
    /// sees "Use" up.
    /// </summary>
    public bool isPressed;
    public bool isCorrectLayer;

    /// <summary>
    /// Stays null when no text source existed in Awake, which tells OnDestroy that there is nothing
    /// to unsubscribe.
    /// </summary>
    private Action? _textsHandler;

    protected override void Awake()
    {
        FindGameManager();
        if (mainCamera == null && ScriptManager.HasReference) mainCamera = ScriptManager.Instance.MainCamera;
        // The designer's sizes are copied before AwakeCrosshair runs; a later change to
        // interactSize or crosshairSize does not reach these copies.
        default_interactSize = interactSize;
        default_crosshairSize = crosshairSize;
        AwakeCrosshair();
        RaycastObject = null;

        // Without a source there is nothing to subscribe to, so the texts are set once, here.
        if (!TextsSource.HasReference) OnInitTexts();
        else
        {
            _textsHandler = OnInitTexts;
            TextsSource.Subscribe(_textsHandler);
        }
    }

    protected override void Start()
    {
        FindGameManager();
        AwakeCrosshair();
        // Last resort, used only when neither the scene nor ScriptManager supplied a camera in
        // Awake. While the camera is null, Aim casts no ray and finds no target.
        if (mainCamera == null) mainCamera = Camera.Main;
    }

    protected override void OnDestroy()
    {
        // the text source outlives the scene's player; a dead manager must not be called back
        if (_textsHandler is not null) TextsSource.OnInitTexts -= _textsHandler;
        _textsHandler = null;
    }

    public void OnInitTexts()
    {
        // The second argument repeats the field's initial text, so a changed default has to be
        // changed in both places.
        TakeText = TextsSource.GetText("Interact.Take", "Take");
        UseText = TextsSource.GetText("Interact.Use", "Use");
        GrabText = TextsSource.GetText("Interact.Grab", "Grab");
        UnlockText = TextsSource.GetText("Interact.Unlock", "Unlock");
        DragText = TextsSource.GetText("Interact.Drag", "Drag");
        ExamineText = TextsSource.GetText("Interact.Examine", "Examine");
        RemoveText = TextsSource.GetText("Interact.Remove", "Remove");
        PickupHint = TextsSource.GetText("Interact.PickupHint", "You took the");
        PickupMessage = TextsSource.GetText("Interact.PickupMessage", "Picked up");
        BackpacksMax = TextsSource.GetText("Interact.BackpacksMax", "You can't carry more backpacks!");
        CantTake = TextsSource.GetText("Interact.CantTake", "You can't take more");
        NoInventorySpace = TextsSource.GetText("Interact.NoInventorySpace", "No inventory space!");
    }

    protected override void Update()
    {
        if (InputHandler.InputIsInitialized)
        {
            // Passed to ShowInteractSprite with the prompt texts; both stay empty until input is
            // initialised.
            bp_Use = "<Keyboard>/e";
            bp_Pickup = "<Keyboard>/q";
            UsePressed = InputHandler.ReadButton("Use");
        }
        else UsePressed = false;

        // a press counts once, for what is aimed at when it goes down: held on, it uses nothing that comes into view
        if (UsePressed)
        {
            if (!isPressed)
            {
                // Set even when the guards below refuse the press, so a button held through a lock
                // does not fire when the lock ends.
                isPressed = true;
                if (RaycastObject != null && !isHeld && !inUse && !WeaponZooming) Interact(RaycastObject!);
            }
        }
        else if (isPressed)
        {
            isPressed = false;
        }

        Aim();
    }

    private void Aim()
    {
        SceneObject? hitObject = null;
        if (mainCamera != null)
        {
            var cam = mainCamera!.Transform;
            // The ray stops at the first collider in cullLayers, and only then is its layer tested
            // against interactLayers. A wall that is in cullLayers but not in interactLayers
            // therefore hides an item behind it. Triggers are ignored and do not block.
            if (Physics.Raycast(cam.Position, cam.Forward, out var hit, RaycastRange, cullLayers, QueryTriggerInteraction.Ignore))
            {
                var o = hit.Collider.SceneObject;
                // Zooming a weapon counts as hitting nothing, so the prompt goes away as if the
                // player had looked elsewhere.
                if (Layers.Contains(interactLayers, o.Layer) && !WeaponZooming) hitObject = o;
            }
        }

        if (hitObject == null)
        {
            // Only marks the loss; the block further down does the clearing.
            if (RaycastObject != null) isCorrectLayer = false;
        }
        else
        {
            var o = hitObject!;
            // ShowPrompt sets just the rows it needs. Moving from an item with Take and Examine to
            // a plain object with Use alone would leave the old second row standing.
            if (o != RaycastObject) HideSprites(0);
            RaycastObject = o;
            // Looked up on every hit, so a component that the new object lacks becomes null
            // instead of lingering from the previous one.
            dragRigidbody = o.GetComponent<DraggableObject>();
            interactItem = o.GetComponent<InteractiveItem>();
            objectInfo = o.GetComponent<UIObjectInfo>();
            isCorrectLayer = true;

            var reticle = o.GetComponent<CrosshairReticle>();
            if (reticle != null) UseReticle(reticle!);
            if (LastRaycastObject != null && LastRaycastObject != o) RestoreCrosshair();
            LastRaycastObject = o;

            if (objectInfo != null && !string.IsNullOrEmpty(objectInfo!.ObjectTitle)) ShowInteractInfo(objectInfo.ObjectTitle);
            // While interaction is locked the target is still tracked, but no prompt is offered.
            if (!inUse)
            {
                ShowPrompt(o);
                CrosshairChange(true);
            }
        }

        // Runs on every frame without a target, not just on the one where it was lost.
        // RaycastObject and interactItem are cleared together so that a later Interact cannot pick
        // up the item of an object no longer aimed at.
        if (!isCorrectLayer)
        {
            RestoreCrosshair();
            CrosshairChange(false);
            HideSprites(0);
            RaycastObject = null;
            interactItem = null;
        }
        if (RaycastObject == null)
        {
            HideSprites(0);
            CrosshairChange(false);
        }
    }

    /// <summary>The prompt rows for the aimed-at object.</summary>
    private void ShowPrompt(SceneObject o)
    {
        var item = interactItem;
        var drag = dragRigidbody;
        if (item != null)
        {
            var it = item!;
            if (it.interactShowTitle && !string.IsNullOrEmpty(it.examineTitle)) ShowInteractInfo(it.examineTitle);
            // An object that can be both taken and dragged gives its second row to Grab, so
            // Examine is not offered for it. This case has to return before the switch, which
            // would fill the same rows.
            if (drag != null && drag!.dragAndUse)
            {
                if (it.itemType != InteractiveItem.ItemType.OnlyExamine)
                {
                    ShowInteractSprite(1, TakeText, bp_Use);
                    ShowInteractSprite(2, GrabText, bp_Pickup);
                }
                return;
            }
            switch (it.itemType)
            {
                case InteractiveItem.ItemType.OnlyExamine:
                    ShowInteractSprite(1, ExamineText, bp_Pickup);
                    break;
                case InteractiveItem.ItemType.GenericItem:
                    ShowInteractSprite(1, UseText, bp_Use);
                    if (it.examineType != InteractiveItem.ExamineType.None) ShowInteractSprite(2, ExamineText, bp_Pickup);
                    break;
                // Inventory, switcher and backpack items all land here, since each of them is
                // taken.
                default:
                    ShowInteractSprite(1, TakeText, bp_Use);
                    if (it.examineType != InteractiveItem.ExamineType.None) ShowInteractSprite(2, ExamineText, bp_Pickup);
                    break;
            }
            return;
        }
        if (drag != null)
        {
            // With dragAndUse both keys do something and two rows are needed; otherwise Grab moves
            // up to the first row.
            if (drag!.dragAndUse)
            {
                ShowInteractSprite(1, InfoUseText(), bp_Use);
                ShowInteractSprite(2, GrabText, bp_Pickup);
            }
            else ShowInteractSprite(1, GrabText, bp_Pickup);
            return;
        }
        ShowInteractSprite(1, InfoUseText(), bp_Use);
    }

    private string InfoUseText()
    {
        // a locked door or drawer whose key the player carries offers to unlock
        if (RaycastObject != null && RaycastObject!.GetComponent<DynamicObject>() is { isLocked: true, onceUnlock: false } d && d.CheckHasKey()) return UnlockText;
        return objectInfo != null && !string.IsNullOrEmpty(objectInfo!.UseText) ? objectInfo.UseText : UseText;
    }

    /// <summary>The same as pressing "Use"; for controls bound in the scene.</summary>
    public void TryInteract()
    {
        if (RaycastObject != null && !isPressed && !isHeld && !inUse && !WeaponZooming)
        {
            Interact(RaycastObject!);
            // Blocks further calls until Update sees "Use" up, so one activation cannot fire twice
            // within a frame.
            isPressed = true;
        }
    }

    /// <summary>Performs the interaction with an object: takes its item, or sends it "UseObject".</summary>
    public void Interact(SceneObject obj)
    {
        if (obj == null) return;
        // Prefers the item Aim already found and searches the object only when there is none.
        var item = interactItem != null ? interactItem : obj.GetComponent<InteractiveItem>();
        // Examine-only items leave before the Message lookup, so "Use" shows nothing for them.
        if (item != null && item!.itemType == InteractiveItem.ItemType.OnlyExamine) return;

        var msg = obj.GetComponent<Message>();
        // Shown before any take is tried, so it does not depend on whether the item fits.
        if (msg != null) ShowMessage(msg!);

        if (item == null)
        {
            InteractEvent(obj);
            return;
        }

        var it = item!;
        switch (it.itemType)
        {
            case InteractiveItem.ItemType.GenericItem:
                InteractEvent(obj);
                break;
            case InteractiveItem.ItemType.InventoryItem:
            case InteractiveItem.ItemType.SwitcherItem:
            case InteractiveItem.ItemType.BackpackExpand:
                // A refused or partial take ends here, so the pickup message below appears only
                // when the whole amount went in.
                if (!TakeIntoInventory(obj, it)) return;
                break;
        }

        switch (it.messageType)
        {
            case InteractiveItem.MessageType.ItemName:
                ShowQuickMessage(PickupMessage + " " + it.titleOrMsg);
                break;
            case InteractiveItem.MessageType.Message:
                ShowQuickMessage(it.titleOrMsg);
                break;
            case InteractiveItem.MessageType.PickupHint:
                // With the default hint and the title "Rusty Key" this gives "You took the rusty
                // key"; without it the text is shown as written.
                string text = it.useDefaultHint ? PickupHint + " " + it.titleOrMsg.ToLowerInvariant() : it.titleOrMsg;
                ShowHintPopup(text, it.messageTime, it.messageTips);
                break;
        }
    }

    // the item goes into the inventory; what does not fit stays in the world
    private bool TakeIntoInventory(SceneObject obj, InteractiveItem it)
    {
        var inv = SceneServices.Get<Inventory>();
        if (inv == null)
        {
            Log.Warning($"[Interact] {obj.Name} is an inventory item, but the scene has no inventory to take it into.");
            return false;
        }
        if (it.itemType == InteractiveItem.ItemType.BackpackExpand)
        {
            // Reaching the limit exactly is allowed: with MaxSlots 25 and an expansion of 5, 20
            // slots pass and 21 are refused. There is no partial expansion.
            if (inv!.settings.SlotAmount + it.invExpandAmount > inv.settings.MaxSlots)
            {
                ShowQuickMessage(BackpacksMax, "MaxBackpacks");
                return false;
            }
            inv.ExpandSlots(it.invExpandAmount);
            InteractEvent(obj);
            return true;
        }
        var record = inv!.GetItem(it.inventoryID);
        if (record is null)
        {
            Log.Error($"[Interact] {obj.Name} names item {it.inventoryID}, which the item database does not hold.");
            return false;
        }
        // Refuses only when both checks fail; a full inventory can still accept an item that
        // passes the stack check.
        if (!inv.CheckInventorySpace() && !inv.CheckItemInventoryStack(it.inventoryID))
        {
            ShowQuickMessage(NoInventorySpace, "NoSpace");
            return false;
        }
        // A maximum of 0 means no limit. With a maximum of 10, holding 10 is refused, while
        // holding 9 goes on to AddItem, which reports what did not fit.
        if (record.Settings.maxStackAmount != 0 && inv.GetItemAmount(it.inventoryID) >= record.Settings.maxStackAmount)
        {
            ShowQuickMessage(CantTake + " " + record.Title, "MaxItemCount");
            return false;
        }
        Gloam.UI.ItemData? data = null;
        if (it.itemType == InteractiveItem.ItemType.InventoryItem && it.itemData is not null)
        {
            // Copied entry by entry, so the inventory's data and the scene item's dictionary are
            // separate objects. Switcher items pass null.
            data = new Gloam.UI.ItemData();
            foreach (var (k, v) in it.itemData) data[k] = v;
        }
        // An itemAmount of 0 or less still grants one.
        inv.AddItem(it.inventoryID, Math.Max(1, it.itemAmount), data, it.autoShortcut, out int notAdded);
        if (it.itemType == InteractiveItem.ItemType.SwitcherItem && SceneServices.Get<IItemSwitcher>() is { } switcher)
        {
            if (it.autoSwitch) switcher.SelectSwitcherItem(it.switcherID);
            if (record.ItemType == ItemType.Weapon) switcher.WeaponItem = it.switcherID;
        }
        if (notAdded > 0)
        {
            // part of it fitted: the rest stays where it lies
            if (notAdded < Math.Max(1, it.itemAmount)) it.itemAmount = notAdded;
            return false;
        }
        InteractEvent(obj);
        return true;
    }

    /// <summary>Hides the prompt rows and sends "UseObject" to the object, which need not answer.</summary>
    public void InteractEvent(SceneObject obj)
    {
        // Hidden before the message goes out, because the receiver may deactivate or destroy the
        // object.
        HideSprites(0);
        obj.SendMessage("UseObject");
    }

    private void ShowMessage(Message msg)
    {
        switch (msg.messageType)
        {
            case Message.Type.Hint:
                // A Message carries no key tips, hence the null.
                ShowHintPopup(msg.message, msg.messageTime, null);
                break;
            case Message.Type.PickupHint:
                ShowHintPopup(PickupHint + " " + msg.message, msg.messageTime, null);
                break;
            case Message.Type.Message:
                ShowQuickMessage(msg.message);
                break;
            case Message.Type.ItemName:
                ShowQuickMessage(PickupMessage + " " + msg.message);
                break;
        }
    }

    /// <summary>True when something is aimed at.</summary>
    public bool GetInteractBool() => RaycastObject != null;
}
