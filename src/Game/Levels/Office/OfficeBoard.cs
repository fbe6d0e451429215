using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>A board nailed across the storage room's doorway: a hard enough knock (a thrown object, a blow) splits it into pieces.</summary>
internal static class OfficeBoard
{
    public const string BrokenTemplate = "Broken Office Board";
    public const float Length = 2.3f;

    public static BreakableObject Build(Transform parent, Vector3 at, OfficeMaterials m)
    {
        var wood = m.Wood;
        var template = Templates.Get(BrokenTemplate) ?? Templates.Register(BrokenTemplate, () => Pieces(wood));
        var board = Block("Nailed Board", parent, at, new Vector3(0.05f, 0.2f, Length), m.Wood, solid: false);
        board.Transform.Rotation = Rot.Euler(8f, 0f, 0f);
        // the plank is thin, but a thrown object moves farther than that in a frame and would be pushed
        // out through its far side: the solid part is deeper than the plank, on the corridor side
        board.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.3f / 0.05f, 1f, 1f);
            c.Center = new Vector3(-0.12f / 0.05f, 0f, 0f);
        });
        board.AddComponent<NavMeshObstacle>();
        board.AddComponent<UIObjectInfo>(i => i.ObjectTitle = "Nailed Board");
        return board.AddComponent<BreakableObject>(b =>
        {
            b.BrokenPrefab = template;
            b.ObjectHealth = 40f;
            b.BreakImpulse = 2f;
            b.DestroyPieces = true;
            b.PiecesKeepRange = new System.Numerics.Vector2(20f, 30f);
            b.BreakSound = OfficeWorldSounds.WoodCrack;
        });
    }

    private static SceneObject Pieces(Material wood)
    {
        var root = new SceneObject("Broken Board");
        float[] lengths = { 0.7f, 0.9f, 0.7f };
        float z = -Length / 2f;
        for (int i = 0; i < lengths.Length; i++)
        {
            var piece = Block("Board Piece " + i, root.Transform, new Vector3(0, 0, z + lengths[i] / 2f), new Vector3(0.05f, 0.2f, lengths[i] - 0.02f), wood);
            piece.Transform.LocalRotation = Rot.Euler(0f, (i - 1) * 6f, (i - 1) * 9f);
            piece.AddComponent<Rigidbody>(b => b.Mass = 1.2f);
            z += lengths[i];
        }
        return root;
    }
}
