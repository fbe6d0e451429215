/*
 * Checks how several cameras combine in one window: layers, draw order, depth clearing, cameras
 * that draw into textures, and how often those are redrawn. Picture tests hand scene builders to
 * Shoot, which loads each in turn and returns the colours at given pixels for AssertNear. Tests of
 * redraw rate keep the host to themselves, step it a known number of frames and compare
 * RenderCount before and after. Objects are put on separate layers so that a colour at a probe
 * tells which camera drew it.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Color = Raylib_cs.Color;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

public sealed class CameraStackWindowTests
{
    private static readonly Color4 Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 1, 0);

    private static void Box(string name, Vector3 pos, int layer, Color4 color)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, new Material(Shader.Unlit) { Color = color });
        go.Transform.Position = pos;
        go.Layer = layer;
    }

    /// <summary>
    /// The mask has one bit per layer, so 1 &lt;&lt; 9 draws layer 9 alone. Cameras with a lower
    /// depth draw earlier, and CameraClearFlags.Depth keeps the colours already drawn.
    /// </summary>
    private static Camera Cam(string name, float depth, int mask, CameraClearFlags clear)
    {
        var go = new SceneObject(name);
        return go.AddComponent<Camera>(c => { c.Depth = depth; c.CullingMask = mask; c.ClearFlags = clear; c.BackgroundColor = Color4.Black; c.FieldOfView = 60; });
    }

    /// <summary>
    /// Builds each scene in turn in one 320×240 window (windows are costly to open), renders a few
    /// frames and returns the colours at the probes (x, y in pixels) for each scene.
    /// </summary>
    private static List<Color[]> Shoot((int x, int y)[] probes, params Action[] scenes)
    {
        var shots = new List<Color[]>();
        using var host = new GameHost(320, 240, vsync: false);
        GraphicsSettings.Dither = false;
        // Full scale keeps one rendered pixel to one window pixel. Both settings are static, so
        // the finally sets them to true and 0.5 after the last scene or on a failure.
        GraphicsSettings.RenderScale = 1f;
        try
        {
            for (int i = 0; i < scenes.Length; i++)
            {
                var path = Path.Combine(Path.GetTempPath(), $"stack-{Guid.NewGuid():N}.png");
                // The index and GUID make the name unique, so registering a scene cannot collide
                // with one from another test in the same process.
                var name = $"WindowTestScene{i}-{Guid.NewGuid():N}";
                SceneManager.Register(name, scenes[i]);
                host.LoadScene(name);
                // Run takes a total frame count, not a number to add, hence host.Frames + 3: three
                // more frames for this scene, whatever ran before it.
                host.Run(host.Frames + 3, path);
                var img = Raylib.LoadImage(path);
                try { shots.Add(probes.Select(p => Raylib.GetImageColor(img, p.x, p.y)).ToArray()); }
                finally { Raylib.UnloadImage(img); File.Delete(path); }
            }
        }
        finally
        {
            GraphicsSettings.Dither = true;
            GraphicsSettings.RenderScale = 0.5f;
        }
        return shots;
    }

    /// <summary>
    /// Compares each channel on a 0 to 1 scale with a tolerance of 0.2, about 50 steps of 255. That
    /// is loose enough for small rendering differences, yet still tells apart the pure colours used
    /// here.
    /// </summary>
    private static void AssertNear(Color4 want, Color got, string where)
    {
        Assert.True(MathF.Abs(got.R / 255f - want.R) < 0.2f && MathF.Abs(got.G / 255f - want.G) < 0.2f && MathF.Abs(got.B / 255f - want.B) < 0.2f,
            $"{where}: expected {want}, got ({got.R}, {got.G}, {got.B})");
    }

    /// <summary>
    /// Main draws layers 8 and 10, arms draws 9, and nobody draws 11. Arms has depth 1, so a
    /// mainDepth of 0 puts main underneath, while 2 makes it draw last and wipe the arms' picture
    /// with its solid clear.
    /// </summary>
    private static void Scene(float mainDepth, bool greyArms = false)
    {
        var main = Cam("Main", mainDepth, 1 << 8 | 1 << 10, CameraClearFlags.SolidColor);
        var arms = Cam("Arms", 1, 1 << 9, CameraClearFlags.Depth);
        // The grading hangs on the arms camera only, yet the third scene checks the red box drawn
        // by main: the overlay's effect has to work on the picture beneath it too.
        if (greyArms) arms.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<ColorGrading>().Saturation = -100;
        _ = main;
        Box("Red, main only, left", new Vector3(-1.2f, 0, 5), 8, Red);
        Box("Green, arms only, right", new Vector3(1.2f, 0, 5), 9, Green);
        Box("Blue, main, nearer than green", new Vector3(0.9f, 0, 3), 10, Blue);
        Box("Yellow, nobody's layer", new Vector3(0, 0, 5), 11, Yellow);
    }

    [WindowFact]
    public void Culling_masks_and_depth_order_decide_what_each_camera_draws()
    {
        (int, int) left = (110, 120), right = (210, 120), centre = (160, 120);
        var shots = Shoot(new[] { left, right, centre }, () => Scene(mainDepth: 0), () => Scene(mainDepth: 2), () => Scene(mainDepth: 0, greyArms: true));

        var px = shots[0];
        AssertNear(Red, px[0], "left: the main camera's layer, at −X on the left");
        AssertNear(Green, px[1], "right: the arms camera draws over the nearer blue with its depth cleared");
        AssertNear(Color4.Black, px[2], "centre: a layer no camera draws");

        px = shots[1];
        AssertNear(Red, px[0], "left");
        AssertNear(Blue, px[1], "right: the main camera now draws last and clears what the arms drew");

        px = shots[2];
        Assert.True(Math.Abs(px[0].R - px[0].G) < 20 && Math.Abs(px[0].R - px[0].B) < 20, $"grading at −100 saturation leaves grey, got ({px[0].R}, {px[0].G}, {px[0].B})");
    }

    [WindowFact]
    public void A_camera_drawing_into_a_render_texture_shows_upright_on_a_screen()
    {
        // The probes lie 52 pixels either side of the centre, (160, 120), on a diagonal. Red fills
        // only the feed's upper left, so a feed flipped either way shows black at the first probe.
        var px = Shoot(new[] { (108, 68), (212, 172) }, () =>
        {
            var feed = new RenderTexture(64, 64);
            var cctv = Cam("CCTV", -1, 1 << 12, CameraClearFlags.SolidColor);
            cctv.TargetTexture = feed;
            cctv.Transform.Position = new Vector3(100, 0, 0);
            var red = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Red, upper left of the feed", new Material(Shader.Unlit) { Color = Red });
            // The feed's camera stands at x = 100, so 98.5 is 1.5 to its left, and y = 1.5 is
            // above its middle.
            red.Transform.Position = new Vector3(98.5f, 1.5f, 5);
            red.Transform.LocalScale = new Vector3(2);
            red.Layer = 12;
            Cam("Main", 0, 1 << 13, CameraClearFlags.SolidColor);
            var screen = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Screen", new Material(Shader.Unlit) { MainTexture = feed });
            screen.Transform.Position = new Vector3(0, 0, 2);
            screen.Transform.LocalScale = new Vector3(2);
            screen.Layer = 13;
        })[0];
        AssertNear(Red, px[0], "upper left of the screen");
        AssertNear(Color4.Black, px[1], "lower right of the screen");
    }

    [WindowFact]
    public void A_video_plays_into_a_render_texture_upright_on_a_screen()
    {
        var px = Shoot(new[] { (108, 68), (212, 172) }, () =>
        {
            // frame 1 is red above, black below; frame 0 all blue
            var video = new ProceduralVideo(16, 16, frameCount: 2, frameRate: 1f, (n, pic) =>
            {
                for (int y = 0; y < 16; y++)
                    for (int x = 0; x < 16; x++)
                        pic.SetPixel(x, y, n == 0 ? Blue : y < 8 ? Red : Color4.Black);
            });
            var feed = new RenderTexture(32, 32);
            Cam("Main", 0, 1 << 13, CameraClearFlags.SolidColor);
            // The material starts without a texture and nothing here assigns one, so the video can
            // reach the screen only through the player's TargetMaterial.
            var mat = new Material(Shader.Unlit);
            var screen = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Screen", mat);
            screen.Transform.Position = new Vector3(0, 0, 2);
            screen.Transform.LocalScale = new Vector3(2);
            screen.Layer = 13;
            var vp = screen.AddComponent<VideoPlayer>(v => { v.Source = video; v.TargetTexture = feed; v.TargetMaterial = mat; });
            // Selects the half red, half black picture. If the seek were ignored, frame 0 would
            // turn both probes blue and fail both checks.
            vp.Frame = 1;
        })[0];
        AssertNear(Red, px[0], "upper left of the screen");
        AssertNear(Color4.Black, px[1], "lower right of the screen");
    }

    [WindowFact]
    public void A_feed_shown_on_a_screen_is_drawn_only_while_the_screen_is_in_view_and_one_never_shown_always()
    {
        using var host = new GameHost(320, 240, vsync: false);
        RenderTexture feed = null!, icon = null!;
        Camera main = null!;
        var name = $"WindowTestScene-feed-{Guid.NewGuid():N}";
        SceneManager.Register(name, () =>
        {
            feed = new RenderTexture(64, 64);
            icon = new RenderTexture(32, 32);
            var cctv = Cam("CCTV", -1, 1 << 12, CameraClearFlags.SolidColor);
            cctv.TargetTexture = feed;
            // a picture read by the UI or by code, never by a surface in the world
            Cam("Icon", -2, 1 << 12, CameraClearFlags.SolidColor).TargetTexture = icon;
            main = Cam("Main", 0, 1 << 13, CameraClearFlags.SolidColor);
            var screen = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Screen", new Material(Shader.Unlit) { MainTexture = feed });
            screen.Transform.Position = new Vector3(0, 0, 2);
            screen.Layer = 13;
        });
        host.LoadScene(name);
        host.Run(host.Frames + 3);
        // Counts are compared as differences from here on, so draws made while the scene was
        // starting do not matter.
        int feedBefore = feed.RenderCount, iconBefore = icon.RenderCount;
        Assert.True(feedBefore >= 2, $"the feed draws while its screen is seen ({feedBefore})");

        main.Transform.Rotation = Rot.Euler(0, 180, 0);
        host.Run(host.Frames + 5);
        // One draw is allowed because the feed may still follow from the last frame in which the
        // screen was seen; a feed that kept running would add 5.
        Assert.True(feed.RenderCount - feedBefore <= 1, $"the screen out of view: the feed stops after the frame it was last seen ({feed.RenderCount - feedBefore} draws in 5 frames)");
        Assert.Equal(iconBefore + 5, icon.RenderCount);

        main.Transform.Rotation = Quaternion.Identity;
        int resumed = feed.RenderCount;
        host.Run(host.Frames + 3);
        // Two draws out of three frames leave room for one frame to pass before the feed notices
        // that its screen is visible again.
        Assert.True(feed.RenderCount - resumed >= 2, "back in view, the feed draws again");

        // at a lower rate, one picture every third frame
        SceneObject.Find("CCTV")!.GetComponent<Camera>()!.RenderInterval = 3;
        host.Run(host.Frames + 1);
        int slow = feed.RenderCount;
        // With an interval of 3, any nine frames in a row hold exactly three draws, whichever
        // frame the cycle starts on, so the check need not know its phase.
        host.Run(host.Frames + 9);
        Assert.Equal(slow + 3, feed.RenderCount);
    }

    [WindowFact]
    public void A_feed_whose_screen_was_never_seen_draws_one_picture_and_then_waits_for_the_screen()
    {
        using var host = new GameHost(320, 240, vsync: false);
        GraphicsSettings.Dither = false;
        GraphicsSettings.RenderScale = 1f;
        var path = Path.Combine(Path.GetTempPath(), $"feed-{Guid.NewGuid():N}.png");
        try
        {
            RenderTexture feed = null!;
            Camera main = null!;
            var name = $"WindowTestScene-unseen-{Guid.NewGuid():N}";
            SceneManager.Register(name, () =>
            {
                feed = new RenderTexture(64, 64);
                var cctv = Cam("CCTV", -1, 1 << 12, CameraClearFlags.SolidColor);
                cctv.TargetTexture = feed;
                cctv.Transform.Position = new Vector3(100, 0, 0);
                var red = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Red, all the feed sees", new Material(Shader.Unlit) { Color = Red });
                // A 6-unit cube whose front face is 3 units from the feed's camera covers its
                // whole view, so a correct feed is red all over and a feed that was never drawn
                // cannot pass for it.
                red.Transform.Position = new Vector3(100, 0, 6);
                red.Transform.LocalScale = new Vector3(6);
                red.Layer = 12;
                // the player starts with the monitor behind them
                main = Cam("Main", 0, 1 << 13, CameraClearFlags.SolidColor);
                main.Transform.Rotation = Rot.Euler(0, 180, 0);
                var screen = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Screen", new Material(Shader.Unlit) { MainTexture = feed });
                screen.Transform.Position = new Vector3(0, 0, 2);
                screen.Layer = 13;
            });
            host.LoadScene(name);
            host.Run(host.Frames + 8);
            // Eight frames with the screen behind the viewer must give exactly one draw: none
            // would leave the texture without a picture at first sight, and more would be wasted
            // work.
            Assert.Equal(1, feed.RenderCount);

            // turned round, the first frame already shows that one picture; the feed then runs
            main.Transform.Rotation = Quaternion.Identity;
            // Only one frame is run after the turn, so the saved picture is the first to show the
            // screen and must rely on what the texture already holds.
            host.Run(host.Frames + 1, path);
            var img = Raylib.LoadImage(path);
            try { AssertNear(Red, Raylib.GetImageColor(img, 160, 120), "the screen at first sight"); }
            finally { Raylib.UnloadImage(img); }
            host.Run(host.Frames + 3);
            // One draw came before the turn, so a total of 3 means at least two in the four frames
            // since.
            Assert.True(feed.RenderCount >= 3, $"seen, the feed draws again ({feed.RenderCount})");
        }
        finally
        {
            // File.Delete does not throw for a file that is absent, so a failure before the
            // capture still gets to the settings restored below.
            File.Delete(path);
            GraphicsSettings.Dither = true;
            GraphicsSettings.RenderScale = 0.5f;
        }
    }

    [WindowFact]
    public void A_camera_clearing_only_depth_draws_over_the_whole_scene_with_depth_among_its_own_things()
    {
        (int, int) overWall = (140, 120), nearerOwn = (200, 120), sceneOnly = (40, 40);
        void Overlay(bool intoTarget)
        {
            // Set while the scene is being built, so that each of the two scenes passed to Shoot
            // renders its frames with its own value.
            RenderTuning.OverlayIntoTarget = intoTarget;
            Cam("Main", 0, 1 << 8, CameraClearFlags.SolidColor);
            Cam("Arms", 1, 1 << 9, CameraClearFlags.Depth);
            var wall = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Blue wall close in front", new Material(Shader.Unlit) { Color = Blue });
            // At 4 units wide and 1.5 away the wall covers the whole view. Probes outside the
            // overlay's boxes therefore read blue, and the green box at z = 6 is hidden unless the
            // overlay clears depth.
            wall.Transform.Position = new Vector3(0, 0, 1.5f);
            wall.Transform.LocalScale = new Vector3(4, 4, 0.1f);
            wall.Layer = 8;
            // behind the wall for the scene's depth; among the overlay's own boxes the nearer wins
            Box("Green, far behind the wall", new Vector3(-0.4f, 0, 6), 9, Green);
            var red = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Red, nearer", new Material(Shader.Unlit) { Color = Red });
            red.Transform.Position = new Vector3(0.55f, 0, 4);
            red.Transform.LocalScale = new Vector3(0.9f);
            red.Layer = 9;
            var far = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Yellow, farther, drawn after red", new Material(Shader.Unlit) { Color = Yellow });
            // This box spans x from 0.1 to 2.1 at z = 8 and overlaps the red one on screen at the
            // second probe. Being drawn later, it would cover red if the overlay had no depth test
            // of its own.
            far.Transform.Position = new Vector3(1.1f, 0, 8);
            far.Transform.LocalScale = new Vector3(2f);
            far.Layer = 9;
        }
        List<Color[]> shots;
        try { shots = Shoot(new[] { overWall, nearerOwn, sceneOnly }, () => Overlay(true), () => Overlay(false)); }
        finally { RenderTuning.OverlayIntoTarget = true; }
        foreach (var px in shots)
        {
            AssertNear(Green, px[0], "the overlay's box behind the scene's wall is drawn over it");
            AssertNear(Red, px[1], "the nearer of the overlay's own boxes covers the farther");
            AssertNear(Blue, px[2], "where the overlay draws nothing the scene stays");
        }
        // The two ways of drawing the overlay must match exactly at the probes, not merely within
        // AssertNear's tolerance.
        Assert.Equal(shots[0], shots[1]);
    }

    [WindowFact]
    public void With_every_camera_switched_off_the_window_shows_black_not_an_earlier_picture()
    {
        // the upscale writes the whole window, so the window is cleared only when no camera drew
        using var host = new GameHost(320, 240, vsync: false);
        var cam = Cam("Main", 0, Layers.Everything, CameraClearFlags.SolidColor);
        cam.BackgroundColor = Yellow;
        host.Run(host.Frames + 3);
        // This is the only camera, so from here no camera draws and nothing but a clear can remove
        // the yellow.
        cam.Enabled = false;
        var path = Path.Combine(Path.GetTempPath(), $"stack-{Guid.NewGuid():N}.png");
        try
        {
            // both of the window's buffers have held a yellow picture by now
            host.Run(host.Frames + 3, path);
            var img = Raylib.LoadImage(path);
            try
            {
                // Two corners and the centre are checked, and the match is exact, so even a faint
                // remainder of yellow fails.
                foreach (var (x, y) in new[] { (5, 5), (160, 120), (314, 234) })
                    Assert.Equal((0, 0, 0), (Raylib.GetImageColor(img, x, y).R, Raylib.GetImageColor(img, x, y).G, Raylib.GetImageColor(img, x, y).B));
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }

    [WindowFact]
    public void Feeds_at_a_lower_rate_take_turns_a_frame_each()
    {
        using var host = new GameHost(320, 240, vsync: false);
        var feeds = new RenderTexture[2];
        RenderTexture icon = null!;
        var name = $"WindowTestScene-turns-{Guid.NewGuid():N}";
        SceneManager.Register(name, () =>
        {
            for (int i = 0; i < feeds.Length; i++)
            {
                feeds[i] = new RenderTexture(32, 32);
                var cam = Cam($"CCTV {i}", -1, 1 << 12, CameraClearFlags.SolidColor);
                cam.TargetTexture = feeds[i];
                // Both feeds share the same interval and depth and are created together, so
                // without some staggering they would fall due in the same frame.
                cam.RenderInterval = 4;
                var screen = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, $"Screen {i}", new Material(Shader.Unlit) { MainTexture = feeds[i] });
                // The offsets −0.5 and 0.5 set the two screens side by side in front of the main
                // camera, keeping both feeds in use throughout.
                screen.Transform.Position = new Vector3(i - 0.5f, 0, 3);
                screen.Layer = 13;
            }
            icon = new RenderTexture(16, 16);
            Cam("Icon", -2, 1 << 12, CameraClearFlags.SolidColor).TargetTexture = icon;
            Cam("Main", 0, 1 << 13, CameraClearFlags.SolidColor);
        });
        host.LoadScene(name);
        // Nine frames, more than two full intervals, let the start-up draws pass before the counts
        // are taken.
        host.Run(host.Frames + 9);
        int[] start = { feeds[0].RenderCount, feeds[1].RenderCount };
        int iconStart = icon.RenderCount;
        for (int f = 0; f < 16; f++)
        {
            int a = feeds[0].RenderCount, b = feeds[1].RenderCount;
            host.Run(host.Frames + 1);
            // Stepping one frame at a time is what exposes a clash: totals over 16 frames would
            // look the same if both feeds drew together.
            Assert.True(feeds[0].RenderCount - a + feeds[1].RenderCount - b <= 1, $"frame {f}: both feeds drew in one frame");
        }
        // each keeps its own rate, and a camera at every frame is not held back by them
        Assert.Equal(4, feeds[0].RenderCount - start[0]);
        // 16 frames at an interval of 4 give 4 draws per feed, while the icon's camera, with no
        // interval set, draws in all 16.
        Assert.Equal(4, feeds[1].RenderCount - start[1]);
        Assert.Equal(iconStart + 16, icon.RenderCount);
    }
}
