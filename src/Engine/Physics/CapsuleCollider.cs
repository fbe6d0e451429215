/*
 * Turns a radius, height and axis into one Jitter capsule. The setters swap unusable input for the
 * field defaults and call Changed. BuildShapes scales the stored local values, works out the
 * straight part and turns the shape onto the axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: total <see cref="Height"/> (caps included) along the
/// local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { _height = Bad(value) ? 2f : MathF.Abs(value); Changed(); }
    }

    public int Direction
    {
        get => _direction;
        set { _direction = value is >= 0 and <= 2 ? value : 1; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float axisScale = _direction == 0 ? a.X : _direction == 2 ? a.Z : a.Y;
        // The cross-section has to stay round, so the larger scale across the axis wins: scale (1,
        // 2, 3) along Y gives 3.
        float radScale = _direction == 0 ? MathF.Max(a.Y, a.Z) : _direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = MathF.Max(_radius * radScale, 1e-4f);
        // Length without the caps: that scale with the default sizes gives r = 1.5 and 4 - 3 = 1.
        // A height below the diameter gives 0, a sphere.
        float length = MathF.Max(0f, _height * axisScale - 2f * r);
        // Jitter's capsule runs along Y; turn it onto the chosen axis
        var turn = _direction == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)
                 : _direction == 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)
                 : Quaternion.Identity;
        Place(into, new OwnedCapsule(this, r, length), offset, rotation, _center * scale, turn);
    }
}
