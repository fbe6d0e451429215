/*
 * Checks that models, labels and signs really appear in three scenes: the props shelf, the whole
 * office, and the north wing built alone. Each test starts its own headless host, loads a scene,
 * steps it so start-up work can run, then searches the live objects by name or component.
 * Furniture is judged by two things at once: the block's renderer is off while its collider stays
 * on, so the model replaces the look but not the solidity.
 */
using Engine;
using Engine.Hosts;
using Engine.Rendering;

namespace Game.Tests;

public class PropsAndDressingTests
{
    [Fact]
    public void ThePropsSceneShowsEveryPropWithItsNameAndGivesTheResolutionBack()
    {
        // Read before the host exists, because the scene changes this global setting. The braces
        // round the host matter: it must be disposed before the last assertion can see the value
        // given back.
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
                // A plain box has 6 faces of 2 triangles, 12 in all, so anything above 12 has to
                // be more than one box. A renderer without a mesh counts as 0.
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
        var signs = SceneObject.FindObjectsOfType<TextMesh>();
        var texts = signs.Select(t => t.Text).ToList();
        foreach (var room in new[] { "MANAGER", "STORAGE", "BREAK ROOM", "OPEN PLAN", "RECEPTION", "SECURITY", "STAIRS", "MAINTENANCE" }) Assert.Contains(room, texts);
        // the office's three ways out are signed, and each room of the north wing shows the way back out
        var exits = signs.Where(t => t.Text == "EXIT").Select(t => t.Transform.Position).ToList();
        // Z below 24 keeps the signs of the north wing out of this count, so they can't make up
        // for one missing in the office.
        Assert.True(exits.Count(p => p.Z < 24f) >= 3, $"{exits.Count(p => p.Z < 24f)} exit signs in the office");
        // Each room is a box on the floor plan plus a height range, with all bounds exclusive. The
        // heights separate storeys: a sign at Y -1 can only count for the basement, and one at Y 2
        // only for the rooms above.
        foreach (var (room, box, low, high) in new[]
        {
            ("security room", OfficeNorthWing.Security, 0f, 3f), ("stairwell", OfficeNorthWing.Stairwell, 0f, 3f),
            ("maintenance room", OfficeNorthWing.Maintenance, 0f, 5.4f), ("basement", OfficeNorthWing.Basement, -3f, 0f),
        })
            Assert.True(exits.Any(p => p.X > box.x0 && p.X < box.x1 && p.Z > box.z0 && p.Z < box.z1 && p.Y > low && p.Y < high), $"the {room} has an exit sign");
        Assert.Contains("NIGHTWORKS HOLDINGS", texts);
        // memos come from the text table
        Assert.Contains(texts, t => t.Replace('\n', ' ') == GameData.Texts.GetText("Office.Memo.Count"));
        Assert.Contains(texts, t => t.Replace('\n', ' ') == GameData.Texts.GetText("Office.Memo.Tapes"));
    }

    // the wing on its own, dressed but not merged, so what would be drawn is still on its own renderers
    [Fact]
    public void TheNorthWingsFurnitureShowsModelsWhereBlocksStoodAndStaysSolid()
    {
        using var host = new HeadlessHost(1f / 50f);
        // The scene is registered as a callback that runs on load. The wing's blocks are built
        // before the dressing, and PropKit.Finish comes last.
        SceneManager.Register("Wing Dressing", () =>
        {
            var level = new SceneObject("Level").Transform;
            var om = new OfficeMaterials();
            OfficeNorthWing.Build(level, om);
            OfficeNorthWingDressing.Build(level, new PropMaterials(om));
            PropKit.Finish();
        });
        host.LoadScene("Wing Dressing");
        host.Step(1);
        var furniture = SceneObject.Find("Furniture")!.Transform;
        var dressing = furniture.Find("North Wing Dressing")!;
        // Kept for the reference comparison at the end, which picks out renderers drawing this
        // very mesh instance and not merely one of equal shape.
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        foreach (var name in new[] { "Security Chair", "Recorder Rack", "Locker 0", "Locker 3", "Workbench", "Water Heater", "Mop Bucket",
                     "Boiler", "Basement Pallet", "Basement Crates", "Old Cabinets", "Loft Boxes", "Loft Boxes 2" })
        {
            var block = furniture.FindDeep(name)!;
            Assert.False(block.SceneObject.GetComponent<MeshRenderer>()!.Enabled, $"{name} shows its model, not its block");
            Assert.True(block.SceneObject.GetComponent<Engine.Physics.BoxCollider>()!.Enabled, $"{name} is still solid");
            // a model of parts stands where the block stands
            var foot = block.Position - new System.Numerics.Vector3(0, block.LossyScale.Y / 2f, 0);
            // Looks through the direct children of the dressing only, so a model's root has to lie
            // within 5 cm of the foot; a nested part that happens to be near doesn't count.
            var model = Enumerable.Range(0, dressing.ChildCount).Select(dressing.GetChild)
                .FirstOrDefault(t => System.Numerics.Vector3.Distance(t.Position, foot) < 0.05f);
            Assert.True(model is not null, $"a model stands on the foot of {name}");
            int triangles = model!.SceneObject.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh?.TriangleCount ?? 0);
            // Two plain boxes make 24 triangles, so a model needs more than that to pass.
            Assert.True(triangles > 24, $"{name}'s model is made of parts ({triangles} triangles)");
        }
        // nothing in the wing's furniture is still drawn as a bare box
        var boxes = furniture.SceneObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Enabled && ReferenceEquals(r.Mesh, cube)).Select(r => r.Transform.Parent?.SceneObject.Name + "/" + r.Name).ToList();
        Assert.True(boxes.Count == 0, "bare boxes: " + string.Join(", ", boxes));
    }
}
