/*
 * Builds the sandbox from code: atmosphere, materials, the room's shell, props, two lights and a
 * camera with its effects and torch. Sizes are in world units, with the floor's top at height 0
 * and the room centred on the origin. Boxes are made without colliders; SandboxPlayer.Add, called
 * at the very end, gives them to whatever hangs under "Room" and "Props" and moves the camera onto
 * the player.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>
/// A dark office storeroom to try things in: concrete walls, a carpet, ceiling tiles, a failing
/// tube light, a torch in the player's hand, fog and a few props. The default scene until the
/// real levels exist.
/// </summary>
public sealed class SandboxScene : SceneDefinition
{
    public const string SceneName = "Sandbox";

    public override string Name => SceneName;

    /// <summary>
    /// Inner measures: the walls stand outside them, so the free floor runs from -5 to 5 both ways.
    /// The shell and the exit sign follow these values, while the props have fixed positions and
    /// would not move with them.
    /// </summary>
    public const float Width = 10f, Depth = 10f, Height = 3f, WallThickness = 0.2f;

    public override void Build()
    {
        LevelBuild.Atmosphere(ambient: new Color4(0.035f, 0.035f, 0.045f), fog: new Color4(0.015f, 0.016f, 0.02f), fogDensity: 0.11f);

        var concrete = Material.Textured(ProceduralTextures.Concrete);
        var wallpaper = Material.Textured(ProceduralTextures.Wallpaper);
        var carpet = Material.Textured(ProceduralTextures.Carpet);
        var tiles = Material.Textured(ProceduralTextures.CeilingTiles);
        var wood = Material.Textured(ProceduralTextures.Wood);
        var metal = Material.Textured(ProceduralTextures.Metal);

        // SandboxPlayer finds this root and "Props" by name, so renaming either leaves its objects
        // without colliders.
        var room = new SceneObject("Room");
        // Centred 0.1 below zero and 0.2 thick, so its top lies exactly at height 0.
        Block("Floor", room, new Vector3(0, -0.1f, 0), new Vector3(Width, 0.2f, Depth), carpet);
        Block("Ceiling", room, new Vector3(0, Height + 0.1f, 0), new Vector3(Width, 0.2f, Depth), tiles);
        // North and south walls are longer by two wall thicknesses (10.4), which closes the
        // corners; the east and west walls fit between them at 10 without overlapping.
        Block("Wall North", room, new Vector3(0, Height / 2, Depth / 2 + WallThickness / 2), new Vector3(Width + 2 * WallThickness, Height, WallThickness), wallpaper);
        Block("Wall South", room, new Vector3(0, Height / 2, -Depth / 2 - WallThickness / 2), new Vector3(Width + 2 * WallThickness, Height, WallThickness), wallpaper);
        Block("Wall East", room, new Vector3(Width / 2 + WallThickness / 2, Height / 2, 0), new Vector3(WallThickness, Height, Depth), concrete);
        Block("Wall West", room, new Vector3(-Width / 2 - WallThickness / 2, Height / 2, 0), new Vector3(WallThickness, Height, Depth), concrete);
        Block("Skirting North", room, new Vector3(0, 0.08f, Depth / 2 - 0.02f), new Vector3(Width, 0.16f, 0.06f), wood);
        Block("Pillar", room, new Vector3(2.8f, Height / 2, 3.2f), new Vector3(0.5f, Height, 0.5f), concrete);

        var props = new SceneObject("Props");
        // The top spans heights 0.73 to 0.79. The legs reach 0.74, running 0.01 into it so that no
        // gap shows.
        Block("Table", props, new Vector3(1.5f, 0.76f, 2f), new Vector3(1.6f, 0.06f, 0.9f), wood);
        foreach (var (x, z) in new[] { (-0.7f, -0.38f), (0.7f, -0.38f), (-0.7f, 0.38f), (0.7f, 0.38f) })
            Block("Leg", props, new Vector3(1.5f + x, 0.37f, 2f + z), new Vector3(0.06f, 0.74f, 0.06f), metal);
        Block("Crate", props, new Vector3(-2f, 0.25f, 1f), new Vector3(0.5f, 0.5f, 0.5f), wood, yaw: 20f);
        // Rests on the larger crate, whose top is at 0.5: 0.65 less half its own height of 0.3 is
        // 0.5.
        Block("Crate Small", props, new Vector3(-1.9f, 0.65f, 1.05f), new Vector3(0.3f, 0.3f, 0.3f), wood, yaw: -10f);
        Block("Cabinet", props, new Vector3(-4.4f, 1f, 3.5f), new Vector3(0.8f, 2f, 1.5f), metal);
        // A thin dark strip on the cabinet's front: the cabinet ends at x = -4.0 and the strip
        // fills -4.00 to -3.98, so it stands proud of the face instead of being buried in it.
        Block("Cabinet Drawer Line", props, new Vector3(-3.99f, 1.3f, 3.5f), new Vector3(0.02f, 0.03f, 1.3f), new Material { Color = new Color4(0.05f, 0.05f, 0.05f) });
        // The name matters: SandboxPlayer gives "Ball" a sphere collider and a rigid body, where
        // other props get a fixed box.
        var ball = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Ball", new Material { Color = new Color4(0.55f, 0.08f, 0.06f) }, props.Transform);
        // Height 0.94 is the table's top at 0.79 plus a radius of 0.15, so the ball starts resting
        // on the table.
        ball.Transform.LocalPosition = new Vector3(1.2f, 0.94f, 1.9f);
        ball.Transform.LocalScale = new Vector3(0.3f);
        var bin = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Bin", metal, props.Transform);
        bin.Transform.LocalPosition = new Vector3(3.6f, 0.3f, 0.5f);
        bin.Transform.LocalScale = new Vector3(0.4f, 0.3f, 0.4f);
        var mannequin = MeshRenderer.CreatePrimitive(PrimitiveType.Capsule, "Figure", new Material { Color = new Color4(0.2f, 0.19f, 0.18f) }, props.Transform);
        mannequin.Transform.LocalPosition = new Vector3(-3.2f, 0.9f, 4.3f);
        mannequin.Transform.LocalScale = new Vector3(0.5f, 0.9f, 0.4f);

        // the failing tube light
        var lamp = new SceneObject("Ceiling Lamp");
        // The lamp has a root of its own, outside "Room" and "Props", so its tube gets no
        // collider.
        lamp.Transform.Position = new Vector3(0, Height - 0.05f, 1.5f);
        var tubeMat = LevelBuild.Glowing("Tube", new Color4(0.9f, 0.9f, 0.85f), new Color4(1f, 0.95f, 0.8f));
        var tube = Block("Tube", lamp, Vector3.Zero, new Vector3(1.2f, 0.05f, 0.12f), tubeMat);
        // The light hangs 0.15 below the tube's centre, outside the tube's own box, which is only
        // 0.05 thick.
        var bulb = LevelBuild.PointLight("Lamp Light", lamp.Transform, new Vector3(0, -0.15f, 0), new Color4(1f, 0.9f, 0.75f), 1.6f, 9f).SceneObject;
        lamp.AddComponent<AudioSource>(a => { a.Clip = Synth.Drone(); a.Loop = true; a.SpatialBlend = 1f; a.Volume = 0.5f; a.MinDistance = 1.5f; a.MaxDistance = 14f; });
        // The flicker sits on the light's object and is given the tube's renderer too, so the
        // glowing tube can follow the light.
        bulb.AddComponent<LightFlicker>(f => { f.Emitter = tube.GetComponent<MeshRenderer>(); f.Amount = 0.2f; f.DropInterval = 2.5f; });

        // a dim red exit sign at the far end
        var signMat = LevelBuild.Glowing("Exit Sign", new Color4(0.2f, 0.02f, 0.02f), new Color4(0.9f, 0.08f, 0.05f));
        Block("Exit Sign", room, new Vector3(-1.5f, 2.5f, Depth / 2 - 0.05f), new Vector3(0.6f, 0.22f, 0.06f), signMat);
        // It has no parent, so this is a world position: 0.35 in front of the sign's centre and
        // 0.2 below it, to throw red on the wall and floor around.
        LevelBuild.PointLight("Exit Glow", null, new Vector3(-1.5f, 2.3f, Depth / 2 - 0.4f), new Color4(1f, 0.1f, 0.05f), 0.8f, 3.5f);

        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0, 1.6f, -3.5f);
        // This height and downward tilt do not last: the player takes over only the floor position
        // and yaw, then resets the camera's local pose.
        eye.Transform.Rotation = Rot.Euler(10f, 0f, 0f);
        // The background matches the fog, so distant surfaces fade into the same colour as empty
        // space.
        eye.AddComponent<Camera>(c => { c.FieldOfView = 65f; c.BackgroundColor = RenderSettings.FogColor; });
        eye.AddComponent<AudioListener>();
        eye.AddComponent<PostProcessVolume>(v => LevelBuild.CameraLook(v.Profile, saturation: -25f, contrast: 10f, bloom: 0.5f, ambientOcclusion: 0.6f));

        // the torch in the player's hand, held a little low, as people carry torches
        LevelBuild.Torch(eye.Transform, intensity: 3.2f, range: 14f, spotAngle: 48f, innerSpotAngle: 18f, tilt: 16f, shadows: true);

        // Must stay last: it needs the filled roots for colliders, and it looks for the camera and
        // effects volume on the eye. The torch, as the eye's child, moves along with it.
        SandboxPlayer.Add(eye);
    }

    // the room's boxes get their colliders when the player arrives; textures repeat by size
    private static SceneObject Block(string name, SceneObject parent, Vector3 position, Vector3 size, Material material, float yaw = 0f) =>
        LevelBuild.Block(name, parent.Transform, position, size, material, yaw, solid: false, tiled: true);
}
