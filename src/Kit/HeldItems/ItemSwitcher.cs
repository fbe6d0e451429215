/*
 * Keeps the index of the held item in currentItem, with -1 for empty hands, and drives the items
 * through their SwitcherBehaviour callbacks. A selection draws at once when no item model is
 * showing; otherwise a routine deselects the current item, waits for its model to go inactive and
 * then draws newItem. Items are seen as put away by their first child, so that child must be the
 * model the item switches off. Update handles the wall pose and the scroll wheel. Saving stores
 * each item's state under a key made from its name, and loading restores those states before it
 * activates the held item.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Input;
using Newtonsoft.Json.Linq;

namespace Gloam.Player;

/// <summary>
/// Decides which held item is in the player's hands: draws, holsters and switches them, lowers the
/// arms near a wall, lets the scroll wheel holster or draw the last firearm, and saves which item is
/// held with each item's own state.
/// </summary>
public class ItemSwitcher : Singleton<ItemSwitcher>, IItemSwitcher, ISaveable
{
    public Inventory? inventory;
    public Gloam_GameManager? gameManager;
    public ScriptManager? scriptManager;
    public Engine.Rendering.Camera? mainCamera;
    /// <summary>
    /// Positions in this list are the item numbers used throughout, including the saved ones, so
    /// reordering it changes what saved numbers point to. Null entries are allowed.
    /// </summary>
    public List<SceneObject> ItemList = new();
    public int currentItem = -1;
    public int HitMask = Layers.Everything;
    public bool detectWall;
    public bool showGizmos;
    public float wallHitRange = 0.5f;
    public SceneObject? WallHitTransform;
    public float WallHitSpeed = 5f;
    public Vector3 WallHitHideWeapon, WallHitShowWeapon;
    public bool startWithCurrentItem;
    public bool startWithoutAnimation;
    public int startingItemID = -1;
    /// <summary>
    /// Index of the firearm the scroll wheel draws, or -1 for none; FixedUpdate forgets it when the
    /// inventory no longer holds it.
    /// </summary>
    public int weaponItem = -1;
    public int newItem;
    public bool hideWeapon;
    public bool handsFreed;
    /// <summary>
    /// antiSpam blocks the scroll wheel while something is grabbed and for about a second after.
    /// </summary>
    public bool antiSpam, spam;

    /// <summary>
    /// The running switch and put-away. StopSwitching ends both before a new one starts, so two
    /// routines never compete over currentItem.
    /// </summary>
    private Routine? _switch, _deselect;
    private bool _lockout;

    protected override void RegisterServices()
    {
        base.RegisterServices();
        SceneServices.Register<IItemSwitcher>(this);
    }

    protected override void UnregisterServices()
    {
        base.UnregisterServices();
        SceneServices.Unregister<IItemSwitcher>(this);
    }

    protected override void Awake()
    {
        if (scriptManager == null && ScriptManager.HasReference) scriptManager = ScriptManager.Instance;
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (mainCamera == null && scriptManager != null) mainCamera = scriptManager!.MainCamera;
    }

    protected override void Start()
    {
        if (inventory == null && Inventory.HasReference) inventory = Inventory.Instance;
        if (startWithCurrentItem) StartRoutine(StartItem());
    }

    private IEnumerator StartItem()
    {
        while (InputHandler.HasReference && !InputHandler.InputIsInitialized) yield return null;
        if (startingItemID >= 0 && inventory != null) inventory!.AddItem(startingItemID, 1, null, true);
        if (startWithoutAnimation) ActivateItem(currentItem);
        else
        {
            int id = currentItem;
            // Must be emptied first: selecting the number that is already current would count as a
            // request to put it away.
            currentItem = -1;
            SelectSwitcherItem(id);
        }
    }

    // ---- the seam ----
    int IItemSwitcher.CurrentItem => currentItem;
    int IItemSwitcher.WeaponItem { get => weaponItem; set => weaponItem = value; }
    public SceneObject? ItemObject(int index) => index >= 0 && index < ItemList.Count ? ItemList[index] : null;
    public void SetSwitcherEnabled(bool enabled) => Enabled = enabled;

    // ================================================================ switching
    public void SelectSwitcherItem(int switchID)
    {
        if (IsBusy()) return;
        if (switchID == currentItem)
        {
            DeselectItems();
            return;
        }
        // Stored before the routine starts, because Switch and DrawNew read their target from this
        // field.
        newItem = switchID;
        if (!IsItemsDeactivated())
        {
            StopSwitching();
            _switch = StartRoutine(Switch());
            return;
        }
        DrawNew();
    }

    private void DrawNew()
    {
        var b = Behaviour(newItem);
        if (b is null)
        {
            Log.Error("[Item Switcher] Object does not contains SwitcherBehaviour subcalss!");
            return;
        }
        b.OnSwitcherSelect();
        // Set after the behaviour was found, so a missing one logs an error and leaves currentItem
        // as it was.
        currentItem = newItem;
    }

    private IEnumerator Switch()
    {
        if (currentItem < 0 || newItem < 0) yield break;
        var current = ItemObject(currentItem);
        // The item may need several frames for its clip or fade, so the next one is drawn when the
        // old model is really off.
        Behaviour(currentItem)?.OnSwitcherDeselect();
        while (current != null && !IsDeactivated(current!)) yield return null;
        DrawNew();
        yield return Wait.Seconds(1f);
        _switch = null;
    }

    private void StopSwitching()
    {
        if (_switch is not null) StopRoutine(_switch);
        if (_deselect is not null) StopRoutine(_deselect);
        _switch = _deselect = null;
    }

    /// <summary>
    /// Starts the put-away and returns; currentItem keeps its number until AfterDeselect finds all
    /// models off, so a selection made in between still knows what is in the hands.
    /// </summary>
    public void DeselectItems()
    {
        if (currentItem < 0) return;
        Behaviour(currentItem)?.OnSwitcherDeselect();
        StopSwitching();
        _deselect = StartRoutine(AfterDeselect());
    }

    private IEnumerator AfterDeselect()
    {
        while (!IsItemsDeactivated()) yield return null;
        currentItem = -1;
        _deselect = null;
    }

    /// <summary>
    /// Empties the hands at once, with no clip: the item is deactivated, waiting routines are
    /// stopped and the index is cleared in the same call.
    /// </summary>
    public void DisableItems()
    {
        if (currentItem >= 0) Behaviour(currentItem)?.OnSwitcherDeactivate();
        StopSwitching();
        currentItem = -1;
    }

    /// <summary>
    /// Puts an item in the hands without a draw clip. It does not put away another item first, and
    /// a number without a behaviour changes nothing.
    /// </summary>
    public void ActivateItem(int switchID)
    {
        var b = Behaviour(switchID);
        if (b is null) return;
        b.OnSwitcherActivate();
        currentItem = newItem = switchID;
    }

    /// <summary>
    /// Lowers or raises the arms on request. While handsFreed is set, Update skips the wall check,
    /// which would otherwise overwrite hideWeapon on the next frame; repeated calls with the same
    /// value do nothing.
    /// </summary>
    public void FreeHands(bool free)
    {
        if (currentItem < 0) return;
        if (free && !handsFreed)
        {
            Behaviour(currentItem)?.OnSwitcherWallHit(true);
            hideWeapon = handsFreed = true;
        }
        else if (!free && handsFreed)
        {
            Behaviour(currentItem)?.OnSwitcherWallHit(false);
            hideWeapon = handsFreed = false;
        }
    }

    /// <summary>
    /// An object that isn't in the list gives -1, the same number that stands for empty hands.
    /// </summary>
    public int GetIDByObject(SceneObject obj) => ItemList.IndexOf(obj);
    public SceneObject? GetCurrentItem() => ItemObject(currentItem);

    public bool IsBusy()
    {
        var root = scriptManager != null ? scriptManager!.SceneObject : SceneObject;
        var drag = root.GetComponentInChildren<DragRigidbody>(true);
        return (drag != null && drag!.isObjectHeld) || (gameManager != null && gameManager!.isExamining);
    }

    public bool IsItemsDeactivated()
    {
        for (int i = 0; i < ItemList.Count; i++)
            if (ItemList[i] != null && !IsDeactivated(ItemList[i])) return false;
        return true;
    }

    /// <summary>
    /// The first child's active flag decides; an item without children counts as put away, so it
    /// cannot hold up a switch.
    /// </summary>
    private static bool IsDeactivated(SceneObject o) => o.Transform.ChildCount == 0 || !o.Transform.GetChild(0).SceneObject.ActiveSelf;

    public bool OnWallHit()
    {
        if (mainCamera == null) return false;
        var t = mainCamera!.Transform;
        // Casts from the camera along its view for wallHitRange and ignores trigger colliders, so
        // trigger zones don't lower the arms.
        return Physics.Raycast(t.Position, t.Forward, out _, wallHitRange, HitMask, QueryTriggerInteraction.Ignore);
    }

    private SwitcherBehaviour? Behaviour(int id) => ItemObject(id)?.GetComponent<SwitcherBehaviour>();

    // ================================================================ per step and frame
    protected override void FixedUpdate()
    {
        if (weaponItem >= 0 && inventory != null && !inventory!.CheckSwitcherItemInventory(weaponItem)) weaponItem = -1;
    }

    protected override void Update()
    {
        if (WallHitTransform != null && detectWall && !handsFreed && currentItem >= 0)
        {
            bool h = OnWallHit();
            Behaviour(currentItem)?.OnSwitcherWallHit(h);
            hideWeapon = h;
        }
        if (WallHitTransform != null)
        {
            var t = WallHitTransform!.Transform;
            // Moves at a steady speed and stops exactly at the target: at speed 5, a 0.02 s frame
            // covers up to 0.1 units.
            t.LocalPosition = Maths.MoveTowards(t.LocalPosition, hideWeapon ? WallHitHideWeapon : WallHitShowWeapon, WallHitSpeed * Time.DeltaTime);
        }
        // The arm movement above goes on while scripts are globally off; the scroll wheel and the
        // disable call below do not.
        if (scriptManager != null && !scriptManager!.ScriptGlobalState) return;

        bool grabbed = gameManager != null && gameManager!.isGrabbed;
        // Raised on each grabbed frame, so the wheel stays blocked even if an earlier Lockout ends
        // during the grab.
        if (grabbed) antiSpam = true;
        else if (!antiSpam)
        {
            // at the roulette table the table hands the gun out: the wheel neither puts it away nor draws
            float scroll = InputHandler.InputIsInitialized && SceneServices.Get<IRouletteShotgun>() is null
                ? InputHandler.ReadInput<Vector2>("Scroll", "PlayerExtra").Y : 0f;
            if (scroll < 0 && currentItem >= 0) DeselectItems();
            else if (scroll > 0 && weaponItem >= 0) MouseWHSelectWeapon();
        }
        else if (!_lockout) StartRoutine(Lockout());

        if (currentItem >= 0) Behaviour(currentItem)?.OnSwitcherDisable(grabbed);
    }

    private IEnumerator Lockout()
    {
        _lockout = true;
        antiSpam = spam = true;
        // Starts counting after the release, so wheel turns left over from handling the object
        // don't switch items.
        yield return Wait.Seconds(1f);
        antiSpam = spam = false;
        _lockout = false;
    }

    public void MouseWHSelectWeapon()
    {
        // Without this check SelectSwitcherItem would take the held weapon's number as a request
        // to put it away.
        if (weaponItem == currentItem) return;
        var obj = ItemObject(weaponItem);
        if (obj == null || obj!.GetComponent<IFirearm>() is null) return;
        if (inventory != null && !inventory!.CheckSwitcherItemInventory(weaponItem)) return;
        SelectSwitcherItem(weaponItem);
    }

    // ================================================================ saving
    /// <summary>The key an item's state is saved under: its name, made unique where two items share one.</summary>
    public string SaveKey(int index)
    {
        string Key(SceneObject o) => "switcher_item_" + o.Name.ToLowerInvariant().Replace(' ', '_');
        var obj = ItemList[index];
        string key = Key(obj);
        int before = 0;
        // Counts earlier items with the same key: two called "Oil Lamp" get switcher_item_oil_lamp
        // and switcher_item_oil_lamp_1. The suffix follows list order, so swapping such twins
        // swaps their saved state.
        for (int i = 0; i < index; i++) if (ItemList[i] != null && Key(ItemList[i]) == key) before++;
        // the first of a shared name keeps the plain key, so saves of a scene without twins read as before
        return before == 0 ? key : key + "_" + before;
    }

    /// <summary>The "itemSwitcherData" block.</summary>
    public Dictionary<string, object?>? OnSave()
    {
        var d = new Dictionary<string, object?> { ["switcherActiveItem"] = currentItem, ["switcherWeaponItem"] = weaponItem };
        for (int i = 0; i < ItemList.Count; i++)
        {
            var obj = ItemList[i];
            if (obj == null) continue;
            Dictionary<string, object?>? items = null;
            foreach (var c in obj.GetComponents<ISaveableArmsItem>())
            {
                items ??= new Dictionary<string, object?>();
                // The class name is the inner key, so renaming an item class makes its saved state
                // unreadable, and two components of one class on an object would share a slot.
                items[c.GetType().Name.Replace(' ', '_')] = c.OnSave();
            }
            if (items is not null) d[SaveKey(i)] = items;
        }
        return d;
    }

    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        // The type is checked before reading, so a missing or non-integer value keeps the present
        // number.
        if (o["switcherWeaponItem"]?.Type == JTokenType.Integer) weaponItem = o["switcherWeaponItem"]!.Value<int>();
        for (int i = 0; i < ItemList.Count; i++)
        {
            var obj = ItemList[i];
            if (obj == null || o[SaveKey(i)] is not JObject items) continue;
            foreach (var c in obj.GetComponents<ISaveableArmsItem>())
                if (items[c.GetType().Name.Replace(' ', '_')] is { } data) c.OnLoad(data);
        }
        // Comes last, because activation shows the charge and brightness that the items have just
        // loaded. A number outside the list finds no behaviour and is ignored.
        if (o["switcherActiveItem"]?.Type == JTokenType.Integer && o["switcherActiveItem"]!.Value<int>() is var active && active != -1)
            ActivateItem(active);
    }
}
