using Engine;
using Engine.Hosts;
using Engine.UI;
using Gloam.Systems;
using Gloam.UI;

namespace Bench;

/// <summary>
/// Screenshots of every panel a player meets, for review (<c>bench --panels DIR WxH</c>): the main menu,
/// options (each tab, a binding listening for its key and the question a key in use asks), the loading screen, the intro, the welcome letter, the HUD in play, pause with
/// its options and saved games, inventory, a memo examined, a paper read, a container, the time clock punched early, the warp device, a sale, the end of a day,
/// an interstitial, promotion, dismissal, death, and the roulette (choosing, lost, won), each brought up as the game does.
/// </summary>
public static class PanelTour
{
    public const string Flag = "--panels";

    public static int Run(string dir, string size)
    {
        Directory.CreateDirectory(dir);
        var wh = size.Split('x');
        int w = int.Parse(wh[0]), h = int.Parse(wh[1]);
        GameScenes.RegisterAll();
        using var host = new GameHost(w, h, vsync: false);
        Measure.EndOfSample = host.PresentPending;
        int missing = 0;
        void Shot(string name)
        {
            host.Run(host.Frames + 15);
            var file = Path.Combine(dir, $"{name}-{size}.png");
            host.Run(host.Frames + 1, file);
            Console.WriteLine(file);
        }
        // waits (within a bound) for what the picture is of, and says so when it never came
        void Await(string what, Func<bool> shown, int frames = 600)
        {
            for (int i = 0; i < frames && !shown(); i++) host.Run(host.Frames + 1);
            if (shown()) return;
            missing++;
            Console.WriteLine($"panels: {what} did not show within {frames} frames");
        }
        static void Click(string name) =>
            SceneObject.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy).OnClick.Invoke();

        host.LoadScene(MainMenuScene.SceneName);
        // the advertisements run from the game's start, as in the game
        _ = AdsManager.Instance;
        host.Run(host.Frames + 60);
        Shot("main-menu");
        Click("Button Options");
        Shot("options");
        var options = SceneObject.FindObjectOfType<OptionsController>()!;
        options.SelectTab(1);
        Shot("options-sound");
        options.SelectTab(3);
        Shot("options-comfort");
        options.SelectTab(2);
        Shot("options-controls");
        // a binding row listening for its new key, then the question a key already in use asks
        var row = SceneObject.FindObjectsOfType<InputActionProperties>().FirstOrDefault(r => r.realActionName == "Move" && r.SceneObject.ActiveInHierarchy);
        if (row != null)
        {
            row.StartRebind();
            Shot("options-rebind");
            var replay = Engine.Input.InputReplay.Parse("0.05 key S down\n0.15 key S up\n");
            Engine.Runtime.GetSystem<Engine.Input.InputManager>()!.Play(replay);
            var menu = SceneServices.Get<MenuController>();
            Await("the duplicate question", () => menu?.DuplicateInputPanel is { ActiveInHierarchy: true }, 120);
            Shot("options-duplicate");
            menu?.ManageDuplicateBinding(false);
            host.Run(host.Frames + 5);
        }
        else Console.WriteLine("panels: no binding row to rebind");

        Kestrel.Helpers.Prefs.Game_LoadState = 0;
        Kestrel.Helpers.Prefs.Game_LevelName = OfficeScene.SceneName;
        host.LoadScene(LoadingScene.SceneName);
        host.Run(host.Frames + 2);
        host.Run(host.Frames + 1, Path.Combine(dir, $"loading-{size}.png"));

        // a new game's intro, halfway through its glide (the loading screen asked for it)
        host.LoadScene(OfficeScene.SceneName);
        host.Run(host.Frames + 10);
        var intro = SceneServices.Get<ICutsceneState>();
        Await("the intro", () => intro is { CutsceneRunning: true }, 120);
        var started = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - started < OfficeIntro.Length / 2 && intro is { CutsceneRunning: true }) host.Run(host.Frames + 1);
        Shot("intro");
        // the rest are of the panels
        Preferences.DeleteKey(OfficeIntro.PendingPref);
        host.LoadScene(OfficeScene.SceneName);
        host.Run(host.Frames + 30);
        var loop = GameLoop.instance!;
        Shot("welcome");
        loop.StartGame();
        // the objectives' notification and list, the top bar and the health number as play begins
        host.Run(host.Frames + 30);
        Shot("hud");
        var pause = SceneObject.FindObjectOfType<PauseMenu>()!;
        pause.Pause();
        Shot("pause");
        Click("Button Options");
        Shot("pause-options");
        Click("Button Back");
        Click("Button Load Game");
        Shot("pause-load");
        Click("Button Back");
        pause.Resume();
        var gm = Gloam_GameManager.Instance;
        // the icons are drawn a few frames each after the level starts
        var studio = SceneObject.FindObjectOfType<ItemIconStudio>(true);
        Await("the item icons", () => studio == null || studio.Done, 2000);
        Inventory.Instance.AddItem(26, 1, new ItemData(("Value", "80")));
        Inventory.Instance.AddItem(10, 2);
        Inventory.Instance.AddItem(31, 1);
        Inventory.Instance.AddItem(13, 1);
        gm.ShowInventory(true);
        Shot("inventory");
        // a stack chosen: its name, its words and what can be done with it
        Inventory.Instance.GetSlot(Inventory.Instance.GetItemSlotID(13, false))!.Select();
        Shot("inventory-item");
        gm.ShowInventory(false);
        host.Run(host.Frames + 5);
        // a memo examined from the inventory, then read
        var inv = Inventory.Instance;
        inv.AddItem(20, 1);
        gm.ShowInventory(true);
        host.Run(host.Frames + 2);
        inv.GetSlot(inv.GetItemSlotID(20, false))!.Select();
        inv.ExamineItem();
        var examine = SceneServices.Get<IExamineObject>() as ExamineManager;
        Await("the examined memo", () => examine is { isExamining: true });
        Shot("examine");
        // (an inventory memo is looked at, not read: its words are the inventory's description)
        examine?.CancelExamine();
        host.Run(host.Frames + 10);
        // a paper of the office held up and read (its words on the reading panel)
        var paper = SceneObject.FindObjectsOfType<InteractiveItem>().FirstOrDefault(i => i.examineType == InteractiveItem.ExamineType.Paper && i.paperText.Length > 0);
        if (paper != null && examine != null)
        {
            examine.ExamineObject(paper.SceneObject, System.Numerics.Vector3.Zero);
            Await("the paper held up", () => examine.isObjectHeld);
            examine.isReading = true;
            Shot("paper");
            examine.isReading = false;
            examine.CancelExamine();
            host.Run(host.Frames + 30);
        }
        else Console.WriteLine("panels: the office has no paper to read");
        var crate = SceneObject.FindObjectOfType<InventoryContainer>()!;
        crate.UseObject();
        Await("the container", () => crate.isOpened);
        Shot("container");
        gm.ShowInventory(false);
        host.Run(host.Frames + 5);
        // the reception's time clock, punched before the quota is met
        SceneObject.FindObjectOfType<TimeClock>()?.UseObject();
        Shot("time-clock");
        loop.OpenWarpDeivce();
        Shot("warp");
        loop.CloseWarpDevice();
        host.Run(host.Frames + 5);
        loop.ShowTransmitterResult("Red Stapler", "Jams on every third staple. Someone will miss it.", 6);
        Shot("sale");
        loop.CloseTransmitter();
        loop.NextDay();
        Shot("end-of-day");
        // the interstitial the end of a day may bring (NEXT DAY waits for it)
        if (AdsManager._instance is { network: HouseAds ads } manager)
        {
            Await("an interstitial to be ready", () => { ads.LoadInterstitial(); return ads.IsInterstitialReady(); });
            // the tour came here within the gap the rules keep after the game starts
            manager.lastShowReward = manager.lastShowInter = -1000f;
            manager.ShowInterstitialAd(null, forceShow: true);
            Await("the interstitial", () => ads.IsShowingInterstitial);
            Shot("interstitial");
            Await("the interstitial's close button", () => ads.CanClose);
            ads.CloseAd();
            host.Run(host.Frames + 5);
        }
        else Console.WriteLine("panels: no advertisement manager runs (it starts with the main menu)");
        loop.StartGame();
        GameLoop.cash = loop.curRequireCash;
        loop.curDayRemain = 0;
        loop.NextDay();
        Shot("promotion");
        loop.StartGame();
        loop.curDayRemain = 0;
        loop.NextDay();
        Shot("dismissal");
        host.LoadScene(OfficeScene.SceneName);
        host.Run(host.Frames + 30);
        GameLoop.instance!.StartGame();
        host.Run(host.Frames + 5);
        SceneServices.Get<IPlayerHealth>()!.InstantDeath();
        var dead = SceneObject.FindObjectsOfType<Button>(true).First(b => b.SceneObject.Name == "Button Retry").SceneObject;
        Await("the death panel", () => dead.ActiveInHierarchy);
        // the blood overlay settles
        host.Run(host.Frames + 60);
        if (!dead.ActiveInHierarchy) Console.WriteLine("panels: the death panel went away again before its picture");
        Shot("death");

        host.LoadScene(RouletteScene.SceneName);
        host.Run(host.Frames + 30);
        var table = RussianRoulette.instance!;
        Await("the roulette's choice", () => table.uiSelection != null && table.uiSelection.ActiveInHierarchy, 1200);
        Shot("roulette");
        table.KillPlayer();
        host.Run(host.Frames + 60);
        Shot("roulette-death");
        host.LoadScene(RouletteScene.SceneName);
        host.Run(host.Frames + 30);
        // the dealer takes the live round first, as in play (he slumps over the felt)
        RussianRoulette.instance!.DealerHit();
        RussianRoulette.instance!.Victory();
        host.Run(host.Frames + 60);
        Shot("roulette-win");
        return missing == 0 ? 0 : 1;
    }
}
