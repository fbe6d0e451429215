using System.Reflection;
using Engine;
using Engine.Input;

namespace Game.Tests;

public class ReloadLeakTests
{
    [Fact]
    public void ReloadingTheOfficeLeavesActionsObjectsSubscriptionsAndHeapFlat()
    {
        using var play = new OfficePlaythrough();
        void Reload(int times)
        {
            for (int i = 0; i < times; i++)
            {
                // the dismissal path: the level reloads itself at the end of a frame
                SceneManager.ReloadActiveScene();
                play.Host.Step(3);
            }
        }
        Reload(5); // first-use caches of the systems fill in these
        var before = Counts();
        Reload(20);
        var after = Counts();
        Assert.Equal(before.actions, after.actions);
        Assert.Equal(before.components, after.components);
        Assert.Equal(before.subscriptions, after.subscriptions);
        // an old scene kept alive costs about 50 KB a reload
        Assert.True(after.heap - before.heap < 400 * 1024, $"the heap grew {(after.heap - before.heap) / 1024} KB over 20 reloads");
    }

    private static (int actions, int components, int subscriptions, long heap) Counts()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int components = 0;
        foreach (var r in SceneManager.ActiveScene!.RootObjects) components += r.GetComponentsInChildren<Component>(true).Length;
        return (InputSystem.EnabledActionCount, components, StaticSubscriptions(), GC.GetTotalMemory(true));
    }

    // every handler held by a static event or delegate of the three layers
    private static int StaticSubscriptions()
    {
        int n = 0;
        foreach (var asm in new[] { typeof(InputSystem).Assembly, typeof(Kestrel.Input.InputHandler).Assembly, typeof(GameLoop).Assembly })
        foreach (var t in asm.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && f.GetValue(null) is Delegate d) n += d.GetInvocationList().Length;
        }
        return n;
    }
}
