/*
 * Drives the player controller through the storage room in one run: up the ladder onto the
 * platform, then through the flooded floor. It works on a bare HeadlessHost at 60 frames a second,
 * so it has to register the scenes, wait for input and unlock the player itself.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Gloam.Player;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeLadderAndWaterTests
{
    [Fact]
    public void TheStorageLadderClimbsOntoThePlatformAndTheFloodSlowsTheWalk()
    {
        GameScenes.RegisterAll();
        using var host = new HeadlessHost(1f / 60f, OfficeScene.SceneName);
        Assert.True(host.RunUntil(() => Kestrel.Input.InputHandler.InputIsInitialized, 1000));
        host.Step(10);
        var p = PlayerController.Instance;
        Gloam_GameManager.Instance.LockPlayerControls(Controller: true, Interact: true, CursorVisible: false);

        var ladder = SceneObject.FindObjectsOfType<Ladder>().Single(l => l.Name == "Storage Ladder");
        // The player's position lies about 1 above the feet, hence 1.02 here and the subtraction
        // of 1 when the platform height is checked.
        p.Transform.Position = ladder.LadderCenter + new Vector3(0f, 1.02f, 0.3f);
        host.Step(5);
        ladder.UseObject();
        Assert.True(host.RunUntil(() => p.onLadder, 200), "never got on the ladder");
        host.Input.Keyboard.Press(Key.W);
        Assert.True(host.RunUntil(() => p.movementState == MovementState.Normal && p.isControllable, 600), $"never got off at the top: {p.Transform.Position}");
        host.Input.Keyboard.Release(Key.W);
        host.Step(20);
        Assert.InRange(p.Transform.Position.Y - 1f, OfficeLadderAndWater.PlatformHeight - 0.05f, OfficeLadderAndWater.PlatformHeight + 0.15f);

        var (x0, z0, x1, z1) = OfficeLadderAndWater.Flood;
        // Starts half a unit inside the flood's near edge, facing along +Z, so the walk leads
        // further into the water.
        p.Transform.Position = new Vector3((x0 + x1) / 2f, 1.02f, z0 + 0.5f);
        p.Transform.Rotation = Quaternion.Identity;
        host.Step(10);
        Assert.True(p.isInWater);
        host.Input.Keyboard.Press(Key.W);
        host.Step(20);
        var a = p.Transform.Position;
        host.Step(30);
        // The 20 frames before this let the walk reach its steady pace. Then 30 frames at 1/60 s
        // make 0.5 s, so a walk of 0.6 units would give 1.2 units a second.
        float speed = Vector3.Distance(a, p.Transform.Position) / (30 * host.FrameTime);
        Assert.Equal(p.basicSettings.inWaterSpeed, speed, 1);
        host.Input.Keyboard.Release(Key.W);
    }
}
