/*
 * Keeps the contact data of one hit and looks up the body, transform and object through the
 * collider at each read, so they reflect its state then, not at the hit.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray or sweep query hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>
    /// A default hit has no collider: this gives null, while Transform and SceneObject need one.
    /// </summary>
    public readonly Rigidbody? Rigidbody => Collider is null ? null : Collider.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;

    internal RaycastHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        Collider = c;
        Point = point;
        Normal = normal;
        Distance = distance;
    }
}
