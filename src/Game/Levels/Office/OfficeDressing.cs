using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The office's furniture and walls dressed with the prop library: the plain blocks that stood for
/// chairs, cabinets and machines get their models (the blocks stay as the solid shapes), desks get
/// their clutter, and walls get signs, door plates, memos, posters and stains, so each room reads
/// from its door.
/// </summary>
internal static class OfficeDressing
{
    public static void Build(Transform level, OfficeMaterials om)
    {
        var m = new PropMaterials(om);
        var furniture = level.Find("Furniture");
        if (furniture is null) return;
        var d = new SceneObject("Dressing", furniture).Transform;
        using (PropKit.LookOnly())
        {
            for (int i = 1; i <= 12; i++) Replace(furniture, "Chair " + i, Props.OfficeChair, 0f, m, d);
            Replace(furniture, "Copier", Props.Copier, 90f, m, d);
            for (int i = 0; i < 4; i++) Replace(furniture, "Filing Cabinet " + i, Props.FilingCabinet, 90f, m, d);
            Replace(furniture, "Water Cooler", Props.WaterCooler, -90f, m, d);
            Replace(furniture, "Fridge", Props.Fridge, -90f, m, d);
            Replace(furniture, "Vending Machine", Props.VendingMachine, 180f, m, d);
            Replace(furniture, "Boxes", Props.CardboardBoxes, 15f, m, d);
            Replace(furniture, "Leather Chair", Props.OfficeChair, 180f, m, d);
            Replace(furniture, "Pot", Props.PottedPlant, 0f, m, d);
            Replace(furniture, "Coat Stand", Props.CoatStand, -60f, m, d);
            Hide(furniture, "Dead Plant");
            // the plain glowing slab behind the desk gives way to the plaque cut to the name
            Hide(furniture, "Logo");
        }
        Details(furniture, d, m);
        Reception(d, m);
        OpenPlan(d, m);
        Manager(d, m);
        Storage(d, m);
        BreakRoom(d, m);
        Corridor(d, m);
        Walls(furniture, m);
        OfficeNorthWingDressing.Build(level, m);
        PropKit.Finish();
    }

    /// <summary>The block called <paramref name="name"/> keeps its collider; its look becomes the prop standing on its foot.</summary>
    internal static void Replace(Transform furniture, string name, Props.Builder build, float yaw, PropMaterials m, Transform into)
    {
        var block = furniture.FindDeep(name);
        if (block?.SceneObject.GetComponent<MeshRenderer>() is not { } r) return;
        r.Enabled = false;
        var foot = block.Position - new Vector3(0, block.LossyScale.Y * 0.5f, 0);
        build(into, foot, yaw, m);
    }

    internal static void Hide(Transform furniture, string name)
    {
        if (furniture.FindDeep(name)?.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    /// <summary>What the remaining plain blocks lacked: books on the shelf, a dial on the safe, doors on the counter, legs under seats.</summary>
    private static void Details(Transform furniture, Transform d, PropMaterials m)
    {
        if (furniture.FindDeep("Bookshelf") is { } shelf)
        {
            // the shelf stands against the east wall, its open side to the west (−X)
            var c = shelf.Position; var s = shelf.LossyScale;
            Material[] spines = { m.Red, m.Seat, m.Couch, m.Paper, m.DarkWood };
            for (int row = 0; row < 4; row++)
            {
                float y = c.Y - s.Y / 2 + 0.15f + row * 0.5f;
                PropKit.Box(d, "Shelf Board", new Vector3(c.X - s.X / 2 - 0.005f, y - 0.12f, c.Z), new Vector3(0.02f, 0.03f, s.Z * 0.96f), m.DarkWood);
                for (int b = 0; b < 7; b++)
                {
                    float z = c.Z - s.Z / 2 + 0.15f + b * (s.Z - 0.3f) / 6f;
                    float h = 0.24f + (row * 7 + b) % 3 * 0.04f;
                    PropKit.Box(d, "Book", new Vector3(c.X - s.X / 2 - 0.01f, y - 0.1f + h / 2, z), new Vector3(0.03f, h, 0.16f), spines[(row + b) % spines.Length]);
                }
            }
        }
        if (furniture.FindDeep("Safe") is { } safe)
        {
            // its door faces the room, away from the north wall (−Z)
            var front = safe.Position + new Vector3(0, 0.05f, -safe.LossyScale.Z / 2 - 0.01f);
            PropKit.Cyl(d, "Dial", front + new Vector3(0.1f, 0.1f, 0), 0.06f, 0.02f, m.Chrome, pitch: 90f);
            PropKit.Box(d, "Handle", front + new Vector3(0.1f, -0.1f, -0.01f), new Vector3(0.14f, 0.03f, 0.03f), m.Chrome);
            PropKit.Box(d, "Door Seam", front + new Vector3(-0.2f, 0, 0.005f), new Vector3(0.01f, safe.LossyScale.Y * 0.8f, 0.005f), m.Black);
        }
        if (furniture.FindDeep("Counter") is { } counter && counter.Position.X > 15f)
        {
            // the break room's kitchen run: cupboard doors and a sink on its room side (−X)
            var c = counter.Position; var s = counter.LossyScale;
            for (int i = 0; i < 4; i++)
            {
                float z = c.Z - s.Z / 2 + 0.65f + i * 1.2f;
                PropKit.Box(d, "Cupboard Door", new Vector3(c.X - s.X / 2 - 0.005f, c.Y - 0.05f, z), new Vector3(0.01f, s.Y * 0.7f, 1.1f), m.Grey);
                PropKit.Box(d, "Knob", new Vector3(c.X - s.X / 2 - 0.015f, c.Y + 0.15f, z + 0.4f), new Vector3(0.02f, 0.03f, 0.03f), m.Chrome);
            }
            PropKit.Box(d, "Sink", new Vector3(c.X - 0.1f, c.Y + s.Y / 2 + 0.003f, c.Z - 0.3f), new Vector3(0.5f, 0.006f, 0.6f), m.Steel);
            PropKit.Box(d, "Tap", new Vector3(c.X + 0.25f, c.Y + s.Y / 2 + 0.12f, c.Z - 0.3f), new Vector3(0.03f, 0.24f, 0.03f), m.Chrome);
        }
        foreach (var stool in furniture.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (stool.Name != "Stool") continue;
            var c = stool.Transform.Position;
            stool.Enabled = false;
            PropKit.Cyl(d, "Stool Seat", c + new Vector3(0, 0.22f, 0), 0.2f, 0.05f, m.Seat);
            PropKit.Cyl(d, "Stool Leg", c + new Vector3(0, -0.03f, 0), 0.025f, 0.45f, m.Chrome);
            PropKit.Cyl(d, "Stool Foot", c + new Vector3(0, -0.24f, 0), 0.16f, 0.02f, m.Chrome);
        }
        if (furniture.FindDeep("Waiting Bench") is { } bench)
            foreach (float x in new[] { -1.1f, 1.1f })
                PropKit.Box(d, "Bench Leg", bench.Position + new Vector3(x, -0.2f, 0), new Vector3(0.06f, 0.05f, 0.55f), m.Chrome);
    }

    private static void Reception(Transform d, PropMaterials m)
    {
        // the front desk's screen faces the receptionist's side, north of the counter
        Props.CrtMonitor(d, new Vector3(2.95f, 1.145f, 5.1f), 0f, m);
        Props.Bin(d, new Vector3(5.6f, 0f, 5.6f), 0f, m);
        Props.FireExtinguisher(d, new Vector3(9.7f, 0f, 6.2f), -90f, m);
        Props.CeilingVent(d, new Vector3(2f, OfficeRooms.Height, 2.5f), 0f, m);
    }

    private static void OpenPlan(Transform d, PropMaterials m)
    {
        int n = 0;
        foreach (var foot in OfficeRooms.OpenPlanDesks)
        {
            n++;
            float x = foot.X, z = foot.Z;
            float side = x < 0 ? 0.8f : -0.8f;
            // at the back corner away from the aisle partition, clear of what lies on the desk
            var corner = new Vector3(x - side * 0.68f, 0.75f, z + 0.25f);
            if (n % 3 == 0) Props.DeskLamp(d, corner, 180f, m);
            else if (n % 3 == 1) Props.DeskPhone(d, corner + new Vector3(0, 0, -0.02f), 180f + side * 20f, m);
            Props.Bin(d, new Vector3(x - side * 0.35f, 0f, z + 0.05f), 0f, m);
        }
        Props.Whiteboard(d, new Vector3(0f, 1.0f, 23.9f), 180f, m);
        Props.PottedPlant(d, new Vector3(-9.5f, 0f, 8.6f), 0f, m);
        Props.PottedPlant(d, new Vector3(9.5f, 0f, 8.6f), 40f, m);
        Props.CardboardBoxes(d, new Vector3(-9.3f, 0f, 20.6f), 90f, m);
        for (int i = 0; i < 3; i++) Props.CeilingVent(d, new Vector3(-6f + i * 6f, OfficeRooms.Height, 16f), 0f, m);
    }

    private static void Manager(Transform d, PropMaterials m)
    {
        // the desk's working lamp is a device of its own; the screen faces the manager's chair
        Props.FlatMonitor(d, new Vector3(18.3f, 0.75f, 5.75f), 0f, m);
        Props.DeskPhone(d, new Vector3(16.7f, 0.75f, 5.85f), 170f, m);
        Props.PottedPlant(d, new Vector3(20.5f, 0f, 8.4f), 0f, m);
        Props.Clock(d, new Vector3(17.5f, 2.3f, 8.88f), 180f, m);
        Props.Bin(d, new Vector3(19f, 0f, 6.2f), 0f, m);
    }

    private static void Storage(Transform d, PropMaterials m)
    {
        Props.Locker(d, new Vector3(13.4f, 0f, 15.5f), 90f, m);
        Props.CardboardBoxes(d, new Vector3(15.05f, OfficeLadderAndWater.PlatformHeight, 9.45f), -20f, m);
        Props.CardboardBoxes(d, new Vector3(18.3f, 1.57f, 10.4f), 90f, m);
        Props.Pipes(d, new Vector3(16f, 2.75f, 9.25f), 0f, m);
        Props.FireExtinguisher(d, new Vector3(13.3f, 0f, 11.2f), 90f, m);
    }

    private static void BreakRoom(Transform d, PropMaterials m)
    {
        Props.Microwave(d, new Vector3(20.45f, 0.9f, 23.8f), -90f, m);
        Props.Couch(d, new Vector3(14.9f, 0f, 19.2f), 90f, m);
        Props.CoffeeTable(d, new Vector3(16.1f, 0f, 19.2f), 90f, m);
        Props.Bin(d, new Vector3(19.6f, 0f, 20.2f), 0f, m);
        Props.NoticeBoard(d, new Vector3(16.5f, 1.1f, 27.88f), 180f, m);
        Props.Clock(d, new Vector3(13.12f, 2.3f, 22f), 90f, m);
        Props.CeilingVent(d, new Vector3(17f, OfficeRooms.Height, 24.5f), 0f, m);
    }

    private static void Corridor(Transform d, PropMaterials m)
    {
        // pipes along the ceiling, a vent, and what people leave against the walls of a way through
        Props.Pipes(d, new Vector3(11.5f, 2.8f, 8f), 90f, m);
        Props.Pipes(d, new Vector3(11.5f, 2.8f, 11f), 90f, m);
        Props.CeilingVent(d, new Vector3(11.5f, OfficeRooms.Height, 18.5f), 0f, m);
        Props.FireExtinguisher(d, new Vector3(10.25f, 0f, 9.5f), 90f, m);
        Props.NoticeBoard(d, new Vector3(10.11f, 1.1f, 19.5f), 90f, m);
        Props.Clock(d, new Vector3(12.89f, 2.3f, 17.5f), -90f, m);
        Props.Bin(d, new Vector3(12.7f, 0f, 7f), 0f, m);
    }

    /// <summary>Door plates beside each door, the company's name, memos, posters and water damage.</summary>
    private static void Walls(Transform furniture, PropMaterials m)
    {
        var w = new SceneObject("Wall Dressing", furniture).Transform;
        // door plates on the corridor side of the east rooms' doors, and at the reception's ways out
        Signage.DoorPlate(w, new Vector3(12.89f, 1.7f, 3.5f), -90f, "MANAGER", m);
        Signage.DoorPlate(w, new Vector3(12.89f, 1.7f, 11.5f), -90f, "STORAGE", m);
        Signage.DoorPlate(w, new Vector3(12.89f, 1.7f, 20.5f), -90f, "BREAK ROOM", m);
        Signage.DoorPlate(w, new Vector3(2.6f, 1.7f, 7.89f), 180f, "OPEN PLAN", m);
        Signage.DoorPlate(w, new Vector3(9.89f, 1.7f, 5.6f), -90f, "CORRIDOR", m);
        Signage.DoorPlate(w, new Vector3(0.6f, 2.35f, 0.11f), 0f, "RECEPTION", m);
        Signage.Logo(w, new Vector3(4f, 2.2f, 7.9f), 180f, "NIGHTWORKS HOLDINGS", m);

        string T(string key) => GameData.Texts.GetText(key);
        Signage.Memo(w, new Vector3(-5.89f, 1.5f, 5.5f), 4f, Wrap(T("Office.Memo.Count"), 13), m).LocalRotation *= Rot.Euler(0, 90f, 0);
        Signage.Memo(w, new Vector3(20.89f, 1.5f, 19.4f), -3f, Wrap(T("Office.Memo.Fridge"), 13), m).LocalRotation *= Rot.Euler(0, -90f, 0);
        Signage.Memo(w, new Vector3(10.11f, 1.55f, 25f), 2f, Wrap(T("Office.Memo.Stairs"), 13), m).LocalRotation *= Rot.Euler(0, 90f, 0);
        Signage.Memo(w, new Vector3(-9.89f, 1.6f, 10f), -5f, Wrap(T("Office.Memo.Lights"), 13), m).LocalRotation *= Rot.Euler(0, 90f, 0);
        Signage.Poster(w, new Vector3(-3.5f, 1.7f, 23.89f), 180f, Wrap(T("Office.Poster.Watching"), 10), m);
        Signage.Poster(w, new Vector3(17.5f, 1.7f, 17.11f), 0f, Wrap(T("Office.Poster.Smile"), 10), m);

        Signage.Stain(w, new Vector3(-2f, 2.5f, 0.11f), 0f, 1.1f, m);
        Signage.Stain(w, new Vector3(-9.89f, 2.4f, 18f), 30f, 1.4f, m).LocalRotation *= Rot.Euler(0, 90f, 0);
        Signage.Stain(w, new Vector3(18.89f, 1.2f, 14f), 0f, 0.9f, m).LocalRotation *= Rot.Euler(0, -90f, 0);
        Signage.Stain(w, new Vector3(12.89f, 0.4f, 26f), 10f, 0.7f, m).LocalRotation *= Rot.Euler(0, -90f, 0);
    }

    /// <summary>Breaks a text into lines of about <paramref name="width"/> characters at spaces.</summary>
    internal static string Wrap(string text, int width = 18)
    {
        var sb = new System.Text.StringBuilder();
        int line = 0;
        foreach (var word in text.Split(' '))
        {
            if (line > 0 && line + 1 + word.Length > width) { sb.Append('\n'); line = 0; }
            else if (line > 0) { sb.Append(' '); line++; }
            sb.Append(word);
            line += word.Length;
        }
        return sb.ToString();
    }
}
