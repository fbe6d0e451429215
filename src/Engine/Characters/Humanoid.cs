/*
 * Holds one fixed table of bones and derives two lookups from it when the type is first used: bone
 * by name, and slash-joined path by name. The name constants serve as table entries, parent links
 * and dictionary keys, so a row and its lookups cannot drift apart in spelling. Everything is
 * built by static initialisers, which run in textual order: the direction vectors, then the table,
 * then the lookups that read it. After that the dictionaries are only read.
 */
using System.Numerics;

namespace Engine.Characters;

/// <summary>
/// The humanoid skeleton every character here shares: bone names, the rest pose (standing, facing
/// +Z, arms down, about 1.75 tall) and the rag-doll layout (eleven bodies, the hands, feet, spine
/// and neck riding on their neighbours).
/// </summary>
public static class Humanoid
{
    /// <summary>
    /// Names are matched ordinally, so case counts, and they become path segments, so a slash
    /// inside one would read as an extra level.
    /// </summary>
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    /// <summary>
    /// In the table the L limbs branch off at negative X and the R limbs at positive X.
    /// </summary>
    public const string UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R", HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R", FootR = "Foot.R";

    /// <summary>Height of the hips above the feet at rest.</summary>
    public const float HipHeight = 0.98f;

    /// <summary>
    /// Must stay above the table: declared below it, both would still be zero vectors when the rows
    /// copy them. Hips, chest and head take Up, arms and legs take Down.
    /// </summary>
    private static readonly Vector3 Up = Vector3.UnitY, Down = -Vector3.UnitY;

    /// <summary>Bones in hierarchy order, parents first.</summary>
    public static readonly IReadOnlyList<HumanoidBone> Bones = new HumanoidBone[]
    {
        new(Hips, null, new(0, HipHeight, 0), new(0, 0, 0), new(0.34f, 0.2f, 0.2f), BodyPaint.Trousers, 12f, Up, 0f, 0f, 0f),
        new(Spine, Hips, new(0, 0.1f, 0), new(0, 0.11f, 0), new(0.31f, 0.22f, 0.18f), BodyPaint.Shirt),
        new(Chest, Spine, new(0, 0.2f, 0), new(0, 0.14f, 0), new(0.4f, 0.28f, 0.22f), BodyPaint.Shirt, 16f, Up, 30f, -25f, 25f),
        new(Neck, Chest, new(0, 0.27f, 0), new(0, 0.04f, 0), new(0.1f, 0.09f, 0.1f), BodyPaint.Skin),
        new(Head, Neck, new(0, 0.08f, 0), new(0, 0.12f, 0.01f), new(0.21f, 0.25f, 0.23f), BodyPaint.Skin, 5f, Up, 40f, -45f, 45f),
        new(UpperArmL, Chest, new(-0.25f, 0.23f, 0), new(0, -0.15f, 0), new(0.1f, 0.3f, 0.1f), BodyPaint.Shirt, 2.5f, Down, 80f, -60f, 60f),
        new(LowerArmL, UpperArmL, new(0, -0.3f, 0), new(0, -0.135f, 0), new(0.085f, 0.27f, 0.085f), BodyPaint.Skin, 2f, Down, 75f, -10f, 10f),
        new(HandL, LowerArmL, new(0, -0.27f, 0), new(0, -0.06f, 0.01f), new(0.07f, 0.12f, 0.05f), BodyPaint.Skin),
        new(UpperArmR, Chest, new(0.25f, 0.23f, 0), new(0, -0.15f, 0), new(0.1f, 0.3f, 0.1f), BodyPaint.Shirt, 2.5f, Down, 80f, -60f, 60f),
        new(LowerArmR, UpperArmR, new(0, -0.3f, 0), new(0, -0.135f, 0), new(0.085f, 0.27f, 0.085f), BodyPaint.Skin, 2f, Down, 75f, -10f, 10f),
        new(HandR, LowerArmR, new(0, -0.27f, 0), new(0, -0.06f, 0.01f), new(0.07f, 0.12f, 0.05f), BodyPaint.Skin),
        new(UpperLegL, Hips, new(-0.1f, -0.06f, 0), new(0, -0.22f, 0), new(0.15f, 0.44f, 0.15f), BodyPaint.Trousers, 8f, Down, 60f, -20f, 20f),
        new(LowerLegL, UpperLegL, new(0, -0.44f, 0), new(0, -0.2f, 0), new(0.12f, 0.4f, 0.12f), BodyPaint.Trousers, 5f, Down, 70f, -5f, 5f),
        new(FootL, LowerLegL, new(0, -0.42f, 0), new(0, -0.03f, 0.05f), new(0.1f, 0.06f, 0.23f), BodyPaint.Shoes),
        new(UpperLegR, Hips, new(0.1f, -0.06f, 0), new(0, -0.22f, 0), new(0.15f, 0.44f, 0.15f), BodyPaint.Trousers, 8f, Down, 60f, -20f, 20f),
        new(LowerLegR, UpperLegR, new(0, -0.44f, 0), new(0, -0.2f, 0), new(0.12f, 0.4f, 0.12f), BodyPaint.Trousers, 5f, Down, 70f, -5f, 5f),
        new(FootR, LowerLegR, new(0, -0.42f, 0), new(0, -0.03f, 0.05f), new(0.1f, 0.06f, 0.23f), BodyPaint.Shoes),
    };

    /// <summary>
    /// A repeated bone name makes ToDictionary throw, which fails the type's initialisation and so
    /// its first use.
    /// </summary>
    private static readonly Dictionary<string, HumanoidBone> _byName = Bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _paths = BuildPaths();

    /// <summary>
    /// Null is tested first because a dictionary lookup throws on a null key; an unknown name also
    /// gives null.
    /// </summary>
    public static HumanoidBone? Bone(string name) => name is not null && _byName.TryGetValue(name, out var b) ? b : null;

    /// <summary>The bone's path from the character's root, as clips bind it ("Hips/Spine/Chest").</summary>
    public static string PathOf(string name) => _paths.TryGetValue(name, out var p) ? p : name;

    private static Dictionary<string, string> BuildPaths()
    {
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each path extends its parent's finished one, so a row placed before its parent would
        // throw here. Neck finds "Hips/Spine/Chest" already stored and becomes
        // "Hips/Spine/Chest/Neck"; Hips, with no parent, is just "Hips".
        foreach (var b in Bones) paths[b.Name] = b.Parent is null ? b.Name : paths[b.Parent] + "/" + b.Name;
        return paths;
    }
}
