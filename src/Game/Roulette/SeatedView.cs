using System.Numerics;
using Engine;

/// <summary>The seated player's view: a slow breath, and a glance toward the side whose turn it is.</summary>
public sealed class SeatedView : Behaviour
{
    public float breath = 0.008f;
    public float glance = 4f;
    public float pitch = 14f;

    private float _t, _yaw;
    private Vector3 _base;

    protected override void Awake() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        var table = RussianRoulette.instance;
        float want = table != null && !table.IsOver && table.curTurn == 1 ? glance : 0f;
        _yaw += (want - _yaw) * MathF.Min(1f, Time.DeltaTime * 2f);
        Transform.LocalPosition = _base + new Vector3(0f, breath * MathF.Sin(_t * 1.7f), 0f);
        Transform.LocalRotation = Rot.Euler(pitch + 0.6f * MathF.Sin(_t * 0.9f), _yaw, 0f);
    }
}
