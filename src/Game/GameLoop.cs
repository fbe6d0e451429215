using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;

/// <summary>
/// The office quota loop: days, cash, quota and rank, the panels between phases, and promotion or
/// dismissal when a level's days run out. Every panel stops the clock and nothing else.
/// </summary>
public partial class GameLoop : Behaviour
{
    public static GameLoop? instance;

    // ---- designer settings ----
    /// <summary>Days left that each level starts with; a level lasts one day more.</summary>
    public int dayRemain = 3;
    /// <summary>Running day number; never reset by a promotion.</summary>
    public int day = 1;
    /// <summary>Quota of the first level.</summary>
    public int requireCash = 50;
    /// <summary>Rank titles, lowest first.</summary>
    public List<string> ranks = new();

    public SceneObject? objectivePanel, winPanel, losePanel, welcomePanel, transmitterResultPanel;
    public Text? transmitterTitle, transmitterDesc, transmitterPrice;
    public Text? cashDisplay, cashObjDisplay;
    public Text? dayDisplay, dayObjDisplay;
    public Text? dayRemainText, dayRemainObjDisplay;
    public Text? positionText, positionAppointedText;
    /// <summary>Played when a sale is paid out.</summary>
    public AudioSource? coinSound;

    // ---- run-time state ----
    private int _cash;
    public int curDayRemain;
    public int curRequireCash;
    public int curPosition;
    /// <summary>Price of the sale whose panel is open.</summary>
    public int val;
    public bool fired;
    // whether val is still owed: a price is paid once, and never lost to a later sale
    private bool _salePending;

    /// <summary>Cash earned in the current level, kept within 0 and the quota.</summary>
    public static int cash
    {
        get => instance == null ? 0 : instance!._cash;
        set
        {
            var gl = instance;
            if (gl == null) return;
            gl!._cash = Math.Clamp(value, 0, Math.Max(0, gl.curRequireCash));
            gl.UpdateText();
        }
    }

    /// <summary>Raised with the price each time a sale is paid (never by a load).</summary>
    public event Action<int>? SalePaid;

    /// <summary>Raised when a promotion has set up the next quota (never by a load).</summary>
    public event Action? Promoted;

    /// <summary>Whether a sold price waits for the sale panel to be closed.</summary>
    public bool SalePending => _salePending;

    /// <summary>The title of the current rank, as written on the HUD.</summary>
    // invariant: a Turkish culture would print the titles' i as a dotted capital
    public string CurrentRank => ranks is { Count: > 0 } ? (ranks[Math.Clamp(curPosition, 0, ranks.Count - 1)] ?? "").ToUpperInvariant() : "";

    protected override void Awake()
    {
        instance = this;
        if (ranks is null || ranks.Count == 0)
            Log.Warning("[GameLoop] No rank titles are set; the rank shows empty.");
        ranks ??= new List<string>();
        curDayRemain = dayRemain;
        curRequireCash = requireCash;
        UpdateText();
    }

    protected override void Start()
    {
        if (!_restored) WelcomeLetter();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- clock ----
    private static void StartClock()
    {
        var timer = TimerScript.instance;
        if (timer != null) timer!.timeStart = true;
    }

    /// <summary>Stops the clock; touches nothing else.</summary>
    public void PauseGame()
    {
        var timer = TimerScript.instance;
        if (timer != null) timer!.timeStart = false;
    }

    // ---- HUD ----
    public void UpdateText()
    {
        var inv = CultureInfo.InvariantCulture;
        string c = _cash.ToString(inv) + "/" + curRequireCash.ToString(inv);
        SetText(cashObjDisplay, c);
        SetText(cashDisplay, c);
        string d = "DAY " + day.ToString(inv);
        SetText(dayObjDisplay, d);
        SetText(dayDisplay, d);
        // the day after the last one counts -1 until the level's end resets it: never shown below 0
        string left = Math.Max(curDayRemain, 0).ToString(inv) + " DAY LEFT";
        SetText(dayRemainObjDisplay, left);
        SetText(dayRemainText, left);
        SetText(positionText, CurrentRank);
    }

    // ---- sales ----
    /// <summary>Shows the sale panel with the sold object and its price, and stops the clock.</summary>
    public void ShowTransmitterResult(string itemName, string itemDesc, int soldPrice)
    {
        // a sale still waiting on the open panel is paid now rather than overwritten
        if (_salePending) Pay();
        PauseGame();
        if (transmitterResultPanel != null) transmitterResultPanel!.SetActive(true);
        SetText(transmitterTitle, "CODE NAME: " + itemName);
        SetText(transmitterDesc, "BRIEF: " + itemDesc);
        SetText(transmitterPrice, "SOLD FOR $" + soldPrice.ToString(CultureInfo.InvariantCulture));
        val = soldPrice;
        _salePending = true;
    }

    /// <summary>Pays the pending price, hides the sale panel and starts the clock.</summary>
    public void CloseTransmitter()
    {
        if (_salePending)
        {
            Pay();
            if (coinSound != null) coinSound!.Play();
        }
        if (transmitterResultPanel != null) transmitterResultPanel!.SetActive(false);
        StartClock();
    }

    private void Pay()
    {
        _salePending = false;
        cash = cash + val;
        SalePaid?.Invoke(val);
    }

    // ---- days and levels ----
    /// <summary>Ends the day: the objective panel, or the end of the level.</summary>
    public void NextDay()
    {
        day += 1;
        curDayRemain -= 1;
        UpdateText();
        if (curDayRemain >= 0)
        {
            ShowObjective();
            return;
        }
        PauseGame();
        if (cash < curRequireCash) ShowLosePanel();
        else ShowWinPanel();
    }

    /// <summary>Hides the phase panels and starts the clock; after dismissal starts the scene afresh.</summary>
    public void StartGame()
    {
        if (fired)
        {
            // a restart begins the level afresh: it must not pick up a save the menu once asked for
            Kestrel.Helpers.Prefs.Game_LoadState = 0;
            SceneManager.ReloadActiveScene();
            return;
        }
        SetActive(objectivePanel, false);
        SetActive(winPanel, false);
        SetActive(losePanel, false);
        SetActive(welcomePanel, false);
        StartClock();
    }

    public void ShowObjective()
    {
        PauseGame();
        SetActive(objectivePanel, true);
    }

    public void WelcomeLetter()
    {
        PauseGame();
        SetActive(welcomePanel, true);
    }

    public void ShowWinPanel()
    {
        NextLevel();
        SetActive(winPanel, true);
    }

    public void ShowLosePanel()
    {
        fired = true;
        SetActive(losePanel, true);
    }

    /// <summary>Promotion: next rank (the last one stays), days reset, cash 0, quota up by a quarter.</summary>
    public void NextLevel()
    {
        curPosition = ranks.Count == 0 ? 0 : Math.Clamp(curPosition + 1, 0, ranks.Count - 1);
        curDayRemain = dayRemain;
        cash = 0;
        // single precision, truncated toward zero: 50, 62, 77, 96, 120, 150, 187 ...
        curRequireCash = (int)(float)(curRequireCash * 1.25f);
        UpdateText();
        SetText(positionAppointedText, CurrentRank);
        Promoted?.Invoke();
    }

    /// <summary>Back to the first level's days left and quota; cash, rank and day stay.</summary>
    public void ResetLevel()
    {
        curDayRemain = dayRemain;
        curRequireCash = requireCash;
        UpdateText();
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null) label!.Value = value;
    }

    private static void SetActive(SceneObject? panel, bool on)
    {
        if (panel != null) panel!.SetActive(on);
    }
}
