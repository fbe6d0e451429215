using System.Numerics;
using Engine;
using Engine.Rendering;
using static OfficeNorthWing;

/// <summary>
/// The office's rooms and the doorways between them, for the renderer: from a room it draws only
/// what it can see through the doorways, so the wing and the basement under it cost nothing from
/// reception.
/// </summary>
internal static class OfficeVisibility
{
    // the gaps the walls leave for doors are this tall
    private const float DoorHeight = 2.5f;

    public static RoomVisibility Build(Transform level)
    {
        var rooms = new SceneObject("Room Visibility", level).AddComponent<RoomVisibility>();
        float h = OfficeRooms.Height;
        int Room(string name, (float x0, float z0, float x1, float z1) r, float bottom, float top) =>
            rooms.AddRoom(name, Bounds.FromMinMax(new Vector3(r.x0, bottom, r.z0), new Vector3(r.x1, top, r.z1)));
        Room("Reception", OfficeRooms.Reception, -0.5f, h + 0.5f);
        Room("Open Plan", OfficeRooms.OpenPlan, -0.5f, h + 0.5f);
        Room("Corridor", OfficeRooms.Corridor, -0.5f, h + 0.5f);
        Room("Manager", OfficeRooms.Manager, -0.5f, h + 0.5f);
        Room("Storage", OfficeRooms.Storage, -0.5f, h + 0.5f);
        Room("Break Room", OfficeRooms.BreakRoom, -0.5f, h + 0.5f);
        Room("Void", (19f, 9f, 21f, 17f), -0.5f, h + 0.5f);
        Room("Security", Security, -0.5f, h + 0.5f);
        // the stairwell reaches down its shaft to the basement floor
        int stairwell = Room("Stairwell", Stairwell, BasementFloor - 0.5f, h + 0.5f);
        Room("Maintenance", Maintenance, -0.5f, MaintenanceHeight + 0.5f);
        int basement = Room("Basement", Basement, BasementFloor - 0.5f, 0f);

        // door gaps: along X at a z, or along Z at an x
        void AlongX(float z, float from, float to) => rooms.AddPortal(Bounds.FromMinMax(new Vector3(from, 0f, z - 0.35f), new Vector3(to, DoorHeight, z + 0.35f)));
        void AlongZ(float x, float from, float to) => rooms.AddPortal(Bounds.FromMinMax(new Vector3(x - 0.35f, 0f, from), new Vector3(x + 0.35f, DoorHeight, to)));
        AlongX(8f, -2f, 2f);
        AlongZ(10f, 3f, 5f);
        AlongZ(10f, 15f, 17f);
        AlongZ(13f, 4f, 6f);
        AlongZ(13f, 12f, 14f);
        AlongZ(13f, 21f, 23f);
        foreach (var (from, to) in Doorways) AlongX(24f, from, to);
        // the foot of the stairs and the hole over it, where the shaft opens into the basement
        rooms.AddPortal(Bounds.FromMinMax(new Vector3(-StairX - 0.2f, BasementFloor, Basement.z0 - 0.4f), new Vector3(StairX + 0.2f, -0.05f, HoleEnd)), stairwell, basement);
        return rooms;
    }
}
