using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>Two boards nailed across the storage room's doorway: a hard enough knock (a thrown object, a blow) splits them into pieces.</summary>
internal static class OfficeBoard
{
    public const string BrokenTemplate = "Broken Office Board";
    public const float Length = 2.3f;

    /// <summary>The planks' heights about the board's centre and their tilts (degrees about the doorway's width).</summary>
    private static readonly (float y, float pitch)[] Planks = { (0.38f, 8f), (-0.36f, -6f) };

    public static BreakableObject Build(Transform parent, Vector3 at, OfficeMaterials m)
    {
        var wood = m.Wood;
        var template = Templates.Get(BrokenTemplate) ?? Templates.Register(BrokenTemplate, () => Pieces(wood));
        var board = new SceneObject("Nailed Board", parent);
        board.Transform.Position = at;
        foreach (var (y, pitch) in Planks)
            Block("Plank", board.Transform, new Vector3(0, y, 0), new Vector3(0.05f, 0.2f, Length), wood, solid: false).Transform.LocalRotation = Rot.Euler(pitch, 0f, 0f);
        // one solid part over both planks, so nobody crawls under the low one or climbs between them; and
        // deeper than a plank, on the corridor side: a thrown object moves farther than a plank's width in a
        // frame and would be pushed out through its far side
        board.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.3f, SolidHeight, Length);
            c.Center = new Vector3(-0.12f, 0f, 0f);
        });
        board.AddComponent<NavMeshObstacle>();
        board.AddComponent<UIObjectInfo>(i => i.ObjectTitle = "Nailed Boards");
        return board.AddComponent<BreakableObject>(b =>
        {
            b.BrokenPrefab = template;
            b.ObjectHealth = 40f;
            // a light object thrown by hand (a push of 2 N s) and at a slant still knocks it hard enough
            b.BreakImpulse = 1f;
            b.DestroyPieces = true;
            b.PiecesKeepRange = new System.Numerics.Vector2(20f, 30f);
            b.BreakSound = OfficeWorldSounds.WoodCrack;
        });
    }

    private const float SolidHeight = 1.3f;

    private static SceneObject Pieces(Material wood)
    {
        var root = new SceneObject("Broken Board");
        float[] lengths = { 0.7f, 0.9f, 0.7f };
        int n = 0;
        foreach (var (y, _) in Planks)
        {
            float z = -Length / 2f;
            for (int i = 0; i < lengths.Length; i++)
            {
                var piece = Block("Board Piece " + n++, root.Transform, new Vector3(0, y, z + lengths[i] / 2f), new Vector3(0.05f, 0.2f, lengths[i] - 0.02f), wood);
                piece.Transform.LocalRotation = Rot.Euler(0f, (i - 1) * 6f, (i - 1) * 9f);
                piece.AddComponent<Rigidbody>(b => b.Mass = 1.2f);
                z += lengths[i];
            }
        }
        return root;
    }
}
