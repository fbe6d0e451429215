/*
 * Draws a white wall ending in the middle of the view against black, and reads red values at, and
 * far from, that edge with the blur effect on and then off. Red renders one more frame to a PNG
 * for each reading, so toggling the effect between two calls compares the same scene.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

public sealed class BlurWindowTests
{
    private static int[] Red(GameHost host, params (int x, int y)[] at)
    {
        var path = Path.Combine(Path.GetTempPath(), $"blur-{Guid.NewGuid():N}.png");
        host.Run(host.Frames + 1, path);
        var img = Raylib.LoadImage(path);
        try { return at.Select(p => (int)Raylib.GetImageColor(img, p.x, p.y).R).ToArray(); }
        finally { Raylib.UnloadImage(img); File.Delete(path); }
    }

    [WindowFact]
    public void The_menu_blur_softens_an_edge_keeps_flat_colour_and_switches_off()
    {
        using var host = new GameHost(320, 240, vsync: false);
        GraphicsSettings.Dither = false;
        try
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.BackgroundColor = Color4.Black; c.FieldOfView = 60; });
            var blur = cam.SceneObject.AddComponent<PostProcessVolume>().Profile.AddSettings<BlurEffect>();
            // white on the left half of the view, the black background on the right
            var wall = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Wall", new Material(Shader.Unlit) { Color = Color4.White });
            wall.Transform.Position = new Vector3(-5f, 0, 5);
            // Centred at −5 and 10 wide, the wall ends at x = 0; its front face is at z = 4.9, the
            // point projected below to find the edge's pixel column.
            wall.Transform.LocalScale = new Vector3(10, 10, 0.2f);
            host.Run(host.Frames + 2);
            int edge = (int)cam.WorldToScreenPoint(new Vector3(0, 0, 4.9f)).X;
            (int, int)[] probes = { (edge - 3, 120), (edge + 2, 120), (edge - 70, 120), (edge + 70, 120), (edge - 70, 10), (edge + 70, 230) };
            var soft = Red(host, probes);
            blur.Enabled = false;
            var sharp = Red(host, probes);
            // Unblurred, these two probes would be about 255 and 0; the blur must pull both
            // towards the middle.
            Assert.True(soft[0] < 235 && soft[1] > 20, $"the edge softens both ways, got {string.Join(", ", soft)}");
            // The last two probes sit 10 pixels from the top and bottom, where a blur that mixed
            // in something from outside the picture would show.
            Assert.True(soft[2] > 245 && soft[3] < 8 && soft[4] > 245 && soft[5] < 8, $"flat areas keep their colour to the picture's edges, got {string.Join(", ", soft)}");
            Assert.True(sharp[0] > 245 && sharp[1] < 8, $"switched off, the edge is hard again, got {string.Join(", ", sharp)}");
        }
        finally { GraphicsSettings.Reset(); }
    }
}
