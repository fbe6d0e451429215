/*
 * Tests climbing from the controller's side, then the HUD's stamina bar and control lock.
 * FakeLadder supplies fixed world points and the tests call UseLadder themselves, so the ladder
 * component plays no part in choosing the direction or the look. Tests that read the interface
 * attach it with Hud after Spawn and before the action that should change it. Movement comes from
 * held keys, and RunUntil waits for a state within a bound.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;
using static Kit.Tests.Player.PlayerTestLevel;

namespace Kit.Tests.Player;

/// <summary>A ladder up the side of a 3-unit block, as the controller sees one.</summary>
internal sealed class FakeLadder : Behaviour, ILadder
{
    /// <summary>
    /// The block's south face is at z = -15, so the foot stands 0.5 in front of it.
    /// </summary>
    public static readonly Vector3 Foot = new(0f, 0f, -15.5f);
    public Vector3 LadderCenter => Foot;
    /// <summary>
    /// Straight above the foot, 1.05 over the block's top at 3: the height of the capsule's centre
    /// when its feet are level with the top.
    /// </summary>
    public Vector3 LadderUp => new(0f, 3f + 1.05f, -15.5f);
    /// <summary>
    /// On the block's top, 1.5 in from its south face.
    /// </summary>
    public Vector3 LadderExit => new(0f, 3f, -13.5f);
    /// <summary>
    /// The controller has to cope with a ladder that has no collider to switch off.
    /// </summary>
    public Collider? LadderCollider => null;

    public static FakeLadder Build()
    {
        var block = new SceneObject("Ladder Block");
        block.Transform.Position = new Vector3(0f, 1.5f, -12.5f);
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 3f, 5f));
        return new SceneObject("Ladder").AddComponent<FakeLadder>();
    }
}

public class LadderTests
{
    [Fact]
    public void ClimbingToTheTopStepsOffOntoTheExit()
    {
        using var host = Host();
        var ladder = FakeLadder.Build();
        var p = Spawn(host, new Vector3(0f, 0f, -17f));
        p.UseLadder(ladder, new Vector2(0f, 10f), climbUp: true);
        Assert.Equal(MovementState.Ladder, p.movementState);
        Assert.True(host.RunUntil(() => p.onLadder, 120), "never reached the ladder");
        Assert.Equal(ladder.LadderCenter.Z, p.Transform.Position.Z, 1);

        host.Input.Keyboard.Press(Key.W);
        // The normal state alone is not enough: the checks wait until the player can be controlled
        // again.
        Assert.True(host.RunUntil(() => p.movementState == MovementState.Normal && p.isControllable, 400), $"never got off at the top: {p.Transform.Position}");
        host.Input.Keyboard.Release(Key.W);
        host.Step(20);
        Assert.InRange(Feet(p), 2.95f, 3.2f);
        // Getting on locks the look; a lock left behind would freeze the view after the climb.
        Assert.False(p.GetComponentInChildren<MouseLook>()!.lockLook);
    }

    [Fact]
    public void TheJumpControlLetsGoAndTheHintShowsItsRealBinding()
    {
        using var host = Host();
        var ladder = FakeLadder.Build();
        var p = Spawn(host, new Vector3(0f, 0f, -17f));
        var gm = Hud(host, p);
        Assert.Equal("<Keyboard>/space", p.JumpBindingPath);

        p.UseLadder(ladder, Vector2.Zero, climbUp: true);
        Assert.True(host.RunUntil(() => p.onLadder, 120));
        var row = gm.helpUI.HelpButton1!;
        Assert.True(row.ActiveInHierarchy);
        // The row is read by child order: the key cap comes first and the label second, so
        // rearranging the prefab's children breaks this.
        var cap = row.Transform.Children[0].SceneObject.GetComponentInChildren<Engine.UI.Text>(true)!;
        var label = row.Transform.Children[1].SceneObject.GetComponent<Engine.UI.Text>()!;
        // The cap text follows the jump binding: "<Keyboard>/space" is shown as "Space".
        Assert.Equal(("Space", "Exit Ladder"), (cap.Value, label.Value));

        // Half a second of climbing gets the player off the floor but not to the top, so letting
        // go has to end in a drop.
        host.Input.Keyboard.Press(Key.W);
        host.StepSeconds(0.5f);
        host.Input.Keyboard.Release(Key.W);
        host.Input.Keyboard.Tap(Key.Space);
        host.Step(2);
        Assert.Equal(MovementState.Normal, p.movementState);
        Assert.False(gm.gamePanels.HelpKeysPanel!.ActiveSelf);
        Assert.True(host.RunUntil(() => p.isGrounded && Feet(p) < 0.2f, 120), "did not drop to the floor");
    }
}

public class PlayerHudTests
{
    [Fact]
    public void TheStaminaBarShowsWhileRunningAndTheControlLockStopsThePlayer()
    {
        using var host = Host();
        var p = Spawn(host, Open, setup: c => c.controllerFeatures.enableStamina = true);
        var gm = Hud(host, p);
        var bar = gm.userInterface.StaminaSlider!;
        Assert.False(bar.SceneObject.ActiveSelf);

        host.Input.Keyboard.Press(Key.W, Key.LeftShift);
        host.StepSeconds(0.6f);
        Assert.True(p.isStaminaShown && bar.SceneObject.ActiveSelf);
        Assert.True(bar.Value < 0.9f, $"bar at {bar.Value}");

        // W and Shift stay held through the lock and the release, so the lock alone accounts for
        // the stop and for the later start.
        gm.LockPlayerControls(Controller: false, Interact: false, CursorVisible: true);
        // A few frames pass before the position is noted, so the speed left over from running is
        // not counted as movement.
        host.Step(5);
        Assert.False(p.isControllable);
        var at = p.Transform.Position;
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(at, p.Transform.Position) < 0.05f, "moved while locked");
        gm.LockPlayerControls(Controller: true, Interact: true, CursorVisible: false);
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(at, p.Transform.Position) > 0.5f, "did not move once unlocked");
    }
}
