namespace Engine.Rendering;

/// <summary>A ground texture painted on a terrain through its splat map.</summary>
public sealed class TerrainLayer
{
    public string Name { get; set; } = "Layer";
    public Texture2D? DiffuseTexture { get; set; }
    /// <summary>World size one repeat of the texture covers.</summary>
    public float TileSize { get; set; } = 2f;
}
