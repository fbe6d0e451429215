using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Holds the body rigidly to its connected body (or in place, without one).</summary>
public sealed class FixedJoint : Joint
{
    internal override Jitter2.Dynamics.Constraints.Joint Build(Jitter2.World w, JBody a, JBody b, Vector3 center, Vector3 axis) =>
        new WeldJoint(w, a, b, a.Position);
}
