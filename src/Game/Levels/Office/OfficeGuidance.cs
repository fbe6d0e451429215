using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.UI;
using Gloam.Player;
using Gloam.Systems;

/// <summary>
/// The office's guidance: its objectives and their list, hints where a new hand needs them, an
/// ambience bed per part of the building, icons over the sellable objects, and a floor under the
/// floor that puts a fallen player back.
/// </summary>
internal static class OfficeGuidance
{
    public const string ObjectivesFile = "objectives_office.json";
    public const int SalesObjective = 1, ManagerObjective = 2, StorageObjective = 3, FlashlightObjective = 4, QuotaObjective = 5, ClockOutObjective = 6;
    /// <summary>The item database's flashlight.</summary>
    public const int FlashlightItem = 26;
    /// <summary>The item database's energy drink.</summary>
    public const uint EnergyDrinkItem = 19;

    public static void Install(Transform level, Gloam_GameManager gm, SceneObject player, BreakableObject? board)
    {
        var root = new SceneObject("Guidance", level);
        var sfx = root.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 0f;
        });

        // objectives: the first ones when the shift starts; the manager's office once the first sales are in
        var gotSales = root.AddComponent<ObjectiveEvent>(e => e.EventID = "office.first_sales");
        var objectives = root.AddComponent<ObjectiveManager>(m =>
        {
            m.SceneObjectives = ObjectivesScriptable.Load(GameData.PathOf(ObjectivesFile));
            m.newObjective = GuidanceSounds.NewObjective;
            m.completeObjective = GuidanceSounds.ObjectiveDone;
            m.volume = 0.7f;
            m.soundEffects = sfx;
            ObjectivesHud.Build(m, gm);
        });
        gotSales.CompleteEvent.AddListener(() =>
        {
            if (!objectives.ContainsObjective(ManagerObjective)) objectives.AddObjective(ManagerObjective, 4f, true);
        });
        root.AddComponent<OfficeObjectives>(o =>
        {
            o.manager = objectives;
            o.startObjectives = new[] { FlashlightObjective, SalesObjective, QuotaObjective, StorageObjective };
            o.salesObjective = SalesObjective;
            o.flashlightObjective = FlashlightObjective;
            o.flashlightItem = FlashlightItem;
            o.quotaObjective = QuotaObjective;
            o.clockOutObjective = ClockOutObjective;
        });
        RoomObjective(root.Transform, "Manager's Office Objective", OfficeRooms.Manager, ManagerObjective);
        // inside the storage room the work order gives the manager's code: that office is next
        RoomObjective(root.Transform, "Storage Room Objective", OfficeRooms.Storage, StorageObjective, ManagerObjective);

        // hints: a step into the reception, and on the way to the transmitter
        Hint(root.Transform, "Hint Loot", new Vector3(2f, 1f, 3.6f), new Vector3(4f, 2f, 1f),
            "Marked objects can be sold. Press {Examine} to grab one.", 5f);
        Hint(root.Transform, "Hint Transmitter", new Vector3(-3.4f, 1f, 4f), new Vector3(1f, 2f, 7.6f),
            "Throw what you carry into the transmitter to sell it.", 4f);
        // in front of the boarded storage door; it hangs off the boards, so it goes with them once they split
        Hint(board?.Transform ?? root.Transform, "Hint Board", new Vector3(11.5f, 1f, 13f), new Vector3(2.4f, 2f, 2.4f),
            "A hard knock splits a nailed board. Throw something at it.", 5f);

        // ambience: one shared loop on the player, handed from zone to zone
        var refs = player.GetComponent<ScriptManager>();
        var bed = player.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.Loop = true;
            a.SpatialBlend = 0f;
            a.Volume = 0f;
        });
        if (refs != null && refs.AmbienceSource == null) refs.AmbienceSource = bed;
        Zone(root.Transform, "Reception Ambience", OfficeRooms.Reception, GuidanceSounds.ReceptionBed, 0.22f, bed);
        Zone(root.Transform, "Storage Ambience", OfficeRooms.Storage, GuidanceSounds.StoreroomBed, 0.4f, bed);

        // somebody's drink, left in the break room fridge's glow: the first visit takes it
        RoomVolume(root.Transform, "Break Room Drink", OfficeRooms.BreakRoom).AddComponent<TriggerInventory>(t =>
        {
            t.TypeMessage = TriggerInventory.MessageType.PickupHint;
            t.InventoryEvents = new List<InventoryEvent>
            {
                new() { ItemID = EnergyDrinkItem, settings = new ItemSettings { Amount = 1, AllowMessages = true } },
            };
        });

        Icons(gm, player);

        var pit = Volume(root.Transform, "Out Of Bounds", new Vector3(5f, -9f, 14f), new Vector3(80f, 4f, 80f));
        pit.AddComponent<OutOfBoundary>();
    }

    internal static SceneObject Volume(Transform parent, string name, Vector3 at, Vector3 size) => LevelBuild.TriggerBox(parent, name, at, size);

    internal static SceneObject RoomVolume(Transform parent, string name, (float x0, float z0, float x1, float z1) room) =>
        Volume(parent, name, new Vector3((room.x0 + room.x1) * 0.5f, 1f, (room.z0 + room.z1) * 0.5f),
            new Vector3(room.x1 - room.x0 - 0.6f, 2f, room.z1 - room.z0 - 0.6f));

    private static void RoomObjective(Transform parent, string name, (float, float, float, float) room, int id, params int[] next) =>
        RoomVolume(parent, name, room).AddComponent<TriggerObjective>(t =>
        {
            t.triggerType = next.Length > 0 ? TriggerObjective.TriggerType.CompleteAndNew : TriggerObjective.TriggerType.Complete;
            t.objective = id;
            t.objectivesID = next;
            t.preComplete = true;
        });

    internal static void Hint(Transform parent, string name, Vector3 at, Vector3 size, string text, float time)
    {
        var v = Volume(parent, name, at, size);
        v.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        v.AddComponent<TriggerHint>(h =>
        {
            h.Hint = text;
            h.TimeShow = time;
            h.HintSound = GuidanceSounds.Hint;
        });
    }

    internal static void Zone(Transform parent, string name, (float, float, float, float) room, AudioClip clip, float volume, AudioSource bed) =>
        RoomVolume(parent, name, room).AddComponent<AmbienceZone>(z =>
        {
            z.AmbienceSource = bed;
            z.Ambience = clip;
            z.TargetVolume = volume;
            z.FadeSpeed = 0.25f;
        });

    // a marker over every sellable object near the player
    private static void Icons(Gloam_GameManager gm, SceneObject player)
    {
        var canvas = UIBuilder.Canvas("Floating Icons", sortOrder: 9);
        var layer = UIBuilder.Element(canvas.Transform, "Icon Layer", out var rt);
        rt.Stretch();
        var sprite = IconSprite();
        var sellable = new List<SceneObject>();
        foreach (var d in SceneObject.FindObjectsOfType<DraggableObject>(true))
            if (d.maxPrice > 0) sellable.Add(d.SceneObject);
        gm.SceneObject.AddComponent<FloatingIconManager>(m =>
        {
            m.FloatingIcons = sellable;
            m.FloatingIconUI = rt;
            m.Layer = PlayerRig.WorldMask & ~(1 << 2);
            m.player = player;
            // a little farther than a hand's reach, so the marks lead the way to the next object
            m.distanceShow = 4f;
            m.distanceKeep = 5.5f;
            m.distanceRemove = 7f;
            m.iconOffset = new Vector3(0f, 0.2f, 0f);
            m.FloatingIconPrefab = new ObjectTemplate("Floating Icon", () =>
            {
                var img = UIBuilder.Image(null!, "Floating Icon", new Color4(1f, 0.93f, 0.75f, 0f), new Vector2(22, 22));
                img.Sprite = sprite;
                img.RaycastTarget = false;
                img.SceneObject.AddComponent<FloatingIcon>();
                return img.SceneObject;
            });
        });
        _ = layer;
    }

    // a thin ring round a dot, soft at the edges
    private static Sprite IconSprite()
    {
        const int n = 32;
        var px = new Color4[n * n];
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float ring = 1f - Math.Clamp(MathF.Abs(d - 13f) - 1f, 0f, 1f);
                float dot = 1f - Math.Clamp(d - 4f, 0f, 1f);
                float a = MathF.Max(ring, dot);
                px[y * n + x] = new Color4(1f, 1f, 1f, a);
            }
        return Sprite.FromPixels("Floating Icon", n, n, px);
    }
}
