/*
 * Opens a real window, draws a small scene and checks bloom by reading red values back from a
 * saved picture. WithWindow gives a test body a GameHost with dithering off and resets the
 * graphics settings afterwards; inside the body, Red renders one more frame to a PNG and samples
 * it. Scenes are white or grey on black, so red alone measures brightness, and any red beside a
 * box is glow. Each test compares readings with bloom on and off, or between two boxes, and
 * asserts only once the window is closed.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Color = Raylib_cs.Color;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

public sealed class BloomWindowTests
{
    private static MeshRenderer Box(Vector3 pos, Vector3 size, Color4 color)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Box", new Material(Shader.Unlit) { Color = color });
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Renders exactly one further frame, so a setting or colour changed just before the call shows
    /// in the result. Values are 0 to 255 and come back in the order of the probes. The GUID in the
    /// file name keeps captures apart, and both image and file are released even if a probe throws.
    /// </summary>
    private static int[] Red(GameHost host, params (int x, int y)[] at)
    {
        var path = Path.Combine(Path.GetTempPath(), $"bloom-{Guid.NewGuid():N}.png");
        host.Run(host.Frames + 1, path);
        var img = Raylib.LoadImage(path);
        try { return at.Select(p => (int)Raylib.GetImageColor(img, p.x, p.y).R).ToArray(); }
        finally { Raylib.UnloadImage(img); File.Delete(path); }
    }

    /// <summary>
    /// GraphicsSettings is static, so the reset in the finally keeps a body's changes, such as
    /// Bloom = false, out of the next test even when the body throws. The reset runs before the
    /// host is disposed.
    /// </summary>
    private static T WithWindow<T>(Func<GameHost, T> body)
    {
        using var host = new GameHost(320, 240, vsync: false);
        GraphicsSettings.Dither = false;
        try { return body(host); }
        finally { GraphicsSettings.Reset(); }
    }

    private static Camera Eye(string name, float depth = 0f, CameraClearFlags clear = CameraClearFlags.SolidColor) =>
        new SceneObject(name).AddComponent<Camera>(c => { c.BackgroundColor = Color4.Black; c.FieldOfView = 60; c.Depth = depth; c.ClearFlags = clear; });

    [WindowFact]
    public void A_bright_spot_spreads_its_light_evenly_round_it_fading_with_distance_and_not_with_bloom_off()
    {
        var probes = Array.Empty<(int, int)>();
        // the frame's first camera has its glow added by the upscale, a camera laid over it adds its own
        // onto the frame, and one laid over that glows nothing must leave the first camera's glow alone
        foreach (var (what, baseGlows, overlayGlows) in new[] { ("base camera", true, false), ("overlay camera", false, true), ("base camera under a dull overlay", true, true) })
        {
            var (on, off) = WithWindow(host =>
            {
                var cam = Eye("Cam");
                if (baseGlows) cam.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<Bloom>().Intensity = 1f;
                if (overlayGlows)
                {
                    var bloom = Eye("Overlay", depth: 1, clear: CameraClearFlags.Depth).SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<Bloom>();
                    bloom.Intensity = 1f;
                    // White is 1, so a threshold of 2 leaves this overlay with bloom enabled but
                    // nothing bright enough to glow.
                    if (baseGlows) bloom.Threshold = 2f;
                }
                // off the middle both ways, so a glow drawn flipped or shifted misses it
                var spot = new Vector3(0.8f, 0.6f, 5f);
                Box(spot, new Vector3(1, 1, 0.2f), Color4.White);
                host.Run(host.Frames + 2);
                var c = cam.WorldToScreenPoint(spot - new Vector3(0, 0, 0.1f));
                // The box is 0.2 deep, so its front face lies 0.1 nearer than its centre.
                // Projecting that face's centre and a point 0.5 to the right gives half the box's
                // width in pixels, which places the probes relative to the drawn edge.
                int x = (int)c.X, y = (int)c.Y, half = (int)(cam.WorldToScreenPoint(spot + new Vector3(0.5f, 0, -0.1f)).X - c.X);
                // 6 pixels out from each edge, then 40 and 90 to the right
                probes = new[] { (x + half + 6, y), (x - half - 6, y), (x, y - half - 6), (x, y + half + 6), (x + half + 40, y), (x + half + 90, y) };
                var a = Red(host, probes);
                // The lit reading has to come first: the setting stays off until WithWindow resets
                // it, which happens before the next case opens its window.
                GraphicsSettings.Bloom = false;
                return (a, Red(host, probes));
            });
            Assert.True(on.Take(4).All(r => r > 12), $"{what}: light spreads past every edge, got {string.Join(", ", on)}");
            Assert.True(Math.Abs(on[0] - on[1]) <= 4 && Math.Abs(on[2] - on[3]) <= 4, $"{what}: as much left as right and above as below, got {string.Join(", ", on)}");
            // Index 0 is 6 pixels from the right edge, 4 is 40 pixels and 5 is 90 pixels, all on
            // one row, so the values must fall in that order and nearly reach black at the end.
            Assert.True(on[0] > on[4] && on[4] > on[5] + 4 && on[5] < 8, $"{what}: fades with distance, got {string.Join(", ", on)}");
            // The probes lie outside the box on a black background, so without bloom they must
            // read exactly 0.
            Assert.True(off.All(r => r == 0), $"{what}: bloom switched off in the settings adds nothing, got {string.Join(", ", off)}");
        }
    }

    [WindowFact]
    public void What_a_camera_laid_over_the_base_one_draws_adds_nothing_to_the_base_cameras_glow()
    {
        const int held = 5;
        // the held items' camera draws after the base camera's bloom is set going: however its bright pass is
        // timed, and whatever blend a held part uses, only the base camera's own bright pixels glow
        foreach (var (late, additive) in new[] { (true, false), (true, true), (false, false) })
        {
            // This switch belongs to RenderTuning, so the finally below puts it back to true
            // itself, after each case, rather than relying on the GraphicsSettings reset.
            RenderTuning.LateBrightPass = late;
            try
            {
                var (heldGlow, sceneGlow) = WithWindow(host =>
                {
                    var cam = Eye("Cam");
                    // Clears bit 5 from the full mask, so the base camera draws the lamp but not
                    // the torch; the second camera's mask is that one bit, so it draws only the
                    // torch.
                    cam.CullingMask = Layers.Everything & ~(1 << held);
                    cam.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<Bloom>().Intensity = 1f;
                    var arms = Eye("Arms", depth: 1, clear: CameraClearFlags.Depth);
                    arms.CullingMask = 1 << held;
                    var torch = Box(new Vector3(-1.2f, 0f, 5f), new Vector3(1, 1, 0.2f), Color4.White);
                    torch.SceneObject.Layer = held;
                    // Box makes a new material per call, so changing the torch's blend leaves the
                    // lamp's as it was.
                    torch.SharedMaterial!.Additive = additive;
                    var lamp = Box(new Vector3(1.2f, 0f, 5f), new Vector3(1, 1, 0.2f), Color4.White);
                    host.Run(host.Frames + 2);
                    // 6 pixels out from each box's outer edge (the side away from the other box)
                    var t = cam.WorldToScreenPoint(torch.Transform.Position - new Vector3(0, 0, 0.1f));
                    var l = cam.WorldToScreenPoint(lamp.Transform.Position - new Vector3(0, 0, 0.1f));
                    float half = MathF.Abs(cam.WorldToScreenPoint(lamp.Transform.Position + new Vector3(0.5f, 0, -0.1f)).X - l.X);
                    // The sign points from the lamp to the torch. With the torch on the left it is
                    // −1, which puts the torch's probe at t.X − (half + 6) and the lamp's at l.X +
                    // (half + 6), each clear of the other box's light.
                    float away = MathF.Sign(t.X - l.X);
                    var got = Red(host, ((int)(t.X + away * (half + 6)), (int)t.Y), ((int)(l.X - away * (half + 6)), (int)l.Y));
                    return (got[0], got[1]);
                });
                Assert.True(heldGlow == 0, $"late {late}, additive {additive}: the held box glows ({heldGlow})");
                Assert.True(sceneGlow > 12, $"late {late}, additive {additive}: the scene's box still glows ({sceneGlow})");
            }
            finally { RenderTuning.LateBrightPass = true; }
        }
    }

    [WindowFact]
    public void A_frame_below_the_threshold_gets_no_glow_and_an_even_bright_one_the_same_glow_to_its_corners()
    {
        (int, int)[] probes = { (160, 120), (2, 2), (317, 2), (2, 237), (317, 237), (60, 180) };
        var (dark, darkOff, lit, litOff) = WithWindow(host =>
        {
            Eye("Cam").SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<Bloom>().Intensity = 1f;
            // At 30 units wide and 8 away the wall fills the view, corners included. Its 0.6 grey
            // is under the 0.8 where the threshold's ramp starts.
            var wall = Box(new Vector3(0, 0, 8), new Vector3(30, 30, 1), new Color4(0.6f, 0.6f, 0.6f));
            host.Run(host.Frames + 2);
            var d = Red(host, probes);
            GraphicsSettings.Bloom = false;
            var dOff = Red(host, probes);
            wall.SharedMaterial!.Color = new Color4(0.85f, 0.85f, 0.85f);
            // Bloom is still off here, so this is the plain 0.85 wall that the glowing picture is
            // measured against after the switch goes back on.
            var lOff = Red(host, probes);
            GraphicsSettings.Bloom = true;
            return (d, dOff, Red(host, probes), lOff);
        });
        Assert.Equal(darkOff, dark);
        // 0.85 is 0.2 of the way up the threshold's ramp (0.8 to 1.05): the glow adds 0.85 x 0.104 of full white
        int expected = (int)MathF.Round(0.85f * 0.104f * 255f);
        // 0.85 × 0.104 × 255 is 22.5, rounded to 23, so gains of 20 to 26 pass. The wall itself is
        // near 217, so the sum stays under 255 and no gain is lost to clipping.
        for (int i = 0; i < probes.Length; i++)
            Assert.True(Math.Abs(lit[i] - litOff[i] - expected) <= 3, $"probe {probes[i]} gains {lit[i] - litOff[i]}, not {expected}");
    }
}
