/*
 * Checks that office progress survives a save and a load, and that a load request left over in the
 * preferences does not make a fresh start or a restart load an old save. Small components stand in
 * for health, a door and a drawer; the registered scene builder adds them at each build, so a
 * reloaded office gets its own copies. The round-trip test changes many systems, takes a snapshot,
 * saves, looks into the JSON, loads and compares. Preferences and scene registrations are static
 * and outlive a test, so each test works in a scratch data folder and sets the load state it
 * needs.
 */
using System.Numerics;
using Engine;
using Gloam.Player;
using Gloam.Systems;
using Kestrel.Helpers;
using Newtonsoft.Json.Linq;

namespace Game.Tests;

/// <summary>The player's health as a small stand-in speaking the save's seam (the office's own is replaced for the test).</summary>
internal sealed class SavePartsStandIn : Behaviour, ISaveableHealth
{
    public float health = 100f;

    /// <summary>
    /// ToArray copies the matches before Unregister starts to change the registry that is being
    /// read.
    /// </summary>
    protected override void RegisterServices()
    {
        // ahead of the office's health manager, so the test controls the value
        foreach (var h in SceneServices.All<ISaveableHealth>().ToArray()) SceneServices.Unregister(h);
        SceneServices.Register<ISaveableHealth>(this);
    }

    protected override void UnregisterServices() => SceneServices.Unregister<ISaveableHealth>(this);

    public float Health => health;
    public void SetHealth(float h) => health = h;
}

/// <summary>A door and a drawer, saved by marked fields and by their own map.</summary>
internal sealed class DoorStandIn : Behaviour
{
    [SaveableField] public float angle;
    /// <summary>
    /// Stored under the key isLocked instead of the field's own name. It starts true, so the false
    /// expected after loading has to come from the save and not from a freshly built door.
    /// </summary>
    [SaveableField("isLocked")] public bool locked = true;
}

/// <summary>
/// OnLoad reads the same key that OnSave writes, so a rename has to touch both: with the key
/// missing, the cast to float throws.
/// </summary>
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

    /// <summary>
    /// Aims at the target raised to eye height, so the player looks level while walking and not
    /// down at the floor.
    /// </summary>
    private static void Go(OfficePlaythrough play, Vector3 floorPoint, float within = 0.5f)
    {
        play.AimAt(floorPoint with { Y = play.Eye.Position.Y });
        play.WalkTowards(floorPoint, within);
    }

    /// <summary>
    /// Matches the item's name, not the scene object's; First throws when no such object is left,
    /// which fails the test on the spot.
    /// </summary>
    private static DraggableObject Loose(string name) => SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == name);

    [Fact]
    public void AFullSaveOfTheOfficeMidLevelIsRestoredIntoAFreshSceneFieldByField()
    {
        // Declared out here so that it is disposed last, after FullSave has closed its playthrough
        // and the finally has reset the load state.
        using var scratch = new ScratchDataFolder();
        // a loaded save keeps "LoadState" 1 for the level's own restarts: later tests must start afresh
        try { FullSave(); }
        finally { Prefs.Game_LoadState = 0; }
    }

    private static void FullSave()
    {
        using var play = new OfficePlaythrough();
        // The test later opens Save0.sav by name, so the folder is emptied first to be sure the
        // file comes from this run.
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
        var switcher = ItemSwitcher.Instance;
        switcher.ActivateItem(HeldItemRig.Flashlight);
        var torch = switcher.ItemList[HeldItemRig.Flashlight].GetComponent<FlashlightItem>()!;
        play.Host.StepSeconds(1f);
        torch.batteryPercentage = 37f;
        var inv = Inventory.Instance;
        inv.AddItem(9, 1);
        inv.AddItem(1, 1);
        var om = ObjectiveManager.Instance;
        om.AddObjective(OfficeGuidance.ManagerObjective, 0f, false);
        om.CompleteObjective(OfficeGuidance.ManagerObjective, false);
        play.Host.Step(5);
        SceneObject.FindObjectOfType<DoorStandIn>()!.angle = 87.5f;
        SceneObject.FindObjectOfType<DoorStandIn>()!.locked = false;
        SceneObject.FindObjectOfType<DrawerStandIn>()!.pulled = 0.3f;
        var stapler = Loose("Red Stapler");
        stapler.Transform.Position = new Vector3(-1.5f, 0.9f, 5.5f);
        // The rigidbody has a position of its own, so it is set to the same point as the transform
        // to keep the two in agreement.
        stapler.GetComponent<Engine.Physics.Rigidbody>()!.Position = stapler.Transform.Position;
        // Picks a kind other than the stapler, whose position is compared after loading. Only one
        // object of that kind is destroyed, so others of the same name may remain.
        var soldName = SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName != "Red Stapler").itemName;
        EngineObject.Destroy(Loose(soldName).SceneObject);
        play.Host.StepSeconds(1.5f);

        // The snapshot is taken after the settling time and right before the save, so any drift or
        // battery drain until then is part of the expected values. The tuple names its first part
        // Position after the member it reads; the rotation comes from a method call, has no name
        // and is read as Item2.
        var pose = (play.Player.Transform.Position, play.Look.GetRotation(), play.Player.characterState);
        var stapledAt = stapler.Transform.Position;
        float battery = torch.batteryPercentage;
        int looseCount = SceneObject.FindObjectsOfType<DraggableObject>().Length;
        // Both local functions fetch Instance at each call, so after the load they describe the
        // new managers. One piece of item 9 reads 9x1 and an empty slot reads as a dash.
        string Slots() => string.Join(",", Enumerable.Range(0, Inventory.Instance.Slots.Count).Select(i => Inventory.Instance.ItemDataOfSlot(i) is { } w ? $"{w.itemID}x{w.itemAmount}" : "-"));
        string Objectives() => string.Join(",", ObjectiveManager.Instance.activeObjectives.Select(o => $"{o.identifier}:{o.completion}:{o.isCompleted}"));
        var slotsBefore = Slots();
        var objectivesBefore = Objectives();
        Assert.Contains("9x1", slotsBefore);
        Assert.Contains(OfficeGuidance.ManagerObjective + ":", objectivesBefore);
        int soldKindLeft = SceneObject.FindObjectsOfType<DraggableObject>().Count(d => d.itemName == soldName);

        play.Save();
        var doc = JObject.Parse(File.ReadAllText(Path.Combine(Folder, "Save0.sav")));
        Assert.Equal("Office", (string)doc["scene"]!);
        // An empty slot is written as the text "null", not as a JSON null, which the cast would
        // turn into a null reference.
        Assert.Equal("null", (string)doc.SelectToken("inventoryData.slotsData.inv_slot_5")!);
        Assert.Equal(9, (int)doc.SelectToken("inventoryData.slotsData.inv_slot_0.itemID")!);
        Assert.Equal(HeldItemRig.Flashlight, (int)doc.SelectToken("itemSwitcherData.switcherActiveItem")!);

        // the menu asks for the save; the loading scene brings the office back from scratch
        play.LoadSave("Save0.sav", settle: 5);

        var p2 = SceneObject.FindObjectOfType<SavePartsStandIn>()!;
        // A different instance proves that the scene was rebuilt; otherwise the old objects would
        // pass the comparisons below without anything being restored.
        Assert.NotSame(parts, p2);
        Assert.True(Vector3.Distance(pose.Position, play.Player.Transform.Position) < 0.1f, $"{pose.Position} vs {play.Player.Transform.Position}");
        Assert.Equal(pose.Item2, play.Look.GetRotation());
        Assert.Equal(CharacterState.Crouch, play.Player.characterState);
        Assert.Equal(42f, p2.health);
        var sw2 = ItemSwitcher.Instance;
        Assert.NotSame(switcher, sw2);
        Assert.Equal(HeldItemRig.Flashlight, sw2.currentItem);
        // The flashlight may go on draining during the settling steps, so up to 1 less is accepted
        // but hardly anything more.
        Assert.InRange(sw2.ItemList[HeldItemRig.Flashlight].GetComponent<FlashlightItem>()!.batteryPercentage, battery - 1f, battery + 0.01f);
        Assert.Equal(slotsBefore, Slots());
        Assert.Equal(objectivesBefore, Objectives());
        Assert.Equal((87.5f, false), (SceneObject.FindObjectOfType<DoorStandIn>()!.angle, SceneObject.FindObjectOfType<DoorStandIn>()!.locked));
        Assert.Equal(0.3f, SceneObject.FindObjectOfType<DrawerStandIn>()!.pulled);
        Assert.True(Vector3.Distance(stapledAt, Loose("Red Stapler").Transform.Position) < 0.1f);
        // the sold object stays sold
        Assert.Equal(looseCount, SceneObject.FindObjectsOfType<DraggableObject>().Length);
        // The total alone would also match if a different object had gone missing, so the sold
        // kind is counted separately.
        Assert.Equal(soldKindLeft, SceneObject.FindObjectsOfType<DraggableObject>().Count(d => d.itemName == soldName));
    }

    [Fact]
    public void TheDoorwayAutosaveSavesOncePerVisitAndTheHudShowsTheSaveIcon()
    {
        using var scratch = new ScratchDataFolder();
        using var play = new OfficePlaythrough();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        play.Tap(Engine.Input.Key.Enter);
        Go(play, OfficeSaving.AutosaveAt with { Y = 0 } + new Vector3(0, 0, 1.5f));
        // Waits for the file itself to appear; the icon is then checked before any further step
        // can hide it.
        Assert.True(play.Host.RunUntil(() => Directory.Exists(Folder) && Directory.GetFiles(Folder, "*.sav").Length == 1, 20_000), "no autosave");
        var icon = Gloam_GameManager.Instance.userInterface.SaveIcon!;
        Assert.True(icon.SceneObject.ActiveSelf);
        Go(play, new Vector3(0, 0, 5));
        Go(play, new Vector3(0, 0, 10));
        play.Host.Step(30);
        Assert.Single(Directory.GetFiles(Folder, "*.sav"));
    }

    [Fact]
    public void ANewRunOfTheGameNeverLoadsWhatTheLastRunLoaded()
    {
        using var scratch = new ScratchDataFolder();
        Prefs.Game_LoadState = 1;
        // Writes the stale request to storage, so the run below starts with it as if an earlier
        // run had left it there.
        Preferences.Save();
        Assert.Equal(0, GameMain.Run(new[] { "--headless", "--scene", OfficeScene.SceneName, "--frames", "2" }));
        Assert.Equal(0, Prefs.Game_LoadState);
    }

    [WindowFact]
    public void ANewWindowedRunNeverLoadsWhatTheLastRunLoaded()
    {
        // a window's run resets it on a worker while the window opens: the first scene must still see it reset
        using var scratch = new ScratchDataFolder();
        Prefs.Game_LoadState = 1;
        // No save of this name exists in the scratch folder, so an attempt to load it would leave
        // the "Could not load file" line that the log is searched for.
        Prefs.Game_SaveName = "last run's save";
        Preferences.Save();
        Assert.Equal(0, GameMain.Run(new[] { "--scene", OfficeScene.SceneName, "--frames", "1" }));
        var log = File.ReadAllText(Path.Combine(Storage.ResolveDataFolder(), LogFile.FileName));
        Assert.Contains("Overtime finished.", log);
        Assert.DoesNotContain("Could not load file", log);
        Preferences.Unload();
        Assert.Equal(0, Prefs.Game_LoadState);
    }

    [Fact]
    public void ARouletteRetryNeverLoadsAnOldSave()
    {
        using var scratch = new ScratchDataFolder();
        using var host = new Engine.Hosts.HeadlessHost();
        GameScenes.RegisterAll();
        host.LoadScene(RouletteScene.SceneName);
        host.Step(5);
        // Set after the scene has loaded and stepped, so the zero at the end is due to Retry and
        // not to the loading.
        Prefs.Game_LoadState = 1;
        SceneObject.FindObjectOfType<RussianRoulette>()!.Retry();
        Assert.Equal(0, Prefs.Game_LoadState);
    }

    [Fact]
    public void ARestartAfterDismissalNeverLoadsAnOldSave()
    {
        using var scratch = new ScratchDataFolder();
        using var play = new OfficePlaythrough();
        Prefs.Game_LoadState = 1;
        Prefs.Game_SaveName = "Save0.sav";
        // Puts the loop in the dismissed state, so that StartGame is tested as a restart and not
        // as the first start of the day.
        play.Loop.fired = true;
        play.Loop.StartGame();
        Assert.Equal(0, Prefs.Game_LoadState);
    }
}
