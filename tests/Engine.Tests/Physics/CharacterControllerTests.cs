/*
 * Runs a CharacterController against floors, steps, ramps, walls, a loose box and a trigger in a
 * headless simulation. Each test opens a host, builds its scene, places a player whose Walker
 * component calls Move once per update, then steps time and checks where the capsule ended and
 * which CollisionFlags the last move gave. Scene objects are created while the host is open.
 * Heights are compared as feet positions, one unit below the transform.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static PhysicsLayerTests.PhysicsFixture;

namespace PhysicsLayerTests;

public class CharacterControllerTests
{
    /// <summary>Walks at a set speed with gravity, the way a player controller would.</summary>
    private sealed class Walker : Behaviour, IControllerHitHandler
    {
        public Vector3 Speed;
        public float PushSpeed = 2f;
        public CollisionFlags Last;
        public int Hits;
        /// <summary>
        /// Vertical speed carried from one update to the next; it builds up only while the
        /// controller is off the ground.
        /// </summary>
        private float _vy;

        protected internal override void Update()
        {
            var cc = GetComponent<CharacterController>()!;
            // IsGrounded is read before this update's Move, so it tells how things stood
            // beforehand. On the ground a steady -1 keeps pressing the capsule down, so the next
            // move still touches the floor; in the air the speed drops by 20 per second, or 0.4 in
            // a 0.02 s update.
            _vy = cc.IsGrounded ? -1f : _vy - 20f * Time.DeltaTime;
            Last = cc.Move((Speed + new Vector3(0, _vy, 0)) * Time.DeltaTime);
        }

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            Hits++;
            var rb = hit.Rigidbody;
            // Static colliders have no body and kinematic ones are not pushed. The flags are
            // compared for equality, so standing on a body alone does not push it, while Below
            // together with Sides still does.
            if (rb is null || rb.IsKinematic || hit.Controller.CollisionFlags == CollisionFlags.Below) return;
            // Overwrites the velocity rather than adding to it, so repeated hits do not speed the
            // body up, and its vertical speed becomes zero.
            rb.Velocity = new Vector3(hit.MoveDirection.X * PushSpeed, 0, hit.MoveDirection.Z * PushSpeed);
        }
    }

    private static (CharacterController cc, Walker walker) Player(Vector3 feet)
    {
        var go = new SceneObject("Player");
        // The transform sits at the capsule's middle, one unit above the feet.
        go.Transform.Position = feet + new Vector3(0, 1f, 0);
        var cc = go.AddComponent<CharacterController>();
        return (cc, go.AddComponent<Walker>());
    }

    private static void Block(Vector3 center, Vector3 size, Quaternion? rot = null)
    {
        var go = new SceneObject("Block");
        go.Transform.Position = center;
        if (rot is { } r) go.Transform.Rotation = r;
        go.AddComponent<BoxCollider>().Size = size;
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.5f, false)]
    public void ClimbsStepsUpToItsStepOffset(float stepHeight, bool climbs)
    {
        using var host = Host();
        Floor();
        // Centred at half its height, so the block stands on the floor with its top at stepHeight.
        // It spans x 1 to 5, and an unhindered walk of 2 s at speed 2 ends at x 4, still on top of
        // it.
        Block(new Vector3(3, stepHeight / 2f, 0), new Vector3(4, stepHeight, 4)); // step from x = 1
        var (cc, walker) = Player(Vector3.Zero);
        walker.Speed = new Vector3(2, 0, 0);
        host.StepSeconds(2f);
        float feet = cc.Transform.Position.Y - 1f;
        if (climbs)
        {
            Assert.True(cc.Transform.Position.X > 2f, $"stuck at x {cc.Transform.Position.X}");
            Assert.InRange(feet, stepHeight, stepHeight + 0.15f);
        }
        else
        {
            // Blocked at the step's face: the centre stops short of x = 1 by roughly the capsule's
            // radius.
            Assert.InRange(cc.Transform.Position.X, 0.3f, 0.5f);
            Assert.InRange(feet, 0f, 0.15f);
            Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, walker.Last);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(40f, false)]
    [InlineData(55f, true)]
    public void SlidesOffSlopesSteeperThanItsLimit(float degrees, bool slides)
    {
        using var host = Host();
        // a long ramp falling towards +X
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * Maths.Deg2Rad);
        Block(new Vector3(0, 0, 0), new Vector3(20, 1, 6), rot);
        // Height of the tilted top face straight above the block's centre: half the thickness
        // divided by the cosine, about 0.53 at 20 degrees and 0.87 at 55. The feet start 0.6 above
        // that and drop onto the ramp.
        float surfaceY = 0.5f / MathF.Cos(degrees * Maths.Deg2Rad);
        var (cc, _) = Player(new Vector3(0, surfaceY + 0.6f, 0));
        host.StepSeconds(0.5f); // settle on the ramp
        // Measured only after settling, so sideways movement from the landing does not count as
        // sliding or creeping.
        float x0 = cc.Transform.Position.X;
        host.StepSeconds(1f);
        float moved = cc.Transform.Position.X - x0;
        if (slides) Assert.True(moved > 0.2f, $"moved {moved}");
        else Assert.True(MathF.Abs(moved) < 0.05f, $"crept {moved}");
    }

    [Fact]
    public void ReportsBelowSidesAndAbove()
    {
        using var host = Host();
        Floor();
        Block(new Vector3(2, 1, 0), new Vector3(1, 2, 4));      // wall at x 1.5..2.5
        Block(new Vector3(-5, 2.55f, 0), new Vector3(2, 0.5f, 2)); // ceiling over x=-5, underside at 2.3
        var (cc, walker) = Player(Vector3.Zero);
        host.StepSeconds(0.5f);
        Assert.Equal(CollisionFlags.Below, walker.Last);
        Assert.True(cc.IsGrounded);

        walker.Speed = new Vector3(3, 0, 0);
        host.StepSeconds(1f);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, walker.Last);
        Assert.InRange(cc.Transform.Position.X, 0.9f, 1.0f);

        // With the walker off, the single Move below is the only thing that moves the capsule.
        walker.Enabled = false;
        cc.Transform.Position = new Vector3(-5, 1.05f, 0);
        var up = cc.Move(new Vector3(0, 0.5f, 0));
        Assert.True((up & CollisionFlags.Above) != 0, $"flags {up}");
        // The head starts at 2.05 and would reach 2.55 unhindered, so a value of at most 2.3 shows
        // that the ceiling cut the move short.
        Assert.InRange(cc.Transform.Position.Y + 1f, 2.15f, 2.3f);
    }

    [Fact]
    public void ChangingHeightAndCenterAtRunTimeKeepsItOnTheGround()
    {
        using var host = Host();
        Floor();
        var (cc, walker) = Player(Vector3.Zero);
        host.StepSeconds(0.5f);
        // crouch: shorter capsule, centre lowered so the feet stay put
        cc.Height = 1.4f;
        // Half the new height is 0.7, and 0.3 + 0.7 = 1, so the capsule's bottom stays one unit
        // below the transform as before.
        cc.Center = new Vector3(0, -0.3f, 0);
        host.StepSeconds(0.5f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0.95f, 1.15f);
        Assert.Equal(1.4f, cc.Bounds.Size.Y, 2);
    }

    [Fact]
    public void PushesALooseBoxThroughTheContactCallbackAndTriggersSeeIt()
    {
        using var host = Host();
        Floor();
        var box = Box(new Vector3(2, 0.5f, 0));
        var zone = TriggerBox<EventCounter>(new Vector3(-3, 1, 0), new Vector3(1, 2, 1));
        var (cc, walker) = Player(Vector3.Zero);
        walker.Speed = new Vector3(1.5f, 0, 0);
        host.StepSeconds(3f);
        Assert.True(walker.Hits > 0);
        Assert.True(box.Position.X > 3f, $"box at {box.Position.X}");
        Assert.True(cc.Transform.Position.X > 1.5f);
        Assert.Equal(0, zone.Enter);

        // walk back through a trigger: enter and exit once each
        walker.Speed = new Vector3(-3f, 0, 0);
        // Up to 9 units back towards -X, enough to leave the zone's far side at x -3.5 and so
        // produce the exit as well as the enter.
        host.StepSeconds(3f);
        Assert.Equal(1, zone.Enter);
        Assert.Equal(1, zone.Exit);
        Assert.IsType<CharacterController>(zone.LastOther);
    }
}
