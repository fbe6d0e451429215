/*
 * Tests the data behind rendering without opening a window: bounding spheres, material sharing,
 * which pipeline a renderer joins, culling, camera mapping, mesh winding, model loading and
 * generated textures. Most tests start a HeadlessHost, which sets up RenderPipeline.Current, and
 * then build objects with Cube and MakeCamera; a renderer registers with whichever pipeline is
 * current, so the host has to come first. The mesh and texture tests call their static methods
 * directly and need no host.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderingDataTests
{
    private static SceneObject Cube(string name, Vector3 pos, int layer = 0)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name);
        go.Transform.Position = pos;
        go.Layer = layer;
        return go;
    }

    private static Camera MakeCamera(Vector3 pos, Quaternion rot)
    {
        var go = new SceneObject("Cam");
        go.Transform.Position = pos;
        go.Transform.Rotation = rot;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void A_renderers_world_sphere_follows_its_parent_its_scale_and_its_mesh()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var cube = Cube("Cube", new Vector3(1, 0, 0));
        // The parent is still at the origin with no scale here, so the cube's local and world
        // places agree and the later sums start from (1, 0, 0).
        cube.Transform.SetParent(parent.Transform);
        var r = cube.GetComponent<MeshRenderer>()!;
        // Kept as the measure for the scale check below, so the test does not depend on how the
        // radius is worked out for a cube.
        float unit = r.WorldSphere().radius;
        Assert.Equal(new Vector3(1, 0, 0), r.WorldSphere().center);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), r.WorldSphere().center);

        parent.Transform.LocalScale = new Vector3(3);
        Assert.Equal(unit * 3, r.WorldSphere().radius, 4);
        // The parent's scale also moves the child: (1, 0, 0) × 3 + (0, 5, 0) = (3, 5, 0).
        Assert.Equal(new Vector3(3, 5, 0), r.WorldSphere().center);

        // a mesh of its own given other vertices (the primitives are shared), then another mesh
        var mesh = new Mesh { Vertices = new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0) } };
        r.Mesh = mesh;
        Assert.Equal(new Vector3(3, 5, 0), r.WorldSphere().center);
        // The vertices change inside a mesh the renderer already holds, with no new assignment to
        // r.Mesh. A sphere remembered from the last reading would still say (3, 5, 0).
        mesh.Vertices = new[] { new Vector3(10, 0, 0), new Vector3(12, 0, 0) };
        // its centre (11, 0, 0) beside the cube's place (1, 0, 0), all three times as large
        Assert.Equal(new Vector3(36, 5, 0), r.WorldSphere().center);
        r.Mesh = Mesh.Primitive(PrimitiveType.Sphere);
        Assert.Equal(new Vector3(3, 5, 0), r.WorldSphere().center);
    }

    [Fact]
    public void Reading_a_renderers_material_gives_that_object_its_own_copy()
    {
        using var host = new HeadlessHost();
        var shared = new Material { Color = Color4.Red };
        var a = Cube("A", Vector3.Zero).GetComponent<MeshRenderer>()!;
        var b = Cube("B", Vector3.Zero).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        a.Material.Color = Color4.Blue;
        // This reads the property a second time, so it has to reach the copy made by the first
        // read and not the shared material or yet another copy.
        a.Material.EnableKeyword(Material.EmissionKeyword);

        Assert.Equal(Color4.Blue, a.Material.Color);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color4.Red, b.SharedMaterial!.Color);
        Assert.False(shared.IsKeywordEnabled(Material.EmissionKeyword));
        shared.Color = Color4.Green; // a shared edit reaches only the renderers still sharing
        Assert.Equal(Color4.Green, b.SharedMaterial.Color);
        Assert.Equal(Color4.Blue, a.Material.Color);
    }

    [Fact]
    public void Each_host_has_its_own_pipeline_and_renderers_join_the_one_that_is_running()
    {
        RenderPipeline first;
        using (var host = new HeadlessHost())
        {
            // Held beyond the host's life to show that disposing the host empties its pipeline.
            first = RenderPipeline.Current!;
            var cube = Cube("Kept", Vector3.Zero);
            Assert.Single(first.Renderers);
            cube.SetActive(false);
            Assert.Empty(first.Renderers);
            // Switched on again so that the pipeline holds a renderer when the host ends;
            // otherwise the empty check after the block would pass without proving anything.
            cube.SetActive(true);
        }
        Assert.Empty(first.Renderers);
        using (var host = new HeadlessHost())
        {
            var second = RenderPipeline.Current!;
            Assert.NotSame(first, second);
            Assert.Empty(second.Renderers);
            Cube("New", Vector3.Zero);
            Assert.Equal(new[] { "New" }, second.Renderers.Select(r => r.Name));
        }
    }

    [Fact]
    public void The_post_stack_runs_each_effect_pass_once_in_its_order()
    {
        using var host = new HeadlessHost();
        var names = RenderPipeline.Current!.PostPasses.Select(p => p.GetType().Name).ToArray();
        // The comparison is by order as well as content, so adding, moving or renaming a pass has
        // to be matched here.
        Assert.Equal(new[] { "AmbientOcclusionPass", "BloomPass", "GradingPass", "FullScreenPasses", "BlurPass", "MotionBlurPass" }, names);
    }

    [Fact]
    public void A_camera_collects_only_active_renderers_in_its_mask_and_view()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Every layer but 8. Apart from Front, each cube below has a single reason to be left out:
        // behind, too far, masked, inactive or not visible.
        cam.CullingMask = Layers.Everything & ~(1 << 8);
        var front = Cube("Front", new Vector3(0, 0, 5));
        Cube("Behind", new Vector3(0, 0, -5));
        Cube("Far", new Vector3(0, 0, 500));
        Cube("Hidden layer", new Vector3(0.5f, 0, 5), layer: 8);
        var off = Cube("Inactive", new Vector3(-0.5f, 0, 5));
        off.SetActive(false);
        var invisible = Cube("Invisible", new Vector3(0, 1, 5));
        invisible.GetComponent<MeshRenderer>()!.Visible = false;

        var seen = new List<Renderer>();
        RenderPipeline.Current!.CollectVisible(cam, seen);

        Assert.Equal(new[] { "Front" }, seen.Select(r => r.Name));
        cam.CullingMask = 1 << 8;
        // The same list is passed again with Front still in it, so the expected single name also
        // shows that CollectVisible clears the list before filling it.
        RenderPipeline.Current!.CollectVisible(cam, seen);
        Assert.Equal(new[] { "Hidden layer" }, seen.Select(r => r.Name));
        _ = front;
    }

    [Fact]
    public void Looking_along_plus_z_puts_plus_x_on_the_right_and_plus_y_up()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Viewport coordinates put the centre at 0.5, so above 0.55 means clearly right of it, or
        // clearly above it for Y. Z is the depth in front of the camera, here 5.
        var right = cam.WorldToViewportPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToViewportPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > 0.55f, $"{right}");
        Assert.True(up.Y > 0.55f, $"{up}");
        Assert.Equal(5f, right.Z, 3);
        // turned to face +X, a point further along +Z is on the left
        cam.Transform.Rotation = Rot.Euler(0, 90, 0);
        Assert.True(cam.WorldToViewportPoint(new Vector3(5, 0, 1)).X < 0.45f);
        var dir = cam.ViewportPointToDirection(new Vector2(0.5f, 0.5f));
        Assert.True(Vector3.Distance(dir, Vector3.UnitX) < 1e-4f, $"{dir}");
    }

    /// <summary>
    /// The cross product of two edges gives the side a triangle faces by its winding. These shapes
    /// are convex round the origin, so an outward normal makes a positive dot product with the
    /// triangle's centroid. A triangle with no area gives 0 and fails too.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Closed_primitives_wind_every_triangle_outwards(PrimitiveType type)
    {
        var m = Mesh.Primitive(type);
        Assert.True(m.TriangleCount > 0);
        var v = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, centroid) > 0, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Obj_models_load_mirrored_into_our_handedness_and_bad_files_give_null()
    {
        // One four-cornered face becomes two triangles. The mirror negates X, so the corner at x 1
        // lands at -1, the lowest X. Negating X alone would also turn the face round, so the
        // loader must reverse the winding for the check on Z to hold.
        var mesh = Mesh.ParseObj(new[] { "v 0 0 0", "v 1 0 0", "v 1 1 0", "v 0 1 0", "f 1 2 3 4" }, "quad");
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(-1f, mesh.BoundsMin.X);
        // the file's front (+Z in its right-handed frame) stays the front after the mirror
        var t = mesh.Triangles; var v = mesh.Vertices;
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Z > 0);

        var logged = new List<string>();
        void OnLog(LogEntry e) => logged.Add(e.Message);
        // The listener is static, so it is removed in the finally block; left in place it would go
        // on collecting messages from other tests.
        Log.Listener += OnLog;
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"bad-{Guid.NewGuid():N}.obj");
            // The face names vertices 2 and 9 while the file has just one. The loader is expected
            // to log this and return null instead of throwing.
            File.WriteAllText(path, "v 0 0 0\nf 1 2 9\n");
            Assert.Null(Mesh.LoadObj(path));
            File.Delete(path);
        }
        finally { Log.Listener -= OnLog; }
        Assert.Contains(logged, m => m.Contains("Could not load model"));
    }

    [Fact]
    public void Procedural_textures_are_the_same_every_run_and_differ_by_surface()
    {
        var names = new[] { "Concrete", "Carpet", "CeilingTiles", "Wood", "Metal", "Wallpaper" };
        var hashes = new HashSet<string>();
        foreach (var n in names)
        {
            var t = ProceduralTextures.ByName(n)!;
            var px = t.Pixels32;
            // The pixels are raw bytes, as the hash below takes them, so this counts different
            // byte values and not different colours.
            Assert.True(px.Distinct().Count() > 8, $"{n} is flat");
            // The set drops repeats, so two surfaces with the same pixels would leave fewer hashes
            // than names.
            hashes.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(px)));
        }
        Assert.Equal(names.Length, hashes.Count);
        Assert.Equal(0.0f, ProceduralTextures.Noise(0.25f, 0.5f, 4) - ProceduralTextures.Noise(0.25f, 0.5f, 4));
        // The noise has to meet itself at x = 0 and x = 1, to four decimals, or a repeated texture
        // would show a seam.
        Assert.Equal(ProceduralTextures.Noise(0f, 0.3f, 4), ProceduralTextures.Noise(1f, 0.3f, 4), 4); // tiles
    }
}
