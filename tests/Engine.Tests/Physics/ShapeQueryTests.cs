/*
 * Checks casts and overlaps with boxes and capsules, whose reach depends on their size and on how
 * they are turned. Both tests use the lane of trigger, prop and wall along +Z, with near faces at
 * z 1.5, 3.5 and 5.5. A cast should stop where the front of the shape meets a face, so expected
 * distances are the face's z less the shape's forward reach. Overlaps are placed around z 5, in
 * the gap between prop and wall, where small changes in length or rotation decide what is touched.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static PhysicsLayerTests.PhysicsFixture;

namespace PhysicsLayerTests;

public class ShapeQueryTests
{
    [Fact]
    public void CapsuleAndBoxCastsStopAtTheFirstShapeTheirSizeMeets()
    {
        using var host = Host();
        var (trigger, prop, wall) = Lane();
        // an upright capsule (radius 0.3, spheres at y -0.5 and 0.5) and a box 0.6 deep, both starting at z=0
        var p1 = new Vector3(0, -0.5f, 0);
        var p2 = new Vector3(0, 0.5f, 0);
        var half = new Vector3(0.3f, 0.3f, 0.3f);
        // Both shapes reach 0.3 forward, so the faces at 1.5, 3.5 and 5.5 are met after 1.2, 3.2
        // and 5.2. One table can therefore serve the capsule and the box.
        var cases = new (string what, int mask, QueryTriggerInteraction q, Collider? expected, float dist)[]
        {
            ("all", Physics.AllLayers, QueryTriggerInteraction.Collide, trigger, 1.2f),
            ("solid", Physics.AllLayers, QueryTriggerInteraction.Ignore, prop, 3.2f),
            ("walls", 1 << WallLayer, QueryTriggerInteraction.Ignore, wall, 5.2f),
            ("none", 1 << 3, QueryTriggerInteraction.Collide, null, 0f),
        };
        foreach (var (what, mask, q, expected, dist) in cases)
        {
            bool capHit = Physics.CapsuleCast(p1, p2, 0.3f, Vector3.UnitZ, out var ch, 100, mask, q);
            bool boxHit = Physics.BoxCast(Vector3.Zero, half, Vector3.UnitZ, out var bh, Quaternion.Identity, 100, mask, q);
            Assert.True(expected is not null == capHit, $"capsule {what}");
            Assert.True(expected is not null == boxHit, $"box {what}");
            // The flags were compared above; after a miss there is no hit data worth checking.
            if (expected is null) continue;
            Assert.Same(expected, ch.Collider);
            Assert.Same(expected, bh.Collider);
            Assert.InRange(ch.Distance, dist - 0.02f, dist + 0.02f);
            Assert.InRange(bh.Distance, dist - 0.02f, dist + 0.02f);
            Assert.True(ch.Normal.Z < -0.9f, $"capsule normal {ch.Normal}");
        }
        // too short to reach, or passing above
        Assert.False(Physics.CapsuleCast(p1, p2, 0.3f, Vector3.UnitZ, 3f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        // The box's underside is at 1.2 - 0.3 = 0.9, which clears the lane.
        Assert.False(Physics.BoxCast(new Vector3(0, 1.2f, 0), half, Vector3.UnitZ, Quaternion.Identity, 100));
        // a box turned 45 degrees reaches further forward: it hits sooner
        Assert.True(Physics.BoxCast(Vector3.Zero, half, Vector3.UnitZ, out var turned, Rot.AngleAxis(45f, Vector3.UnitY), 100, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        // Turned by 45 degrees, the box leads with an edge 0.3 times the root of 2, about 0.42,
        // ahead of its centre. It stops after about 3.08 instead of 3.2.
        Assert.InRange(turned.Distance, 3.5f - 0.3f * MathF.Sqrt(2f) - 0.02f, 3.5f - 0.3f * MathF.Sqrt(2f) + 0.02f);
        var all = Physics.CapsuleCastAll(p1, p2, 0.3f, Vector3.UnitZ, 100, Physics.AllLayers, QueryTriggerInteraction.Collide);
        // Compared in order, so the hits must come back nearest first.
        Assert.Equal(new[] { trigger, prop, wall }, all.Select(h => h.Collider));
        Assert.Equal(new[] { prop, wall }, Physics.BoxCastAll(Vector3.Zero, half, Vector3.UnitZ, Quaternion.Identity, 100, Physics.AllLayers, QueryTriggerInteraction.Ignore).Select(h => h.Collider));
    }

    [Fact]
    public void BoxAndCapsuleOverlapsFollowTheirShapeAndTurn()
    {
        using var host = Host();
        var (trigger, prop, wall) = Lane();
        // a thin box between prop and wall touches neither until it is long enough or turned along Z
        var thin = new Vector3(0.1f, 0.1f, 0.4f);
        Assert.Empty(Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.4f, 0.1f, 0.1f), Quaternion.Identity));
        // A half length of 0.6 covers z 4.4 to 5.6 and meets both neighbours. Sorting by z keeps
        // the test from relying on the order in which overlaps are returned.
        Assert.Equal(new[] { prop, wall }, Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.1f, 0.1f, 0.6f)).OrderBy(c => c.Transform.Position.Z));
        // A quarter turn about Y swings the long X side onto Z, so the box covers the same stretch
        // as the one above.
        Assert.Equal(new[] { prop, wall }, Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.6f, 0.1f, 0.1f), Rot.AngleAxis(90f, Vector3.UnitY)).OrderBy(c => c.Transform.Position.Z));
        // Here the thin box covers z 4.6 to 5.4 and stops 0.1 short of the wall. Moved to 4.4 it
        // covers 4.0 to 4.8, which meets the prop only.
        Assert.False(Physics.CheckBox(new Vector3(0, 0, 5), thin));
        Assert.True(Physics.CheckBox(new Vector3(0, 0, 4.4f), thin, Quaternion.Identity, 1 << PropLayer));
        Assert.False(Physics.CheckBox(new Vector3(0, 0, 4.4f), thin, Quaternion.Identity, 1 << WallLayer));
        // triggers only when asked
        Assert.Empty(Physics.OverlapBox(new Vector3(0, 0, 2), thin, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(new[] { trigger }, Physics.OverlapBox(new Vector3(0, 0, 2), thin, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Collide));
        var buffer = new Collider[1];
        // Two colliders overlap but the buffer has one place, so the returned count is limited to
        // what fits.
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 5), new Vector3(0.1f, 0.1f, 0.6f), buffer));
        // a lying capsule from the prop to the wall touches both, an upright one between them neither
        Assert.Equal(2, Physics.OverlapCapsule(new Vector3(0, 0, 4.4f), new Vector3(0, 0, 5.6f), 0.2f).Length);
        // The upright capsule only reaches from z 4.7 to 5.3, inside the gap.
        Assert.False(Physics.CheckCapsule(new Vector3(0, -1, 5), new Vector3(0, 1, 5), 0.3f));
        // nonsense sizes and poses find nothing instead of throwing
        Assert.False(Physics.CheckBox(new Vector3(float.NaN, 0, 0), thin));
        Assert.False(Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, float.NaN, Vector3.UnitZ));
        Assert.False(Physics.BoxCast(Vector3.Zero, thin, Vector3.Zero));
    }
}
