using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// Loose boxes dropped onto a floor: our physics step (bodies, transform sync, events) against the
/// same scene stepped in plain Jitter2, interleaved; then the cost of one character-controller move.
/// </summary>
public sealed class PhysicsSuite : ISuite
{
    public string Name => "physics";

    private const float Dt = 0.02f;
    private const int Steps = 100;
    // a sleeping pile's step is a few tens of microseconds: timed over more steps, so the scheduler's noise averages out
    private const int AsleepSteps = 500;
    private static int _awakeOurs, _awakePlain;

    public void Run(Report report)
    {
        report.NoteLoad("before");
        foreach (var (n, samples) in new[] { (100, 41), (500, 25), (2000, 15) })
        {
            var (ours, plain, ratio) = Compare(n, samples);
            report.Figure($"overhead.n{n}", ratio, "x");
            if (n == 2000) report.Figure("overhead.n2000.awake", ratio, "x");
            report.Figure($"step.n{n}", ours * 1000.0, "ms");
            if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1") report.Note($"n{n}: plain {plain * 1000.0:0.###} ms, awake at end ours {_awakeOurs} plain {_awakePlain}");
        }
        // the awake window (boxes falling and landing, above) and the asleep window apart: after twelve
        // seconds the pile sleeps, and a step should cost about what plain Jitter2 pays for sleeping bodies
        {
            var (ours, plain, ratio) = Compare(2000, 7, settle: 600);
            report.Figure("overhead.n2000.asleep", ratio, "x");
            report.Figure("step.n2000.asleep", ours * 1000.0, "ms");
            report.Figure("step.n2000.asleep.plain", plain * 1000.0, "ms");
            report.Note($"awake at the end of the asleep window: ours {_awakeOurs}, plain {_awakePlain}");
        }
        // the same comparison with Jitter's worker threads off on both sides: what our own code costs,
        // without the threads' wake-up after the main-thread work between steps
        report.NoteLoad("after the n2000 windows");
        PhysicsWorld.SingleThreaded = true;
        try { report.Figure("overhead.n2000.single", Compare(2000, 7).ratio, "x"); }
        finally { PhysicsWorld.SingleThreaded = false; }
        var (pile, spread) = PhysicsPile.Compare(1000, 5);
        report.Figure("pile.n1000_vs_spread", pile / spread, "x");
        report.Figure("pile.n1000", pile * 1000, "ms/120 frames");
        report.Figure("move.n500", MoveCost(500) * 1e6, "us");
        report.Figure("alloc.n500", AllocPerStep(500), "B/step");
        if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1") report.Note($"alloc n100 (single thread): {AllocPerStep(100):0.#} B/step");
    }

    private static Vector3 Spot(int i, int n, Random rng)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        float x = (i % side - side / 2f) * 1.6f, z = (i / side - side / 2f) * 1.6f;
        return new Vector3(x + (float)rng.NextDouble() * 0.2f, 1f + (float)rng.NextDouble() * 2f, z + (float)rng.NextDouble() * 0.2f);
    }

    /// <summary>
    /// Median seconds per step of ours and of plain Jitter2, and the median of the per-pair ratios
    /// (each pair run back to back, order alternating, so load from elsewhere hits both alike).
    /// </summary>
    private static (double ours, double plain, double ratio) Compare(int n, int samples, int settle = 0)
    {
        int steps = settle > 0 ? AsleepSteps : Steps;
        var a = new double[samples];
        var b = new double[samples];
        var r = new double[samples];
        OursSample(n, settle, steps); PlainSample(n, settle, steps); // warm-up
        for (int s = 0; s < samples; s++)
        {
            if ((s & 1) == 0) { a[s] = OursSample(n, settle, steps); b[s] = PlainSample(n, settle, steps); }
            else { b[s] = PlainSample(n, settle, steps); a[s] = OursSample(n, settle, steps); }
            r[s] = a[s] / b[s];
        }
        Array.Sort(a);
        Array.Sort(b);
        Array.Sort(r);
        return (a[samples / 2], b[samples / 2], r[samples / 2]);
    }

    /// <summary>A floor and n loose boxes, placed the same way in every sample.</summary>
    private static void BuildBoxes(int n)
    {
        var rng = new Random(7);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (int i = 0; i < n; i++)
        {
            var go = new SceneObject("Box");
            go.Transform.Position = Spot(i, n, rng);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
    }

    /// <summary>Seconds per step over <paramref name="steps"/> steps, timed after <paramref name="settle"/> untimed steps.</summary>
    private static double OursSample(int n, int settle, int steps)
    {
        using var host = new HeadlessHost(Dt);
        BuildBoxes(n);
        Physics.SyncTransforms();
        var pw = Runtime.GetSystem<PhysicsWorld>()!;
        for (int s = 0; s < settle; s++) { pw.FixedStep(Dt); pw.AfterFixedSteps(); }
        // the physics system's own work per step: sync in, Jitter step, events, transforms out
        GC.Collect();
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < steps; s++)
        {
            pw.FixedStep(Dt);
            pw.AfterFixedSteps();
        }
        double t = sw.Elapsed.TotalSeconds / steps;
        _awakeOurs = pw.world.RigidBodies.ActiveCount;
        return t;
    }

    private static double PlainSample(int n, int settle, int steps)
    {
        var world = new World();
        try
        {
            var rng = new Random(7);
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(200, 1, 200), MassInertiaUpdateMode.Preserve);
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            floor.Friction = 0.5f;
            // the same body settings our layer gives a default box
            float ang = 0.05f * Dt / (1f + 0.05f * Dt);
            for (int i = 0; i < n; i++)
            {
                var p = Spot(i, n, rng);
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                body.Position = new JVector(p.X, p.Y, p.Z);
                body.SetMassInertia(1f);
                body.Friction = 0.5f;
                body.Damping = (0f, ang);
            }
            world.Gravity = new JVector(0, -9.81f, 0);
            bool threads = !PhysicsWorld.SingleThreaded && n >= PhysicsWorld.MultiThreadBodies;
            for (int s = 0; s < settle; s++) world.Step(Dt, threads);
            GC.Collect();
            var sw = Stopwatch.StartNew();
            for (int s = 0; s < steps; s++) world.Step(Dt, threads);
            double t = sw.Elapsed.TotalSeconds / steps;
            _awakePlain = world.RigidBodies.ActiveCount;
            return t;
        }
        finally { world.Dispose(); }
    }

    /// <summary>Bytes allocated on the main thread per physics step once the boxes have landed and settle: contacts and triggers staying.</summary>
    private static double AllocPerStep(int n)
    {
        using var host = new HeadlessHost(Dt);
        var rng = new Random(7);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        floor.AddComponent<Listener>();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var zc = zone.AddComponent<BoxCollider>();
        zc.Size = new Vector3(10, 2, 10);
        zc.IsTrigger = true;
        zone.AddComponent<Listener>();
        for (int i = 0; i < n; i++)
        {
            var go = new SceneObject("Box");
            go.Transform.Position = Spot(i, n, rng);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        var pw = Runtime.GetSystem<PhysicsWorld>()!;
        Physics.SyncTransforms();
        for (int s = 0; s < 60; s++) { pw.FixedStep(Dt); pw.AfterFixedSteps(); } // all landed, most still settling
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 40; s++) { pw.FixedStep(Dt); pw.AfterFixedSteps(); }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 40.0;
    }

    private sealed class Listener : Behaviour, ITriggerHandler, ICollisionHandler
    {
        public int Count;
        public void OnTriggerEnter(Collider other) => Count++;
        public void OnCollisionEnter(Collision collision) => Count++;
    }

    /// <summary>Seconds per Move of a controller walking among settled boxes.</summary>
    private static double MoveCost(int n)
    {
        using var host = new HeadlessHost(Dt);
        BuildBoxes(n);
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0.8f, 1.2f, 0.8f);
        var cc = player.AddComponent<CharacterController>();
        host.Step(150);
        int k = 0;
        return Measure.Median(() =>
        {
            // pace back and forth between the boxes with gravity pressing down
            float dir = (k++ / 50) % 2 == 0 ? 1f : -1f;
            cc.Move(new Vector3(0.05f * dir, -0.02f, 0.03f * dir));
        }, 2000);
    }
}
