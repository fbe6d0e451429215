using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Player;
using Gloam.Systems;

namespace Game.Tests;

/// <summary>Faults found playing the office as a player would, each played again here.</summary>
public class PlayedFaultTests
{
    [Fact]
    public void TheOnScreenLookStickTurnsTheView()
    {
        using var play = new OfficePlaythrough();
        Preferences.SetInt(OfficeScene.TouchControlsPref, 1);
        try
        {
            play.Load();
            play.Loop.StartGame();
            play.Host.Step(5);
            var stick = OnScreenStick.Get("Look")!;
            var at = stick.GetComponent<RectTransform>()!.ScreenRect;
            var centre = new Vector2(at.X + at.Width / 2, at.Y + at.Height / 2);
            float yaw = play.Player.Transform.EulerAngles.Y;
            play.Host.Input.Touch.Begin(1, centre);
            play.Host.Step();
            play.Host.Input.Touch.Move(1, centre + new Vector2(50, 0));
            play.Host.Step(30);
            Assert.True(stick.IsHeld);
            float turned = MathF.Abs(Maths.DeltaAngle(yaw, play.Player.Transform.EulerAngles.Y));
            Assert.True(turned > 5f, $"turned {turned} degrees");
            play.Host.Input.Touch.End(1);
        }
        finally { Preferences.DeleteKey(OfficeScene.TouchControlsPref); }
    }

    [Fact]
    public void TheWarpGlidesAtEyeHeightAndEndsStandingOnTheStart()
    {
        using var play = new OfficePlaythrough();
        play.Loop.StartGame();
        play.Host.Step(5);
        // somewhere far from reception, standing
        var cc = play.Player.CharacterControl;
        cc.Enabled = false;
        play.Player.Transform.Position = new Vector3(OfficeRooms.Start.X + 8f, OfficeRooms.Start.Y + PlayerRig.CentreHeight, OfficeRooms.Start.Z + 8f);
        cc.Enabled = true;
        play.Host.Step(20);
        float standingEye = play.Eye.Position.Y;
        play.Loop.OpenWarpDeivce();
        play.Loop.LinkWarpDevice();
        float lowest = float.MaxValue;
        Assert.True(play.Host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, play.Eye.Position.Y);
            return play.Player.isControllable;
        }, 600), "the glide never ended");
        play.Host.Step(20);
        Assert.True(lowest > standingEye - 0.15f, $"the view sank to {lowest} from {standingEye}");
        Assert.True(MathF.Abs(play.Feet.Y - OfficeRooms.Start.Y) < 0.1f, $"feet at {play.Feet}");
        Assert.True(MathF.Abs(play.Eye.Position.Y - standingEye) < 0.1f);
    }

    [Fact]
    public void HoldingUseIsNotAPressForWhatComesIntoView()
    {
        using var play = new OfficePlaythrough();
        play.Loop.StartGame();
        play.Host.Step(5);
        var console = SceneObject.FindObjectsOfType<WarpConsole>().OrderBy(c => c.Transform.Position.X).First(); // the west wall's
        var cc = play.Player.CharacterControl;
        cc.Enabled = false;
        play.Player.Transform.Position = console.Transform.Position + new Vector3(1.6f, PlayerRig.CentreHeight, 0f);
        cc.Enabled = true;
        play.Host.Step(10);

        // pressed while aiming at the floor, kept held while the console comes into view
        play.AimAt(play.Feet + new Vector3(0.3f, 0f, 0.3f));
        play.Host.Input.Keyboard.Press(Engine.Input.Key.E);
        play.Host.Step(3);
        play.AimAt(console.Transform.Position);
        play.Host.Step(5);
        Assert.Equal("Warp", play.Prompt(1));
        Assert.False(OfficePlaythrough.Shown(play.Loop.warpDevicePanel), "a held key used the console");
        play.Host.Input.Keyboard.Release(Engine.Input.Key.E);
        play.Host.Step(2);

        // a fresh press uses it
        play.Tap(Engine.Input.Key.E, after: 3);
        Assert.True(OfficePlaythrough.Shown(play.Loop.warpDevicePanel));
    }

    [Fact]
    public void OnADesktopTheTopBarSaysWhereToWarpInsteadOfOfferingAButtonItCannotClick()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Engine.Input.Key.Enter);
        var button = SceneObject.FindObjectsOfType<Button>(true).Single(b => b.Name == "Warp Device Button").SceneObject;
        var hint = SceneObject.Find("Warp Hint")!;
        Assert.False(button.ActiveInHierarchy);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Contains("CONSOLE", hint.GetComponent<Text>()!.PlainText);

        play.Host.Input.Touch.Begin(1, new Vector2(300, 300));
        play.Host.Step(2);
        play.Host.Input.Touch.End(1);
        play.Host.Step();
        Assert.True(button.ActiveInHierarchy);
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void TheLetterTheWarpHintAndTheIntroNameTheKeysThePlayerBound()
    {
        // they named the default keys in their words: a player who had moved grab, use or jump read the wrong key
        using var play = new OfficePlaythrough();
        var bindings = Path.Combine(Storage.DataFolder, Kestrel.Input.InputHandler.INPUT_FILENAME);
        try
        {
            string Letter() => play.Loop.welcomePanel!.GetComponentsInChildren<Text>(true).Single(t => t.SceneObject.Name == "Body").PlainText;
            string Warp() => SceneObject.FindObjectsOfType<Text>(true).Single(t => t.SceneObject.Name == "Warp Hint").PlainText;
            Assert.Contains("grab with Q,", Letter());
            Assert.StartsWith("WARP: E AT", Warp());

            // grab moved to G in the pause menu's options, over the letter
            play.Tap(Key.Escape);
            Assert.True(Gloam_GameManager.Instance.isPaused);
            var input = Kestrel.Input.InputHandler.Instance;
            input.StartInteractiveRebind("Examine", 0);
            play.Tap(Key.G);
            input.ApplyChanges();
            play.Tap(Key.Escape);
            play.Host.Step(2);
            Assert.False(Gloam_GameManager.Instance.isPaused);
            Assert.Contains("grab with G,", Letter());

            // use moved to U before a shift: the next one's letter and hint say so from the start
            input.StartInteractiveRebind("Use", 0);
            play.Tap(Key.U);
            input.ApplyChanges();
            play.Load();
            Assert.Contains("grab with G,", Letter());
            // (the top bar's hint shows once the letter is put away)
            play.Tap(Key.Enter);
            Assert.StartsWith("WARP: U AT", Warp());
            Assert.DoesNotContain("{", Letter() + Warp());

            // the intro's skip prompt named Space: jump (which skips it) moved to K, a new game's intro says K and K skips it
            string Skip() => SceneObject.FindObjectsOfType<Text>(true).Single(t => t.SceneObject.Name == "Skip Prompt").PlainText;
            Assert.Equal("SPACE  skip", Skip());
            // (the shift loaded above has an input handler of its own)
            input = Kestrel.Input.InputHandler.Instance;
            input.StartInteractiveRebind("Jump", 0);
            play.Tap(Key.K);
            input.ApplyChanges();
            OfficeIntro.Ask(true);
            play.Load();
            var intro = SceneServices.Get<ICutsceneState>()!;
            Assert.True(play.Host.RunUntil(() => intro.CutsceneRunning, 50), "no intro on a new game");
            play.Host.Step(5);
            Assert.Equal("K  skip", Skip());
            play.Tap(Key.K, after: 10);
            Assert.True(play.Host.RunUntil(() => !intro.CutsceneRunning, 100), "K did not skip the intro");
        }
        finally { if (File.Exists(bindings)) File.Delete(bindings); }
    }

    [Fact]
    public void AnOpenPanelHidesTheWorldsPromptsAndTheTouchButtonsBehindIt()
    {
        using var play = new OfficePlaythrough();
        Preferences.SetInt(OfficeScene.TouchControlsPref, 1);
        try
        {
            play.Load();
            play.Tap(Engine.Input.Key.Enter);
            var touch = SceneObject.FindObjectOfType<TouchControls>()!;
            var console = SceneObject.FindObjectsOfType<WarpConsole>().OrderBy(c => c.Transform.Position.X).First();
            var cc = play.Player.CharacterControl;
            cc.Enabled = false;
            play.Player.Transform.Position = console.Transform.Position + new Vector3(1.6f, PlayerRig.CentreHeight, 0f);
            cc.Enabled = true;
            play.Host.Step(10);
            play.AimAt(console.Transform.Position);
            play.Host.Step();
            Assert.Equal("Warp", play.Prompt(1));
            Assert.True(OfficePlaythrough.Shown(touch.controls));

            play.Tap(Engine.Input.Key.E, after: 3);
            Assert.True(OfficePlaythrough.Shown(play.Loop.warpDevicePanel));
            Assert.Equal("", play.Prompt(1));
            Assert.False(OfficePlaythrough.Shown(touch.controls));
            play.Tap(Engine.Input.Key.E, after: 3); // nothing behind the panel answers
            Assert.Equal("", play.Prompt(1));

            play.Tap(Engine.Input.Key.Escape, after: 3); // cancel
            Assert.False(OfficePlaythrough.Shown(play.Loop.warpDevicePanel));
            Assert.Equal("Warp", play.Prompt(1));
            Assert.True(OfficePlaythrough.Shown(touch.controls));
        }
        finally { Preferences.DeleteKey(OfficeScene.TouchControlsPref); }
    }

    [Fact]
    public void EveryPickUpAndLooseObjectRestsWhereTheLevelLaysIt()
    {
        // a thing laid off a desk's edge or into a shelf's post ends on the floor or flung across the
        // building, where the player never looks for it (the break room's card, the storage rounds)
        using var play = new OfficePlaythrough();
        foreach (var b in SceneObject.FindObjectsOfType<Engine.Physics.Rigidbody>()) b.WakeUp();
        play.Host.StepSeconds(3f);
        var faults = new List<string>();
        void Check(string what, IEnumerable<Transform> candidates, Vector3 laid)
        {
            // the one nearest its spot: it rests on what it was laid on, within a few centimetres (the duck floats a little lower in its tank)
            var near = candidates.OrderBy(t => Vector3.DistanceSquared(t.Position, laid)).FirstOrDefault();
            var at = near?.Position ?? new Vector3(float.NaN);
            float sideways = new Vector2(at.X - laid.X, at.Z - laid.Z).Length();
            if (!(sideways < 0.15f && at.Y > laid.Y - 0.15f && at.Y < laid.Y + 0.3f)) faults.Add($"{what} laid at {laid} lies at {at}");
        }
        var pickups = SceneObject.FindObjectsOfType<InteractiveItem>(true).Where(i => i.inventoryID >= 0).ToList();
        foreach (var p in Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(GameData.PathOf(OfficeInventory.FileName)))["pickups"]!)
        {
            int id = (int)p["item"]!;
            var at = p["at"]!.ToObject<float[]>()!;
            Check("pick-up " + id, pickups.Where(i => i.inventoryID == id).Select(i => i.Transform), new Vector3(at[0], at[1], at[2]));
        }
        var loose = SceneObject.FindObjectsOfType<DraggableObject>().Select(d => d.Transform).ToList();
        foreach (var p in Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(GameData.PathOf("office_items.json")))["placements"]!)
        {
            var at = p["at"]!.ToObject<float[]>()!;
            Check("loose " + p["kind"], loose, new Vector3(at[0], at[1], at[2]));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void EveryKeyLyingInTheOfficeOpensALockOfItOrSaysItOpensNone()
    {
        // the office key opened nothing: a new hand carried it about looking for its door
        using var play = new OfficePlaythrough();
        var opened = new HashSet<int>();
        foreach (var d in SceneObject.FindObjectsOfType<DynamicObject>(true))
            if (d.keyType == Type_Key.Inventory) opened.Add(d.keyID);
        foreach (var r in SceneObject.FindObjectsOfType<KeycardLock>(true)) opened.Add(r.keycardID);
        foreach (var w in SceneObject.FindObjectsOfType<InteractWithItem>(true)) { opened.Add(w.itemID); opened.Add(w.otherItemID); }
        var keys = SceneObject.FindObjectsOfType<InteractiveItem>(true)
            .Where(i => i.itemType == InteractiveItem.ItemType.InventoryItem && i.itemTitle.Contains("Key", StringComparison.Ordinal))
            .Select(i => i.inventoryID).Distinct().ToList();
        Assert.NotEmpty(keys);
        foreach (var id in keys)
        {
            var item = Inventory.Instance.GetItem(id)!;
            Assert.True(opened.Contains(id) || item.Description.Contains("no lock", StringComparison.Ordinal),
                $"{item.Title} opens nothing in the office and does not say so: \"{item.Description}\"");
        }
    }

    [Fact]
    public void EachKeyOfTheManagersKeypadSaysWhichItIs()
    {
        // its printed digits are a few pixels high at the screen's resolution: every key read "Press"
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var keys = SceneObject.FindObjectOfType<Keypad>()!.GetComponentsInChildren<KeypadButton>().ToDictionary(k => k.number);
        play.StandAt(new Vector3(11.9f, 0f, 3.4f));
        foreach (var (number, says) in new[] { (1, "Press 1"), (5, "Press 5"), (9, "Press 9"), (0, "Press 0"), (Keypad.Backspace, "Press Back"), (Keypad.Confirm, "Press OK") })
        {
            play.AimAt(keys[number].Transform.Position);
            play.Host.Step(2);
            Assert.Same(keys[number].SceneObject, play.Interact.RaycastObject);
            Assert.Equal(says, play.Prompt(1));
        }
    }

    [Fact]
    public void ThePunchClockShowsTheShiftsTimeAsTheTopBarDoes()
    {
        // its face was a blank glowing panel
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var face = SceneObject.FindObjectsOfType<Engine.Rendering.TextMesh>().Single(t => t.SceneObject.Transform.Parent?.SceneObject.Name == "Time Clock");
        play.Host.Step(2);
        Assert.Equal("08:00 AM", face.Text);
        play.Timer.t = 125;
        play.Timer.UpdateTime();
        play.Host.StepSeconds(0.5f);
        Assert.Equal("10:05 AM", face.Text);
        Assert.Equal(play.Timer.timeText!.Value, face.Text);
    }

    [Fact]
    public void TheTornNoteSendsThePlayerToWhatReallyOpensTheManagersSafe()
    {
        // the safe takes a card; a note promising a code had the player hunting for digits that open nothing
        using var play = new OfficePlaythrough();
        var db = Inventory.Instance.inventoryDatabase!.ItemDatabase;
        var slot = SceneObject.FindObjectOfType<InteractWithItem>()!;
        var card = SceneObject.FindObjectsOfType<InteractiveItem>().Single(i => i.inventoryID == slot.itemID);
        Assert.True(Vector3.Distance(card.Transform.Position with { Y = 0f }, OfficeLocker.Foot) < 0.6f, "the safe's card is not in the tool locker");
        Assert.Contains("Red stripe", db[slot.itemID].Description);
        string mended = db[25].Description;
        foreach (var clue in new[] { "safe", "red card", "tool locker" }) Assert.Contains(clue, mended);
        Assert.DoesNotContain("code", mended);
        // and the halves read as the two ends of it
        Assert.StartsWith(db[23].Description.Split('"')[1].TrimEnd('.'), mended.Split('"')[1]);
        Assert.EndsWith(db[24].Description.Split('"')[1].TrimStart('.'), mended.Split('"')[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBoardHintIsGivenOnlyWhileTheBoardsStillBarTheStorageDoor(bool splitFromAfar)
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        const string hint = "A hard knock splits a nailed board. Throw something at it.";
        play.StandAt(new Vector3(11.5f, 0f, 9.5f));
        // the boards split by a throw from down the corridor, before the player ever stood at them
        if (splitFromAfar) SceneObject.FindObjectOfType<BreakableObject>()!.ApplyDamage(100);
        play.Host.Step(5);
        play.AimAt(new Vector3(11.5f, play.Eye.Position.Y, 14f));
        play.WalkTowards(new Vector3(11.5f, 0f, 12.8f), 0.3f);
        play.Host.Step(5);
        string shown = Gloam_GameManager.Instance.userInterface.HintText!.Value;
        if (splitFromAfar) Assert.NotEqual(hint, shown);
        else
        {
            Assert.Equal(hint, shown);
            // the hint's volume hangs off the boards: walking into it is no knock on them
            Assert.True(SceneObject.FindObjectOfType<BreakableObject>() is { isBroken: false, SceneObject.ActiveInHierarchy: true }, "walking up to the boards split them");
        }
    }

    [Fact]
    public void EveryHintInTheOfficeNamesItsKeysWhenThePlayerStepsIn()
    {
        // the ladder's hint read "Press E at the ladder to climb. {Jump} lets go."
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var hints = SceneObject.FindObjectsOfType<TriggerHint>().Select(h => (h.Name, h.Hint, box: h.GetComponent<Engine.Physics.BoxCollider>()!)).ToList();
        Assert.Contains(hints, h => h.Hint.Split('{').Length > 2);
        foreach (var (name, text, box) in hints)
        {
            play.StandAt(box.Transform.Position - new Vector3(0f, 0.95f, 0f));
            string shown = Gloam_GameManager.Instance.userInterface.HintText!.Value;
            // this hint, each of its braced actions given as a key's name
            var pattern = "^" + System.Text.RegularExpressions.Regex.Replace(System.Text.RegularExpressions.Regex.Escape(text), @"\\\{[A-Za-z]+}", "[^{}]+") + "$";
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(shown, pattern), $"{name} showed \"{shown}\" for \"{text}\"");
        }
    }

    [Fact]
    public void TheLoadingTipOnCarryingSaysWhatTheKeyDoes()
    {
        // the tip told the player to hold the key; a press picks the object up and it stays carried until the next
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var stapler = SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == "Red Stapler");
        play.StandAt(new Vector3(3.3f, 0f, 3.9f));
        play.AimAt(stapler.Transform.Position);
        play.Host.Step();
        play.Tap(Key.Q, 50);
        Assert.True(play.Drag.isObjectHeld, "a press did not carry it, or letting the key up dropped it");
        play.Tap(Key.Q);
        Assert.False(play.Drag.isObjectHeld);
        var tip = LoadingTips.Defaults.Single(t => t.key == "Tips.Throw");
        foreach (var text in new[] { tip.text, GameData.Texts.GetText(tip.key) })
        {
            Assert.StartsWith("Press {Examine}", text);
            Assert.Contains("again", text);
        }
    }

    [Fact]
    public void TheRouletteTableIsLeftForTheMainMenuByEscapeOrFromItsEndCard()
    {
        // the table had no way back but finishing a game, and then only "back to the office": a new shift from scratch
        using var host = new Engine.Hosts.HeadlessHost(1f / 50f);
        Preferences.DeleteKey(Kestrel.Input.InputHandler.PREFS_INPUT);
        Preferences.SetInt(LocalAnalytics.ConsentPref, (int)TrackingStatus.Denied);
        GameScenes.RegisterAll();
        void Tap(Key k) { host.Input.Keyboard.Press(k); host.Step(2); host.Input.Keyboard.Release(k); host.Step(10); }
        void ToTheTable()
        {
            host.LoadScene(MainMenuScene.SceneName);
            host.Step(30);
            for (int i = 0; i < 8 && EventSystem.Current?.CurrentSelected?.Name != "Button Roulette"; i++) Tap(Key.DownArrow);
            Tap(Key.Enter);
            Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == RouletteScene.SceneName && RussianRoulette.instance != null && Kestrel.Input.InputHandler.InputIsInitialized, 100_000), "never sat at the table");
            host.Step(30);
        }

        ToTheTable();
        Tap(Key.Escape);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == MainMenuScene.SceneName, 500), "Escape did not leave the table");

        ToTheTable();
        var table = RussianRoulette.instance!;
        table.fatal = table.bullets;
        Assert.True(host.RunUntil(() => table.curTurn == 0 && table.curAction == 2, 600), "never the player's choice");
        Tap(Key.LeftArrow);
        Assert.True(host.RunUntil(() => table.deathPanel!.ActiveSelf, 300), "no end card");
        var back = table.deathPanel!.GetComponentsInChildren<Button>(true).Single(b => b.Name == "Death Menu");
        Assert.Equal("MAIN MENU", back.GetComponentInChildren<Text>()!.Value);
        back.OnClick.Invoke();
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == MainMenuScene.SceneName, 500), "the end card did not go back to the menu");
    }

    [Theory]
    [InlineData(Engine.Input.Key.Enter)]
    [InlineData(Engine.Input.Key.Escape)]
    public void TheAdvertisementBetweenDaysIsClosedByAKeyAndTheDayStartsOnlyAfterIt(Engine.Input.Key close)
    {
        // Enter went to the end-of-day card under the ad: the next day started behind it and the ad stayed up,
        // with no key to close it (only a mouse click on its button); Escape paused the game hidden under it
        Preferences.DeleteKey(AdsManager.AdsEnabledPref);
        using var play = new OfficePlaythrough();
        try
        {
            _ = AdsManager.Instance;
            play.Tap(Engine.Input.Key.Enter);
            play.Host.StepSeconds(AdsManager.TIME_SHOW_ADS + 1f);
            play.RunToMidnight();
            var house = SceneObject.FindObjectOfType<HouseAds>()!;
            play.Tap(Engine.Input.Key.Enter, 10);
            Assert.True(house.IsShowingInterstitial, "no advertisement between the days");
            play.Tap(Engine.Input.Key.Enter, 10);
            Assert.False(play.Timer.timeStart, "the next day started under the advertisement");
            // Escape during its countdown neither closes it nor pauses the game hidden under it
            play.Tap(Engine.Input.Key.Escape, 10);
            Assert.True(house.IsShowingInterstitial);
            Assert.False(Gloam_GameManager.Instance.isPaused, "paused under the advertisement");
            play.Host.StepSeconds(4f);
            Assert.True(house.CanClose);
            play.Tap(close, 10);
            Assert.False(house.IsShowingInterstitial, close + " did not close the advertisement");
            Assert.False(Gloam_GameManager.Instance.isPaused);
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(play.Timer.timeStart, "the day did not start after the advertisement");
            Assert.False(OfficePlaythrough.Shown(play.Loop.objectivePanel));
        }
        finally { Preferences.DeleteKey(AdsManager.AdsEnabledPref); }
    }
    [Theory]
    [InlineData("Tool Locker")]
    [InlineData("Filing Cabinet")]
    [InlineData("Supply Crate")]
    [InlineData("Loading Platform")]
    public void TheStorageRoomsFurnitureStandsClearOfEachOther(string name)
    {
        // the loading platform was built over the padlocked locker: half of it stood sunk in the boards
        using var play = new OfficePlaythrough();
        var (x0, z0, x1, z1) = OfficeRooms.Storage;
        var root = SceneObject.FindObjectsOfType<Transform>(true).Single(t => t.SceneObject.Name == name && t.Parent?.SceneObject.Name != name
            && t.Position.X > x0 && t.Position.X < x1 && t.Position.Z > z0 && t.Position.Z < z1);
        var own = root.SceneObject.GetComponentsInChildren<Engine.Physics.Collider>(true).Where(c => !c.IsTrigger).ToList();
        Assert.NotEmpty(own);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var c in own) { min = Vector3.Min(min, c.Bounds.Min); max = Vector3.Max(max, c.Bounds.Max); }
        // a few centimetres in from every face, so what it merely stands on or leans against does not count
        var half = Vector3.Max((max - min) / 2f - new Vector3(0.04f), new Vector3(0.01f));
        var into = Engine.Physics.Physics.OverlapBox((min + max) / 2f, half, Quaternion.Identity, triggers: Engine.Physics.QueryTriggerInteraction.Ignore)
            .Where(c => !own.Contains(c) && !c.Transform.IsChildOf(root))
            // what lies in or on it (the card in the locker, loot on the platform) is not furniture
            .Where(c => c.SceneObject.GetComponentInParent<InteractiveItem>() is null && c.SceneObject.GetComponentInParent<DraggableObject>() is null)
            .Select(c => c.SceneObject.Name).Distinct().ToList();
        Assert.True(into.Count == 0, $"{name} stands inside {string.Join(", ", into)}");
    }
}
