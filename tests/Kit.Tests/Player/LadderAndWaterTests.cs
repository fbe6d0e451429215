/*
 * Runs the ladder, the water volume and its exit against a spawned player in a headless level, and
 * checks which state each leaves the player in. BuildLadder and Pool assemble the props from
 * colliders and offsets; the tests then call UseObject or bring the player into a trigger, and
 * wait with RunUntil, which gives up after a bound. The player's movementState, isInWater and
 * isControllable carry the result. The climb test also needs a HandsSwitcher in the scene, which
 * records each time the hands are freed or filled. The last test leaves the player out and follows
 * the foam of a floating crate.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;
using static Kit.Tests.Player.PlayerTestLevel;

namespace Kit.Tests.Player;

/// <summary>The item switcher's seam, counting how the hands are freed.</summary>
internal sealed class HandsSwitcher : Behaviour, IItemSwitcher
{
    /// <summary>
    /// One entry per FreeHands call, in order, so a test can check both the number of calls and
    /// their sequence.
    /// </summary>
    public readonly List<bool> Hands = new();
    /// <summary>
    /// The switcher is found through the scene services, so registering and unregistering have to
    /// name the same interface.
    /// </summary>
    protected override void RegisterServices() => SceneServices.Register<IItemSwitcher>(this);
    protected override void UnregisterServices() => SceneServices.Unregister<IItemSwitcher>(this);
    public void DisableItems() { }
    public void SetSwitcherEnabled(bool enabled) { }
    public int CurrentItem => -1;
    public int WeaponItem { get; set; } = -1;
    public SceneObject? ItemObject(int index) => null;
    public void SelectSwitcherItem(int index) { }
    public void DeselectItems() { }
    public void FreeHands(bool free) => Hands.Add(free);
}

/// <summary>The ladder, the water volume and its exit, driven through the player as a level places them.</summary>
public class LadderAndWaterTests
{
    // a 3-unit block with a ladder up its south face; the foot 0.6 in front of the ladder
    private static Ladder BuildLadder()
    {
        var block = new SceneObject("Ladder Block");
        // The block spans z from -15 to -10 and y from 0 to 3, so its south face is at -15 and its
        // top at 3.
        block.Transform.Position = new Vector3(0f, 1.5f, -12.5f);
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 3f, 5f));
        var go = new SceneObject("Ladder");
        // The box is 0.1 deep around -15.05, which sets its back flush against the block's south
        // face.
        go.Transform.Position = new Vector3(0f, 1.5f, -15.05f);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 3f, 0.1f));
        return go.AddComponent<Ladder>(l =>
        {
            l.ladderCenter = new Vector3(0f, -1.5f, -0.6f);    // foot: (0, 0, -15.65)
            // The offsets chain, each from the point before. The foot at height 0 plus 4.05 is
            // 1.05 over the block's top; taking 1.05 off again and going 2 in gives an exit at (0,
            // 3, -13.65).
            l.ladderUp = new Vector3(0f, 4.05f, 0f);          // top of the climb: a capsule centre over the edge
            l.ladderExit = new Vector3(0f, -1.05f, 2f);       // steps off 2 in, at the block's top
            l.LadderLook = new Vector2(0f, -10f);
        });
    }

    [Fact]
    public void ALadderIsClimbedFromTheFootAndLeftAtTheTopThenTakenDownAndLeftAtTheBottom()
    {
        using var host = Host();
        var ladder = BuildLadder();
        var hands = new SceneObject("Switcher").AddComponent<HandsSwitcher>();
        var p = Spawn(host, new Vector3(0f, 0f, -17f));
        // The sign of LadderDotUp tells the two ends apart: 1 for a player at the foot, zero or
        // less once the exit is level with the player.
        Assert.Equal(1f, ladder.LadderDotUp());

        ladder.UseObject();
        Assert.Same(ladder, p.ladder);
        // The collider goes off within the call, before any step, and has to be on again after
        // leaving at either end.
        Assert.False(ladder.Collider!.Enabled);
        Assert.True(host.RunUntil(() => p.onLadder, 120), "never reached the ladder");
        host.Input.Keyboard.Press(Key.W);
        // Waits for the controls as well as the state, so the checks below run only after the step
        // onto the block has handed control back.
        Assert.True(host.RunUntil(() => p.movementState == MovementState.Normal && p.isControllable, 600), $"never got off at the top: {p.Transform.Position}");
        host.Input.Keyboard.Release(Key.W);
        host.Step(20);
        Assert.InRange(Feet(p), 2.95f, 3.2f);
        Assert.True(p.Transform.Position.Z > -14.5f, "stepped off onto the block");
        Assert.True(ladder.Collider.Enabled);

        // from the top the exit is level with the player: down the ladder, and let go at the bottom
        host.Step(10);
        Assert.True(ladder.LadderDotUp() <= 0f);
        ladder.UseObject();
        Assert.True(host.RunUntil(() => p.onLadder, 200), "never got onto the ladder from the top");
        host.Input.Keyboard.Press(Key.S);
        Assert.True(host.RunUntil(() => p.movementState == MovementState.Normal, 900), $"never let go at the bottom: {p.Transform.Position}");
        host.Input.Keyboard.Release(Key.S);
        host.Step(30);
        Assert.InRange(Feet(p), -0.05f, 0.2f);
        Assert.True(ladder.Collider.Enabled);
        Assert.True(p.isControllable);
        // the held item went down for each climb and came back up after it
        Assert.Equal(new[] { true, false, true, false }, hands.Hands);
    }

    [Fact]
    public void SomethingAboveTheFootKeepsThePlayerOffTheLadder()
    {
        using var host = Host();
        var ladder = BuildLadder();
        var p = Spawn(host, new Vector3(0f, 0f, -17f));
        var crate = new SceneObject("Crate On The Rungs");
        // The crate fills heights 1.95 to 2.45 and z from -15.75 to -15.25, right over the foot at
        // -15.65. It has no rigidbody, so it stays up there.
        crate.Transform.Position = new Vector3(0f, 2.2f, -15.5f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        host.Step(2);
        ladder.UseObject();
        host.Step(5);
        // A refused climb must leave nothing half done: the state, the ladder reference and the
        // ladder's collider are as they were before the call.
        Assert.Equal(MovementState.Normal, p.movementState);
        Assert.Null(p.ladder);
        Assert.True(ladder.Collider!.Enabled);
    }

    /// <summary>
    /// Builds a pool that reaches 5 units from the origin along x and z. The foam template may be
    /// left out by tests that only wade.
    /// </summary>
    private static WaterTrigger Pool(out SceneObject reference, ObjectTemplate? foam = null)
    {
        // a shallow pool over the open floor: 0.8 deep, its surface 0.8 above the floor
        reference = new SceneObject("Pool");
        reference.Transform.Position = new Vector3(0f, 0.4f, 0f);
        reference.AddComponent<BoxCollider>(c => { c.Size = new Vector3(10f, 0.8f, 10f); c.IsTrigger = true; });
        // Without waves the surface stays at one height, which lets the foam test compare its
        // height exactly.
        reference.AddComponent<WaterVolume>(w => w.WaveHeight = 0f);
        return reference.AddComponent<WaterTrigger>(w =>
        {
            w.foamHeight = 0.4f;
            w.enableWaterFoam = true;
            w.WaterFoam = foam;
        });
    }

    /// <summary>
    /// Mean horizontal speed over 30 frames, taken from the distance between the two end points. It
    /// moves the simulation on and holds only for a straight walk, since a bend would shorten the
    /// distance.
    /// </summary>
    private static float Speed(HeadlessHost host, PlayerController p)
    {
        var a = p.Transform.Position;
        host.Step(30);
        var b = p.Transform.Position;
        return new Vector2(b.X - a.X, b.Z - a.Z).Length() / (30 * host.FrameTime);
    }

    [Fact]
    public void WaterSlowsTheWalkToTheWadingSpeedAndTheExitLiftsThePlayerOut()
    {
        using var host = Host();
        var water = Pool(out _);
        var p = Spawn(host, new Vector3(0f, 0f, -2f));
        host.Input.Keyboard.Press(Key.W);
        host.Step(40);
        Assert.True(p.isInWater);
        Assert.Equal(p.basicSettings.inWaterSpeed, Speed(host, p), 1);
        Assert.True(p.basicSettings.inWaterSpeed < p.basicSettings.walkSpeed);
        // crouching is refused while wading
        host.Input.Keyboard.Tap(Key.C);
        host.Step(3);
        Assert.Equal(CharacterState.Stand, p.characterState);

        // out at the north edge, onto the dry floor beyond: walking speed again
        Assert.True(host.RunUntil(() => !p.isInWater, 400), $"still wading at {p.Transform.Position}");
        host.Step(10);
        Assert.Equal(p.basicSettings.walkSpeed, Speed(host, p), 1);
        host.Input.Keyboard.Release(Key.W);

        // the exit trigger lifts a wading player onto the shore, and ignores one on dry land
        var exit = new SceneObject("Water Exit");
        exit.Transform.Position = new Vector3(0f, 1f, 8f);
        exit.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4f, 2f, 1f); c.IsTrigger = true; });
        // The landing point is the exit's position plus the offset, except that PlayerX keeps the
        // player's own x. From (0, 1, 8) and a player at x = 1 this gives x = 1 and z = 9, as
        // checked at the end.
        exit.AddComponent<WaterPlayerExit>(e => { e.lerpWith = LerpWith.PlayerX; e.LerpOffset = new Vector3(0f, 0.5f, 1f); });
        p.Transform.Position = new Vector3(1f, 1.02f, 9.5f);
        host.Step(10);
        Assert.True(p.isControllable);
        // Set by hand, because the spot at z = 6.5 lies outside the pool and nothing there would
        // mark the player as wading.
        p.isInWater = true;
        p.Transform.Position = new Vector3(1f, 1.02f, 6.5f);
        host.Step(2);
        // The trigger begins at z = 7.5, so the player has to walk into it.
        host.Input.Keyboard.Press(Key.W);
        Assert.True(host.RunUntil(() => p.IsAutoMoving, 60), "the exit never lifted the player");
        // Released while the lift still runs; a held key would walk the player on past the landing
        // point afterwards.
        host.Input.Keyboard.Release(Key.W);
        Assert.True(host.RunUntil(() => !p.IsAutoMoving, 300));
        Assert.False(p.isInWater);
        Assert.Equal(1f, p.Transform.Position.X, 1);
        Assert.Equal(9f, p.Transform.Position.Z, 1);
    }

    [Fact]
    public void OnALadderInTheWaterThePlayerIsNotWading()
    {
        using var host = Host();
        Pool(out _);
        var p = Spawn(host, new Vector3(0f, 0f, 0f));
        Assert.True(p.isInWater);
        // The state is set directly, with no ladder in the scene, while the player still stands in
        // the pool.
        p.movementState = MovementState.Ladder;
        p.characterState = CharacterState.Crouch;
        host.Step(2);
        Assert.False(p.isInWater);
        // Wading refuses a crouch, so a crouch that survives two frames in the pool shows that the
        // water's rule is not applied on a ladder.
        Assert.Equal(CharacterState.Crouch, p.characterState);
    }

    private static ObjectTemplate FoamTemplate() => Templates.Register("Test Foam", () =>
    {
        var go = new SceneObject("Foam");
        // It does not play on awake, so emission starts only when the water code asks for it.
        go.AddComponent<ParticleSystem>(ps => { ps.Loop = true; ps.PlayOnAwake = false; });
        return go;
    });

    [Fact]
    public void FoamFollowsAFloatingObjectAndGoesWithItWhenItIsDestroyed()
    {
        using var host = Host();
        var water = Pool(out _, FoamTemplate());
        var crate = new SceneObject("Crate");
        // The crate's underside is at 0.95, above the surface at 0.8, so it drops in by itself and
        // enters the trigger from outside.
        crate.Transform.Position = new Vector3(2f, 1.2f, 2f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        crate.AddComponent<Rigidbody>(r => r.Mass = 1f);
        crate.AddComponent<DraggableObject>(d => { d.density = 0.5f; d.dragInWater = 4f; d.angularDragInWater = 4f; });
        host.StepSeconds(0.5f);

        var entry = Assert.Single(water.WaterFoams);
        Assert.Same(crate, entry.FoamObject);
        var foam = entry.Root!;
        Assert.Equal("Foam_Crate", foam.Name);
        host.StepSeconds(6f);
        var at = foam.Transform.Position;
        // Drifting on the water can shift x and z a little, so they are rounded to a tenth; the
        // height is set from the surface and has to match exactly.
        Assert.Equal((2f, water.SurfaceHeight, 2f), (MathF.Round(at.X, 1), at.Y, MathF.Round(at.Z, 1)));
        Assert.False(entry.Foam!.IsEmitting, "a crate at rest stops foaming");

        // pushed, it foams again and the foam follows it
        crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(2f, 0f, 0f);
        host.Step(2);
        Assert.True(entry.Foam.IsEmitting);
        host.Step(20);
        Assert.Equal(crate.Transform.Position.X, foam.Transform.Position.X, 2);

        EngineObject.Destroy(crate);
        host.Step(2);
        Assert.Empty(water.WaterFoams);
        // The local still holds a reference, so this can be true only through the type's own ==
        // operator, which counts a destroyed object as null.
        Assert.True(foam == null, "the foam went with its object");
        host.Step(10); // nothing left to touch: no errors from the gone entry
        // Exceptions in component code are caught and counted instead of coming out of Step, so
        // the count has to be checked or a failure would go unseen.
        Assert.Equal(0, Runtime.CaughtExceptions);
    }
}
