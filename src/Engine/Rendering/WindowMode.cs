/*
 * Names three window modes with fixed numeric values, Windowed being the default.
 */
namespace Engine.Rendering;

public enum WindowMode
{
    Windowed = 0,
    Borderless = 1,
    Fullscreen = 2,
}
