/*
 * Builds furniture and clutter models out of boxes, cylinders, balls and text. A builder first
 * calls Root, which takes the parent, foot and yaw and gives back the Transform that the parts are
 * then attached to, and finally returns that Transform to the caller. Part positions are centres
 * in the root's own space, in metres, so a box 0.05 high centred at 0.725 ends at 0.75. Root gets
 * a size only for props that should block movement; the others pass none. No state is kept between
 * calls, and All pairs display names with builders so that they can be run from one loop.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static PropKit;

/// <summary>
/// The office's furniture and clutter, each a low-poly model built from a few parts with a
/// recognisable outline. Every builder stands its prop on <c>foot</c>, front towards local +Z,
/// with one box collider at the root where the prop is something to bump into.
/// </summary>
internal static partial class Props
{
    /// <summary>
    /// The shape a method needs to be listed in All. A method group converts only if its parameter
    /// list matches, and optional parameters do not count towards that, so a builder with extra
    /// settings needs a plain four-parameter overload beside it, as Desk has. The foot is relative
    /// to the parent: Shelving passes its own root and a point on its lowest board.
    /// </summary>
    public delegate Transform Builder(Transform parent, Vector3 foot, float yaw, PropMaterials m);

    /// <summary>Every prop by name, for the review scene.</summary>
    public static readonly (string name, Builder build)[] All =
    {
        ("Office Chair", OfficeChair), ("Desk", Desk), ("CRT Monitor", CrtMonitor), ("Flat Monitor", FlatMonitor),
        ("Keyboard", Keyboard), ("Desk Phone", DeskPhone), ("Desk Lamp", DeskLamp), ("Filing Cabinet", FilingCabinet),
        ("Locker", Locker), ("Shelving", Shelving), ("Vending Machine", VendingMachine), ("Water Cooler", WaterCooler),
        ("Copier", Copier), ("Fridge", Fridge), ("Microwave", Microwave), ("Couch", Couch), ("Coffee Table", CoffeeTable),
        ("Potted Plant", PottedPlant), ("Cardboard Boxes", CardboardBoxes), ("Bin", Bin), ("Ceiling Vent", CeilingVent),
        ("Pipes", Pipes), ("Fire Extinguisher", FireExtinguisher), ("Clock", Clock), ("Whiteboard", Whiteboard),
        ("Notice Board", NoticeBoard), ("Recorder Rack", RecorderRack), ("Locker Column", LockerColumn), ("Low Cabinet", LowCabinet), ("Coat Stand", CoatStand),
        ("Key Cabinet", KeyCabinet), ("Workbench", Workbench), ("Water Heater", WaterHeater), ("Mop Bucket", MopBucket),
        ("Fuse Box", FuseBox), ("Wet Floor Sign", WetFloorSign), ("Boiler", Boiler), ("Pallet", Pallet),
        ("Wooden Crate", WoodenCrate), ("Old Cabinets", OldCabinets),
    };

    public static Transform OfficeChair(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Office Chair", parent, foot, yaw, new Vector3(0.55f, 1f, 0.55f));
        // five-star base on casters, a gas column, seat and back
        for (int i = 0; i < 5; i++)
        {
            // The angle is kept twice: degrees in a for the yaw argument, radians in r for MathF.
            // Sine goes to X and cosine to Z so that angle 0 points along +Z, the way an unturned
            // leg's long side lies. For i = 1, a is 72 and the leg's centre is about (0.133, 0.06,
            // 0.043).
            float a = i * 72f, r = a * MathF.PI / 180f;
            Box(t, "Leg", new Vector3(MathF.Sin(r) * 0.14f, 0.06f, MathF.Cos(r) * 0.14f), new Vector3(0.04f, 0.03f, 0.28f), m.Black, yaw: a);
            // A leg 0.28 long centred 0.14 out runs from the middle to 0.28, so a caster at 0.27
            // sits under its tip. Casters span 0 to 0.05 in height and reach slightly into the
            // leg, whose underside is at 0.045.
            Box(t, "Caster", new Vector3(MathF.Sin(r) * 0.27f, 0.025f, MathF.Cos(r) * 0.27f), new Vector3(0.04f, 0.05f, 0.04f), m.Black);
        }
        Cyl(t, "Column", new Vector3(0, 0.25f, 0), 0.025f, 0.34f, m.Chrome);
        Box(t, "Seat", new Vector3(0, 0.45f, 0), new Vector3(0.48f, 0.08f, 0.46f), m.Seat);
        Box(t, "Back Post", new Vector3(0, 0.55f, -0.22f), new Vector3(0.05f, 0.2f, 0.03f), m.Black);
        Box(t, "Back", new Vector3(0, 0.8f, -0.24f), new Vector3(0.44f, 0.42f, 0.07f), m.Seat, pitch: -8f);
        Box(t, "Arm L", new Vector3(-0.25f, 0.6f, -0.02f), new Vector3(0.04f, 0.04f, 0.3f), m.Black);
        Box(t, "Arm R", new Vector3(0.25f, 0.6f, -0.02f), new Vector3(0.04f, 0.04f, 0.3f), m.Black);
        return t;
    }

    /// <summary>A desk with a drawer pedestal on the right (top at 0.75 m).</summary>
    public static Transform Desk(Transform parent, Vector3 foot, float yaw, PropMaterials m) => Desk(parent, foot, yaw, m, 1.4f, 0.7f);

    /// <summary>
    /// Only the top, left side and panel stretch with width and depth; the pedestal stays 0.42 wide
    /// and the height stays 0.75. The left side and pedestal each stop 0.01 short of the top's
    /// edge. Below a width of about 0.48 the pedestal would run into the left side.
    /// </summary>
    public static Transform Desk(Transform parent, Vector3 foot, float yaw, PropMaterials m, float width, float depth)
    {
        var t = Root("Desk", parent, foot, yaw, new Vector3(width, 0.75f, depth));
        Box(t, "Top", new Vector3(0, 0.725f, 0), new Vector3(width, 0.05f, depth), m.Wood);
        Box(t, "Side L", new Vector3(-width / 2 + 0.03f, 0.35f, 0), new Vector3(0.04f, 0.7f, depth - 0.05f), m.Chrome);
        Box(t, "Modesty Panel", new Vector3(0, 0.45f, -depth / 2 + 0.04f), new Vector3(width - 0.1f, 0.4f, 0.02f), m.Chrome);
        // Centre of the pedestal, measured from the right edge so that it stays at that end at any
        // width. At width 1.4 this is 0.48, and the pedestal covers 0.27 to 0.69.
        float px = width / 2 - 0.22f;
        Box(t, "Pedestal", new Vector3(px, 0.35f, 0), new Vector3(0.42f, 0.7f, depth - 0.05f), m.Chrome);
        for (int i = 0; i < 3; i++)
        {
            // Drawer centres fall at 0.14, 0.34 and 0.54; fronts 0.17 high on a 0.2 step leave
            // gaps of 0.03. The fronts start exactly where the pedestal's face ends, at depth / 2
            // - 0.025, and the handles still end 0.0025 behind the edge of the top.
            float y = 0.14f + i * 0.2f;
            Box(t, "Drawer", new Vector3(px, y, depth / 2 - 0.02f), new Vector3(0.38f, 0.17f, 0.01f), m.Grey);
            Box(t, "Handle", new Vector3(px, y + 0.05f, depth / 2 - 0.01f), new Vector3(0.12f, 0.015f, 0.015f), m.Chrome);
        }
        return t;
    }

    public static Transform CrtMonitor(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        // No size is passed, as with the other desktop props, since the furniture beneath is what
        // blocks the way.
        var t = Root("CRT Monitor", parent, foot, yaw);
        Box(t, "Foot", new Vector3(0, 0.015f, 0), new Vector3(0.24f, 0.03f, 0.22f), m.Beige);
        Box(t, "Case", new Vector3(0, 0.21f, 0.02f), new Vector3(0.4f, 0.34f, 0.22f), m.Beige);
        Box(t, "Tube Back", new Vector3(0, 0.2f, -0.15f), new Vector3(0.3f, 0.26f, 0.16f), m.Beige);
        // The case's front is at z = 0.13, and the screen spans 0.127 to 0.137. Standing slightly
        // proud matters: two faces in the same plane would flicker against each other. Move the
        // case and the screen and light must move with it.
        Box(t, "Screen", new Vector3(0, 0.22f, 0.132f), new Vector3(0.31f, 0.24f, 0.01f), m.Crt);
        Box(t, "Power Light", new Vector3(0.16f, 0.06f, 0.133f), new Vector3(0.015f, 0.015f, 0.01f), m.Indicator);
        return t;
    }

    public static Transform FlatMonitor(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Flat Monitor", parent, foot, yaw);
        Box(t, "Foot", new Vector3(0, 0.01f, 0), new Vector3(0.22f, 0.02f, 0.16f), m.Black);
        // The neck's front and the bezel's back meet at z = -0.015, so the neck runs up behind the
        // panel without cutting into it.
        Box(t, "Neck", new Vector3(0, 0.12f, -0.03f), new Vector3(0.04f, 0.22f, 0.03f), m.Black);
        Box(t, "Bezel", new Vector3(0, 0.27f, 0), new Vector3(0.52f, 0.33f, 0.03f), m.Black);
        Box(t, "Screen", new Vector3(0, 0.275f, 0.016f), new Vector3(0.48f, 0.29f, 0.005f), m.Flat);
        return t;
    }

    public static Transform Keyboard(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Keyboard", parent, foot, yaw);
        Box(t, "Base", new Vector3(0, 0.012f, 0), new Vector3(0.44f, 0.024f, 0.15f), m.Beige, pitch: -4f);
        // Row 0 is nearest the user at z = 0.05; each further row lies 0.032 back and 0.003
        // higher, ending at z = -0.046. Strips 0.026 deep on that step leave 0.006 between rows.
        // One strip stands for a whole row, which keeps the part count low.
        for (int row = 0; row < 4; row++)
            Box(t, "Keys", new Vector3(-0.02f, 0.028f + row * 0.003f, 0.05f - row * 0.032f), new Vector3(0.36f, 0.012f, 0.026f), m.Grey);
        Box(t, "Numpad", new Vector3(0.18f, 0.03f, 0.0f), new Vector3(0.06f, 0.012f, 0.11f), m.Grey);
        return t;
    }

    public static Transform DeskPhone(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Desk Phone", parent, foot, yaw);
        Box(t, "Body", new Vector3(0, 0.03f, 0), new Vector3(0.2f, 0.06f, 0.2f), m.Black, pitch: -10f);
        Box(t, "Handset", new Vector3(-0.05f, 0.075f, 0), new Vector3(0.06f, 0.035f, 0.22f), m.Black);
        // Shares the body's pitch, so that the thin pad stays parallel to the sloping top; change
        // both together.
        Box(t, "Keypad", new Vector3(0.045f, 0.066f, 0.02f), new Vector3(0.08f, 0.006f, 0.1f), m.Grey, pitch: -10f);
        Box(t, "Line Light", new Vector3(0.07f, 0.068f, -0.06f), new Vector3(0.015f, 0.006f, 0.015f), m.Sign);
        return t;
    }

    public static Transform DeskLamp(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Desk Lamp", parent, foot, yaw);
        Cyl(t, "Base", new Vector3(0, 0.015f, 0), 0.08f, 0.03f, m.Black);
        // Boxes turn about their centres, so the centre is moved back to z = -0.04 to keep the
        // tilted arm's lower end over the middle of the base: half its length, 0.15, times sin 15°
        // is about 0.039.
        Box(t, "Lower Arm", new Vector3(0, 0.16f, -0.04f), new Vector3(0.02f, 0.3f, 0.02f), m.Chrome, pitch: -15f);
        Box(t, "Upper Arm", new Vector3(0, 0.33f, 0.05f), new Vector3(0.02f, 0.02f, 0.24f), m.Chrome, pitch: 20f);
        Box(t, "Shade", new Vector3(0, 0.28f, 0.17f), new Vector3(0.12f, 0.08f, 0.12f), m.LampGlow, pitch: 30f);
        return t;
    }

    public static Transform FilingCabinet(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Filing Cabinet", parent, foot, yaw, new Vector3(0.5f, 1.3f, 0.6f));
        Box(t, "Body", new Vector3(0, 0.65f, 0), new Vector3(0.5f, 1.3f, 0.6f), m.Steel);
        for (int i = 0; i < 4; i++)
        {
            // Centres at 0.17, 0.49, 0.81 and 1.13. With fronts 0.29 high, the lowest starts at
            // 0.025 and the highest ends at 1.275, inside the 1.3 body. A change to the count or
            // step has to keep that range.
            float y = 0.17f + i * 0.32f;
            Box(t, "Drawer", new Vector3(0, y, 0.305f), new Vector3(0.46f, 0.29f, 0.01f), m.Locker);
            Box(t, "Handle", new Vector3(0, y + 0.06f, 0.315f), new Vector3(0.14f, 0.02f, 0.02f), m.Chrome);
            Box(t, "Label", new Vector3(0, y + 0.1f, 0.311f), new Vector3(0.08f, 0.04f, 0.004f), m.Label);
        }
        return t;
    }

    public static Transform Locker(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Locker", parent, foot, yaw, new Vector3(0.9f, 1.85f, 0.5f));
        Box(t, "Body", new Vector3(0, 0.925f, 0), new Vector3(0.9f, 1.85f, 0.5f), m.Locker);
        for (int i = 0; i < 3; i++)
        {
            // Doors are centred at -0.3, 0 and 0.3; at 0.28 wide they leave strips of 0.02 where
            // the body shows between them.
            float x = -0.3f + i * 0.3f;
            Box(t, "Door", new Vector3(x, 0.95f, 0.255f), new Vector3(0.28f, 1.7f, 0.01f), m.Steel);
            // Slots run from 1.6 to 1.72, under the door's top edge at 1.8. They start just inside
            // the door's front at z = 0.26 and end at 0.2645, so they are neither buried nor
            // floating.
            for (int v = 0; v < 4; v++) Box(t, "Vent", new Vector3(x, 1.6f + v * 0.04f, 0.262f), new Vector3(0.18f, 0.012f, 0.005f), m.Black);
            Box(t, "Latch", new Vector3(x + 0.1f, 0.95f, 0.265f), new Vector3(0.02f, 0.08f, 0.02f), m.Chrome);
        }
        return t;
    }

    public static Transform Shelving(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Shelving", parent, foot, yaw, new Vector3(1.8f, 1.8f, 0.8f));
        // Board centres, with tops 0.02 higher. The last is 1.78 and not 1.85 so that its top ends
        // level with the 1.8 posts. The loads below are placed by these tops, 0.07, 0.67 and 1.27,
        // and must be moved if a height changes.
        foreach (float y in new[] { 0.05f, 0.65f, 1.25f, 1.78f })
            Box(t, "Board", new Vector3(0, y, 0), new Vector3(1.8f, 0.04f, 0.8f), m.Chrome);
        foreach (float x in new[] { -0.88f, 0.88f })
            foreach (float z in new[] { -0.38f, 0.38f })
                Box(t, "Post", new Vector3(x, 0.9f, z), new Vector3(0.04f, 1.8f, 0.04f), m.Chrome);
        // Reuses a whole builder with the shelving's root as parent, so the foot is local and sits
        // on the lowest board's top. The nested prop brings its own root and collider size, which
        // means this prop holds a second collider inside the outer one.
        CardboardBoxes(t, new Vector3(-0.4f, 0.07f, 0f), 0f, m);
        Box(t, "Binders", new Vector3(0.4f, 0.8f, 0.1f), new Vector3(0.6f, 0.26f, 0.25f), m.Red);
        Box(t, "Paper Stack", new Vector3(-0.3f, 1.32f, 0f), new Vector3(0.35f, 0.1f, 0.25f), m.Label);
        return t;
    }

    public static Transform VendingMachine(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Vending Machine", parent, foot, yaw, new Vector3(1f, 1.9f, 0.8f));
        // the cabinet's face is recessed behind a frame, so the rows of products show through the glass
        Box(t, "Cabinet", new Vector3(0, 0.95f, -0.05f), new Vector3(1f, 1.9f, 0.7f), m.Red);
        // Lies on the cabinet's face at z = 0.3. The frame parts reach from 0.3 to 0.4 and the
        // glass starts at 0.385, which leaves about 0.075 of depth between products and glass. The
        // sheet is a little wider than the glass, so its side edges stay hidden behind the frame
        // and panel.
        Box(t, "Products", new Vector3(-0.12f, 1.12f, 0.305f), new Vector3(0.66f, 1.2f, 0.01f), m.Products);
        Box(t, "Frame Top", new Vector3(0, 1.81f, 0.35f), new Vector3(1f, 0.18f, 0.1f), m.Red);
        Box(t, "Frame Bottom", new Vector3(0, 0.25f, 0.35f), new Vector3(1f, 0.5f, 0.1f), m.Red);
        Box(t, "Frame Left", new Vector3(-0.47f, 1.12f, 0.35f), new Vector3(0.06f, 1.26f, 0.1f), m.Red);
        Box(t, "Panel", new Vector3(0.33f, 1.12f, 0.35f), new Vector3(0.34f, 1.26f, 0.1f), m.Black);
        Box(t, "Glass", new Vector3(-0.12f, 1.12f, 0.39f), new Vector3(0.64f, 1.24f, 0.01f), m.Glass);
        // The fittings from here on are centred at z = 0.402, so they reach about 0.007 past the
        // frame's front at 0.4 while their backs are sunk into it.
        Box(t, "Coin Slot", new Vector3(0.33f, 1.35f, 0.402f), new Vector3(0.03f, 0.08f, 0.01f), m.Chrome);
        Box(t, "Buttons", new Vector3(0.33f, 1.08f, 0.402f), new Vector3(0.12f, 0.3f, 0.01f), m.Grey);
        Box(t, "Price Display", new Vector3(0.33f, 1.5f, 0.402f), new Vector3(0.16f, 0.05f, 0.01f), m.Indicator);
        Box(t, "Pickup", new Vector3(-0.12f, 0.28f, 0.402f), new Vector3(0.6f, 0.16f, 0.01f), m.Black);
        // Sits 0.002 in front of the top frame's face; at 0.4 or less the lettering would be level
        // with the box or inside it.
        Text(t, "Brand", new Vector3(0f, 1.8f, 0.402f), "REFRESH", 0.07f, new Color4(0.85f, 0.8f, 0.7f), lit: true);
        return t;
    }

    public static Transform WaterCooler(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Water Cooler", parent, foot, yaw, new Vector3(0.35f, 1.3f, 0.35f));
        Box(t, "Body", new Vector3(0, 0.5f, 0), new Vector3(0.32f, 1f, 0.32f), m.White);
        Box(t, "Taps", new Vector3(0, 0.82f, 0.17f), new Vector3(0.12f, 0.05f, 0.04f), m.Grey);
        Box(t, "Drip Tray", new Vector3(0, 0.68f, 0.17f), new Vector3(0.16f, 0.02f, 0.06f), m.Grey);
        Cyl(t, "Bottle", new Vector3(0, 1.17f, 0), 0.13f, 0.34f, m.Water);
        Cyl(t, "Neck", new Vector3(0, 1.01f, 0), 0.04f, 0.04f, m.Water);
        return t;
    }

    public static Transform Copier(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Copier", parent, foot, yaw, new Vector3(0.9f, 1.1f, 0.7f));
        Box(t, "Base", new Vector3(0, 0.35f, 0), new Vector3(0.86f, 0.7f, 0.66f), m.Beige);
        // Tray fronts are centred at 0.18 and 0.43, spanning 0.08 to 0.28 and 0.33 to 0.53, both
        // within the 0.7 high base.
        for (int i = 0; i < 2; i++) Box(t, "Tray", new Vector3(0, 0.18f + i * 0.25f, 0.335f), new Vector3(0.78f, 0.2f, 0.01f), m.Grey);
        Box(t, "Scanner", new Vector3(0, 0.85f, 0), new Vector3(0.9f, 0.3f, 0.7f), m.Beige);
        Box(t, "Lid", new Vector3(0, 1.02f, -0.02f), new Vector3(0.86f, 0.04f, 0.62f), m.Grey);
        Box(t, "Control Panel", new Vector3(0.28f, 1.0f, 0.3f), new Vector3(0.3f, 0.06f, 0.14f), m.Black, pitch: 20f);
        Box(t, "Status Light", new Vector3(0.38f, 1.03f, 0.33f), new Vector3(0.02f, 0.01f, 0.02f), m.Indicator);
        // Sticks out to about x = -0.66, past the collider size given to Root, which reaches 0.45
        // to each side. The tray is therefore scenery that does not block movement, and neighbours
        // need room left for it.
        Box(t, "Output Tray", new Vector3(-0.55f, 0.72f, 0), new Vector3(0.22f, 0.02f, 0.4f), m.Grey, roll: -8f);
        // Uses the tray's centre and roll, 0.02 higher, so the page stays parallel to the tray and
        // clear of its top. Alter the roll on both or the page will cut through.
        Box(t, "Jammed Page", new Vector3(-0.55f, 0.74f, 0), new Vector3(0.2f, 0.005f, 0.28f), m.Paper, roll: -8f);
        return t;
    }

    public static Transform Fridge(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Fridge", parent, foot, yaw, new Vector3(0.75f, 1.85f, 0.7f));
        Box(t, "Body", new Vector3(0, 0.925f, 0), new Vector3(0.75f, 1.85f, 0.7f), m.White);
        Box(t, "Freezer Door", new Vector3(0, 1.55f, 0.355f), new Vector3(0.72f, 0.55f, 0.02f), m.White);
        Box(t, "Door", new Vector3(0, 0.62f, 0.355f), new Vector3(0.72f, 1.18f, 0.02f), m.White);
        Box(t, "Handle Top", new Vector3(-0.3f, 1.45f, 0.38f), new Vector3(0.03f, 0.25f, 0.03f), m.Chrome);
        Box(t, "Handle", new Vector3(-0.3f, 0.95f, 0.38f), new Vector3(0.03f, 0.4f, 0.03f), m.Chrome);
        // Placed against the lower door, whose front is at z = 0.365 and whose top is at 1.21; the
        // note spans about 0.91 to 1.09, clear of the gap between the doors.
        Box(t, "Note", new Vector3(0.1f, 1.0f, 0.367f), new Vector3(0.14f, 0.18f, 0.003f), m.Paper, roll: 6f);
        Box(t, "Grille", new Vector3(0, 0.03f, 0.33f), new Vector3(0.7f, 0.05f, 0.02f), m.Black);
        return t;
    }

    public static Transform Microwave(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Microwave", parent, foot, yaw);
        Box(t, "Body", new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.3f, 0.38f), m.White);
        Box(t, "Window", new Vector3(-0.06f, 0.15f, 0.192f), new Vector3(0.3f, 0.2f, 0.005f), m.Black);
        Box(t, "Panel", new Vector3(0.18f, 0.15f, 0.192f), new Vector3(0.1f, 0.24f, 0.005f), m.Grey);
        // Layered on the panel, not the body: the panel's front is at z = 0.1945 and the clock
        // reaches 0.198.
        Box(t, "Clock", new Vector3(0.18f, 0.24f, 0.196f), new Vector3(0.07f, 0.025f, 0.004f), m.Indicator);
        return t;
    }

    public static Transform Couch(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Couch", parent, foot, yaw, new Vector3(1.9f, 0.8f, 0.85f));
        Box(t, "Base", new Vector3(0, 0.22f, 0.02f), new Vector3(1.9f, 0.3f, 0.8f), m.Couch);
        Box(t, "Cushion L", new Vector3(-0.43f, 0.43f, 0.06f), new Vector3(0.84f, 0.12f, 0.66f), m.Couch);
        // Deliberately unlike the left cushion: its top is 0.03 lower and it is rolled by 2
        // degrees, so it looks sat in. Its underside is at 0.36, below the base's top at 0.37,
        // which helps hide the opening the roll would leave.
        Box(t, "Cushion R", new Vector3(0.43f, 0.41f, 0.06f), new Vector3(0.84f, 0.1f, 0.66f), m.Couch, roll: 2f);
        Box(t, "Back", new Vector3(0, 0.6f, -0.33f), new Vector3(1.9f, 0.5f, 0.2f), m.Couch, pitch: -6f);
        Box(t, "Arm L", new Vector3(-0.9f, 0.45f, 0.02f), new Vector3(0.16f, 0.3f, 0.8f), m.Couch);
        Box(t, "Arm R", new Vector3(0.9f, 0.45f, 0.02f), new Vector3(0.16f, 0.3f, 0.8f), m.Couch);
        // Feet fill the space from the floor to the base's underside at 0.07. The Z values are
        // uneven because the base is itself centred 0.02 forward.
        foreach (float x in new[] { -0.85f, 0.85f }) foreach (float z in new[] { -0.3f, 0.35f })
            Box(t, "Foot", new Vector3(x, 0.035f, z), new Vector3(0.05f, 0.07f, 0.05f), m.DarkWood);
        return t;
    }

    public static Transform CoffeeTable(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Coffee Table", parent, foot, yaw, new Vector3(1f, 0.42f, 0.55f));
        Box(t, "Top", new Vector3(0, 0.4f, 0), new Vector3(1f, 0.04f, 0.55f), m.DarkWood);
        foreach (float x in new[] { -0.45f, 0.45f }) foreach (float z in new[] { -0.22f, 0.22f })
            Box(t, "Leg", new Vector3(x, 0.19f, z), new Vector3(0.04f, 0.38f, 0.04f), m.DarkWood);
        // Its centre is the table's top, 0.42, plus half its own thickness, 0.005, so it rests
        // exactly on the surface.
        Box(t, "Magazine", new Vector3(0.2f, 0.425f, 0.05f), new Vector3(0.22f, 0.01f, 0.3f), m.Paper, yaw: 14f);
        return t;
    }

    public static Transform PottedPlant(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        // The size covers the pot with a little spare height, not the stem or leaves, which go up
        // past 0.9; foliage can be brushed through.
        var t = Root("Potted Plant", parent, foot, yaw, new Vector3(0.4f, 0.45f, 0.4f));
        Cyl(t, "Pot", new Vector3(0, 0.2f, 0), 0.2f, 0.4f, m.Pot);
        Cyl(t, "Soil", new Vector3(0, 0.39f, 0), 0.18f, 0.02f, m.Soil);
        Cyl(t, "Stem", new Vector3(0, 0.7f, 0), 0.02f, 0.6f, m.DeadLeaf);
        for (int i = 0; i < 6; i++)
        {
            // Leaves are 60 degrees apart, starting at 15. The height cycles through 0.6, 0.75 and
            // 0.9, so leaves 0 and 3 share a height on opposite sides. Colour alternates on i % 2,
            // which makes one of each such pair living and the other dead, and the pitch grows
            // from 25 to 60 degrees. Nothing is random: every plant comes out the same.
            float a = i * 60f + 15f, r = a * MathF.PI / 180f, h = 0.6f + (i % 3) * 0.15f;
            Box(t, "Leaf", new Vector3(MathF.Sin(r) * 0.16f, h, MathF.Cos(r) * 0.16f), new Vector3(0.1f, 0.02f, 0.34f), i % 2 == 0 ? m.Leaf : m.DeadLeaf, yaw: a, pitch: 25f + i * 7f);
        }
        return t;
    }

    public static Transform CardboardBoxes(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Cardboard Boxes", parent, foot, yaw, new Vector3(0.7f, 0.62f, 0.5f));
        // Adds one carton and its tape to the root above; c is the centre, s the full size and
        // turn the yaw in degrees.
        void Carton(Vector3 c, Vector3 s, float turn)
        {
            Box(t, "Carton", c, s, m.Cardboard, yaw: turn);
            // Half the carton's height plus half the tape's puts the strip right on the lid: for
            // the first carton, 0.17 + 0.17 + 0.002 = 0.342. The 1.01 lets it overhang both ends
            // slightly. The offset is straight up, so it holds for any yaw but would not for a
            // pitched or rolled carton.
            Box(t, "Tape", c + new Vector3(0, s.Y * 0.5f + 0.002f, 0), new Vector3(0.06f, 0.004f, s.Z * 1.01f), m.Tape, yaw: turn);
        }
        Carton(new Vector3(-0.15f, 0.17f, 0), new Vector3(0.45f, 0.34f, 0.45f), 0f);
        Carton(new Vector3(0.2f, 0.13f, 0.05f), new Vector3(0.32f, 0.26f, 0.36f), 12f);
        // Stands on the first carton, whose top is at 0.34: 0.48 less half of 0.28. Its own top,
        // 0.62, sets the collider height given to Root, so change the two together.
        Carton(new Vector3(-0.12f, 0.48f, 0.02f), new Vector3(0.32f, 0.28f, 0.3f), -9f);
        return t;
    }

    public static Transform Bin(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Bin", parent, foot, yaw);
        Cyl(t, "Can", new Vector3(0, 0.17f, 0), 0.14f, 0.34f, m.Grey);
        Cyl(t, "Rim", new Vector3(0, 0.345f, 0), 0.15f, 0.02f, m.Black);
        // Centred near the rim's top at 0.355, so that the upper part shows above the can.
        Ball(t, "Crumpled Paper", new Vector3(0.03f, 0.35f, 0.02f), new Vector3(0.09f, 0.07f, 0.09f), m.Label);
        return t;
    }

    /// <summary>A grille set into the ceiling: its foot is the ceiling point, it hangs below.</summary>
    public static Transform CeilingVent(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        // Parts below use negative Y because the foot is on the ceiling; pass the ceiling's
        // height, not the floor's.
        var t = Root("Ceiling Vent", parent, foot, yaw);
        Box(t, "Frame", new Vector3(0, -0.01f, 0), new Vector3(0.6f, 0.02f, 0.6f), m.Grey);
        // Six slats from z = -0.25 to 0.25. They begin just inside the frame and hang to -0.0325,
        // below its underside at -0.02, so they stay visible from the room.
        for (int i = 0; i < 6; i++) Box(t, "Slat", new Vector3(0, -0.025f, -0.25f + i * 0.1f), new Vector3(0.54f, 0.015f, 0.03f), m.Black);
        return t;
    }

    /// <summary>Two pipes along a wall near the ceiling, run along local X from the foot, with brackets.</summary>
    public static Transform Pipes(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Pipes", parent, foot, yaw);
        // Cylinders stand upright by default, so a roll of 90 lays them along X. The length is
        // centred on the foot and reaches 1.5 each way; to start a run at a corner, place the foot
        // 1.5 from it.
        Cyl(t, "Pipe", new Vector3(0, 0, 0), 0.05f, 3f, m.Steel, roll: 90f);
        Cyl(t, "Thin Pipe", new Vector3(0, -0.14f, 0.02f), 0.025f, 3f, m.Chrome, roll: 90f);
        // At x = -1.2, 0 and 1.2, each tall enough, -0.175 to 0.075, to back both pipes. Their
        // rear is at z = -0.08, so the foot has to be 0.08 out from the wall for them to touch it.
        for (int i = 0; i < 3; i++) Box(t, "Bracket", new Vector3(-1.2f + i * 1.2f, -0.05f, -0.06f), new Vector3(0.04f, 0.25f, 0.04f), m.Black);
        Cyl(t, "Valve", new Vector3(0.6f, 0.08f, 0), 0.05f, 0.02f, m.Red);
        return t;
    }

    public static Transform FireExtinguisher(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Fire Extinguisher", parent, foot, yaw);
        Cyl(t, "Cylinder", new Vector3(0, 0.25f, 0), 0.08f, 0.46f, m.Red);
        // As wide as the cylinder and centred on its top at 0.48, so the lower half is hidden
        // inside and the upper half reads as a rounded shoulder.
        Ball(t, "Dome", new Vector3(0, 0.48f, 0), new Vector3(0.16f, 0.08f, 0.16f), m.Red);
        Box(t, "Valve", new Vector3(0, 0.54f, 0), new Vector3(0.04f, 0.06f, 0.04f), m.Black);
        Box(t, "Handle", new Vector3(0, 0.58f, 0.04f), new Vector3(0.03f, 0.015f, 0.12f), m.Black);
        Box(t, "Hose", new Vector3(0.07f, 0.38f, 0.05f), new Vector3(0.02f, 0.3f, 0.02f), m.Black, roll: 8f);
        // A flat plate on a curved side: it meets the cylinder, radius 0.08, only along the
        // middle, so its centre must stay close to that radius.
        Box(t, "Label", new Vector3(0, 0.25f, 0.081f), new Vector3(0.08f, 0.12f, 0.003f), m.Label);
        return t;
    }

    /// <summary>A coat stand on a weighted foot, hooks at the top, one coat nobody came back for.</summary>
    public static Transform CoatStand(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Coat Stand", parent, foot, yaw, new Vector3(0.4f, 1.8f, 0.4f));
        Cyl(t, "Foot", new Vector3(0, 0.02f, 0), 0.2f, 0.04f, m.Black);
        Cyl(t, "Pole", new Vector3(0, 0.9f, 0), 0.02f, 1.76f, m.DarkWood);
        Ball(t, "Knob", new Vector3(0, 1.8f, 0), new Vector3(0.06f, 0.05f, 0.06f), m.DarkWood);
        for (int i = 0; i < 4; i++)
        {
            // The 45 degree start puts the hooks on the diagonals, two of them towards the front,
            // one on either side of the coat at x = 0. As with the chair's legs, a serves the yaw
            // and r the sine and cosine.
            float a = i * 90f + 45f, r = a * MathF.PI / 180f;
            Box(t, "Hook", new Vector3(MathF.Sin(r) * 0.07f, 1.68f, MathF.Cos(r) * 0.07f), new Vector3(0.02f, 0.02f, 0.14f), m.Chrome, yaw: a, pitch: -30f);
        }
        // the coat hangs from the front hook, its shoulders and its long body
        Box(t, "Coat Shoulders", new Vector3(0, 1.55f, 0.14f), new Vector3(0.36f, 0.14f, 0.12f), m.Seat);
        Box(t, "Coat", new Vector3(0, 1.1f, 0.15f), new Vector3(0.4f, 0.8f, 0.1f), m.Seat, pitch: 3f);
        // The sleeves mirror each other: opposite x and opposite roll. Change one and the other
        // needs the same value with its sign flipped.
        Box(t, "Sleeve", new Vector3(-0.2f, 1.2f, 0.15f), new Vector3(0.07f, 0.55f, 0.08f), m.Seat, roll: -4f);
        Box(t, "Sleeve", new Vector3(0.2f, 1.2f, 0.15f), new Vector3(0.07f, 0.55f, 0.08f), m.Seat, roll: 4f);
        return t;
    }

    /// <summary>A wall clock, its face towards +Z; the foot is its centre on the wall.</summary>
    public static Transform Clock(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Clock", parent, foot, yaw);
        // A pitch of 90 turns the upright cylinder to face along Z, with its back on the wall at z
        // = 0. The face and the two hands follow in steps of a few millimetres, each showing in
        // front of the one before.
        Cyl(t, "Rim", new Vector3(0, 0, 0.02f), 0.17f, 0.04f, m.Black, pitch: 90f);
        Cyl(t, "Face", new Vector3(0, 0, 0.041f), 0.15f, 0.004f, m.White, pitch: 90f);
        // stopped at twenty past three
        Box(t, "Hour Hand", new Vector3(0.04f, 0.0f, 0.046f), new Vector3(0.08f, 0.012f, 0.003f), m.Black, roll: -10f);
        // A hand turns about its own centre, not the clock's, so position and roll must be worked
        // out together. With half length 0.06 and a roll of 30, the centre belongs near (0.06 sin
        // 30°, -0.06 cos 30°), about (0.03, -0.05), which keeps the inner end on the clock's axis.
        // A new roll alone would pull the hand off it.
        Box(t, "Minute Hand", new Vector3(0.03f, -0.05f, 0.048f), new Vector3(0.012f, 0.12f, 0.003f), m.Black, roll: 30f);
        return t;
    }

    /// <summary>A whiteboard on the wall (foot: bottom centre of the board), half wiped, with a marker tray.</summary>
    public static Transform Whiteboard(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Whiteboard", parent, foot, yaw);
        Box(t, "Frame", new Vector3(0, 0.5f, 0.015f), new Vector3(1.6f, 1f, 0.03f), m.Chrome);
        Box(t, "Board", new Vector3(0, 0.5f, 0.031f), new Vector3(1.54f, 0.94f, 0.004f), m.Whiteboard);
        Box(t, "Tray", new Vector3(0, 0.0f, 0.06f), new Vector3(1.2f, 0.02f, 0.06f), m.Chrome);
        // Rests on the tray, whose top is at 0.01: the marker is 0.02 thick, so its centre is at
        // 0.02.
        Box(t, "Marker", new Vector3(0.3f, 0.02f, 0.06f), new Vector3(0.12f, 0.02f, 0.02f), m.Red);
        // The board's front is at z = 0.033, and the writing floats 0.001 ahead of it.
        Text(t, "Writing", new Vector3(-0.1f, 0.6f, 0.034f), "Q3 TARGETS\nMEET THEM\nMEET THEM\nMEET", 0.075f, new Color4(0.1f, 0.12f, 0.35f), lit: true);
        return t;
    }

    /// <summary>A cork board with pinned papers (foot: bottom centre on the wall).</summary>
    public static Transform NoticeBoard(Transform parent, Vector3 foot, float yaw, PropMaterials m)
    {
        var t = Root("Notice Board", parent, foot, yaw);
        Box(t, "Frame", new Vector3(0, 0.4f, 0.015f), new Vector3(1.2f, 0.8f, 0.03f), m.DarkWood);
        // Smaller than the frame by 0.08 each way, leaving a border of 0.04 all round, and 0.003
        // proud of it so that the two faces do not coincide. Papers have no parts of their own
        // here.
        Box(t, "Cork", new Vector3(0, 0.4f, 0.031f), new Vector3(1.12f, 0.72f, 0.004f), m.Board);
        return t;
    }
}
