using System.Numerics;
using Engine;

namespace Gloam.Systems;

/// <summary>
/// Marks, shells and flashes made from templates and used again: each template keeps a ring of
/// objects, the oldest is moved to a new place when the ring is full, so shooting makes nothing new
/// once the rings are filled.
/// </summary>
public static class EffectPool
{
    public const int RingSize = 24;
    private static readonly Dictionary<ObjectTemplate, (SceneObject?[] ring, int next)> Rings = new();

    public static SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!Rings.TryGetValue(template, out var r)) r = (new SceneObject?[RingSize], 0);
        var o = r.ring[r.next];
        if (o == null)
        {
            o = Templates.Instantiate(template, position, rotation);
            r.ring[r.next] = o;
        }
        o!.Transform.SetParent(parent, true);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        if (!o.ActiveSelf) o.SetActive(true);
        r.next = (r.next + 1) % RingSize;
        Rings[template] = r;
        return o;
    }

    /// <summary>Forgets the rings (their objects went with the scene).</summary>
    public static void Clear() => Rings.Clear();
}
