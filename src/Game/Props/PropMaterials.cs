/*
 * Holds one set of materials that the prop builders take as a parameter and pass on with each
 * part. Field initialisers make most of them, and the constructor then fills in the metal and the
 * two woods, from the office's set if one is given. PropKit.Finish groups a prop's parts by
 * material, so using the same instance for several parts keeps the number of meshes down. Creating
 * a second set makes new materials, though the pictures from PropTextures are kept and reused.
 */
using Engine;
using Engine.Rendering;
using static OfficeBuild;

/// <summary>The few materials props share, made once per build; in the office the ones it already has are reused, so merging puts them in the same pieces.</summary>
internal sealed class PropMaterials
{
    /// <summary>
    /// Chrome, Wood and DarkWood are set here and not in initialisers because they depend on the
    /// argument, which a field initialiser can't read.
    /// </summary>
    public PropMaterials(OfficeMaterials? office = null)
    {
        // The tint belongs to the fallback only: with an office, Chrome is the office's own Metal
        // object, so a change to either shows on both.
        Chrome = office?.Metal ?? Material.Textured(ProceduralTextures.Metal, 1f, new Color4(0.75f, 0.76f, 0.8f));
        Wood = office?.Wood ?? Material.Textured(ProceduralTextures.Wood, 1f);
        DarkWood = office?.DarkWood ?? Material.Textured(ProceduralTextures.Wood, 1f, new Color4(0.45f, 0.3f, 0.22f));
    }

    public readonly Material Beige = Plain("Beige Plastic", new Color4(0.68f, 0.64f, 0.55f));
    public readonly Material Black = Plain("Black Plastic", new Color4(0.06f, 0.06f, 0.07f));
    public readonly Material Grey = Plain("Grey Plastic", new Color4(0.35f, 0.36f, 0.38f));
    public readonly Material Chrome;
    public readonly Material Steel = Material.Textured(ProceduralTextures.Metal, 1f, new Color4(0.42f, 0.45f, 0.48f));
    public readonly Material Locker = Material.Textured(ProceduralTextures.Metal, 1f, new Color4(0.3f, 0.38f, 0.42f));
    public readonly Material Seat = Plain("Seat Fabric", new Color4(0.16f, 0.18f, 0.26f));
    public readonly Material Couch = Plain("Couch Fabric", new Color4(0.32f, 0.2f, 0.16f));
    public readonly Material Wood;
    public readonly Material DarkWood;
    public readonly Material Leaf = Plain("Leaf", new Color4(0.12f, 0.22f, 0.1f));
    public readonly Material DeadLeaf = Plain("Dead Leaf", new Color4(0.3f, 0.26f, 0.12f));
    public readonly Material Soil = Plain("Soil", new Color4(0.12f, 0.08f, 0.05f));
    public readonly Material Pot = Plain("Terracotta", new Color4(0.55f, 0.3f, 0.2f));
    public readonly Material Cardboard = Plain("Cardboard", new Color4(0.52f, 0.39f, 0.24f));
    public readonly Material Tape = Plain("Tape", new Color4(0.62f, 0.52f, 0.34f));
    public readonly Material Red = Plain("Red Paint", new Color4(0.6f, 0.06f, 0.05f));
    public readonly Material White = Plain("White Enamel", new Color4(0.82f, 0.82f, 0.8f));
    /// <summary>
    /// The alpha of 0.5 lets half of what lies behind show through, and it needs Transparent to
    /// count.
    /// </summary>
    public readonly Material Water = new(Shader.Lit, "Cooler Water") { Color = new Color4(0.35f, 0.55f, 0.75f, 0.5f), Transparent = true };
    public readonly Material Glass = new(Shader.Lit, "Vending Glass") { Color = new Color4(0.6f, 0.7f, 0.75f, 0.2f), Transparent = true };
    public readonly Material Whiteboard = Plain("Whiteboard", new Color4(0.85f, 0.86f, 0.86f));
    /// <summary>
    /// Reading the texture property draws the picture on first use, so building this set also pays
    /// for the pictures not yet made in this run.
    /// </summary>
    public readonly Material Crt = Glow(PropTextures.CrtScreen, new Color4(0.8f, 0.9f, 0.8f));
    public readonly Material Flat = Glow(PropTextures.FlatScreen, new Color4(0.55f, 0.6f, 0.7f));
    public readonly Material Products = Glow(PropTextures.Products, new Color4(0.6f, 0.58f, 0.55f));
    public readonly Material Paper = Material.Textured(PropTextures.Paper, 1f);
    public readonly Material Board = Material.Textured(PropTextures.NoticeBoard, 1f);
    /// <summary>
    /// The picture has alpha 0 outside its rim and 0.25 to 0.7 inside, so without Transparent the
    /// stain would show as a solid square.
    /// </summary>
    public readonly Material Stain = new(Shader.Lit, "Stain") { MainTexture = PropTextures.Stain, Transparent = true };
    public readonly Material LampGlow = Glowing("Lamp Shade", new Color4(0.6f, 0.55f, 0.4f), new Color4(0.9f, 0.75f, 0.45f));
    public readonly Material Indicator = Glowing("Indicator", new Color4(0.1f, 0.3f, 0.1f), new Color4(0.2f, 0.9f, 0.3f));
    public readonly Material Sign = Glowing("Sign Red", new Color4(0.25f, 0.02f, 0.02f), new Color4(0.9f, 0.08f, 0.04f));
    public readonly Material PosterRed = Plain("Poster", new Color4(0.45f, 0.08f, 0.07f));
    public readonly Material Yellow = Plain("Safety Yellow", new Color4(0.75f, 0.6f, 0.08f));
    public readonly Material Rust = Plain("Rust", new Color4(0.32f, 0.17f, 0.09f));
    public readonly Material Grime = Plain("Grime", new Color4(0.1f, 0.09f, 0.07f));
    public readonly Material Ember = Glowing("Ember", new Color4(0.3f, 0.1f, 0.02f), new Color4(1f, 0.35f, 0.08f));
    // plain, so plates and trims go into the merged plain-colour pieces (at their size the metal's grain never showed)
    public readonly Material Brass = Plain("Brass", new Color4(0.7f, 0.55f, 0.25f));
    /// <summary>
    /// Being plain, it ends up in the prop's shared vertex-colour mesh, so small labels add no
    /// extra object.
    /// </summary>
    public readonly Material Label = Plain("Label", new Color4(0.78f, 0.76f, 0.68f));

    // a screen shows its picture whatever the room's light: unlit, dimmed by its tint
    private static Material Glow(Texture t, Color4 tint) => new(Shader.Unlit, t.Name) { MainTexture = t, Color = tint };
}
