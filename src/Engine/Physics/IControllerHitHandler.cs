namespace Engine.Physics;

/// <summary>
/// Implemented by components on a character controller's object; called for every contact the
/// controller makes during <see cref="CharacterController.Move"/>. The hit object is reused.
/// </summary>
public interface IControllerHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}
