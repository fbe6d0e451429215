using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Input;

/// <summary>
/// The second game mode: a dim back room, a card table under one swinging lamp, the dealer across
/// it, a revolver for each side, and the rounds laid out on the felt, live ones red.
/// </summary>
public sealed class RouletteScene : SceneDefinition
{
    public const string SceneName = "RussianRoulette";
    public override string Name => SceneName;

    /// <summary>Where the player's eyes are, seated at the near side of the table.</summary>
    public static readonly Vector3 Eye = new(0f, 1.25f, -0.95f);
    public static readonly Vector3 DealerHead = new(0f, 1.42f, 0.95f);
    public const float TableTop = 0.78f;

    /// <summary>Set by tests: the table's seed (0 draws afresh each game).</summary>
    public static int Seed;
    /// <summary>Set by tests: the dealer's look (0 draws afresh).</summary>
    public static int LookSeed;

    public override void Build()
    {
        RenderSettings.AmbientLight = new Color4(0.05f, 0.045f, 0.045f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = new Color4(0.01f, 0.008f, 0.008f);
        RenderSettings.FogDensity = 0.09f;
        Cursor.Visible = true;
        Cursor.LockState = CursorLockMode.None;

        new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = GameData.LoadInputActions());
        new SceneObject("Texts").AddComponent<TextsSource>(t => t.textTableAsset = GameData.Texts);

        var room = new SceneObject("Back Room").Transform;
        RouletteRoom.Build(room);

        // the player: seated, looking across at the dealer
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(Eye.X, 0f, Eye.Z);
        var view = new SceneObject("MainCamera", player.Transform) { Tag = "MainCamera" };
        view.Transform.LocalPosition = new Vector3(0f, Eye.Y, 0f);
        view.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 62f;
            c.NearClipPlane = 0.03f;
            c.BackgroundColor = RenderSettings.FogColor;
        });
        view.AddComponent<AudioListener>();
        view.AddComponent<SeatedView>();
        view.AddComponent<PostProcessVolume>(v =>
        {
            v.Profile.AddSettings<Vignette>().Intensity = 0.55f;
            v.Profile.AddSettings<Grain>().Intensity = 0.16f;
            var cg = v.Profile.AddSettings<ColorGrading>();
            cg.Saturation = -25f;
            cg.Contrast = 15f;
            v.Profile.AddSettings<Bloom>().Intensity = 0.5f;
        });

        // the dealer and his looks
        var dealerRoot = new SceneObject("Dealer");
        dealerRoot.Transform.Position = new Vector3(0f, 0f, 0.95f);
        var looks = DealerLooks.Build(dealerRoot.Transform);
        RouletteRoom.Chair(dealerRoot.Transform);

        var playerGun = RouletteProps.Gun("Player Revolver", 0,
            rest: (new Vector3(0.28f, TableTop + 0.02f, -0.5f), Rot.Euler(0f, 100f, 90f)),
            held: (new Vector3(0.2f, 1.02f, -0.55f), Rot.LookRotation(new Vector3(0f, 0.15f, 1f))),
            aimSelf: (new Vector3(0.2f, 1.3f, -0.82f), Rot.LookRotation(new Vector3(-1f, -0.05f, -0.1f))),
            aimOther: (new Vector3(0.14f, 1.12f, -0.48f), Rot.LookRotation(DealerHead - new Vector3(0.14f, 1.12f, -0.48f))));
        var dealerGun = RouletteProps.Gun("Dealer Revolver", 1,
            rest: (new Vector3(-0.28f, TableTop + 0.02f, 0.5f), Rot.Euler(0f, -80f, 90f)),
            held: (new Vector3(-0.2f, 1.05f, 0.55f), Rot.LookRotation(new Vector3(0f, 0.15f, -1f))),
            aimSelf: (new Vector3(-0.25f, 1.45f, 0.9f), Rot.LookRotation(new Vector3(1f, -0.05f, 0.1f))),
            aimOther: (new Vector3(-0.14f, 1.22f, 0.48f), Rot.LookRotation(Eye - new Vector3(-0.14f, 1.22f, 0.48f))));

        // the rounds, upright on the felt at the player's right
        var holder = new SceneObject("Rounds");
        holder.Transform.Position = new Vector3(0.6f, TableTop, 0f);
        holder.AddComponent<MarkerRow>(r => r.spacing = 0.07f);

        var sounds = new SceneObject("Room Sound");
        var ambience = new SceneObject("Ambience", sounds.Transform);
        ambience.AddComponent<AudioSource>(a => { a.Clip = RouletteSounds.Room; a.Loop = true; a.Volume = 0.5f; a.SpatialBlend = 0f; });
        var rock = new SceneObject("Tense Music", sounds.Transform);
        rock.AddComponent<AudioSource>(a => { a.Clip = RouletteSounds.Tense; a.Loop = true; a.Volume = 0.7f; a.SpatialBlend = 0f; });
        rock.SetActive(false);

        var rules = new SceneObject("Roulette");
        var dealer = dealerRoot.AddComponent<RREnemy>(d =>
        {
            d.mobs = looks;
            d.weapon = dealerGun;
            d.seed = LookSeed;
        });
        var table = rules.AddComponent<RussianRoulette>(t =>
        {
            t.dealer = dealer;
            t.player = player;
            t.bulletHolder = holder.Transform;
            t.bullet = RouletteProps.LiveRound;
            t.noBullet = RouletteProps.EmptyChamber;
            t.ambience = ambience;
            t.rockSound = rock;
            t.seed = Seed;
        });
        var hud = RoulettePanels.Build(table);
        table.uiSelection = hud.Selection;
        table.winPanel = hud.Win;
        table.deathPanel = hud.Death;
        table.statusText = hud.Status;

        // advertising and the tracking question live beside the game, not in its rules
        _ = AdsManager.Instance;
        var question = TrackingQuestion.Build();
        rules.AddComponent<AnalyticsInit>(a => a.question = question);
        rules.AddComponent<ATT>();
        rules.AddComponent<RouletteAnalytics>();
    }
}
