/*
 * Checks how a BlurController drives a float shader property on the material of the Image beside
 * it. Each test builds a headless host with 0.1 s frames, adds the components and steps once, so
 * that the controller has set itself up before canBlur is read. After that BlurMaterial gives a
 * target and further steps carry the value there.
 */
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;
using Gloam.UI;

namespace Kit.Tests.Faders;

public class BlurControllerTests
{
    [Fact]
    public void TheBlurMovesTowardItsTargetOnTheImagesOwnCopyAndFreezesWhenPaused()
    {
        using var host = new HeadlessHost(0.1f);
        var shared = new Material(name: "Panel Blur");
        shared.SetFloat("_BlurSize", 0f);
        var go = new SceneObject("Blurred Panel");
        var image = go.AddComponent<Image>(i => i.Material = shared);
        var blur = go.AddComponent<BlurController>();
        host.Step();
        Assert.True(blur.canBlur);
        Assert.NotSame(shared, image.Material);

        blur.BlurMaterial(1.5f);
        host.Step(2); // 3 per second: a step at once, then one a frame
        // At 0.3 a step, the call itself gives 0.3 and the two frames raise it to 0.9.
        Assert.Equal(0.9f, image.Material!.GetFloat("_BlurSize"), 2);
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0.9f, image.Material!.GetFloat("_BlurSize"), 2);
        Time.TimeScale = 1f;
        // Two frames cover the remaining 0.6; the other three show that the value stops on 1.5 and
        // does not overshoot.
        host.Step(5);
        Assert.Equal(1.5f, image.Material!.GetFloat("_BlurSize"));
        Assert.Equal(0f, shared.GetFloat("_BlurSize")); // other images keep theirs

        blur.BlurMaterial(0f);
        host.Step(10);
        Assert.Equal(0f, image.Material!.GetFloat("_BlurSize"));
    }

    [Fact]
    public void WithoutThePropertyItSaysSoAndDoesNothing()
    {
        using var host = new HeadlessHost(0.1f);
        var log = new List<string>();
        Action<LogEntry> listen = e => log.Add(e.Message);
        // Log.Listener is static, so the finally block has to take this handler off again, or it
        // would go on collecting entries from other tests.
        Log.Listener += listen;
        try
        {
            var go = new SceneObject("Plain Panel");
            var image = go.AddComponent<Image>();
            var blur = go.AddComponent<BlurController>(b => b.blurProperty = "_Missing");
            host.Step();
            Assert.False(blur.canBlur);
            Assert.Contains("[BlurController] Material shader does not have \"_Missing\" property!", log);
            blur.BlurMaterial(2f);
            host.Step(5);
            Assert.Equal(0f, image.Material!.GetFloat("_Missing"));

            new SceneObject("No Image").AddComponent<BlurController>();
            host.Step();
            Assert.Contains(log, m => m.Contains("Could not find Image component attached to the No Image"));
        }
        finally { Log.Listener -= listen; }
    }
}
