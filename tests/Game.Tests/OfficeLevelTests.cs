/*
 * Plays the office level from the outside and checks the rules that its data and geometry have to
 * keep. The play tests start an OfficePlaythrough, send keys, pad, mouse or touch input, step
 * frames, and read the panels, the shift clock and GameLoop.cash, which is static and so outlives
 * a single GameLoop object. The clock stands still while a panel waits and runs again once it is
 * answered, so tests answer the welcome letter before anything timed. Other tests read object
 * files directly, or load the office and measure its walls, lamps and loose objects.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Engine.Hosts;

namespace Game.Tests;

/// <summary>
/// Covers the whole working week: sell, survive the days, be promoted or dismissed, and start over.
/// </summary>
public class OfficeLevelTests
{
    /// <summary>
    /// Takes the first object of that name and throws if there is none, so it must be called while
    /// the object still exists.
    /// </summary>
    private static DraggableObject Find(string itemName) =>
        SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == itemName);

    /// <summary>
    /// Length on the floor plane only, so an object held high above the hopper still counts as
    /// being over it.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Closes the letter, walks to the stapler on the front desk, grabs it and carries it into the machine.</summary>
    private static (DraggableObject item, int min, int max) SellTheStapler(OfficePlaythrough play)
    {
        Assert.True(OfficePlaythrough.Shown(play.Loop.welcomePanel));
        Assert.False(play.Timer.timeStart);
        play.Tap(Key.Enter);
        Assert.False(OfficePlaythrough.Shown(play.Loop.welcomePanel));
        Assert.True(play.Timer.timeStart);

        var stapler = Find("Red Stapler");
        // The prices are read before the sale, because the machine destroys the object, and the
        // caller needs the range to judge what was paid.
        int min = stapler.minPrice, max = stapler.maxPrice;
        play.WalkTowards(stapler.Transform.Position, 1.6f);
        play.AimAt(stapler.Transform.Position);
        // The frame after aiming lets the interaction ray find the stapler before its target and
        // prompt are read.
        play.Host.Step();
        Assert.Same(stapler.SceneObject, play.Interact.RaycastObject);
        Assert.Equal("Grab", play.Prompt(1));

        play.Tap(Key.Q);
        Assert.True(play.Drag.isObjectHeld);
        Assert.Same(stapler.SceneObject, play.Drag.objectHeld);

        // carry it across the reception to the machine and let go over the hopper
        var intake = SceneObject.FindObjectOfType<ScamMachine>()!.Transform.Position;
        // looking level, so the object is carried above the hopper and falls in when let go
        var over = new Vector3(intake.X, play.Eye.Position.Y, intake.Z);
        play.AimAt(over);
        play.WalkUntil(() => Flat(stapler.Transform.Position - intake) < 0.25f);
        play.AimAt(over);
        // Waits for the carried object to stop swinging into place, so the height check and the
        // drop both start from rest.
        play.Host.StepSeconds(0.6f);
        // If it were already this low, the machine could take it without the release being tested
        // at all.
        Assert.True(stapler.Transform.Position.Y > intake.Y + 0.3f, "carried into the hopper instead of over it");
        Assert.True(play.Drag.isObjectHeld, "dropped on the way");
        play.Tap(Key.Q);
        Assert.False(play.Drag.isObjectHeld);
        Assert.True(play.Host.RunUntil(() => OfficePlaythrough.Shown(play.Loop.transmitterResultPanel), 150), "the machine never took it");
        play.Host.Step(2);
        // the machine's own screen shows what it took
        Assert.StartsWith(stapler.itemName.ToUpperInvariant() + "\n$", SceneObject.Find("Screen Text")!.GetComponent<Engine.Rendering.TextMesh>()!.Text);
        return (stapler, min, max);
    }

    /// <summary>
    /// Follows one game through a sale, a promotion and a dismissal. Each stage relies on the cash,
    /// quota and day left by the one before it, so the order of the steps matters.
    /// </summary>
    [Fact]
    public void SellingAnObjectThenMeetingTheQuotaPromotesAndMissingItDismisses()
    {
        using var play = new OfficePlaythrough();
        var (stapler, min, max) = SellTheStapler(play);

        // the sale panel tells what was sold and for how much, and its button pays it
        Assert.False(EngineObject.Alive(stapler));
        Assert.False(play.Timer.timeStart);
        var loop = play.Loop;
        Assert.Equal("CODE NAME: Red Stapler", loop.transmitterTitle!.PlainText);
        Assert.StartsWith("BRIEF: Jams", loop.transmitterDesc!.PlainText);
        // Cuts the fixed prefix off before parsing: "SOLD FOR $7" leaves "7", which becomes 7.
        int price = int.Parse(loop.transmitterPrice!.PlainText["SOLD FOR $".Length..]);
        // The maximum itself is not a possible price: a range of 4 to 9 pays 4, 5, 6, 7 or 8.
        Assert.InRange(price, min, max - 1);
        play.Tap(Key.Enter);
        Assert.False(OfficePlaythrough.Shown(loop.transmitterResultPanel));
        // The cash was zero before, so the total has to equal this one price, and it is only paid
        // when the panel is answered.
        Assert.Equal(price, GameLoop.cash);
        Assert.Equal(price + "/50", loop.cashDisplay!.PlainText);
        Assert.True(play.Timer.timeStart);

        // three days end in the objective panel; the fourth ends the level
        for (int day = 2; day <= 4; day++)
        {
            play.RunToMidnight();
            Assert.True(OfficePlaythrough.Shown(loop.objectivePanel));
            Assert.Equal("DAY " + day, loop.dayObjDisplay!.PlainText);
            play.Tap(Key.Enter);
            Assert.False(OfficePlaythrough.Shown(loop.objectivePanel));
        }
        // the rest of the quota, as further sales would bring it
        GameLoop.cash = loop.curRequireCash;
        // With cash equal to the quota of 50, the fourth midnight promotes: meeting the quota
        // exactly is enough. The next quota is 62 and the cash starts again from 0.
        play.RunToMidnight();
        Assert.True(OfficePlaythrough.Shown(loop.winPanel));
        Assert.Equal(62, loop.curRequireCash);
        Assert.Equal("JUNIOR ASSOCIATE", loop.positionAppointedText!.PlainText);
        Assert.Equal("0/62", loop.cashDisplay.PlainText);
        play.Tap(Key.Enter);
        Assert.False(OfficePlaythrough.Shown(loop.winPanel));
        Assert.True(play.Timer.timeStart);

        // the next level runs short of its quota: dismissal, and the button starts the office afresh
        for (int day = 0; day < 4; day++)
        {
            play.RunToMidnight();
            // Enter answers the first three midnights only; after the fourth the panel must stay
            // up, because pressing it there would restart the office before the dismissal could be
            // read.
            if (day < 3) play.Tap(Key.Enter);
        }
        Assert.True(OfficePlaythrough.Shown(loop.losePanel));
        Assert.Equal("0 DAY LEFT", loop.dayRemainText!.PlainText);
        play.Tap(Key.Enter, after: 3);
        // The restart builds a new GameLoop, so it has to be fetched again; the old variable still
        // points to the previous one.
        var fresh = play.Loop;
        Assert.NotSame(loop, fresh);
        Assert.Equal(50, fresh.curRequireCash);
        Assert.Equal(0, GameLoop.cash);
        Assert.Equal("NIGHT INTERN", fresh.positionText!.PlainText);
        Assert.True(OfficePlaythrough.Shown(fresh.welcomePanel));
        // The stapler sold in the first game is back, which shows the objects were rebuilt along
        // with the score.
        Assert.True(EngineObject.Alive(Find("Red Stapler")));
    }

    // a window runs at whatever rate it can: the script must sell at a slow one as at a fast one
    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(144)]
    public void TheRecordedSaleScriptPlaysTheSameSale(int framesPerSecond)
    {
        // The argument is the length of a frame in seconds: 20 frames a second gives steps of 0.05
        // s.
        using var play = new OfficePlaythrough(1f / framesPerSecond);
        var script = Path.Combine(AppContext.BaseDirectory, "Content", "Input", "OfficeSale.txt");
        play.Host.Input.Play(Engine.Input.InputReplay.FromFile(script)!);
        // Limits are counted in frames, so they are scaled to stay the same in seconds: ten
        // seconds are 200 frames at 20 a second and 1440 at 144.
        Assert.True(play.Host.RunUntil(() => OfficePlaythrough.Shown(play.Loop.transmitterResultPanel), 10 * framesPerSecond), "no sale");
        Assert.Equal("CODE NAME: Red Stapler", play.Loop.transmitterTitle!.PlainText);
        Assert.True(play.Host.RunUntil(() => GameLoop.cash > 0, 4 * framesPerSecond), "the price was never collected");
        Assert.False(OfficePlaythrough.Shown(play.Loop.transmitterResultPanel));
    }
}

/// <summary>
/// Covers the office panels: which input answers them, what they block while they wait, and what
/// happens to the clock and the player around them.
/// </summary>
public class OfficePanelTests
{
    public enum Device { Keyboard, Pad, Mouse }

    /// <summary>
    /// Takes the letter, the sale panel and the objective panel in turn, answering each with the
    /// one device under test.
    /// </summary>
    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    [InlineData(Device.Mouse)]
    public void EachPanelButtonAnswersMouseKeyboardAndPadWhileTheWorldRuns(Device device)
    {
        using var play = new OfficePlaythrough();
        // The pad is connected in all three cases, so the keyboard and mouse have to work with one
        // plugged in.
        var pad = play.Host.Input.ConnectPad(PadFamily.Xbox);
        play.Host.Step(2);
        var loop = play.Loop;
        var panels = loop.SceneObject.GetComponent<OfficePanels>()!;

        // Checks that the panel is open, answers it with the device under test, and checks that it
        // has closed. The panel must already have been shown, and a few frames pass after the
        // input before the result is read.
        void Answer(SceneObject panel)
        {
            Assert.True(OfficePlaythrough.Shown(panel));
            Assert.True(panels.AnyOpen);
            switch (device)
            {
                case Device.Keyboard:
                    play.Tap(Key.Enter);
                    break;
                case Device.Pad:
                    pad.Tap(GamepadButton.South);
                    play.Host.Step(3);
                    break;
                case Device.Mouse:
                    var button = panel.GetComponentsInChildren<Button>()[0];
                    play.Host.Input.Mouse.MoveTo(button.RectTransform.ScreenRect.Center);
                    // The pointer rests on the button for a frame before the click, so the UI has
                    // seen it there.
                    play.Host.Step();
                    play.Host.Input.Mouse.Click();
                    play.Host.Step(3);
                    break;
            }
            Assert.False(OfficePlaythrough.Shown(panel), device + " did not answer " + panel.Name);
        }

        // the world keeps running while the letter waits: the player can still walk
        var feet = play.Feet;
        play.Host.Input.Keyboard.Press(Key.W);
        play.Host.StepSeconds(0.5f);
        play.Host.Input.Keyboard.Release(Key.W);
        Assert.True(Vector3.Distance(feet, play.Feet) > 0.3f, "the player was frozen behind the letter");
        Assert.False(play.Timer.timeStart);

        // the player lock (as a let-go object calls it) neither captures the cursor nor wakes the look
        Gloam_GameManager.Instance.LockPlayerControls(Controller: true, Interact: true, CursorVisible: false);
        play.Host.Step();
        Assert.Equal(Engine.Input.CursorLockMode.None, Engine.Input.Cursor.LockState);
        Assert.False(play.Look.Enabled);

        Answer(loop.welcomePanel!);
        Assert.True(play.Timer.timeStart);
        Assert.True(play.Look.Enabled);
        Assert.Equal(Engine.Input.CursorLockMode.Locked, Engine.Input.Cursor.LockState);
        loop.ShowTransmitterResult("Mug", "Chipped", 4);
        play.Host.Step(2);
        Answer(loop.transmitterResultPanel!);
        // Starting from nothing, the 4 passed in as the price is the whole cash, so the panel's
        // button paid it exactly once.
        Assert.Equal(4, GameLoop.cash);
        play.RunToMidnight();
        Answer(loop.objectivePanel!);
        Assert.True(play.Timer.timeStart);
        Assert.False(panels.AnyOpen);
    }

    /// <summary>
    /// Closing the device must restart the clock but leave the player in place, which tells a
    /// cancel apart from a confirm.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeOrThePadsEastButtonCancelsTheWarpDevice(bool pad)
    {
        using var play = new OfficePlaythrough();
        var gamepad = play.Host.Input.ConnectPad(PadFamily.Xbox);
        play.Tap(Key.Enter);
        var feet = play.Feet;
        play.Loop.OpenWarpDeivce();
        play.Host.Step(3);
        Assert.False(play.Timer.timeStart);
        if (pad)
        {
            gamepad.Tap(GamepadButton.East);
            play.Host.Step(3);
        }
        else play.Tap(Key.Escape, 3);
        Assert.False(OfficePlaythrough.Shown(play.Loop.warpDevicePanel));
        Assert.True(play.Timer.timeStart);
        // Thirty more frames pass before the position is compared, so a warp that only starts
        // after the panel closes would be caught too.
        play.Host.Step(30);
        Assert.True(Vector3.Distance(feet, play.Feet) < 0.1f, "cancel warped the player");
    }

    /// <summary>
    /// A waiting panel frees the cursor, which makes the top bar reachable; this checks that the
    /// click has no effect there.
    /// </summary>
    [Fact]
    public void TheTopBarWarpOfferCannotBeClickedOverAWaitingPanel()
    {
        using var play = new OfficePlaythrough();
        var loop = play.Loop;
        var offer = SceneObject.FindObjectsOfType<Button>(true).Single(b => b.Name == "Warp Device Button").SceneObject;
        // Where the button sits is noted while the letter is up, so the click lands on its place
        // even if it is not shown.
        var at = offer.GetComponent<Button>()!.RectTransform.ScreenRect.Center;
        Assert.True(OfficePlaythrough.Shown(loop.welcomePanel));

        // the freed cursor clicks where the offer sits: nothing opens, the clock stays stopped
        play.Host.Input.Mouse.MoveTo(at);
        play.Host.Step();
        play.Host.Input.Mouse.Click();
        play.Host.Step(3);
        Assert.False(OfficePlaythrough.Shown(loop.warpDevicePanel));
        Assert.True(OfficePlaythrough.Shown(loop.welcomePanel));
        Assert.False(play.Timer.timeStart);

        play.Tap(Key.Enter);
        // back once the letter is answered (on a desktop as the hint in its place)
        Assert.True(offer.Transform.Parent!.SceneObject.ActiveInHierarchy);
        Assert.True(play.Timer.timeStart);
    }

    /// <summary>
    /// Walks far from the start, uses the nearest console and confirms, then waits for the player
    /// to be back at the start position.
    /// </summary>
    [Fact]
    public void TheWarpDeviceBringsThePlayerBackToTheReception()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var start = SceneObject.Find("Start Position")!.Transform.Position;
        // through the doorway, up the aisle and along the row to the console on the west wall
        foreach (var p in new[] { new Vector3(0, 0, 6f), new Vector3(0, 0, 17f), new Vector3(-8.6f, 0, 17f) })
        {
            // The aim is raised 1.9 above the floor point, so the player does not look down at the
            // ground while walking.
            play.AimAt(p + new Vector3(0, 1.9f, 0));
            play.WalkTowards(p, 0.4f);
        }
        // At more than 8 units away, being within 0.3 of the start later on can only come from the
        // warp.
        Assert.True(Vector3.Distance(play.Feet, start) > 8f);
        var console = SceneObject.FindObjectsOfType<WarpConsole>().OrderBy(c => Vector3.Distance(c.Transform.Position, play.Feet)).First();
        play.AimAt(console.Transform.Position);
        play.Host.Step();
        Assert.Equal("Warp", play.Prompt(1));
        play.Tap(Key.E, after: 3);
        var loop = play.Loop;
        Assert.True(OfficePlaythrough.Shown(loop.warpDevicePanel));
        Assert.False(play.Timer.timeStart);

        // the confirm button holds the selection
        play.Tap(Key.Enter);
        Assert.False(OfficePlaythrough.Shown(loop.warpDevicePanel));
        Assert.True(play.Timer.timeStart);
        // Height is left out of the distance, and up to 600 frames are allowed for the player to
        // arrive.
        Assert.True(play.Host.RunUntil(() => new Vector2(play.Feet.X - start.X, play.Feet.Z - start.Z).Length() < 0.3f, 600), $"stopped at {play.Feet}");
    }

    /// <summary>
    /// Covers two ways in: a touch during play, and the saved setting at load. The second part also
    /// checks that the controls leave the key help readable.
    /// </summary>
    [Fact]
    public void TouchControlsAppearWithTheSettingOrTheFirstTouch()
    {
        using var play = new OfficePlaythrough();
        var controls = SceneObject.FindObjectOfType<TouchControls>()!;
        play.Tap(Key.Enter); // the welcome letter hides them while it waits
        Assert.False(OfficePlaythrough.Shown(controls.controls));
        play.Host.Input.Touch.Begin(1, new Vector2(300, 300));
        play.Host.Step(2);
        Assert.True(OfficePlaythrough.Shown(controls.controls));
        Assert.NotNull(OnScreenStick.Get("Movement"));
        Assert.NotNull(OnScreenStick.Get("Look"));

        // The setting is stored outside the scene, so it is written before the reload that has to
        // pick it up, and deleted in the finally block so that it does not carry over into other
        // tests.
        Preferences.SetInt(OfficeScene.TouchControlsPref, 1);
        try
        {
            play.Load();
            play.Tap(Key.Enter);
            // Loading the scene again replaces its objects, so the controls are looked up afresh.
            var shown = SceneObject.FindObjectOfType<TouchControls>()!;
            Assert.True(OfficePlaythrough.Shown(shown.controls));
            // the help-key rows (grab, rotate, throw) stay clear of the sticks and buttons
            play.Host.Step();
            var help = Gloam_GameManager.Instance.gamePanels.HelpKeysPanel!.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var c in shown.controls!.GetComponentsInChildren<RectTransform>())
            {
                // The container is in the search result too; it holds the controls and is not one
                // itself, so its own rectangle is not compared.
                if (c.SceneObject == shown.controls) continue;
                var r = c.ScreenRect;
                bool overlap = r.X < help.X + help.Width && help.X < r.X + r.Width && r.Y < help.Y + help.Height && help.Y < r.Y + r.Height;
                Assert.False(overlap, $"the help keys {help} cover {c.Name} {r}");
            }
        }
        finally { Preferences.DeleteKey(OfficeScene.TouchControlsPref); }
    }
}

/// <summary>
/// Checks the list of sellable objects: that the real one can carry the game, and that a broken one
/// still leaves something to play with.
/// </summary>
public class OfficeItemsTests
{
    [Fact]
    public void TheOfficeHoldsEnoughLooseObjectsToMeetTheFirstTwoQuotas()
    {
        var c = OfficeItems.Read(GameData.PathOf(OfficeItems.FileName));
        // Building the dictionary throws if two kinds share an id, so this also proves that the
        // ids are unique.
        var kinds = c.kinds.ToDictionary(k => k.id);
        Assert.True(c.placements.Count >= 25, $"{c.placements.Count} objects");
        Assert.True(c.placements.Select(p => p.kind).Distinct().Count() >= 10);
        foreach (var k in c.kinds)
        {
            Assert.False(string.IsNullOrWhiteSpace(k.itemName), k.id);
            Assert.False(string.IsNullOrWhiteSpace(k.itemDescription), k.id);
            // The maximum must be strictly greater, since a price is drawn from the minimum up to
            // one below the maximum; the sum of all minimums is then held against both quotas
            // together, 50 + 62 = 112.
            Assert.True(k.minPrice > 0 && k.maxPrice > k.minPrice, k.id);
        }
        // even at the lowest prices, selling everything meets 50 and then 62
        Assert.True(c.placements.Sum(p => kinds[p.kind].minPrice) >= 50 + 62);
    }

    /// <summary>
    /// The cases are an empty file, one cut off in the middle, JSON of the wrong shape, and lists
    /// that are null. Each must end in an error line and a usable set of objects.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"kinds\": [ { \"id\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"kinds\": null, \"placements\": null }")]
    public void ADamagedObjectsFileIsLoggedAndPlainBoxesKeepTheLevelPlayable(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "office-items-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, text);
        var log = new List<LogEntry>();
        // The list is locked because log lines may come from another thread while it is being
        // filled.
        Action<LogEntry> listen = e => { lock (log) log.Add(e); };
        Log.Listener += listen;
        try
        {
            var c = OfficeItems.Read(path);
            Assert.NotEmpty(c.placements);
            // A fallback object is only usable if its kind exists, so each placement is matched to
            // an entry in the same result.
            Assert.All(c.placements, p => Assert.Contains(c.kinds, k => k.id == p.kind));
            Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Office] Could not read"));
        }
        finally
        {
            Log.Listener -= listen;
            File.Delete(path);
        }
    }
}

/// <summary>
/// A single faulty row must cost only that row, unlike a file that cannot be read at all.
/// </summary>
public class OfficeItemRowTests
{
    [Theory]
    [InlineData("\"itemName\": null")]
    [InlineData("\"itemDescription\": null")]
    [InlineData("\"size\": null")]
    [InlineData("\"id\": null")]
    public void ABadRowIsSkippedWithALogLineAndTheRestIsBuilt(string fault)
    {
        var path = Path.Combine(Path.GetTempPath(), "office-items-" + Guid.NewGuid() + ".json");
        // The fault comes after a valid id and name in the same row, so the itemName and id cases
        // repeat a key with null as its second value.
        File.WriteAllText(path, "{ \"kinds\": [ { \"id\": \"bad\", \"itemName\": \"Bad\", " + fault + " }, { \"id\": \"good\", \"itemName\": \"Good\", \"minPrice\": 1, \"maxPrice\": 2 } ],"
            + " \"placements\": [ { \"kind\": \"bad\", \"at\": [0, 0, 0] }, { \"kind\": \"good\", \"at\": [1, 0, 0] } ] }");
        var log = new List<LogEntry>();
        Action<LogEntry> listen = e => { lock (log) log.Add(e); };
        Log.Listener += listen;
        try
        {
            // Spawn creates scene objects, which need a running host, but the office scene itself
            // is not loaded.
            using var host = new Engine.Hosts.HeadlessHost();
            var c = OfficeItems.Read(path);
            var made = OfficeItems.Spawn(c, new SceneObject("Items").Transform, 0);
            // Both kinds have a placement, so a single result named Good shows that the bad row
            // was dropped and the one after it still built.
            Assert.Equal("Good", Assert.Single(made).itemName);
            Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Office]"));
        }
        finally
        {
            Log.Listener -= listen;
            File.Delete(path);
        }
    }
}

/// <summary>
/// Checks the built office as a whole: walls, signs, lamps and the resting places of loose objects.
/// </summary>
public class OfficeLayoutTests
{
    [Fact]
    public void NoTwoWallsShowFacesInTheSamePlace()
    {
        using var play = new OfficePlaythrough();
        // Turns each collider into its two corners, taking position as the centre and scale as the
        // full size: a wall centred at x 5 with a width of 0.2 runs from 4.9 to 5.1. This holds
        // for boxes lined up with the axes.
        var boxes = SceneObject.Find("Shell")!.GetComponentsInChildren<Engine.Physics.BoxCollider>()
            .Select(c => (name: c.Name, min: c.Transform.Position - c.Transform.LossyScale / 2, max: c.Transform.Position + c.Transform.LossyScale / 2))
            .ToArray();
        var rooms = new[] { OfficeRooms.Reception, OfficeRooms.OpenPlan, OfficeRooms.Corridor, OfficeRooms.Manager, OfficeRooms.Storage, OfficeRooms.BreakRoom };
        static float At(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;
        // A point can be seen if it is between floor and ceiling, inside one of the rooms, and not
        // buried in any box.
        bool Seen(Vector3 p) =>
            p.Y > 0 && p.Y < OfficeRooms.Height && rooms.Any(r => p.X > r.x0 && p.X < r.x1 && p.Z > r.z0 && p.Z < r.z1)
            && !boxes.Any(b => p.X > b.min.X && p.X < b.max.X && p.Y > b.min.Y && p.Y < b.max.Y && p.Z > b.min.Z && p.Z < b.max.Z);

        // two faces in one plane, facing the same way, where a player can see them: one flickers through the other
        var clashes = new List<string>();
        // Looks at each pair once, on the three axes, and for each axis at the low side and the
        // high side, so only faces that point the same way are compared.
        for (int i = 0; i < boxes.Length; i++)
        for (int j = i + 1; j < boxes.Length; j++)
        for (int k = 0; k < 3; k++)
        for (int side = -1; side <= 1; side += 2)
        {
            var (a, b) = (boxes[i], boxes[j]);
            float fa = side < 0 ? At(a.min, k) : At(a.max, k), fb = side < 0 ? At(b.min, k) : At(b.max, k);
            if (MathF.Abs(fa - fb) > 1e-4f) continue;
            // The corners of the region both boxes share; its middle is where the visibility is
            // tested.
            var lo = Vector3.Max(a.min, b.min);
            var hi = Vector3.Min(a.max, b.max);
            var centre = (lo + hi) / 2;
            bool area = true;
            // The faces must overlap by at least 0.001 along both other axes, so walls that only
            // meet at an edge do not count.
            for (int o = 0; o < 3; o++)
                if (o != k && At(hi, o) - At(lo, o) < 1e-3f) area = false;
            if (!area) continue;
            var normal = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            // Moves the middle onto the shared plane and then 0.01 out in front of it: with the
            // plane at x 5, a middle at 4.9 and the high side, x becomes 4.9 + 0.1 + 0.01 = 5.01.
            var front = centre + normal * (fa - At(centre, k)) + normal * side * 0.01f;
            if (Seen(front)) clashes.Add($"{a.name} / {b.name} at {front}");
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void EachExitSignGlowsOnTheSideOfTheWallItIsSeenFrom()
    {
        using var play = new OfficePlaythrough();
        var glows = SceneObject.FindObjectsOfType<Engine.Rendering.Light>().Where(l => l.Name == "Exit Glow").ToArray();
        Assert.NotEmpty(glows);
        foreach (var g in glows)
        {
            var from = g.Transform.Position;
            var sign = g.Transform.Parent!.Position;
            // The line runs from the light to the sign it belongs to, so a hit means that
            // something solid stands between them.
            Assert.False(Engine.Physics.Physics.Linecast(from, sign, out var hit), $"{g.Transform.Parent.Name}: its light is behind {hit.Collider?.Name}");
        }
    }

    [Fact]
    public void EveryFlickeringLampLightsOnlyItsOwnRoomAndHums()
    {
        using var play = new OfficePlaythrough();
        var flickers = SceneObject.FindObjectsOfType<Engine.Rendering.LightFlicker>();
        Assert.True(flickers.Length >= 15, $"only {flickers.Length} flickering lamps");
        foreach (var f in flickers)
        {
            var lamp = f.Transform.Parent!;
            var light = f.GetComponent<Engine.Rendering.Light>()!;
            // A lamp with no confinement fails here as well, not only one whose room does not
            // contain it.
            Assert.True(light.Confinement is { } room && room.Contains(light.Transform.Position), $"{lamp.Name}: its light is not kept to its room");
            // The glowing part and the light must hang on the same lamp and share a colour, so
            // that both flicker as one.
            Assert.Same(lamp, f.Emitter!.Transform.Parent);
            Assert.Equal(light.Color, f.EmissionColor);
            var hum = lamp.SceneObject.GetComponent<Engine.Audio.AudioSource>()!;
            Assert.True(hum.Loop && hum.Clip is not null, $"{lamp.Name} does not hum");
        }
    }

    [Fact]
    public void EveryLooseObjectComesToRestWhereItWasLaidOut()
    {
        using var play = new OfficePlaythrough();
        var items = SceneObject.FindObjectsOfType<DraggableObject>();
        // Positions are recorded before any further stepping, so the four seconds that follow show
        // all the settling from here on.
        var start = items.ToDictionary(d => d, d => d.Transform.Position);
        play.Host.StepSeconds(4f);
        foreach (var d in items)
        {
            if (d.water != null) continue; // floating: checked below
            var moved = Vector3.Distance(start[d], d.Transform.Position);
            Assert.True(moved < 0.3f, $"{d.itemName} moved {moved:0.00} from {start[d]} to {d.Transform.Position}");
            // A small shift alone is not enough: an object that is still sliding or rolling slowly
            // would pass the distance check but fail this one.
            Assert.True(d.m_rigidbody!.Velocity.Length() < 0.05f, $"{d.itemName} still moving at {d.m_rigidbody.Velocity}");
        }

        // the duck in the manager's fish tank floats at the surface
        var duck = items.Single(d => d.itemName == "Rubber Duck");
        Assert.NotNull(duck.water);
        float surface = duck.water!.CalmLevel;
        // The height is judged against the calm water level, with a little more room below than
        // above: for a surface at 1.00 the duck may sit between 0.90 and 1.06.
        Assert.InRange(duck.Transform.Position.Y, surface - 0.1f, surface + 0.06f);
    }
}
