/*
 * Tests the working day's clock and the loop of days, quota and rank built on it. OfficeRig
 * registers a small scene with chosen speeds and level settings, starts it, and gives access to
 * the loop, the timer, the panels and their texts. Register therefore has to come before Start.
 * StartGame sets the clock going, and the tests then step the host or play to midnight and read
 * what the labels show. Cash is static on GameLoop, so it is written through the class and not
 * through the rig.
 */
using Engine;
using Engine.Hosts;

namespace Game.Tests;

public class ClockTests
{
    /// <summary>
    /// Minutes are counted from 08:00, so 59 is 08:59 and 959, which is 15 hours and 59 minutes on,
    /// is 11:59 PM.
    /// </summary>
    [Theory]
    [InlineData(0, "08:00 AM")]
    [InlineData(59, "08:59 AM")]
    [InlineData(240, "12:00 AM")]
    [InlineData(299, "12:59 AM")]
    [InlineData(300, "01:00 PM")]
    [InlineData(959, "11:59 PM")]
    public void MinutesReadAsClockText(int minutes, string text)
    {
        using var host = new HeadlessHost();
        OfficeRig.Register();
        var rig = OfficeRig.Start(host);
        Assert.Equal("08:00 AM", rig.Time.PlainText);
        // The minute is written straight into the timer, and UpdateTime is called by hand because
        // the clock isn't running and no frame is stepped.
        rig.Timer.t = minutes;
        rig.Timer.UpdateTime();
        Assert.Equal(text, rig.Time.PlainText);
    }

    [Fact]
    public void GainsAtMostOneMinutePerFrameAndRefreshesOnItsInterval()
    {
        using var host = new HeadlessHost(0.1f);
        // At this speed one frame of 0.1 s would be worth far more than a minute, so the limit of
        // one minute per frame decides the count. The label refreshes once a second, which is the
        // tenth frame.
        OfficeRig.Register(timeSpeed: 1e6f, updateTimeFreq: 1f);
        var rig = OfficeRig.Start(host);
        rig.Loop.StartGame();
        host.Step(9);
        Assert.Equal(9, rig.Timer.t);
        Assert.Equal("08:00 AM", rig.Time.PlainText); // 0.9 s: not refreshed yet
        host.Step(1);
        Assert.Equal("08:10 AM", rig.Time.PlainText);
    }

    [Fact]
    public void StandsAtTimeScaleZeroAndKeepsPartsAcrossAStop()
    {
        using var host = new HeadlessHost(0.1f);
        OfficeRig.Register(timeSpeed: 5f, updateTimeFreq: 5f); // half a minute per frame
        var rig = OfficeRig.Start(host);
        rig.Loop.StartGame();
        host.Step(1);
        // The unfinished part of a minute is kept in deltaTime, and t holds whole minutes only:
        // 0.1 s at speed 5 gives 0 and 0.5.
        Assert.Equal((0, 0.5f), (rig.Timer.t, rig.Timer.deltaTime));

        Time.TimeScale = 0f;
        host.Step(200);
        // dt is still the 0.1 s gathered towards the next label refresh, so 200 frames at time
        // scale zero added nothing to any of the three.
        Assert.Equal((0, 0.5f, 0.1f), (rig.Timer.t, rig.Timer.deltaTime, rig.Timer.dt));

        Time.TimeScale = 1f;
        rig.Loop.PauseGame();
        // These 50 frames would be worth 25 minutes if the clock ran. After them one more half
        // minute makes exactly 1.
        host.Step(50);
        rig.Timer.StartTime();
        host.Step(1);
        Assert.Equal(1, rig.Timer.t); // the half minute before the stop counted
    }
}

public class QuotaLoopTests
{
    [Fact]
    public void OpensOnTheWelcomeLetterWithTheClockStopped()
    {
        using var host = new HeadlessHost();
        OfficeRig.Register(timeSpeed: 1000f, updateTimeFreq: 0.05f);
        var rig = OfficeRig.Start(host);
        // The clock must not move in these frames, as StartGame hasn't been called; the 5 frames
        // after it give 5 minutes at one per frame.
        host.Step(30);
        Assert.True(rig.Welcome.ActiveSelf);
        Assert.Equal(0, rig.Timer.t);
        Assert.Equal(("0/50", "0/50", "DAY 1", "DAY 1", "3 DAY LEFT", "3 DAY LEFT", "INTERN"),
            (rig.Cash.PlainText, rig.CashObj.PlainText, rig.Day.PlainText, rig.DayObj.PlainText, rig.Left.PlainText, rig.LeftObj.PlainText, rig.Rank.PlainText));
        rig.Loop.StartGame();
        host.Step(5);
        Assert.False(rig.Welcome.ActiveSelf);
        Assert.Equal(5, rig.Timer.t);
    }

    [Theory]
    [InlineData(50, "promoted")]
    [InlineData(49, "fired")]
    public void FourDaysEndInPromotionOrDismissal(int earned, string outcome)
    {
        using var host = new HeadlessHost();
        OfficeRig.Register(timeSpeed: 1e6f, updateTimeFreq: 0.05f);
        var rig = OfficeRig.Start(host);
        rig.Loop.StartGame();
        rig.Sell(earned);
        Assert.Equal($"{earned}/50", rig.Cash.PlainText);

        // The first three midnights only lead to the next day: after day 1 the labels read DAY 2
        // and 2 DAY LEFT. The third leaves 0 days, and the midnight after that one settles the
        // outcome.
        for (int day = 1; day <= 3; day++)
        {
            Assert.True(rig.PlayToMidnight(host));
            Assert.True(rig.Objective.ActiveSelf);
            Assert.False(rig.Timer.timeStart);
            Assert.Equal(($"DAY {day + 1}", $"{3 - day} DAY LEFT"), (rig.Day.PlainText, rig.Left.PlainText));
            rig.Loop.StartGame();
            Assert.False(rig.Objective.ActiveSelf);
        }
        Assert.Equal("0 DAY LEFT", rig.Left.PlainText);
        Assert.True(rig.PlayToMidnight(host));
        Assert.False(rig.Objective.ActiveSelf);

        if (outcome == "promoted")
        {
            Assert.True(rig.Win.ActiveSelf);
            // Promotion empties the cash and starts a new count of days, while the day number runs
            // on: four days played make this DAY 5. The new quota is 50 times 1.25, which is 62.5,
            // cut to 62.
            Assert.Equal(("CLERK", "CLERK", "0/62", "3 DAY LEFT", "DAY 5"),
                (rig.Rank.PlainText, rig.Appointed.PlainText, rig.Cash.PlainText, rig.Left.PlainText, rig.Day.PlainText));
            rig.Loop.StartGame();
            Assert.False(rig.Win.ActiveSelf);
            Assert.True(rig.Timer.timeStart);
            Assert.Same(rig, OfficeRig.Current); // same scene goes on
        }
        else
        {
            Assert.True(rig.Lose.ActiveSelf);
            Assert.True(rig.Loop.fired);
            // After a dismissal the same call that otherwise goes on with the game reloads the
            // scene, so the rig has to be fetched again.
            rig.Loop.StartGame();
            host.Step(2); // the reload at the end of one frame, the new scene's start in the next
            var fresh = OfficeRig.Current;
            Assert.NotSame(rig, fresh);
            Assert.True(rig.Loop == null); // the old scene is gone
            Assert.Same(fresh.Loop, GameLoop.instance);
            Assert.Same(fresh.Timer, TimerScript.instance);
            Assert.False(fresh.Loop.fired);
            Assert.True(fresh.Welcome.ActiveSelf);
            Assert.Equal(("0/50", "DAY 1", "3 DAY LEFT", "INTERN", "08:00 AM"),
                (fresh.Cash.PlainText, fresh.Day.PlainText, fresh.Left.PlainText, fresh.Rank.PlainText, fresh.Time.PlainText));
        }
    }

    [Fact]
    public void QuotaGrowsByAQuarterPerPromotionAndTheLastRankHolds()
    {
        using var host = new HeadlessHost();
        // With no days remaining each level lasts a single day, so every midnight in the loop is a
        // promotion if the quota is met.
        OfficeRig.Register(timeSpeed: 1e6f, updateTimeFreq: 0.05f, designer: l => l.dayRemain = 0);
        var rig = OfficeRig.Start(host);
        var quotas = new List<int> { rig.Loop.curRequireCash };
        var ranks = new List<string>();
        for (int level = 0; level < 6; level++)
        {
            rig.Loop.StartGame();
            rig.Sell(1000); // clamped to the quota
            Assert.True(rig.PlayToMidnight(host));
            Assert.True(rig.Win.ActiveSelf);
            quotas.Add(rig.Loop.curRequireCash);
            ranks.Add(rig.Rank.PlainText);
        }
        // Each quota is a quarter above the last one, cut to a whole number before the next is
        // worked out: 62 gives 77.5 and so 77, and 77 gives 96.25 and so 96. Cutting only at the
        // end would give other numbers, such as 78 for the third.
        Assert.Equal(new[] { 50, 62, 77, 96, 120, 150, 187 }, quotas);
        // The titles run out after the second promotion, and the last one stays while the quota
        // goes on growing.
        Assert.Equal(new[] { "CLERK", "MANAGER", "MANAGER", "MANAGER", "MANAGER", "MANAGER" }, ranks);
        Assert.Equal("0/187", rig.Cash.PlainText);
    }

    [Fact]
    public void RankTitlesReadTheSameInEveryCulture()
    {
        // The culture belongs to the thread, so it is put back in the finally block, or later
        // tests on that thread would run in Turkish.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // a Turkish upper case would turn each i into a dotted capital
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
            using var host = new HeadlessHost();
            OfficeRig.Register(designer: l => l.ranks = new List<string> { "Trainee", "Liaison" });
            var rig = OfficeRig.Start(host);
            Assert.Equal("TRAINEE", rig.Rank.PlainText);
            rig.Loop.ShowWinPanel();
            Assert.Equal(("LIAISON", "LIAISON"), (rig.Rank.PlainText, rig.Appointed.PlainText));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The values lie on both sides of each limit: below zero, inside, exactly at the quota, one
    /// above it, and the largest integer.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(30, 30)]
    [InlineData(50, 50)]
    [InlineData(51, 50)]
    [InlineData(int.MaxValue, 50)]
    public void CashStaysWithinZeroAndTheQuota(int written, int stored)
    {
        using var host = new HeadlessHost();
        OfficeRig.Register();
        var rig = OfficeRig.Start(host);
        GameLoop.cash = written;
        Assert.Equal(stored, GameLoop.cash);
        Assert.Equal($"{stored}/50", rig.Cash.PlainText);
    }

    [Fact]
    public void SalePanelStopsTheClockAndClosingPaysOnce()
    {
        using var host = new HeadlessHost();
        OfficeRig.Register(timeSpeed: 60f);
        var rig = OfficeRig.Start(host);
        rig.Loop.StartGame();
        GameLoop.cash = 20;
        rig.Loop.ShowTransmitterResult("Vase", "Ming, probably", 12);
        Assert.True(rig.Sale.ActiveSelf);
        Assert.False(rig.Timer.timeStart);
        Assert.Equal(("CODE NAME: Vase", "BRIEF: Ming, probably", "SOLD FOR $12"),
            (rig.SaleTitle.PlainText, rig.SaleDesc.PlainText, rig.SalePrice.PlainText));
        // Showing the result pays nothing yet. The 12 is added on closing, which takes the cash
        // from 20 to 32 and plays the coin.
        Assert.Equal((20, false), (GameLoop.cash, rig.Coin.IsPlaying));

        rig.Loop.CloseTransmitter();
        rig.Loop.CloseTransmitter(); // a second press pays nothing more
        Assert.Equal((32, true), (GameLoop.cash, rig.Coin.IsPlaying));
        Assert.False(rig.Sale.ActiveSelf);
        Assert.True(rig.Timer.timeStart);

        GameLoop.cash = 50; // at the quota a sale still shows its price but adds nothing
        rig.Sell(7);
        Assert.Equal(("SOLD FOR $7", 50), (rig.SalePrice.PlainText, GameLoop.cash));
    }

    [Fact]
    public void ASaleReportedWhileThePanelIsOpenDoesNotLoseTheEarlierOne()
    {
        using var host = new HeadlessHost();
        OfficeRig.Register();
        var rig = OfficeRig.Start(host);
        rig.Loop.StartGame();
        rig.Loop.ShowTransmitterResult("Mug", "Chipped", 10);
        rig.Loop.ShowTransmitterResult("Lamp", "Flickers", 15);
        // The panel shows the latest sale only, but closing it pays for both: 10 and 15 make 25.
        Assert.Equal("SOLD FOR $15", rig.SalePrice.PlainText);
        rig.Loop.CloseTransmitter();
        Assert.Equal(25, GameLoop.cash);
    }

    [Fact]
    public void ResetLevelRestoresTheFirstLevelButKeepsCashRankAndDay()
    {
        using var host = new HeadlessHost();
        OfficeRig.Register();
        var rig = OfficeRig.Start(host);
        // Moves rank and day away from their first values, so the last assertion can tell what a
        // reset restores (quota 50, 3 days left) from what it leaves alone (cash 20, CLERK, DAY
        // 2).
        rig.Loop.NextLevel();
        rig.Loop.NextDay();
        GameLoop.cash = 20;
        rig.Loop.ResetLevel();
        Assert.Equal(("20/50", "3 DAY LEFT", "CLERK", "DAY 2"), (rig.Cash.PlainText, rig.Left.PlainText, rig.Rank.PlainText, rig.Day.PlainText));
    }
}
