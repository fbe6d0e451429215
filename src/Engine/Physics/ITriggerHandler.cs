namespace Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about trigger overlaps of the colliders on their
/// object (or on the children of their rigid body). Enter and exit come once per pair; stay comes
/// every physics step in between.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
