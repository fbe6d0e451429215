using Engine;
using Engine.Characters;
using Engine.Rendering;

/// <summary>The grey, hollow-eyed figure the previews show until a character brings its own look.</summary>
public static class PreviewLook
{
    public static CharacterLook Create()
    {
        return new CharacterLook
        {
            Skin = new Material(Shader.Lit, "Skin") { Color = new Color4(0.5f, 0.52f, 0.45f) },
            Shirt = new Material(Shader.Lit, "Shirt") { Color = new Color4(0.42f, 0.4f, 0.36f) },
            Trousers = new Material(Shader.Lit, "Trousers") { Color = new Color4(0.15f, 0.16f, 0.2f) },
            Eyes = LevelBuild.Glowing("Eyes", new Color4(0.9f, 0.85f, 0.5f), new Color4(1f, 0.9f, 0.5f)),
        };
    }
}
