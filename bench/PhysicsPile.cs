using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;

namespace Bench;

/// <summary>
/// Many loose objects dropped in one spot (a pile) against the same count spread over the floor:
/// frames of the whole loop, the two runs interleaved.
/// </summary>
public static class PhysicsPile
{
    private const int Frames = 120;

    /// <summary>Seconds for <see cref="Frames"/> frames of a pile and of the spread layout, medians of interleaved runs.</summary>
    public static (double pile, double spread) Compare(int n, int samples)
    {
        var p = new double[samples];
        var s = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            if ((i & 1) == 0) { p[i] = Run(n, pile: true); s[i] = Run(n, pile: false); }
            else { s[i] = Run(n, pile: false); p[i] = Run(n, pile: true); }
        }
        Array.Sort(p);
        Array.Sort(s);
        return (p[samples / 2], s[samples / 2]);
    }

    public static double Run(int n, bool pile)
    {
        using var host = new HeadlessHost(1f / 60f);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var rng = new Random(3);
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            var go = new SceneObject("Item");
            // a pile: every object dropped at one spot (a player carrying them all to one corner)
            go.Transform.Position = pile
                ? new Vector3((float)rng.NextDouble() * 0.3f, 0.2f + (float)rng.NextDouble() * 0.3f, (float)rng.NextDouble() * 0.3f)
                : new Vector3((i % side - side / 2f) * 1.2f, 0.2f, (i / side - side / 2f) * 1.2f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            go.AddComponent<Rigidbody>();
        }
        var sw = Stopwatch.StartNew();
        host.Step(Frames);
        if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1")
            Console.WriteLine($"# physics: {(pile ? "pile" : "spread")} n{n}: {sw.Elapsed.TotalMilliseconds:0} ms for {Frames} frames, {Runtime.GetSystem<PhysicsWorld>()!.BodiesPlacedApart} placed apart");
        return sw.Elapsed.TotalSeconds;
    }
}

