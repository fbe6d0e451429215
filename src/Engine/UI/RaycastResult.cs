namespace Engine.UI;

/// <summary>An element hit by the pointer.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic)
{
    public bool IsValid => SceneObject is not null;
}
