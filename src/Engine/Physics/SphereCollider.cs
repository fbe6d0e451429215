using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; the radius is scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = JConv.IsFinite(value) ? value : Vector3.Zero; Changed(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = Bad(value) ? 0.5f : MathF.Abs(value); Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        float r = MathF.Max(_radius * MaxAbs(scale), 1e-4f);
        Place(into, new OwnedSphere(this, r), offset, rotation, _center * scale, Quaternion.Identity);
    }
}
