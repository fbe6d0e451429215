namespace Engine.Physics;

public sealed class CharacterController : Collider
{
    internal override void BuildShapes(List<Jitter2.Collision.Shapes.RigidBodyShape> into, System.Numerics.Vector3 offset, System.Numerics.Quaternion rotation, System.Numerics.Vector3 scale) { }
}
