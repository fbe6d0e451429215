using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Systems;

namespace Game.Tests;

public class TimeClockTests
{
    /// <summary>Walks from the start to the reception's time clock and presses use on it.</summary>
    private static void PunchTheClock(OfficePlaythrough play)
    {
        var face = SceneObject.FindObjectOfType<TimeClock>()!.Transform.Position;
        play.AimAt(new Vector3(face.X, play.Eye.Position.Y, face.Z));
        play.WalkTowards(face, 1.3f);
        play.AimAt(face);
        play.Host.Step();
        Assert.Equal("Clock Out", play.Prompt(1));
        play.Tap(Key.E);
    }

    [Fact]
    public void TheClockRefusesBeforeTheQuotaAndEndsTheDayFastAfterIt()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter); // the welcome letter
        int minutes = play.Timer.t;

        PunchTheClock(play);
        Assert.False(play.Timer.fastForward);
        Assert.Contains(Gloam_GameManager.Instance.ShownNotifications, n => n.Message == "CLOCK OUT ONCE THE QUOTA IS MET.");

        GameLoop.cash = play.Loop.curRequireCash;
        play.Tap(Key.E);
        Assert.True(play.Timer.fastForward);
        // sixteen hours in a few seconds, then the usual end of the day: the next day's objective
        Assert.True(play.Host.RunUntil(() => OfficePlaythrough.Shown(play.Loop.objectivePanel) || OfficePlaythrough.Shown(play.Loop.winPanel), 6 * 50),
            $"the day did not end; clock at {play.Timer.t}");
        Assert.False(play.Timer.fastForward);
        Assert.True(play.Timer.t < minutes + 5, "a new day starts at 08:00");
        Assert.Equal(2, play.Loop.day);
    }
}
