/*
 * Draws one scene twice in a real window, once with RenderTuning.LeanDraws on and once with it
 * off, and requires identical colours in every pixel. Fixture builds the scene and runs as a
 * registered scene's loader. The test lets it play, freezes time, saves one frame per setting to a
 * temporary PNG, then compares the two images and their draw counts. The switches it flips are
 * static and shared with other tests, so the finally block sets them back.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

public sealed class ScenePassWindowTests
{
    /// <summary>
    /// Everything the lit pass draws differently: textures switching back and forth between draws,
    /// a turned and unevenly scaled box (its normals), plain colours, a double-sided quad seen from
    /// behind, terrain layers, particles drawn through the batch between lit draws, a glowing
    /// additive box, a feed shown on a screen, and a point and a spot light.
    /// </summary>
    private static (RenderTexture feed, Camera cctv) Fixture()
    {
        new SceneObject("Main").AddComponent<Camera>(c => { c.FieldOfView = 70; c.ClearFlags = CameraClearFlags.SolidColor; c.BackgroundColor = new Color4(0.1f, 0.1f, 0.2f); }).Transform.Rotation = Rot.Euler(12, 0, 0);
        new SceneObject("Bulb").AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 12; l.Intensity = 2; }).Transform.Position = new Vector3(0, 2, 3);
        var spot = new SceneObject("Lamp").AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = 50; l.Range = 15; l.Color = new Color4(1, 0.8f, 0.6f); });
        spot.Transform.Position = new Vector3(-2, 1, 0);
        spot.Transform.Rotation = Rot.Euler(0, 15, 0);
        // The fixed 20 and 10 degree tilts keep box faces off the world axes, so lighting depends
        // on properly rotated normals; a null scale means a unit cube.
        void Box(string name, Vector3 at, Material m, Vector3? scale = null, float yaw = 0)
        {
            var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, m);
            go.Transform.Position = at;
            go.Transform.Rotation = Rot.Euler(20, yaw, 10);
            go.Transform.LocalScale = scale ?? Vector3.One;
        }
        var wood = Material.Textured(ProceduralTextures.Wood);
        var concrete = Material.Textured(ProceduralTextures.Concrete);
        Box("Wood near", new Vector3(-1.5f, 0, 4), wood);
        Box("Concrete", new Vector3(1.5f, 0, 5), concrete);
        Box("Wood far", new Vector3(-0.5f, -0.8f, 7), wood);
        Box("Plain red", new Vector3(0.3f, 1.1f, 4.5f), new Material(Shader.Lit) { Color = new Color4(0.9f, 0.2f, 0.2f) });
        // With scales of 0.4, 1.6 and 0.7, normals transformed like positions would lean the wrong
        // way, so a difference in normal handling between the two draw paths shows up in the
        // shading.
        Box("Stretched", new Vector3(2.2f, 1.2f, 6), concrete, new Vector3(0.4f, 1.6f, 0.7f), yaw: 40);
        Box("Glow", new Vector3(-2.2f, 1.2f, 6), new Material(Shader.Lit) { Additive = true, Color = new Color4(0.3f, 0.6f, 0.2f) });
        var card = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Card from behind", new Material(Shader.Lit) { DoubleSided = true, Color = new Color4(0.2f, 0.8f, 0.9f) });
        card.Transform.Position = new Vector3(0.8f, -0.6f, 3.5f);
        card.Transform.Rotation = Rot.Euler(0, 160, 0);
        var dust = new SceneObject("Dust").AddComponent<ParticleSystem>(p => { p.RateOverTime = 80; p.StartSize = 0.15f; });
        dust.Transform.Position = new Vector3(0, 0, 5.5f);
        var ground = new SceneObject("Ground").AddComponent<Terrain>(t => t.Size = new Vector3(12, 1, 12));
        ground.SetLayers(new TerrainLayer { DiffuseTexture = ProceduralTextures.Concrete }, new TerrainLayer { DiffuseTexture = ProceduralTextures.Metal });
        ground.SetHeights(new float[17, 17]);
        var mix = new float[8, 8, 2];
        // A checkerboard: x + z even gives layer 0 full weight, odd gives layer 1, so neighbouring
        // texels alternate and both textures appear across the ground.
        for (int z = 0; z < 8; z++) for (int x = 0; x < 8; x++) mix[z, x, (x + z) % 2] = 1f;
        ground.SetAlphamaps(mix);
        ground.Transform.Position = new Vector3(-6, -1.2f, 1);
        var feed = new RenderTexture(64, 64);
        var cctv = new SceneObject("CCTV").AddComponent<Camera>(c => { c.TargetTexture = feed; c.Depth = -1; });
        cctv.Transform.Position = new Vector3(0, 0.5f, 1);
        // Has to stay in the main camera's view: the test asserts that the feed is rendered again
        // during a captured frame.
        var screen = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Screen", new Material { MainTexture = feed });
        screen.Transform.Position = new Vector3(-0.4f, 0.9f, 3);
        return (feed, cctv);
    }

    [WindowFact]
    public void The_lit_pass_draws_the_same_picture_as_the_GPU_layers_mesh_draw()
    {
        using var host = new GameHost(320, 240, vsync: false);
        // Set before any frame is drawn, so the saved colours hold no dither pattern.
        GraphicsSettings.Dither = false;
        // A fresh name per run keeps the scene registration, like the temporary files below, from
        // colliding with another run's.
        var name = $"ScenePassWindowTests-{Guid.NewGuid():N}";
        RenderTexture? feed = null;
        // The loader hands the feed out through the captured variable, which stays null until the
        // scene has loaded.
        SceneManager.Register(name, () => feed = Fixture().feed);
        string lean = Path.Combine(Path.GetTempPath(), $"lean-{Guid.NewGuid():N}.png"), plain = Path.Combine(Path.GetTempPath(), $"mesh-{Guid.NewGuid():N}.png");
        try
        {
            host.LoadScene(name);
            // Run takes the frame number to stop at, not a count, hence the addition to
            // host.Frames. These frames let the dust emit some particles before time stops.
            host.Run(host.Frames + 20);
            // still, so the two frames differ only by how their draws were sent
            Time.TimeScale = 0f;
            host.Run(host.Frames + 2);
            RenderTuning.LeanDraws = true;
            // Read before the captured frame, so a higher count afterwards shows the feed was
            // drawn within that frame.
            int renders = feed!.RenderCount;
            host.Run(host.Frames + 1, lean);
            // Kept now because the next Run draws another frame; equal counts then show that
            // neither path dropped or added a draw, even one hidden in the picture.
            int leanDraws = RenderPipeline.Current!.DrawCalls;
            Assert.True(feed.RenderCount > renders, "the feed on the screen in view is drawn");
            RenderTuning.LeanDraws = false;
            host.Run(host.Frames + 1, plain);
            Assert.Equal(leanDraws, RenderPipeline.Current!.DrawCalls);

            var a = Raylib.LoadImage(lean);
            var b = Raylib.LoadImage(plain);
            try
            {
                int differing = 0, lit = 0;
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        var q = Raylib.GetImageColor(b, x, y);
                        // Exact equality with no tolerance; alpha is left out.
                        if (p.R != q.R || p.G != q.G || p.B != q.B) differing++;
                        // The threshold is out of 765. The background's 0.1, 0.1, 0.2 comes to
                        // about 102, so empty background does not count as lit.
                        if (p.R + p.G + p.B > 120) lit++;
                    }
                // At 320 by 240 this asks for more than 3840 bright pixels; without it, two blank
                // pictures would match and pass.
                Assert.True(lit > a.Width * a.Height / 20, $"the fixture is in view and lit ({lit} bright pixels)");
                Assert.Equal(0, differing);
            }
            finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
        }
        finally
        {
            // Runs on failure too, before the host is disposed. File.Delete accepts a file that
            // was never written, so an early failure is not masked here.
            RenderTuning.LeanDraws = true;
            Time.TimeScale = 1f;
            GraphicsSettings.Dither = true;
            File.Delete(lean);
            File.Delete(plain);
        }
    }
}
