using System.Numerics;
using Engine.Hosts;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class StaticBatchingTests
{
    private static SceneObject Cube(string name, Transform parent, Vector3 pos, Vector3 size, Material m)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, m, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static float Area(Mesh m)
    {
        float a = 0;
        var v = m.Vertices; var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3) a += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
        return a;
    }

    [Fact]
    public void Unmoving_meshes_merge_per_material_and_cell_big_faces_are_cut_and_movable_ones_stay()
    {
        using var host = new HeadlessHost();
        var wood = Material.Textured(ProceduralTextures.Wood);
        wood.Name = "Wood";
        var metal = Material.Textured(ProceduralTextures.Metal);
        metal.Name = "Metal";
        var red = new Material { Name = "Red", Color = new Color4(1, 0, 0) };
        var blue = new Material { Name = "Blue", Color = new Color4(0, 0, 1) };
        var glass = new Material { Name = "Glass", Transparent = true };
        var root = new SceneObject("Level").Transform;
        // a 12 m floor over two 6 m cells, two small wood boxes in the first cell, one metal box
        var floor = Cube("Floor", root, new Vector3(6, -0.1f, 3), new Vector3(12, 0.2f, 6), wood);
        Cube("Box A", root, new Vector3(1, 0.5f, 1), Vector3.One, wood);
        Cube("Box B", root, new Vector3(2, 0.5f, 2), Vector3.One, wood);
        Cube("Shelf", root, new Vector3(3, 0.5f, 3), Vector3.One, metal);
        // plain colours share one chunk, their colour carried by the vertices
        Cube("Red Box", root, new Vector3(4, 0.5f, 4), Vector3.One, red);
        Cube("Blue Box", root, new Vector3(5, 0.5f, 4), Vector3.One, blue);
        var pane = Cube("Pane", root, new Vector3(4, 1, 1), new Vector3(1, 1, 0.02f), glass);
        var crate = Cube("Crate", root, new Vector3(1, 2, 1), Vector3.One, wood);
        crate.AddComponent<Rigidbody>();
        var door = new SceneObject("Door", root);
        door.AddComponent<Engine.Audio.AudioSource>(); // anything but renderers and colliders may move it
        Cube("Door Leaf", door.Transform, new Vector3(5, 1, 5), new Vector3(1, 2, 0.1f), wood);

        int made = StaticBatching.Combine(root, cellSize: 6f);

        var merged = root.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.StartsWith("Static ")).ToList();
        Assert.Equal(made, merged.Count);
        // wood in cells (0,0) and (1,0), metal in (0,0)
        Assert.Equal(new[] { "Static Merged Plain 0,0", "Static Metal 0,0", "Static Wood 0,0", "Static Wood 1,0" }, merged.Select(r => r.Name).OrderBy(n => n, StringComparer.Ordinal));
        var plain = merged.Single(r => r.Name.Contains("Plain")).Mesh!;
        Assert.Contains(new Color4(1, 0, 0), plain.Colors);
        Assert.Contains(new Color4(0, 0, 1), plain.Colors);
        foreach (var r in merged)
        {
            var m = r.Mesh!;
            Assert.True(m.BoundsMax.X - m.BoundsMin.X <= 6.001f, $"{r.Name} stays inside its cell");
        }
        // the floor's 12 x 6 top and bottom faces are all there, split between the two chunks
        var woodArea = merged.Where(r => r.Name.Contains("Wood")).Sum(r => Area(r.Mesh!));
        float floorArea = 2 * (12 * 6 + 12 * 0.2f + 6 * 0.2f), boxes = 2 * 6;
        Assert.Equal(floorArea + boxes, woodArea, 2);

        Assert.False(floor.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(floor.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(crate.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(door.Transform.Find("Door Leaf")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(pane.GetComponent<MeshRenderer>()!.Enabled);
        // drawn: the four chunks, the crate, the door leaf and the pane
        Assert.Equal(7, RenderPipeline.Current!.Renderers.Count);
    }
}
