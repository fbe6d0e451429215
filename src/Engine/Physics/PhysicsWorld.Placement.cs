#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Where new loose bodies start. A body made inside another one (a thousand objects dropped on one
/// spot) is moved to the nearest free spot around it at the same height before its shapes enter the
/// broad phase: bodies sharing space make every pair a deep contact, and the pair and contact search
/// then grows with the square of their number (a pile of 1,000 took 13 s for 120 frames). Bodies
/// merely touching, kept apart by layers or ignored pairs, jointed, kinematic, or parts of another
/// body stay where they are made.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly HashSet<BodyProxy> _placing = new();
    private readonly Dictionary<(int, int, int, int), (JVector origin, int next)> _spiralNext = new();
    private readonly HashSet<Collider> _staticsAtStart = new();

    /// <summary>New bodies moved out of others since the world started (tests and benches read it).</summary>
    public int BodiesPlacedApart { get; private set; }

    // the farthest ring searched; past it the body stays where it was made
    private const int MaxRings = 64;

    private void QueuePlacement(BodyProxy p) => _placing.Add(p);

    private void EndPlacement()
    {
        _placing.Clear();
        _spiralNext.Clear();
    }

    private void PlaceNewBody(BodyProxy p, Collider c)
    {
        if (p.IsKinematic || p.depth > 0 || Jointed(p.component) || c.shapes.Count == 0) return;
        var at = p.body.Position;
        var q = p.body.Orientation;
        var box = FrameBox(c, ref at, ref q);
        if (!SharesSpace(c, box, deep: true)) return;
        if (FreeSpotNear(c, box, at) is not { } spot) return;
        var delta = spot - at;
        p.body.Position = spot;
        p.component.Transform.Position += new Vector3(delta.X, delta.Y, delta.Z);
        BodiesPlacedApart++;
    }

    private bool Jointed(Rigidbody rb)
    {
        foreach (var j in _joints) if (j.Uses(rb)) return true;
        return false;
    }

    private static JBoundingBox Shift(JBoundingBox b, JVector d) => new(b.Min + d, b.Max + d);

    private static JBoundingBox Shrunk(JBoundingBox b, float part)
    {
        var inset = (b.Max - b.Min) * part;
        return new JBoundingBox(b.Min + inset, b.Max - inset);
    }

    private static bool Holds(JBoundingBox b, JVector p) =>
        p.X > b.Min.X && p.X < b.Max.X && p.Y > b.Min.Y && p.Y < b.Max.Y && p.Z > b.Min.Z && p.Z < b.Max.Z;

    private static JVector Centre(JBoundingBox b) => (b.Min + b.Max) * 0.5f;

    /// <summary>
    /// Whether a box shares space with a loose body it may touch: deeply (one's centre inside the
    /// other) for where it was made, by more than a small margin for a spot it might move to.
    /// </summary>
    private bool SharesSpace(Collider mine, JBoundingBox box, bool deep)
    {
        var test = Shrunk(box, 0.05f);
        var c = Centre(box);
        _proxies.Clear();
        world.DynamicTree.Query(_proxies, ref test);
        bool shared = false;
        for (int k = 0; k < _proxies.Count && !shared; k++)
        {
            if (_proxies[k] is not RigidBodyShape s || s is not IColliderShape cs) continue;
            if (s.RigidBody.Tag is not BodyProxy bp || bp.IsKinematic) continue;
            var ob = s.WorldBoundingBox;
            bool hit = deep ? Holds(ob, c) || Holds(box, Centre(ob)) : !JBoundingBox.Disjoint(test, ob);
            shared = hit && PairAllowed(mine, cs.Owner);
        }
        _proxies.Clear();
        return shared;
    }

    // fixed colliders (walls, furniture) a spot must not reach into, other than those the body was made against
    private bool HitsNewStatic(JBoundingBox test)
    {
        _proxies.Clear();
        world.DynamicTree.Query(_proxies, ref test);
        bool hit = false;
        for (int k = 0; k < _proxies.Count && !hit; k++)
            if (_proxies[k] is RigidBodyShape s && s is IColliderShape cs && s.RigidBody.Tag is Collider && !_staticsAtStart.Contains(cs.Owner))
                hit = true;
        _proxies.Clear();
        return hit;
    }

    /// <summary>The centre of the nearest free spot on a square spiral around the body at its height, or null.</summary>
    private JVector? FreeSpotNear(Collider c, JBoundingBox box, JVector origin)
    {
        var size = box.Max - box.Min;
        // half a body apart: touching neighbours would make one island that cannot sleep until all are still
        float step = MathF.Max(size.X, size.Z) * 1.5f;
        if (!(step > 1e-4f) || !float.IsFinite(step)) return null;
        _staticsAtStart.Clear();
        var test0 = Shrunk(box, 0.05f);
        _proxies.Clear();
        world.DynamicTree.Query(_proxies, ref test0);
        foreach (var px in _proxies)
            if (px is RigidBodyShape s && s is IColliderShape cs && s.RigidBody.Tag is Collider) _staticsAtStart.Add(cs.Owner);
        _proxies.Clear();

        // bodies made on one spot (one cell of the spiral's grid) share a spiral: each resumes where the
        // last stopped instead of walking again past every spot already taken
        var key = ((int)MathF.Floor(origin.X / step), (int)MathF.Floor(origin.Y / step), (int)MathF.Floor(origin.Z / step), (int)MathF.Round(step * 1000));
        if (!_spiralNext.TryGetValue(key, out var spiral)) spiral = (origin, 1);
        var start = Shift(box, spiral.origin - origin);
        int limit = (2 * MaxRings + 1) * (2 * MaxRings + 1);
        for (int i = spiral.next; i < limit; i++)
        {
            var (dx, dz) = SpiralCell(i);
            var d = new JVector(dx * step, 0, dz * step);
            var candidate = Shift(start, d);
            if (SharesSpace(c, candidate, deep: false) || HitsNewStatic(Shrunk(candidate, 0.05f))) continue;
            _spiralNext[key] = (spiral.origin, i + 1);
            return spiral.origin + d;
        }
        _spiralNext[key] = (spiral.origin, limit);
        return null;
    }

    /// <summary>The i-th cell of a square spiral out from (0, 0): ring by ring, each ring walked round.</summary>
    internal static (int x, int z) SpiralCell(int i)
    {
        if (i <= 0) return (0, 0);
        int ring = (int)MathF.Ceiling((MathF.Sqrt(i + 1) - 1) / 2);
        int side = 2 * ring;
        int t = i - (2 * ring - 1) * (2 * ring - 1);
        if (t < side) return (ring, -ring + 1 + t);
        t -= side;
        if (t < side) return (ring - 1 - t, ring);
        t -= side;
        if (t < side) return (-ring, ring - 1 - t);
        t -= side;
        return (-ring + 1 + t, -ring);
    }
}
