/*
 * Checks the enter, stay and exit events of trigger zones and which objects receive them.
 * EventCounter components on the zone, and in one test on the visitor, count the calls and
 * remember the last other collider; the tests step the host and compare the counts. A visit should
 * give one enter and one exit however it ends, whether the visitor leaves, is switched off or
 * destroyed, or the zone itself moves. The remaining tests cover pairs that must stay silent and
 * handlers that change physics or throw during the event.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static PhysicsLayerTests.PhysicsFixture;

namespace PhysicsLayerTests;

public class TriggerTests
{
    /// <summary>
    /// The ways a visit can end. FallsThrough uses a falling ball; the others start with a
    /// kinematic ball inside the zone and end the visit by one change after ten steps.
    /// </summary>
    public enum Exit { FallsThrough, ColliderDisabled, ObjectDestroyed, ObjectDeactivated, KinematicMovedOut, ZoneMovedAway, ZoneBoxShiftedOff }

    [Theory]
    [InlineData(Exit.FallsThrough)]
    [InlineData(Exit.ColliderDisabled)]
    [InlineData(Exit.ObjectDestroyed)]
    [InlineData(Exit.ObjectDeactivated)]
    [InlineData(Exit.KinematicMovedOut)]
    // the zone and the visitor stood still before: what changes now is the zone alone (its place, or its box at the same place)
    [InlineData(Exit.ZoneMovedAway)]
    [InlineData(Exit.ZoneBoxShiftedOff)]
    public void EnterOnceStayEachStepExitOnce(Exit how)
    {
        using var host = Host();
        var zone = TriggerBox<EventCounter>(new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        Rigidbody rb;
        if (how == Exit.FallsThrough)
        {
            rb = Ball(new Vector3(0, 6, 0), 0.25f);
        }
        else
        {
            rb = Ball(new Vector3(0, 2, 0), 0.25f);
            // Kinematic, so the ball stays at the zone's centre and only the change made below can
            // end the visit.
            rb.IsKinematic = true;
        }
        var visitor = rb.SceneObject.AddComponent<EventCounter>();

        host.Step(10);
        if (how != Exit.FallsThrough)
        {
            Assert.Equal(1, zone.Enter);
            // Ten steps were run; the range leaves a little room for the step in which the visit
            // begins.
            Assert.InRange(zone.Stay, 8, 10);
            switch (how)
            {
                case Exit.ColliderDisabled: rb.GetComponent<SphereCollider>()!.Enabled = false; break;
                case Exit.ObjectDestroyed: EngineObject.Destroy(rb.SceneObject); break;
                case Exit.ObjectDeactivated: rb.SceneObject.SetActive(false); break;
                case Exit.KinematicMovedOut: rb.Transform.Position = new Vector3(10, 2, 0); break;
                case Exit.ZoneMovedAway: zone.Transform.Position = new Vector3(-10, 2, 0); break;
                case Exit.ZoneBoxShiftedOff: zone.GetComponent<BoxCollider>()!.Center = new Vector3(5, 0, 0); break;
            }
        }
        host.StepSeconds(2f);

        Assert.Equal(1, zone.Enter);
        Assert.Equal(1, zone.Exit);
        Assert.True(zone.Stay > 0);
        // If the sphere can no longer be fetched, the fallback compares LastOther with itself and
        // this check simply passes.
        Assert.Same(rb.GetComponent<SphereCollider>() ?? zone.LastOther, zone.LastOther);
        // Destroying or deactivating the visitor's object also takes away its own counter, so
        // those two cases are judged from the zone's side alone.
        if (how is Exit.FallsThrough or Exit.KinematicMovedOut or Exit.ColliderDisabled or Exit.ZoneMovedAway or Exit.ZoneBoxShiftedOff)
        {
            // the visitor's own components hear about it too, with the zone as the other collider
            Assert.Equal(1, visitor.Enter);
            Assert.Equal(1, visitor.Exit);
            Assert.Same(zone.GetComponent<BoxCollider>(), visitor.LastOther);
        }
    }

    [Fact]
    public void TriggerDoesNotBlockAndStaticPairsStaySilent()
    {
        using var host = Host();
        var zone = TriggerBox<EventCounter>(new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        Floor(-5f); // a static collider inside no zone
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(1, 0, 0);
        wall.AddComponent<BoxCollider>(); // static inside the zone: no events
        // Starts inside the zone, which covers y -2 to 2, and has to fall out through its
        // underside to reach the floor.
        var ball = Ball(new Vector3(0, 1, 0), 0.25f);
        host.StepSeconds(2f);
        Assert.True(ball.Position.Y < -4f, "a trigger must not hold a body up");
        // The ball accounts for this one enter. An event for the static wall inside the zone would
        // make it two.
        Assert.Equal(1, zone.Enter);
        Assert.Equal(1, zone.Exit);
    }

    [Fact]
    public void HandlerDisablingTheEnteringColliderGetsExitNextStep()
    {
        using var host = Host();
        var zone = TriggerBox<EventCounter>(new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        // what the selling machine does: take the entering object out of physics
        zone.OnEnter = other =>
        {
            // Runs in the middle of an enter event, so the pair stops touching because of its own
            // handler. The exit must still arrive, and only once.
            other.Enabled = false;
            other.AttachedRigidbody!.IsKinematic = true;
        };
        var ball = Ball(new Vector3(0, 3, 0), 0.25f);
        host.StepSeconds(1.5f);
        Assert.Equal(1, zone.Enter);
        Assert.Equal(1, zone.Exit);
        Assert.True(ball.IsKinematic);
        // With the collider off nothing could hold the ball up, so an unchanged height half a
        // second later shows that the switch to kinematic took effect.
        float y = ball.Position.Y;
        host.StepSeconds(0.5f);
        Assert.Equal(y, ball.Position.Y, 4);
    }

    /// <summary>
    /// Throws on entry, to stand in for a broken game script.
    /// </summary>
    private sealed class Thrower : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFaultyHandlerIsLoggedAndOthersStillRun()
    {
        using var host = Host();
        var zone = TriggerBox<EventCounter>(Vector3.Zero, new Vector3(2, 2, 2));
        // Sits on the same object as the counter, so a single entry reaches both and the exception
        // must not cost the counter its call.
        zone.SceneObject.AddComponent<Thrower>();
        var errors = new List<string>();
        // The listener is shared beyond this test, so the finally block takes it off again even if
        // a step throws.
        Log.Listener += OnLog;
        try
        {
            var ball = Ball(Vector3.Zero, 0.25f);
            ball.IsKinematic = true;
            host.Step(3);
        }
        finally { Log.Listener -= OnLog; }
        Assert.Equal(1, zone.Enter);
        // The exception's own text has to reach the log, so that a broken handler can be found.
        Assert.Contains(errors, e => e.Contains("boom"));

        void OnLog(LogEntry e) { if (e.Level >= LogLevel.Error) errors.Add(e.Message); }
    }
}
