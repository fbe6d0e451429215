using System.Numerics;
using Engine;
using Engine.Characters;

/// <summary>A figure moved by root motion goes back to its spot every so often, so it stays in its cell.</summary>
public sealed class PreviewReturn : Behaviour
{
    public float Every = 2.6f;
    private Vector3 _home;
    private Quaternion _homeRot;
    private float _t;

    protected override void Start()
    {
        _home = Transform.Position;
        _homeRot = Transform.Rotation;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_t < Every) return;
        _t = 0f;
        Transform.SetPositionAndRotation(_home, _homeRot);
    }
}
