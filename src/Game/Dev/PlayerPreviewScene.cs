using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;

/// <summary>
/// The player's own presentation and the world it climbs and wades in: a lit concrete hall with a
/// ladder up to a platform, a pool with steps down into it, a floating crate and an exit onto the
/// far edge, and a pillar to lean round; the player has his body, health and hands.
/// </summary>
public sealed class PlayerPreviewScene : SceneDefinition
{
    public const string SceneName = "PlayerPreview";

    public override string Name => SceneName;

    /// <summary>The foot of the ladder, the pool's centre and the leaning pillar, for tests and screenshots.</summary>
    public static readonly Vector3 LadderFoot = new(-4f, 0f, 5.45f), PoolCentre = new(3f, 0f, 5f), Pillar = new(0f, 0f, 2f);
    public const float PlatformHeight = 2.4f, PoolDepth = 0.9f;

    public override void Build()
    {
        Layers.Define(OfficeScene.InteractLayer, "Interact");
        LevelBuild.Atmosphere(ambient: new Color4(0.11f, 0.11f, 0.13f), fog: new Color4(0.02f, 0.02f, 0.025f), fogDensity: 0.04f);

        var m = new OfficeMaterials();
        var hall = new SceneObject("Hall").Transform;
        // the floor, in pieces round the pool's pit
        var (px, pz) = (PoolCentre.X, PoolCentre.Z);
        const float pw = 4f, pd = 4f;
        LevelBuild.Block("Floor West", hall, new Vector3((-8f + px - pw / 2f) / 2f, -0.1f, 4f), new Vector3(px - pw / 2f + 8f, 0.2f, 16f), m.Concrete);
        LevelBuild.Block("Floor East", hall, new Vector3((8f + px + pw / 2f) / 2f, -0.1f, 4f), new Vector3(8f - px - pw / 2f, 0.2f, 16f), m.Concrete);
        LevelBuild.Block("Floor South", hall, new Vector3(px, -0.1f, (-4f + pz - pd / 2f) / 2f), new Vector3(pw, 0.2f, pz - pd / 2f + 4f), m.Concrete);
        LevelBuild.Block("Floor North", hall, new Vector3(px, -0.1f, (12f + pz + pd / 2f) / 2f), new Vector3(pw, 0.2f, 12f - pz - pd / 2f), m.Concrete);
        LevelBuild.Block("Pool Bottom", hall, new Vector3(px, -PoolDepth - 0.1f, pz), new Vector3(pw, 0.2f, pd), m.Tiles);
        for (int i = 0; i < 3; i++)
        {
            // steps down from the south edge
            float top = -(i + 1) * 0.3f;
            LevelBuild.Block("Pool Step", hall, new Vector3(px, (top - PoolDepth) / 2f, pz - pd / 2f + 0.25f + i * 0.5f), new Vector3(1.4f, PoolDepth + top, 0.5f), m.Tiles);
        }
        foreach (var (x, z, sx, sz) in new[] { (px - pw / 2f - 0.01f, pz, 0.02f, pd), (px + pw / 2f + 0.01f, pz, 0.02f, pd), (px, pz + pd / 2f + 0.01f, pw, 0.02f), (px, pz - pd / 2f - 0.01f, pw, 0.02f) })
            LevelBuild.Block("Pool Wall", hall, new Vector3(x, -PoolDepth / 2f, z), new Vector3(sx, PoolDepth, sz), m.Tiles);
        LevelBuild.Block("Wall North", hall, new Vector3(0f, 2f, 12.1f), new Vector3(16f, 4f, 0.2f), m.Concrete);
        LevelBuild.Block("Wall South", hall, new Vector3(0f, 2f, -4.1f), new Vector3(16f, 4f, 0.2f), m.Concrete);
        LevelBuild.Block("Wall East", hall, new Vector3(8.1f, 2f, 4f), new Vector3(0.2f, 4f, 16f), m.Concrete);
        LevelBuild.Block("Wall West", hall, new Vector3(-8.1f, 2f, 4f), new Vector3(0.2f, 4f, 16f), m.Concrete);
        LevelBuild.Block("Pillar", hall, Pillar + new Vector3(0f, 2f, 0f), new Vector3(0.8f, 4f, 0.8f), m.Concrete);

        // the platform the ladder climbs, with a crate on it
        LevelBuild.Block("Platform", hall, new Vector3(LadderFoot.X, PlatformHeight / 2f, LadderFoot.Z + 0.05f + 2f), new Vector3(3f, PlatformHeight, 4f), m.Wood);
        LadderAndWater.Build(hall, "Ladder", LadderFoot, PlatformHeight, 0f, m.Metal, OfficeScene.InteractLayer);

        LadderAndWater.Pool(hall, "Pool", new Vector3(px, -PoolDepth, pz), new Vector2(pw, pd), PoolDepth - 0.1f, m.Water);
        LadderAndWater.Exit(hall, new Vector3(px, -0.3f, pz + pd / 2f - 0.3f), new Vector3(pw, 0.6f, 0.6f), new Vector3(px, 0f, pz + pd / 2f + 0.6f), LerpWith.PlayerX);
        var crate = LevelBuild.Block("Floating Crate", hall, new Vector3(px + 1f, 0.5f, pz + 0.8f), new Vector3(0.5f, 0.4f, 0.5f), m.Wood, solid: false);
        crate.Layer = OfficeScene.InteractLayer;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>(r => r.Mass = 3f);
        crate.AddComponent<DraggableObject>(d => { d.density = 0.5f; d.dragInWater = 2f; });

        foreach (var (at, range) in new[] { (new Vector3(-3f, 3.6f, 3f), 12f), (new Vector3(4f, 3.6f, 6f), 12f) })
        {
            LevelBuild.PointLight("Lamp", hall, at, new Color4(1f, 0.92f, 0.8f), 1.6f, range);
        }

        var player = OfficePlayer.Spawn(new Vector3(0f, 0f, -1.5f), 0f);
        player.Root.AddComponent<HealthManager>();
        player.Controller.waterParticles = LadderAndWater.Foam;
        PlayerBody.Add(player.Controller);
        GameHud.Install(player.Root);
    }
}
