using System.Numerics;
using Engine;

namespace Gloam.Player;

/// <summary>Turns its object by a kick and lets it return smoothly to rest.</summary>
public class StabilizeKickback : Behaviour
{
    public float returnSpeed = 2f;

    // the kick under way, stepped each frame (no routine: a shot every frame makes nothing new)
    private Quaternion _from, _to;
    private float _t = 1f, _duration;

    public void ApplyKickback(Vector3 offset, float time, float returnSpeed)
    {
        if (float.IsFinite(returnSpeed)) this.returnSpeed = returnSpeed;
        _from = Transform.LocalRotation;
        _to = _from * Rot.Euler(-offset.X, -offset.Y, -offset.Z);
        _t = 0f;
        // a kick with no duration lands at once instead of dividing by zero
        _duration = time > 0f && float.IsFinite(time) ? time : 0f;
        Step();
    }

    private void Step()
    {
        _t = _duration > 0f ? MathF.Min(1f, _t + Time.DeltaTime / _duration) : 1f;
        Transform.LocalRotation = Quaternion.Slerp(_from, _to, _t);
    }

    /// <summary>Whether a kick is still turning the object.</summary>
    public bool IsKicking => _t < 1f;

    protected override void Update()
    {
        if (_t < 1f) Step();
    }

    protected override void OnDisable() => _t = 1f;

    protected override void LateUpdate()
    {
        var r = Transform.LocalRotation;
        if (r == Quaternion.Identity) return;
        Transform.LocalRotation = Rot.Slerp(r, Quaternion.Identity, Time.DeltaTime * returnSpeed);
    }
}
