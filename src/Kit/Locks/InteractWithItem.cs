/*
 * Spends an inventory item on a one-time action. UseObject checks that the item is there and
 * starts the Interact routine, which plays the sound and animation, raises InteractEvent, swaps
 * the items and only then sets isInteracted. Just that flag is saved, and loading it raises the
 * event again without touching the inventory.
 */
using Engine;
using Engine.Audio;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;
using Anim = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>Something that needs an item from the inventory (a fuse for a box, a crank for a hatch): used with it, it fires its event once.</summary>
public class InteractWithItem : Behaviour, ISaveable
{
    public Inventory? inventory;
    public Gloam_GameManager? gameManager;
    public int itemID = -1;
    public int otherItemID = -1;
    public int otherItemAmount = 1;
    public bool removeItem, addOtherItemID;
    public string hintMessage = "";
    public float messageTime = 3f;
    public bool showNoItemHint;
    public Anim? animObj;
    public string animName = "";
    public bool eventAfterAnim, disableOnLoad;
    public AudioClip? interactSound;
    public float interactVolume = 1f;
    public Action? InteractEvent;
    public bool isInteracted;

    /// <summary>
    /// Covers the time between the start of the routine and isInteracted, which is set at its very
    /// end and may be many frames later.
    /// </summary>
    private bool _running;

    protected override void Start()
    {
        inventory ??= SceneServices.Get<Inventory>();
        gameManager ??= SceneServices.Get<Gloam_GameManager>();
    }

    public void UseObject()
    {
        // one use, one run: a second press while the first still plays does nothing
        if (isInteracted || _running || itemID < 0) return;
        inventory ??= SceneServices.Get<Inventory>();
        if (inventory != null && inventory!.CheckItemInventory(itemID)) StartRoutine(Interact());
        else if (showNoItemHint) (gameManager ?? SceneServices.Get<Gloam_GameManager>())?.ShowHintPopup(hintMessage, messageTime);
    }

    private IEnumerator<object?> Interact()
    {
        _running = true;
        if (interactSound != null) Utilities.PlayOneShot3D(Transform.Position, interactSound, interactVolume);
        // True only if there is an animation to play and Play reports success; otherwise the event
        // does not wait, even with eventAfterAnim.
        bool animated = animObj != null && !string.IsNullOrEmpty(animName) && animObj!.Play(animName);
        if (eventAfterAnim && animated)
        {
            // Lets a frame pass before IsPlaying is polled for the first time.
            yield return Wait.NextFrame;
            yield return Wait.While(() => animObj != null && animObj!.IsPlaying);
        }
        // From here to the end there is no yield, so event, item swap and flag fall in one step.
        // Listeners run while the needed item is still in the inventory.
        InteractEvent?.Invoke();
        if (removeItem) inventory?.RemoveItem(itemID, false, false);
        // An amount of 0 or less still gives one item.
        if (addOtherItemID && otherItemID >= 0) inventory?.AddItem(otherItemID, Math.Max(1, otherItemAmount), null, false);
        isInteracted = true;
        _running = false;
    }

    public Dictionary<string, object?>? OnSave() => new() { ["isInteracted"] = isInteracted };

    public void OnLoad(JToken token)
    {
        // A missing or unreadable flag counts like false and leaves the object unused.
        if (token is not JObject o || SavedValues.Bool(o["isInteracted"]) is not true) return;
        isInteracted = true;
        InteractEvent?.Invoke();
        if (disableOnLoad && animObj != null) animObj!.SceneObject.SetActive(false);
    }
}
