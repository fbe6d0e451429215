/*
 * Checks that sparing draws the lights they don't need leaves the picture unchanged. One theory
 * tests the cone-against-sphere arithmetic by itself; the two window tests build a scene, Fixture
 * or TorchRoom, and give it to ShootBothWays, which photographs it with the savings on and then
 * off and compares the pictures pixel by pixel. It also returns a cost figure for each run, which
 * the caller checks to be sure the savings really took place. The switches on RenderTuning, Time
 * and GraphicsSettings are global and are put back in finally blocks.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

public sealed class LightSelectionTests
{
    /// <summary>
    /// Each row holds a label, the sphere's centre, its radius and whether it lies wholly outside.
    /// The distance from a point beside the axis to the cone's edge is x·cos 20° - z·sin 20°. For
    /// (2.4, 0, 5) that is 2.26 - 1.71 = 0.55, less than the radius 0.6, so the sphere touches; for
    /// (40, 0, 100) it is 37.6 - 34.2 = 3.4, more than 1, so it is outside. The sphere round the
    /// light reaches the tip, which is 0.71 away, although its centre is behind it.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> ConeCases => new()
    {
        // a 40° cone from the origin down +Z
        { "on the axis", new Vector3(0, 0, 5), 0.5f, false },
        { "well beside the cone", new Vector3(5, 0, 5), 0.5f, true },
        { "beside it but overlapping its edge", new Vector3(2.4f, 0, 5), 0.6f, false },
        { "behind the light", new Vector3(0, 0, -5), 1f, true },
        { "round the light itself", new Vector3(0.5f, 0, -0.5f), 1f, false },
        { "far out, just outside the edge", new Vector3(40, 0, 100), 1f, true },
    };

    [Theory]
    [MemberData(nameof(ConeCases))]
    public void A_sphere_outside_a_spots_cone_is_told_apart_from_one_it_touches(string what, Vector3 center, float radius, bool outside)
    {
        // The angle passed is half the 40° opening, in radians. Comparing with the expected flag
        // lets one assertion cover both answers, and the label tells which row failed.
        Assert.True(outside == ScenePass.OutsideCone(Vector3.Zero, Vector3.UnitZ, 20f * MathF.PI / 180f, center, radius), what);
    }

    /// <summary>
    /// More lights than a draw takes round a long thin bar: a strong one over its middle whose range
    /// reaches the bar's sphere but not the bar, a spot aimed away from it, a lamp kept to a room the
    /// bar is outside of, and weaker lamps that do reach it; a torch casting the shadow on one side and
    /// a lens spot on the other, so some draws need the shadow and the lenses and others need neither.
    /// </summary>
    private static void Fixture()
    {
        RenderSettings.AmbientLight = new Color4(0.05f, 0.05f, 0.05f);
        new SceneObject("Main").AddComponent<Camera>(c => { c.FieldOfView = 70; c.ClearFlags = CameraClearFlags.SolidColor; c.BackgroundColor = Color4.Black; })
            .Transform.Rotation = Rot.Euler(15, 0, 0);
        var grey = new Material(Shader.Lit) { Color = new Color4(0.8f, 0.8f, 0.8f) };
        void Box(string name, Vector3 at, Vector3 size)
        {
            var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, grey);
            go.Transform.Position = at;
            go.Transform.LocalScale = size;
        }
        Box("Floor", new Vector3(0, -1.2f, 8), new Vector3(14, 0.2f, 14));
        // Ten metres long and 0.2 thick, so its bounding sphere has a radius of about 5 and is
        // mostly empty space. A test by sphere alone would take in lights that never touch the
        // bar.
        Box("Bar", new Vector3(0, -0.2f, 5), new Vector3(10, 0.2f, 0.2f));
        Box("Left", new Vector3(-2.5f, 0, 7), Vector3.One);
        Box("Right", new Vector3(2.5f, 0, 7), Vector3.One);
        Box("Far", new Vector3(0, 0.5f, 11), new Vector3(2, 2, 0.5f));
        void Lamp(string name, Vector3 at, float range, float intensity, Color4 colour, Bounds? room = null) =>
            new SceneObject(name).AddComponent<Light>(l => { l.Range = range; l.Intensity = intensity; l.Color = colour; l.Confinement = room; })
                .Transform.Position = at;
        // reaches the bar's sphere (radius 5) from 4 m above its middle, but not the bar: the strongest for it
        Lamp("Over the bar", new Vector3(0, 3.8f, 5), 3.5f, 4f, new Color4(1, 0.3f, 0.3f));
        // kept to a room the bar lies outside of
        Lamp("Next room", new Vector3(0, 0.5f, 8.5f), 6f, 2f, new Color4(0.3f, 0.3f, 1f), Bounds.FromMinMax(new Vector3(-7, -2, 6.5f), new Vector3(7, 3, 15)));
        // From here down the five lamps all have the bar in range. The farthest, Back, is about
        // sqrt(1.7² + 5²) = 5.3 m from the bar's axis and has a range of 7.
        Lamp("West", new Vector3(-3.5f, 0.6f, 4.5f), 5f, 1.2f, new Color4(1, 0.9f, 0.7f));
        Lamp("East", new Vector3(3.5f, 0.6f, 4.5f), 5f, 1.2f, new Color4(0.7f, 1, 0.8f));
        Lamp("Low", new Vector3(0, -0.8f, 3.5f), 4f, 0.8f, Color4.White);
        Lamp("Back", new Vector3(0, 1.5f, 10), 7f, 0.6f, new Color4(0.9f, 0.9f, 0.5f));
        Lamp("Weak", new Vector3(1.5f, 0.2f, 3.8f), 4f, 0.3f, new Color4(0.2f, 1f, 1f));
        var torch = new SceneObject("Torch").AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = 40; l.Range = 14; l.Intensity = 2; l.Shadows = true; l.FlashlightPattern = true; });
        torch.Transform.Position = new Vector3(0.5f, 0.8f, 0);
        // The direction is worked out from the torch's own position, so the position has to be set
        // first. It aims at the centre of the Right box.
        torch.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(new Vector3(2.5f, 0, 7) - torch.Transform.Position));
        var away = new SceneObject("Away").AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = 30; l.Range = 14; l.Intensity = 2; l.FlashlightPattern = true; });
        away.Transform.Position = new Vector3(-0.5f, 0.8f, 0);
        // Aims at the centre of the Left box, so the two spots light opposite sides. This one
        // leaves Shadows unset while the torch turns it on.
        away.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(new Vector3(-2.5f, 0, 7) - away.Transform.Position));
    }

    /// <summary>A room seen as a player sees it at night: two torches from the eye, a lamp behind, walls all round.</summary>
    private static void TorchRoom()
    {
        RenderSettings.AmbientLight = new Color4(0.04f, 0.04f, 0.05f);
        var eye = new Vector3(0, 1.6f, 0);
        var look = Rot.Euler(10, 8, 0);
        var cam = new SceneObject("Main").AddComponent<Camera>(c => { c.FieldOfView = 70; c.ClearFlags = CameraClearFlags.SolidColor; c.BackgroundColor = Color4.Black; });
        cam.Transform.Position = eye;
        cam.Transform.Rotation = look;
        var concrete = Material.Textured(ProceduralTextures.Concrete);
        void Box(string name, Vector3 at, Vector3 size)
        {
            var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, concrete);
            go.Transform.Position = at;
            go.Transform.LocalScale = size;
        }
        Box("Floor", new Vector3(0, -0.1f, 6), new Vector3(16, 0.2f, 16));
        Box("Ceiling", new Vector3(0, 3.1f, 6), new Vector3(16, 0.2f, 16));
        Box("Back", new Vector3(0, 1.5f, 12), new Vector3(16, 3, 0.2f));
        Box("West", new Vector3(-6, 1.5f, 6), new Vector3(0.2f, 3, 16));
        Box("East", new Vector3(6, 1.5f, 6), new Vector3(0.2f, 3, 16));
        Box("Crate", new Vector3(1, 0.5f, 6), Vector3.One);
        new SceneObject("Lamp").AddComponent<Light>(l => { l.Range = 9; l.Intensity = 1.2f; l.Color = new Color4(1, 0.85f, 0.6f); }).Transform.Position = new Vector3(-3, 2.8f, 9);
        void Torch(string name, Vector3 offset, float angle, float intensity, bool shadows)
        {
            var t = new SceneObject(name).AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = angle; l.Range = 14; l.Intensity = intensity; l.Shadows = shadows; l.FlashlightPattern = true; });
            // The offset is turned by the view rotation before it is added, so each torch keeps
            // its place beside the eye whichever way the camera looks. Both then point exactly
            // along the view.
            t.Transform.Position = eye + Vector3.Transform(offset, look);
            t.Transform.Rotation = look;
        }
        Torch("Torch", new Vector3(0.2f, -0.2f, 0.3f), 50, 1.8f, false);
        Torch("Held", new Vector3(0.3f, -0.3f, 0.5f), 40, 3f, true);
    }

    [WindowFact]
    public void Drawn_in_pieces_round_the_torches_cones_a_room_looks_the_same()
    {
        // ShootBothWays does not touch this switch, so it stays false for both pictures. What
        // differs between them is the three switches that method turns off.
        RenderTuning.SpotWhole = false;
        float pieces, whole;
        try { (pieces, whole) = ShootBothWays(TorchRoom); }
        finally { RenderTuning.SpotWhole = true; }
        // If the counts were equal nothing would have been split, and the matching pictures would
        // prove nothing.
        Assert.True(pieces > whole, $"the room is drawn in pieces round the torches ({pieces} draws against {whole})");
    }

    [WindowFact]
    public void Built_for_its_lights_and_lit_only_by_those_that_reach_it_a_draw_looks_the_same()
    {
        var (fewer, all) = ShootBothWays(Fixture, lights: true);
        // The figures are averages per draw, so the gap may be a fraction; half a light is the
        // least saving that counts.
        Assert.True(fewer < all - 0.5f, $"lights a draw pays for: {fewer} against {all}");
    }

    /// <summary>
    /// The scene with every saving of the light selection on, then off (one build, every light picked,
    /// the draw sent whole): the two pictures must match. Answers the draws, or the lights a draw, of each.
    /// </summary>
    private static (float on, float off) ShootBothWays(Action fixture, bool lights = false)
    {
        using var host = new GameHost(640, 480, vsync: false);
        GraphicsSettings.Dither = false;
        var name = $"LightSelection-{Guid.NewGuid():N}";
        SceneManager.Register(name, fixture);
        string lean = Path.Combine(Path.GetTempPath(), $"lights-lean-{Guid.NewGuid():N}.png"), full = Path.Combine(Path.GetTempPath(), $"lights-full-{Guid.NewGuid():N}.png");
        try
        {
            host.LoadScene(name);
            // The two pictures come from different frames, so scaled time is stopped to keep
            // anything that moves by it from differing between them.
            Time.TimeScale = 0f;
            host.Run(host.Frames + 3);
            host.Run(host.Frames + 1, lean);
            // Read before the switches change, while the pipeline's figures still belong to the
            // lean frame.
            float on = lights ? RenderPipeline.Current!.LightsPerDraw : RenderPipeline.Current!.DrawCalls;
            // One frame runs uncaptured after the change, so the full picture is not taken on the
            // very frame in which the switches flip.
            RenderTuning.FeatureBuilds = RenderTuning.LightBounds = RenderTuning.SpotRects = false;
            host.Run(host.Frames + 1);
            host.Run(host.Frames + 1, full);
            float off = lights ? RenderPipeline.Current!.LightsPerDraw : RenderPipeline.Current!.DrawCalls;

            var a = Raylib.LoadImage(lean);
            var b = Raylib.LoadImage(full);
            try
            {
                int differing = 0, lit = 0;
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        var q = Raylib.GetImageColor(b, x, y);
                        // One level of difference in a channel is allowed for rounding; a
                        // difference of two in any channel counts the pixel.
                        if (Math.Abs(p.R - q.R) > 1 || Math.Abs(p.G - q.G) > 1 || Math.Abs(p.B - q.B) > 1) differing++;
                        // The sum runs to 765, so a grey of 41 (sum 123) counts as bright and a
                        // grey of 40 does not.
                        if (p.R + p.G + p.B > 120) lit++;
                    }
                // Two black pictures would match as well, so at least a twentieth must be bright:
                // more than 15,360 pixels of a 640 by 480 picture.
                Assert.True(lit > a.Width * a.Height / 20, $"the fixture is in view and lit ({lit} bright pixels)");
                Assert.Equal(0, differing);
            }
            finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
            return (on, off);
        }
        finally
        {
            // Runs after a failed assertion too, so later tests find the savings on. File.Delete
            // ignores a missing file, so a failure before a capture keeps its own exception.
            RenderTuning.FeatureBuilds = RenderTuning.LightBounds = RenderTuning.SpotRects = true;
            Time.TimeScale = 1f;
            GraphicsSettings.Dither = true;
            File.Delete(lean);
            File.Delete(full);
        }
    }
}
