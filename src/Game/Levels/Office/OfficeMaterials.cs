/*
 * Holds one shared set of materials that the office's builders take as a parameter and put on
 * their blocks. Every field is filled by its initializer, so constructing the object makes the
 * whole set, and a second instance would make a second set. Blocks given the same field share one
 * Material, and readonly fixes only the reference: changing a colour at run time shows on
 * everything that uses it.
 */
using Engine;
using Engine.Rendering;
using static OfficeBuild;

/// <summary>The office's materials, made once per build from the procedural textures.</summary>
internal sealed class OfficeMaterials
{
    public readonly Material Concrete = Material.Textured(ProceduralTextures.Concrete, 3f, new Color4(0.75f, 0.75f, 0.78f));
    public readonly Material Wallpaper = Material.Textured(ProceduralTextures.Wallpaper, 3f, new Color4(0.8f, 0.82f, 0.75f));
    public readonly Material Carpet = Material.Textured(ProceduralTextures.Carpet, 10f, new Color4(0.55f, 0.6f, 0.7f));
    public readonly Material Tiles = Material.Textured(ProceduralTextures.CeilingTiles, 8f, new Color4(0.7f, 0.7f, 0.68f));
    /// <summary>
    /// Same texture as Tiles, but with another scale argument and no tint, so the two need separate
    /// materials.
    /// </summary>
    public readonly Material Ceiling = Material.Textured(ProceduralTextures.CeilingTiles, 10f);
    public readonly Material Wood = Material.Textured(ProceduralTextures.Wood, 1f);
    /// <summary>
    /// Wood's texture again, darkened only by the tint; a change to that texture shows on both.
    /// </summary>
    public readonly Material DarkWood = Material.Textured(ProceduralTextures.Wood, 1f, new Color4(0.45f, 0.3f, 0.22f));
    public readonly Material Metal = Material.Textured(ProceduralTextures.Metal, 1f);
    public readonly Material Partition = Plain("Partition", new Color4(0.32f, 0.34f, 0.4f));
    public readonly Material Fabric = Plain("Fabric", new Color4(0.18f, 0.2f, 0.26f));
    public readonly Material Leather = Plain("Leather", new Color4(0.2f, 0.1f, 0.07f));
    public readonly Material Plastic = Plain("Plastic", new Color4(0.72f, 0.7f, 0.64f));
    public readonly Material Ceramic = Plain("Ceramic", new Color4(0.55f, 0.3f, 0.2f));
    public readonly Material Plant = Plain("Plant", new Color4(0.2f, 0.24f, 0.12f));
    public readonly Material Cardboard = Plain("Cardboard", new Color4(0.5f, 0.38f, 0.24f));
    public readonly Material Rug = Plain("Rug", new Color4(0.35f, 0.08f, 0.08f));
    /// <summary>
    /// Glowing takes the surface colour first and the glow second; this glow peaks at 0.35, far
    /// dimmer than the Tube's, which reaches 1.
    /// </summary>
    public readonly Material Logo = Glowing("Logo", new Color4(0.1f, 0.1f, 0.1f), new Color4(0.35f, 0.3f, 0.2f));
    public readonly Material Tube = Glowing("Tube", new Color4(0.9f, 0.92f, 0.95f), new Color4(0.85f, 0.92f, 1f));
    public readonly Material ExitSign = Glowing("Exit Sign", new Color4(0.2f, 0.02f, 0.02f), new Color4(1f, 0.1f, 0.05f));
    public readonly Material Vending = Glowing("Vending", new Color4(0.25f, 0.05f, 0.05f), new Color4(0.3f, 0.25f, 0.35f));
    public readonly Material MachineBody = Material.Textured(ProceduralTextures.Metal, 1f, new Color4(0.35f, 0.38f, 0.35f));
    public readonly Material MachineScreen = Glowing("Machine Screen", new Color4(0.05f, 0.2f, 0.1f), new Color4(0.2f, 1f, 0.45f));
    public readonly Material WarpScreen = Glowing("Warp Screen", new Color4(0.1f, 0.05f, 0.2f), new Color4(0.55f, 0.35f, 1f));
    /// <summary>
    /// The fourth colour value is alpha, set together with the Transparent flag: 0.18 leaves the
    /// glass mostly see-through, while Water's 0.45 hides more of the floor beneath it.
    /// </summary>
    public readonly Material Glass = new(Shader.Lit, "Glass") { Color = new Color4(0.6f, 0.75f, 0.8f, 0.18f), Transparent = true };
    public readonly Material Water = new(Shader.Lit, "Water") { Color = new Color4(0.15f, 0.35f, 0.3f, 0.45f), Transparent = true };
    public readonly Material Hopper = Plain("Hopper", new Color4(0.08f, 0.08f, 0.09f));
}
