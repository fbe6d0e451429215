using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

/// <summary>A shadow-casting spot light slanted down onto a floor, one block in its beam.</summary>
public sealed class ShadowWindowTests
{
    private static readonly Vector3 LightAt = new(0, 4, 0);
    private static readonly Vector3 LightAim = new(1.5f, 0, 0);

    private enum Caster { Block, SheetFacingUp, SheetFacingDown, OneSidedFacingUp }

    private static void Scene(Caster shape, Vector3 block, Vector3 eye, Vector3 look)
    {
        RenderSettings.AmbientLight = Color4.Black;
        var grey = new Material(Shader.Lit) { Color = new Color4(0.8f, 0.8f, 0.8f) };
        var floor = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Floor", grey);
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.Transform.LocalScale = new Vector3(20, 0.2f, 20);
        // a sheet is seen from both sides: whichever way up, it throws a shadow
        var sheet = new Material(Shader.Lit) { Color = new Color4(0.8f, 0.8f, 0.8f), DoubleSided = true };
        var caster = shape == Caster.Block
            ? MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Block", grey)
            : MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Sheet", shape == Caster.OneSidedFacingUp ? grey : sheet);
        caster.Transform.Position = block;
        caster.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        if (shape != Caster.Block) caster.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (shape == Caster.SheetFacingDown ? -90f : 90f) * MathF.PI / 180f);
        var lamp = new SceneObject("Torch");
        lamp.Transform.Position = LightAt;
        lamp.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(LightAim - LightAt));
        lamp.AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = 80f; l.Range = 14f; l.Intensity = 2f; l.Shadows = true; });
        var cam = new SceneObject("Camera");
        cam.Transform.Position = eye;
        cam.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(look - eye));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.BackgroundColor = Color4.Black; });
    }

    /// <summary>Where the block's centre throws its shadow on the floor.</summary>
    private static Vector3 ShadowOf(Vector3 block) => LightAt + (block - LightAt) * (LightAt.Y / (LightAt.Y - block.Y));

    // brightness round each world point in the picture of each scene, all shot in one window
    private static List<float[]> Shoot(params (Action scene, Vector3[] points)[] shots)
    {
        var seen = new List<float[]>();
        using var host = new GameHost(320, 240, vsync: false);
        GraphicsSettings.Dither = false;
        try
        {
            foreach (var (scene, points) in shots)
            {
                var path = Path.Combine(Path.GetTempPath(), $"shadow-{Guid.NewGuid():N}.png");
                var name = $"ShadowScene-{Guid.NewGuid():N}";
                SceneManager.Register(name, scene);
                host.LoadScene(name);
                host.Run(host.Frames + 3, path);
                var img = Raylib.LoadImage(path);
                try
                {
                    var row = new float[points.Length];
                    for (int k = 0; k < points.Length; k++)
                    {
                        var s = Camera.AllCameras[0].WorldToScreenPoint(points[k]);
                        float sum = 0;
                        for (int y = -2; y <= 2; y++)
                            for (int x = -2; x <= 2; x++)
                            {
                                var c = Raylib.GetImageColor(img, Math.Clamp((int)s.X + x, 0, 319), Math.Clamp((int)s.Y + y, 0, 239));
                                sum += (c.R + c.G + c.B) / 765f;
                            }
                        row[k] = sum / 25f;
                    }
                    seen.Add(row);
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
    public void ABlockInTheBeamDarkensTheFloorWhereItsShadowFallsAndNotBesideIt()
    {
        var cases = new (string what, Caster shape, bool compare, float side, bool noCompare)[]
        {
            // the block halfway along the beam, the map read through the depth compare and texel by texel
            ("on the beam's axis", Caster.Block, true, 0f, false),
            ("on the beam's axis, texel by texel", Caster.Block, false, 0f, false),
            // near the cone's side: the culling to the cone must keep it
            ("near the cone's edge", Caster.Block, true, 1.3f, false),
            ("near the cone's edge, texel by texel", Caster.Block, false, 1.3f, false),
            ("a double-sided sheet facing up", Caster.SheetFacingUp, true, 0f, false),
            ("a double-sided sheet facing down", Caster.SheetFacingDown, true, 0f, false),
            // seen only from the light's side, it still shades what is under it
            ("a one-sided sheet facing the light", Caster.OneSidedFacingUp, true, 0f, false),
            // where the GL lacks the compare the map is read texel by texel (last, in a window of its own:
            // a pass keeps to what it found the GL can do)
            ("where the GL cannot compare", Caster.Block, true, 0f, true),
        };
        bool was = RenderTuning.ShadowCompare;
        try
        {
            var shots = cases.Select(c =>
            {
                var block = new Vector3(0.75f, 2f, c.side);
                var shadow = ShadowOf(block);
                var lit = shadow + new Vector3(0, 0, c.side > 0 ? -1.2f : 1.2f);
                Action scene = () =>
                {
                    RenderTuning.ShadowCompare = c.compare;
                    ShadowPass.PretendNoCompare = c.noCompare;
                    Scene(c.shape, block, new Vector3(-2.5f, 3.5f, -4.5f), shadow);
                };
                return (scene, new[] { shadow, lit });
            }).ToArray();
            var seen = Shoot(shots[..^1]);
            seen.AddRange(Shoot(shots[^1..]));
            for (int i = 0; i < cases.Length; i++)
            {
                var what = cases[i].what;
                float dark = seen[i][0], lit = seen[i][1];
                Assert.True(lit > 0.15f, $"{what}: the floor beside the shadow is not lit ({lit:0.###})");
                Assert.True(dark < lit * 0.35f, $"{what}: the shadow ({dark:0.###}) is not dark against the lit floor ({lit:0.###})");
            }
        }
        finally
        {
            RenderTuning.ShadowCompare = was;
            ShadowPass.PretendNoCompare = false;
        }
    }
}
