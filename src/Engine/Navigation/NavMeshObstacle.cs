using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// A moving box that cuts the navigation mesh while it is enabled (a door, a pushed crate). It
/// re-cuts when it has moved or turned past the thresholds, and agents whose way it changed re-plan.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public bool carving = true;
    public Vector3 center;
    public Vector3 size = Vector3.One;
    /// <summary>Take centre and size from a box collider on the same object at creation.</summary>
    public bool fitBoxCollider = true;
    /// <summary>Moves shorter than this (units) or turns smaller than <see cref="carvingRotateThreshold"/> (degrees) keep the old cut.</summary>
    public float carvingMoveThreshold = 0.05f;
    public float carvingRotateThreshold = 3f;

    internal Vector3 carvedPosition;
    internal Quaternion carvedRotation = Quaternion.Identity;
    internal bool carved;

    protected internal override void Awake()
    {
        if (fitBoxCollider && GetComponent<BoxCollider>() is { } box)
        {
            center = box.Center;
            size = box.Size;
        }
    }

    protected internal override void OnEnable()
    {
        SceneServices.Register(this);
        NavMeshSystem.Instance.ObstaclesChanged();
    }

    protected internal override void OnDisable()
    {
        SceneServices.Unregister(this);
        NavMeshSystem.Instance.ObstaclesChanged();
    }

    internal bool MovedSinceCarve()
    {
        if (!carved) return true;
        var t = Transform;
        if (Vector3.DistanceSquared(t.Position, carvedPosition) > carvingMoveThreshold * carvingMoveThreshold) return true;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(t.Rotation, carvedRotation)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI > carvingRotateThreshold;
    }

    internal void MarkCarved()
    {
        carved = true;
        carvedPosition = Transform.Position;
        carvedRotation = Transform.Rotation;
    }

    /// <summary>The box seen from above: its centre, two horizontal unit axes (X/Z) with half-lengths, and its height range.</summary>
    internal void Footprint(out Vector3 c, out Vector2 ax, out Vector2 az, out float hx, out float hz, out float minY, out float maxY)
    {
        var m = Transform.LocalToWorld;
        c = Vector3.Transform(center, m);
        var half = Vector3.Abs(size) * 0.5f;
        var a0 = Vector3.TransformNormal(new Vector3(half.X, 0, 0), m);
        var a1 = Vector3.TransformNormal(new Vector3(0, half.Y, 0), m);
        var a2 = Vector3.TransformNormal(new Vector3(0, 0, half.Z), m);
        float ext = MathF.Abs(a0.Y) + MathF.Abs(a1.Y) + MathF.Abs(a2.Y);
        minY = c.Y - ext;
        maxY = c.Y + ext;
        // the two axes that lie most nearly flat span the footprint
        Vector3 p, q;
        if (MathF.Abs(a0.Y) >= MathF.Abs(a1.Y) && MathF.Abs(a0.Y) >= MathF.Abs(a2.Y)) { p = a1; q = a2; }
        else if (MathF.Abs(a1.Y) >= MathF.Abs(a2.Y)) { p = a0; q = a2; }
        else { p = a0; q = a1; }
        var p2 = new Vector2(p.X, p.Z);
        var q2 = new Vector2(q.X, q.Z);
        hx = p2.Length();
        hz = q2.Length();
        ax = hx > 1e-6f ? p2 / hx : Vector2.UnitX;
        az = hz > 1e-6f ? q2 / hz : Vector2.UnitY;
    }
}
