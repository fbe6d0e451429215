namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();

    internal void AddJoint(Joint j)
    {
        if (!_disposed && !_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(Joint j) => _joints.Remove(j);

    private void PreStepJoints(float dt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.dirty)
            {
                if (j.constraint is not null) j.DropConstraint();
                try { j.TryBuild(world); }
                catch (Exception ex)
                {
                    Log.Warning($"[Physics] Joint on '{j.Name}' could not be made: {ex.Message}");
                    j.dirty = false;
                }
            }
            if (j.constraint is not null) j.PreStep(dt);
        }
    }
}
