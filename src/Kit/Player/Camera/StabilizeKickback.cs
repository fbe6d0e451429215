using System.Collections;
using System.Numerics;
using Engine;

namespace Gloam.Player;

/// <summary>Turns its object by a kick and lets it return smoothly to rest.</summary>
public class StabilizeKickback : Behaviour
{
    public float returnSpeed = 2f;

    private Routine? _kick;

    public void ApplyKickback(Vector3 offset, float time, float returnSpeed)
    {
        if (float.IsFinite(returnSpeed)) this.returnSpeed = returnSpeed;
        if (_kick is { IsRunning: true }) _kick.Stop();
        _kick = StartRoutine(StartKickback(offset, time));
    }

    private IEnumerator StartKickback(Vector3 offset, float time)
    {
        var s = Transform.LocalRotation;
        var e = s * Rot.Euler(-offset.X, -offset.Y, -offset.Z);
        float t = 0f;
        // a kick with no duration lands at once instead of dividing by zero
        float d = time > 0f && float.IsFinite(time) ? time : 0f;
        while (t < 1f)
        {
            t = d > 0f ? MathF.Min(1f, t + Time.DeltaTime / d) : 1f;
            Transform.LocalRotation = Quaternion.Slerp(s, e, t);
            if (t >= 1f) break;
            yield return null;
        }
    }

    protected override void LateUpdate()
    {
        var r = Transform.LocalRotation;
        if (r == Quaternion.Identity) return;
        Transform.LocalRotation = Rot.Slerp(r, Quaternion.Identity, Time.DeltaTime * returnSpeed);
    }
}
