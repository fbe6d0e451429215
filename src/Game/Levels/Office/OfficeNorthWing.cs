using System.Numerics;
using Engine;
using Engine.Rendering;
using static OfficeBuild;

/// <summary>
/// The night-shift wing north of the open-plan floor: the security room with its monitors, the
/// stairwell down to the flooded basement, and the maintenance room with a ladder up to its loft.
/// The basement runs under the wing and beyond it, dark but for two failing bulbs.
/// </summary>
internal static class OfficeNorthWing
{
    public static readonly (float x0, float z0, float x1, float z1) Security = (-10f, 24f, -3f, 31f);
    public static readonly (float x0, float z0, float x1, float z1) Stairwell = (-3f, 24f, 3f, 31f);
    public static readonly (float x0, float z0, float x1, float z1) Maintenance = (3f, 24f, 10f, 31f);
    /// <summary>The basement's main room; its floor is <see cref="BasementFloor"/> down.</summary>
    public static readonly (float x0, float z0, float x1, float z1) Basement = (-9f, 28.8f, 9f, 38f);
    public const float BasementFloor = -3f, BasementHeight = 2.8f;
    /// <summary>The flooded part of the basement and its depth.</summary>
    public static readonly (float x0, float z0, float x1, float z1) Flood = (-8.9f, 31f, 8.9f, 37.9f);
    public const float FloodDepth = 0.35f;

    /// <summary>The stair flight: from the landing's edge down to the basement floor, northward.</summary>
    public const float StairX = 1.2f, StairTop = 25.5f, StepRise = 0.25f, StepRun = 0.3f;
    public const int Steps = 12;
    public static float StairBottom => StairTop + (Steps - 1) * StepRun;
    /// <summary>The stair hole runs on past the last step so a head clears the floor above it.</summary>
    public static float HoleEnd => StairBottom + 1.2f;

    /// <summary>The loft over the maintenance room's north end and the ladder up to it.</summary>
    public const float LoftHeight = 2.8f, LoftEdge = 27.6f, MaintenanceHeight = 5.4f;
    public static readonly Vector3 LadderFoot = new(6.5f, 0f, LoftEdge - 0.06f);

    /// <summary>Where the wing's doors open off the open-plan floor (from, to along its north wall).</summary>
    public static readonly (float from, float to)[] Doorways = { (-7.5f, -5.5f), (0.9f, 2.86f), (5.5f, 7.5f) };

    public static readonly Vector3 SecurityDeskFoot = new(-6.5f, 0f, 29.8f);

    /// <summary>The room of the wing or basement holding a point (for lights that must stay in it), or null.</summary>
    public static Bounds? RoomBoxAt(Vector3 p)
    {
        if (p.Y < -0.1f)
        {
            var b = Basement;
            if (p.X >= b.x0 && p.X <= b.x1 && p.Z >= StairTop && p.Z <= b.z1)
                return Bounds.FromMinMax(new Vector3(b.x0, BasementFloor - 0.5f, StairTop), new Vector3(b.x1, 0.1f, b.z1));
            return null;
        }
        foreach (var r in new[] { Security, Stairwell, Maintenance })
            if (p.X >= r.x0 && p.X <= r.x1 && p.Z >= r.z0 && p.Z <= r.z1)
                return Bounds.FromMinMax(new Vector3(r.x0, -0.5f, r.z0), new Vector3(r.x1, (r == Maintenance ? MaintenanceHeight : OfficeRooms.Height) + 0.5f, r.z1));
        return null;
    }

    public static void Build(Transform level, OfficeMaterials m)
    {
        // the shell merges with the office's (it is named for it); the lights and the water stay loose
        var shell = level.Find("Shell") ?? new SceneObject("Shell", level).Transform;
        var furniture = level.Find("Furniture") ?? new SceneObject("Furniture", level).Transform;
        GroundFloor(shell, m);
        Stairs(shell, m);
        BasementShell(shell, m);
        Loft(shell, m);
        Furnish(furniture, m);
        var loose = new SceneObject("North Wing", level).Transform;
        Lights(loose, m);
        var (x0, z0, x1, z1) = Flood;
        LadderAndWater.Pool(loose, "Basement Flood", new Vector3((x0 + x1) / 2f, BasementFloor, (z0 + z1) / 2f), new Vector2(x1 - x0, z1 - z0), FloodDepth, m.Water);
        LadderAndWater.Build(loose, "Loft Ladder", LadderFoot, LoftHeight, 0f, m.Metal, OfficeScene.InteractLayer, stepOff: 0.7f);
        // the stairwell's door keeps the basement's air (and what walks in it) down there; it swings out onto the floor
        var frame = new SceneObject("Stairwell Doorway", loose);
        frame.Transform.Rotation = Rot.Euler(0f, -90f, 0f);
        OfficeDoors.Swinging("Stairwell Door", frame.Transform, new Vector3(Doorways[1].to, 0f, 24f), -90f, m.Metal, OfficeScene.InteractLayer);
    }

    private static void Slab(string name, Transform p, float x0, float z0, float x1, float z1, float top, Material mat) =>
        Block(name, p, new Vector3((x0 + x1) / 2f, top - 0.1f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.2f, z1 - z0), mat);

    private static void GroundFloor(Transform p, OfficeMaterials m)
    {
        float h = OfficeRooms.Height;
        var s = Security;
        Slab("Security Floor", p, s.x0, s.z0, s.x1, s.z1, 0f, m.Tiles);
        Slab("Security Ceiling", p, s.x0, s.z0, s.x1, s.z1, h + 0.2f, m.Ceiling);
        // the stairwell's floor is a landing and two strips beside the hole the stairs go down
        var w = Stairwell;
        Slab("Stairwell Floor", p, w.x0, w.z0, w.x1, StairTop, 0f, m.Concrete);
        Slab("Stairwell Floor West", p, w.x0, StairTop, -StairX, w.z1, 0f, m.Concrete);
        Slab("Stairwell Floor East", p, StairX, StairTop, w.x1, w.z1, 0f, m.Concrete);
        Slab("Stairwell Floor North", p, -StairX, HoleEnd, StairX, w.z1, 0f, m.Concrete);
        Slab("Stairwell Ceiling", p, w.x0, w.z0, w.x1, w.z1, h + 0.2f, m.Ceiling);
        var t = Maintenance;
        Slab("Maintenance Floor", p, t.x0, t.z0, t.x1, t.z1, 0f, m.Concrete);
        Slab("Maintenance Ceiling", p, t.x0, t.z0, t.x1, t.z1, MaintenanceHeight + 0.2f, m.Concrete);

        Wall("Wing West", p, -10f, 24f, -10f, 31f, h, m.Wallpaper);
        Wall("Wing North", p, -10f, 31f, 3f, 31f, h, m.Concrete);
        Wall("Wing North Loft", p, 3f, 31f, 10f, 31f, MaintenanceHeight, m.Concrete);
        Wall("Security East", p, -3f, 24f, -3f, 31f, h, m.Wallpaper);
        Wall("Stairwell East", p, 3f, 24f, 3f, 31f, MaintenanceHeight, m.Concrete);
        Wall("Maintenance East", p, 10f, 28f, 10f, 31f, MaintenanceHeight, m.Concrete);
        // above the corridor's and the open plan's ceilings the maintenance room goes on up
        Block("Maintenance East Upper", p, new Vector3(10f, (h + MaintenanceHeight) / 2f, 26f), new Vector3(WallThickness, MaintenanceHeight - h, 4f), m.Concrete);
        Block("Maintenance South Upper", p, new Vector3(6.5f, (h + MaintenanceHeight) / 2f, 24f), new Vector3(7f, MaintenanceHeight - h, WallThickness), m.Concrete);

        // a rail round the stair hole, open at the landing
        var rail = m.Metal;
        Block("Stair Rail West", p, new Vector3(-StairX - 0.05f, 0.5f, (StairTop + HoleEnd) / 2f), new Vector3(0.06f, 1f, HoleEnd - StairTop), rail);
        Block("Stair Rail East", p, new Vector3(StairX + 0.05f, 0.5f, (StairTop + HoleEnd) / 2f), new Vector3(0.06f, 1f, HoleEnd - StairTop), rail);
        Block("Stair Rail North", p, new Vector3(0f, 0.5f, HoleEnd + 0.05f), new Vector3(2f * StairX + 0.16f, 1f, 0.06f), rail);
    }

    private static void Stairs(Transform p, OfficeMaterials m)
    {
        // solid steps down to the basement floor, each a step's rise below the last
        for (int i = 0; i < Steps - 1; i++)
        {
            float top = -(i + 1) * StepRise;
            float z0 = StairTop + i * StepRun;
            Block("Step " + i, p, new Vector3(0f, (top + BasementFloor) / 2f, z0 + StepRun / 2f), new Vector3(2f * StairX, top - BasementFloor, StepRun), m.Concrete);
        }
        // the shaft's side walls, from the basement floor up under the ground floor's slabs
        float wallH = -BasementFloor - 0.2f;
        foreach (float x in new[] { -StairX - 0.1f, StairX + 0.1f })
            Block("Stair Wall", p, new Vector3(x, BasementFloor + wallH / 2f, (StairTop + StairBottom) / 2f), new Vector3(WallThickness, wallH, StairBottom - StairTop), m.Concrete);
    }

    private static void BasementShell(Transform p, OfficeMaterials m)
    {
        var b = Basement;
        var root = new SceneObject("Basement Shell", p).Transform;
        root.LocalPosition = new Vector3(0f, BasementFloor, 0f);
        float h = BasementHeight;
        Block("Basement Floor", root, new Vector3(0f, -0.1f, (b.z0 + b.z1) / 2f), new Vector3(b.x1 - b.x0, 0.2f, b.z1 - b.z0), m.Concrete);
        // under the wing the ground floor's slabs are the ceiling; beyond it the basement has its own
        Slab("Basement Ceiling", p, b.x0 - 0.1f, 31f, b.x1 + 0.1f, b.z1 + 0.1f, BasementFloor + h + 0.2f, m.Concrete);
        // the stairs come in through the south wall with no lintel: the hole above gives the head room
        Wall("Basement South West", root, b.x0, b.z0, -StairX - 0.2f, b.z0, h, m.Concrete);
        Wall("Basement South East", root, StairX + 0.2f, b.z0, b.x1, b.z0, h, m.Concrete);
        Wall("Basement North", root, b.x0, b.z1, b.x1, b.z1, h, m.Concrete);
        Wall("Basement West", root, b.x0, b.z0, b.x0, b.z1, h, m.Concrete);
        Wall("Basement East", root, b.x1, b.z0, b.x1, b.z1, h, m.Concrete);
        // a row of pillars holds the building up; they split the dark into places to hide
        foreach (float x in new[] { -5f, 5f })
        foreach (float z in new[] { 32.5f, 35.5f })
            Block("Pillar", root, new Vector3(x, h / 2f, z), new Vector3(0.5f, h, 0.5f), m.Concrete);
    }

    private static void Loft(Transform p, OfficeMaterials m)
    {
        var t = Maintenance;
        Slab("Loft Floor", p, t.x0 + 0.1f, LoftEdge, t.x1 - 0.1f, t.z1 - 0.1f, LoftHeight, m.Wood);
        // a rail along the edge, broken where the ladder comes up
        float gap0 = LadderFoot.X - 0.45f, gap1 = LadderFoot.X + 0.45f;
        Block("Loft Rail West", p, new Vector3((t.x0 + 0.1f + gap0) / 2f, LoftHeight + 0.5f, LoftEdge + 0.04f), new Vector3(gap0 - t.x0 - 0.1f, 1f, 0.06f), m.Metal);
        Block("Loft Rail East", p, new Vector3((gap1 + t.x1 - 0.1f) / 2f, LoftHeight + 0.5f, LoftEdge + 0.04f), new Vector3(t.x1 - 0.1f - gap1, 1f, 0.06f), m.Metal);
        // posts under the loft's edge
        foreach (float x in new[] { 3.4f, 9.6f })
            Block("Loft Post", p, new Vector3(x, LoftHeight / 2f - 0.1f, LoftEdge + 0.15f), new Vector3(0.15f, LoftHeight - 0.2f, 0.15f), m.Metal);
    }

    private static void Furnish(Transform p, OfficeMaterials m)
    {
        // security: a desk of monitors facing the north wall, a chair, a rack of recorders
        OfficeRooms.Desk("Security Desk", p, SecurityDeskFoot, 0f, m, 2.4f, 0.8f);
        Block("Security Chair", p, SecurityDeskFoot + new Vector3(0f, 0.25f, -0.8f), new Vector3(0.5f, 0.5f, 0.5f), m.Fabric);
        Standing("Recorder Rack", p, new Vector3(-9.55f, 0f, 27f), new Vector3(0.6f, 1.8f, 0.8f), m.Metal);
        for (int i = 0; i < 4; i++)
            Standing("Locker " + i, p, new Vector3(-3.45f, 0f, 25f + i * 0.62f), new Vector3(0.5f, 1.9f, 0.58f), m.Metal);
        // maintenance: a workbench, a boiler's cousin, paint tins, a mop bucket
        Standing("Workbench", p, new Vector3(9.4f, 0f, 25.5f), new Vector3(0.8f, 0.9f, 2.2f), m.Wood);
        Standing("Water Heater", p, new Vector3(3.6f, 0f, 25f), new Vector3(0.8f, 1.7f, 0.8f), m.Metal);
        Standing("Mop Bucket", p, new Vector3(4.2f, 0f, 26.4f), new Vector3(0.4f, 0.35f, 0.4f), m.Plastic);
        // the loft: boxes of old files and a broken chair
        Standing("Loft Boxes", p, new Vector3(8.6f, LoftHeight, 30f), new Vector3(1.2f, 0.7f, 1f), m.Cardboard);
        Standing("Loft Boxes 2", p, new Vector3(4.3f, LoftHeight, 30.2f), new Vector3(0.8f, 0.5f, 0.8f), m.Cardboard);
        // the basement: a boiler, pipes along the ceiling, pallets half under water
        Standing("Boiler", p, new Vector3(-7.6f, BasementFloor, 36.5f), new Vector3(2f, 2.2f, 2f), m.Metal);
        Block("Pipe Run", p, new Vector3(0f, BasementFloor + BasementHeight - 0.25f, 37.6f), new Vector3(17.6f, 0.15f, 0.15f), m.Metal, solid: false);
        Block("Pipe Run 2", p, new Vector3(8.6f, BasementFloor + BasementHeight - 0.35f, 33.5f), new Vector3(0.15f, 0.15f, 8.8f), m.Metal, solid: false);
        Standing("Basement Pallet", p, new Vector3(6.8f, BasementFloor, 30.3f), new Vector3(1.2f, 0.15f, 1f), m.Wood);
        Standing("Basement Crates", p, new Vector3(6.8f, BasementFloor + 0.15f, 30.3f), new Vector3(1f, 0.9f, 0.8f), m.Cardboard);
        Standing("Old Cabinets", p, new Vector3(-8.5f, BasementFloor, 30.4f), new Vector3(0.6f, 1.3f, 1.6f), m.Metal);
    }

    private static void Lights(Transform p, OfficeMaterials m)
    {
        // (position, intensity, range, flicker amount, drop interval, seed)
        var lamps = new (Vector3 at, float intensity, float range, float amount, float drop, int seed, Color4 color)[]
        {
            (new(-6.5f, OfficeRooms.Height - 0.04f, 27f), 1.2f, 8f, 0.2f, 5f, 53, new Color4(0.85f, 0.92f, 1f)),
            (new(0f, OfficeRooms.Height - 0.04f, 25f), 0.9f, 7f, 0.55f, 1.4f, 59, new Color4(0.85f, 0.92f, 1f)),
            (new(6.5f, OfficeRooms.Height - 0.04f, 25.8f), 1.0f, 7f, 0.3f, 3f, 61, new Color4(0.85f, 0.92f, 1f)),
            // a bare bulb at the foot of the stairs, and one dying over the water; the far end is dark
            (new(0f, BasementFloor + BasementHeight - 0.3f, 30.2f), 1.7f, 7.5f, 0.25f, 2.5f, 67, new Color4(1f, 0.8f, 0.55f)),
            (new(-5f, BasementFloor + BasementHeight - 0.3f, 34f), 1.0f, 6f, 0.6f, 0.9f, 71, new Color4(1f, 0.78f, 0.5f)),
        };
        int i = 0;
        foreach (var (at, intensity, range, amount, drop, seed, color) in lamps)
        {
            var lamp = new SceneObject("Wing Light " + ++i, p);
            lamp.Transform.Position = at;
            bool bulb = at.Y < 0f;
            var emitter = bulb
                ? Block("Bulb", lamp.Transform, Vector3.Zero, new Vector3(0.1f, 0.14f, 0.1f), Glowing("Bulb", new Color4(1f, 0.9f, 0.7f), color), solid: false)
                : Block("Tube", lamp.Transform, Vector3.Zero, new Vector3(1.2f, 0.05f, 0.16f), m.Tube, solid: false);
            if (bulb) Block("Flex", lamp.Transform, new Vector3(0f, 0.2f, 0f), new Vector3(0.015f, 0.3f, 0.015f), m.Metal, solid: false);
            FlickeringGlow(lamp.Transform, emitter, color, intensity, range, RoomBoxAt, amount, drop, seed, humVolume: bulb ? 0.15f : 0.3f, humReach: 8f);
        }
    }
}
