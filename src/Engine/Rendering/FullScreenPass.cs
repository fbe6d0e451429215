namespace Engine.Rendering;

/// <summary>
/// A custom full-screen pass (a blood overlay, a scanline filter): the material's full-screen
/// shader runs over the picture with the material's floats, colours and textures as uniforms.
/// </summary>
public sealed class FullScreenPass : PostProcessEffect
{
    public Material Material { get; set; }

    public FullScreenPass(Material material) { Material = material; }
}
