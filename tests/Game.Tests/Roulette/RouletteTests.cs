/*
 * Plays the roulette table headlessly at 50 steps a second, through key presses or by setting the
 * table's fields to reach a rare case. The nested Play class prepares preferences and seeds, loads
 * the scene and waits for input. The table moves through numbered phases: curTurn is 0 for the
 * player and 1 for the dealer, while curAction is 1 for loading, 2 for choosing, and 4 for an
 * aimed gun or a finished game. Tests wait for a phase with RunUntil before acting, because a key
 * pressed outside the player's own choosing is ignored.
 */
using Engine;
using Engine.Animation;
using Engine.Hosts;
using Engine.Input;
using Gloam.Player;
using Gloam.Systems;
using Kestrel.Input;

namespace Game.Tests.Roulette;

public class RouletteTests
{
    /// <summary>
    /// One game for one test. Seeds are static on the scene, so two of these must not be alive at
    /// once, and each has to be disposed.
    /// </summary>
    private sealed class Play : IDisposable
    {
        public readonly HeadlessHost Host = new(1f / 50f);

        public Play(int seed = 0, int lookSeed = 7)
        {
            // Preferences outlive a scene, so saved key bindings are removed and the consent
            // answer is fixed. This and the seeds have to come before the load, as the scene reads
            // them while it is built.
            Preferences.DeleteKey(InputHandler.PREFS_INPUT);
            Preferences.SetInt(LocalAnalytics.ConsentPref, (int)TrackingStatus.Denied);
            RouletteScene.Seed = seed;
            RouletteScene.LookSeed = lookSeed;
            GameScenes.RegisterAll();
            Host.LoadScene(RouletteScene.SceneName);
            Assert.True(Host.RunUntil(() => InputHandler.InputIsInitialized, 100_000));
            Host.Step();
        }

        public RussianRoulette Table => RussianRoulette.instance!;

        public bool PlayersChoice => Table.curTurn == 0 && Table.curAction == 2;

        /// <summary>
        /// Holds the key for two steps and spends one more after letting go, so each tap moves the
        /// game on by three steps.
        /// </summary>
        public void Tap(Key key)
        {
            Host.Input.Keyboard.Press(key);
            Host.Step(2);
            Host.Input.Keyboard.Release(key);
            Host.Step();
        }

        public void Dispose()
        {
            // Both seeds go back to 0 so that the next scene loaded in this process doesn't
            // inherit them.
            RouletteScene.Seed = RouletteScene.LookSeed = 0;
            Host.Dispose();
        }
    }

    // the first draw of a table is its live rounds
    private static int SeedFor(int fatal)
    {
        // Tries seeds from 1 upwards until the first draw matches. Next(1, 4) gives 1, 2 or 3, so
        // any other count would keep the loop running without end. It holds only while the table
        // makes this same draw first.
        for (int s = 1; ; s++)
            if (new Random(s).Next(1, 4) == fatal) return s;
    }

    [Fact]
    public void WithThreeLiveRoundsOfSixThreeMarkersOfEachKindLieOnTheTable()
    {
        using var p = new Play(SeedFor(3));
        Assert.Equal(3, p.Table.fatal);
        Assert.Equal(3, p.Table.bs.Count(m => m.ActiveSelf));
        Assert.Equal(3, p.Table.nbs.Count(m => m.ActiveSelf));
        Assert.All(p.Table.bs, m => Assert.Equal("Live Round", m.Name));
        // the player begins, loading first, then choosing
        Assert.Equal((0, 1), (p.Table.curTurn, p.Table.curAction));
        Assert.True(p.Host.RunUntil(() => p.PlayersChoice, 300));
        // One step more after the phase begins, since the choice buttons are shown by a later
        // update.
        p.Host.Step();
        Assert.True(p.Table.uiSelection!.ActiveSelf);
    }

    [Fact]
    public void AnEmptyChamberAtOneselfKeepsTheTurnAndAtTheOtherPassesIt()
    {
        using var p = new Play(seed: 11);
        var t = p.Table;
        t.fatal = 0; // every chamber is empty from here
        int empties = t.nbs.Count;
        Assert.True(p.Host.RunUntil(() => p.PlayersChoice, 300));
        p.Tap(Key.LeftArrow);
        // The phase returns to loading once the shot is over. As the turn is still 0, it is the
        // player who loads again, with 5 of 6 chambers left.
        Assert.True(p.Host.RunUntil(() => t.curAction == 1, 200), "the shot never came");
        Assert.Equal(0, t.curTurn);
        Assert.Equal(5, t.bullets);
        Assert.Equal(empties - 1, t.nbs.Count);

        Assert.True(p.Host.RunUntil(() => p.PlayersChoice, 300));
        p.Tap(Key.RightArrow);
        Assert.True(p.Host.RunUntil(() => t.curTurn == 1, 200));
        Assert.Equal(1, t.dealer!.TurnsStarted);
        Assert.Equal(4, t.bullets);
        // the dealer takes his turn and the game goes on
        Assert.True(p.Host.RunUntil(() => t.bullets == 3, 600), "the dealer never fired");
        Assert.False(t.IsOver);
    }

    [Fact]
    public void OneEmptyAndOneLiveLeftSwitchesToTheTenseMusic()
    {
        using var p = new Play(SeedFor(1));
        var t = p.Table;
        Assert.True(t.ambience!.ActiveSelf);
        Assert.False(t.rockSound!.ActiveSelf);
        // Starts from 5 empty and 1 live. Three empties leave 3 chambers, which isn't tense enough
        // yet; the fourth leaves 2 with 1 live, and the music changes.
        for (int i = 0; i < 3; i++) t.EmptyShell();
        Assert.False(t.rockSound.ActiveSelf);
        t.EmptyShell();
        Assert.Equal((2, 1), t.Remaining);
        Assert.True(t.rockSound.ActiveSelf);
        Assert.False(t.ambience.ActiveSelf);
    }

    [Fact]
    public void WithOneChamberLeftTheDealerAimsAtThePlayerAndItIsLive()
    {
        using var p = new Play(seed: 5);
        var t = p.Table;
        Assert.True(p.Host.RunUntil(() => p.PlayersChoice, 300));
        // Puts the table by hand into the dealer's choosing with one chamber left. shootSelf is
        // set to true first, so finding it false afterwards proves that he made the choice.
        t.bullets = 1;
        t.curTurn = 1;
        t.shootSelf = true;
        t.SetAction(2, 0);
        p.Host.Step();
        Assert.False(t.shootSelf);
        Assert.True(t.Ricochet());
    }

    [Fact]
    public void TheChoiceButtonsDoNothingOutsideThePlayersOwnChoosing()
    {
        using var p = new Play(seed: 3);
        var t = p.Table;
        Assert.Equal(1, t.curAction);
        t.TryShot(true);
        p.Tap(Key.LeftArrow);
        Assert.Equal(1, t.curAction);
        Assert.False(t.shootSelf);
        Assert.False(t.uiSelection!.ActiveSelf);

        // the dealer's choosing: the player's buttons are not his
        t.curTurn = 1;
        t.SetAction(2, 0);
        // Whichever way the dealer chose, the button is then pressed for the opposite, so an
        // accepted press would show as a changed value.
        bool his = t.shootSelf;
        t.TryShot(!his);
        Assert.Equal(his, t.shootSelf);
    }

    [Fact]
    public void AGameShotAtTheDealerEndsOnTheWinPanelWithHisHitReaction()
    {
        using var p = new Play(seed: 21);
        var t = p.Table;
        // With as many live rounds as chambers every shot is live, so the result doesn't depend on
        // the seed. The markers were laid out earlier and aren't touched by this, so they are
        // counted separately.
        t.fatal = t.bullets; // the first chamber is live
        int live = t.bs.Count;
        Assert.True(p.Host.RunUntil(() => p.PlayersChoice, 300));
        p.Host.Step();
        Assert.True(p.Table.uiSelection!.ActiveSelf);
        p.Tap(Key.RightArrow);
        Assert.True(p.Host.RunUntil(() => t.winPanel!.ActiveSelf, 200), "no win panel");
        Assert.True(t.PlayerWon);
        Assert.False(t.deathPanel!.ActiveSelf);
        // Gives the animator time to get into the hit state before its name is checked.
        p.Host.StepSeconds(0.5f);
        Assert.True(RREnemy.instance!.curAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        Assert.Equal(live - 1, t.bs.Count);
    }

    [Fact]
    public void AGameShotAtOneselfEndsOnTheDeathPanelAndRetryStartsAfresh()
    {
        using var p = new Play(seed: 22);
        var first = p.Table;
        first.fatal = first.bullets;
        Assert.True(p.Host.RunUntil(() => p.PlayersChoice, 300));
        p.Tap(Key.LeftArrow);
        Assert.True(p.Host.RunUntil(() => first.deathPanel!.ActiveSelf, 200), "no death panel");
        Assert.True(first.PlayerDead);
        // Phase 4 is where the table rests once the game is over.
        Assert.Equal(1, first.curAction == 4 ? 1 : 0);

        // The true argument includes inactive objects in the search.
        var retry = first.deathPanel!.GetComponentsInChildren<Engine.UI.Button>(true).First(b => b.Name == "Retry");
        retry.OnClick.Invoke();
        // Retry loads the scene again over the next frames, so the table has to be fetched anew;
        // the first one belongs to the old scene.
        p.Host.Step(3);
        var again = RussianRoulette.instance!;
        Assert.NotSame(first, again);
        Assert.False(again.deathPanel!.ActiveSelf);
        Assert.False(again.IsOver);
        Assert.Equal(6, again.bullets);
    }

    [Fact]
    public void AWholeSeededGamePlayedByInputEndsWithOnePanelOrTheOther()
    {
        // Several seeds give different games, and the limit on the loop turns a stuck game into a
        // failure instead of a hang.
        foreach (int seed in new[] { 101, 202, 303 })
        {
            using var p = new Play(seed);
            var t = p.Table;
            int shots = 0;
            for (int frame = 0; frame < 20_000 && !t.IsOver; frame++)
            {
                if (p.PlayersChoice)
                {
                    // Alternates between the two targets, beginning with oneself, so both kinds of
                    // shot come up.
                    p.Tap(shots++ % 2 == 0 ? Key.LeftArrow : Key.RightArrow);
                    continue;
                }
                p.Host.Step();
            }
            Assert.True(t.IsOver, $"seed {seed}: the game never ended");
            p.Host.Step(2);
            // Exclusive or: exactly one of the two panels may be showing, and the next line ties
            // it to the winner.
            Assert.True(t.winPanel!.ActiveSelf ^ t.deathPanel!.ActiveSelf);
            Assert.Equal(t.PlayerWon, t.winPanel.ActiveSelf);
        }
    }

    [Fact]
    public void OnTheDealersTurnFirePullsTheTriggerOfHisAimedGun()
    {
        using var p = new Play(seed: 31);
        var t = p.Table;
        // Taken while the dealer is still set, because the gun is reached through him and he is
        // removed below.
        var his = (WeaponController)t.dealer!.weapon!;
        // No live rounds, so neither the player's shot nor the dealer's can end the game before
        // the trigger is tested.
        t.fatal = 0;
        Assert.True(p.Host.RunUntil(() => p.PlayersChoice, 400));
        // no dealer's routine: only the button can fire his gun
        t.dealer = null;
        his.weaponRoot!.SetActive(true);
        p.Tap(Key.RightArrow);
        Assert.True(p.Host.RunUntil(() => t.curTurn == 1 && t.curAction == 4, 600), $"the dealer never aimed: {t.curTurn}/{t.curAction}");
        int chambers = t.bullets;
        // Ten steps without the button show that the gun doesn't go off by itself, so the chamber
        // lost after the press is due to the press.
        p.Host.Step(10);
        Assert.Equal(chambers, t.bullets);
        p.Host.Input.Mouse.Press();
        p.Host.Step(2);
        p.Host.Input.Mouse.Release();
        p.Host.Step();
        Assert.Equal(chambers - 1, t.bullets);
        Assert.Equal(1, t.curAction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWholeGameIsPlayedWithTheRealFirearmFromTheInventoryToEitherPanel(bool atSelf)
    {
        using var p = new Play(seed: atSelf ? 404 : 505);
        var t = p.Table;
        var inv = Inventory.Instance;
        var switcher = ItemSwitcher.Instance;
        var mine = switcher.ItemList[WeaponRig.Shotgun].GetComponent<WeaponController>()!;
        var his = (WeaponController)t.dealer!.weapon!;
        Assert.Equal((0, 1), (mine.turnId, his.turnId));
        // the inventory carries the gun on a shortcut and put it in the hands for the first turn
        Assert.True(inv.CheckItemInventory(Inventory.ShotgunID));
        Assert.Contains(inv.Shortcuts, s => s.item.ID == Inventory.ShotgunID);
        // Reaching the choosing phase means the loading is done, which is why the magazine can be
        // checked right after.
        Assert.True(p.Host.RunUntil(() => p.PlayersChoice, 400), "the player's gun never loaded");
        Assert.Equal(WeaponRig.Shotgun, switcher.currentItem);
        Assert.True(mine.weaponRoot!.ActiveSelf);
        Assert.True(mine.bulletSettings.bulletsInMag > 0);
        // neither the gun's shortcut nor the wheel puts it away in the middle of a turn
        p.Tap(Key.Digit1);
        p.Host.Input.Mouse.Scroll(-1f);
        p.Host.StepSeconds(1f);
        Assert.Equal(WeaponRig.Shotgun, switcher.currentItem);
        Assert.True(mine.weaponRoot!.ActiveSelf);

        // empty chambers until the last one, which is live; the player aims one way all game
        t.fatal = 1;
        int myShots = 0, hisShots = 0;
        for (int frame = 0; frame < 30_000 && !t.IsOver; frame++)
        {
            if (p.PlayersChoice)
            {
                // only the real gun loaded for the turn can play it
                Assert.True(mine.bulletSettings.bulletsInMag > 0);
                p.Tap(atSelf ? Key.LeftArrow : Key.RightArrow);
                continue;
            }
            p.Host.Step();
        }
        Assert.True(t.IsOver, $"the game never ended: turn {t.curTurn}, action {t.curAction}, chambers {t.bullets}, his mag {his.bulletSettings.bulletsInMag}, reloading {his.isReloading}, state '{his.stateName}', model {his.weaponRoot!.ActiveSelf}, turns {t.dealer!.TurnsStarted}");
        // An empty chamber doesn't count as a shot fired, so over a whole game the two counters
        // together come to just the one live round.
        myShots = mine.ShotsFired;
        hisShots = his.ShotsFired;
        p.Host.Step(2);
        // the live round went off from one of the two real guns
        Assert.Equal(1, myShots + hisShots);
        Assert.True(t.winPanel!.ActiveSelf ^ t.deathPanel!.ActiveSelf);
        if (atSelf)
        {
            // aiming at oneself keeps the turn, so the player meets the live round himself
            Assert.Equal(1, myShots);
            Assert.True(t.deathPanel.ActiveSelf);
            Assert.True(t.PlayerDead);
            // the player's own health took it
            Assert.True(t.player!.GetComponent<IPlayerHealth>()!.IsDead);
        }
        else
        {
            // Aiming at the dealer passes the turn after each empty chamber, so either gun may
            // meet the live round. If the player won, his own gun fired it; if he lost, the
            // dealer's did and his count is 0.
            Assert.Equal(t.PlayerWon, t.winPanel.ActiveSelf);
            Assert.Equal(t.PlayerWon ? 1 : 0, myShots);
        }
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(5, 2)]
    [InlineData(3, 1)]
    public void TheDealersSelfShotsComeAtTheOddsHeLogs(int bullets, int fatal)
    {
        using var p = new Play(seed: 77);
        var t = p.Table;
        // the rules alone: no guns or dealer routine moving the phases on
        foreach (var g in SceneObject.FindObjectsOfType<Gloam.Player.WeaponController>()) g.Enabled = false;
        t.dealer = null;
        // A fixed generator makes the 6000 choices the same on each run, so the test can't fail by
        // chance now and then.
        t.random = new Random(1234);
        const int n = 6000;
        int self = 0;
        for (int i = 0; i < n; i++)
        {
            // The state is set again on each pass, as the step moves the table from choosing (2)
            // to phase 3 and the next choice has to start from the same odds.
            t.bullets = bullets;
            t.fatal = fatal;
            t.curTurn = 1;
            t.SetAction(2, 0);
            p.Host.Step();
            Assert.Equal(3, t.curAction);
            if (t.shootSelf) self++;
        }
        // one choice per turn, and the one logged is the one played
        Assert.Equal(n, t.dealerChoices.Count);
        Assert.Equal(self, t.dealerChoices.Count(c => c));
        // The odds are the chambers left less one, over chambers plus live rounds: 5/7 or about
        // 0.714 for 6 and 1, 4/7 or about 0.571 for 5 and 2, and 2/4 for 3 and 1. With one chamber
        // they are 0, so he then aims at the player.
        double expected = (bullets - 1) / (double)(bullets + fatal);
        // Over 6000 draws the share strays by about 0.0065 as a standard deviation, so 0.025 is
        // nearly four of them, yet still far narrower than the gaps between the three cases.
        Assert.InRange(self / (double)n, expected - 0.025, expected + 0.025);
    }
}
