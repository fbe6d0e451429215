namespace Engine.Physics;

public abstract class Joint : Component
{
    internal void MarkDirty() { }
    internal bool Uses(Rigidbody rb) => false;
    internal void DropConstraint() { }
}
