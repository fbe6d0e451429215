/*
 * Plays the game in a headless host through simulated keys and clicks, then checks panels,
 * on-screen text and static state such as GameLoop.cash. The long test is one chain: Play goes
 * from menu to office, sales, save, reload, promotion and dismissal, and later stages rely on the
 * cash, items and day left by earlier ones, so their order matters. Choose, Sell and Fetch do the
 * repeated handwork, and InTheOffice is the gate after a load into the office. A second class
 * checks that retrying after death restores the last save. Both tests use a scratch data folder
 * and finally reset Prefs.Game_LoadState.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Input;
using Gloam.Player;

namespace Game.Tests;

/// <summary>
/// The whole game from the main menu, by keys and mouse: a new shift, the torch, sales, a save from the
/// pause menu, back to the menu, continue; then a level to promotion and the next one to dismissal.
/// </summary>
public class WholeGameTests
{
    /// <summary>
    /// The inventory id of the torch, matched against InteractiveItem.inventoryID and the inventory
    /// lookups. It is not interchangeable with HeldItemRig.Flashlight, which indexes
    /// ItemSwitcher.ItemList.
    /// </summary>
    private const int Flashlight = 26;

    /// <summary>
    /// Null when there is no event system or nothing is selected, so a comparison by name then just
    /// fails to match.
    /// </summary>
    private static SceneObject? Selected => EventSystem.Current?.CurrentSelected;
    /// <summary>
    /// Horizontal length only: an offset of (0.2, 1.5, 0.1) gives about 0.22, so an object carried
    /// high above the hopper can still count as over it.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Looks the object up afresh on each call and skips inactive ones, which lets callers ask for
    /// the same name repeatedly; First throws when no active object has that name.
    /// </summary>
    private static DraggableObject Loose(string name) =>
        SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == name && d.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// The scene name alone is not enough: the game loop must exist and input must be initialised
    /// before a key can be relied on. The large step limits are only ceilings, as RunUntil returns
    /// once its condition holds.
    /// </summary>
    private static void InTheOffice(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == OfficeScene.SceneName && GameLoop.instance != null, 100_000), SceneManager.ActiveSceneName);
        Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized, 100_000));
        host.Step(3);
    }

    private static void Choose(OfficePlaythrough play, string button)
    {
        // Presses nothing if the button is already selected, and gives up after eight presses so
        // that a missing button fails the next assertion instead of looping forever.
        for (int i = 0; i < 8 && Selected?.Name != button; i++) play.Tap(Key.DownArrow);
        Assert.Equal(button, Selected?.Name);
        play.Tap(Key.Enter);
    }

    /// <summary>Walks to the object, grabs it, carries it over the machine's hopper and lets go; then takes the pay.</summary>
    private static int Sell(OfficePlaythrough play, DraggableObject obj)
    {
        // The pay is measured as a difference around the whole sale, so earlier earnings do not
        // count towards the result.
        int before = GameLoop.cash;
        var at = obj.Transform.Position;
        // Aims at the object's position raised to eye height, which keeps the view level for the
        // walk; the real aim follows once the player is close.
        play.AimAt(at with { Y = play.Eye.Position.Y });
        play.WalkTowards(at, 1.5f);
        play.AimAt(obj.Transform.Position);
        play.Host.Step();
        // Q acts on what the player is looking at, so a blocked or missed aim is caught here
        // rather than as a failed grab.
        Assert.Same(obj.SceneObject, play.Interact.RaycastObject);
        play.Tap(Key.Q);
        Assert.True(play.Drag.isObjectHeld, "not grabbed: " + obj.itemName);
        var intake = SceneObject.FindObjectOfType<ScamMachine>()!.Transform.Position;
        var over = new Vector3(intake.X, play.Eye.Position.Y, intake.Z);
        play.AimAt(over);
        // The carried object, not the player, has to be within 0.25 of the intake, since it hangs
        // some way in front of the eye.
        play.WalkUntil(() => Flat(obj.Transform.Position - intake) < 0.25f);
        play.AimAt(over);
        // The walk changed the angle to the hopper, so after aiming again the object gets 30
        // frames to swing into place before it is released.
        play.Host.StepSeconds(0.6f);
        Assert.True(play.Drag.isObjectHeld, "dropped on the way: " + obj.itemName);
        play.Tap(Key.Q);
        // At 50 frames a second, 150 steps give the machine three seconds to take the object.
        Assert.True(play.Host.RunUntil(() => OfficePlaythrough.Shown(play.Loop.transmitterResultPanel), 150), "the machine never took " + obj.itemName);
        play.Host.Step(2);
        play.Tap(Key.Enter, after: 3);
        Assert.False(OfficePlaythrough.Shown(play.Loop.transmitterResultPanel));
        return GameLoop.cash - before;
    }

    /// <summary>
    /// An object from another room, laid on the front desk as if carried there (the walk through the
    /// rooms is another test's), then sold by hand.
    /// </summary>
    private static void Fetch(OfficePlaythrough play, DraggableObject obj)
    {
        var desk = new Vector3(3.3f, 1.3f, 5.0f);
        obj.Transform.Position = desk;
        var body = obj.GetComponent<Engine.Physics.Rigidbody>()!;
        // The body is moved along with the transform and its velocity cleared, so that it starts
        // from rest at the new place; the half second after lets it settle on the desk.
        body.Position = desk;
        body.Velocity = Vector3.Zero;
        play.Host.StepSeconds(0.5f);
        // back at the start, facing the desk
        play.Player.Transform.Position = OfficeRooms.Start + new Vector3(0f, PlayerRig.CentreHeight, 0f);
        // Sell aims from the eye's position, so some frames run after the player has been moved.
        play.Host.Step(3);
        Sell(play, obj);
    }

    /// <summary>
    /// Turns the inventory into one comparable string in slot order, so a moved item counts as a
    /// difference. A single torch in the first of three slots reads "26x1,-,-".
    /// </summary>
    private static string Slots()
    {
        var inv = Inventory.Instance;
        return string.Join(",", Enumerable.Range(0, inv.Slots.Count).Select(i => inv.ItemDataOfSlot(i) is { } w ? $"{w.itemID}x{w.itemAmount}" : "-"));
    }

    [Fact]
    public void ANewShiftIsSavedFromThePauseMenuAndContinuedThenPlayedToPromotionAndDismissal()
    {
        using var scratch = new ScratchDataFolder();
        // Fixes the frame at 0.02 seconds, which the step limits below depend on: 50 steps are one
        // second.
        var host = new HeadlessHost(1f / 50f);
        using var play = new OfficePlaythrough(host);
        // Preferences left by an earlier run could change the menu or the game, so they are
        // cleared before any scene loads.
        Preferences.DeleteAll();
        GameScenes.RegisterAll();
        // The load state is static and outlives this test, so it is reset even when an assertion
        // in Play throws.
        try { Play(play); }
        finally { Prefs.Game_LoadState = 0; }
    }

    private static void Play(OfficePlaythrough play)
    {
        var host = play.Host;
        host.LoadScene(MainMenuScene.SceneName);
        // the menu's own selection, made once its save list is read (an earlier test's event system
        // and input stay current until the menu's replace them)
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == MainMenuScene.SceneName && InputHandler.InputIsInitialized
            && SceneObject.FindObjectOfType<GameLoadManager>() is { IsListed: true }, 100_000), "the menu never listed its saves");
        host.Step(3);
        // With an empty scratch folder there is no save to continue, so New Game is selected
        // first; after the save below it is Continue.
        Assert.Equal("Button New Game", Selected?.Name);
        play.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == LoadingScene.SceneName, 100), "no loading screen");
        InTheOffice(host);

        // the intro glides over the reception with the letter held back; Space skips it
        var cut = SceneServices.Get<ICutsceneState>()!;
        Assert.True(host.RunUntil(() => cut.CutsceneRunning, 50), "no intro on a new game");
        host.Step(20);
        Assert.False(OfficePlaythrough.Shown(play.Loop.welcomePanel), "the letter covers the intro");
        Assert.False(play.Player.isControllable);
        play.Tap(Key.Space, after: 10);
        Assert.True(host.RunUntil(() => !cut.CutsceneRunning, 100), "the intro was not skipped");
        host.Step(3);
        Assert.True(OfficePlaythrough.Shown(play.Loop.welcomePanel));
        play.Tap(Key.Enter);
        Assert.True(play.Timer.timeStart);

        // the torch on the front desk, taken and switched on from the inventory
        var torch = SceneObject.FindObjectsOfType<InteractiveItem>().First(i => i.inventoryID == Flashlight);
        var torchAt = torch.Transform.Position;
        play.AimAt(torchAt with { Y = play.Eye.Position.Y });
        play.WalkTowards(torchAt, 1.4f);
        play.AimAt(torchAt);
        play.Host.Step();
        play.Tap(Key.E, after: 5);
        var inv = Inventory.Instance;
        Assert.True(inv.CheckItemInventory(Flashlight), "the torch was not taken");
        play.Tap(Key.Tab);
        play.Click(inv.GetSlot(inv.GetItemSlotID(Flashlight, false))!.RectTransform);
        play.Click(inv.context.contexUse!.RectTransform);
        host.Step(2);
        // Tab toggles the inventory, so it is pressed only if using the item left it open;
        // otherwise it would open it again.
        if (Gloam_GameManager.Instance.isInventoryShown) play.Tap(Key.Tab);
        var switcher = ItemSwitcher.Instance;
        Assert.True(host.RunUntil(() => switcher.currentItem == HeldItemRig.Flashlight, 200), "the torch is not in hand");
        var beam = switcher.ItemList[HeldItemRig.Flashlight].GetComponentInChildren<Engine.Rendering.Light>(true)!;
        // Both conditions are needed, because a light can be enabled while a parent object is
        // inactive.
        Assert.True(host.RunUntil(() => beam.Enabled && beam.SceneObject.ActiveInHierarchy, 200), "the torch is dark");
        Assert.True(ObjectiveManager.Instance.CheckObjective(OfficeGuidance.FlashlightObjective), "the torch objective is open");
        // F puts it away and takes it out again
        host.StepSeconds(1.2f);
        play.Tap(Key.F);
        // An index of -1 means no item is in hand.
        Assert.True(host.RunUntil(() => switcher.currentItem == -1, 200), "F did not put the torch away");
        host.Step(5);
        play.Tap(Key.F);
        Assert.True(host.RunUntil(() => switcher.currentItem == HeldItemRig.Flashlight && beam.Enabled && beam.SceneObject.ActiveInHierarchy, 200), "F did not light the torch");

        // three sales from the front desk
        int earned = 0;
        foreach (var name in new[] { "Red Stapler", "Desk Phone", "World's Best Boss Mug" })
            earned += Sell(play, Loose(name));
        Assert.Equal(earned, GameLoop.cash);
        // Without this, three sales that paid nothing would pass the equality above as 0 against
        // 0.
        Assert.True(earned > 0);
        // the first day runs out: the shift saved is on day two
        play.RunToMidnight();
        play.Tap(Key.Enter);
        Assert.Equal(2, play.Loop.day);
        host.StepSeconds(1f);

        // These are taken as plain values before saving, because play.Loop and the scene's objects
        // are different ones after the reload.
        var cash = GameLoop.cash;
        var day = play.Loop.day;
        var daysLeft = play.Loop.dayRemainText!.PlainText;
        var pose = play.Player.Transform.Position;
        var slots = Slots();
        var rank = play.Loop.positionText!.PlainText;

        // Escape, Save Game, then Quit to Menu
        play.Tap(Key.Escape);
        // The menu choice is passed in as an action, so the wait surrounds the save it starts.
        play.WaitForSave(() => Choose(play, "Button Save Game"), "never saved");
        Choose(play, "Button Quit to Menu");
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == MainMenuScene.SceneName, 600), SceneManager.ActiveSceneName);
        Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized && Selected?.Name == "Button Continue", 100_000), "continue is not offered first: " + Selected?.Name);

        bool loaded = false;
        Action onLoaded = () => loaded = true;
        // Subscribed before Enter, so that a quick load cannot be missed, and through a variable,
        // so that the same delegate can be removed from the static event.
        SaveGameHandler.OnGameLoaded += onLoaded;
        try
        {
            play.Tap(Key.Enter);
            InTheOffice(host);
            // The office being ready does not mean the saved state has been applied, so the values
            // are compared only after this event.
            Assert.True(host.RunUntil(() => loaded, 100_000), "the save never loaded");
        }
        finally { SaveGameHandler.OnGameLoaded -= onLoaded; }
        host.Step(5);

        Assert.Equal(cash, GameLoop.cash);
        Assert.Equal(day, play.Loop.day);
        Assert.Equal("DAY " + day, play.Loop.dayDisplay!.PlainText);
        Assert.Equal(daysLeft, play.Loop.dayRemainText!.PlainText);
        Assert.Equal(rank, play.Loop.positionText!.PlainText);
        Assert.True(Vector3.Distance(pose, play.Player.Transform.Position) < 0.1f, $"{pose} vs {play.Player.Transform.Position}");
        Assert.Equal(slots, Slots());
        // the sales objective counted the three sales once, not the cash coming back
        Assert.Equal(3, ObjectiveManager.Instance.activeObjectives.First(o => o.identifier == OfficeGuidance.SalesObjective).completion);
        Assert.False(OfficePlaythrough.Shown(play.Loop.welcomePanel), "a continued shift opened on the letter");
        Assert.True(play.Timer.timeStart, "the clock waits after a continue");

        // the rest of the quota from the other rooms' valuables
        foreach (var name in new[] { "Petty Cash Box", "Company Laptop", "Company Laptop", "Company Laptop", "Salesman of the Year", "Manager's Whiskey", "CRT Monitor" })
        {
            if (GameLoop.cash >= play.Loop.curRequireCash) break;
            Fetch(play, Loose(name));
        }
        // Equality, not at least: the sales must land exactly on the quota, so item prices and the
        // order of the list above matter here.
        Assert.Equal(play.Loop.curRequireCash, GameLoop.cash);
        host.Step(2);
        Assert.True(ObjectiveManager.Instance.CheckObjective(OfficeGuidance.QuotaObjective));
        Assert.True(ObjectiveManager.Instance.ContainsObjective(OfficeGuidance.ClockOutObjective), "nothing says to clock out");

        // clock out each remaining day at the time clock until the level ends in promotion
        var clock = SceneObject.FindObjectOfType<TimeClock>()!.Transform.Position;
        for (int i = 0; i < 6 && !OfficePlaythrough.Shown(play.Loop.winPanel); i++)
        {
            play.AimAt(clock with { Y = play.Eye.Position.Y });
            play.WalkTowards(clock, 1.3f);
            play.AimAt(clock);
            host.Step();
            Assert.Equal("Clock Out", play.Prompt(1));
            play.Tap(Key.E);
            // A day ends in one of two ways: the objective panel leads to the next day, the win
            // panel ends the level. The limit is six seconds.
            Assert.True(host.RunUntil(() => OfficePlaythrough.Shown(play.Loop.objectivePanel) || OfficePlaythrough.Shown(play.Loop.winPanel), 6 * 50), "the day did not end");
            host.Step(2);
            if (OfficePlaythrough.Shown(play.Loop.objectivePanel)) play.Tap(Key.Enter, after: 5);
        }
        Assert.True(OfficePlaythrough.Shown(play.Loop.winPanel), "no promotion");
        Assert.Equal("JUNIOR ASSOCIATE", play.Loop.positionAppointedText!.PlainText);
        // Promotion starts the cash again from zero against a quota of 62, where a fresh game asks
        // for 50.
        Assert.Equal("0/62", play.Loop.cashDisplay!.PlainText);
        play.Tap(Key.Enter, after: 5);
        Assert.True(play.Timer.timeStart);

        // the next level: nothing sold, four midnights, dismissal, and a fresh start
        var loop = play.Loop;
        for (int i = 0; i < 6 && !OfficePlaythrough.Shown(loop.losePanel); i++)
        {
            play.RunToMidnight();
            if (OfficePlaythrough.Shown(loop.objectivePanel)) play.Tap(Key.Enter, after: 5);
        }
        Assert.True(OfficePlaythrough.Shown(loop.losePanel), "no dismissal");
        play.Tap(Key.Enter, after: 5);
        InTheOffice(host);
        // A different instance proves that the office was rebuilt, not merely reset, which is why
        // the old loop was kept in a local.
        Assert.NotSame(loop, play.Loop);
        Assert.Equal(0, GameLoop.cash);
        Assert.Equal(50, play.Loop.curRequireCash);
        Assert.Equal("NIGHT INTERN", play.Loop.positionText!.PlainText);
        Assert.True(OfficePlaythrough.Shown(play.Loop.welcomePanel));
        Assert.False(Inventory.Instance.CheckItemInventory(Flashlight), "a restart kept the old inventory");
    }
}

/// <summary>
/// Uses two payments to tell saved from unsaved cash: 7 is saved, 5 more makes 12, and retry must
/// return to 7.
/// </summary>
public class DeathPanelTests
{
    [Fact]
    public void DyingShowsTheDeathPanelAndRetryBringsBackTheLastSave()
    {
        using var scratch = new ScratchDataFolder();
        using var play = new OfficePlaythrough();
        try
        {
            play.Tap(Key.Enter);
            play.Loop.ShowTransmitterResult("Thing", "", 7);
            play.Loop.CloseTransmitter();
            play.Save();
            play.Loop.ShowTransmitterResult("Other", "", 5);
            play.Loop.CloseTransmitter();
            Assert.Equal(12, GameLoop.cash);

            SceneServices.Get<IPlayerHealth>()!.InstantDeath();
            Assert.True(play.Host.RunUntil(() => SceneObject.Find("Dead Panel") is { ActiveInHierarchy: true }, 200), "no death panel");
            var panel = SceneObject.Find("Dead Panel")!;
            Assert.Equal("Button Retry", EventSystem.Current?.CurrentSelected?.Name);
            Assert.Equal("YOU DIED", panel.GetComponentInChildren<Text>()!.Value);

            var old = play.Loop;
            play.Tap(Key.Enter);
            // The scene name is the same before and after retry, so only a new GameLoop instance
            // shows that the reload happened.
            Assert.True(play.Host.RunUntil(() => GameLoop.instance != null && !ReferenceEquals(GameLoop.instance, old) && SceneManager.ActiveSceneName == OfficeScene.SceneName, 100_000), "no retry");
            // Cash is static and may still read 12 once the new scene is up, so the restored value
            // is waited for.
            Assert.True(play.Host.RunUntil(() => GameLoop.cash == 7, 2_000), $"retry did not bring back the save: cash {GameLoop.cash}");
            Assert.False(SceneServices.Get<IPlayerHealth>()!.IsDead);
        }
        finally { Prefs.Game_LoadState = 0; }
    }
}
