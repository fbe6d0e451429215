/*
 * Subclasses of the Jitter shapes that carry the collider they were built for, so code handed only
 * a Jitter shape can test for the interface and read the owner back. The owner is set once in the
 * constructor and has no setter, so it stays fixed for the shape's life.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter shape that knows which collider it belongs to.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox : BoxShape, IColliderShape
{
    public OwnedBox(Collider owner, JVector size) : base(size) { Owner = owner; }
    public Collider Owner { get; }
}

internal sealed class OwnedSphere : SphereShape, IColliderShape
{
    public OwnedSphere(Collider owner, float radius) : base(radius) { Owner = owner; }
    public Collider Owner { get; }
}

internal sealed class OwnedCapsule : CapsuleShape, IColliderShape
{
    public OwnedCapsule(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
    public Collider Owner { get; }
}

internal sealed class OwnedHull : PointCloudShape, IColliderShape
{
    public OwnedHull(Collider owner, ReadOnlySpan<JVector> points) : base(points) { Owner = owner; }
    public Collider Owner { get; }
}

/// <summary>
/// Covers the one triangle at the given index of the mesh, so several shapes can share an owner.
/// </summary>
internal sealed class OwnedTriangle : TriangleShape, IColliderShape
{
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) { Owner = owner; }
    public Collider Owner { get; }
}

/// <summary>
/// Used by Collider.Place when the shape is offset or turned from its frame; the wrapper is what
/// enters the shape list, so it needs an owner itself.
/// </summary>
internal sealed class OwnedTransformed : TransformedShape, IColliderShape
{
    public OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) { Owner = owner; }
    public Collider Owner { get; }
}
