using System.Numerics;
using Engine;

/// <summary>The seated player's view: a slow breath, a glance toward the side whose turn it is, and the fall when shot.</summary>
public sealed class SeatedView : Behaviour
{
    public float breath = 0.008f;
    public float glance = 4f;
    public float pitch = 14f;

    private float _t, _yaw, _fall;
    private Vector3 _base;

    protected override void Awake() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        var table = RussianRoulette.instance;
        float want = table != null && !table.IsOver && table.curTurn == 1 ? glance : 0f;
        _yaw += (want - _yaw) * MathF.Min(1f, Time.DeltaTime * 2f);
        // shot: the head drops to the side and onto the table
        if (table != null && table.PlayerDead) _fall = MathF.Min(1f, _fall + Time.DeltaTime * 1.6f);
        float f = _fall * _fall * (3f - 2f * _fall);
        Transform.LocalPosition = _base + new Vector3(0.12f * f, breath * MathF.Sin(_t * 1.7f) * (1f - f) - 0.45f * f, 0.1f * f);
        Transform.LocalRotation = Rot.Euler(pitch + 0.6f * MathF.Sin(_t * 0.9f) + 30f * f, _yaw, 70f * f);
    }
}
