/*
 * Puts the selected stack back into the world as a pick-up, and shows a copy of the selected item
 * for examining. DropItemGround takes its position from DropPose and looks with FindOrigin for the
 * scene object the stack came from. It then reuses that object or makes a new one, hands it the
 * amount and a text copy of the data, and pushes it forward with physics. The stack leaves the
 * inventory only as the last step, so each early return keeps it. ExamineItem works on a throwaway
 * copy and passes it to the scene's examine service.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.UI;

namespace Gloam.Systems;

// dropping a stack back into the world, and examining one from the inventory
public partial class Inventory
{
    /// <summary>
    /// Two routes lead to the world object: a stack of two or more that is not a weapon becomes one
    /// new pack object, anything else becomes a single object, reusing the origin where there is
    /// one. Both then share the steps for amount, data, collider and body.
    /// </summary>
    public void DropItemGround()
    {
        var w = ItemDataOfSlot(selectedSlotID);
        if (w is null || !PlayerController.HasReference) return;
        var player = PlayerController.Instance;
        var item = w.item;
        var (pos, rot) = DropPose(player);
        // An item in the player's hands is put away before it is dropped. The check for an ID of
        // at least 0 keeps an item without a switcher slot from matching a negative CurrentItem.
        if ((item.ItemType == ItemType.Weapon || item.Toggles.showItemOnUse) && itemSwitcher is not null
            && itemSwitcher.CurrentItem == item.Settings.useSwitcherID && item.Settings.useSwitcherID >= 0)
            itemSwitcher.DisableItems();

        var origin = FindOrigin(w.data);
        // Stays None when the stack has no origin in this scene or no saveables service is
        // present.
        var saveType = origin is null ? SaveableType.None : SceneServices.Get<IRuntimeSaveables>()?.GetSaveableType(origin) ?? SaveableType.None;
        SceneObject? dropped = null;
        InteractiveItem? interactive = null;
        int droppedAmount = 0;

        if (w.itemAmount > 1 && item.ItemType != ItemType.Weapon)
        {
            // The pack object takes the origin's place, so the origin is taken off the saveables
            // list and destroyed, or the item would exist twice. A Constant origin is left as it
            // is.
            if (origin != null && saveType != SaveableType.Constant)
            {
                SceneServices.Get<IRuntimeSaveables>()?.RemoveSaveableObject(origin);
                EngineObject.Destroy(origin);
                origin = null;
            }
            // The pack model is preferred; the single model stands in when the item has none.
            var template = item.ItemPackDrop?.Object ?? item.ItemDrop?.Object;
            if (template == null)
            {
                Log.Warning("[Inventory Drop] Cannot instantiate item!");
                return;
            }
            // The saveables service makes the object when it can; otherwise it is a plain
            // instance.
            dropped = SceneServices.Get<IRuntimeSaveables>()?.InstantiateSaveableReference(template!, pos, rot)
                      ?? Templates.Instantiate(template!, pos, rot);
            interactive = dropped.GetComponentInChildren<InteractiveItem>(true);
            if (interactive == null)
            {
                Log.Warning("[Inventory Drop] " + dropped.Name + " does not have InteractiveItem script");
                EngineObject.Destroy(dropped);
                return;
            }
            dropped.SetActive(true);
            interactive!.inventoryID = item.ID;
            // Five apples read "5x Apple". The item's own title is turned off with it, as that
            // would not show the amount.
            interactive.examineTitle = string.Format(CultureInfo.InvariantCulture, "{0}x {1}", w.itemAmount, item.Title);
            interactive.useItemTitle = false;
            interactive.itemType = InteractiveItem.ItemType.InventoryItem;
            interactive.disableType = InteractiveItem.DisableType.Destroy;
            droppedAmount = w.itemAmount;
        }
        else if (w.itemAmount > 0 || item.ItemType == ItemType.Weapon)
        {
            // The origin is detached from its parent before it is placed, so the pose set next is
            // a world pose and the object no longer follows that parent.
            if (origin != null)
            {
                dropped = origin;
                dropped.Transform.SetParent(null, true);
                dropped.Transform.Position = pos;
                dropped.Transform.Rotation = rot;
            }
            else if (item.ItemDrop?.Object is { } template)
                dropped = Templates.Instantiate(template, pos, rot);
            if (dropped != null)
            {
                interactive = dropped!.GetComponentInChildren<InteractiveItem>(true);
                if (interactive == null)
                {
                    Log.Warning("[Inventory Drop] " + dropped.Name + " does not have InteractiveItem script!");
                    // Only a fresh instance is destroyed; the origin belongs to the scene and is
                    // kept.
                    if (!ReferenceEquals(dropped, origin)) EngineObject.Destroy(dropped);
                    return;
                }
                dropped.SetActive(true);
                interactive!.EnableObject();
                // A Constant object keeps its own disable type; others are destroyed when picked
                // up.
                if (saveType != SaveableType.Constant) interactive.disableType = InteractiveItem.DisableType.Destroy;
                ApplyTexture(dropped, w.data);
                droppedAmount = 1;
            }
        }

        // Reached when a single item has neither an origin nor a drop model, or when the amount is
        // 0 and it is no weapon.
        if (dropped == null || interactive == null)
        {
            Log.Warning("[Inventory Drop] Cannot Instantiate World Item!");
            return;
        }
        interactive!.itemAmount = droppedAmount;
        interactive.isTaken = false;
        // the world object gets a copy: the stack's data stays the stack's. A scene's own pick-up gets it
        // too, or taking it back would bring its first data (a spent torch picked up full again)
        interactive.itemData = ToWorldData(w.data);

        var col = dropped!.GetComponentInChildren<Collider>(true);
        var playerCol = player.GetComponent<Collider>();
        // The collider must be solid for the object to land, but it ignores the player's collider,
        // since the object appears close to the player and would otherwise push against it.
        if (col != null)
        {
            col!.Enabled = true;
            col.IsTrigger = false;
            if (playerCol != null) Physics.IgnoreCollision(col, playerCol!);
        }
        var body = dropped.GetComponentInChildren<Rigidbody>(true);
        if (body == null)
        {
            body = dropped.AddComponent<Rigidbody>();
            Log.Info("[Inventory Drop] Rigidbody component added to " + dropped.Name + "!");
        }
        body!.IsKinematic = false;
        body.UseGravity = true;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var cam = scriptManager != null ? scriptManager!.MainCamera : null;
        var forward = cam != null ? cam!.Transform.Forward : player.Transform.Forward;
        // Thrown along the camera's view, or the player's facing without a camera. A DropStrength
        // of 2 gives a force of 20.
        body.AddForce(forward * (settings.DropStrength * 10f));

        // The selection is still needed by RemoveSelectedItem, so removal comes last. Its first
        // argument is true only when a pack of two or more was dropped.
        if (droppedAmount < 2 || item.Toggles.showItemOnUse || item.ItemType == ItemType.Bullets) ShowContexMenu(false, null, -1);
        RemoveSelectedItem(droppedAmount > 1, false);
    }

    /// <summary>
    /// Tries the drop point service first, then the one on PlayerFunctions, and last works out a
    /// pose from the view.
    /// </summary>
    private (Vector3 pos, Quaternion rot) DropPose(PlayerController player)
    {
        var point = SceneServices.Get<IPlayerDropPoint>()?.InventoryDropPos
                    ?? player.SceneObject.GetComponentInChildren<PlayerFunctions>(true)?.inventoryDropPos;
        if (point != null) return (point!.Position, point.Rotation);
        // no drop point on this player: just in front of the eyes, a little down
        var cam = scriptManager != null ? scriptManager!.MainCamera : null;
        var eye = cam != null ? cam!.Transform : player.Transform;
        // The height is taken out of the view direction so that looking up or down does not change
        // the distance. Looking straight up or down leaves almost no length to normalize, so a
        // fixed direction is used instead.
        var flat = eye.Forward with { Y = 0 };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // The yaw turns the object to face the same way: a direction of (0, 0, 1) gives 0 degrees
        // and (1, 0, 0) gives 90.
        return (eye.Position + flat * 0.6f - new Vector3(0, 0.3f, 0), Quaternion.CreateFromYawPitchRoll(MathF.Atan2(flat.X, flat.Z), 0, 0));
    }

    /// <summary>
    /// A stack knows its origin by scene name and object path. Null comes back when either is
    /// missing or not text, when the path is empty, when another scene is active, or when no
    /// pick-up has that path.
    /// </summary>
    private static SceneObject? FindOrigin(ItemData data)
    {
        if (data["object_scene"] is not string scene || data["object_path"] is not string path) return null;
        if (scene != SceneManager.ActiveSceneName || path.Length == 0) return null;
        foreach (var it in SceneObject.FindObjectsOfType<InteractiveItem>(true))
            if (it.objectParentPath == path) return it.SceneObject;
        return null;
    }

    /// <summary>
    /// World objects hold their data as text. Numbers are written with the invariant culture, so
    /// 0.5 is "0.5" under every locale, booleans are lower case, and null becomes empty text.
    /// </summary>
    private static Dictionary<string, string> ToWorldData(ItemData data)
    {
        var d = new Dictionary<string, string>();
        foreach (var (k, v) in data.data)
        {
            // The two "can" flags are left out while they are true; a false one is copied as
            // "false".
            if (k is ItemData.CanUseKey or ItemData.CanCombineKey && v is true) continue;
            d[k] = v switch
            {
                null => "",
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => v.ToString() ?? "",
            };
        }
        return d;
    }

    /// <summary>Puts the texture named by "Path" on the object's first mesh; only names the game registered are taken.</summary>
    private static void ApplyTexture(SceneObject obj, ItemData data)
    {
        if (data[ITEM_PATH] is not string path || path.Length == 0) return;
        if (!ItemTextures.TryGet(path, out var tex)) return;
        var r = obj.GetComponentInChildren<MeshRenderer>(true);
        if (r != null) r!.Material.SetTexture(Material.MainTexProperty, tex);
    }

    /// <summary>
    /// Leaves the inventory screen, then examines a new instance of the drop model, so the stack
    /// and any scene object stay untouched. The copy carries the stack's texture and is destroyed
    /// again if it has no InteractiveItem or the scene has no examine service.
    /// </summary>
    public void ExamineItem()
    {
        var w = ItemDataOfSlot(selectedSlotID);
        if (w is null) return;
        gameManager?.ShowInventory(false, false, false, true);
        gameManager?.ShowCursor(false);
        gameManager?.ShowConsoleCursor(false);
        var template = w.item.ItemDrop?.Object;
        if (template == null)
        {
            Log.Warning("Examinable object " + (w.item.Title) + " does not have an InteractiveItem.");
            return;
        }
        var copy = Templates.Instantiate(template!);
        if (copy.GetComponentInChildren<InteractiveItem>(true) == null)
        {
            Log.Warning("Examinable object " + template!.Name + " does not have an InteractiveItem.");
            EngineObject.Destroy(copy);
            return;
        }
        ApplyTexture(copy, w.data);
        var examine = SceneServices.Get<IExamineObject>();
        if (examine is not null) examine.ExamineObject(copy, w.item.Settings.examineRotation);
        else
        {
            Log.Warning("[Inventory] There is no examine manager in the scene; the item cannot be examined.");
            EngineObject.Destroy(copy);
        }
        ShowContexMenu(false, null, -1);
    }
}
