namespace Engine.Rendering;

/// <summary>Texture sampling: <see cref="Point"/> keeps the chunky retro look.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}
