/*
 * Checks that objects of a replaced scene can be garbage collected, even when their bodies came to
 * rest with a collision receiver attached. Build notes each box in a static list of weak
 * references, which the test counts after several reloads and a forced collection.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Physics;

namespace PhysicsLayerTests;

public class ReloadReleaseTests
{
    private static readonly List<WeakReference> Built = new();

    /// <summary>
    /// Must not be inlined: its locals could then live on in the test's frame and keep a box
    /// reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Build(bool receiver)
    {
        PhysicsFixture.Floor();
        var box = PhysicsFixture.Box(new Vector3(0, 0.6f, 0));
        if (receiver) box.SceneObject.AddComponent<EventCounter>();
        Built.Add(new WeakReference(box.SceneObject));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReloadedSceneLetsTheOldOneGoEvenWithCollisionReceiversOnRestingBodies(bool receiver)
    {
        Built.Clear();
        using var host = PhysicsFixture.Host();
        SceneManager.Register("ReleaseTest", () => Build(receiver));
        host.LoadScene("ReleaseTest");
        host.Step(60); // the box lands and falls asleep on the floor
        for (int i = 0; i < 6; i++)
        {
            SceneManager.ReloadActiveScene();
            host.Step(60);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The newest box belongs to the scene still loaded, so it is left out of the count.
        int alive = Built.Take(Built.Count - 1).Count(w => w.IsAlive);
        Assert.True(alive == 0, $"{alive} of {Built.Count - 1} old scenes still held");
    }
}
