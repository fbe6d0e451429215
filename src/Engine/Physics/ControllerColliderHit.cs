using System.Numerics;

namespace Engine.Physics;

/// <summary>One contact of a character controller during a move. The engine reuses this object.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController Controller { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Surface normal at the contact, pointing towards the controller.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Direction of the whole move that made the contact (unit length, or zero).</summary>
    public Vector3 MoveDirection { get; internal set; }
    /// <summary>Length of the whole move that made the contact.</summary>
    public float MoveLength { get; internal set; }
}
