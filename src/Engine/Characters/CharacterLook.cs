using Engine.Rendering;

namespace Engine.Characters;

/// <summary>The materials a humanoid is painted with, and how it stands.</summary>
public sealed class CharacterLook
{
    public Material Skin { get; set; } = new(Shader.Lit, "Skin") { Color = new Color4(0.62f, 0.5f, 0.42f) };
    public Material Shirt { get; set; } = new(Shader.Lit, "Shirt") { Color = new Color4(0.35f, 0.38f, 0.42f) };
    public Material Trousers { get; set; } = new(Shader.Lit, "Trousers") { Color = new Color4(0.16f, 0.16f, 0.2f) };
    public Material Shoes { get; set; } = new(Shader.Lit, "Shoes") { Color = new Color4(0.08f, 0.07f, 0.06f) };
    /// <summary>Eyes, copied for each character so one's eyes can change alone; null for none.</summary>
    public Material? Eyes { get; set; }
    /// <summary>Scale of the whole figure.</summary>
    public float Scale { get; set; } = 1f;

    internal Material For(BodyPaint paint) => paint switch
    {
        BodyPaint.Skin => Skin,
        BodyPaint.Shirt => Shirt,
        BodyPaint.Trousers => Trousers,
        _ => Shoes,
    };
}
