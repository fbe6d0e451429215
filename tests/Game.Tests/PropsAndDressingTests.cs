using Engine;
using Engine.Hosts;
using Engine.Rendering;

namespace Game.Tests;

public class PropsAndDressingTests
{
    [Fact]
    public void ThePropsSceneShowsEveryPropWithItsNameAndGivesTheResolutionBack()
    {
        float before = GraphicsSettings.RenderScale;
        using (var host = new HeadlessHost(1f / 50f))
        {
            GameScenes.RegisterAll(dev: true);
            host.LoadScene(PropsScene.SceneName);
            host.Step(2);
            var labels = SceneObject.FindObjectsOfType<TextMesh>().Select(t => t.Text).ToHashSet();
            var shelf = SceneObject.Find("Props")!.Transform;
            foreach (var (name, _) in Props.All)
            {
                var prop = shelf.Find(name)?.SceneObject;
                Assert.True(prop is not null, $"{name} is laid out");
                int triangles = prop!.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh?.TriangleCount ?? 0);
                Assert.True(triangles > 12, $"{name} is a model of parts, not one box ({triangles} triangles)");
                Assert.Contains(name, labels);
            }
            Assert.Equal(1f, GraphicsSettings.RenderScale);
        }
        Assert.Equal(before, GraphicsSettings.RenderScale);
    }

    [Fact]
    public void TheOfficeFurnitureIsDressedSignsReadAndRoomsAreNamedAtTheirDoors()
    {
        using var host = new HeadlessHost(1f / 50f);
        GameScenes.RegisterAll();
        host.LoadScene(OfficeScene.SceneName);
        host.Step(2);
        // the blocks that stood for furniture keep their colliders but no longer show as one-colour boxes
        foreach (var name in new[] { "Chair 1", "Chair 12", "Copier", "Filing Cabinet 0", "Fridge", "Vending Machine", "Water Cooler", "Leather Chair" })
        {
            var block = SceneObject.Find(name)!;
            Assert.False(block.GetComponent<MeshRenderer>()!.Enabled, $"{name} shows its model, not its block");
            Assert.True(block.GetComponent<Engine.Physics.BoxCollider>()!.Enabled, $"{name} is still solid");
        }
        Assert.Contains(SceneObject.FindObjectsOfType<MeshRenderer>(), r => r.Name == "Products");
        var texts = SceneObject.FindObjectsOfType<TextMesh>().Select(t => t.Text).ToList();
        Assert.Equal(3, texts.Count(t => t == "EXIT"));
        foreach (var room in new[] { "MANAGER", "STORAGE", "BREAK ROOM", "OPEN PLAN", "RECEPTION" }) Assert.Contains(room, texts);
        Assert.Contains("NIGHTWORKS HOLDINGS", texts);
        // memos come from the text table
        Assert.Contains(texts, t => t.Replace('\n', ' ') == GameData.Texts.GetText("Office.Memo.Count"));
    }
}
