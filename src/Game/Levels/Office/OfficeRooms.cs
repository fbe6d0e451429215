using System.Numerics;
using Engine;
using Engine.Rendering;
using static OfficeBuild;

/// <summary>
/// The office's rooms, seen from above with +Z north: the reception (with the start and the selling
/// machine) in the south-west, the open-plan floor north of it, a corridor along the east side and,
/// east of the corridor, the manager's office, the storage room and the break room.
/// </summary>
internal static class OfficeRooms
{
    public const float Height = 3f;

    // room extents (x0, z0, x1, z1)
    public static readonly (float x0, float z0, float x1, float z1) Reception = (-6f, 0f, 10f, 8f);
    public static readonly (float x0, float z0, float x1, float z1) OpenPlan = (-10f, 8f, 10f, 24f);
    public static readonly (float x0, float z0, float x1, float z1) Corridor = (10f, 0f, 13f, 28f);
    public static readonly (float x0, float z0, float x1, float z1) Manager = (13f, 0f, 21f, 9f);
    public static readonly (float x0, float z0, float x1, float z1) Storage = (13f, 9f, 19f, 17f);
    public static readonly (float x0, float z0, float x1, float z1) BreakRoom = (13f, 17f, 21f, 28f);

    /// <summary>Where the player starts, on the floor, facing north.</summary>
    public static readonly Vector3 Start = new(2f, 0f, 1.6f);
    /// <summary>The selling machine's foot, against the reception's west wall, facing east.</summary>
    public static readonly Vector3 MachineFoot = new(-5.42f, 0f, 4f);

    /// <summary>
    /// The room holding a point, from below the floor to above the ceiling and out to its walls'
    /// middles, for the lights that must stay in it (lights cast no shadows); null outside every room.
    /// </summary>
    public static Bounds? RoomBoxAt(Vector3 p)
    {
        foreach (var r in new[] { Reception, OpenPlan, Corridor, Manager, Storage, BreakRoom })
            if (p.X >= r.x0 && p.X <= r.x1 && p.Z >= r.z0 && p.Z <= r.z1)
                return Bounds.FromMinMax(new Vector3(r.x0, -0.5f, r.z0), new Vector3(r.x1, Height + 0.5f, r.z1));
        return null;
    }

    public static void Build(Transform parent, OfficeMaterials m)
    {
        var shell = new SceneObject("Shell", parent).Transform;
        Floors(shell, m);
        Walls(shell, m);
        var furniture = new SceneObject("Furniture", parent).Transform;
        ReceptionFurniture(furniture, m);
        OpenPlanFurniture(furniture, m);
        ManagerFurniture(furniture, m);
        StorageFurniture(furniture, m);
        BreakRoomFurniture(furniture, m);
    }

    /// <summary>The shell and the furniture merged into a few meshes per material and floor cell, each drawn only while a room it is seen from is.</summary>
    public static void MergeStatic(Transform level, RoomVisibility? rooms = null)
    {
        foreach (var name in new[] { "Shell", "Furniture" })
            if (level.Find(name) is { } part) StaticBatching.Combine(part, rooms: rooms);
    }

    private static void Floors(Transform p, OfficeMaterials m)
    {
        void Room(string name, (float x0, float z0, float x1, float z1) r, Material floor)
        {
            var c = new Vector3((r.x0 + r.x1) / 2, 0, (r.z0 + r.z1) / 2);
            var size = new Vector3(r.x1 - r.x0, 0.2f, r.z1 - r.z0);
            Block(name + " Floor", p, c + new Vector3(0, -0.1f, 0), size, floor);
            Block(name + " Ceiling", p, c + new Vector3(0, Height + 0.1f, 0), size, m.Ceiling);
        }
        Room("Reception", Reception, m.Tiles);
        Room("Open Plan", OpenPlan, m.Carpet);
        Room("Corridor", Corridor, m.Tiles);
        Room("Manager", Manager, m.Wood);
        Room("Storage", Storage, m.Concrete);
        Room("Break Room", BreakRoom, m.Tiles);
        // the dead space between the storage room and the outer wall
        Room("Void", (19f, 9f, 21f, 17f), m.Concrete);
    }

    private static void Walls(Transform p, OfficeMaterials m)
    {
        float h = Height;
        Wall("South Wall", p, -6f, 0f, 21f, 0f, h, m.Wallpaper);
        Wall("Reception West", p, -6f, 0f, -6f, 8f, h, m.Wallpaper);
        Wall("Reception North", p, -10f, 8f, 10f, 8f, h, m.Wallpaper, (-2f, 2f));
        Wall("Open Plan West", p, -10f, 8f, -10f, 24f, h, m.Concrete);
        Wall("Open Plan North", p, -10f, 24f, 10f, 24f, h, m.Concrete, OfficeNorthWing.Doorways);
        Wall("Corridor West", p, 10f, 0f, 10f, 28f, h, m.Wallpaper, (3f, 5f), (15f, 17f));
        Wall("Corridor East", p, 13f, 0f, 13f, 28f, h, m.Wallpaper, (4f, 6f), (12f, 14f), (21f, 23f));
        Wall("North Wall", p, 10f, 28f, 21f, 28f, h, m.Concrete);
        Wall("East Wall", p, 21f, 0f, 21f, 28f, h, m.Concrete);
        Wall("Manager North", p, 13f, 9f, 21f, 9f, h, m.Wood);
        Wall("Storage East", p, 19f, 9f, 19f, 17f, h, m.Concrete);
        Wall("Break South", p, 13f, 17f, 21f, 17f, h, m.Wallpaper);
    }

    /// <summary>A desk: top at 0.75, two side panels.</summary>
    public static void Desk(string name, Transform p, Vector3 foot, float yaw, OfficeMaterials m, float width = 1.4f, float depth = 0.7f)
    {
        var desk = new SceneObject(name, p);
        desk.Transform.LocalPosition = foot;
        desk.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
        var t = desk.Transform;
        Block("Top", t, new Vector3(0, 0.725f, 0), new Vector3(width, 0.05f, depth), m.Wood);
        Block("Side L", t, new Vector3(-width / 2 + 0.03f, 0.35f, 0), new Vector3(0.04f, 0.7f, depth - 0.05f), m.Metal);
        Block("Side R", t, new Vector3(width / 2 - 0.03f, 0.35f, 0), new Vector3(0.04f, 0.7f, depth - 0.05f), m.Metal);
    }

    private static void ReceptionFurniture(Transform p, OfficeMaterials m)
    {
        // the front desk, long and bare, facing the entrance
        var desk = new SceneObject("Front Desk", p).Transform;
        Block("Counter", desk, new Vector3(4f, 0.55f, 5f), new Vector3(2.6f, 1.1f, 0.6f), m.Wood);
        Block("Counter Top", desk, new Vector3(4f, 1.12f, 5f), new Vector3(2.8f, 0.05f, 0.75f), m.DarkWood);
        Block("Waiting Bench", p, new Vector3(-1f, 0.22f, 0.6f), new Vector3(2.4f, 0.44f, 0.6f), m.Fabric);
        Block("Bench Back", p, new Vector3(-1f, 0.7f, 0.32f), new Vector3(2.4f, 0.6f, 0.08f), m.Fabric);
        Standing("Coat Stand", p, new Vector3(8.8f, 0, 1f), new Vector3(0.08f, 1.8f, 0.08f), m.Metal);
        Standing("Pot", p, new Vector3(-5.3f, 0, 7.3f), new Vector3(0.5f, 0.5f, 0.5f), m.Ceramic);
        var plant = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Dead Plant", m.Plant, p);
        plant.Transform.LocalPosition = new Vector3(-5.3f, 0.9f, 7.3f);
        plant.Transform.LocalScale = new Vector3(0.8f, 0.9f, 0.8f);
        // the company's name, dim, behind the desk
        Block("Logo", p, new Vector3(4f, 2.2f, 7.85f), new Vector3(2.2f, 0.35f, 0.05f), m.Logo, solid: false);
    }

    /// <summary>The open-plan desks' feet, row by row from the south; the dressing puts its lamps and phones on them.</summary>
    public static readonly Vector3[] OpenPlanDesks = DeskGrid();

    private static Vector3[] DeskGrid()
    {
        float[] xs = { -8f, -4.5f, 4.5f, 8f };
        float[] zs = { 11f, 15f, 19f };
        var feet = new List<Vector3>(xs.Length * zs.Length);
        foreach (float z in zs)
        foreach (float x in xs)
            feet.Add(new Vector3(x, 0, z));
        return feet.ToArray();
    }

    private static void OpenPlanFurniture(Transform p, OfficeMaterials m)
    {
        int n = 0;
        foreach (var foot in OpenPlanDesks)
        {
            Desk("Desk " + ++n, p, foot, 0f, m);
            // the cubicle: a partition behind and one on the aisle side
            Block("Partition " + n, p, foot + new Vector3(0, 0.6f, 0.45f), new Vector3(1.6f, 1.2f, 0.06f), m.Partition);
            float side = foot.X < 0 ? 0.8f : -0.8f;
            Block("Partition Side " + n, p, foot + new Vector3(side, 0.6f, 0.05f), new Vector3(0.06f, 1.2f, 0.85f), m.Partition);
            Block("Chair " + n, p, foot + new Vector3(0, 0.25f, -0.65f), new Vector3(0.45f, 0.5f, 0.45f), m.Fabric);
        }
        // the copier and filing cabinets along the west wall
        Standing("Copier", p, new Vector3(-9.3f, 0, 22.5f), new Vector3(0.9f, 1.1f, 0.7f), m.Plastic);
        for (int i = 0; i < 4; i++)
            Standing("Filing Cabinet " + i, p, new Vector3(-9.5f, 0, 13f + i * 0.55f), new Vector3(0.6f, 1.3f, 0.5f), m.Metal);
        Standing("Water Cooler", p, new Vector3(9.4f, 0, 22.8f), new Vector3(0.4f, 1.2f, 0.4f), m.Plastic);
    }

    private static void ManagerFurniture(Transform p, OfficeMaterials m)
    {
        Desk("Manager Desk", p, new Vector3(17.5f, 0, 5.5f), 0f, m, 2f, 0.9f);
        Block("Leather Chair", p, new Vector3(17.5f, 0.35f, 6.5f), new Vector3(0.7f, 0.7f, 0.6f), m.Leather);
        Standing("Bookshelf", p, new Vector3(20.6f, 0, 4.5f), new Vector3(0.4f, 2.2f, 2f), m.DarkWood);
        Block("Rug", p, new Vector3(17.5f, 0.005f, 4f), new Vector3(3.5f, 0.01f, 2.5f), m.Rug, solid: false);
        Aquarium(p, new Vector3(14.2f, 0f, 1.2f), m);
    }

    /// <summary>The manager's fish tank; the fish are long gone, the water stayed.</summary>
    public static readonly Vector3 AquariumWater = new(14.2f, 1.05f, 1.2f);

    private static void Aquarium(Transform p, Vector3 foot, OfficeMaterials m)
    {
        var tank = new SceneObject("Aquarium", p).Transform;
        tank.LocalPosition = foot;
        Block("Stand", tank, new Vector3(0, 0.4f, 0), new Vector3(1.3f, 0.8f, 0.6f), m.DarkWood);
        Block("Tank Floor", tank, new Vector3(0, 0.82f, 0), new Vector3(1.2f, 0.04f, 0.5f), m.Hopper);
        Block("Glass Front", tank, new Vector3(0, 1.1f, 0.25f), new Vector3(1.2f, 0.56f, 0.02f), m.Glass);
        Block("Glass Back", tank, new Vector3(0, 1.1f, -0.25f), new Vector3(1.2f, 0.56f, 0.02f), m.Glass);
        Block("Glass Left", tank, new Vector3(-0.6f, 1.1f, 0), new Vector3(0.02f, 0.56f, 0.5f), m.Glass);
        Block("Glass Right", tank, new Vector3(0.6f, 1.1f, 0), new Vector3(0.02f, 0.56f, 0.5f), m.Glass);
        var water = Block("Water", tank, new Vector3(0, 1.0f, 0), new Vector3(1.16f, 0.32f, 0.46f), m.Water, solid: false);
        water.AddComponent<Engine.Physics.BoxCollider>(c => c.IsTrigger = true);
        water.AddComponent<Engine.Physics.WaterVolume>(w =>
        {
            w.WaveHeight = 0.008f;
            w.WaveLength = 0.6f;
            w.WaveSpeed = 0.3f;
        });
    }

    private static void StorageFurniture(Transform p, OfficeMaterials m)
    {
        for (int i = 0; i < 3; i++)
        {
            var shelf = new SceneObject("Shelf " + i, p).Transform;
            float z = 10.2f + i * 2.6f;
            shelf.LocalPosition = new Vector3(18.4f, 0, z);
            foreach (float y in new[] { 0.05f, 0.8f, 1.55f })
                Block("Board", shelf, new Vector3(0, y, 0), new Vector3(0.8f, 0.04f, 1.8f), m.Metal);
            Block("Post A", shelf, new Vector3(0, 0.9f, -0.88f), new Vector3(0.8f, 1.8f, 0.04f), m.Metal);
            Block("Post B", shelf, new Vector3(0, 0.9f, 0.88f), new Vector3(0.8f, 1.8f, 0.04f), m.Metal);
        }
        Standing("Pallet", p, new Vector3(14.5f, 0, 15.8f), new Vector3(1.2f, 0.15f, 1f), m.Wood);
        Standing("Boxes", p, new Vector3(14.5f, 0.15f, 15.8f), new Vector3(1f, 0.8f, 0.8f), m.Cardboard);
    }

    private static void BreakRoomFurniture(Transform p, OfficeMaterials m)
    {
        Standing("Counter", p, new Vector3(20.4f, 0, 22.5f), new Vector3(1.1f, 0.9f, 5f), m.Plastic);
        Standing("Fridge", p, new Vector3(20.3f, 0, 18.2f), new Vector3(0.9f, 1.9f, 0.8f), m.Metal);
        Standing("Vending Machine", p, new Vector3(14f, 0, 27.3f), new Vector3(1.1f, 1.9f, 0.8f), m.Vending);
        Desk("Table", p, new Vector3(16.5f, 0, 22.5f), 90f, m, 1.6f, 1f);
        foreach (var (x, z) in new[] { (15.7f, 22f), (15.7f, 23f), (17.3f, 22f), (17.3f, 23f) })
            Block("Stool", p, new Vector3(x, 0.25f, z), new Vector3(0.4f, 0.5f, 0.4f), m.Fabric);
    }

    /// <summary>Ceiling tubes (some failing), exit signs and the hum of the lights.</summary>
    public static void Lights(Transform parent, OfficeMaterials m)
    {
        var lights = new SceneObject("Lights", parent).Transform;
        // (position, failing): at most sixteen lights in all, so each one counts
        var tubes = new (Vector3 at, float amount, float drop, int seed)[]
        {
            (new(0f, 0f, 4.5f), 0.15f, 6f, 3),
            (new(6.5f, 0f, 3.5f), 0.5f, 1.6f, 11),
            (new(-6f, 0f, 12.5f), 0.2f, 4f, 5),
            (new(6f, 0f, 13f), 0.15f, 7f, 17),
            (new(-6f, 0f, 19.5f), 0.6f, 1.2f, 23),
            (new(6f, 0f, 20f), 0.25f, 3f, 29),
            (new(11.5f, 0f, 9f), 0.7f, 0.9f, 31),
            (new(11.5f, 0f, 21f), 0.2f, 5f, 37),
            (new(17f, 0f, 4.5f), 0.1f, 9f, 41),
            (new(16f, 0f, 13f), 0.45f, 2f, 43),
            (new(17f, 0f, 22.5f), 0.2f, 4f, 47),
        };
        int i = 0;
        foreach (var (at, amount, drop, seed) in tubes)
        {
            var lamp = new SceneObject("Tube Light " + ++i, lights);
            lamp.Transform.LocalPosition = new Vector3(at.X, Height - 0.04f, at.Z);
            var tube = Block("Tube", lamp.Transform, Vector3.Zero, new Vector3(1.2f, 0.05f, 0.16f), m.Tube, solid: false);
            FlickeringGlow(lamp.Transform, tube, new Color4(0.85f, 0.92f, 1f), 1.6f, 9f, RoomBoxAt, amount, drop, seed, humVolume: 0.35f, humReach: 9f);
        }

        // exit signs over the ways out of each part of the office
        var signs = new (Vector3 at, float yaw)[]
        {
            (new(0f, 2.72f, 8.12f), 0f),
            (new(10.12f, 2.72f, 16f), 90f),
            (new(12.88f, 2.72f, 13f), -90f),
        };
        int s = 0;
        foreach (var (at, yaw) in signs)
        {
            var sign = new SceneObject("Exit Sign " + ++s, lights);
            sign.Transform.LocalPosition = at;
            sign.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
            Block("Panel", sign.Transform, Vector3.Zero, new Vector3(0.6f, 0.22f, 0.06f), m.ExitSign, solid: false);
            PropKit.Text(sign.Transform, "Letters", new Vector3(0, 0, 0.032f), "EXIT", 0.14f, new Color4(1f, 0.85f, 0.8f));
            // in front of the panel, on its side of the wall, so the red falls where the sign is seen
            var glow = LevelBuild.PointLight("Exit Glow", sign.Transform, new Vector3(0, -0.1f, 0.35f), new Color4(1f, 0.12f, 0.06f), 0.7f, 3.5f);
            glow.Confinement = RoomBoxAt(glow.Transform.Position);
        }
    }
}
