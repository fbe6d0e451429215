using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>Size of the screen in pixels: the window's, or a fixed size in headless runs.</summary>
public static class UIScreen
{
    /// <summary>The screen headless runs pretend to have (layout and hit tests use it).</summary>
    public static Vector2 HeadlessSize { get; set; } = new(1280, 720);

    public static Vector2 Size => Hosts.Display.Current.Size;
    public static float Width => Size.X;
    public static float Height => Size.Y;
}
