/*
 * Checks the physics queries against a known scene: rays, sphere and box casts, sphere overlaps,
 * and the geometry questions a collider answers itself. The first three tests call Lane(), which
 * sets a trigger, a prop and a wall along +Z; seen from the origin their near faces lie at z 1.5,
 * 3.5 and 5.5, and the expected distances follow from that. The last test builds its own crate and
 * changes its transform between steps. The host must be created before the scene objects, and it
 * is disposed when the test ends.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static PhysicsLayerTests.PhysicsFixture;

namespace PhysicsLayerTests;

public class QueryTests
{
    [Fact]
    public void RaycastRespectsMasksTriggersAndDistance()
    {
        using var host = Host();
        var (trigger, prop, wall) = Lane();
        var o = Vector3.Zero;
        var fwd = Vector3.UnitZ;
        // Rows differ by mask, trigger handling and reach. The fourth repeats the wall row with a
        // reach of 5, half a unit short of the face at 5.5, so a null there shows that max
        // distance is kept. The last searches layer 3, where the lane has nothing.
        var cases = new (int mask, QueryTriggerInteraction q, float max, Collider? expected, float dist)[]
        {
            (Physics.AllLayers, QueryTriggerInteraction.Collide, 100, trigger, 1.5f),
            (Physics.AllLayers, QueryTriggerInteraction.Ignore, 100, prop, 3.5f),
            (1 << WallLayer, QueryTriggerInteraction.Ignore, 100, wall, 5.5f),
            (1 << WallLayer, QueryTriggerInteraction.Ignore, 5f, null, 0),
            (1 << 3, QueryTriggerInteraction.Collide, 100, null, 0),
        };
        foreach (var (mask, q, max, expected, dist) in cases)
        {
            bool hit = Physics.Raycast(o, fwd, out var h, max, mask, q);
            Assert.Equal(expected is not null, hit);
            // On a miss there is no collider, distance or normal to compare, so only the returned
            // flag counts.
            if (expected is null) continue;
            Assert.Same(expected, h.Collider);
            Assert.Equal(dist, h.Distance, 2);
            // The ray travels along +Z and meets the near face, whose normal points back at the
            // origin.
            Assert.Equal(-1f, h.Normal.Z, 2);
        }

        var all = Physics.RaycastAll(o, fwd, 100, Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { trigger, prop, wall }, all.Select(a => a.Collider));
        // The segment ends at z 1.4, just before the trigger's face at 1.5, so nothing is in reach
        // whichever way triggers are treated.
        Assert.False(Physics.Linecast(o, new Vector3(0, 0, 1.4f)));
        Assert.True(Physics.Linecast(o, new Vector3(0, 0, 7), out var lh, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(prop, lh.Collider);
        // a ray starting inside a collider does not see it
        Assert.True(Physics.Raycast(new Vector3(0, 0, 4), fwd, out var inside, 100, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, inside.Collider);
    }

    [Fact]
    public void SphereQueriesRespectMasksAndTriggers()
    {
        using var host = Host();
        var (trigger, prop, wall) = Lane();
        // The sphere covers z 1.8 to 4.2, which reaches the trigger and the prop but not the wall
        // at 5.5. Ignoring triggers leaves the prop alone.
        Assert.Equal(new[] { prop }, Physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        var both = Physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(2, both.Length);
        Assert.Contains(trigger, both);
        // From z 5 the wall is 0.5 away: radius 0.6 reaches it and 0.4 does not.
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 5), 0.6f, 1 << WallLayer));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 5), 0.4f, 1 << WallLayer));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 4), 2f, 1 << 3));

        Assert.True(Physics.SphereCast(new Vector3(0, 0.7f, 0), 0.5f, Vector3.UnitZ, out var h, 100, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(prop, h.Collider);
        // The sphere's front runs 0.5 ahead of its centre, so it meets the face at 3.5 after about
        // 3. One decimal leaves room for a contact away from the sphere's foremost point.
        Assert.Equal(3f, h.Distance, 1);
        Assert.True(Physics.SphereCast(new Vector3(0, 0.7f, 0), 0.5f, Vector3.UnitZ, out h, 100, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, h.Collider);
        // At height 2 the sphere's lowest point is 1.5, which clears the whole lane.
        Assert.False(Physics.SphereCast(new Vector3(0, 2f, 0), 0.5f, Vector3.UnitZ, out _, 100));
    }

    [Fact]
    public void CastsWithNoUsableDirectionOrRadiusHitNothingAndWellFormedOnesHitTheLane()
    {
        using var host = Host();
        Lane();
        var all = Physics.AllLayers;
        var fwd = Vector3.UnitZ;
        var nan = new Vector3(float.NaN, 0, 0);
        var half = new Vector3(0.2f);
        // The casts are wrapped in delegates so the loop below can run them one by one and name
        // the one that fails. A cast that throws also fails the test.
        var bad = new (string name, Func<bool> hit)[]
        {
            ("ray with no direction", () => Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, all)),
            ("ray from NaN", () => Physics.Raycast(nan, fwd, 100f, all)),
            ("ray of NaN length", () => Physics.Raycast(Vector3.Zero, fwd, float.NaN, all)),
            ("all rays along NaN", () => Physics.RaycastAll(Vector3.Zero, nan, 100f, all).Length > 0),
            ("sphere of NaN radius", () => Physics.SphereCast(Vector3.Zero, float.NaN, fwd, out _, 100f, all)),
            ("all spheres of endless radius", () => Physics.SphereCastAll(Vector3.Zero, float.PositiveInfinity, fwd, 100f, all).Length > 0),
            ("all spheres with no direction", () => Physics.SphereCastAll(Vector3.Zero, 0.3f, Vector3.Zero, 100f, all).Length > 0),
            ("box with no direction", () => Physics.BoxCast(Vector3.Zero, half, Vector3.Zero, Quaternion.Identity, 100f, all)),
            ("all boxes from NaN", () => Physics.BoxCastAll(nan, half, fwd, Quaternion.Identity, 100f, all).Length > 0),
        };
        foreach (var (name, hit) in bad) Assert.False(hit(), name);

        // The same casts with usable arguments must hit; otherwise the misses above could come
        // from an empty lane. The counts of 3 ask for triggers explicitly, since the lane's first
        // collider is one.
        Assert.True(Physics.Raycast(Vector3.Zero, fwd, 100f, all));
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, fwd, 100f, all, QueryTriggerInteraction.Collide).Length);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.3f, fwd, out _, 100f, all));
        Assert.Equal(3, Physics.SphereCastAll(Vector3.Zero, 0.3f, fwd, 100f, all, QueryTriggerInteraction.Collide).Length);
        Assert.True(Physics.BoxCast(Vector3.Zero, half, fwd, Quaternion.Identity, 100f, all));
        Assert.Equal(3, Physics.BoxCastAll(Vector3.Zero, half, fwd, Quaternion.Identity, 100f, all, QueryTriggerInteraction.Collide).Length);
    }

    [Fact]
    public void ColliderBoundsClosestPointAndContains()
    {
        using var host = Host();
        var go = new SceneObject("Crate");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider>();
        var b = box.Bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
        // The X scale of 2 doubles the box's width, so around x 1 it spans 0 to 2. That puts 1.9
        // inside and 2.1 outside.
        Assert.Equal(new Vector3(2, 1, 1), b.Size);
        Assert.True(box.Contains(new Vector3(1.9f, 2, 3)));
        Assert.False(box.Contains(new Vector3(2.1f, 2, 3)));
        // A point already inside is its own closest point; the one at x 5 below is clamped to the
        // face at x 2.
        Assert.Equal(new Vector3(1.5f, 2.2f, 3), box.ClosestPoint(new Vector3(1.5f, 2.2f, 3)));
        var cp = box.ClosestPoint(new Vector3(5, 2, 3));
        Assert.Equal(2f, cp.X, 3);
        // moving a static collider's transform moves it
        go.Transform.Position = new Vector3(10, 2, 3);
        // The step lets the physics world take over the new position before the ray asks for it.
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(10, 10, 3), -Vector3.UnitY, out var h));
        Assert.Same(box, h.Collider);
        Assert.Equal(10f, box.Bounds.Center.X, 3);

        // rescaling a body's object resizes its collider too
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic keeps the crate from falling. The step before rescaling makes sure the body
        // exists, so the change has to reach shapes already in use.
        rb.IsKinematic = true;
        host.Step();
        go.Transform.LocalScale = new Vector3(4, 1, 1);
        host.Step();
        Assert.Equal(4f, box.Bounds.Size.X, 2);
    }
}
