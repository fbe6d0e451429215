using System.Numerics;
using Engine;
using Engine.Physics;
using static PhysicsLayerTests.PhysicsFixture;

namespace PhysicsLayerTests;

public class JointTests
{
    /// <summary>A door leaf 1 wide hinged on its left edge about world up, opening 0..90 degrees.</summary>
    private static HingeJoint Door()
    {
        var leaf = Box(new Vector3(0.5f, 1.5f, 0), new Vector3(1f, 2f, 0.1f), "Door");
        var hinge = leaf.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.Limits = new JointLimits(0f, 90f);
        hinge.UseLimits = true;
        return hinge;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void DoorStaysWithinItsLimitsWhenShoved(float sign)
    {
        using var host = Host();
        var hinge = Door();
        var rb = hinge.GetComponent<Rigidbody>()!;
        host.Step(2);
        Assert.Equal(0f, hinge.Limits.Min);
        Assert.Equal(90f, hinge.Limits.Max);
        float maxSeen = float.MinValue, minSeen = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            // keep shoving the free edge round the hinge
            rb.AddForceAtPosition(-rb.Transform.Forward * sign * 5f, rb.Transform.TransformPoint(new Vector3(0.5f, 0, 0)));
            host.Step();
            maxSeen = MathF.Max(maxSeen, hinge.Angle);
            minSeen = MathF.Min(minSeen, hinge.Angle);
        }
        // a slammed door may pass its stop by about one step's turn before it is pushed back
        Assert.InRange(minSeen, -5f, 95f);
        Assert.InRange(maxSeen, -5f, 95f);
        // it ends pressed against the limit it was pushed towards, and the hinge edge has not moved
        Assert.True(MathF.Abs(hinge.Angle - (sign > 0 ? 90f : 0f)) < 2f, $"angle {hinge.Angle}");
        var hingePoint = rb.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(hingePoint, new Vector3(0, 1.5f, 0)) < 0.05f, $"hinge drifted to {hingePoint}");
        // positive angles turn the door the way its transform's Y angle grows
        if (sign > 0) Assert.InRange(rb.Transform.EulerAngles.Y, 80f, 95f);
    }

    [Fact]
    public void MotorTurnsTheDoorAndBrakesIt()
    {
        using var host = Host();
        var hinge = Door();
        hinge.UseLimits = false;
        hinge.Motor = new JointMotor(90f, 500f);
        hinge.UseMotor = true;
        host.StepSeconds(0.5f);
        Assert.InRange(hinge.Angle, 30f, 55f);
        Assert.InRange(hinge.Velocity, 80f, 100f);
        // target speed 0 with the force kept: the motor holds the door
        hinge.Motor = new JointMotor(0f, 500f);
        host.Step(5);
        float held = hinge.Angle;
        host.StepSeconds(0.5f);
        Assert.Equal(held, hinge.Angle, 0);
    }

    [Fact]
    public void SpringPullsTowardsItsTarget()
    {
        using var host = Host();
        var hinge = Door();
        hinge.Spring = new JointSpring(40f, 8f, 45f);
        hinge.UseSpring = true;
        host.StepSeconds(3f);
        Assert.InRange(hinge.Angle, 40f, 50f);
    }

    [Fact]
    public void FixedJointHoldsABodyUpAgainstGravity()
    {
        using var host = Host();
        var anchor = Box(new Vector3(0, 5, 0), null, "Anchor");
        anchor.IsKinematic = true;
        var hanging = Box(new Vector3(0, 4, 0), null, "Hanging");
        hanging.SceneObject.AddComponent<FixedJoint>().ConnectedBody = anchor;
        host.StepSeconds(1f);
        Assert.InRange(hanging.Position.Y, 3.9f, 4.1f);
    }

    [Fact]
    public void JoinedBodiesDoNotCollideUnlessAsked()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        // two overlapping limbs held together: left alone they must not push each other apart
        var upper = Box(new Vector3(0, 5, 0), null, "Upper");
        upper.IsKinematic = true;
        var lower = Box(new Vector3(0, 4.5f, 0), null, "Lower");
        var hinge = lower.SceneObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = upper;
        hinge.Axis = Vector3.UnitX;
        host.StepSeconds(0.5f);
        Assert.True(Physics.GetIgnoreCollision(upper.GetComponent<BoxCollider>()!, lower.GetComponent<BoxCollider>()!));
        Assert.True(lower.Velocity.Length() < 0.1f, $"pushed apart at {lower.Velocity}");

        // removing the joint lets them collide again
        EngineObject.Destroy(hinge);
        host.Step(2);
        Assert.False(Physics.GetIgnoreCollision(upper.GetComponent<BoxCollider>()!, lower.GetComponent<BoxCollider>()!));
    }
}

public class JointBreakTests
{
    /// <summary>A 10 kg box hanging from the world by a joint at its top.</summary>
    private static T Hang<T>(float breakForce) where T : Joint, new()
    {
        var rb = Box(new Vector3(0, 3, 0), Vector3.One, "Weight");
        rb.Mass = 10f;
        var j = rb.SceneObject.AddComponent<T>();
        j.Anchor = new Vector3(0, 0.5f, 0);
        j.BreakForce = breakForce;
        return j;
    }

    [Theory]
    [InlineData(typeof(HingeJoint))]
    [InlineData(typeof(CharacterJoint))]
    [InlineData(typeof(FixedJoint))]
    public void AJointHoldsItsLoadAndBreaksPastItsBreakForce(Type kind)
    {
        using var host = Host();
        Floor(0f);
        var make = typeof(JointBreakTests).GetMethod(nameof(Hang), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MakeGenericMethod(kind);
        // about 98 N of weight: 500 N holds, then a 2000 N yank breaks it
        var joint = (Joint)make.Invoke(null, new object[] { 500f })!;
        var rb = joint.GetComponent<Rigidbody>()!;
        var broken = new List<float>();
        joint.Broken += (_, load) => broken.Add(load);
        var listener = joint.SceneObject.AddComponent<BreakListener>();
        host.Step(50);
        Assert.Empty(broken);
        Assert.InRange(joint.CurrentForce.Length(), 60f, 140f);
        Assert.InRange(rb.Position.Y, 2.9f, 3.1f);
        rb.AddForce(new Vector3(0, -2000f, 0));
        host.Step(2);
        Assert.Single(broken);
        Assert.True(broken[0] > 500f, $"broke under {broken[0]}");
        Assert.Equal(broken, listener.Loads);
        host.Step(60);
        Assert.False(EngineObject.Alive(joint), "a broken joint is destroyed");
        Assert.InRange(rb.Position.Y, 0.4f, 0.6f); // and the box falls to the floor
    }

    [Fact]
    public void ABreakTorqueBreaksATwistedHinge()
    {
        using var host = Host();
        var hinge = Hang<HingeJoint>(float.PositiveInfinity);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-5f, 5f);
        hinge.BreakTorque = 50f;
        var rb = hinge.GetComponent<Rigidbody>()!;
        bool broke = false;
        hinge.Broken += (_, _) => broke = true;
        host.Step(10);
        Assert.False(broke, "its own weight does not twist it");
        for (int i = 0; i < 10 && !broke; i++)
        {
            rb.AddTorque(new Vector3(0, 0, 400f)); // against the hinge's locked axes
            host.Step();
        }
        Assert.True(broke);
        Assert.True(float.IsPositiveInfinity(new SceneObject("j").AddComponent<HingeJoint>().BreakForce), "joints do not break by default");
    }
}

internal sealed class BreakListener : Behaviour
{
    public readonly List<float> Loads = new();
    public void OnJointBreak(float load) => Loads.Add(load);
}
