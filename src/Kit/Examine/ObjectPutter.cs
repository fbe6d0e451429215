/*
 * Put starts two routines that move and turn the object over separate durations, each raising its
 * own flag when done. Update waits for both flags, then restores the collider and the bodies'
 * saved flags and removes this component.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloam.Systems;

/// <summary>Flies an examined item back to the pose it had before it was lifted, then gives its bodies their flags back and goes.</summary>
public class ObjectPutter : Behaviour
{
    public bool isOnPosition, isOnRotation;
    public Collider? col;
    public RigidbodyExamine[] rbe = Array.Empty<RigidbodyExamine>();

    private Routine? _move, _turn;

    public void Put(Vector3 position, Quaternion rotation, float positionTime, float rotationTime, RigidbodyExamine[] bodies)
    {
        col = GetComponent<Collider>();
        if (col != null) col!.Enabled = false;
        rbe = bodies ?? Array.Empty<RigidbodyExamine>();
        isOnPosition = isOnRotation = false;
        // Routines from an earlier Put must end first, or two would write the same transform and
        // the old one could raise a flag early.
        _move?.Stop();
        _turn?.Stop();
        _move = StartRoutine(Move(position, positionTime));
        _turn = StartRoutine(Turn(rotation, rotationTime));
    }

    private IEnumerator<object?> Move(Vector3 target, float time)
    {
        var from = Transform.Position;
        float t = 0f;
        while (t < 1f)
        {
            // A zero, negative or non-finite time finishes in one step. With time 0.5 and a delta
            // of 0.125, t grows by 0.25 and arrives in four steps.
            t += time > 0f && float.IsFinite(time) ? Time.DeltaTime / time : 1f;
            Transform.Position = Vector3.Lerp(from, target, Math.Clamp(t, 0f, 1f));
            // The last step doesn't yield, so the flag rises in the same step that sets the final
            // pose.
            if (t < 1f) yield return null;
        }
        isOnPosition = true;
    }

    private IEnumerator<object?> Turn(Quaternion target, float time)
    {
        var from = Transform.Rotation;
        float t = 0f;
        while (t < 1f)
        {
            t += time > 0f && float.IsFinite(time) ? Time.DeltaTime / time : 1f;
            Transform.Rotation = Quaternion.Lerp(from, target, Math.Clamp(t, 0f, 1f));
            if (t < 1f) yield return null;
        }
        isOnRotation = true;
    }

    protected override void Update()
    {
        if (!isOnPosition || !isOnRotation) return;
        if (col != null) col!.Enabled = true;
        foreach (var r in rbe)
            if (r.rbObject != null && r.rbObject.GetComponent<Rigidbody>() is { } rb)
            {
                rb.IsKinematic = r.rbParameters.isKinematic;
                rb.UseGravity = r.rbParameters.useGravity;
            }
        Destroy(this);
    }
}
