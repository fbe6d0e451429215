namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();
    private void AttachController(CharacterController cc) { }
    private void DetachController(CharacterController cc) { }
    private void PreStepControllers() { }
    private void PostStepControllers() { }
    private void PreStepJoints(float dt) { }
}
