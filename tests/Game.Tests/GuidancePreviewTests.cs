/*
 * Walks the player through the guidance preview scene on a headless host and checks what the walk
 * set off. Holding W must lead to the cutscene, with two objectives, the animation and the hint
 * triggered on the way. A press of Space then ends the cutscene and gives back control and the
 * main camera.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Gloam.Systems;
using Kestrel.Input;

namespace Game.Tests;

public class GuidancePreviewTests
{
    [Fact]
    public void WalkingTheCorridorMeetsEachVolumeAndTheCutsceneAtTheEndSkipsWithJump()
    {
        using var host = new HeadlessHost(1f / 50f);
        // The stored input preference goes before the scene loads, so bindings saved by an earlier
        // run cannot change what W and Space do.
        Preferences.DeleteKey(InputHandler.PREFS_INPUT);
        GameScenes.RegisterAll(dev: true);
        host.LoadScene(GuidancePreviewScene.SceneName);
        Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized, 100_000));
        var player = Gloam.Player.PlayerController.Instance;
        var cutscenes = CutsceneManager.Instance;

        host.Input.Keyboard.Press(Key.W);
        Assert.True(host.RunUntil(() => cutscenes.cutsceneRunning, 1500), $"no cutscene; the player reached {player.Transform.Position}");
        host.Input.Keyboard.Release(Key.W);
        Assert.Equal(2, ObjectiveManager.Instance.activeObjectives.Count);
        Assert.Equal(1, ObjectiveManager.Instance.activeObjectives[1].completion);
        Assert.True(SceneObject.FindObjectOfType<TriggerAnimation>()!.isPlayed);
        Assert.True(SceneObject.FindObjectOfType<TriggerHint>()!.isShown);
        Assert.False(player.isControllable);

        host.Step(10);
        host.Input.Keyboard.Press(Key.Space);
        host.Step(3);
        host.Input.Keyboard.Release(Key.Space);
        Assert.True(host.RunUntil(() => !cutscenes.cutsceneRunning, 50));
        host.Step(2);
        Assert.True(player.isControllable);
        Assert.True(ScriptManager.Instance.MainCamera!.SceneObject.ActiveSelf);
    }
}
