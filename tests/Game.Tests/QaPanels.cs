/*
 * Opens and closes the memo, inventory, crate and locker panels in various key orders, and logs
 * the game's flags after each press. Between sequences it tries to walk, which shows whether
 * control came back to the player. There are no assertions, so the result is the log. The order of
 * presses matters, because each sequence begins in whatever state the last one left.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Systems;
using Xunit.Abstractions;

namespace Game.Tests;

public class QaPanels(ITestOutputHelper log)
{
    /// <summary>
    /// Set at the start of the test and read by the helpers, so neither State nor CanWalk may be
    /// called before that.
    /// </summary>
    OfficePlaythrough play = null!;
    Gloam_GameManager GM => Gloam_GameManager.Instance;
    void State(string when)
    {
        var ui = GM.userInterface;
        log.WriteLine($"{when}: paused={GM.isPaused} inv={GM.isInventoryShown} exam={GM.isExamining} locked={GM.isLocked} ctrl={play.Player.isControllable} pausePanel={OfficePlaythrough.Shown(GM.gamePanels.PauseGamePanel)} paper={OfficePlaythrough.Shown(GM.gamePanels.PaperReadPanel)} timescale={Time.TimeScale} cursor={Engine.Input.Cursor.Visible}");
    }
    /// <summary>
    /// Holds W for 20 steps and reports whether the feet moved more than 0.2. It really moves the
    /// player, so the test puts him back in place before aiming at anything, and a wall straight
    /// ahead would also read as no movement.
    /// </summary>
    bool CanWalk()
    {
        var f = play.Feet;
        play.Host.Input.Keyboard.Press(Key.W); play.Host.Step(20); play.Host.Input.Keyboard.Release(Key.W); play.Host.Step(5);
        return Vector3.Distance(f, play.Feet) > 0.2f;
    }

    [Fact]
    public void Panels()
    {
        using var scratch = new ScratchDataFolder();
        using var p = new OfficePlaythrough();
        play = p;
        play.Tap(Key.Enter);
        State("start");
        play.Tap(Key.Tab, 10); State("tab");
        play.Tap(Key.Tab, 10); State("tab again");
        play.Tap(Key.Tab, 10); play.Tap(Key.Escape, 10); State("tab, escape");
        play.Tap(Key.Escape, 10); State("escape again");
        // Pressed only if the game still says it is paused, so the walk that follows isn't tried
        // behind the pause panel.
        if (GM.isPaused) { play.Tap(Key.Escape, 10); State("escape 3"); }
        log.WriteLine($"walk {CanWalk()}");
        // the memo
        play.StandAt(new Vector3(4.2f, 0f, 3.8f));
        play.AimAt(OfficeFittings.MemoAt); play.Host.Step(2);
        log.WriteLine($"memo aim {play.Interact.RaycastObject?.Name} '{play.Prompt(1)}' '{play.Prompt(2)}'");
        play.Tap(Key.Q, 40); State("Q on memo");
        log.WriteLine($"prompts '{play.Prompt(1)}' '{play.Prompt(2)}'");
        play.Tap(Key.E, 20); State("E (read)");
        play.Tap(Key.E, 20); State("E again");
        play.Tap(Key.Q, 40); State("Q");
        play.Tap(Key.Escape, 20); State("escape");
        if (GM.isPaused) { play.Tap(Key.Escape, 10); State("escape 2"); }
        log.WriteLine($"walk {CanWalk()}");
        // the memo, then escape straight away
        play.StandAt(new Vector3(4.2f, 0f, 3.8f));
        // The same spot and aim as before, but this time Escape comes while the paper is being
        // read, without closing it by E first.
        play.AimAt(OfficeFittings.MemoAt); play.Host.Step(2);
        play.Tap(Key.Q, 40); play.Tap(Key.E, 20); State("reading");
        play.Tap(Key.Escape, 20); State("escape while reading");
        play.Tap(Key.Escape, 20); State("escape 2");
        play.Tap(Key.Escape, 20); State("escape 3");
        play.Tap(Key.Escape, 20); play.Tap(Key.E, 20); State("E");
        play.Tap(Key.Q, 40); State("Q");
        // a container
        play.StandAt(OfficeDevices.CrateFoot + new Vector3(0f, 0f, -1.3f));
        play.AimAt(OfficeDevices.CrateFoot + new Vector3(0f, 0.5f, 0f)); play.Host.Step(2);
        log.WriteLine($"crate aim {play.Interact.RaycastObject?.Name} '{play.Prompt(1)}'");
        play.Tap(Key.E, 20); State("E crate");
        play.Tap(Key.Escape, 20); State("escape");
        // The inventory flag is tested as well as the pause flag, since a container may leave
        // either one set.
        if (GM.isPaused || GM.isInventoryShown) { play.Tap(Key.Escape, 20); State("escape 2"); }
        log.WriteLine($"walk {CanWalk()}");
        play.StandAt(OfficeDevices.CrateFoot + new Vector3(0f, 0f, -1.3f));
        play.AimAt(OfficeDevices.CrateFoot + new Vector3(0f, 0.5f, 0f)); play.Host.Step(2);
        // Opened a second time to leave by Tab where the first visit left by Escape.
        play.Tap(Key.E, 20); State("E crate");
        play.Tap(Key.Tab, 20); State("tab");
        log.WriteLine($"walk {CanWalk()}");
        // the staff locker
        play.StandAt(OfficeDevices.LockerFoot + new Vector3(0f, 0f, -1.3f));
        play.AimAt(OfficeDevices.LockerFoot + new Vector3(0f, 1.0f, 0f)); play.Host.Step(2);
        log.WriteLine($"locker aim {play.Interact.RaycastObject?.Name} '{play.Prompt(1)}'");
        play.Tap(Key.E, 20); State("E locker");
        play.Tap(Key.Escape, 20); State("escape");
        if (GM.isPaused || GM.isInventoryShown) { play.Tap(Key.Escape, 20); State("escape 2"); }
        log.WriteLine($"walk {CanWalk()}");
    }
}
