/*
 * Turns a centre and edge lengths into one Jitter box; the setters replace non-finite input with
 * the defaults and call Changed, and BuildShapes applies the scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local units, scaled by the transform).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = JConv.IsFinite(value) ? value : Vector3.Zero; Changed(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = JConv.IsFinite(value) ? Vector3.Abs(value) : Vector3.One; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // Each edge is at least 1e-4, so a zero size or scale still gives a box with volume.
        var s = Vector3.Max(_size * Vector3.Abs(scale), new Vector3(1e-4f));
        Place(into, new OwnedBox(this, s.J()), offset, rotation, _center * scale, Quaternion.Identity);
    }
}
