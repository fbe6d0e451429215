using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>
/// A steel locker in the storage room shut with a three-wheel combination padlock: examined, its wheels are
/// turned with the cursor; the combination is the time the manager's gold watch stopped at. The security
/// card lies inside.
/// </summary>
internal static class OfficeLocker
{
    public const int Code = 312;
    public const int SecurityCardID = 16;
    public static readonly Vector3 Foot = new(16.6f, 0f, 9.33f);
    /// <summary>The manager's gold watch: the combination's only clue, so it sells only once the padlock is open.</summary>
    public const int WatchID = 31;

    public sealed class Parts
    {
        public NumberPadlock Padlock = null!;
        public Animation Door = null!;
        public InteractiveItem Card = null!;
    }

    public static Parts Build(Transform level, OfficeMaterials m, int layer)
    {
        var p = new Parts();
        var locker = new SceneObject("Tool Locker", level).Transform;
        locker.Position = Foot;
        const float w = 0.7f, h = 1.7f, d = 0.45f;
        Block("Back", locker, new Vector3(0, h / 2, 0.02f), new Vector3(w, h, 0.04f), m.Metal);
        Block("Side L", locker, new Vector3(-w / 2 + 0.02f, h / 2, d / 2), new Vector3(0.04f, h, d), m.Metal);
        Block("Side R", locker, new Vector3(w / 2 - 0.02f, h / 2, d / 2), new Vector3(0.04f, h, d), m.Metal);
        Block("Top", locker, new Vector3(0, h - 0.02f, d / 2), new Vector3(w, 0.04f, d), m.Metal);
        Block("Bottom", locker, new Vector3(0, 0.04f, d / 2), new Vector3(w, 0.08f, d), m.Metal);
        Block("Shelf", locker, new Vector3(0, 1.0f, d / 2), new Vector3(w - 0.08f, 0.02f, d - 0.05f), m.Metal);

        // the door hangs on its left edge and swings out when the padlock opens
        var door = new SceneObject("Locker Door", locker);
        door.Transform.LocalPosition = new Vector3(-w / 2, 0, d + 0.01f);
        Block("Panel", door.Transform, new Vector3(w / 2, h / 2, 0), new Vector3(w, h, 0.02f), m.Metal);
        for (int i = 0; i < 3; i++)
            Block("Vent", door.Transform, new Vector3(w / 2, h - 0.2f - i * 0.05f, 0.012f), new Vector3(w * 0.5f, 0.015f, 0.005f), MeshRenderer.DefaultMaterial, solid: false);
        p.Door = door.AddComponent<Animation>(a =>
        {
            a.PlayAutomatically = false;
            var clip = new AnimationClip("Open");
            clip.SetCurve("", "localEulerAngles.y", AnimationCurve.EaseInOut(0f, 0f, 0.9f, -100f));
            a.AddClip(clip, "Open");
        });

        // the padlock is worked from right in front of the door: it swings out against the player, not through him
        door.AddComponent<LeafStop>(l => l.leafAnimation = p.Door);

        p.Padlock = Padlock(door.Transform, new Vector3(w - 0.08f, 1.05f, 0.03f), m, layer);
        var anim = p.Door;
        p.Padlock.UnlockEvent = () =>
        {
            anim.Play("Open");
            WatchSellable();
        };

        var card = new SceneObject("Security Key Card", level) { Layer = layer };
        card.Transform.Position = Foot + new Vector3(0.05f, 1.025f, 0.25f);
        Block("Card", card.Transform, Vector3.Zero, new Vector3(0.085f, 0.003f, 0.054f), Plain("Security Card", new Color4(0.85f, 0.85f, 0.82f)), solid: false).Layer = layer;
        Block("Stripe", card.Transform, new Vector3(0, 0.002f, 0.012f), new Vector3(0.085f, 0.001f, 0.012f), Plain("Card Stripe", new Color4(0.6f, 0.05f, 0.05f)), solid: false).Layer = layer;
        card.AddComponent<BoxCollider>().Size = new Vector3(0.085f, 0.01f, 0.054f);
        p.Card = card.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.InventoryItem;
            i.examineType = InteractiveItem.ExamineType.Object;
            i.examineRotate = InteractiveItem.ExamineRotate.Both;
            i.inventoryID = SecurityCardID;
            i.itemTitle = i.titleOrMsg = i.examineTitle = "Security Key Card";
            i.messageType = InteractiveItem.MessageType.ItemName;
            i.disableType = InteractiveItem.DisableType.DisableObject;
            i.examineDistance = i.examineDistanceMin = 0.25f;
            i.examineDistanceMax = 0.4f;
        });
        card.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Security Key Card"; i.UseText = "Take"; });
        return p;
    }

    // the watch is loot too; sold while the locker was shut, it took the combination with it
    private static void WatchSellable()
    {
        if (Inventory.HasReference && Inventory.Instance.inventoryDatabase?.ItemDatabase is { } db && WatchID < db.Count)
            db[WatchID].itemToggles.isRemovable = true;
    }

    private static NumberPadlock Padlock(Transform door, Vector3 at, OfficeMaterials m, int layer)
    {
        var go = new SceneObject("Combination Padlock", door) { Layer = layer };
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(0f, 180f, 0f); // its face looks out of the locker (local -Z)
        Block("Shackle", go.Transform, new Vector3(0, 0.05f, 0.01f), new Vector3(0.05f, 0.05f, 0.012f), m.Metal, solid: false).Layer = layer;
        Block("Body", go.Transform, new Vector3(0, 0, 0.012f), new Vector3(0.1f, 0.06f, 0.025f), Plain("Padlock Brass", new Color4(0.55f, 0.45f, 0.18f)), solid: false).Layer = layer;
        go.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0.02f, 0.014f); c.Size = new Vector3(0.1f, 0.11f, 0.02f); });
        var wheelMat = Plain("Padlock Wheel", new Color4(0.12f, 0.12f, 0.13f));
        for (int i = 0; i < 3; i++)
        {
            var wheel = new SceneObject("Wheel " + (i + 1), go.Transform) { Layer = layer };
            wheel.Transform.LocalPosition = new Vector3(-0.028f + i * 0.028f, 0.005f, -0.004f);
            Block("Drum", wheel.Transform, Vector3.Zero, new Vector3(0.022f, 0.03f, 0.03f), wheelMat, solid: false).Layer = layer;
            // the digit shown is painted on the drum's front: a tick that turns with it
            Block("Tick", wheel.Transform, new Vector3(0, 0, -0.0155f), new Vector3(0.014f, 0.004f, 0.001f), MeshRenderer.DefaultMaterial, solid: false).Layer = layer;
            wheel.AddComponent<BoxCollider>().Size = new Vector3(0.024f, 0.032f, 0.032f);
            // the digit each wheel stands at, in a little window under it
            var label = new SceneObject("Digit", go.Transform);
            label.Transform.LocalPosition = new Vector3(-0.028f + i * 0.028f, -0.021f, -0.002f);
            // world text comes out upside down: turned and mirrored it reads right from in front
            label.Transform.LocalRotation = Rot.Euler(0f, 180f, 180f);
            label.Transform.LocalScale = new Vector3(1f, -1f, 1f);
            label.AddComponent<TextMesh>(t => { t.Text = "0"; t.CharacterSize = 0.012f; t.FontSize = 20; t.Color = new Color4(0.1f, 0.08f, 0.04f); });
            int index = i;
            wheel.AddComponent<NumberPadlockDigits>(d => { d.digitIndex = index; d.rotateAround = NumberPadlockDigits.RotateAround.X; });
        }
        go.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.OnlyExamine;
            i.examineType = InteractiveItem.ExamineType.Object;
            i.examineTitle = "Combination Padlock";
            i.enableCursor = true;
            i.faceCamera = true;
            i.examineDistance = i.examineDistanceMin = 0.22f;
            i.examineDistanceMax = 0.35f;
        });
        go.AddComponent<UIObjectInfo>(i => i.ObjectTitle = "Combination Padlock");
        go.AddComponent<PadlockDigits>();
        return go.AddComponent<NumberPadlock>(n =>
        {
            n.DigitsCount = 3;
            n.UnlockCode = Code;
            n.DigitRotateAngle = 36f;
            n.UnlockWaitTime = 0.8f;
            n.UnlockSound = OfficeWorldSounds.Unlock;
            n.DigitTurnSound = OfficeWorldSounds.KeyBeep;
        });
    }
}
