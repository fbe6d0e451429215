/*
 * Tests the effects drawn over the finished scene, and the sharing out of lights, by reading
 * colours from screenshots. WithWindow opens a small window, runs a test's body in it and resets
 * the graphics settings; the body builds a camera and plain boxes, lets some frames pass, then
 * samples points with Probe or the whole image with Picture. Both of those advance the host by one
 * frame, so a setting changed just before the call shows in the picture it takes. The bodies
 * return plain values and the assertions run once the window is closed.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Color = Raylib_cs.Color;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

public sealed class PostPassWindowTests
{
    /// <summary>
    /// The unlit shader shows the material's colour without lighting, so the tests can reason from
    /// that colour to the pixel. Each box gets a material of its own, which lets a test recolour
    /// one box without touching another.
    /// </summary>
    private static MeshRenderer Box(Vector3 pos, Vector3 size, Color4 color)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Box", new Material(Shader.Unlit) { Color = color });
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Runs one frame, saves it and returns the pixel under each world point, in the order given.
    /// The coordinates are cut to whole pixels and not checked against the picture's edges, so the
    /// points must be in the camera's view.
    /// </summary>
    private static Color[] Probe(GameHost host, Camera cam, params Vector3[] world)
    {
        var path = Path.Combine(Path.GetTempPath(), $"post-{Guid.NewGuid():N}.png");
        host.Run(host.Frames + 1, path);
        var img = Raylib.LoadImage(path);
        try
        {
            return world.Select(w =>
            {
                var s = cam.WorldToScreenPoint(w);
                return Raylib.GetImageColor(img, (int)s.X, (int)s.Y);
            }).ToArray();
        }
        finally { Raylib.UnloadImage(img); File.Delete(path); }
    }

    /// <summary>
    /// The settings are reset even if the body throws, and before the host is disposed. The body's
    /// result outlives the window, so it should hold values and not scene objects.
    /// </summary>
    private static T WithWindow<T>(Func<GameHost, T> body)
    {
        using var host = new GameHost(320, 240, vsync: false);
        GraphicsSettings.Dither = false;
        try { return body(host); }
        finally { GraphicsSettings.Reset(); }
    }

    [WindowFact]
    public void Ambient_occlusion_darkens_the_crease_of_floor_and_wall_not_the_flat_wall_and_switches_off()
    {
        var (on, off) = WithWindow(host =>
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.BackgroundColor = Color4.Black; c.FieldOfView = 60; });
            cam.Transform.Position = new Vector3(0, 1, 0);
            cam.Transform.Rotation = Rot.Euler(15f, 0f, 0f);
            cam.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<AmbientOcclusion>().Intensity = 1f;
            Box(new Vector3(0, -0.5f, 3), new Vector3(8, 1, 8), Color4.White);   // floor, top at y 0
            Box(new Vector3(0, 2, 3.5f), new Vector3(8, 4, 1), Color4.White);    // wall, face at z 3
            // The points float a centimetre off the wall's face at z 3. The crease is 3 cm above
            // the floor, where the two surfaces meet; the other two are well away from the corner,
            // the floor point 1.4 m from the wall.
            Vector3 crease = new(0.3f, 0.03f, 2.99f), flat = new(-0.8f, 1.3f, 2.99f), floor = new(0.6f, 0f, 1.6f);
            host.Run(host.Frames + 2);
            var a = Probe(host, cam, crease, flat, floor);
            // The volume keeps its intensity of 1, so the second probe shows that the global
            // switch alone is enough to remove the effect.
            GraphicsSettings.AmbientOcclusion = false;
            var b = Probe(host, cam, crease, flat, floor);
            return (a, b);
        });
        Assert.True(on[0].R < 200, $"the crease darkens, got {on[0].R}");
        Assert.True(on[1].R > 235 && on[2].R > 235, $"flat wall and floor stay clean, got {on[1].R} and {on[2].R}");
        Assert.True(off[0].R > 235, $"switched off, the crease is plain white again, got {off[0].R}");
    }

    [WindowFact]
    public void Motion_blur_keeps_some_of_the_last_frame_and_switches_off()
    {
        var (blurred, plain) = WithWindow(host =>
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.BackgroundColor = Color4.Black; c.FieldOfView = 60; });
            cam.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<MotionBlur>().Amount = 0.5f;
            var wall = Box(new Vector3(0, 0, 3), new Vector3(8, 8, 1), new Color4(1, 0, 0));
            var centre = new Vector3(0, 0, 2.5f);
            // Fills the earlier frames with red. The colour is changed right after, so the one
            // frame Probe takes is the first blue one and still has red behind it.
            host.Run(host.Frames + 3);
            wall.SharedMaterial!.Color = new Color4(0, 0, 1);
            var a = Probe(host, cam, centre)[0];
            GraphicsSettings.MotionBlur = false;
            wall.SharedMaterial!.Color = new Color4(1, 0, 0);
            // Puts a red frame in front of the blue one again, now with the blur off. Had the
            // switch not worked, red would show in the second probe as it did in the first.
            host.Run(host.Frames + 1);
            wall.SharedMaterial!.Color = new Color4(0, 0, 1);
            var b = Probe(host, cam, centre)[0];
            return (a, b);
        });
        Assert.True(blurred.R > 60 && blurred.B > 60, $"last frame's red under this frame's blue, got ({blurred.R}, {blurred.G}, {blurred.B})");
        Assert.True(plain.R < 10 && plain.B > 240, $"without motion blur only blue, got ({plain.R}, {plain.G}, {plain.B})");
    }

    [WindowFact]
    public void A_grade_whose_volume_is_weighted_in_part_lands_that_far_between_the_plain_and_the_graded_picture()
    {
        // a red wall drained of its colour: grey (the red's luminance, 0.2126) at full weight
        foreach (var (weight, red, green) in new[] { (1f, 54, 54), (0.5f, 155, 27), (0.25f, 204, 14) })
        {
            // Every weight gets a new window and scene, so nothing carries over from the one
            // before.
            var got = WithWindow(host =>
            {
                var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.BackgroundColor = Color4.Black; c.FieldOfView = 60; });
                var volume = cam.SceneObject.AddComponent<PostProcessVolume>(v => v.Weight = weight);
                volume.Profile.AddSettings<ColorGrading>().Saturation = -100;
                Box(new Vector3(0, 0, 3), new Vector3(8, 8, 1), new Color4(1, 0, 0));
                host.Run(host.Frames + 2);
                return Probe(host, cam, new Vector3(0, 0, 2.5f))[0];
            });
            // The expected values lie on a straight line between the plain red (255, 0) and the
            // full grade (54, 54), since 0.2126 × 255 is about 54. At half weight red is (255 +
            // 54) / 2 = 154.5 and green 27; at a quarter, red is 255 - 201 / 4 = 204.75 and green
            // 13.5. Four levels either way are allowed.
            Assert.True(Math.Abs(got.R - red) <= 4 && Math.Abs(got.G - green) <= 4, $"weight {weight}: ({got.R}, {got.G}) is not ({red}, {green})");
        }
    }

    [WindowFact]
    public void Grain_is_even_noise_of_its_strength_on_each_pixel_of_the_picture_new_every_frame()
    {
        const float intensity = 0.4f;
        var (first, second) = WithWindow(host =>
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.BackgroundColor = Color4.Black; c.FieldOfView = 60; });
            cam.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<Grain>().Intensity = intensity;
            // Its face fills the view, so no background enters the sample. Mid grey leaves room on
            // both sides: noise 0.2 wide moves a pixel by at most about 25 levels, so nothing is
            // clipped and the spread stays true.
            Box(new Vector3(0, 0, 3), new Vector3(12, 12, 1), new Color4(0.5f, 0.5f, 0.5f));
            host.Run(host.Frames + 2);
            // Each call runs a frame of its own, so these are two successive frames.
            return (Picture(host), Picture(host));
        });
        // the picture's pixels (two window pixels each way at this render scale), away from the edges
        var cells = new List<(int x, int y)>();
        for (int y = 20; y < 220; y += 2) for (int x = 20; x < 300; x += 2) cells.Add((x, y));
        // Takes off the wall's own level, 128 for a grey of 0.5, leaving the noise. The shifts dx
        // and dy count picture pixels, hence the doubling; the 20-pixel margin keeps a shifted
        // sample inside the image.
        double[] Noise(int[,] img, int dx, int dy) => cells.Select(c => img[c.x + 2 * dx, c.y + 2 * dy] - 128.0).ToArray();
        var a = Noise(first, 0, 0);
        // uniform noise of width intensity / 2: a spread of intensity / 2 / sqrt(12) of full white
        double want = intensity * 0.5 / Math.Sqrt(12) * 255;
        Assert.True(Math.Abs(a.Average()) < 1.5, $"the noise has no bias, mean {a.Average():F2}");
        Assert.True(Math.Abs(Spread(a) - want) < want * 0.15, $"spread {Spread(a):F1} levels, not {want:F1}");
        // There are 140 × 100 = 14,000 samples, so unrelated noise would correlate by only about
        // 0.01 through chance. A limit of 0.1 leaves ample room and still catches a pattern.
        Assert.True(Math.Abs(Correlation(a, Noise(first, 1, 0))) < 0.1 && Math.Abs(Correlation(a, Noise(first, 0, 1))) < 0.1,
            "neighbouring pixels' noise is unrelated");
        Assert.True(Math.Abs(Correlation(a, Noise(second, 0, 0))) < 0.1, "the next frame's noise is new");
    }

    /// <summary>
    /// Captures the next frame and returns its green channel, indexed by x first and then y.
    /// </summary>
    private static int[,] Picture(GameHost host)
    {
        var path = Path.Combine(Path.GetTempPath(), $"post-{Guid.NewGuid():N}.png");
        host.Run(host.Frames + 1, path);
        var img = Raylib.LoadImage(path);
        try
        {
            var g = new int[img.Width, img.Height];
            for (int y = 0; y < img.Height; y++) for (int x = 0; x < img.Width; x++) g[x, y] = Raylib.GetImageColor(img, x, y).G;
            return g;
        }
        finally { Raylib.UnloadImage(img); File.Delete(path); }
    }

    /// <summary>
    /// The standard deviation, dividing by the full count. For even noise of width w it comes to w
    /// / sqrt(12).
    /// </summary>
    private static double Spread(double[] v) { double m = v.Average(); return Math.Sqrt(v.Average(x => (x - m) * (x - m))); }

    /// <summary>
    /// Pearson's coefficient: 1 for equal arrays, near 0 for unrelated ones. Values are paired by
    /// index, so both arrays must list the same cells in the same order. A flat array has no spread
    /// and gives NaN, which fails the "less than 0.1" checks.
    /// </summary>
    private static double Correlation(double[] a, double[] b)
    {
        double ma = a.Average(), mb = b.Average();
        double cov = a.Zip(b, (x, y) => (x - ma) * (y - mb)).Average();
        return cov / (Spread(a) * Spread(b));
    }

    [WindowFact]
    public void A_camera_applies_all_its_volumes_and_the_higher_priority_wins_an_effect_both_set()
    {
        var (grey, green) = WithWindow(host =>
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.BackgroundColor = Color4.Black; c.FieldOfView = 60; });
            // first volume: only a switched-off blur, as the player rig carries; the look is on the second
            cam.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<BlurEffect>().Enabled = false;
            cam.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<ColorGrading>().Saturation = -100;
            Box(new Vector3(0, 0, 3), new Vector3(8, 8, 1), new Color4(1, 0, 0));
            var centre = new Vector3(0, 0, 2.5f);
            host.Run(host.Frames + 2);
            var a = Probe(host, cam, centre)[0];
            // Added while the scene runs, so the next probe also shows that a new volume is taken
            // up without a reload.
            var top = cam.SceneObject.AddComponent<PostProcessVolume>(v => v.Priority = 5);
            var cg = top.Profile.AddSettings<ColorGrading>();
            cg.ColorFilter = new Color4(1, 0, 0);
            var b = Probe(host, cam, centre)[0];
            return (a, b);
        });
        Assert.True(Math.Abs(grey.R - grey.G) < 12 && grey.R > 20, $"the second volume greys the red wall, got ({grey.R}, {grey.G}, {grey.B})");
        // The value named green is the red-filtered picture. Had the lower volume's saturation of
        // -100 still applied, red would have dropped far below 200.
        Assert.True(green.R > 200 && green.G < 20, $"the priority-5 grade (red filter, full colour) replaces the grey one, got ({green.R}, {green.G}, {green.B})");
    }

    [WindowFact]
    public void Every_object_gets_the_lights_that_reach_it_even_with_more_lights_than_one_draw_takes()
    {
        const int n = 20;
        var lit = WithWindow(host =>
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.BackgroundColor = Color4.Black; c.FieldOfView = 90; });
            var probes = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                // Centres the row on the view: x runs from -15.2 to 15.2 in steps of 1.6, which
                // fits the 90° view at a depth of 18.
                var at = new Vector3((i - (n - 1) / 2f) * 1.6f, 0, 18f);
                var box = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Box " + i, new Material { Color = Color4.White });
                box.Transform.Position = at;
                var lamp = new SceneObject("Lamp " + i);
                lamp.Transform.Position = at + new Vector3(0, 0, -0.8f);
                // Each lamp is 0.3 m in front of its own box's face. The next box's probe is about
                // sqrt(1.6² + 0.3²) = 1.63 m away, beyond the range of 1.2, so no neighbouring
                // lamp can stand in for a missing one.
                lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 1.2f; l.Intensity = 3f; });
                probes[i] = at + new Vector3(0, 0, -0.5f);
            }
            host.Run(host.Frames + 2);
            return Probe(host, cam, probes);
        });
        for (int i = 0; i < n; i++) Assert.True(lit[i].R > 40, $"box {i} is lit by its lamp, got {lit[i].R}");
    }
}
