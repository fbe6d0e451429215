using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// Makes a scene object pickable or examinable: what kind of item it is, what it grants, what is
/// shown when it is taken, and how it leaves the scene. It is saved with the scene, so a taken item
/// stays taken after a load.
/// </summary>
public class InteractiveItem : Behaviour, ISaveable
{
    public enum ItemType { OnlyExamine = 0, GenericItem = 1, InventoryItem = 2, SwitcherItem = 3, BackpackExpand = 4 }
    public enum ExamineType { None = 0, Object = 1, AdvancedObject = 2, Paper = 3 }
    public enum ExamineRotate { None = 0, Horizontal = 1, Vertical = 2, Both = 3 }
    public enum MessageType { None = 0, PickupHint = 1, Message = 2, ItemName = 3 }
    /// <summary>How a taken item leaves the scene.</summary>
    public enum DisableType { None = 0, DisableRenderer = 1, DisableObject = 2, Destroy = 3 }

    public Dictionary<string, string>? itemData;
    public string itemTitle = "";
    public ItemType itemType = ItemType.GenericItem;
    public ExamineType examineType = ExamineType.None;
    public ExamineRotate examineRotate = ExamineRotate.None;
    public MessageType messageType = MessageType.None;
    public DisableType disableType = DisableType.None;
    public MessageTip[] messageTips = Array.Empty<MessageTip>();
    public string titleOrMsg = "";
    public string examineTitle = "";
    public string paperText = "";
    public string titleMsgKey = "", examineKey = "";
    public int inventoryID;
    public int switcherID;
    public int invExpandAmount = 5;
    public int itemAmount = 1;
    public int paperFontSize = 15;
    public float examineDistanceMin = 0.3f, examineDistanceMax = 0.5f, examineDistance = 0.3f;
    public float messageTime = 3f;
    public bool useInvTitle;
    public bool useItemTitle;
    public bool useDefaultHint = true;
    public bool autoShortcut;
    public bool autoSwitch;
    public bool interactShowTitle;
    public bool allowExamineTake = true;
    public bool floatingIcon = true;
    public bool faceCamera;
    public bool mouseClickPickup;
    public bool enableCursor;
    public AudioClip? pickupSound;
    public float pickupVolume = 1f;
    public AudioClip? examineSound;
    public float examineVolume = 1f;
    public Vector3 faceRotation;
    public ItemDataPair[] itemCustomData = Array.Empty<ItemDataPair>();
    public Collider[] collidersDisable = Array.Empty<Collider>();
    public Collider[] collidersEnable = Array.Empty<Collider>();
    public InteractiveItem[] allowedInteracts = Array.Empty<InteractiveItem>();

    // ---- run time ----
    public bool isExamining;
    public bool isChild;
    /// <summary>Saved: its title was revealed once.</summary>
    public bool isExamined;
    /// <summary>Saved: a floating icon is wanted.</summary>
    public bool floatingIconState = true;
    public Vector3 lastFloorPosition;
    public AudioSource? audioSource;
    public string objectParentPath = "";
    /// <summary>Whether the item has been taken (set by <see cref="UseObject"/>, cleared by <see cref="EnableObject"/>).</summary>
    public bool isTaken;

    protected override void Awake()
    {
        if (examineType != ExamineType.None && useItemTitle) examineTitle = titleOrMsg;
        foreach (var child in allowedInteracts)
            if (child != null) child.isChild = true;
        if (ScriptManager.HasReference) audioSource = ScriptManager.Instance.SoundEffects;
        if (itemData is null) SetItemCustomData(itemCustomData);
    }

    /// <summary>Builds <see cref="itemData"/> from designer pairs; inventory items also record where they came from.</summary>
    public void SetItemCustomData(ItemDataPair[]? pairs)
    {
        var data = new Dictionary<string, string>();
        if (pairs is not null)
            foreach (var p in pairs)
                if (p is not null && !string.IsNullOrEmpty(p.Key)) data[p.Key] = p.Value ?? "";
        if (itemType is ItemType.InventoryItem or ItemType.SwitcherItem)
        {
            objectParentPath = Utilities.GetGameObjectPath(SceneObject);
            data["object_path"] = objectParentPath;
            data["object_scene"] = SceneManager.ActiveSceneName ?? "";
        }
        itemData = data;
    }

    /// <summary>The item is taken: plays its sound, fires its events, and leaves the scene as <see cref="disableType"/> says.</summary>
    public void UseObject()
    {
        if (itemType == ItemType.OnlyExamine || isTaken) return;
        isTaken = true;
        if (pickupSound != null && audioSource != null) audioSource!.PlayOneShot(pickupSound, pickupVolume);

        foreach (var ev in GetComponentsInChildren<ItemEvent>(true))
            if (ev != null && !ev.eventExecuted) ev.Execute();

        // each way out is what its name says, so a hidden item can be shown again by a load or a
        // put-back instead of a copy of it being made
        switch (disableType)
        {
            case DisableType.DisableRenderer:
                DisableObject();
                break;
            case DisableType.DisableObject:
                SceneObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(SceneObject);
                break;
        }
    }

    /// <summary>Hides the item in place: out of physics, renderer and collider off, children inactive.</summary>
    public void DisableObject()
    {
        var body = GetComponentInChildren<Rigidbody>(true);
        if (body != null)
        {
            body!.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        var r = GetComponentInChildren<MeshRenderer>(true);
        if (r != null) r!.Enabled = false;
        var c = GetComponentInChildren<Collider>(true);
        if (c != null) c!.Enabled = false;
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).SceneObject.SetActive(false);
    }

    /// <summary>Shows the item again where it is.</summary>
    public void EnableObject()
    {
        isTaken = false;
        var body = GetComponentInChildren<Rigidbody>(true);
        if (body != null)
        {
            body!.UseGravity = true;
            body.IsKinematic = false;
        }
        var r = GetComponentInChildren<MeshRenderer>(true);
        if (r != null) r!.Enabled = true;
        var c = GetComponentInChildren<Collider>(true);
        if (c != null) c!.Enabled = true;
        if (itemType == ItemType.InventoryItem)
        {
            var tr = Transform;
            for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).SceneObject.SetActive(true);
        }
    }

    // ---- saving ----
    /// <summary>The saved state, or none for an item without a renderer.</summary>
    public Dictionary<string, object>? OnSave()
    {
        var renderer = GetComponentInChildren<MeshRenderer>(true);
        if (renderer == null) return null;
        var state = new Dictionary<string, object>();
        if (!isExamining && !isChild)
        {
            state["position"] = Transform.Position;
            state["rotation"] = Transform.EulerAngles;
        }
        state["inv_id"] = inventoryID;
        state["inv_amount"] = itemAmount;
        state["weapon_id"] = switcherID;
        state["examined"] = isExamined;
        state["customData"] = itemData ?? new Dictionary<string, string>();
        state["stateDisable"] = disableType switch
        {
            DisableType.DisableObject => SceneObject.ActiveSelf,
            DisableType.DisableRenderer => renderer!.Enabled,
            _ => true,
        };
        state["floatingIcon"] = floatingIconState;
        return state;
    }

    Dictionary<string, object?>? ISaveable.OnSave() => OnSave() is { } state ? new Dictionary<string, object?>(state!) : null;

    void ISaveable.OnLoad(JToken token) => OnLoad(token);

    /// <summary>Restores what <see cref="OnSave"/> wrote; damaged entries keep the current value.</summary>
    public void OnLoad(JToken? token)
    {
        if (token is not JObject o) return;
        if (SavedValues.Vector(o["position"]) is { } pos && SavedValues.Vector(o["rotation"]) is { } rot)
        {
            Transform.Position = pos;
            Transform.EulerAngles = rot;
        }
        if (SavedValues.Int(o["inv_id"]) is { } id) inventoryID = id;
        if (SavedValues.Int(o["inv_amount"]) is { } amount) itemAmount = amount;
        if (SavedValues.Int(o["weapon_id"]) is { } weapon) switcherID = weapon;
        if (SavedValues.Bool(o["examined"]) is { } examined) isExamined = examined;
        if (SavedValues.Bool(o["floatingIcon"]) is { } icon) floatingIconState = icon;
        if (o["customData"] is JObject data)
        {
            var d = new Dictionary<string, string>();
            foreach (var p in data.Properties()) d[p.Name] = p.Value.Type == JTokenType.String ? (string)p.Value! : p.Value.ToString();
            itemData = d;
        }
        if (SavedValues.Bool(o["stateDisable"]) is { } shown)
        {
            if (disableType == DisableType.DisableObject)
            {
                SceneObject.SetActive(shown);
                isTaken = !shown;
            }
            else if (disableType == DisableType.DisableRenderer)
            {
                if (shown) EnableObject();
                else
                {
                    DisableObject();
                    isTaken = true;
                }
            }
        }
    }
}
