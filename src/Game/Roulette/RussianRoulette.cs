using System.Collections;
using Engine;
using Engine.UI;
using Gloam.Player;
using Gloam.Systems;
using Kestrel.Input;

/// <summary>
/// The roulette table: whose turn it is and the phase of the turn, the chambers left and the live
/// rounds among them (shown as markers on the table), the player's choice, the dealer's choice, the
/// tense music near the end, and the win and death panels.
/// </summary>
public sealed class RussianRoulette : Behaviour, IRouletteTable, IRouletteShotgun, IRouletteLook
{
    public static RussianRoulette? instance;

    public RREnemy? dealer;
    /// <summary>The player (its health, when it has one, is what a live round takes).</summary>
    public SceneObject? player;
    public SceneObject? uiSelection;
    public SceneObject? winPanel;
    /// <summary>Shown when the player is shot (the panel with the retry).</summary>
    public SceneObject? deathPanel;
    public SceneObject? rockSound, ambience;
    /// <summary>Says whose turn it is and what happens; optional.</summary>
    public Text? statusText;

    public int curTurn;
    public int curAction;
    public bool shootSelf;
    public int fatal;
    public int bullets = 6;
    /// <summary>Live rounds are drawn from 1 to this many.</summary>
    public int maxFatal = 3;
    public Transform? bulletHolder;
    public ObjectTemplate? bullet, noBullet;
    /// <summary>Seed of the table's draws; 0 draws a new game each time.</summary>
    public int seed;
    public bool debug;

    public readonly List<SceneObject> bs = new();
    public readonly List<SceneObject> nbs = new();

    public Random random = new();
    private bool _dealerChose;
    private bool _over;

    /// <summary>Every dealer choice made: true when he aimed at himself (for the odds).</summary>
    public readonly List<bool> dealerChoices = new();

    public int CurTurn => curTurn;
    public int CurAction => curAction;
    public bool ShootSelf => shootSelf;
    public bool IsOver => _over;
    public bool PlayerWon { get; private set; }
    public bool PlayerDead { get; private set; }

    // the inventory equips the player's gun through this, and the look is held while a turn plays
    int IRouletteShotgun.CurrentTurn => curTurn;
    int IRouletteShotgun.CurrentAction => curAction;
    void IRouletteShotgun.SetAction(int action, int delay) => SetAction(action, delay);
    int IRouletteLook.curTurn => curTurn;
    int IRouletteLook.curAction => curAction;

    protected override void RegisterServices()
    {
        SceneServices.Register<IRouletteTable>(this);
        SceneServices.Register<IRouletteShotgun>(this);
    }

    protected override void UnregisterServices()
    {
        SceneServices.Unregister<IRouletteTable>(this);
        SceneServices.Unregister<IRouletteShotgun>(this);
    }

    protected override void Awake()
    {
        instance = this;
        MouseLook.Roulette = this;
        if (seed != 0) random = new Random(seed);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(MouseLook.Roulette, this)) MouseLook.Roulette = null;
    }

    protected override void Start()
    {
        SetActive(winPanel, false);
        SetActive(deathPanel, false);
        SetActive(rockSound, false);
        SetActive(ambience, true);
        SetTurn(0);
        // the set-up phase lasts one frame: long enough for the inventory to put the gun in the player's hands
        StartRoutine(LoadAfterSetUp());
        bullets = Math.Max(1, bullets);
        fatal = random.Next(1, Math.Clamp(maxFatal, 1, bullets) + 1);
        for (int i = 0; i < fatal; i++) Marker(bullet, bs);
        for (int i = 0; i < bullets - fatal; i++) Marker(noBullet, nbs);
        Status();
    }

    private void Marker(ObjectTemplate? template, List<SceneObject> into)
    {
        if (template is null) return;
        var m = bulletHolder != null ? Templates.Instantiate(template, bulletHolder) : Templates.Instantiate(template);
        m.SetActive(true);
        into.Add(m);
    }

    // ------------------------------------------------------------------ phases and turns
    /// <summary>After <paramref name="delay"/> seconds of game time, the turn moves to that phase.</summary>
    public void SetAction(int action, float delay)
    {
        if (delay <= 0f) Apply(action);
        else StartRoutine(SetActionLater(action, delay));
    }

    private IEnumerator LoadAfterSetUp()
    {
        yield return null;
        if (curAction == 0) SetAction(1, 0);
    }

    private IEnumerator SetActionLater(int action, float delay)
    {
        yield return Wait.Seconds(delay);
        Apply(action);
    }

    private void Apply(int action)
    {
        if (_over) return;
        curAction = action;
        if (action != 2) _dealerChose = false;
        if (debug) Log.Info("curAction: " + action);
        Status();
    }

    public void SetTurn(int turn)
    {
        curTurn = turn;
        if (debug) Log.Info("curTurn: " + turn);
        SetAction(0, 0);
    }

    /// <summary>The choice panel's buttons: only on the player's own turn, while choosing.</summary>
    public void TryShot(bool self)
    {
        if (_over || curTurn != 0 || curAction != 2) return;
        SetActive(uiSelection, false);
        shootSelf = self;
        SetAction(3, 0);
    }

    protected override void Update()
    {
        if (curAction != 2 || _over)
        {
            SetActive(uiSelection, false);
            return;
        }
        if (curTurn == 0)
        {
            SetActive(uiSelection, true);
            if (!InputHandler.InputIsInitialized) return;
            bool self = InputHandler.ReadButtonOnce(this, "Self");
            bool other = InputHandler.ReadButtonOnce(this, "Dealer");
            if (other)
            {
                if (debug) Log.Info("Shoot dealer");
                shootSelf = false;
                SetAction(3, 0);
            }
            else if (self)
            {
                if (debug) Log.Info("Shoot myself");
                shootSelf = true;
                SetAction(3, 0);
            }
            return;
        }
        // the dealer makes one choice per turn, so the odds logged are the odds played
        if (_dealerChose) return;
        _dealerChose = true;
        if (bullets <= 1) shootSelf = false;
        else
        {
            int r = random.Next(0, bullets + fatal);
            if (debug) Log.Info("r: " + r + ", fatal: " + fatal + ", bullet: " + bullets);
            shootSelf = r > fatal;
        }
        dealerChoices.Add(shootSelf);
        SetAction(3, 0);
    }

    // ------------------------------------------------------------------ chambers
    public bool Ricochet()
    {
        int r = random.Next(1, Math.Max(1, bullets) + 1);
        if (debug) Log.Info("fatalblow: " + r);
        bool live = r <= fatal;
        bullets = Math.Max(0, bullets - 1);
        return live;
    }

    public void EmptyShell()
    {
        if (nbs.Count > 0)
        {
            var m = nbs[0];
            nbs.RemoveAt(0);
            if (m != null) m.SetActive(false);
        }
        if (nbs.Count == 1 && bs.Count == 1)
        {
            SetActive(ambience, false);
            SetActive(rockSound, true);
        }
    }

    public void FatalBlow()
    {
        if (bs.Count > 0)
        {
            var m = bs[0];
            bs.RemoveAt(0);
            if (m != null) m.SetActive(false);
        }
        _over = true;
        Status();
    }

    public void SwapTurn()
    {
        curTurn = curTurn == 0 ? 1 : 0;
        if (debug) Log.Info("curTurn: " + curTurn);
        Status();
        if (curTurn == 1) DealerStartTurn();
    }

    public void DealerStartTurn()
    {
        if (!_over && dealer != null) dealer.StartTurn();
    }

    public void DealerHit()
    {
        if (dealer != null) dealer.Hit();
    }

    public void KillPlayer()
    {
        _over = true;
        PlayerDead = true;
        var health = player != null ? player.GetComponent<IPlayerHealth>() : null;
        health ??= SceneServices.Get<IPlayerHealth>();
        if (health is not null && !health.IsDead) health.InstantDeath();
        SetActive(uiSelection, false);
        SetActive(deathPanel, true);
        Status();
    }

    public void Victory()
    {
        _over = true;
        PlayerWon = true;
        SetActive(uiSelection, false);
        SetActive(winPanel, true);
        Status();
    }

    /// <summary>Plays again from the start: the scene is loaded afresh (after an advertisement, when one is due).</summary>
    public void Retry()
    {
        var scene = SceneManager.ActiveSceneName;
        // a retry starts afresh: it must not pick up a save the menu once asked for
        Kestrel.Helpers.Prefs.Game_LoadState = 0;
        AdsManager.Instance.ShowInterstitialAd(() => SceneManager.LoadScene(scene), false);
    }

    // ------------------------------------------------------------------ display
    private void Status()
    {
        var t = statusText;
        if (t == null) return;
        string s = _over ? (PlayerWon ? "THE DEALER IS DOWN" : PlayerDead ? "" : "")
            : curTurn == 0
                ? curAction switch { 2 => "YOUR TURN  ·  CHOOSE YOUR TARGET", 3 or 4 => shootSelf ? "YOU AIM AT YOURSELF" : "YOU AIM AT THE DEALER", _ => "YOUR TURN" }
                : curAction switch { 3 or 4 => shootSelf ? "THE DEALER AIMS AT HIMSELF" : "THE DEALER AIMS AT YOU", _ => "THE DEALER'S TURN" };
        if (t.Value != s) t.Value = s;
    }

    /// <summary>Chambers left, live ones among them (what the markers show).</summary>
    public (int chambers, int live) Remaining => (nbs.Count + bs.Count, bs.Count);

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && o.ActiveSelf != active) o.SetActive(active);
    }
}
