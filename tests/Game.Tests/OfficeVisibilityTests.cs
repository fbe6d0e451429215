/*
 * Checks the office's room and portal data without a window. It first spreads from the reception
 * through the portals to find rooms that cannot be reached, then collects the visible renderers
 * from two camera positions and asks which rooms were marked visible.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;

namespace Game.Tests;

public class OfficeVisibilityTests
{
    [Fact]
    public void EveryRoomIsReachedThroughDoorwaysAndFromReceptionTheRoomsOutOfSightAreNotDrawn()
    {
        GameScenes.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene(OfficeScene.SceneName);
        host.Step(2);
        var rooms = SceneObject.FindObjectOfType<RoomVisibility>()!;
        int Room(string name) => Enumerable.Range(0, rooms.RoomCount).Single(i => rooms.RoomName(i) == name);

        // a room no opening reaches is never drawn from elsewhere: only the walled-off void may be one
        var reached = new HashSet<int> { Room("Reception") };
        // Portals come in no useful order, so passes repeat until one adds nothing. With portals
        // B-C and then A-B, starting from A, the first pass adds B, the second C, and the third
        // ends the loop.
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int p = 0; p < rooms.PortalCount; p++)
            {
                var (a, b) = rooms.PortalRooms(p);
                if (reached.Contains(a) ^ reached.Contains(b)) { reached.Add(a); reached.Add(b); grew = true; }
            }
        }
        var unreached = Enumerable.Range(0, rooms.RoomCount).Where(i => !reached.Contains(i)).Select(rooms.RoomName);
        Assert.Equal(new[] { "Void" }, unreached);

        var cam = Camera.Main!;
        var seen = new List<Renderer>();
        // Collects anew at each call, so the answer follows the camera after it moves.
        bool Sees(string room) { RenderPipeline.Current!.CollectVisible(cam, seen); return rooms.IsRoomVisible(Room(room)); }
        // the start, looking north through the reception's doorway
        Assert.True(Sees("Open Plan"));
        Assert.False(Sees("Break Room"));
        Assert.False(Sees("Maintenance"));
        Assert.False(Sees("Corridor"));
        Assert.False(Sees("Manager"));
        // at the foot of the stairs, the basement
        cam.Transform.Root.Position = new Vector3(0f, OfficeNorthWing.BasementFloor + 1.6f, 29.5f);
        Assert.True(Sees("Basement"));
        Assert.False(Sees("Reception"));
    }
}
