/*
 * Registers a small scene under a fixed name whose builder makes the clock, the game loop, hidden
 * panels and labels, and wires them into the loop's fields. Register has to run before Start,
 * which loads the scene, steps one frame and returns the rig the builder left in Current. A reload
 * replaces Current, so a test that loads again must take the new rig instead of keeping the old
 * one.
 */
using Engine;
using Engine.Audio;
using Engine.Hosts;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// A bare office for the quota rules: a clock, the loop, its panels and HUD labels. Each load builds
/// it from the same designer values, as a real scene would.
/// </summary>
internal sealed class OfficeRig
{
    public const string SceneName = "QuotaRig";

    public GameLoop Loop = null!;
    public TimerScript Timer = null!;
    public Transform Hud = null!;
    public SceneObject Welcome = null!, Objective = null!, Win = null!, Lose = null!, Sale = null!;
    public Text Time = null!, Cash = null!, CashObj = null!, Day = null!, DayObj = null!, Left = null!, LeftObj = null!,
        Rank = null!, Appointed = null!, SaleTitle = null!, SaleDesc = null!, SalePrice = null!;
    public AudioSource Coin = null!;

    /// <summary>The rig of the scene built last.</summary>
    public static OfficeRig Current = null!;

    /// <summary>Registers the rig scene; <paramref name="timeSpeed"/> in minutes per second.</summary>
    public static void Register(float timeSpeed = 0f, float updateTimeFreq = 5f, Action<GameLoop>? designer = null, Action? props = null)
    {
        // The arguments are captured by the builder, so a later load reuses them until Register is
        // called with others. At the default speed of 0 the clock gains no minutes, so
        // PlayToMidnight needs a speed above 0.
        SceneManager.Register(SceneName, () =>
        {
            var r = new OfficeRig();
            var hud = UIBuilder.Canvas("HUD").Transform;
            r.Hud = hud;
            // Set before the first Label or Panel call, because both helpers parent what they make
            // to this canvas.
            _canvas = hud;
            r.Time = Label("TimeText");
            r.Timer = new SceneObject("Clock").AddComponent<TimerScript>();
            r.Timer.timeText = r.Time;
            r.Timer.timeSpeed = timeSpeed;
            r.Timer.updateTimeFreq = updateTimeFreq;

            r.Loop = new SceneObject("Office").AddComponent<GameLoop>();
            var l = r.Loop;
            l.ranks = new List<string> { "Intern", "Clerk", "Manager" };
            l.welcomePanel = r.Welcome = Panel("Welcome");
            l.objectivePanel = r.Objective = Panel("Objective");
            l.winPanel = r.Win = Panel("Promotion");
            l.losePanel = r.Lose = Panel("Dismissal");
            l.transmitterResultPanel = r.Sale = Panel("Sale");
            l.cashDisplay = r.Cash = Label("Cash");
            l.cashObjDisplay = r.CashObj = Label("CashObj");
            l.dayDisplay = r.Day = Label("Day");
            l.dayObjDisplay = r.DayObj = Label("DayObj");
            l.dayRemainText = r.Left = Label("DaysLeft");
            l.dayRemainObjDisplay = r.LeftObj = Label("DaysLeftObj");
            l.positionText = r.Rank = Label("Rank");
            l.positionAppointedText = r.Appointed = Label("Appointed");
            l.transmitterTitle = r.SaleTitle = Label("SaleTitle");
            l.transmitterDesc = r.SaleDesc = Label("SaleDesc");
            l.transmitterPrice = r.SalePrice = Label("SalePrice");
            r.Coin = new SceneObject("Coin").AddComponent<AudioSource>();
            r.Coin.PlayOnAwake = false;
            r.Coin.Clip = Synth.CoinChime();
            l.coinSound = r.Coin;
            // Runs after the defaults above, so it can override them; a panel or label swapped
            // here is not copied back into the rig's own fields.
            designer?.Invoke(l);
            props?.Invoke();
            // Assigned last, so designer and props code that reads Current still sees the rig of
            // the previous load, or null on the first.
            Current = r;
        });
    }

    private static Transform _canvas = null!;

    private static Text Label(string name) => UIBuilder.Text(_canvas, "", name: name);

    /// <summary>
    /// Panels start hidden because PlayToMidnight takes an active objective, promotion or dismissal
    /// panel as the end of the day and would otherwise stop at once.
    /// </summary>
    private static SceneObject Panel(string name)
    {
        var p = UIBuilder.Panel(_canvas, name).SceneObject;
        p.SetActive(false);
        return p;
    }

    public static OfficeRig Start(HeadlessHost host)
    {
        host.LoadScene(SceneName);
        host.Step();
        return Current;
    }

    /// <summary>Runs the clock until the day ends (the objective, promotion or dismissal panel shows).</summary>
    public bool PlayToMidnight(HeadlessHost host) =>
        host.RunUntil(() => Objective.ActiveSelf || Win.ActiveSelf || Lose.ActiveSelf, 5000);

    /// <summary>
    /// Makes a sale straight through the loop, with no object or machine, and closes its panel so
    /// that the sale is not left open when the next begins.
    /// </summary>
    public void Sell(int price, string name = "Stapler", string desc = "Red")
    {
        Loop.ShowTransmitterResult(name, desc, price);
        Loop.CloseTransmitter();
    }
}
