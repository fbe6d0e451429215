using Kestrel.Input;

/// <summary>The game's control glyphs, drawn once and shared by every scene's input handler.</summary>
public static class GameGlyphs
{
    public static readonly CrossPlatformSprites Shared = new();
}
