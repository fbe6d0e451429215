using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloam.Systems;

/// <summary>Tells the enemies within earshot of a noise (a thrown object landing, a shot, a slammed door).</summary>
public static class NoiseEvents
{
    /// <summary>Calls <see cref="INPCReaction.SoundReaction"/> on every enemy within <paramref name="radius"/>; returns how many heard it.</summary>
    public static int Emit(Vector3 position, float radius, bool closeSound = false)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || !(radius > 0f)) return 0;
        int heard = 0;
        foreach (var r in SceneObject.FindObjectsOfType<INPCReaction>())
        {
            if (r is not Component c || Vector3.Distance(c.Transform.Position, position) > radius) continue;
            r.SoundReaction(position, closeSound);
            heard++;
        }
        return heard;
    }

    // ---- noises heard by colliders in reach, once per source and frame ----
    // grown when a query fills it: in a furnished room the walls and the furniture alone can fill 64 slots
    private static Collider[] Hits = new Collider[64];
    private static readonly List<INPCReaction> Told = new(8);
    private static readonly List<(INPCReaction who, object source, int frame)> Heard = new(16);
    private static readonly List<INPCReaction> Scratch = new(4);

    /// <summary>
    /// Alerts every listener on the colliders (or owning them) within <paramref name="radius"/>: a listener
    /// hears a given source once per frame however many of its colliders are in reach. Returns how many were told.
    /// </summary>
    public static int Make(object source, Vector3 position, float radius, int mask, bool closeSound = false)
    {
        if (radius <= 0f) return 0;
        int frame = Time.FrameCount;
        for (int i = Heard.Count - 1; i >= 0; i--) if (Heard[i].frame != frame) Heard.RemoveAt(i);
        int n = Physics.OverlapSphereNonAlloc(position, radius, Hits, mask, QueryTriggerInteraction.Collide);
        while (n == Hits.Length && Hits.Length < 4096)
        {
            Hits = new Collider[Hits.Length * 2];
            n = Physics.OverlapSphereNonAlloc(position, radius, Hits, mask, QueryTriggerInteraction.Collide);
        }
        Told.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = Hits[i];
            if (c == null) continue;
            Scratch.Clear();
            c.SceneObject.GetComponents(Scratch);
            // a body part's collider answers for the enemy it belongs to
            if (Scratch.Count == 0 && c.SceneObject.GetComponentInParent<INPCReaction>() is { } owner) Scratch.Add(owner);
            foreach (var r in Scratch)
            {
                if (Told.Contains(r) || WasHeard(r, source, frame)) continue;
                Told.Add(r);
                Heard.Add((r, source, frame));
            }
            Hits[i] = null!;
        }
        foreach (var r in Told) r.SoundReaction(position, closeSound);
        int told = Told.Count;
        // hold no listener past the call: a reloaded scene's zombies must not stay reachable from here
        Told.Clear();
        Scratch.Clear();
        return told;
    }

    private static bool WasHeard(INPCReaction r, object source, int frame)
    {
        foreach (var h in Heard)
            if (h.frame == frame && ReferenceEquals(h.who, r) && ReferenceEquals(h.source, source)) return true;
        return false;
    }
}
