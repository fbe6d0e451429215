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

    /// <summary>
    /// Two rooms side by side, A (x up to 5.8) and C (from 5.8), a solid wall at A's east end and no
    /// doorway, merged in 6 m cells: a floor slab runs under both (so C's cell piece also holds the
    /// floor under C), a box stands in each, and a shelf in A sits across the room's edge.
    /// </summary>
    private static (Transform root, RoomVisibility rooms) TwoRooms()
    {
        var rooms = new SceneObject("Rooms").AddComponent<RoomVisibility>();
        rooms.AddRoom("A", Bounds.FromMinMax(new Vector3(-1, -0.5f, -1), new Vector3(5.8f, 3.5f, 7)));
        rooms.AddRoom("C", Bounds.FromMinMax(new Vector3(5.8f, -0.5f, -1), new Vector3(13, 3.5f, 7)));
        var wood = Material.Textured(ProceduralTextures.Wood);
        wood.Name = "Wood";
        var root = new SceneObject("Level").Transform;
        Cube("Floor", root, new Vector3(6, -0.1f, 3), new Vector3(12, 0.2f, 6), wood);
        Cube("Wall", root, new Vector3(5.7f, 1.5f, 3), new Vector3(0.2f, 3, 6), wood);
        Cube("Box in A", root, new Vector3(3, 0.5f, 3), Vector3.One, wood);
        Cube("Box in C", root, new Vector3(9, 0.5f, 3), Vector3.One, wood);
        Cube("Shelf against the wall", root, new Vector3(5.3f, 1, 5), new Vector3(0.6f, 2, 0.5f), wood);
        return (root, rooms);
    }

    private static List<Mesh> Seen(Vector3 eye, float yaw)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = eye;
        cam.Transform.Rotation = Rot.Euler(0, yaw, 0);
        var seen = new List<Renderer>();
        RenderPipeline.Current!.CollectVisible(cam, seen);
        EngineObject.DestroyImmediate(cam.SceneObject);
        return seen.OfType<MeshRenderer>().Select(r => r.Mesh!).ToList();
    }

    private static bool Holds(List<Mesh> meshes, Vector3 point) => meshes.Any(m => m.Vertices.Any(v => Vector3.Distance(v, point) < 0.01f));

    /// <summary>Area of the floor's top faces with their centres in the x span.</summary>
    private static float FloorArea(List<Mesh> meshes, float x0, float x1)
    {
        float a = 0;
        foreach (var m in meshes)
        {
            var v = m.Vertices; var t = m.Triangles; var n = m.Normals;
            for (int i = 0; i < t.Length; i += 3)
            {
                var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                if (c.X < x0 || c.X > x1 || n[t[i]].Y < 0.9f || MathF.Abs(c.Y) > 0.01f) continue;
                a += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
            }
        }
        return a;
    }

    [Fact]
    public void Merged_with_the_rooms_a_piece_is_drawn_only_while_a_room_it_is_seen_from_is()
    {
        using var host = new HeadlessHost();
        var (root, rooms) = TwoRooms();
        StaticBatching.Combine(root, cellSize: 6f, rooms: rooms);
        host.Step();

        // in A looking east at the wall: C is behind it, so C's cell piece is not sent though its bounds reach into A
        var fromA = Seen(new Vector3(1, 1.5f, 3), 90);
        Assert.False(rooms.IsRoomVisible(1));
        Assert.True(Holds(fromA, new Vector3(3.5f, 1, 3.5f)), "A's box is drawn");
        Assert.False(Holds(fromA, new Vector3(9.5f, 1, 3.5f)), "C's box is not");
        Assert.Equal(36f, FloorArea(fromA, 0, 6), 2);

        // from C: its own piece, and A's piece for the wall's side facing C
        var fromC = Seen(new Vector3(11, 1.5f, 3), -90);
        Assert.True(Holds(fromC, new Vector3(9.5f, 1, 3.5f)));
        Assert.True(Holds(fromC, new Vector3(5.8f, 3, 6)), "the wall's side facing C");
        Assert.Equal(36f, FloorArea(fromC, 6, 12), 2);

        // outside both rooms the view alone decides: everything in front is sent
        var outside = Seen(new Vector3(6, 1.5f, -8), 0);
        Assert.True(Holds(outside, new Vector3(3.5f, 1, 3.5f)) && Holds(outside, new Vector3(9.5f, 1, 3.5f)));
    }
}
