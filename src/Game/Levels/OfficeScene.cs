using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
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
        RenderSettings.AmbientLight = new Color4(0.045f, 0.047f, 0.058f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = new Color4(0.012f, 0.014f, 0.018f);
        RenderSettings.FogDensity = 0.07f;

        var m = new OfficeMaterials();
        var level = new SceneObject("Office").Transform;
        OfficeRooms.Build(level, m);
        OfficeRooms.Lights(level, m);
        Ambience(level);

        var start = new SceneObject("Start Position", level);
        start.Transform.Position = OfficeRooms.Start;
        var machine = OfficeMachine.Build(level, OfficeRooms.MachineFoot, 90f, m);
        _ = machine;

        var items = new SceneObject("Loose Objects", level).Transform;
        OfficeItems.Spawn(OfficeItems.Load(), items, InteractLayer);

        new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = GameData.LoadInputActions());
        new SceneObject("Texts").AddComponent<TextsSource>(t => t.textTableAsset = GameData.Texts);

        var player = OfficePlayer.Spawn(OfficeRooms.Start, 0f);
        GameHud.Install(player.Root);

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

        rules.AddComponent<OfficePanels>(p =>
        {
            p.panels = new[] { hud.Welcome, hud.Objective, hud.Warp, hud.Sale, hud.Promotion, hud.Dismissal };
            p.buttons = new[] { hud.WelcomeButton, hud.ObjectiveButton, hud.WarpButton, hud.SaleButton, hud.PromotionButton, hud.DismissalButton };
            p.mouseLook = player.Look;
        });
        rules.AddComponent<TouchControls>(t =>
        {
            t.controls = hud.TouchControls;
            t.settingKey = TouchControlsPref;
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
