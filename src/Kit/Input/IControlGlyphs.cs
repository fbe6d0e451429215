using Engine.UI;

namespace Kestrel.Input;

/// <summary>The sprites that show a bound control on screen (a glyph set).</summary>
public interface IControlGlyphs
{
    /// <summary>The glyph of a binding path for a device, or none.</summary>
    Sprite? GetSprite(string bindingPath, InputHandler.Device device);
}
