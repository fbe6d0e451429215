namespace Engine.UI;

/// <summary>A GPU texture the UI can draw. Sprites implement it; render targets and video players can too.</summary>
public interface IUITexture
{
    int Width { get; }
    int Height { get; }
    /// <summary>The texture, uploaded on first use; only called with a window.</summary>
    Raylib_cs.Texture2D GetTexture();
}
