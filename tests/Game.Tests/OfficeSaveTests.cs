using System.Numerics;
using Engine;
using Gloam.Player;
using Gloam.Systems;
using Kestrel.Helpers;
using Newtonsoft.Json.Linq;

namespace Game.Tests;

/// <summary>Parts of the office that other systems bring, as small stand-ins speaking the save's seams.</summary>
internal sealed class SavePartsStandIn : Behaviour, ISaveableHealth, ISaveableSwitcher, ISaveableInventory, ISaveableObjectives
{
    public float health = 100f;
    public int current = -1;
    public readonly List<SceneObject> items = new();
    public int slots = 8;
    public bool created;
    public readonly Dictionary<int, SavedStack> stacks = new();
    public readonly List<SavedShortcut> shortcuts = new();
    public readonly List<SavedStack> stored = new();
    public readonly List<SavedObjective> active = new();
    public readonly Dictionary<string, SavedObjective> scene = new() { ["find_keys"] = new("find_keys", 0, false), ["sell_five"] = new("sell_five", 0, false) };
    public readonly HashSet<string> touched = new();
    public int refreshed;

    protected override void Awake()
    {
        SceneServices.Register<ISaveableHealth>(this);
        SceneServices.Register<ISaveableSwitcher>(this);
        SceneServices.Register<ISaveableInventory>(this);
        SceneServices.Register<ISaveableObjectives>(this);
        foreach (var n in new[] { "Flashlight Item", "Stapler Gun" })
        {
            var o = new SceneObject(n, Transform);
            o.AddComponent<HeldState>();
            items.Add(o);
        }
    }

    protected override void Start() => created = true;

    protected override void OnDestroy()
    {
        SceneServices.Unregister<ISaveableHealth>(this);
        SceneServices.Unregister<ISaveableSwitcher>(this);
        SceneServices.Unregister<ISaveableInventory>(this);
        SceneServices.Unregister<ISaveableObjectives>(this);
    }

    public float Health => health;
    public void SetHealth(float h) => health = h;
    public int CurrentItem => current;
    public int WeaponItem { get; set; } = -1;
    public IReadOnlyList<SceneObject> ItemList => items;
    public void ActivateItem(int id) => current = id;
    public bool SlotsCreated => created;
    public int SlotsCount => slots;
    public bool TryGetSlot(int index, out SavedStack stack) => stacks.TryGetValue(index, out stack);
    public IReadOnlyList<SavedShortcut> GetShortcuts() => shortcuts;
    public IReadOnlyList<SavedStack> GetFixedStorage() => stored;
    public void ExpandSlots(int count) => slots += count;
    public void AddItemToSlot(int slotId, int itemId, int amount, Dictionary<string, object?> data) => stacks[slotId] = new SavedStack(slotId, itemId, amount, data);
    public void ShortcutBind(int itemId, int slotId, string action) => shortcuts.Add(new SavedShortcut(slotId, itemId, action));
    public void AddFixedStack(int itemId, int amount, Dictionary<string, object?> data) => stored.Add(new SavedStack(-1, itemId, amount, data));
    public bool ObjectivesReady => created;
    public IReadOnlyList<SavedObjective> ActiveObjectives => active;
    public IReadOnlyList<SavedObjective> TouchedObjectives => scene.Values.Where(o => touched.Contains(o.Identifier)).ToList();
    public void AddObjectiveModel(SavedObjective o) => active.Add(o);
    public void SetTouched(SavedObjective o) { scene[o.Identifier] = o; touched.Add(o.Identifier); }
    public void RefreshLocalization() => refreshed++;
}

/// <summary>A held item's own saved state.</summary>
internal sealed class HeldState : Behaviour, ISaveableArmsItem
{
    public int charge = 100;
    public Dictionary<string, object?>? OnSave() => new() { ["charge"] = charge };
    public void OnLoad(JToken token) => charge = (int)token["charge"]!;
}

/// <summary>A door and a drawer, saved by marked fields and by their own map.</summary>
internal sealed class DoorStandIn : Behaviour
{
    [SaveableField] public float angle;
    [SaveableField("isLocked")] public bool locked = true;
}

internal sealed class DrawerStandIn : Behaviour, ISaveable
{
    public float pulled;
    public Dictionary<string, object?>? OnSave() => new() { ["pulled"] = pulled };
    public void OnLoad(JToken token) => pulled = (float)token["pulled"]!;
}

public class OfficeSaveTests
{
    private static void RegisterOfficeWithParts()
    {
        GameScenes.RegisterAll();
        var real = new OfficeScene();
        SceneManager.Register(OfficeScene.SceneName, () =>
        {
            real.Build();
            new SceneObject("Other Systems").AddComponent<SavePartsStandIn>();
            new SceneObject("Storage Door").AddComponent<DoorStandIn>();
            new SceneObject("Desk Drawer").AddComponent<DrawerStandIn>();
        });
    }

    private static string Folder => SaveFolder.PathOf(SerializationHelper.Settings);

    private static void Go(OfficePlaythrough play, Vector3 floorPoint, float within = 0.5f)
    {
        play.AimAt(floorPoint with { Y = play.Eye.Position.Y });
        play.WalkTowards(floorPoint, within);
    }

    private static DraggableObject Loose(string name) => SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == name);

    [Fact]
    public void AFullSaveOfTheOfficeMidLevelIsRestoredIntoAFreshSceneFieldByField()
    {
        using var play = new OfficePlaythrough();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        Preferences.DeleteKey(Prefs.LOAD_STATE);
        RegisterOfficeWithParts();
        play.Load();
        play.Tap(Engine.Input.Key.Enter);
        play.Host.Step(10);

        // play a little: walk, look, crouch; the other systems change their state
        Go(play, new Vector3(1, 0, 5), 1f);
        play.Player.SetPlayerState(CharacterState.Crouch);
        play.Look.SetRotation(new Vector2(35f, -12f));
        var parts = SceneObject.FindObjectOfType<SavePartsStandIn>()!;
        parts.health = 42f;
        parts.current = 1;
        parts.WeaponItem = 1;
        parts.items[1].GetComponent<HeldState>()!.charge = 17;
        parts.slots = 12;
        parts.stacks[0] = new SavedStack(0, 12, 3, new() { ["CanUse"] = true, ["CanCombine"] = true });
        parts.stacks[2] = new SavedStack(2, 4, 1, new() { ["ammo"] = 6 });
        parts.shortcuts.Add(new SavedShortcut(2, 4, "Shortcut2"));
        parts.stored.Add(new SavedStack(-1, 9, 5, new() { ["note"] = "back room" }));
        parts.active.Add(new SavedObjective("sell_five", 3, false));
        parts.SetTouched(new SavedObjective("find_keys", 1, true));
        SceneObject.FindObjectOfType<DoorStandIn>()!.angle = 87.5f;
        SceneObject.FindObjectOfType<DoorStandIn>()!.locked = false;
        SceneObject.FindObjectOfType<DrawerStandIn>()!.pulled = 0.3f;
        var stapler = Loose("Red Stapler");
        stapler.Transform.Position = new Vector3(-1.5f, 0.9f, 5.5f);
        stapler.GetComponent<Engine.Physics.Rigidbody>()!.Position = stapler.Transform.Position;
        var soldName = SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName != "Red Stapler").itemName;
        EngineObject.Destroy(Loose(soldName).SceneObject);
        play.Host.StepSeconds(1.5f);

        var pose = (play.Player.Transform.Position, play.Look.GetRotation(), play.Player.characterState);
        var stapledAt = stapler.Transform.Position;
        int looseCount = SceneObject.FindObjectsOfType<DraggableObject>().Length;
        int soldKindLeft = SceneObject.FindObjectsOfType<DraggableObject>().Count(d => d.itemName == soldName);

        bool saved = false;
        Action onSaved = () => saved = true;
        SaveGameHandler.OnGameSaved += onSaved;
        try
        {
            SaveGameHandler.Instance!.SaveSerializedData(true);
            Assert.True(play.Host.RunUntil(() => saved, 3000));
        }
        finally { SaveGameHandler.OnGameSaved -= onSaved; }
        var doc = JObject.Parse(File.ReadAllText(Path.Combine(Folder, "Save0.sav")));
        Assert.Equal("Office", (string)doc["scene"]!);
        Assert.Equal("null", (string)doc.SelectToken("inventoryData.slotsData.inv_slot_1")!);
        Assert.True((bool)doc.SelectToken("inventoryData.slotsData.inv_slot_0.itemData.data.CanUse")!);
        Assert.Equal(17, (int)doc.SelectToken("itemSwitcherData.switcher_item_stapler_gun.HeldState.charge")!);

        // the menu asks for the save; the loading scene brings the office back from scratch
        Prefs.Game_LoadState = 1;
        Prefs.Game_SaveName = "Save0.sav";
        Prefs.Game_LevelName = OfficeScene.SceneName;
        bool loaded = false;
        Action onLoaded = () => loaded = true;
        SaveGameHandler.OnGameLoaded += onLoaded;
        try
        {
            SceneManager.LoadScene(LoadingScene.SceneName);
            Assert.True(play.Host.RunUntil(() => loaded, 3000), "the save never loaded");
        }
        finally { SaveGameHandler.OnGameLoaded -= onLoaded; }
        play.Host.Step(5);

        var p2 = SceneObject.FindObjectOfType<SavePartsStandIn>()!;
        Assert.NotSame(parts, p2);
        Assert.True(Vector3.Distance(pose.Position, play.Player.Transform.Position) < 0.1f, $"{pose.Position} vs {play.Player.Transform.Position}");
        Assert.Equal(pose.Item2, play.Look.GetRotation());
        Assert.Equal(CharacterState.Crouch, play.Player.characterState);
        Assert.Equal((42f, 1, 1, 17), (p2.health, p2.current, p2.WeaponItem, p2.items[1].GetComponent<HeldState>()!.charge));
        Assert.Equal(12, p2.slots);
        Assert.Equal((0, 12, 3), (p2.stacks[0].SlotId, p2.stacks[0].ItemId, p2.stacks[0].Amount));
        Assert.Equal(true, p2.stacks[0].Data["CanUse"]);
        Assert.Equal(6L, p2.stacks[2].Data["ammo"]);
        Assert.False(p2.stacks.ContainsKey(1));
        Assert.Equal(new SavedShortcut(2, 4, "Shortcut2"), Assert.Single(p2.shortcuts));
        Assert.Equal((9, 5, "back room"), (p2.stored[0].ItemId, p2.stored[0].Amount, (string)p2.stored[0].Data["note"]!));
        Assert.Equal(new SavedObjective("sell_five", 3, false), Assert.Single(p2.active));
        Assert.Equal(new SavedObjective("find_keys", 1, true), p2.scene["find_keys"]);
        Assert.Contains("find_keys", p2.touched);
        Assert.True(p2.refreshed > 0);
        Assert.Equal((87.5f, false), (SceneObject.FindObjectOfType<DoorStandIn>()!.angle, SceneObject.FindObjectOfType<DoorStandIn>()!.locked));
        Assert.Equal(0.3f, SceneObject.FindObjectOfType<DrawerStandIn>()!.pulled);
        Assert.True(Vector3.Distance(stapledAt, Loose("Red Stapler").Transform.Position) < 0.1f);
        // the sold object stays sold
        Assert.Equal(looseCount, SceneObject.FindObjectsOfType<DraggableObject>().Length);
        Assert.Equal(soldKindLeft, SceneObject.FindObjectsOfType<DraggableObject>().Count(d => d.itemName == soldName));
    }

    [Fact]
    public void TheDoorwayAutosaveSavesOncePerVisitAndTheHudShowsTheSaveIcon()
    {
        using var play = new OfficePlaythrough();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        play.Tap(Engine.Input.Key.Enter);
        Go(play, OfficeSaving.AutosaveAt with { Y = 0 } + new Vector3(0, 0, 1.5f));
        Assert.True(play.Host.RunUntil(() => Directory.Exists(Folder) && Directory.GetFiles(Folder, "*.sav").Length == 1, 600), "no autosave");
        var icon = Gloam_GameManager.Instance.userInterface.SaveIcon!;
        Assert.True(icon.SceneObject.ActiveSelf);
        Go(play, new Vector3(0, 0, 5));
        Go(play, new Vector3(0, 0, 10));
        play.Host.Step(30);
        Assert.Single(Directory.GetFiles(Folder, "*.sav"));
    }

    [Fact]
    public void ARestartAfterDismissalNeverLoadsAnOldSave()
    {
        using var play = new OfficePlaythrough();
        Prefs.Game_LoadState = 1;
        Prefs.Game_SaveName = "Save0.sav";
        play.Loop.fired = true;
        play.Loop.StartGame();
        Assert.Equal(0, Prefs.Game_LoadState);
    }
}
