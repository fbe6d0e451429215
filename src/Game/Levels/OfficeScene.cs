using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Gloam.Player;
using Kestrel.Input;

/// <summary>
/// The first level: a dark office at night. The player starts in the reception beside the selling
/// machine, roams the open-plan floor, the corridor, the break room, the storage room and the
/// manager's office for loose objects, and carries them to the machine to meet the quota.
/// </summary>
public sealed class OfficeScene : SceneDefinition
{
    public const string SceneName = "Office";
    public override string Name => SceneName;

    /// <summary>The layer of objects the player can use and carry.</summary>
    public const int InteractLayer = 10;

    /// <summary>In-game minutes per second: a day of sixteen hours lasts four real minutes.</summary>
    public const float TimeSpeed = 4f;
    public const int FirstQuota = 50;

    public static readonly string[] Ranks =
    {
        "Night Intern", "Junior Associate", "Associate", "Senior Associate", "Assistant Manager", "Regional Manager", "Vice President of Nights",
    };

    /// <summary>A setting that asks for the on-screen controls without a touch screen (1 = show).</summary>
    public const string TouchControlsPref = "OnScreenControls";

    public override void Build()
    {
        Layers.Define(InteractLayer, "Interact");
        LevelBuild.Atmosphere(ambient: new Color4(0.045f, 0.047f, 0.058f), fog: new Color4(0.012f, 0.014f, 0.018f), fogDensity: 0.07f);

        var m = new OfficeMaterials();
        var level = new SceneObject("Office").Transform;
        OfficeRooms.Build(level, m);
        OfficeNorthWing.Build(level, m);
        OfficeRooms.Lights(level, m);
        Ambience(level);

        var start = new SceneObject("Start Position", level);
        // the warp device moves the player's centre to the marker: it stands where a standing player's centre is
        start.Transform.Position = OfficeRooms.Start + new Vector3(0f, PlayerRig.CentreHeight, 0f);
        OfficeMachine.Build(level, OfficeRooms.MachineFoot, 90f, m);

        // consoles far from the reception offer the way back
        foreach (var (at, yaw) in new[] { (new Vector3(-9.85f, 0f, 17f), 90f), (new Vector3(13.15f, 0f, 25f), 90f), (new Vector3(13.15f, 0f, 10.2f), 90f), (new Vector3(20.85f, 0f, 7.5f), -90f) })
            Console(level, at, yaw, m);

        OfficeTimeClock.Build(level, m, InteractLayer);

        var items = new SceneObject("Loose Objects", level).Transform;
        OfficeRestock.Install(OfficeItems.Load(), items, InteractLayer);
        OfficeNavigation.Build(level);

        new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = GameData.LoadInputActions());
        new SceneObject("Texts").AddComponent<TextsSource>(t => t.textTableAsset = GameData.Texts);

        var player = OfficePlayer.Spawn(OfficeRooms.Start, 0f);
        OfficeLadderAndWater.Build(level, m, player.Controller);
        var gm = GameHud.Install(player.Root);
        OfficeInventory.Install(level, gm, InteractLayer);
        HeldItemRig.Install(player.Controller);
        player.Root.AddComponent<FlashlightKey>();
        OfficeSaving.Install(gm, items, level);
        var (doors, _) = OfficeWorld.Install(level, player.Root, m, InteractLayer);
        OfficeDevices.Install(level, m, InteractLayer);
        OfficeTapePlayer.Install(level, m, InteractLayer);
        PauseScreen.Install(gm);

        // the quota loop, its clock and its screen
        var rules = new SceneObject("Game Rules");
        var timer = rules.AddComponent<TimerScript>(t =>
        {
            t.timeSpeed = TimeSpeed;
            t.updateTimeFreq = 1f;
        });
        var coin = rules.AddComponent<AudioSource>(a =>
        {
            a.Clip = OfficeSounds.Coin;
            a.PlayOnAwake = false;
            a.Volume = 0.8f;
        });
        var loop = rules.AddComponent<GameLoop>(l =>
        {
            l.requireCash = FirstQuota;
            l.dayRemain = 3;
            l.ranks = new List<string>(Ranks);
            l.coinSound = coin;
        });
        var hud = OfficeHud.Build(loop, FirstQuota);
        // the game manager's "SAVING…" stood across the bar's lower edge, half hidden by it
        if (gm.userInterface.SaveIcon?.GetComponent<Engine.UI.RectTransform>() is { } saving)
            saving.AnchoredPosition = new Vector2(saving.AnchoredPosition.X, -OfficeHud.BarHeight - 6f);
        timer.timeText = hud.Clock;
        loop.welcomePanel = hud.Welcome;
        loop.objectivePanel = hud.Objective;
        loop.transmitterResultPanel = hud.Sale;
        loop.winPanel = hud.Promotion;
        loop.losePanel = hud.Dismissal;
        loop.transmitterTitle = hud.SaleTitle;
        loop.transmitterDesc = hud.SaleDesc;
        loop.transmitterPrice = hud.SalePrice;
        loop.cashDisplay = hud.Cash;
        loop.cashObjDisplay = hud.ObjCash;
        loop.dayDisplay = hud.Day;
        loop.dayObjDisplay = hud.ObjDay;
        loop.dayRemainText = hud.DaysLeft;
        loop.dayRemainObjDisplay = hud.ObjDaysLeft;
        loop.positionText = hud.Rank;
        loop.positionAppointedText = hud.Appointed;
        loop.warpDevicePanel = hud.Warp;
        loop.startPosition = start;
        loop.player = player.Controller;

        var touch = rules.AddComponent<TouchControls>(t =>
        {
            t.controls = hud.TouchControls;
            t.settingKey = TouchControlsPref;
            t.helpKeys = gm.gamePanels.HelpKeysPanel?.GetComponent<Engine.UI.RectTransform>();
            t.touchOnly = new[] { hud.WarpOffer.SceneObject };
            t.desktopOnly = new[] { hud.WarpHint.SceneObject };
        });
        var panels = rules.AddComponent<OfficePanels>(p =>
        {
            p.panels = new[] { hud.Welcome, hud.Objective, hud.Warp, hud.Sale, hud.Promotion, hud.Dismissal };
            p.buttons = new[] { hud.WelcomeButton, hud.ObjectiveButton, hud.WarpButton, hud.SaleButton, hud.PromotionButton, hud.DismissalButton };
            p.mouseLook = player.Look;
            p.hiddenWhileOpen = new[] { hud.WarpOfferRoot };
            // the notifications stack down the left and would run under a panel's edge
            if (gm.popups.QuickMessageContent is { } notes) p.hiddenUnderScreens = new[] { notes.SceneObject };
            // what the world offers behind a waiting panel is neither shown nor usable
            p.heldWhileOpen = new Behaviour[] { player.Interact };
            p.clearedWhileOpen = gm.gamePanels.InteractPanel is { } prompts ? new[] { prompts } : Array.Empty<SceneObject>();
            p.touchControls = touch;
        });
        OfficeGuidance.Install(level, gm, player.Root, doors.Board);
        // the world's markers go with them: over what is held up at the eye they stood sharp on its face
        if (SceneObject.FindObjectOfType<FloatingIconManager>()?.FloatingIconUI is { } markers)
            panels.hiddenUnderScreens = panels.hiddenUnderScreens.Append(markers.SceneObject).ToArray();
        OfficeIntro.Build(level, gm, hud.Canvas.SceneObject);
        OfficeZombie.Install(level, player.Controller, loop);
        // the body reads the player's health (given with the zombie above) for its death pose
        PlayerBody.Add(player.Controller);
        OfficeNightScares.Install(level, player.Root);
        OfficeSecurityMonitors.Build(level, m, player.Root.Transform);
        OfficeAds.Install(hud, loop);

        OfficeDressing.Build(level, m);
        // last, so whatever was added to a room's furniture above is seen (and left alone if it moves)
        // the rooms first: the merge files each piece under the rooms it is seen from
        OfficeRooms.MergeStatic(level, OfficeVisibility.Build(level));
    }

    private static void Console(Transform level, Vector3 wallFoot, float yaw, OfficeMaterials m)
    {
        var c = new SceneObject("Warp Console", level) { Layer = InteractLayer };
        c.Transform.Position = wallFoot + new Vector3(0, 1.3f, 0);
        c.Transform.Rotation = Rot.Euler(0, yaw, 0);
        OfficeBuild.Block("Screen", c.Transform, new Vector3(0, 0, 0.06f), new Vector3(0.45f, 0.32f, 0.02f), m.WarpScreen, solid: false).Layer = InteractLayer;
        OfficeBuild.Block("Case", c.Transform, Vector3.Zero, new Vector3(0.55f, 0.42f, 0.1f), m.Metal, solid: false).Layer = InteractLayer;
        c.AddComponent<BoxCollider>().Size = new Vector3(0.55f, 0.42f, 0.14f);
        c.AddComponent<WarpConsole>();
        c.AddComponent<Gloam.Systems.UIObjectInfo>(i =>
        {
            i.ObjectTitle = "Warp Device";
            i.UseText = "Warp";
        });
    }

    private static void Ambience(Transform level)
    {
        var noises = new SceneObject("Distant Noises", level);
        var places = new List<AudioSource>();
        foreach (var at in new[] { new Vector3(-9f, 1.5f, 23f), new Vector3(20f, 1.5f, 27f), new Vector3(18f, 0.5f, 12f), new Vector3(20f, 2.5f, 1f) })
        {
            var p = new SceneObject("Noise Place", noises.Transform);
            p.Transform.Position = at;
            places.Add(p.AddComponent<AudioSource>(a =>
            {
                a.PlayOnAwake = false;
                a.SpatialBlend = 1f;
                a.Volume = 0.45f;
                a.MinDistance = 3f;
                a.MaxDistance = 40f;
            }));
        }
        noises.AddComponent<DistantNoises>(d =>
        {
            d.clips = OfficeSounds.Distant;
            d.places = places.ToArray();
        });
    }
}
