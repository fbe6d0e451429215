using System.Numerics;
using Engine;
using Engine.Rendering;
using static OfficeNorthWing;

/// <summary>
/// The north wing dressed with the prop library: the wing's plain blocks keep their colliders (things
/// rest on them, walks and tests use them) and show their models, and each room gets what says what
/// it is from its door — the security room its recorders, lockers and notices, the stairwell its
/// railings and signs, the maintenance room its bench, tools and pipes, the basement its boiler,
/// pallets, crates, cast-off furniture and the marks the water left.
/// </summary>
internal static class OfficeNorthWingDressing
{
    public static void Build(Transform level, PropMaterials m)
    {
        var furniture = level.Find("Furniture");
        if (furniture is null) return;
        var shell = level.Find("Shell");
        var d = new SceneObject("North Wing Dressing", furniture).Transform;
        using (PropKit.LookOnly())
        {
            OfficeDressing.Replace(furniture, "Security Chair", Props.OfficeChair, 0f, m, d);
            OfficeDressing.Replace(furniture, "Recorder Rack", Props.RecorderRack, 90f, m, d);
            for (int i = 0; i < 4; i++) OfficeDressing.Replace(furniture, "Locker " + i, Props.LockerColumn, -90f, m, d);
            OfficeDressing.Replace(furniture, "Workbench", Props.Workbench, -90f, m, d);
            OfficeDressing.Replace(furniture, "Water Heater", Props.WaterHeater, 90f, m, d);
            OfficeDressing.Replace(furniture, "Mop Bucket", Props.MopBucket, 30f, m, d);
            OfficeDressing.Replace(furniture, "Boiler", Props.Boiler, 180f, m, d);
            OfficeDressing.Replace(furniture, "Basement Pallet", Props.Pallet, 0f, m, d);
            OfficeDressing.Replace(furniture, "Basement Crates", Props.WoodenCrate, 0f, m, d);
            OfficeDressing.Replace(furniture, "Old Cabinets", Props.OldCabinets, 90f, m, d);
            // the camera monitor's stand by the north wall
            OfficeDressing.Replace(level, "Monitor Stand", Props.LowCabinet, 180f, m, d);
            if (furniture.FindDeep("Security Desk") is { } desk)
            {
                foreach (var r in desk.SceneObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
                // the drawers face the chair, south of the desk
                Props.Desk(d, desk.Position, 180f, m, 2.4f, 0.8f);
            }
        }
        Cartons(furniture, "Loft Boxes", d, m);
        Cartons(furniture, "Loft Boxes 2", d, m);
        Security(d, m);
        Stairwell(shell, d, m);
        Maintenance(d, m);
        Basement(furniture, d, m);
        Doors(d, m);
    }

    private static string T(string key) => GameData.Texts.GetText(key);

    // every stain of the wing on one root: see-through pictures are not merged, so one mesh is one draw
    private static Transform Stains(Transform d) => d.Find("Wing Stains") ?? PropKit.Root("Wing Stains", d, Vector3.Zero, 0f);

    private static void Security(Transform d, PropMaterials m)
    {
        // notices by the recorders, the rota board over the desk end, keys by the door
        Props.NoticeBoard(d, new Vector3(-9.89f, 1.1f, 29.5f), 90f, m);
        Signage.Memo(d, new Vector3(-9.89f, 1.45f, 28.05f), 3f, OfficeDressing.Wrap(T("Office.Memo.Tapes"), 13), m).LocalRotation *= Rot.Euler(0, 90f, 0);
        Signage.Poster(d, new Vector3(-3.11f, 1.7f, 29.3f), -90f, OfficeDressing.Wrap(T("Office.Poster.Log"), 10), m);
        Props.Clock(d, new Vector3(-3.11f, 2.4f, 27.9f), -90f, m);
        Props.KeyCabinet(d, new Vector3(-8.7f, 1.5f, 24.11f), 0f, m);
        Props.Bin(d, new Vector3(-8.1f, 0f, 29.95f), 0f, m);
        Props.CeilingVent(d, new Vector3(-8.5f, OfficeRooms.Height, 26f), 0f, m);
        var stains = Stains(d);
        // a leak from the floor above has run down the north wall behind the monitors
        PropKit.Decal(stains, "Leak", new Vector3(-4.2f, 2.2f, 30.89f), new Vector2(0.9f, 1.4f), m.Stain, yaw: 180f);
        PropKit.Decal(stains, "Scuff", new Vector3(-9.89f, 0.3f, 25.5f), new Vector2(0.8f, 0.5f), m.Stain, yaw: 90f, roll: 90f);
    }

    private static void Stairwell(Transform? shell, Transform d, PropMaterials m)
    {
        // the guard rails round the hole show posts and rails (the plain plates stay as their colliders)
        if (shell is not null)
            foreach (var name in new[] { "Stair Rail West", "Stair Rail East", "Stair Rail North" })
                OfficeDressing.Hide(shell, name);
        var rails = PropKit.Root("Stair Railings", d, Vector3.Zero, 0f);
        float x = StairX + 0.05f;
        RailRun(rails, new Vector3(-x, 0f, StairTop), new Vector3(-x, 0f, HoleEnd + 0.05f), m);
        RailRun(rails, new Vector3(x, 0f, StairTop), new Vector3(x, 0f, HoleEnd + 0.05f), m);
        RailRun(rails, new Vector3(-x, 0f, HoleEnd + 0.05f), new Vector3(x, 0f, HoleEnd + 0.05f), m);
        // handrails down both walls of the flight, a hand's height over the step noses
        float drop = (Steps - 1) * StepRise, run = (Steps - 1) * StepRun;
        float len = MathF.Sqrt(drop * drop + run * run), pitch = MathF.Atan2(-run, drop) * 180f / MathF.PI;
        foreach (float side in new[] { -1f, 1f })
        {
            float hx = side * (StairX - 0.08f);
            PropKit.Cyl(rails, "Handrail", new Vector3(hx, 0.9f - drop / 2f, StairTop + run / 2f), 0.025f, len, m.Yellow, pitch: pitch);
            for (int i = 1; i <= 3; i++)
            {
                float f = i / 4f;
                PropKit.Box(rails, "Bracket", new Vector3(side * (StairX - 0.02f), 0.86f - drop * f, StairTop + run * f), new Vector3(0.1f, 0.02f, 0.02f), m.Black);
            }
        }
        var walls = Stains(d);
        PropKit.Decal(walls, "Damp", new Vector3(-StairX + 0.01f, -1.6f, 27.6f), new Vector2(1.4f, 1.1f), m.Stain, yaw: 90f);
        PropKit.Decal(walls, "Damp", new Vector3(StairX - 0.01f, -2.2f, 28.2f), new Vector2(1.1f, 0.9f), m.Stain, yaw: -90f, roll: 40f);
        PropKit.Decal(walls, "Handprint", new Vector3(StairX - 0.01f, -0.9f, 26.6f), new Vector2(0.35f, 0.45f), m.Stain, yaw: -90f, roll: 15f);
        PropKit.Decal(walls, "Drip", new Vector3(-2.89f, 2.2f, 29.5f), new Vector2(0.7f, 1.2f), m.Stain, yaw: 90f);
        // what floor this is and where the flight goes
        Signage.WallSign(d, new Vector3(2.89f, 1.75f, 25.2f), -90f, "B1  BASEMENT\nPLANT ROOM", m.White, new Color4(0.08f, 0.25f, 0.12f), 0.07f, m);
        Signage.WallSign(d, new Vector3(-2.89f, 1.75f, 25.2f), 90f, "NO ENTRY\nAFTER 2 AM", m.White, new Color4(0.6f, 0.06f, 0.04f), 0.07f, m);
        Props.FireExtinguisher(d, new Vector3(-2.7f, 0f, 24.45f), 90f, m);
        Signage.ExitSign(d, new Vector3(Doorways[1].from + 0.98f, 2.72f, 24.11f), 0f, m);
    }

    private static void Maintenance(Transform d, PropMaterials m)
    {
        // under the loft: a rack of stores, the building's fuses, boxes on the floor
        Props.Shelving(d, new Vector3(3.5f, 0f, 29.6f), 90f, m);
        Props.FuseBox(d, new Vector3(8.6f, 1.5f, 30.89f), 180f, m);
        Props.CardboardBoxes(d, new Vector3(4.7f, 0f, 30.45f), 10f, m);
        Props.PottedPlant(d, new Vector3(9.6f, 0f, 28.2f), 0f, m); // somebody's, sent here to die
        // the heater's pipes go on up the wall and along under the roof
        var pipes = PropKit.Root("Maintenance Pipes", d, Vector3.Zero, 0f);
        PipeRun(pipes, new Vector3(3.46f, 2.8f, 25f), new Vector3(3.46f, 4.7f, 25f), 0.03f, m.Chrome, m);
        PipeRun(pipes, new Vector3(3.74f, 2.8f, 25f), new Vector3(3.74f, 4.5f, 25f), 0.03f, m.Rust, m);
        PipeRun(pipes, new Vector3(3.46f, 4.7f, 24.25f), new Vector3(9.8f, 4.7f, 24.25f), 0.05f, m.Chrome, m);
        PipeRun(pipes, new Vector3(3.25f, 4.5f, 24.3f), new Vector3(3.25f, 4.5f, 27.4f), 0.04f, m.Chrome, m);
        PipeRun(pipes, new Vector3(9.8f, 4.7f, 24.25f), new Vector3(9.8f, 0.3f, 24.25f), 0.05f, m.Chrome, m);
        // the loft keeps what nobody wanted: a chair on its side beside the boxes
        using (PropKit.LookOnly())
        {
            var chair = Props.OfficeChair(d, new Vector3(9.2f, LoftHeight + 0.27f, 28.7f), 0f, m);
            chair.LocalRotation = Rot.Euler(0f, 35f, 90f);
        }
        var stains = Stains(d);
        PropKit.Decal(stains, "Oil", new Vector3(9.5f, 0.005f, 25.6f), new Vector2(1f, 1.2f), m.Stain, pitch: 90f);
        PropKit.Decal(stains, "Leak", new Vector3(9.89f, 3.6f, 26.5f), new Vector2(1.2f, 1.8f), m.Stain, yaw: -90f);
        Signage.ExitSign(d, new Vector3(6.5f, 2.72f, 24.11f), 0f, m);
    }

    private static void Basement(Transform furniture, Transform d, PropMaterials m)
    {
        float floor = BasementFloor, top = BasementFloor + BasementHeight;
        var b = OfficeNorthWing.Basement;
        // the square beams that stood for pipes give way to pipes on brackets
        OfficeDressing.Hide(furniture, "Pipe Run");
        OfficeDressing.Hide(furniture, "Pipe Run 2");
        var pipes = PropKit.Root("Basement Pipes", d, Vector3.Zero, 0f);
        PipeRun(pipes, new Vector3(b.x0 + 0.2f, top - 0.25f, 37.6f), new Vector3(b.x1 - 0.2f, top - 0.25f, 37.6f), 0.08f, m.Rust, m);
        PipeRun(pipes, new Vector3(b.x0 + 0.2f, top - 0.45f, 37.7f), new Vector3(b.x1 - 0.2f, top - 0.45f, 37.7f), 0.04f, m.Chrome, m);
        PipeRun(pipes, new Vector3(8.6f, top - 0.35f, 29.1f), new Vector3(8.6f, top - 0.35f, 37.9f), 0.07f, m.Chrome, m);
        PipeRun(pipes, new Vector3(-8.7f, top - 0.3f, 29.1f), new Vector3(-8.7f, top - 0.3f, 35.4f), 0.05f, m.Rust, m);
        PipeRun(pipes, new Vector3(8.6f, top - 0.35f, 33f), new Vector3(8.6f, floor + 0.4f, 33f), 0.07f, m.Chrome, m);
        PropKit.Cyl(pipes, "Valve Wheel", new Vector3(8.45f, floor + 1.3f, 33f), 0.14f, 0.02f, m.Red, roll: 90f);

        // cast-off furniture along the walls, out of the ways the dead walk
        Props.Couch(d, new Vector3(-8.45f, floor, 32.6f), 90f, m);
        Props.Desk(d, new Vector3(-1.5f, floor, 37.5f), 180f, m);
        Props.Shelving(d, new Vector3(-5.4f, floor, 37.5f), 180f, m);
        using (PropKit.LookOnly())
        {
            var upturned = Props.OfficeChair(d, new Vector3(-1.3f, floor + 1.76f, 37.45f), 0f, m);
            upturned.LocalRotation = Rot.Euler(0f, 160f, 180f);
            var fallen = Props.FilingCabinet(d, new Vector3(8.2f, floor + 0.25f, 35.6f), 0f, m);
            fallen.LocalRotation = Rot.Euler(0f, 80f, 90f);
            Props.OfficeChair(d, new Vector3(8.3f, floor, 34.2f), -120f, m);
            Props.CardboardBoxes(d, new Vector3(-8.3f, floor, 36.9f), 70f, m);
        }
        Props.WetFloorSign(d, new Vector3(2.2f, floor, 29.35f), 200f, m);

        // the water stood higher once: a tide mark round the walls, stains above it, paper floating on it
        var marks = PropKit.Root("Water Marks", d, Vector3.Zero, 0f);
        float tide = floor + 0.62f;
        PropKit.Box(marks, "Tide", new Vector3(0f, tide, b.z1 - 0.101f), new Vector3(b.x1 - b.x0 - 0.2f, 0.07f, 0.004f), m.Grime);
        PropKit.Box(marks, "Tide", new Vector3(b.x0 + 0.101f, tide, (31f + b.z1) / 2f), new Vector3(0.004f, 0.07f, b.z1 - 31f), m.Grime);
        PropKit.Box(marks, "Tide", new Vector3(b.x1 - 0.101f, tide, (31f + b.z1) / 2f), new Vector3(0.004f, 0.07f, b.z1 - 31f), m.Grime);
        foreach (var (x, z) in new[] { (-5f, 32.5f), (5f, 32.5f), (-5f, 35.5f), (5f, 35.5f) })
            PropKit.Box(marks, "Pillar Tide", new Vector3(x, tide, z), new Vector3(0.508f, 0.07f, 0.508f), m.Grime);
        var rng = new Random(2813);
        for (int i = 0; i < 7; i++)
        {
            var at = new Vector3(-7.5f + (float)rng.NextDouble() * 15f, floor + FloodDepth + 0.004f, 31.5f + (float)rng.NextDouble() * 5.8f);
            PropKit.Box(marks, "Floating Page", at, new Vector3(0.21f, 0.003f, 0.29f), m.Label, yaw: (float)rng.NextDouble() * 180f);
        }
        var stains = Stains(d);
        PropKit.Decal(stains, "Damp", new Vector3(-4f, floor + 1.4f, b.z1 - 0.105f), new Vector2(1.8f, 1.6f), m.Stain, yaw: 180f);
        PropKit.Decal(stains, "Damp", new Vector3(3.5f, floor + 1.0f, b.z1 - 0.105f), new Vector2(1.4f, 1.3f), m.Stain, yaw: 180f, roll: 30f);
        PropKit.Decal(stains, "Damp", new Vector3(b.x0 + 0.105f, floor + 1.2f, 34.2f), new Vector2(2f, 1.5f), m.Stain, yaw: 90f);
        PropKit.Decal(stains, "Damp", new Vector3(b.x1 - 0.105f, floor + 1.6f, 31f), new Vector2(1.6f, 1.4f), m.Stain, yaw: -90f, roll: 70f);
        PropKit.Decal(stains, "Seep", new Vector3(-3.5f, floor + 1.5f, b.z0 + 0.105f), new Vector2(1.2f, 1.6f), m.Stain);
        PropKit.Decal(stains, "Rust Run", new Vector3(8.6f, top - 0.01f, 34.5f), new Vector2(0.6f, 1.5f), m.Stain, pitch: -90f);
        // the way out, and the pillars banded in safety paint so a torch finds them
        Signage.ExitSign(d, new Vector3(-2.1f, top - 0.45f, b.z0 + 0.11f), 0f, m);
        foreach (var (x, z) in new[] { (-5f, 32.5f), (5f, 32.5f), (-5f, 35.5f), (5f, 35.5f) })
        {
            PropKit.Box(marks, "Pillar Band", new Vector3(x, floor + 1.45f, z), new Vector3(0.51f, 0.3f, 0.51f), m.Yellow);
            PropKit.Box(marks, "Pillar Band", new Vector3(x, floor + 1.27f, z), new Vector3(0.51f, 0.06f, 0.51f), m.Black);
        }
        // the floor's name stencilled on the pillars facing the stairs, in paint that only a torch brings out
        foreach (float x in new[] { -5f, 5f })
            PropKit.Text(marks, "Stencil B1", new Vector3(x, floor + 1.95f, 32.5f - 0.256f), "B1", 0.24f, new Color4(0.78f, 0.76f, 0.7f), yaw: 0f, lit: true);
    }

    /// <summary>Door plates on the open-plan side of the wing's three doors.</summary>
    private static void Doors(Transform d, PropMaterials m)
    {
        float z = 23.89f;
        Signage.DoorPlate(d, new Vector3(Doorways[0].to + 0.3f, 1.7f, z), 180f, "SECURITY", m);
        Signage.DoorPlate(d, new Vector3(Doorways[1].to + 0.3f, 1.7f, z), 180f, "STAIRS", m);
        Signage.DoorPlate(d, new Vector3(Doorways[2].to + 0.4f, 1.7f, z), 180f, "MAINTENANCE", m);
        Signage.ExitSign(d, new Vector3((Doorways[0].from + Doorways[0].to) / 2f, 2.72f, 24.11f), 0f, m);
    }

    /// <summary>A straight pipe from <paramref name="a"/> to <paramref name="b"/> along one axis, with a bracket every metre and a half.</summary>
    private static void PipeRun(Transform root, Vector3 a, Vector3 b, float radius, Material mat, PropMaterials m)
    {
        var dir = b - a;
        float len = dir.Length();
        if (len < 1e-3f) return;
        bool alongX = MathF.Abs(dir.X) > len * 0.5f, alongZ = MathF.Abs(dir.Z) > len * 0.5f;
        PropKit.Cyl(root, "Pipe", (a + b) / 2f, radius, len, mat, pitch: alongZ ? 90f : 0f, roll: alongX ? 90f : 0f);
        int brackets = (int)(len / 1.5f);
        for (int i = 1; i <= brackets; i++)
        {
            var at = a + dir * (i / (brackets + 1f));
            var size = alongX ? new Vector3(0.04f, radius * 2.6f, radius * 2.6f) : alongZ ? new Vector3(radius * 2.6f, radius * 2.6f, 0.04f) : new Vector3(radius * 2.6f, 0.04f, radius * 2.6f);
            PropKit.Box(root, "Bracket", at, size, m.Black);
        }
    }

    /// <summary>A guard rail along a run: posts, a top rail, a knee rail and a kick plate, in safety yellow.</summary>
    private static void RailRun(Transform root, Vector3 a, Vector3 b, PropMaterials m)
    {
        var dir = b - a;
        float len = dir.Length();
        bool alongX = MathF.Abs(dir.X) > MathF.Abs(dir.Z);
        int posts = Math.Max(1, (int)MathF.Ceiling(len / 0.9f));
        for (int i = 0; i <= posts; i++)
            PropKit.Box(root, "Post", a + dir * (i / (float)posts) + new Vector3(0, 0.5f, 0), new Vector3(0.05f, 1f, 0.05f), m.Yellow);
        var mid = (a + b) / 2f;
        PropKit.Cyl(root, "Top Rail", mid + new Vector3(0, 1f, 0), 0.03f, len, m.Yellow, pitch: alongX ? 0f : 90f, roll: alongX ? 90f : 0f);
        PropKit.Cyl(root, "Knee Rail", mid + new Vector3(0, 0.5f, 0), 0.018f, len, m.Yellow, pitch: alongX ? 0f : 90f, roll: alongX ? 90f : 0f);
        PropKit.Box(root, "Kick Plate", mid + new Vector3(0, 0.06f, 0), alongX ? new Vector3(len, 0.12f, 0.01f) : new Vector3(0.01f, 0.12f, len), m.Black);
    }

    /// <summary>A stack of taped cartons filling the block called <paramref name="name"/> (its top stays where things rest on it).</summary>
    private static void Cartons(Transform furniture, string name, Transform d, PropMaterials m)
    {
        if (furniture.FindDeep(name)?.SceneObject.GetComponent<MeshRenderer>() is not { } r) return;
        r.Enabled = false;
        var c = r.Transform.Position; var s = r.Transform.LossyScale;
        var root = PropKit.Root(name, d, c - new Vector3(0, s.Y / 2f, 0), 0f);
        // a tall carton under the middle, a lower one beside it, a small one fallen in front
        PropKit.Box(root, "Carton", new Vector3(0, s.Y / 2f, 0), new Vector3(s.X * 0.62f, s.Y, s.Z * 0.9f), m.Cardboard, yaw: 3f);
        PropKit.Box(root, "Tape", new Vector3(0, s.Y + 0.002f, 0), new Vector3(0.06f, 0.004f, s.Z * 0.9f), m.Tape, yaw: 3f);
        PropKit.Box(root, "Carton", new Vector3(s.X * 0.33f, s.Y * 0.3f, -s.Z * 0.05f), new Vector3(s.X * 0.34f, s.Y * 0.6f, s.Z * 0.8f), m.Cardboard, yaw: -6f);
        PropKit.Box(root, "Carton", new Vector3(-s.X * 0.38f, s.Y * 0.22f, s.Z * 0.1f), new Vector3(s.X * 0.3f, s.Y * 0.44f, s.Z * 0.6f), m.Cardboard, yaw: 12f);
        PropKit.Box(root, "Label", new Vector3(0, s.Y * 0.6f, -s.Z * 0.451f), new Vector3(0.16f, 0.1f, 0.003f), m.Label, yaw: 3f);
    }
}
