namespace Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about solid contacts of the colliders on their
/// object (or on the children of their rigid body). The <see cref="Collision"/> passed in is reused
/// by the engine: copy what you need, do not keep it.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}
