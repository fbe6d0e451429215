/*
 * Checks that the warp device moves the player to a marker, taking control during the move and
 * returning it afterwards. Start builds an office rig with a panel, marker, floor and player, and
 * starts the game. The tests then open, link or cancel through the game loop, or call LerpPlayer
 * directly, and step the host to watch control, position and clock.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Gloam.Player;

namespace Game.Tests;

public class WarpDeviceTests
{
    private static readonly Vector3 Marker = new(-3f, 1.05f, -4f);

    private static (OfficeRig rig, PlayerController player, SceneObject panel) Start(HeadlessHost host)
    {
        // The designer callback fills these in while the scene is built, so they can be used only
        // after the rig has started.
        SceneObject panel = null!;
        PlayerController player = null!;
        OfficeRig.Register(timeSpeed: 60f, designer: l =>
        {
            panel = new SceneObject("Warp Panel");
            panel.SetActive(false);
            l.warpDevicePanel = panel;
            var marker = new SceneObject("Start");
            marker.Transform.Position = Marker;
            l.startPosition = marker;
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(30f, 1f, 30f));
            player = PlayerRig.Spawn(new Vector3(4f, 0.02f, 5f));
            l.player = player;
        });
        var rig = OfficeRig.Start(host);
        rig.Loop.StartGame();
        // Ten steps let the player settle on the floor, so later position comparisons do not pick
        // up the first small drop.
        host.Step(10);
        return (rig, player, panel);
    }

    [Fact]
    public void LinkingMovesThePlayerToTheMarkerWithControlTakenAndGivenBack()
    {
        using var host = new HeadlessHost();
        var (rig, player, panel) = Start(host);
        var before = player.Transform.Position;

        rig.Loop.OpenWarpDeivce();
        Assert.True(panel.ActiveSelf);
        Assert.False(rig.Timer.timeStart);
        // Comparing the minutes across 30 steps shows that the clock really stands still, beyond
        // the flag saying so.
        int t = rig.Timer.t;
        host.Step(30);
        Assert.Equal(t, rig.Timer.t);

        rig.Loop.LinkWarpDevice();
        Assert.False(panel.ActiveSelf);
        // the clock runs again while the player is still on the way
        Assert.True(rig.Timer.timeStart);
        // Two steps in, the move is under way: control and the character controller are off and
        // the position has already changed.
        host.Step(2);
        Assert.False(player.isControllable);
        Assert.False(player.CharacterControl.Enabled);
        Assert.NotEqual(before, player.Transform.Position);

        Assert.True(host.RunUntil(() => player.isControllable, 300), "control never came back");
        // The move may end slightly short of the marker, by up to 0.06. The later limit of 0.2
        // also leaves room for the character controller to settle once it is on again.
        Assert.True(Vector3.Distance(player.Transform.Position, Marker) <= 0.06f, $"stopped at {player.Transform.Position}");
        Assert.True(player.CharacterControl.Enabled);
        Assert.Equal(MovementState.Normal, player.movementState);
        host.Step(30);
        Assert.True(Vector3.Distance(player.Transform.Position, Marker) < 0.2f, "the player stays where it was sent");
    }

    [Fact]
    public void CancellingOnlyRestartsTheClock()
    {
        using var host = new HeadlessHost();
        var (rig, player, panel) = Start(host);
        var before = player.Transform.Position;
        rig.Loop.OpenWarpDeivce();
        rig.Loop.CloseWarpDevice();
        Assert.False(panel.ActiveSelf);
        Assert.True(rig.Timer.timeStart);
        host.Step(30);
        Assert.True(player.isControllable);
        Assert.True(Vector3.Distance(before, player.Transform.Position) < 0.01f);
    }

    [Fact]
    public void AMoveCutShortStillHandsControlBack()
    {
        using var host = new HeadlessHost();
        var (_, player, _) = Start(host);
        player.LerpPlayer(new Vector3(-10f, 1.05f, -10f), Vector2.Zero, true);
        host.Step(3);
        Assert.False(player.isControllable);

        // No step follows before the checks, so disabling the component must hand control back at
        // once, in the middle of the move.
        player.Enabled = false;
        Assert.True(player.isControllable);
        Assert.True(player.CharacterControl.Enabled);

        // a move to nowhere is refused rather than leaving the player stuck
        player.Enabled = true;
        // Distance comparisons with NaN are false, so a move waiting to come close enough to this
        // target would never finish.
        player.LerpPlayer(new Vector3(float.NaN, 0f, 0f), Vector2.Zero, false);
        host.Step();
        Assert.True(player.isControllable);
    }
}
