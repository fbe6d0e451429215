/*
 * Each method builds one prop: PropKit.Root makes its transform, with a box collider if a size is
 * passed, and Box, Cyl and Ball then queue parts in that root's local space. Queued parts show
 * only after PropKit.Finish has merged them into meshes, so it must run once the props are built;
 * Text alone makes its object at once. The parts have no colliders, so whatever sticks out of the
 * root's box can't be bumped into. Thin details are set a few millimetres proud of the face behind
 * them, because faces in the same plane would flicker.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static PropKit;

/// <summary>
/// Props of the building's back rooms: the security room's recorders and lockers, the maintenance
/// room's bench and heater, the basement's boiler, pallets, crates and cabinets. Same rules as the
/// office props: standing on <c>foot</c>, front towards local +Z, sized to the blocks they dress.
/// </summary>
internal static partial class Props
{
    /// <summary>A steel rack of tape recorders, 0.6 wide, 1.8 high, 0.8 deep; its top is flat (things are left on it).</summary>
    public static Transform RecorderRack(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Recorder Rack", parent, foot, yaw, new Vector3(0.6f, 1.8f, 0.8f));
        // Posts 0.04 wide at x 0.28 end at 0.3, flush with the side of the collider.
        foreach (float x in new[] { -0.28f, 0.28f })
            foreach (float z in new[] { -0.37f, 0.37f })
                Box(t, "Post", new Vector3(x, 0.9f, z), new Vector3(0.04f, 1.8f, 0.04f), m.Black);
        // Centred at 1.785 and 0.03 thick, it ends at 1.8, the collider's own top, so things left
        // there rest on the surface that is seen.
        Box(t, "Top", new Vector3(0, 1.785f, 0), new Vector3(0.6f, 0.03f, 0.8f), m.Black);
        Box(t, "Plinth", new Vector3(0, 0.04f, 0), new Vector3(0.6f, 0.08f, 0.8f), m.Black);
        Box(t, "Back", new Vector3(0, 0.9f, -0.38f), new Vector3(0.56f, 1.7f, 0.02f), m.Grey);
        for (int i = 0; i < 5; i++)
        {
            // Centres run 0.22, 0.49, 0.76, 1.03, 1.3; the highest recorder ends at 1.36, well
            // under the top plate.
            float y = 0.22f + i * 0.27f;
            Box(t, "Recorder", new Vector3(0, y, 0.04f), new Vector3(0.52f, 0.12f, 0.62f), i % 2 == 0 ? m.Grey : m.Beige);
            // The recorder's front is at 0.04 + 0.31 = 0.35. Details centred at 0.352 start just
            // inside it and stand out a few millimetres, so moving or deepening the recorder means
            // moving them too.
            Box(t, "Tape Slot", new Vector3(-0.08f, y + 0.01f, 0.352f), new Vector3(0.24f, 0.03f, 0.005f), m.Black);
            Box(t, "Counter", new Vector3(0.13f, y + 0.02f, 0.352f), new Vector3(0.09f, 0.03f, 0.005f), m.Indicator);
            Box(t, "Buttons", new Vector3(0.13f, y - 0.03f, 0.352f), new Vector3(0.12f, 0.015f, 0.006f), m.Black);
            Box(t, "Label", new Vector3(-0.2f, y + 0.03f, 0.352f), new Vector3(0.06f, 0.025f, 0.003f), m.Label);
        }
        // a stack of spare tapes on the bottom shelf, one lying loose
        for (int i = 0; i < 4; i++)
            Box(t, "Tape", new Vector3(-0.1f, 0.1f + i * 0.025f, 0.1f), new Vector3(0.19f, 0.024f, 0.1f), m.Black, yaw: i * 4f);
        // The plinth's top is at 0.08 and half a tape is 0.012, so 0.093 lays the tape 1 mm above
        // it.
        Box(t, "Loose Tape", new Vector3(0.15f, 0.093f, 0.2f), new Vector3(0.19f, 0.024f, 0.1f), m.Black, yaw: 30f);
        Cyl(t, "Cables", new Vector3(0.24f, 0.9f, -0.3f), 0.03f, 1.7f, m.Black);
        return t;
    }

    /// <summary>One tall locker of a row: 0.5 wide, 1.9 high, 0.58 deep.</summary>
    public static Transform LockerColumn(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Locker Column", parent, foot, yaw, new Vector3(0.5f, 1.9f, 0.58f));
        Box(t, "Body", new Vector3(0, 0.95f, 0), new Vector3(0.5f, 1.9f, 0.58f), m.Locker);
        // Covers z 0.288 to 0.298 while the body ends at 0.29, so the door stands out 8 mm. The
        // vents and the name tag at 0.3 are placed against the door's face, not the body's.
        Box(t, "Door", new Vector3(0, 0.98f, 0.293f), new Vector3(0.44f, 1.74f, 0.01f), m.Chrome);
        for (int v = 0; v < 5; v++) Box(t, "Vent", new Vector3(0, 1.58f + v * 0.045f, 0.3f), new Vector3(0.28f, 0.012f, 0.005f), m.Black);
        Box(t, "Latch", new Vector3(0.17f, 1.0f, 0.305f), new Vector3(0.03f, 0.1f, 0.02f), m.Chrome);
        Box(t, "Name Tag", new Vector3(0, 1.45f, 0.3f), new Vector3(0.1f, 0.035f, 0.003f), m.Label);
        // Its top at 0.09 stays below the door's lower edge at 0.11, so the two never overlap
        // although they lie at nearly the same depth.
        Box(t, "Kick Plate", new Vector3(0, 0.045f, 0.292f), new Vector3(0.5f, 0.09f, 0.01f), m.Black);
        return t;
    }

    /// <summary>A low steel cabinet, 0.7 wide, 0.9 high, 0.5 deep, with two doors; things stand on it.</summary>
    public static Transform LowCabinet(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Low Cabinet", parent, foot, yaw, new Vector3(0.7f, 0.9f, 0.5f));
        Box(t, "Body", new Vector3(0, 0.47f, 0), new Vector3(0.7f, 0.86f, 0.5f), m.Grey);
        Box(t, "Top", new Vector3(0, 0.89f, 0), new Vector3(0.72f, 0.02f, 0.52f), m.Black);
        // Its front is at z 0.2 and the body's at 0.25, which leaves a 5 cm toe recess under the
        // doors.
        Box(t, "Plinth", new Vector3(0, 0.02f, -0.02f), new Vector3(0.66f, 0.04f, 0.44f), m.Black);
        foreach (float x in new[] { -0.17f, 0.17f })
        {
            // Each door spans 0.005 to 0.335 from the middle, so a 1 cm gap parts the pair.
            Box(t, "Door", new Vector3(x, 0.46f, 0.252f), new Vector3(0.33f, 0.8f, 0.01f), m.Chrome);
            // The sign of x puts each handle 3 cm from the middle, on the edge where the doors
            // meet, so they read as opening outwards from there.
            Box(t, "Handle", new Vector3(x < 0 ? -0.03f : 0.03f, 0.55f, 0.262f), new Vector3(0.015f, 0.12f, 0.015f), m.Black);
            for (int v = 0; v < 3; v++) Box(t, "Vent", new Vector3(x, 0.12f + v * 0.035f, 0.258f), new Vector3(0.2f, 0.01f, 0.003f), m.Black);
        }
        return t;
    }

    /// <summary>A wall box of keys on hooks (foot: its centre on the wall), the glass door ajar.</summary>
    public static Transform KeyCabinet(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        // No size is passed, so this prop gets no collider. The root lies on the wall, and parts
        // reach out from z 0.
        var t = Root("Key Cabinet", parent, foot, yaw);
        Box(t, "Box", new Vector3(0, 0, 0.04f), new Vector3(0.36f, 0.46f, 0.08f), m.Chrome);
        // The box is a solid block, not a hollow one, so this panel lies on its front face at
        // 0.08, and the hooks and keys are set in front of it.
        Box(t, "Back", new Vector3(0, 0, 0.081f), new Vector3(0.32f, 0.42f, 0.002f), m.Grey);
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4; i++)
            {
                var hook = new Vector3(-0.11f + i * 0.075f, 0.13f - row * 0.14f, 0.09f);
                Box(t, "Hook", hook, new Vector3(0.008f, 0.008f, 0.02f), m.Chrome);
                // a few hooks are empty
                if ((row * 4 + i) % 5 == 3) continue;
                // The test above skips the hooks numbered 3 and 8 of 0 to 11: the last of the top
                // row and the first of the bottom row. Ten keys remain.
                Box(t, "Key", hook + new Vector3(0, -0.035f, 0.005f), new Vector3(0.018f, 0.05f, 0.004f), (row + i) % 2 == 0 ? m.Brass : m.Chrome);
                // Red falls where row + i is a multiple of 3; with the empty hooks left out that
                // makes three red tags, one in each row.
                Box(t, "Tag", hook + new Vector3(0, -0.075f, 0.005f), new Vector3(0.03f, 0.025f, 0.003f), (row + i) % 3 == 0 ? m.Red : m.Label);
            }
        Box(t, "Open Door", new Vector3(0.24f, 0, 0.16f), new Vector3(0.01f, 0.46f, 0.2f), m.Chrome, yaw: 25f);
        return t;
    }

    /// <summary>A heavy bench, 2.2 long, 0.9 high, 0.8 deep, against a wall: a pegboard of tools behind it, a vice at one end.</summary>
    public static Transform Workbench(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        // The collider stops at the bench top, 0.9 high; the pegboard and its tools rise above it
        // without one.
        var t = Root("Workbench", parent, foot, yaw, new Vector3(2.2f, 0.9f, 0.8f));
        Box(t, "Top", new Vector3(0, 0.87f, 0), new Vector3(2.2f, 0.06f, 0.8f), m.Wood);
        foreach (float x in new[] { -1.05f, 1.05f })
            foreach (float lz in new[] { -0.35f, 0.35f })
                Box(t, "Leg", new Vector3(x, 0.42f, lz), new Vector3(0.06f, 0.84f, 0.06f), m.Chrome);
        // Its upper face is at 0.195. The toolbox and the tins are 0.2 high and centred at 0.295,
        // so they stand exactly on it; moving the shelf means moving them.
        Box(t, "Shelf", new Vector3(0, 0.18f, 0), new Vector3(2.1f, 0.03f, 0.7f), m.DarkWood);
        Box(t, "Toolbox", new Vector3(-0.5f, 0.295f, 0.05f), new Vector3(0.5f, 0.2f, 0.25f), m.Red);
        Box(t, "Toolbox Handle", new Vector3(-0.5f, 0.41f, 0.05f), new Vector3(0.3f, 0.03f, 0.03f), m.Black);
        Material[] tins = { m.Grey, m.White, m.Red };
        // Tins stand 0.22 apart and are 0.18 across, which leaves 4 cm between them. The loop
        // count must match the length of the tins array.
        for (int i = 0; i < 3; i++) Cyl(t, "Paint Tin", new Vector3(0.3f + i * 0.22f, 0.295f, 0.1f), 0.09f, 0.2f, tins[i]);
        // the vice at the end, clear of what is left lying on the top
        Box(t, "Vice Body", new Vector3(1.0f, 0.95f, 0.28f), new Vector3(0.12f, 0.1f, 0.2f), m.Chrome);
        Box(t, "Vice Jaw", new Vector3(1.0f, 0.96f, 0.41f), new Vector3(0.14f, 0.07f, 0.04f), m.Chrome);
        // A cylinder stands along Y, so pitch 90 lays it along Z. It runs from 0.41, inside the
        // jaw, to 0.53, where the bar crosses its end.
        Cyl(t, "Vice Screw", new Vector3(1.0f, 0.95f, 0.47f), 0.012f, 0.12f, m.Chrome, pitch: 90f);
        Box(t, "Vice Bar", new Vector3(1.0f, 0.95f, 0.53f), new Vector3(0.16f, 0.012f, 0.012f), m.Chrome);
        // the pegboard and its tools
        Box(t, "Pegboard", new Vector3(0, 1.5f, -0.39f), new Vector3(2.0f, 0.9f, 0.02f), m.Cardboard);
        // The pegboard's front is at -0.38, so a tool 0.02 deep centred here just touches it, and
        // thinner ones hang a few millimetres clear.
        float z = -0.37f;
        Box(t, "Hammer Handle", new Vector3(-0.75f, 1.45f, z), new Vector3(0.03f, 0.32f, 0.02f), m.DarkWood);
        Box(t, "Hammer Head", new Vector3(-0.75f, 1.62f, z), new Vector3(0.14f, 0.04f, 0.03f), m.Black);
        Box(t, "Wrench", new Vector3(-0.45f, 1.5f, z), new Vector3(0.03f, 0.3f, 0.01f), m.Chrome, roll: 12f);
        Box(t, "Wrench Jaw", new Vector3(-0.42f, 1.66f, z), new Vector3(0.07f, 0.04f, 0.01f), m.Chrome, roll: 12f);
        Box(t, "Saw Blade", new Vector3(0.05f, 1.55f, z), new Vector3(0.45f, 0.12f, 0.005f), m.Chrome, roll: -4f);
        Box(t, "Saw Handle", new Vector3(0.32f, 1.57f, z), new Vector3(0.1f, 0.1f, 0.02f), m.Red);
        for (int i = 0; i < 4; i++)
            Box(t, "Screwdriver", new Vector3(0.55f + i * 0.07f, 1.45f, z), new Vector3(0.015f, 0.2f, 0.015f), i % 2 == 0 ? m.Yellow : m.Red);
        Cyl(t, "Wire Coil", new Vector3(0.85f, 1.6f, z + 0.01f), 0.1f, 0.03f, m.Red, pitch: 90f);
        Box(t, "Outline", new Vector3(-0.2f, 1.4f, z - 0.005f), new Vector3(0.06f, 0.25f, 0.002f), m.Black); // a tool that is missing
        return t;
    }

    /// <summary>A tall hot-water tank, 0.8 across and 1.7 high, its pipes going up to the ceiling.</summary>
    public static Transform WaterHeater(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Water Heater", parent, foot, yaw, new Vector3(0.8f, 1.7f, 0.8f));
        Cyl(t, "Base", new Vector3(0, 0.04f, 0), 0.38f, 0.08f, m.Black);
        // Spans 0.08 to 1.62, from the top of the base to the middle of the dome.
        Cyl(t, "Tank", new Vector3(0, 0.85f, 0), 0.36f, 1.54f, m.Beige);
        // A flattened ball centred on the tank's top edge: its lower half is hidden in the tank,
        // and the upper half ends at 1.69, just under the collider's 1.7.
        Ball(t, "Dome", new Vector3(0, 1.62f, 0), new Vector3(0.72f, 0.14f, 0.72f), m.Beige);
        Box(t, "Thermostat", new Vector3(0, 0.35f, 0.36f), new Vector3(0.16f, 0.2f, 0.04f), m.Grey);
        Cyl(t, "Gauge", new Vector3(0, 1.25f, 0.365f), 0.055f, 0.02f, m.White, pitch: 90f);
        // The yaw follows the round tank: the angle of x 0.16 against z 0.35 is about 25 degrees,
        // so the plate faces straight out from the axis. Moving it along the tank calls for a new
        // yaw.
        Box(t, "Warning", new Vector3(0.16f, 1.0f, 0.35f), new Vector3(0.12f, 0.16f, 0.003f), m.Yellow, yaw: 25f);
        // Pipes run from 1.6, hidden inside the dome, up to 2.8. That is 1.1 above the collider,
        // so the ceiling height matters where this is placed.
        foreach (float x in new[] { -0.14f, 0.14f })
            Cyl(t, "Riser", new Vector3(x, 2.2f, 0), 0.03f, 1.2f, x < 0 ? m.Chrome : m.Rust);
        Cyl(t, "Valve", new Vector3(0.14f, 1.9f, 0.06f), 0.05f, 0.02f, m.Red, pitch: 90f);
        return t;
    }

    /// <summary>A mop bucket on casters with its wringer and the mop left standing in it.</summary>
    public static Transform MopBucket(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        // The collider covers only the bucket, up to 0.35; the mop handle reaches about 1.5 and
        // blocks nothing.
        var t = Root("Mop Bucket", parent, foot, yaw, new Vector3(0.4f, 0.35f, 0.4f));
        // Starts at 0.04, the height of the casters, so it rests on them.
        Cyl(t, "Bucket", new Vector3(0, 0.18f, 0), 0.18f, 0.28f, m.Yellow);
        Cyl(t, "Dirty Water", new Vector3(0, 0.3f, 0), 0.165f, 0.01f, m.Grime);
        Box(t, "Wringer", new Vector3(0, 0.36f, -0.1f), new Vector3(0.22f, 0.12f, 0.14f), m.Grey);
        foreach (float x in new[] { -0.14f, 0.14f })
            foreach (float z in new[] { -0.14f, 0.14f })
                Box(t, "Caster", new Vector3(x, 0.02f, z), new Vector3(0.04f, 0.04f, 0.04f), m.Black);
        Cyl(t, "Mop Handle", new Vector3(0.05f, 0.85f, 0.04f), 0.014f, 1.3f, m.DarkWood, roll: -10f);
        Ball(t, "Mop Head", new Vector3(0, 0.27f, 0.03f), new Vector3(0.2f, 0.1f, 0.2f), m.Label);
        return t;
    }

    /// <summary>An electrical panel on the wall (foot: its centre on the wall) with conduit up and a warning plate.</summary>
    public static Transform FuseBox(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Fuse Box", parent, foot, yaw);
        Box(t, "Cabinet", new Vector3(0, 0, 0.07f), new Vector3(0.6f, 0.8f, 0.14f), m.Grey);
        Box(t, "Door Seam", new Vector3(0, 0, 0.141f), new Vector3(0.005f, 0.74f, 0.003f), m.Black);
        Box(t, "Handle", new Vector3(0.05f, 0, 0.15f), new Vector3(0.02f, 0.1f, 0.02f), m.Black);
        Box(t, "Warning", new Vector3(-0.15f, 0.22f, 0.142f), new Vector3(0.2f, 0.16f, 0.003f), m.Yellow);
        // Set at 0.145 because the plate under it ends at 0.1435; at the plate's own depth it
        // would be lost in it.
        Box(t, "Bolt", new Vector3(-0.15f, 0.22f, 0.145f), new Vector3(0.03f, 0.1f, 0.002f), m.Black, roll: 25f);
        // Each conduit is 1 long and centred at 0.9, so it starts at 0.4, the cabinet's upper
        // edge, and rises to 1.4 above the root.
        foreach (float x in new[] { -0.18f, 0f, 0.18f })
            Cyl(t, "Conduit", new Vector3(x, 0.9f, 0.05f), 0.02f, 1f, m.Chrome);
        return t;
    }

    /// <summary>The folding yellow warning stand, its words on both faces.</summary>
    public static Transform WetFloorSign(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Wet Floor Sign", parent, foot, yaw, new Vector3(0.32f, 0.62f, 0.34f));
        // Half a leaf, 0.31, leaning 15 degrees shifts its ends by about 0.08. With the middle at
        // z 0.08 the top comes to 0 and meets the other leaf, and the foot to 0.16. A new angle
        // needs a new offset.
        Box(t, "Front Leaf", new Vector3(0, 0.3f, 0.08f), new Vector3(0.3f, 0.62f, 0.012f), m.Yellow, pitch: -15f);
        Box(t, "Back Leaf", new Vector3(0, 0.3f, -0.08f), new Vector3(0.3f, 0.62f, 0.012f), m.Yellow, pitch: 15f);
        // Has the leaf's pitch so that it lies flat on it. At this height the leaf's face is at
        // about z 0.102, just behind the figure at 0.104.
        Box(t, "Figure", new Vector3(0, 0.24f, 0.104f), new Vector3(0.05f, 0.14f, 0.002f), m.Black, pitch: -15f, roll: 20f);
        // At y 0.45 the leaning face has come back to about z 0.046, so the words float 4 mm in
        // front. Text sets only a yaw, so the tilt has to be set afterwards.
        var words = Text(t, "Caution", new Vector3(0, 0.45f, 0.05f), "CAUTION\nWET FLOOR", 0.045f, new Color4(0.08f, 0.07f, 0.02f), lit: true);
        // leaning back with the leaf it is printed on
        words.Transform.LocalRotation = Rot.Euler(15f, 180f, 0f);
        return t;
    }

    /// <summary>A coal-black boiler on its plinth, 2 by 2 and 2.2 high, its firebox still glowing through the slits.</summary>
    public static Transform Boiler(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Boiler", parent, foot, yaw, new Vector3(2f, 2.2f, 2f));
        Box(t, "Plinth", new Vector3(0, 0.08f, 0), new Vector3(2f, 0.16f, 2f), m.Grey);
        Cyl(t, "Drum", new Vector3(0, 1.0f, 0), 0.86f, 1.7f, m.Rust);
        // Centred on the drum's top at 1.85 and as wide as the drum, 1.72, so only its upper half
        // shows, as a low dome ending at 2.03.
        Ball(t, "Crown", new Vector3(0, 1.85f, 0), new Vector3(1.72f, 0.36f, 1.72f), m.Rust);
        foreach (float y in new[] { 0.4f, 1.0f, 1.6f })
            Cyl(t, "Band", new Vector3(0, y, 0), 0.875f, 0.05f, m.Black);
        // Its back at z 0.8 is where the round drum lies at the firebox's sides, x 0.31, so no gap
        // opens there. A wider firebox would have to reach further back.
        Box(t, "Firebox", new Vector3(0, 0.6f, 0.84f), new Vector3(0.62f, 0.5f, 0.08f), m.Black);
        for (int i = 0; i < 3; i++) Box(t, "Slit", new Vector3(0, 0.5f + i * 0.09f, 0.885f), new Vector3(0.46f, 0.03f, 0.01f), m.Ember);
        Box(t, "Firebox Handle", new Vector3(0.24f, 0.75f, 0.9f), new Vector3(0.08f, 0.03f, 0.04f), m.Chrome);
        foreach (float x in new[] { -0.28f, 0.28f })
        {
            Cyl(t, "Gauge", new Vector3(x, 1.35f, 0.86f), 0.08f, 0.03f, m.White, pitch: 90f);
            // The two needles get different angles so the gauges don't read the same. They sit at
            // 0.877, just past the dial faces at 0.875.
            Box(t, "Needle", new Vector3(x + 0.01f, 1.37f, 0.877f), new Vector3(0.008f, 0.06f, 0.003f), m.Black, roll: x < 0 ? -40f : 70f);
        }
        // Starts at 1.95, inside the crown, and ends at 2.85, well above the collider's 2.2.
        Cyl(t, "Flue", new Vector3(0, 2.4f, -0.2f), 0.16f, 0.9f, m.Black);
        // feed and return pipes out of the back to the wall and on up
        foreach (float x in new[] { -0.4f, 0.4f })
        {
            // Pitched to lie along Z, it ends at z -1.4 and y 1.5, where the rising pipe begins.
            // The pipes reach 0.46 behind the collider, whose back is at -1, so the boiler needs
            // that much room to the wall.
            Cyl(t, "Back Pipe", new Vector3(x, 1.5f, -1.1f), 0.06f, 0.6f, m.Chrome, pitch: 90f);
            Cyl(t, "Rising Pipe", new Vector3(x, 2.1f, -1.4f), 0.06f, 1.2f, m.Chrome);
        }
        // Roll 90 turns the disc to face sideways along X, and the stem below is turned the same
        // way to run into its centre.
        Cyl(t, "Valve Wheel", new Vector3(0.95f, 1.2f, 0.2f), 0.13f, 0.02f, m.Red, roll: 90f);
        Cyl(t, "Valve Stem", new Vector3(0.9f, 1.2f, 0.2f), 0.02f, 0.12f, m.Chrome, roll: 90f);
        return t;
    }

    /// <summary>A wooden pallet, 1.2 by 1.0 and 0.15 high.</summary>
    public static Transform Pallet(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Pallet", parent, foot, yaw, new Vector3(1.2f, 0.15f, 1f));
        foreach (float x in new[] { -0.52f, 0f, 0.52f })
            Box(t, "Runner", new Vector3(x, 0.05f, 0), new Vector3(0.1f, 0.1f, 1f), m.DarkWood);
        // Slat centres go from -0.43 to 0.43 and the outer edges end at 0.495, within the
        // collider's 0.5. Their tops are at 0.15, the collider's height, so a load placed there
        // rests on the wood.
        for (int i = 0; i < 5; i++)
            Box(t, "Slat", new Vector3(0, 0.1375f, -0.43f + i * 0.215f), new Vector3(1.2f, 0.025f, 0.13f), m.Wood);
        return t;
    }

    /// <summary>A slatted shipping crate, 1 wide, 0.9 high, 0.8 deep; its lid is flat.</summary>
    public static Transform WoodenCrate(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Wooden Crate", parent, foot, yaw, new Vector3(1f, 0.9f, 0.8f));
        // A solid dark core that ends where the side planks begin. It shows through the gaps
        // between them, so the crate looks hollow and dark inside.
        Box(t, "Inside", new Vector3(0, 0.45f, 0), new Vector3(0.96f, 0.86f, 0.76f), m.DarkWood);
        for (int i = 0; i < 3; i++)
        {
            // Planks 0.26 high at steps of 0.3 leave 4 cm gaps; the lid's planks, 0.24 wide at
            // steps of 0.26, leave 2 cm.
            float y = 0.15f + i * 0.3f;
            Box(t, "Plank", new Vector3(0, y, 0.39f), new Vector3(1f, 0.26f, 0.02f), m.Wood);
            Box(t, "Plank", new Vector3(0, y, -0.39f), new Vector3(1f, 0.26f, 0.02f), m.Wood);
            Box(t, "Plank", new Vector3(0.49f, y, 0), new Vector3(0.02f, 0.26f, 0.8f), m.Wood);
            Box(t, "Plank", new Vector3(-0.49f, y, 0), new Vector3(0.02f, 0.26f, 0.8f), m.Wood);
            Box(t, "Lid Plank", new Vector3(0, 0.89f, -0.26f + i * 0.26f), new Vector3(1f, 0.02f, 0.24f), m.Wood);
        }
        // Corners reach 0.51 and 0.41 from the middle, 1 cm past the planks on each side, so
        // crates set edge to edge by the collider's size would overlap a little.
        foreach (float x in new[] { -0.48f, 0.48f })
            foreach (float z in new[] { -0.38f, 0.38f })
                Box(t, "Corner", new Vector3(x, 0.45f, z), new Vector3(0.06f, 0.9f, 0.06f), m.DarkWood);
        Box(t, "Stencil", new Vector3(0, 0.45f, 0.402f), new Vector3(0.4f, 0.12f, 0.002f), m.Grime);
        return t;
    }

    /// <summary>Two old filing cabinets side by side, 1.6 wide, 1.3 high, 0.6 deep, rusting; one drawer hangs open.</summary>
    public static Transform OldCabinets(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Old Cabinets", parent, foot, yaw, new Vector3(1.6f, 1.3f, 0.6f));
        foreach (float x in new[] { -0.4f, 0.4f })
        {
            Box(t, "Body", new Vector3(x, 0.65f, 0), new Vector3(0.78f, 1.3f, 0.6f), x < 0 ? m.Chrome : m.Grey);
            for (int i = 0; i < 3; i++)
            {
                // Centres at 0.22, 0.64 and 1.06 with drawers 0.38 high leave 4 cm between them.
                float y = 0.22f + i * 0.42f;
                // True once, for the middle drawer of the right-hand cabinet.
                bool open = x > 0 && i == 1;
                float dz = open ? 0.25f : 0f;
                // A closed drawer is only a thin front plate. The open one is a 0.5 deep block
                // moved out by half that, so it runs from the cabinet's face at 0.3 to 0.8, beyond
                // the collider.
                Box(t, "Drawer", new Vector3(x, y, 0.3f + dz), new Vector3(0.72f, 0.38f, open ? 0.5f : 0.01f), m.Chrome);
                // The shift is doubled because the drawer's front moves twice as far as its
                // centre: 0.315 + 0.5 = 0.815, just ahead of the front at 0.8.
                Box(t, "Handle", new Vector3(x, y + 0.1f, 0.315f + dz * 2f), new Vector3(0.16f, 0.025f, 0.02f), m.Rust);
                // The drawer is solid too, with its top at 0.83, so the files are a slab rising to
                // about 0.87 out of it.
                if (open) Box(t, "Files", new Vector3(x, y + 0.2f, 0.3f + dz), new Vector3(0.66f, 0.06f, 0.44f), m.Label, roll: 3f);
            }
        }
        Box(t, "Rust Streak", new Vector3(-0.2f, 0.9f, 0.302f), new Vector3(0.06f, 0.5f, 0.002f), m.Rust);
        return t;
    }
}
