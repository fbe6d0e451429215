/*
 * Builds the props that carry the office's key-and-code puzzle and returns their handles in a
 * Parts object. The memo points to the cabinet, the key from its top drawer fits the storage
 * room's door, and the work order in that room gives the code for the manager's keypad. Build sets
 * up the cabinet shell, then has Drawer and Paper make the parts that share a shape, while the key
 * is made in place. The chain depends on values shared with OfficeDoors, so a change to the key's
 * ID, the code or a hiding place must be carried through to the doors and the texts.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>
/// The reception's filing cabinet with its two drawers (the storage key in the top one), the memo on the
/// front desk and the maintenance work order in the storage room (the manager's door code).
/// </summary>
internal static class OfficeFittings
{
    /// <summary>The cabinet's foot against the reception's south wall.</summary>
    public static readonly Vector3 CabinetFoot = new(6.6f, 0f, 0.35f);
    /// <summary>
    /// The sheet is 0.003 thick and centred on this point, so its underside lies at 1.1455, just
    /// above the 1.145 at which the front desk's monitor stands.
    /// </summary>
    public static readonly Vector3 MemoAt = new(4.2f, 1.147f, 4.9f);
    public const string MemoText =
        "MEMO - NIGHT STAFF\n\n" +
        "The manager's office is on a keypad now.\n" +
        "Maintenance has the code: their work\n" +
        "order is in the storage room.\n\n" +
        "The storage key is in the front cabinet.\n" +
        "Do NOT answer line four.\n\n" +
        "- Management";
    /// <summary>The work order on the boxes in the storage room: the manager's door code.</summary>
    public static readonly Vector3 WorkOrderAt = new(14.45f, 0.952f, 15.75f);
    /// <summary>
    /// The code is typed out here by hand and must equal OfficeDoors.KeypadCode; change one alone
    /// and the player reads a number the keypad refuses.
    /// </summary>
    public const string WorkOrderText =
        "WORK ORDER 0412 - MAINTENANCE\n\n" +
        "Keypad fitted to the manager's door.\n" +
        "Code: 1987 (the year we opened).\n\n" +
        "Tool locker: the boss set the padlock\n" +
        "to the time his gold watch stopped.\n\n" +
        "- R.";

    /// <summary>
    /// The fields are declared with null! and hold nothing until Build has assigned them, so take
    /// an instance from Build instead of creating one.
    /// </summary>
    public sealed class Parts
    {
        public DynamicObject TopDrawer = null!, BottomDrawer = null!;
        public InteractiveItem StorageKey = null!, Memo = null!, WorkOrder = null!;
    }

    public static Parts Build(Transform level, OfficeMaterials m, int layer)
    {
        var p = new Parts();
        var cabinet = new SceneObject("Reception Cabinet", level).Transform;
        cabinet.Position = CabinetFoot;
        const float w = 0.8f, depth = 0.5f, h = 0.92f;
        Block("Top", cabinet, new Vector3(0, h - 0.02f, 0), new Vector3(w, 0.04f, depth), m.DarkWood);
        Block("Side L", cabinet, new Vector3(-w / 2 + 0.02f, h / 2, 0), new Vector3(0.04f, h, depth), m.DarkWood);
        Block("Side R", cabinet, new Vector3(w / 2 - 0.02f, h / 2, 0), new Vector3(0.04f, h, depth), m.DarkWood);
        Block("Back", cabinet, new Vector3(0, h / 2, -depth / 2 + 0.02f), new Vector3(w, h, 0.04f), m.DarkWood);
        Block("Plinth", cabinet, new Vector3(0, 0.04f, 0), new Vector3(w, 0.08f, depth), m.DarkWood);
        Block("Shelf", cabinet, new Vector3(0, 0.47f, 0), new Vector3(w - 0.08f, 0.02f, depth - 0.04f), m.DarkWood);
        // Heights are measured from the cabinet's foot. A drawer's front reaches from 0.02 below
        // its origin to 0.32 above it, so this one covers 0.48 to 0.82, starting level with the
        // shelf's top, and the lower one covers 0.08 to 0.42, starting level with the plinth's
        // top.
        p.TopDrawer = Drawer("Top Drawer", cabinet, new Vector3(0, 0.5f, 0.02f), m, layer);
        p.BottomDrawer = Drawer("Bottom Drawer", cabinet, new Vector3(0, 0.1f, 0.02f), m, layer);

        // the storage key lies at the front of the top drawer
        var key = new SceneObject("Storage Key", level) { Layer = layer };
        // The key is a child of the level, not of the drawer, and is placed in world space from
        // CabinetFoot, so it follows if the cabinet is moved but not if it is turned. The drawer's
        // floor has its top at 0.52, so the key starts 0.03 above it.
        key.Transform.Position = CabinetFoot + new Vector3(0.12f, 0.55f, 0.14f);
        key.Transform.Rotation = Rot.Euler(0f, 25f, 0f);
        Block("Bow", key.Transform, new Vector3(-0.03f, 0, 0), new Vector3(0.03f, 0.006f, 0.025f), Plain("Key Tag", new Color4(0.7f, 0.08f, 0.06f)), solid: false).Layer = layer;
        Block("Blade", key.Transform, new Vector3(0.02f, 0, 0), new Vector3(0.06f, 0.004f, 0.01f), m.Metal, solid: false).Layer = layer;
        key.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.012f, 0.03f);
        key.AddComponent<Rigidbody>(b => b.Mass = 0.05f);
        p.StorageKey = key.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.InventoryItem;
            i.examineType = InteractiveItem.ExamineType.Object;
            i.examineRotate = InteractiveItem.ExamineRotate.Both;
            // The storage door asks for this same constant as its keyID; with a different ID the
            // key would not match the lock.
            i.inventoryID = OfficeDoors.StorageKeyID;
            i.itemTitle = i.titleOrMsg = i.examineTitle = "Storage Key";
            i.messageType = InteractiveItem.MessageType.ItemName;
            i.disableType = InteractiveItem.DisableType.DisableObject;
            i.examineDistance = i.examineDistanceMin = 0.25f;
            i.examineDistanceMax = 0.45f;
        });
        key.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Storage Key"; i.UseText = "Take"; });

        p.Memo = Paper(level, "Night Staff Memo", "Memo to Night Staff", MemoAt, -12f, MemoText, layer);
        p.WorkOrder = Paper(level, "Work Order", "Maintenance Work Order", WorkOrderAt, 8f, WorkOrderText, layer);
        return p;
    }

    private static DynamicObject Drawer(string name, Transform cabinet, Vector3 local, OfficeMaterials m, int layer)
    {
        var d = new SceneObject(name, cabinet) { Layer = layer };
        d.Transform.LocalPosition = local;
        // With side panels 0.02 thick centred on its edges, the drawer's body is 0.72 wide,
        // exactly the gap between the cabinet's sides (0.8 less two panels of 0.04). Change both
        // widths together.
        const float w = 0.7f, depth = 0.44f, h = 0.3f;
        Block("Bottom", d.Transform, new Vector3(0, 0.01f, 0), new Vector3(w, 0.02f, depth), m.Wood).Layer = layer;
        Block("Front", d.Transform, new Vector3(0, h / 2, depth / 2), new Vector3(w + 0.06f, h + 0.04f, 0.03f), m.DarkWood).Layer = layer;
        Block("Handle", d.Transform, new Vector3(0, h * 0.6f, depth / 2 + 0.025f), new Vector3(0.18f, 0.025f, 0.025f), m.Metal, solid: false).Layer = layer;
        Block("Side L", d.Transform, new Vector3(-w / 2, h / 2 - 0.03f, 0), new Vector3(0.02f, h - 0.06f, depth), m.Wood).Layer = layer;
        Block("Side R", d.Transform, new Vector3(w / 2, h / 2 - 0.03f, 0), new Vector3(0.02f, h - 0.06f, depth), m.Wood).Layer = layer;
        Block("Back", d.Transform, new Vector3(0, h / 2 - 0.03f, -depth / 2), new Vector3(w, h - 0.06f, 0.02f), m.Wood).Layer = layer;
        var inside = new SceneObject("Contents", d.Transform);
        inside.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        // The volume starts at the top of the drawer's floor (0.08 - 0.06 = 0.02) and takes in the
        // key's starting point. As a trigger it pushes nothing; a solid box here would force the
        // key out.
        inside.AddComponent<BoxCollider>(c => { c.Size = new Vector3(w - 0.04f, 0.12f, depth - 0.04f); c.IsTrigger = true; });
        // Kinematic, so gravity and contacts don't move the drawer; only code does.
        d.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        d.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.Volume = 0f; a.MaxDistance = 8f; });
        d.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = name; i.UseText = "Pull"; });
        return d.AddComponent<DynamicObject>(o =>
        {
            o.dynamicType = Type_Dynamic.Drawer;
            o.interactType = Type_Interact.Mouse;
            // The larger value comes first: for local.Z = 0.02 this is (0.38, 0.02), pulled out
            // and then shut. At 0.38 the drawer's back panel is at 0.16, still behind the
            // cabinet's front edge at 0.25.
            o.minMaxMove = new Vector2(local.Z + 0.36f, local.Z);
            o.drawerDragSounds = true;
            o.Open = OfficeWorldSounds.DrawerSlide;
            o.Close = OfficeWorldSounds.DrawerSlide;
        });
    }

    /// <summary>
    /// A sheet gets a collider but no Rigidbody, so it stays exactly where it is put and its height
    /// must be right in the position passed in. The name goes to the scene object, the title to
    /// what the player sees.
    /// </summary>
    private static InteractiveItem Paper(Transform level, string name, string title, Vector3 at, float yaw, string text, int layer)
    {
        var go = new SceneObject(name, level) { Layer = layer };
        go.Transform.Position = at;
        go.Transform.Rotation = Rot.Euler(0f, yaw, 0f);
        Block("Sheet", go.Transform, Vector3.Zero, new Vector3(0.21f, 0.003f, 0.297f), Plain("Paper", new Color4(0.86f, 0.84f, 0.76f)), solid: false).Layer = layer;
        var ink = Plain("Ink", new Color4(0.12f, 0.12f, 0.16f));
        // Seven strokes run from z = 0.11 down to -0.07, inside the sheet's half length of 0.1485.
        // They only suggest writing and don't follow the text. At 0.0045 thick against the sheet's
        // 0.003 they stand 0.00075 proud of it, which keeps the surfaces from flickering into each
        // other.
        for (int i = 0; i < 7; i++)
            Block("Line", go.Transform, new Vector3(-0.02f + (i % 2) * 0.02f, 0f, 0.11f - i * 0.03f), new Vector3(i % 3 == 0 ? 0.12f : 0.16f, 0.0045f, 0.006f), ink, solid: false).Layer = layer;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.21f, 0.01f, 0.297f);
        go.AddComponent<UIObjectInfo>(i => i.ObjectTitle = title);
        return go.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.OnlyExamine;
            i.examineType = InteractiveItem.ExamineType.Paper;
            i.examineRotate = InteractiveItem.ExamineRotate.Both;
            i.examineTitle = title;
            i.paperText = text;
            i.paperFontSize = 30;
            i.faceCamera = true;
            // The sheet is modelled lying flat, so it needs a quarter turn in pitch to be read
            // upright in front of the camera.
            i.faceRotation = new Vector3(-90f, 180f, 0f);
            i.examineDistance = i.examineDistanceMin = 0.32f;
            i.examineDistanceMax = 0.55f;
        });
    }
}
