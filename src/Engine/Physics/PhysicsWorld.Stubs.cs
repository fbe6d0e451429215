/*
 * Holds the joint list that body rebuilds walk, and an empty pre-step hook.
 */
namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();
    private void PreStepJoints(float dt) { }
}
