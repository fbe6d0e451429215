using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>
/// The office's devices: the camera monitor in the security room with its three cameras, the radio in
/// the break room, the manager's desk lamp on the breaker in the corridor, and the storage room's
/// containers (a supply crate, a filing cabinet, and the staff locker that opens the player's own
/// storage). Low-poly, built here.
/// </summary>
internal static class OfficeDevices
{
    /// <summary>The camera monitor's stand, right of the security desk against the north wall.</summary>
    public static readonly Vector3 MonitorStandFoot = new(-4.4f, 0f, 30.55f);
    public static readonly Vector3 CrateFoot = new(15.9f, 0f, 16.55f);
    public static readonly Vector3 LockerFoot = new(17.55f, 0f, 16.7f);
    /// <summary>How far the security cameras lift the dark office, in stops.</summary>
    public const float FeedGainStops = 2f;
    public static readonly Vector3 CabinetFoot = new(17.55f, 0f, 9.42f);

    public static void Install(Transform level, OfficeMaterials m, int layer)
    {
        var root = new SceneObject("Devices", level).Transform;
        var props = new PropMaterials(m);
        Monitor(root, m, layer);
        Radio(root, m, layer);
        LampAndBreaker(root, m, layer);
        Storage(root, m, props, layer);
        PropKit.Finish();
    }

    private static void Storage(Transform root, OfficeMaterials m, PropMaterials props, int layer)
    {
        // along the storage room's north wall: a supply crate with a few things in it and the locker
        // that opens the player's own storage (the same from any locker); a filing cabinet by the tool locker
        var crate = Usable("Supply Crate", root, CrateFoot, 0f, layer, "Supply Crate", "Open");
        Block("Crate", crate.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.6f, 0.6f), m.Cardboard, solid: false).Layer = layer;
        Block("Lid", crate.Transform, new Vector3(0, 0.61f, 0), new Vector3(0.94f, 0.03f, 0.64f), m.DarkWood, solid: false).Layer = layer;
        crate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.9f, 0.62f, 0.6f); c.Center = new Vector3(0, 0.31f, 0); });
        crate.AddComponent<InventoryContainer>(c =>
        {
            c.containerName = "Supply Crate";
            c.containerSpace = 6;
            c.startingItems = new[]
            {
                new InventoryContainer.StartingItem { item = 10, amount = 2 },  // batteries
                new InventoryContainer.StartingItem { item = 19, amount = 1 },  // an energy drink
            };
            c.OpenSound = DeviceSounds.Click;
        });

        var locker = Props.Locker(root, LockerFoot, 180f, props).SceneObject;
        Interactive(locker, layer, "Staff Locker", "Open");
        locker.AddComponent<InventoryFixedContainer>(c => { c.ContainerName = "Staff Locker"; c.OpenSound = DeviceSounds.Click; });

        var cabinet = Props.FilingCabinet(root, CabinetFoot, 0f, props).SceneObject;
        Interactive(cabinet, layer, "Filing Cabinet", "Open");
        cabinet.AddComponent<InventoryContainer>(c =>
        {
            c.containerName = "Filing Cabinet";
            c.containerSpace = 4;
            c.startingItems = new[]
            {
                new InventoryContainer.StartingItem { item = 11, amount = 1 },  // lamp oil
                new InventoryContainer.StartingItem { item = 17, amount = 1 },  // painkillers
            };
            c.OpenSound = OfficeWorldSounds.DrawerSlide;
        });
    }

    private static void Interactive(SceneObject go, int layer, string title, string use)
    {
        go.Name = title;
        go.Layer = layer;
        go.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = title; i.UseText = use; });
    }

    private static SceneObject Usable(string name, Transform parent, Vector3 at, float yaw, int layer, string title, string use)
    {
        var go = new SceneObject(name, parent) { Layer = layer };
        go.Transform.Position = at;
        go.Transform.Rotation = Rot.Euler(0, yaw, 0);
        go.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = title; i.UseText = use; });
        return go;
    }

    private static void Monitor(Transform root, OfficeMaterials m, int layer)
    {
        // on a low cabinet right of the security desk, its screen to the room (south); the desk's own
        // pair hops between cameras by itself, this one is switched by hand
        Block("Monitor Stand", root, MonitorStandFoot + new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.9f, 0.5f), m.Metal);
        var mon = Usable("Security Monitor", root, MonitorStandFoot + new Vector3(0, 0.9f, 0.02f), 180f, layer, "Security Monitor", "Next Camera");
        var t = mon.Transform;
        Block("Case", t, new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, 0.36f), m.Plastic, solid: false).Layer = layer;
        var screen = Block("Screen", t, new Vector3(0, 0.21f, 0.185f), new Vector3(0.42f, 0.31f, 0.01f), m.Hopper, solid: false);
        screen.Layer = layer;
        var button = Block("Power Button", t, new Vector3(0.19f, 0.03f, 0.185f), new Vector3(0.03f, 0.02f, 0.01f), Glowing("Monitor Diode", new Color4(0.1f, 0.3f, 0.1f), new Color4(0.2f, 1f, 0.3f)), solid: false);
        mon.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 0.4f, 0.38f); c.Center = new Vector3(0, 0.2f, 0); });
        var cams = new List<Camera>();
        // the corridor from its south end, the open plan from its north-west corner, the manager's door
        foreach (var (name, at, look) in new[]
        {
            ("Corridor Camera", new Vector3(11.5f, 2.7f, 0.5f), new Vector3(11.5f, 0.5f, 14f)),
            ("Open Plan Camera", new Vector3(-9.5f, 2.7f, 23.5f), new Vector3(0f, 0.3f, 12f)),
            ("Manager Camera", new Vector3(20.5f, 2.7f, 8.5f), new Vector3(15f, 0.3f, 3f)),
        })
        {
            var cam = new SceneObject(name, root);
            cam.Transform.Position = at;
            cam.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(look - at));
            Block("Housing", cam.Transform, new Vector3(0, 0, -0.15f), new Vector3(0.14f, 0.12f, 0.28f), m.Metal, solid: false);
            var camera = cam.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 75f;
                c.Depth = -10;
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = new Color4(0.02f, 0.03f, 0.02f);
            });
            // a night camera's gain: the unlit office is near black to a plain camera, and the feed is
            // an unlit screen (its tint cannot go above one), so the picture is lifted at the camera
            cam.AddComponent<PostProcessVolume>(v =>
            {
                var g = v.Profile.AddSettings<ColorGrading>();
                g.PostExposure = FeedGainStops;
                g.Saturation = -85f;
                g.Contrast = -10f;
            });
            // the monitor turns its camera on; until then none draws
            camera.Enabled = false;
            cams.Add(camera);
        }
        mon.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; a.Volume = 0.5f; });
        mon.AddComponent<CCTV>(c =>
        {
            c.Cameras = cams;
            // about a texel to a pixel on the screen from arm's length; coarser reads as a camera's picture anyway
            c.renderTextureSize = (160, 120);
            c.Display = screen.GetComponent<MeshRenderer>();
            c.PowerButton = button.GetComponent<MeshRenderer>();
            c.RenderMaterial = new Material(Shader.Unlit, "Monitor Feed") { Color = new Color4(0.75f, 0.95f, 0.8f) };
            c.OffMaterial = m.Hopper;
            c.OnSound = c.OffSound = DeviceSounds.Click;
            c.ChangeChannelSound = DeviceSounds.Click;
            c.isOn = true;
        });
        mon.AddComponent<InteractEvents>(e => { e.InteractType = InteractEvents.Type.InteractCall; e.InteractCall = "ChangeChannel"; e.InteractObject = mon; });
    }

    private static void Radio(Transform root, OfficeMaterials m, int layer)
    {
        // on the break room table
        var radio = Usable("Radio", root, new Vector3(16.5f, 0.75f, 22.1f), -90f, layer, "Radio", "Power");
        var t = radio.Transform;
        var body = Block("Body", t, new Vector3(0, 0.11f, 0), new Vector3(0.42f, 0.22f, 0.14f), m.Leather, solid: false);
        body.Layer = layer;
        var dial = Block("Dial", t, new Vector3(-0.05f, 0.14f, 0.072f), new Vector3(0.24f, 0.07f, 0.005f), Glowing("Radio Dial", new Color4(0.3f, 0.25f, 0.1f), new Color4(0.5f, 0.35f, 0.1f)), solid: false);
        var needle = Block("Needle", t, new Vector3(-0.05f, 0.14f, 0.076f), new Vector3(0.006f, 0.06f, 0.004f), m.Rug, solid: false);
        Block("Speaker", t, new Vector3(0.13f, 0.11f, 0.072f), new Vector3(0.12f, 0.14f, 0.005f), m.Fabric, solid: false);
        radio.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.42f, 0.22f, 0.14f); c.Center = new Vector3(0, 0.11f, 0); });
        var speaker = radio.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; a.Volume = 0.6f; a.MinDistance = 1f; a.MaxDistance = 10f; });
        var r = radio.AddComponent<Gloam.Systems.Radio>(x =>
        {
            x.radioAudioSource = speaker;
            x.pushButton = DeviceSounds.Click;
            x.meshRenderer = dial.GetComponent<MeshRenderer>();
            x.tunerGO = needle.Transform;
            x.tunerMinMax = new Vector2(-0.15f, 0.05f);
            x.tuningNoise = DeviceSounds.Static;
            x.radioChannels = new[]
            {
                new RadioChannel { channelAudio = DeviceSounds.Station(0), loopable = true, tunerPosition = -0.14f },
                new RadioChannel { channelAudio = DeviceSounds.Static, loopable = true, tunerPosition = 0f },
                new RadioChannel { channelAudio = DeviceSounds.Station(1), loopable = true, tunerPosition = 0.03f },
            };
        });
        // the tuning knob beside the speaker changes the station
        var knob = Usable("Radio Tuner", t, Vector3.Zero, -90f, layer, "Radio", "Tune");
        knob.Transform.LocalPosition = new Vector3(0.19f, 0.19f, 0.07f);
        knob.Transform.LocalRotation = Quaternion.Identity;
        var k = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Knob", m.Metal, knob.Transform);
        k.Transform.LocalScale = new Vector3(0.04f, 0.01f, 0.04f);
        k.Transform.LocalRotation = Rot.Euler(90, 0, 0);
        knob.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.05f, 0.05f, 0.04f));
        knob.AddComponent<InteractEvents>(e => { e.InteractType = InteractEvents.Type.InteractCall; e.InteractCall = "ChangeChannel"; e.InteractObject = radio; });
    }

    private static void LampAndBreaker(Transform root, OfficeMaterials m, int layer)
    {
        // the breaker on the corridor wall beside the manager's door feeds the manager's desk lamp
        var breaker = Usable("Breaker", root, new Vector3(12.88f, 1.4f, 7f), -90f, layer, "Breaker", "Switch");
        Block("Box", breaker.Transform, Vector3.Zero, new Vector3(0.3f, 0.4f, 0.1f), m.Metal, solid: false).Layer = layer;
        var indicator = Block("Indicator", breaker.Transform, new Vector3(0, 0.14f, 0.055f), new Vector3(0.04f, 0.04f, 0.01f), Glowing("Breaker Diode", new Color4(0.3f, 0.3f, 0.1f), new Color4(1f, 0.9f, 0.3f)), solid: false);
        breaker.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.4f, 0.12f));
        var power = breaker.AddComponent<Electricity>(e => { e.offHint = "No power. The breaker in the corridor is off."; e.LampIndicator = indicator; });
        breaker.AddComponent<InteractEvents>(e => { e.InteractType = InteractEvents.Type.InteractCall; e.InteractCall = "TogglePower"; e.InteractObject = breaker; });

        var lamp = Usable("Desk Lamp", root, new Vector3(16.9f, 0.75f, 5.4f), 200f, layer, "Desk Lamp", "Switch");
        var lt = lamp.Transform;
        Block("Base", lt, new Vector3(0, 0.015f, 0), new Vector3(0.16f, 0.03f, 0.16f), m.Metal, solid: false).Layer = layer;
        Block("Arm", lt, new Vector3(0, 0.2f, 0), new Vector3(0.02f, 0.36f, 0.02f), m.Metal, solid: false).Layer = layer;
        var shade = Block("Shade", lt, new Vector3(0, 0.38f, 0.06f), new Vector3(0.16f, 0.1f, 0.16f), Glowing("Lamp Shade", new Color4(0.5f, 0.45f, 0.2f), new Color4(1f, 0.85f, 0.5f)), solid: false);
        shade.Layer = layer;
        var bulb = LevelBuild.PointLight("Bulb", lt, new Vector3(0, 0.3f, 0.08f), new Color4(1f, 0.85f, 0.55f), 1.2f, 3.5f);
        bulb.Confinement = OfficeRooms.RoomBoxAt(bulb.Transform.Position);
        lamp.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.2f, 0.45f, 0.25f); c.Center = new Vector3(0, 0.22f, 0.03f); });
        lamp.AddComponent<InteractiveLight>(l =>
        {
            l.electricity = power;
            l.emissionObj = shade.GetComponent<MeshRenderer>();
            l.SwitchOn = l.SwitchOff = DeviceSounds.Click;
        });
    }
}
