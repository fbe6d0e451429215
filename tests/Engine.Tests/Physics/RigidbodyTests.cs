/*
 * Checks how a Rigidbody moves and how it stays in step with its transform, from falling, forces
 * and bounces to sleeping, parenting and run-time changes. A typical test makes a host, builds a
 * scene from the fixture's boxes and balls, steps the host, then compares body and transform with
 * worked-out positions. Steps matter because a new body, a moved transform or a changed collider
 * is taken up by the physics world when the host steps. Several tests therefore step once before
 * they push or measure. Tests that need undisturbed motion set the shared Physics.Gravity to zero
 * after making the host.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using static PhysicsLayerTests.PhysicsFixture;

namespace PhysicsLayerTests;

public class RigidbodyTests
{
    [Fact]
    public void BoxFallsAndComesToRestOnTheFloor()
    {
        using var host = Host();
        Floor();
        var box = Box(new Vector3(0, 3, 0));
        host.StepSeconds(3f);
        // The box is one unit high and the floor's surface is at 0, so its centre rests near 0.5.
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving: {box.Velocity}");
        // the transform follows the body
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void GravitySwitchAndKinematicSwitch()
    {
        using var host = Host();
        var floating = Box(new Vector3(0, 5, 0));
        floating.UseGravity = false;
        var kin = Box(new Vector3(3, 5, 0));
        kin.IsKinematic = true;
        host.StepSeconds(1f);
        // Both bodies still hang at 5 after a second: one has gravity off, the other is kinematic.
        Assert.Equal(5f, floating.Position.Y, 3);
        Assert.Equal(5f, kin.Position.Y, 3);

        // a kinematic body follows its transform when game code moves it
        kin.Transform.Position = new Vector3(3, 8, 0);
        host.Step(2);
        Assert.Equal(8f, kin.Position.Y, 3);

        // gravity back on: it falls
        floating.UseGravity = true;
        host.StepSeconds(0.5f);
        Assert.True(floating.Position.Y < 4.5f);
    }

    [Fact]
    public void ForceModesChangeVelocityAsDocumented()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        // The expected values assume steps of 0.02 s. Force gives 0.02 and Acceleration 0.04, so
        // the 0.01 tolerance below still tells them apart, and a mode that forgot the mass of 2
        // would fail.
        var cases = new (ForceMode mode, float expected)[]
        {
            (ForceMode.VelocityChange, 2f),     // dv = 2 whatever the mass
            (ForceMode.Impulse, 1f),            // dv = 2 / mass 2
            (ForceMode.Force, 2f * 0.02f / 2f), // one step of force
            (ForceMode.Acceleration, 2f * 0.02f),
        };
        // pushed a frame after they were made, and in the very frame they are made (a thrown shell, a broken piece)
        foreach (bool sameFrame in new[] { false, true })
        {
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < cases.Length; i++)
            {
                // Bodies of the first pass are still in the world, so the second pass builds its
                // own ten units higher. Within a pass they stand 3 apart and cannot touch.
                var rb = Box(new Vector3(i * 3, sameFrame ? 10 : 0, 0));
                rb.Mass = 2f;
                // Drag would take away part of the added velocity and blur the comparison.
                rb.Drag = 0f;
                bodies.Add(rb);
            }
            if (!sameFrame) host.Step(); // bodies exist
            // In the second pass no step has run since the bodies were made, so the push has to be
            // kept until the world has something to apply it to.
            for (int i = 0; i < cases.Length; i++) bodies[i].AddForce(new Vector3(2, 0, 0), cases[i].mode);
            host.Step();
            for (int i = 0; i < cases.Length; i++)
                Assert.True(MathF.Abs(bodies[i].Velocity.X - cases[i].expected) < 0.01f,
                    $"{cases[i].mode}{(sameFrame ? " (made this frame)" : "")}: {bodies[i].Velocity.X}");
        }
    }

    [Fact]
    public void DynamicTransformIsInterpolatedBetweenSteps()
    {
        // frames of 1/100 s, steps of 1/50 s: every other frame has no step
        using var host = new Engine.Hosts.HeadlessHost(0.01f);
        Physics.Gravity = Vector3.Zero;
        var rb = Box(Vector3.Zero);
        rb.Velocity = new Vector3(1, 0, 0);
        host.Step(2); // first step made the body
        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            xs.Add(rb.Transform.Position.X);
        }
        // At 1 unit per second a physics step covers 0.02. A transform written only on steps would
        // show the same x in two frames running and fail this strict comparison; interpolation has
        // to move it in between.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1], $"frame {i}: {xs[i - 1]} -> {xs[i]}");
    }

    [Fact]
    public void BadValuesAreRefusedWithoutBreakingTheBody()
    {
        using var host = Host();
        Floor();
        var rb = Box(new Vector3(0, 2, 0));
        rb.Mass = -3f;
        rb.Mass = float.NaN;
        // Velocity and impulse are set before the first step. A NaN or infinity that got through
        // would spread into the position, which is why the position is checked for being finite.
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
        host.StepSeconds(2f);
        // The mass still reads 1, so neither the negative value nor NaN replaced what the body
        // had.
        Assert.Equal(1f, rb.Mass);
        Assert.True(float.IsFinite(rb.Position.X));
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void StackOfTenBoxesStands()
    {
        using var host = Host();
        Floor();
        var boxes = new List<Rigidbody>();
        // A gap of 0.01 lets the boxes start clear of one another and close up as they settle. The
        // top one starts at 9.59 and should rest near 9.5.
        for (int i = 0; i < 10; i++) boxes.Add(Box(new Vector3(0, 0.5f + i * 1.01f, 0)));
        host.StepSeconds(4f);
        for (int i = 0; i < 10; i++)
        {
            var p = boxes[i].Position;
            Assert.True(MathF.Abs(p.X) < 0.1f && MathF.Abs(p.Z) < 0.1f, $"box {i} slid to {p}");
            // Box i rests near 0.5 + i, so the range allows a tenth of a unit either way.
            Assert.InRange(p.Y, 0.4f + i, 0.6f + i);
        }
    }

    [Fact]
    public void ThrownBodyBouncesOffAWall()
    {
        using var host = Host();
        Floor();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 2, 5);
        var wc = wall.AddComponent<BoxCollider>();
        wc.Size = new Vector3(10, 4, 1);
        wc.Bounciness = 0.8f;
        var ball = Ball(new Vector3(0, 1, 0), 0.25f);
        ball.GetComponent<SphereCollider>()!.Bounciness = 0.8f;
        host.Step();
        // The wall is 1 thick around z 5, so its face is at 4.5 and the ball, radius 0.25, touches
        // it at about 4.25. At 10 units per second that takes less than half a second, which
        // leaves time to fly back.
        ball.AddForce(new Vector3(0, 2, 10), ForceMode.VelocityChange); // thrown at the wall
        host.StepSeconds(1f);
        Assert.True(ball.Velocity.Z < -2f, $"velocity {ball.Velocity}");
        Assert.True(ball.Position.Z < 4.5f);
    }

    [Fact]
    public void MeshCollidersActAsStaticSurfacesAndMovingHulls()
    {
        using var host = Host();
        // a static ground of two triangles
        var ground = new SceneObject("Ground").AddComponent<MeshCollider>();
        ground.SetMesh(new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
            new[] { 0, 2, 1, 0, 3, 2, 0, 1, 99 }); // the last triangle is out of range and is dropped
        // a falling cube given as a mesh: it becomes its hull
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, 3, 0);
        var verts = new List<Vector3>();
        // The three lowest bits of i choose the corner's x, y and z. For example i = 5 is binary
        // 101 and gives (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++) verts.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        // No triangles are given, so the moving shape has to come from the points alone.
        cube.AddComponent<MeshCollider>().SetMesh(verts.ToArray(), Array.Empty<int>());
        var rb = cube.AddComponent<Rigidbody>();
        host.StepSeconds(3f);
        Assert.InRange(rb.Position.Y, 0.4f, 0.6f);
        // At x 3 the ray passes well beside the cube and falls 5 units to the ground mesh, which
        // shows the valid triangles survived the bad one.
        Assert.True(Physics.Raycast(new Vector3(3, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(5f, hit.Distance, 2);
    }

    [Fact]
    public void NestedBodiesEachKeepTheirOwnPose()
    {
        // rag-doll style: a dynamic body under another dynamic body
        using var host = new Engine.Hosts.HeadlessHost(0.01f);
        Floor();
        var parent = Box(new Vector3(0, 2, 0), null, "Hips");
        var child = Box(Vector3.Zero, null, "Leg");
        child.Transform.SetParent(parent.Transform, false);
        // With the parent at (0, 2, 0) this puts the child at (3, 3, 0) in the world, high enough
        // to fall by itself and far enough aside not to touch.
        child.Transform.LocalPosition = new Vector3(3, 1, 0);
        host.StepSeconds(2f);
        Assert.InRange(parent.Position.Y, 0.45f, 0.55f);
        Assert.InRange(child.Position.Y, 0.45f, 0.55f);
        Assert.Equal(3f, child.Position.X, 1);
        // Body and transform must agree although the child's transform is stored relative to a
        // parent that has been falling too.
        Assert.True(Vector3.Distance(child.Position, child.Transform.Position) < 0.01f);

        // a parent sliding away does not drag a free child along through the hierarchy
        Physics.Gravity = Vector3.Zero;
        parent.Transform.Position = new Vector3(0, 5, 0);
        // Written after the parent's move, because moving the parent also shifts the child's
        // transform; this states where the child's body must be.
        child.Position = new Vector3(3, 6, 0);
        child.Velocity = parent.Velocity = Vector3.Zero;
        // Both poses are taken up before the parent gets its velocity, so the sliding starts from
        // a known state.
        host.Step(2);
        parent.Velocity = new Vector3(2, 0, 0);
        host.StepSeconds(1f);
        Assert.True(parent.Position.X > 1.5f);
        // Had the hierarchy carried it along, the child would have moved in x about as far as the
        // parent, which covers more than 1.5.
        Assert.Equal(3f, child.Position.X, 2);
        Assert.Equal(3f, child.Transform.Position.X, 2);
    }

    [Fact]
    public void AChildColliderMovedOnItsBodyIsPickedUp()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0, 5, 0);
        var rb = body.AddComponent<Rigidbody>();
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        var box = arm.AddComponent<BoxCollider>();
        host.Step(2);
        Assert.Same(rb, box.AttachedRigidbody);
        // The ray drops from y 10 onto a box centred at y 5, so it travels 5 minus half the box's
        // height: 4.5 for size 1 and 3.5 for size 3. Checking the distance as well as the collider
        // catches a shape that moved but kept its old size.
        bool HitAt(float x, float size = 1f) =>
            Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out var h, 20f) && h.Collider == box &&
            MathF.Abs(h.Distance - (5f - size / 2f)) < 0.02f;
        Assert.True(HitAt(0f));

        arm.Transform.LocalPosition = new Vector3(3, 0, 0);
        host.Step();
        Assert.True(HitAt(3f));
        // The old place must be empty as well, or the collider would have been copied instead of
        // moved.
        Assert.False(HitAt(0f));

        arm.Transform.LocalScale = new Vector3(1, 3, 1);
        host.Step();
        Assert.True(HitAt(3f, 3f));

        // carried along by its moving body, the child keeps its shapes
        var shape = box.shapes[0];
        // One second at this speed carries the arm from x 3 to x 4 while its place on the body
        // stays the same.
        rb.Velocity = new Vector3(1, 0, 0);
        host.StepSeconds(1f);
        Assert.True(HitAt(4f, 3f));
        // The same shape object must still be in use: only a change relative to the body calls for
        // new shapes, not the body's own motion.
        Assert.Same(shape, box.shapes[0]);
    }

    [Fact]
    public void ASleepingBodyMovedByItsTransformOrItsParentsFollowsAndWakes()
    {
        using var host = Host();
        Floor();
        var shelf = new SceneObject("Shelf");
        var box = Box(new Vector3(0, 0.5f, 0));
        // Passing true keeps the box where it is in the world while it becomes a child of the
        // shelf.
        box.Transform.SetParent(shelf.Transform, true);
        var other = Box(new Vector3(4, 0.5f, 0));
        host.StepSeconds(4f);
        // This has to hold first, since waking up can only be seen on bodies that sleep.
        Assert.True(box.IsSleeping && other.IsSleeping, "both settle and sleep");

        other.Transform.Position = new Vector3(4, 3, 0);   // lifted by a script
        shelf.Transform.Position = new Vector3(-6, 2, 0);  // the parent carries the box along
        host.Step();
        Assert.False(other.IsSleeping);
        Assert.False(box.IsSleeping);
        Assert.True(other.Position.Y > 2.5f, $"the body starts from where its transform was put, got {other.Position}");
        // The shelf moved by (-6, 2, 0), which takes the box from height 0.5 to 2.5. The looser
        // limits leave room for one step of falling.
        Assert.True(box.Position.X < -5.5f && box.Position.Y > 2f, $"the child body went with its parent, got {box.Position}");
        host.StepSeconds(2f);
        Assert.InRange(other.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void AddingAndRemovingARigidbodyAtRunTime()
    {
        using var host = Host();
        Floor();
        var go = new SceneObject("Crate");
        go.Transform.Position = new Vector3(0, 3, 0);
        go.AddComponent<BoxCollider>();
        host.StepSeconds(0.5f);
        Assert.Equal(3f, go.Transform.Position.Y, 3); // static so far
        Assert.Null(go.GetComponent<BoxCollider>()!.AttachedRigidbody);

        var rb = go.AddComponent<Rigidbody>();
        host.StepSeconds(2f);
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Same(rb, go.GetComponent<BoxCollider>()!.AttachedRigidbody);

        EngineObject.Destroy(rb);
        // Lifted right after the body is destroyed. If that body still drove the transform, the
        // crate would fall again within the next second.
        go.Transform.Position = new Vector3(0, 3, 0);
        host.StepSeconds(1f);
        Assert.Equal(3f, go.Transform.Position.Y, 3); // static again, and still solid
        Assert.True(Physics.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out var hit));
        // The crate's top is at 3.5, so a ray from y 6 meets it after 2.5.
        Assert.Equal(2.5f, hit.Distance, 2);
    }

    [Fact]
    public void ManyBodiesStillDriveTheirTransforms()
    {
        // enough bodies for worker threads to step the world
        using var host = Host();
        Floor(0f, 200f);
        var holder = new SceneObject("Props"); // a few live under a plain parent
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 450; i++)
        {
            // Lays out 18 rows of 25 boxes. With a spacing of 1.5 the unit boxes do not touch, and
            // the integer division raises each row by 0.01 over the one before.
            var rb = Box(new Vector3(i % 25 * 1.5f, 1f + i / 25 * 0.01f, i / 25 * 1.5f));
            if (i % 50 == 0) rb.Transform.SetParent(holder.Transform, true);
            bodies.Add(rb);
        }
        host.StepSeconds(0.3f);
        foreach (var rb in bodies)
        {
            Assert.True(rb.Position.Y < 0.9f, "should be falling");
            // While bodies fall, the shown transform may lie between two steps, so 0.2 is allowed.
            // After they come to rest the check further down allows only 0.01.
            Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 0.2f, $"{rb.Position} vs {rb.Transform.Position}");
        }
        // the workers are kept awake through a frame's steps only: between frames they rest
        Assert.True(Jitter2.Parallelization.ThreadPool.Instance.IsPaused, "the physics threads should rest between frames");

        // a falling body the world has just written to, put elsewhere by a script, starts from there
        var lifted = bodies[7];
        // The grid uses x and z from 0 upwards, so this spot is clear of the other boxes and the
        // body can land on the bare floor.
        lifted.Transform.Position = new Vector3(-20f, 6f, -20f);
        host.Step();
        Assert.True(lifted.Position.Y > 5.5f && lifted.Position.X < -19.5f, $"the body starts where it was put, got {lifted.Position}");
        host.StepSeconds(2f);
        foreach (var rb in bodies) Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 0.01f);
        Assert.InRange(lifted.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ExplosionPushesPiecesAwayFadingWithDistance()
    {
        using var host = Host();
        Physics.Gravity = Vector3.Zero;
        var near = Ball(new Vector3(0.5f, 0, 0), 0.1f, "Near");
        var far = Ball(new Vector3(-1.2f, 0, 0), 0.1f, "Far");
        var outside = Ball(new Vector3(0, 0, 3f), 0.1f, "Outside");
        host.Step();
        // The blast radius is 2. The balls at 0.5 and 1.2 are inside it; the one at 3 is outside
        // and must keep a velocity of exactly zero.
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(200f, Vector3.Zero, 2f, 0f, ForceMode.Impulse);
        host.Step();
        Assert.True(near.Velocity.X > 0f && far.Velocity.X < 0f, "pushed away from the blast");
        Assert.True(near.Velocity.Length() > far.Velocity.Length(), "fades with distance");
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // the upward modifier lifts the push
        var lifted = Ball(new Vector3(1f, 0, 0), 0.1f, "Lifted");
        host.Step();
        // The ball is level with the blast and gravity is off, so a plain push would be purely
        // sideways. Any upward speed has to come from the modifier of 1.
        lifted.AddExplosionForce(50f, Vector3.Zero, 3f, 1f, ForceMode.Impulse);
        host.Step();
        Assert.True(lifted.Velocity.Y > 0f);
    }
}
