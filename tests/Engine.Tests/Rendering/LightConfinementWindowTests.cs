/*
 * Renders two rooms with one lamp in a real window and judges each setup by the mean brightness at
 * the middle of a saved screenshot. The test hands Shoot a list of closures over Rooms; Shoot
 * registers each as a scene, loads it into one shared host, runs a few frames and reads the PNG
 * back. Results come back in the order of the closures, and the assertions rely on that.
 * RenderSettings and GraphicsSettings are global, so Shoot puts them back however the run ends.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

/// <summary>Two rooms side by side under one ceiling, a wall between them and a lamp in the west one.</summary>
public sealed class LightConfinementWindowTests
{
    /// <summary>
    /// The east face, x = 0, runs through the middle of the dividing wall (x -0.1 to 0.1). In
    /// height the box takes in the floor and the ceiling, whose underside is at y 3.1 - 0.1 = 3.
    /// </summary>
    private static readonly Bounds WestRoom = Bounds.FromMinMax(new Vector3(-6, -0.5f, -4), new Vector3(0, 3.5f, 4));

    private static void Rooms(Bounds? confinement, Vector3 eye, Vector3 look)
    {
        RenderSettings.AmbientLight = Color4.Black;
        var grey = new Material(Shader.Lit) { Color = new Color4(0.8f, 0.8f, 0.8f) };
        void Block(Vector3 c, Vector3 size)
        {
            var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Block", grey);
            go.Transform.Position = c;
            go.Transform.LocalScale = size;
        }
        Block(new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 8));   // floor
        Block(new Vector3(0, 3.1f, 0), new Vector3(12, 0.2f, 8));    // ceiling over both rooms
        Block(new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3f, 8));    // the wall between them
        Block(new Vector3(-3, 2.45f, 2), new Vector3(1.5f, 0.1f, 0.3f)); // a lintel-like beam, under the lamp's height
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(-1.5f, 2.75f, 0);
        lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 9f; l.Intensity = 2f; l.Confinement = confinement; });
        var cam = new SceneObject("Camera");
        cam.Transform.Position = eye;
        cam.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(look - eye));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 30; c.BackgroundColor = Color4.Black; });
    }

    // brightness of the middle of the picture of each scene
    private static List<float> Shoot(params Action[] scenes)
    {
        var seen = new List<float>();
        using var host = new GameHost(320, 240, vsync: false);
        // The dark limit is 0.01 of full white, about 2.5 levels of 255, so dithering could blur
        // the verdict.
        GraphicsSettings.Dither = false;
        try
        {
            foreach (var scene in scenes)
            {
                var path = Path.Combine(Path.GetTempPath(), $"confine-{Guid.NewGuid():N}.png");
                var name = $"ConfineScene-{Guid.NewGuid():N}";
                SceneManager.Register(name, scene);
                host.LoadScene(name);
                // The frame target is counted from the frames already run, because the scenes
                // share one host.
                host.Run(host.Frames + 3, path);
                var img = Raylib.LoadImage(path);
                try
                {
                    float sum = 0;
                    // The middle 20 by 20 pixels of the 320 by 240 picture, hence the division by
                    // 400. 765 is 3 × 255, so a pixel of (51, 51, 51) adds 0.2.
                    for (int y = 110; y < 130; y++)
                        for (int x = 150; x < 170; x++) { var c = Raylib.GetImageColor(img, x, y); sum += (c.R + c.G + c.B) / 765f; }
                    seen.Add(sum / 400f);
                }
                finally { Raylib.UnloadImage(img); File.Delete(path); }
            }
        }
        finally
        {
            GraphicsSettings.Dither = true;
            RenderSettings.Reset();
        }
        return seen;
    }

    [WindowFact]
    public void ALampKeptToItsRoomLightsNothingBeyondTheWallAndFacesTurnedAwayAreDimNotBlack()
    {
        // from the east room, the ceiling just past the wall; then, in the west room, the beam's underside
        var eastEye = new Vector3(3f, 1.5f, 0);
        // About 2.1 m from the lamp, whose range is 9, so range alone would not keep this point
        // dark.
        var eastCeiling = new Vector3(0.6f, 3f, 0);
        var beamEye = new Vector3(-3f, 0.8f, 0.6f);
        // The beam's underside is at 2.45 - 0.05 = 2.4 while the lamp hangs at 2.75, so this face
        // is turned away from the lamp.
        var beamUnder = new Vector3(-3f, 2.4f, 2f);
        var seen = Shoot(
            () => Rooms(null, eastEye, eastCeiling),
            () => Rooms(WestRoom, eastEye, eastCeiling),
            () => Rooms(WestRoom, beamEye, beamUnder));
        Assert.True(seen[0] > 0.05f, $"a lamp with no room lights the other side of the wall ({seen[0]:0.###})");
        Assert.True(seen[1] < 0.01f, $"the east ceiling is lit through the wall ({seen[1]:0.###})");
        Assert.True(seen[2] > 0.01f, $"the beam's underside is black ({seen[2]:0.###})");
    }
}
