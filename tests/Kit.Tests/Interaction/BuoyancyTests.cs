/*
 * Checks floating, sinking and waves on a headless host stepping 50 times a second, along with the
 * collider volumes and the density that come from shape and mass. Pool and Crate add objects
 * straight to the current scene, so each test that uses them creates its host first. The water
 * tests then step the host and read positions, drag or surface levels.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Gloam.Systems;

namespace Kit.Tests.Interaction;

public class BuoyancyTests
{
    /// <summary>
    /// The floor's top is at -3.5 + 0.5 = -3 and the water spans -1.5 ± 1.5, so the pool is 3 deep
    /// and its still surface lies at y 0.
    /// </summary>
    private static WaterVolume Pool(float waveHeight = 0f)
    {
        var floor = new SceneObject("Pool Floor");
        floor.Transform.Position = new Vector3(0, -3.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var go = new SceneObject("Water");
        go.Transform.Position = new Vector3(0, -1.5f, 0);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(20, 3, 20);
        c.IsTrigger = true;
        return go.AddComponent<WaterVolume>(w => w.WaveHeight = waveHeight);
    }

    /// <summary>
    /// Density is set directly here, so it does not follow from the mass and the cube's volume of
    /// 0.125.
    /// </summary>
    private static DraggableObject Crate(Vector3 at, float density, float mass = 1f)
    {
        var go = new SceneObject("Crate");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        go.AddComponent<Rigidbody>().Mass = mass;
        return go.AddComponent<DraggableObject>(d => d.density = density);
    }

    [Fact]
    public void LightCrateFloatsAtTheSurfaceAndHeavyOneSinks()
    {
        using var host = new HeadlessHost(1f / 50f);
        var water = Pool();
        var light = Crate(new Vector3(-2, 0.5f, 0), 0.75f);
        // Resting on the floor at -3, its centre is at -3 + 0.25 = -2.75, inside the range checked
        // at the end.
        var heavy = Crate(new Vector3(2, 1, 0), 3f);

        // Six seconds, or 300 steps, let the drop die down before the bobbing is sampled over
        // another two.
        host.StepSeconds(6f);
        Assert.Same(water, light.water);
        Assert.Equal(8, light.voxels!.Length);

        // bobs about three quarters under (centre at -0.125), never sinking and never leaving the water
        float min = float.MaxValue, max = float.MinValue, sum = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            float y = light.Transform.Position.Y;
            min = MathF.Min(min, y); max = MathF.Max(max, y); sum += y;
        }
        // At a centre of 0.25 the crate's bottom would just clear the surface at y 0, so a maximum
        // below that means it never left the water.
        Assert.True(min > -0.5f && max < 0.25f, $"bobbed between {min} and {max}");
        Assert.InRange(sum / 100f, -0.3f, 0.05f);
        Assert.NotNull(light.water);
        // the heavy one rests on the pool floor
        Assert.InRange(heavy.Transform.Position.Y, -3.05f, -2.6f);
    }

    [Fact]
    public void LeavingTheWaterGivesTheBodyItsOwnDragBack()
    {
        using var host = new HeadlessHost(1f / 50f);
        Pool();
        var crate = Crate(new Vector3(0, -0.5f, 0), 0.75f);
        host.StepSeconds(1f);
        Assert.NotNull(crate.water);

        // lifted out, as a player carrying it would
        var body = crate.m_rigidbody!;
        // Without gravity and speed the crate stays at y 3 instead of falling back in while the
        // exit from the water is noticed.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        crate.Transform.Position = new Vector3(0, 3, 0);
        host.StepSeconds(0.2f);

        Assert.Null(crate.water);
        Assert.Equal(0f, body.Drag);
    }

    [Fact]
    public void WavesMoveTheLevelAndTiltTheNormal()
    {
        using var host = new HeadlessHost(1f / 50f);
        var water = Pool(waveHeight: 0.2f);
        host.Step();
        var probe = new Vector3(0.7f, 0, 0.3f);
        float a = water.GetWaterLevel(probe);
        host.StepSeconds(0.7f);
        float b = water.GetWaterLevel(probe);
        // The still surface is at y 0, so the level may differ from it by at most the wave height.
        Assert.InRange(a, -0.2f, 0.2f);
        // The 3 is a number of decimals: the two levels must still differ after rounding to
        // thousandths.
        Assert.NotEqual(a, b, 3);
        var n = water.GetSurfaceNormal(probe);
        Assert.Equal(1f, n.Length(), 3);
        Assert.True(n.Y > 0.8f && n != Vector3.UnitY);
    }

    /// <summary>
    /// The entries hold factories, not colliders, so each shape is built inside the test once its
    /// host exists. Expected values include the object's scale: the box is 1·2·3 times a scale of
    /// 2, giving 12. The capsule's height of 3 includes its caps, leaving a cylinder 2 long plus
    /// one sphere of radius 0.5.
    /// </summary>
    public static TheoryData<string, Func<Collider>, float> Volumes => new()
    {
        { "box", () => Shape<BoxCollider>(new Vector3(2, 1, 1), b => b.Size = new Vector3(1, 2, 3)), 12f },
        { "sphere", () => Shape<SphereCollider>(Vector3.One, s => s.Radius = 1f), 4f / 3f * MathF.PI },
        { "capsule", () => Shape<CapsuleCollider>(Vector3.One, c => { c.Radius = 0.5f; c.Height = 3f; }), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
        { "mesh cube, scaled", () => Shape<MeshCollider>(new Vector3(2, 2, 2), m => m.SetMesh(CubeVertices, CubeIndices)), 8f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void ColliderVolumes(string shape, Func<Collider> make, float expected)
    {
        using var host = new HeadlessHost(1f / 50f);
        Assert.True(Math.Abs(ColliderGeometry.Volume(make()) - expected) < 1e-3f, shape);
    }

    [Fact]
    public void MeshVolumeIgnoresWindingAndBadIndices()
    {
        // Reverses each triangle by swapping its first and last index: positions 0, 1, 2 read from
        // 2, 1, 0, and positions 3, 4, 5 from 5, 4, 3.
        var flipped = CubeIndices.Select((_, i) => CubeIndices[i - i % 3 + 2 - i % 3]).ToArray();
        Assert.Equal(1f, MeshVolume.Of(CubeVertices, flipped), 4);
        // Index 99 is past the eight vertices, so the extra triangle must add nothing to the
        // volume.
        Assert.Equal(1f, MeshVolume.Of(CubeVertices, CubeIndices.Concat(new[] { 0, 1, 99 }).ToArray()), 4);
        Assert.Equal(0f, MeshVolume.Of(CubeVertices, Array.Empty<int>()));
    }

    [Fact]
    public void CalculatedDensityComesFromMassAndVolume()
    {
        using var host = new HeadlessHost(1f / 50f);
        var go = new SceneObject("Brick");
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 0.5f);
        go.AddComponent<Rigidbody>().Mass = 0.5f;
        var d = go.AddComponent<DraggableObject>(x => x.calculateDensity = true);
        // A mass of 0.5 over a volume of 1 · 0.5 · 0.5 = 0.25 gives 2.
        Assert.Equal(2f, d.density, 4);
    }

    private static T Shape<T>(Vector3 scale, Action<T> setup) where T : Collider, new()
    {
        var go = new SceneObject(typeof(T).Name);
        go.Transform.LocalScale = scale;
        var c = go.AddComponent<T>();
        setup(c);
        return c;
    }

    /// <summary>
    /// A unit cube centred on the origin, so its volume is 1 and a scale of 2 on each axis makes it
    /// 8.
    /// </summary>
    private static readonly Vector3[] CubeVertices =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    };

    /// <summary>
    /// Two triangles for each of the six faces, all wound so that the right-hand rule gives an
    /// outward normal.
    /// </summary>
    private static readonly int[] CubeIndices =
    {
        0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4,
        3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5,
    };
}
