/*
 * One countdown drives a two-state loop, with the rag-doll's own simulated flag as the state:
 * whenever the time runs out, Update switches to the other state and sets the next wait.
 */
using System.Numerics;
using Engine;
using Engine.Characters;

/// <summary>Drops the figure as a rag-doll, lets it lie, stands it up in its rest pose and drops it again.</summary>
public sealed class PreviewRedrop : Behaviour
{
    private Ragdoll? _ragdoll;
    /// <summary>
    /// Local poses, captured in Start before this class first turns simulation on.
    /// </summary>
    private readonly List<(Transform bone, Vector3 pos, Quaternion rot)> _rest = new();
    private float _t;

    protected override void Start()
    {
        _ragdoll = GetComponent<Ragdoll>();
        foreach (var b in GetComponent<Skeleton>()!.Bones) _rest.Add((b, b.LocalPosition, b.LocalRotation));
        _t = 0.8f;
    }

    protected override void Update()
    {
        // Without a rag-doll the figure just stands.
        if (_ragdoll is null) return;
        _t -= Time.DeltaTime;
        if (_t > 0f) return;
        if (_ragdoll.IsSimulated)
        {
            _ragdoll.SetSimulated(false);
            foreach (var (bone, pos, rot) in _rest) bone.SetLocalPositionAndRotation(pos, rot);
            _t = 0.8f;
        }
        else
        {
            _ragdoll.SetSimulated(true);
            // Pushes the chest along world +Z, once simulation is on.
            _ragdoll.AddForceAtPosition(new Vector3(0f, 0f, 12f), GetComponent<Skeleton>()!.Find(Humanoid.Chest)!.Position);
            // Five seconds from drop to reset, against 0.8 standing.
            _t = 5f;
        }
    }
}
