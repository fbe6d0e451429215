using Engine.Physics;

namespace Gloam.Player;

/// <summary>One body of the player's rag-doll: its collider and rigid body.</summary>
[Serializable]
public sealed class RagdollPart
{
    public Collider? collider;
    public Rigidbody? rigidbody;
}
