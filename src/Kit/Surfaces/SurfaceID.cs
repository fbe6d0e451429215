namespace Gloam.Systems;

/// <summary>How an object's surface is recognised.</summary>
public enum SurfaceID
{
    Tag = 0,
    Texture = 1,
    TexOrTag = 2,
}
