using System.Numerics;
using Engine;
using Gloam.Player;
using Gloam.Systems;

/// <summary>
/// The office's ladder and water: a loading platform in the storage room with a ladder up its front,
/// and the break room's floor flooded round a burst pipe, ankle-deep, slowing whoever wades through.
/// The player gets his foam for the water, and his body when he has health to read death from.
/// </summary>
internal static class OfficeLadderAndWater
{
    public static readonly Vector3 LadderFoot = new(14.3f, 0f, 10.56f);
    public const float PlatformHeight = 0.9f;
    /// <summary>The flooded patch (x0, z0, x1, z1) and its depth.</summary>
    public static readonly (float x0, float z0, float x1, float z1) Flood = (15.5f, 19f, 18.3f, 21.2f);
    public const float FloodDepth = 0.3f;

    public static void Build(Transform level, OfficeMaterials m, PlayerController player)
    {
        var root = new SceneObject("Ladder And Water", level).Transform;
        // in the south-west corner: the south wall east of it is the tool locker's and the filing cabinet's
        LevelBuild.Block("Loading Platform", root, new Vector3(LadderFoot.X, PlatformHeight / 2f, 9.8f), new Vector3(2.4f, PlatformHeight, 1.4f), m.Wood);
        LevelBuild.Block("Platform Crate", root, new Vector3(LadderFoot.X - 0.8f, PlatformHeight + 0.3f, 9.45f), new Vector3(0.6f, 0.6f, 0.6f), m.Cardboard);
        LadderAndWater.Build(root, "Storage Ladder", LadderFoot, PlatformHeight, 180f, m.Metal, OfficeScene.InteractLayer, stepOff: 0.7f);

        var (x0, z0, x1, z1) = Flood;
        LadderAndWater.Pool(root, "Flooded Floor", new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), new Vector2(x1 - x0, z1 - z0), FloodDepth, m.Water);
        // the pipe the water came from, low on the wall behind the fridge
        LevelBuild.Block("Burst Pipe", root, new Vector3(x1 + 0.3f, 0.25f, z0 + 0.3f), new Vector3(0.1f, 0.5f, 0.1f), m.Metal, solid: false);

        player.waterParticles = LadderAndWater.Foam;
    }
}
