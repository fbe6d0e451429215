using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RoomVisibilityTests
{
    private static Bounds Box(float x0, float y0, float z0, float x1, float y1, float z1) => Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    private static void Cube(string name, Vector3 pos) => MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name).Transform.Position = pos;

    /// <summary>
    /// Three rooms in a row north of the camera's (A, B, C) joined by narrow doorways in line, and a
    /// room D beside B that no doorway reaches.
    /// </summary>
    private static RoomVisibility Level()
    {
        var rooms = new SceneObject("Rooms").AddComponent<RoomVisibility>();
        rooms.AddRoom("A", Box(-5, 0, 0, 5, 3, 10));
        rooms.AddRoom("B", Box(-5, 0, 10, 5, 3, 20));
        rooms.AddRoom("C", Box(-5, 0, 20, 5, 3, 30));
        rooms.AddRoom("D", Box(5, 0, 10, 15, 3, 20));
        Assert.Equal(1, rooms.AddPortal(Box(-0.6f, 0, 9.8f, 0.6f, 2.5f, 10.2f)));
        Assert.Equal(1, rooms.AddPortal(Box(-0.6f, 0, 19.8f, 0.6f, 2.5f, 20.2f)));
        // an opening onto nothing joins no rooms
        Assert.Equal(0, rooms.AddPortal(Box(-1, 0, -0.2f, 1, 2.5f, 0.2f)));
        Cube("B through the door", new Vector3(0, 1, 15));
        Cube("B beside the door", new Vector3(-3, 1, 13));
        Cube("C through both doors", new Vector3(0, 1, 25));
        Cube("C off the line of the doors", new Vector3(4.5f, 2.5f, 22));
        Cube("D, no way in", new Vector3(6, 1, 18));
        Cube("Above the rooms", new Vector3(0, 10, 30));
        return rooms;
    }

    private static string[] Seen(Vector3 eye)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = eye;
        var seen = new List<Renderer>();
        RenderPipeline.Current!.CollectVisible(cam, seen);
        EngineObject.DestroyImmediate(cam.SceneObject);
        return seen.Select(r => r.Name).OrderBy(n => n).ToArray();
    }

    [Fact]
    public void From_a_room_only_what_its_doorways_show_is_drawn()
    {
        using var host = new HeadlessHost();
        var rooms = Level();
        host.Step();

        Assert.Equal(new[] { "Above the rooms", "B through the door", "C through both doors" }, Seen(new Vector3(0, 1, 1)));
        Assert.False(rooms.IsRoomVisible(3), "D has no doorway");
        Assert.True(rooms.IsRoomVisible(2));

        // standing in the doorway, all of B is in view through it
        Assert.Contains("B beside the door", Seen(new Vector3(0, 1, 10)));

        // outside every room the view alone decides
        Assert.Equal(new[] { "Above the rooms", "B beside the door", "B through the door", "C off the line of the doors", "C through both doors", "D, no way in" },
            Seen(new Vector3(0, 1, -5)));

        // switched off with its object, rooms cull nothing
        rooms.Enabled = false;
        Assert.Equal(6, Seen(new Vector3(0, 1, 1)).Length);
    }
}
