using Engine.Physics;

namespace Gloam.Systems;

/// <summary>One rag-doll bone of an enemy: its body, the collider on the same object and the damage receiver added there.</summary>
public readonly record struct BodyPart(Rigidbody rigidbody, Collider collider, NPCBodyPart bodyPart);
