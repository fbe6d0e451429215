using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloam.Systems;

// A hold point behind a wall pulls the carried object at it hard enough to cross a thin wall in one
// step. So the point is kept on the near side of what lies between the eye and it, and the body is
// swept continuously while carried; in the open neither changes anything.
public partial class DragRigidbody
{
    // small, so a sweep that starts beside a wall (leaning at a corner) does not stop at once
    private const float ClearanceRadius = 0.1f;

    private readonly RaycastHit[] _holdHits = new RaycastHit[8];
    private CollisionDetectionMode _heldDetection;

    private void SweepHeldBody(Rigidbody body)
    {
        _heldDetection = body.CollisionDetectionMode;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    private void RestoreHeldBody(Rigidbody body) => body.CollisionDetectionMode = _heldDetection;

    /// <summary>
    /// How far along the view the carried object's centre can be held: <paramref name="wanted"/>, or
    /// short of what lies in the way by as far as the object reaches toward it.
    /// </summary>
    private float ClearHoldDistance(Vector3 origin, Vector3 dir, float wanted)
    {
        var held = _heldCollider;
        if (held is null || !EngineObject.Alive(held) || !(wanted > 0f)) return wanted;
        var ext = held.Bounds.Extents;
        float reach = MathF.Abs(ext.X * dir.X) + MathF.Abs(ext.Y * dir.Y) + MathF.Abs(ext.Z * dir.Z);
        float radius = MathF.Min(ClearanceRadius, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)));
        float free = wanted;

        // the level, swept with the object's thickness so it does not slip between planks either;
        // loose objects and the player are left out, a carried object still bumps those
        int level = CullLayers & ~(1 << InteractLayer) & ~(1 << held.SceneObject.Layer) & ~(1 << Transform.Root.SceneObject.Layer);
        // a sweep that starts touching something is no guide; the line below still is
        if (Physics.SphereCast(origin, radius, dir, out var hit, wanted + reach, level, QueryTriggerInteraction.Ignore) && hit.Distance > 1e-4f)
            free = MathF.Min(free, hit.Distance - (reach - radius));

        // along the view line, what does not give way on any layer (fixed devices, locked doors)
        int n = Physics.RaycastNonAlloc(origin, dir, _holdHits, wanted + reach, CullLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = _holdHits[i];
            var body = h.Rigidbody;
            if (ReferenceEquals(h.Collider, _playerCollider) || (body is not null && (ReferenceEquals(body, heldRigidbody) || !body.IsKinematic))) continue;
            free = MathF.Min(free, h.Distance - reach);
            break;
        }
        Array.Clear(_holdHits, 0, n);
        return MathF.Max(0f, free);
    }
}
