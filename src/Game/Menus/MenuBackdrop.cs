/*
 * Builds the still scene behind the menu from plain blocks, lights and a camera. Render settings
 * come first and apply to the whole scene; the blocks then hang under one parent at the origin, so
 * their numbers can be read as world units. What moves is left to two behaviours: LightFlicker
 * drives the lamp together with its tube, and MenuCameraDrift sways the camera around the pose set
 * here. Blocks are placed by their centres, so changing a size usually means moving the block too.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static OfficeBuild;

/// <summary>The picture behind the main menu: a desk left on at night, a lamp that cannot decide, fog.</summary>
internal static class MenuBackdrop
{
    public static void Build()
    {
        RenderSettings.AmbientLight = new Color4(0.03f, 0.03f, 0.04f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = new Color4(0.015f, 0.014f, 0.018f);
        // Squared fog thins with exp(-(distance x density)²): the back wall, about 5.5 units from
        // the camera, keeps some 78% of its colour, and a higher density soon swallows it.
        RenderSettings.FogDensity = 0.09f;

        var m = new OfficeMaterials();
        var room = new SceneObject("Backdrop").Transform;
        // The centre lies half a thickness below zero, which puts the floor's surface at y 0,
        // where the walls begin.
        Block("Floor", room, new Vector3(0, -0.05f, 2), new Vector3(14, 0.1f, 14), m.Carpet);
        Block("Back Wall", room, new Vector3(0, 1.5f, 5), new Vector3(14, 3, 0.2f), m.Wallpaper);
        Block("Side Wall", room, new Vector3(-4.5f, 1.5f, 2), new Vector3(0.2f, 3, 8), m.Wallpaper);
        Block("Ceiling", room, new Vector3(0, 3.05f, 2), new Vector3(14, 0.1f, 14), m.Ceiling);
        Block("Partition", room, new Vector3(2.6f, 0.7f, 2.6f), new Vector3(0.08f, 1.4f, 2.4f), m.Partition);

        // the desk with its monitor still on
        Block("Desk Top", room, new Vector3(0.6f, 0.75f, 3f), new Vector3(1.8f, 0.06f, 0.8f), m.DarkWood);
        // The leg ends at 0.37 + 0.36 = 0.73, just inside the desk top, whose underside is at
        // 0.72, so no gap shows.
        Block("Desk Leg L", room, new Vector3(-0.25f, 0.37f, 3f), new Vector3(0.06f, 0.72f, 0.7f), m.DarkWood);
        Block("Desk Leg R", room, new Vector3(1.45f, 0.37f, 3f), new Vector3(0.06f, 0.72f, 0.7f), m.DarkWood);
        Block("Monitor", room, new Vector3(0.7f, 1.08f, 3.15f), new Vector3(0.5f, 0.4f, 0.35f), m.Plastic, yaw: -12f);
        var screenMat = Glowing("Menu Screen", new Color4(0.04f, 0.12f, 0.08f), new Color4(0.15f, 0.75f, 0.4f));
        // Shares the monitor's yaw so that it stays flat against the front face; turn one and the
        // other must follow.
        Block("Screen", room, new Vector3(0.66f, 1.09f, 2.96f), new Vector3(0.4f, 0.3f, 0.02f), screenMat, yaw: -12f, solid: false);
        Block("Keyboard", room, new Vector3(0.55f, 0.8f, 2.75f), new Vector3(0.45f, 0.03f, 0.15f), m.Plastic, yaw: -8f);
        // 0.84 less half its height is 0.78, the surface of the desk.
        Block("Mug", room, new Vector3(1.2f, 0.84f, 2.8f), new Vector3(0.09f, 0.12f, 0.09f), m.Ceramic);
        // the chair pushed back and turned away, as if someone left in a hurry
        Block("Chair Seat", room, new Vector3(1.9f, 0.48f, 2.1f), new Vector3(0.5f, 0.06f, 0.5f), m.Fabric, yaw: -40f);
        // Seat and back are separate blocks, so the offset between them already allows for the
        // yaw. Another angle needs a new offset as well.
        Block("Chair Back", room, new Vector3(2.08f, 0.85f, 1.94f), new Vector3(0.5f, 0.6f, 0.06f), m.Fabric, yaw: -40f);
        Block("Boxes", room, new Vector3(-3.2f, 0.3f, 4f), new Vector3(0.8f, 0.6f, 0.6f), m.Cardboard, yaw: 8f);
        Block("Boxes Top", room, new Vector3(-3.15f, 0.8f, 4.05f), new Vector3(0.6f, 0.4f, 0.5f), m.Cardboard, yaw: -5f);
        // Its back touches the wall's face: 4.88 + 0.02 = 5 - 0.1 = 4.9.
        Block("Exit Sign", room, new Vector3(-3.2f, 2.5f, 4.88f), new Vector3(0.5f, 0.18f, 0.04f), m.ExitSign, solid: false);

        // the backdrop stands at the origin: local places are world places
        LevelBuild.PointLight("Screen Glow", room, new Vector3(0.62f, 1.1f, 2.7f), new Color4(0.3f, 1f, 0.55f), 0.9f, 3f);
        LevelBuild.PointLight("Exit Glow", room, new Vector3(-3.2f, 2.4f, 4.6f), new Color4(1f, 0.1f, 0.06f), 0.8f, 3.5f);

        var lamp = new SceneObject("Lamp", room);
        lamp.Transform.Position = new Vector3(0.4f, 2.9f, 2.6f);
        // A pitch of 90 degrees points the spot straight down. The tube is a child and turns with
        // it, so its 0.12 side stands upright.
        lamp.Transform.Rotation = Rot.Euler(90f, 0f, 0f);
        var tube = Block("Tube", lamp.Transform, Vector3.Zero, new Vector3(1.2f, 0.05f, 0.12f), m.Tube, solid: false);
        lamp.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color4(1f, 0.92f, 0.78f);
            l.Intensity = 3.2f;
            l.Range = 8f;
            l.SpotAngle = 95f;
            l.InnerSpotAngle = 40f;
        });
        lamp.AddComponent<LightFlicker>(f =>
        {
            f.Amount = 0.35f;
            f.DropInterval = 2.5f;
            // Hands over the tube's renderer so the visible tube can follow the light; the tube
            // must therefore be made first.
            f.Emitter = tube.GetComponent<MeshRenderer>();
        });

        var cam = new SceneObject("Menu Camera");
        cam.Transform.Position = new Vector3(-0.6f, 1.45f, -0.6f);
        // Seen from here the desk's centre is 1.2 to the right and 3.6 ahead, about 18 degrees,
        // which is the yaw used.
        cam.Transform.Rotation = Rot.Euler(8f, 18f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = new Color4(0.01f, 0.01f, 0.012f);
        cam.AddComponent<PostProcessVolume>(v =>
        {
            v.Profile.AddSettings<Vignette>().Intensity = 0.55f;
            v.Profile.AddSettings<Grain>().Intensity = 0.18f;
            var cg = v.Profile.AddSettings<ColorGrading>();
            cg.Saturation = -35f;
            cg.Contrast = 15f;
            v.Profile.AddSettings<Bloom>().Intensity = 0.7f;
        });
        // The drift takes its resting pose from the transform in its Start, so the position and
        // rotation above are what it sways around.
        cam.AddComponent<MenuCameraDrift>();
    }
}
