namespace Gloam.Systems;

/// <summary>Told directly, before the message of the same name, when its object is grabbed and released.</summary>
public interface IDragRigidbody
{
    void OnRigidbodyDrag();
    void OnRigidbodyRelease();
}
