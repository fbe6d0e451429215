using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>
/// The office's doors: a door from the reception to the corridor, a pushed door from the open-plan
/// floor, the manager's door on a keypad, the storage room's locked door behind a nailed board and
/// the break room's sliding door on a card reader. Every door cuts the navigation mesh while it
/// stands in its doorway.
/// </summary>
internal static class OfficeDoors
{
    public const float DoorHeight = 2.45f, DoorWidth = 1.96f;
    public const int StorageKeyID = 14;
    /// <summary>The manager's door code, written on the work order in the storage room.</summary>
    public const int KeypadCode = 1987;
    public const string KeypadLockedText = "Locked. The keypad beside it wants a code.";
    /// <summary>Where the keypad hangs: on the corridor wall, south of the manager's door.</summary>
    public static readonly Vector3 KeypadAt = new(12.88f, 1.35f, 3.4f);
    /// <summary>The boards nailed across the storage room's doorway (their middle), on the corridor side.</summary>
    public static readonly Vector3 BoardAt = new(12.84f, 0.95f, 13f);

    public sealed class Doors
    {
        public DynamicObject Reception = null!, OpenPlan = null!, Manager = null!, Storage = null!, BreakRoom = null!;
        public Keypad Pad = null!;
        public KeycardLock Reader = null!;
        public BreakableObject Board = null!;
    }

    public static Doors Build(Transform level, OfficeMaterials m, int layer)
    {
        var parent = new SceneObject("Doors", level).Transform;
        var d = new Doors();
        // reception to corridor: swings out into the corridor, away from the player who first opens it
        // (into the reception its leaf passed through him and left him in the corner behind it)
        d.Reception = Swinging("Reception Door", parent, new Vector3(10f, 0f, 3.02f), 90f, m.DarkWood, layer);
        d.OpenPlan = Hinged("Open Plan Door", parent, new Vector3(10f, 0f, 16.94f), m.Wood, layer, startOpen: -45f);
        // the manager's office: shut until the code is typed on the keypad beside it
        d.Manager = Swinging("Manager Door", parent, new Vector3(13f, 0f, 4.02f), 90f, m.DarkWood, layer, o =>
        {
            o.useType = Type_Use.Locked;
            o.keyType = Type_Key.Script;
            o.customText = KeypadLockedText;
        });
        d.Pad = OfficeKeypad.Build(parent, KeypadAt, 90f, m, layer, KeypadCode);
        var manager = d.Manager;
        d.Pad.OnAccessGranted = () => manager.UnlockDoor();
        // the storage room: locked, and someone nailed a board across it as well
        d.Storage = Swinging("Storage Room Door", parent, new Vector3(13f, 0f, 12.02f), 90f, m.Metal, layer, o =>
        {
            o.useType = Type_Use.Locked;
            o.keyType = Type_Key.Inventory;
            o.keyID = StorageKeyID;
            o.customText = "Locked. The storage key must be around here somewhere.";
        });
        d.Board = OfficeBoard.Build(parent, BoardAt, m);
        d.BreakRoom = Sliding("Break Room Door", parent, new Vector3(12.9f, 0f, 21.02f), m.Glass, m.Metal, layer);
        // staff only: the manager's card from his desk opens it
        d.BreakRoom.useType = Type_Use.Locked;
        d.BreakRoom.keyType = Type_Key.Script;
        d.BreakRoom.customText = "Locked. The reader beside it wants a key card.";
        d.BreakRoom.LockedTry = OfficeWorldSounds.LockedRattle;
        d.BreakRoom.UnlockSound = OfficeWorldSounds.Unlock;
        d.Reader = CardReader(parent, new Vector3(12.88f, 1.3f, 20.55f), m, layer);
        var sliding = d.BreakRoom;
        d.Reader.OnAccessGranted = () => sliding.UnlockDoor();
        return d;
    }

    public const int ManagerCardID = 15;

    private static KeycardLock CardReader(Transform parent, Vector3 at, OfficeMaterials m, int layer)
    {
        var root = new SceneObject("Card Reader", parent) { Layer = layer };
        root.Transform.Position = at;
        root.Transform.Rotation = Rot.Euler(0f, 90f, 0f);
        Block("Body", root.Transform, new Vector3(0, 0, 0.02f), new Vector3(0.12f, 0.18f, 0.04f), m.Plastic, solid: false).Layer = layer;
        Block("Slot", root.Transform, new Vector3(0, -0.04f, -0.001f), new Vector3(0.08f, 0.01f, 0.01f), MeshRenderer.DefaultMaterial, solid: false).Layer = layer;
        var textGo = new SceneObject("Reader Text", root.Transform);
        textGo.Transform.LocalPosition = new Vector3(0, 0.03f, -0.004f);
        // world text comes out upside down: turned and mirrored it reads right from in front
        textGo.Transform.LocalRotation = Rot.Euler(0f, 180f, 180f);
        textGo.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        var text = textGo.AddComponent<TextMesh>(t => { t.CharacterSize = 0.018f; t.FontSize = 24; });
        root.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0, 0.02f); c.Size = new Vector3(0.12f, 0.18f, 0.05f); });
        root.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Card Reader"; i.UseText = "Swipe"; });
        return root.AddComponent<KeycardLock>(k =>
        {
            k.keycardID = ManagerCardID;
            k.resultText = text;
            k.NormalText = "CARD";
            k.GrantedText = "OPEN";
            k.DeniedText = "NO CARD";
            k.NormalColor = new Color4(0.9f, 0.75f, 0.2f);
            k.accessGranted = OfficeWorldSounds.Granted;
            k.accessDenied = OfficeWorldSounds.Denied;
        });
    }

    private static void Sounds(DynamicObject o)
    {
        o.Open = OfficeWorldSounds.DoorOpen;
        o.Close = OfficeWorldSounds.DoorClose;
        o.LockedTry = OfficeWorldSounds.LockedRattle;
        o.UnlockSound = OfficeWorldSounds.Unlock;
    }

    /// <summary>A leaf along +Z from its hinge, as seen from above; the visible parts are children so the root turns about the hinge.</summary>
    private static SceneObject Leaf(string name, Transform parent, Vector3 hinge, Material mat, int layer)
    {
        var root = new SceneObject(name, parent) { Layer = layer };
        root.Transform.Position = hinge;
        var center = new Vector3(0f, DoorHeight / 2f, DoorWidth / 2f);
        Block("Leaf", root.Transform, center, new Vector3(0.05f, DoorHeight, DoorWidth), mat, solid: false).Layer = layer;
        Block("Knob A", root.Transform, new Vector3(0.05f, 1.05f, DoorWidth - 0.15f), new Vector3(0.05f, 0.05f, 0.1f), MeshRenderer.DefaultMaterial, solid: false).Layer = layer;
        Block("Knob B", root.Transform, new Vector3(-0.05f, 1.05f, DoorWidth - 0.15f), new Vector3(0.05f, 0.05f, 0.1f), MeshRenderer.DefaultMaterial, solid: false).Layer = layer;
        root.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = new Vector3(0.06f, DoorHeight, DoorWidth); });
        root.AddComponent<NavMeshObstacle>();
        return root;
    }

    /// <summary>A door that swings open by use to <paramref name="openYaw"/> degrees (a canned turn).</summary>
    internal static DynamicObject Swinging(string name, Transform parent, Vector3 hinge, float openYaw, Material mat, int layer, Action<DynamicObject>? setup = null)
    {
        var root = Leaf(name, parent, hinge, mat, layer);
        var close = Turn("Close", openYaw, 0f);
        close.AddEvent(new Engine.Animation.AnimationEvent(close.Length, "DoorCloseEvent"));
        return ClipWorked(root, Type_Dynamic.Door, Turn("Open", 0f, openYaw), close, name, "Open", o =>
        {
            Sounds(o);
            setup?.Invoke(o);
        });
    }

    private static AnimationClip Turn(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        var c = new AnimationCurve();
        c.AddKey(new Keyframe(0f, from));
        c.AddKey(new Keyframe(0.5f, from + (to - from) * 0.7f));
        c.AddKey(new Keyframe(1.1f, to));
        clip.SetCurve("", "localEulerAngles.y", c);
        return clip;
    }

    /// <summary>A door on a hinge that the player drags open with the look while holding Use (or simply walks into).</summary>
    private static DynamicObject Hinged(string name, Transform parent, Vector3 hinge, Material mat, int layer, float startOpen)
    {
        // this leaf hangs from its far end (along -Z) and swings both ways, like an office's double-acting door:
        // out into the corridor (negative angles) and back into the open plan
        var root = new SceneObject(name, parent) { Layer = layer };
        root.Transform.Position = hinge;
        // it clears the floor and the jambs, so a door at rest touches nothing and sleeps
        const float width = DoorWidth - 0.06f;
        var center = new Vector3(0f, DoorHeight / 2f + 0.02f, -width / 2f);
        Block("Leaf", root.Transform, center, new Vector3(0.05f, DoorHeight - 0.04f, width), mat, solid: false).Layer = layer;
        Block("Push Plate", root.Transform, new Vector3(-0.035f, 1.15f, -width + 0.2f), new Vector3(0.02f, 0.3f, 0.1f), MeshRenderer.DefaultMaterial, solid: false).Layer = layer;
        root.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = new Vector3(0.05f, DoorHeight - 0.04f, width); });
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 25f;
            b.UseGravity = false;
            b.AngularDrag = 4f;
            b.Drag = 2f;
        });
        root.AddComponent<HingeJoint>(j =>
        {
            j.Anchor = Vector3.Zero;
            j.Axis = Vector3.UnitY;
            j.UseLimits = true;
            j.Limits = new JointLimits(-100f, 100f);
        });
        root.AddComponent<NavMeshObstacle>();
        root.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = name; i.UseText = "Push"; });
        return root.AddComponent<DynamicObject>(o =>
        {
            o.dynamicType = Type_Dynamic.Door;
            o.interactType = Type_Interact.Mouse;
            o.useSR = startOpen != 0f;
            o.startingRotation = new Vector3(0f, startOpen, 0f);
            Sounds(o);
        });
    }

    /// <summary>A glass door that slides along the corridor wall by use.</summary>
    private static DynamicObject Sliding(string name, Transform parent, Vector3 corner, Material glass, Material frame, int layer)
    {
        var root = new SceneObject(name, parent) { Layer = layer };
        root.Transform.Position = corner;
        var center = new Vector3(0f, DoorHeight / 2f, DoorWidth / 2f);
        Block("Pane", root.Transform, center, new Vector3(0.03f, DoorHeight - 0.1f, DoorWidth - 0.1f), glass, solid: false).Layer = layer;
        foreach (var (c, s) in new[]
        {
            (new Vector3(0, 0.03f, DoorWidth / 2f), new Vector3(0.05f, 0.06f, DoorWidth)),
            (new Vector3(0, DoorHeight - 0.03f, DoorWidth / 2f), new Vector3(0.05f, 0.06f, DoorWidth)),
            (new Vector3(0, DoorHeight / 2f, 0.03f), new Vector3(0.05f, DoorHeight, 0.06f)),
            (new Vector3(0, DoorHeight / 2f, DoorWidth - 0.03f), new Vector3(0.05f, DoorHeight, 0.06f)),
        })
            Block("Frame", root.Transform, c, s, frame, solid: false).Layer = layer;
        root.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = new Vector3(0.06f, DoorHeight, DoorWidth); });
        root.AddComponent<NavMeshObstacle>();
        float open = corner.Z - DoorWidth + 0.15f;
        return ClipWorked(root, Type_Dynamic.Door, Slide("Open", corner.Z, open), Slide("Close", open, corner.Z), name, "Slide", o =>
        {
            o.Open = OfficeWorldSounds.DrawerSlide;
            o.Close = OfficeWorldSounds.DrawerSlide;
        });
    }

    private static AnimationClip Slide(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", "localPosition.z", AnimationCurve.EaseInOut(0f, from, 0.8f, to));
        return clip;
    }
}
