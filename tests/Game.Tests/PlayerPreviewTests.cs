/*
 * Loads the player's developer scene headlessly at 60 steps a second and moves the player through
 * a ladder climb and into a pool, while a log listener collects warnings. Steps share one player
 * and one host, so each starts from the state the last one left.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Gloam.Player;
using Gloam.Systems;

namespace Game.Tests;

public class PlayerPreviewTests
{
    [Fact]
    public void TheDeveloperSceneHasABodyALadderToClimbAndAPoolToWadeIn()
    {
        GameScenes.RegisterAll(dev: true);
        var problems = new List<string>();
        // A named local function, so the same handler can be detached in the finally block. The
        // host is disposed when the try block ends, before that, so warnings from its shutdown are
        // collected too.
        void Listen(LogEntry e) { if (e.Level >= LogLevel.Warning && !e.Message.Contains("[Audio]")) problems.Add(e.Message); }
        Log.Listener += Listen;
        try
        {
            using var host = new HeadlessHost(1f / 60f, PlayerPreviewScene.SceneName);
            Assert.True(host.RunUntil(() => Kestrel.Input.InputHandler.InputIsInitialized, 1000));
            host.Step(30);
            var p = PlayerController.Instance;
            Assert.True(SceneObject.FindObjectOfType<BodyAnimator>()!.Enabled);

            // used from its foot, the ladder takes the player up onto the platform
            var ladder = SceneObject.FindObjectOfType<Ladder>()!;
            p.Transform.Position = ladder.LadderCenter + new Vector3(0f, 1.02f, -0.3f);
            host.Step(5);
            ladder.UseObject();
            Assert.True(host.RunUntil(() => p.onLadder, 200));
            host.Input.Keyboard.Press(Key.W);
            Assert.True(host.RunUntil(() => p.movementState == MovementState.Normal && p.isControllable, 900));
            // The key is let go before the height is read, and 20 further steps let the player
            // settle on the platform.
            host.Input.Keyboard.Release(Key.W);
            host.Step(20);
            Assert.InRange(p.Transform.Position.Y - 1f, PlayerPreviewScene.PlatformHeight - 0.05f, PlayerPreviewScene.PlatformHeight + 0.2f);

            // down the pool's steps: wading, foam round the player
            p.Transform.Position = PlayerPreviewScene.PoolCentre + new Vector3(0f, 1.1f - PlayerPreviewScene.PoolDepth, 0f);
            host.Step(30);
            Assert.True(p.isInWater);
            Assert.NotNull(p.foamParticles);
        }
        finally { Log.Listener -= Listen; }
        Assert.Empty(problems);
    }
}
