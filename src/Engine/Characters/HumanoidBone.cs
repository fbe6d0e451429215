using System.Numerics;

namespace Engine.Characters;

/// <summary>Which material of a <see cref="CharacterLook"/> a mesh part wears.</summary>
public enum BodyPaint { Skin, Shirt, Trousers, Shoes }

/// <summary>
/// One bone of the humanoid: where it sits on its parent at rest, the box it carries, and what it
/// becomes in a rag-doll (a body of <see cref="Mass"/> with a joint to the nearest body above it,
/// or none: it then rides on that body).
/// </summary>
public sealed record HumanoidBone(
    string Name,
    string? Parent,
    Vector3 Offset,
    Vector3 PartCenter,
    Vector3 PartSize,
    BodyPaint Paint,
    float Mass = 0f,
    Vector3 Axis = default,
    float SwingLimit = 0f,
    float LowTwist = 0f,
    float HighTwist = 0f)
{
    /// <summary>Whether a rag-doll gives this bone a body of its own.</summary>
    public bool HasBody => Mass > 0f;
}
