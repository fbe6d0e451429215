/*
 * Builds the two round markers the roulette table lays out, live and empty. Both templates run
 * Round, which assembles the same two cylinders and differs only in the name and body material, so
 * colour alone tells the rounds apart. Materials are made on first use and kept in static fields,
 * so later markers reuse them.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>The table's props: the round markers.</summary>
internal static class RouletteProps
{
    private static Material? _gunMetal, _grip, _brass, _red, _grey;
    private static Material GunMetal => _gunMetal ??= Material.Textured(ProceduralTextures.Metal, 1f, new Color4(0.22f, 0.22f, 0.24f));
    private static Material Grip => _grip ??= Material.Textured(ProceduralTextures.Wood, 1f, new Color4(0.35f, 0.18f, 0.1f));
    private static Material Brass => _brass ??= new Material(Shader.Lit, "Brass") { Color = new Color4(0.7f, 0.55f, 0.25f) };
    private static Material Red => _red ??= LevelBuild.Glowing("Live Round", new Color4(0.75f, 0.1f, 0.08f), new Color4(0.25f, 0.02f, 0.01f));
    private static Material Grey => _grey ??= new Material(Shader.Lit, "Empty Chamber") { Color = new Color4(0.35f, 0.36f, 0.38f) };

    public static readonly ObjectTemplate LiveRound = new("Live Round", () => Round("Live Round", Red));
    public static readonly ObjectTemplate EmptyChamber = new("Empty Chamber", () => Round("Empty Chamber", Grey));

    // a shell standing on its brass base
    private static SceneObject Round(string name, Material body)
    {
        var r = new SceneObject(name);
        // The marker's origin is its foot: both parts are offset upward, so a marker placed at
        // table height stands on the felt.
        var b = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Body", body, r.Transform);
        b.Transform.LocalScale = new Vector3(0.032f, 0.03f, 0.032f);
        b.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        var baseCap = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Base", Brass, r.Transform);
        // Slightly wider than the body, 0.034 against 0.032, so the brass shows as a rim.
        baseCap.Transform.LocalScale = new Vector3(0.034f, 0.006f, 0.034f);
        baseCap.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        return r;
    }
}
