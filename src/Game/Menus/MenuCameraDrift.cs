using System.Numerics;
using Engine;

/// <summary>Sways the menu's camera a little, as if someone were standing there breathing.</summary>
internal sealed class MenuCameraDrift : Behaviour
{
    private Vector3 _start;
    private Quaternion _rot;

    protected override void Start()
    {
        _start = Transform.Position;
        _rot = Transform.Rotation;
    }

    protected override void Update()
    {
        float t = Time.UnscaledTime;
        Transform.Position = _start + new Vector3(MathF.Sin(t * 0.21f) * 0.08f, MathF.Sin(t * 0.37f) * 0.03f, 0f);
        Transform.Rotation = _rot * Rot.Euler(MathF.Sin(t * 0.29f) * 0.6f, MathF.Sin(t * 0.17f) * 1.2f, 0f);
    }
}
