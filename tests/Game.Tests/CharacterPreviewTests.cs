/*
 * Loads the developer preview scene and checks that every humanoid clip plays on a figure, that
 * the ragdoll is simulated and that the walker keeps near its place.
 */
using Engine;
using Engine.Animation;
using Engine.Characters;
using Engine.Hosts;

namespace Game.Tests;

public class CharacterPreviewTests
{
    [Fact]
    public void ThePreviewShowsEveryClipOnItsOwnFigureAndDropsTheRagdoll()
    {
        using var host = new HeadlessHost(1f / 50f);
        GameScenes.RegisterAll(dev: true);
        host.LoadScene(CharacterPreviewScene.SceneName);
        host.StepSeconds(1f);
        // A figure playing anything but the clip it is named after adds an empty string, so it
        // cannot stand in for that clip.
        var playing = SceneObject.FindObjectsOfType<Animator>().Select(a => a.GetCurrentAnimatorStateInfo().IsName(a.Name) ? a.Name : "").ToHashSet();
        foreach (var clip in HumanoidClips.Names) Assert.Contains(clip, playing);
        var ragdoll = SceneObject.FindObjectOfType<Ragdoll>()!;
        Assert.True(ragdoll.IsSimulated);
        // the walker stays near its cell
        var walker = SceneObject.Find(HumanoidClips.Walk)!;
        var home = walker.Transform.Position;
        float farthest = 0f;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            farthest = MathF.Max(farthest, System.Numerics.Vector3.Distance(walker.Transform.Position, home));
        }
        // The lower limit proves that the walker moves at all, the upper one that it turns back.
        Assert.InRange(farthest, 1f, 2.3f);
    }
}
