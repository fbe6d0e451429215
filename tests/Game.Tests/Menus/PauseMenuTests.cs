using Engine;
using Engine.Input;
using Gloam.Systems;

namespace Game.Tests;

public class PauseMenuTests
{
    [Fact]
    public void EscapePausesTheOfficeStopsTimeFreesTheCursorAndResumes()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        play.Host.Step(5);
        var clock = play.Timer.t;
        var gm = Gloam_GameManager.Instance;
        play.Tap(Key.Escape);
        var pause = SceneObject.FindObjectOfType<PauseMenu>()!;
        Assert.True(gm.isPaused, "not paused");
        Assert.True(pause.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Cursor.Visible);
        Assert.False(play.Player.isControllable);
        var frozen = play.Timer.t;
        play.Host.Step(60);
        Assert.Equal(frozen, play.Timer.t);

        play.Tap(Key.Escape);
        Assert.False(gm.isPaused);
        Assert.False(pause.pausePanel.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        play.Host.Step(60);
        Assert.True(play.Timer.t > frozen);
        Assert.True(clock <= frozen);
    }
}
