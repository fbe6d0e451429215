/*
 * Keeps the world's list of joints and runs their work around a step. PreStepJoints rebuilds
 * changed joints, prepares them and counts the breakable ones; BreakJoints uses that count once
 * the step is taken.
 */
namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();

    internal void AddJoint(Joint j)
    {
        if (!_disposed && !_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(Joint j) => _joints.Remove(j);

    private readonly List<(Joint joint, float load)> _broken = new();
    private int _breakable;

    /// <summary>Breaks joints loaded past their limits in the step just taken, then tells their objects.</summary>
    private void BreakJoints(float dt)
    {
        if (_breakable == 0) return;
        // Load is measured over one substep: dt 0.02 with 4 substeps gives 0.005.
        float sub = dt / Math.Max(1, world.SubstepCount);
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.IsBreakable || j.constraint is null) continue;
            float load = j.MeasureLoad(sub);
            if (load > 0f) _broken.Add((j, load));
        }
        if (_broken.Count == 0) return;
        // Breaking waits until the scan ends, so a Break that removes joints cannot shift the
        // indexes under that loop.
        foreach (var (j, load) in _broken) j.Break(load);
        _broken.Clear();
    }

    private void PreStepJoints(float dt)
    {
        int breakable = 0;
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
                    // Without this a joint that cannot be built would be retried, and warned
                    // about, every step.
                    j.dirty = false;
                }
            }
            if (j.constraint is not null) j.PreStep(dt);
            if (j.IsBreakable) breakable++;
        }
        _breakable = breakable;
    }
}
