using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;
using Kestrel.Input;

/// <summary>
/// The second game mode: a dim back room, a card table under one swinging lamp, the dealer across
/// it, his gun and the player's (drawn from the inventory), and the rounds laid out on the felt, live ones red.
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
        LevelBuild.Atmosphere(ambient: new Color4(0.05f, 0.045f, 0.045f), fog: new Color4(0.01f, 0.008f, 0.008f), fogDensity: 0.09f);
        Cursor.Visible = true;
        Cursor.LockState = CursorLockMode.None;

        new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = GameData.LoadInputActions());
        new SceneObject("Texts").AddComponent<TextsSource>(t => t.textTableAsset = GameData.Texts);

        var room = new SceneObject("Back Room").Transform;
        RouletteRoom.Build(room);

        // the player: the full rig, seated (it neither walks nor falls), looking across at the dealer
        var rig = RoulettePlayer.Spawn(Eye, DealerHead);
        var player = rig.Controller.SceneObject;

        // the dealer and his looks
        var dealerRoot = new SceneObject("Dealer");
        dealerRoot.Transform.Position = new Vector3(0f, 0f, 0.95f);
        var looks = DealerLooks.Build(dealerRoot.Transform);
        RouletteRoom.Chair(dealerRoot.Transform);

        // the dealer's own gun, held where his eyes are
        var dealerEyes = new SceneObject("Dealer Eyes");
        dealerEyes.Transform.Position = DealerHead + new Vector3(0f, -0.08f, -0.05f);
        dealerEyes.Transform.Rotation = Rot.LookRotation(Eye - DealerHead);
        var dealerGun = WeaponRig.DealerShotgun(dealerEyes.Transform, PlayerRig.WorldMask);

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
        rules.AddComponent<RouletteExit>();
    }
}
