using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A body of water: put it on an object whose trigger collider fills the water. The surface lies at
/// the top of that collider (or at the object's height without one) and moves with two crossing
/// sine waves. Floating objects ask it for the level and the surface normal under a point.
/// </summary>
public sealed class WaterVolume : Behaviour
{
    /// <summary>Density of the water relative to the floating objects' own density (1 = fresh water).</summary>
    public float Density = 1f;
    /// <summary>Height of the crests above the calm surface, in units.</summary>
    public float WaveHeight = 0.05f;
    /// <summary>Distance between crests, in units.</summary>
    public float WaveLength = 3f;
    /// <summary>Crest speed, in units per second of game time.</summary>
    public float WaveSpeed = 0.6f;

    private Collider? _volume;
    private int _poseVersion = -1;
    private float _calmLevel;

    /// <summary>The water's up direction: the object's up.</summary>
    public Vector3 Up => Transform.Up;

    /// <summary>Height of the calm surface in world units.</summary>
    public float CalmLevel
    {
        get
        {
            Refresh();
            return _calmLevel;
        }
    }

    protected internal override void Awake() => _volume = GetComponent<Collider>();

    /// <summary>World height of the surface above (or below) a world point, waves included.</summary>
    public float GetWaterLevel(Vector3 worldPoint)
    {
        Refresh();
        return _calmLevel + Wave(worldPoint.X, worldPoint.Z, out _, out _);
    }

    /// <summary>Unit normal of the surface above a world point.</summary>
    public Vector3 GetSurfaceNormal(Vector3 worldPoint)
    {
        Wave(worldPoint.X, worldPoint.Z, out float dx, out float dz);
        var n = new Vector3(-dx, 1f, -dz);
        return Vector3.Normalize(n);
    }

    // height offset and its slope along x and z
    private float Wave(float x, float z, out float dx, out float dz)
    {
        float a = Sane(WaveHeight, 0f), len = MathF.Max(Sane(WaveLength, 3f), 0.01f), speed = Sane(WaveSpeed, 0f);
        if (a == 0f)
        {
            dx = dz = 0f;
            return 0f;
        }
        float k = MathF.Tau / len, t = Time.TimeSinceStart * speed * k;
        // two waves at an angle so the surface never looks like corrugated iron
        float p1 = k * x - t, p2 = k * 0.7f * (0.6f * x + 0.8f * z) - 0.8f * t;
        float h = a * 0.6f * MathF.Sin(p1) + a * 0.4f * MathF.Sin(p2);
        dx = a * 0.6f * k * MathF.Cos(p1) + a * 0.4f * k * 0.7f * 0.6f * MathF.Cos(p2);
        dz = a * 0.4f * k * 0.7f * 0.8f * MathF.Cos(p2);
        return h;
    }

    private void Refresh()
    {
        var tr = Transform;
        if (tr.Version == _poseVersion && _volume != null) return;
        _poseVersion = tr.Version;
        if (_volume == null) _volume = GetComponent<Collider>();
        _calmLevel = _volume != null ? _volume!.Bounds.Max.Y : tr.Position.Y;
    }

    private static float Sane(float v, float fallback) => float.IsFinite(v) ? MathF.Abs(v) : fallback;
}
