namespace Gloam.Systems;

/// <summary>What a <see cref="SaveObject"/> stores.</summary>
public enum SaveType
{
    Transform = 0,
    TransformRigidbody = 1,
    Position = 2,
    Rotation = 3,
    ObjectActive = 4,
}
