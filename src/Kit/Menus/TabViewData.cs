using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>One tab of the options screen.</summary>
[Serializable]
public sealed class TabViewData
{
    public SceneObject? TabContents;
    public UITabButton? ButtonToSelect;
    public Selectable? FirstOption, FirstOptionAlt;
    public bool IsControls;
}

/// <summary>A selectable screen resolution; two are equal when their sizes are.</summary>
public readonly record struct ScreenResolution(int width, int height, int refreshRate)
{
    public bool Equals(ScreenResolution other) => width == other.width && height == other.height;
    public override int GetHashCode() => HashCode.Combine(width, height);
}

/// <summary>A selectable input device.</summary>
public readonly record struct InputOption(string PrettyName, Kestrel.Input.InputHandler.Device Device);
