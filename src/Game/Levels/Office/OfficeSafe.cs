using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>
/// The manager's safe: a steel box with a card slot on its door. The security card from the storage
/// locker opens it; inside lie the pistol and the petty cash, as things of their own to take (their own
/// saved state says whether they were taken), so the safe hands nothing out itself.
/// </summary>
internal static class OfficeSafe
{
    public const string NoCardHint = "The safe's slot wants a security card.";
    public const string OpenedHint = "The safe clicks open.";
    /// <summary>The safe's foot against the manager's north wall; its door faces south, into the room.</summary>
    public static readonly Vector3 Foot = new(14f, 0f, 8.2f);
    public const float Width = 0.7f, Height = 0.8f, Depth = 0.6f;
    /// <summary>The floor of the inside, where its contents lie.</summary>
    public const float InsideFloor = 0.05f;

    public sealed class Parts
    {
        public InteractWithItem Slot = null!;
        public SafeDoor Door = null!;
    }

    public static Parts Build(Transform level, OfficeMaterials m, int layer)
    {
        var p = new Parts();
        var safe = new SceneObject("Manager Safe", level).Transform;
        safe.Position = Foot;
        const float t = 0.05f, w = Width, h = Height, d = Depth;
        Block("Back", safe, new Vector3(0, h / 2, d / 2 - t / 2), new Vector3(w, h, t), m.Metal);
        Block("Side L", safe, new Vector3(-w / 2 + t / 2, h / 2, 0), new Vector3(t, h, d), m.Metal);
        Block("Side R", safe, new Vector3(w / 2 - t / 2, h / 2, 0), new Vector3(t, h, d), m.Metal);
        Block("Top", safe, new Vector3(0, h - t / 2, 0), new Vector3(w, t, d), m.Metal);
        Block("Bottom", safe, new Vector3(0, InsideFloor / 2, 0), new Vector3(w, InsideFloor, d), m.Metal);

        // the door hangs on the west edge and swings out towards the room
        var door = new SceneObject("Safe Door", safe);
        door.Transform.LocalPosition = new Vector3(-w / 2, 0, -d / 2 - 0.015f);
        var leafCenter = new Vector3(w / 2, h / 2, 0);
        Block("Leaf", door.Transform, leafCenter, new Vector3(w, h, 0.03f), m.Metal, solid: false);
        Block("Handle", door.Transform, new Vector3(w - 0.12f, h / 2 - 0.05f, -0.03f), new Vector3(0.04f, 0.16f, 0.03f), MeshRenderer.DefaultMaterial, solid: false);
        var dial = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Dial", m.Hopper, door.Transform);
        dial.Transform.LocalPosition = new Vector3(w / 2 - 0.05f, h / 2 - 0.05f, -0.022f);
        dial.Transform.LocalRotation = Rot.Euler(90f, 0f, 0f);
        dial.Transform.LocalScale = new Vector3(0.12f, 0.008f, 0.12f);
        door.AddComponent<BoxCollider>(c => { c.Center = leafCenter; c.Size = new Vector3(w, h, 0.03f); });

        var slot = new SceneObject("Safe Card Slot", door.Transform) { Layer = layer };
        slot.Transform.LocalPosition = new Vector3(w / 2 + 0.12f, 0.6f, -0.025f);
        Block("Plate", slot.Transform, Vector3.Zero, new Vector3(0.14f, 0.1f, 0.02f), m.Metal, solid: false).Layer = layer;
        Block("Slot", slot.Transform, new Vector3(0, 0.015f, -0.011f), new Vector3(0.09f, 0.008f, 0.004f), MeshRenderer.DefaultMaterial, solid: false).Layer = layer;
        var led = Block("Led", slot.Transform, new Vector3(0.05f, -0.03f, -0.011f), new Vector3(0.012f, 0.012f, 0.004f), Glowing("Safe Led", new Color4(0.3f, 0.03f, 0.02f), new Color4(0.9f, 0.1f, 0.05f)), solid: false);
        slot.AddComponent<BoxCollider>().Size = new Vector3(0.14f, 0.1f, 0.03f);
        slot.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Safe"; i.UseText = "Use Card"; });

        p.Door = door.AddComponent<SafeDoor>(s =>
        {
            s.led = led.GetComponent<MeshRenderer>();
            s.openLed = Glowing("Safe Led Open", new Color4(0.03f, 0.3f, 0.05f), new Color4(0.1f, 1f, 0.2f));
        });
        var safeDoor = p.Door;
        InteractWithItem? lockRef = null;
        p.Slot = lockRef = slot.AddComponent<InteractWithItem>(i =>
        {
            i.itemID = OfficeLocker.SecurityCardID;
            i.showNoItemHint = true;
            i.hintMessage = NoCardHint;
            i.interactSound = OfficeWorldSounds.Granted;
            // a used card fires this before the slot counts as used; a loaded save fires it after
            // (the slot already used): then the door is only put back open, quietly
            i.InteractEvent = () =>
            {
                bool restoring = lockRef!.isInteracted;
                safeDoor.Open(instant: restoring);
                if (restoring) return;
                Kestrel.Utility.Utilities.PlayOneShot3D(safeDoor.Transform.Position, OfficeWorldSounds.DoorOpen, 0.6f);
                if (Gloam_GameManager.HasReference) Gloam_GameManager.Instance.ShowHintPopup(OpenedHint, 4f);
            };
        });
        return p;
    }
}
