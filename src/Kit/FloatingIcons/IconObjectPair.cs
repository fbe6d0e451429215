using Engine;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>An object that has a floating icon now, and its icon.</summary>
public sealed class IconObjectPair
{
    public SceneObject FollowObject;
    public FloatingIcon Icon;

    // looked up once when the pair is made, not every frame
    internal Renderer? renderer;
    internal InteractiveItem? item;

    public IconObjectPair(SceneObject followObject, FloatingIcon icon)
    {
        FollowObject = followObject;
        Icon = icon;
    }
}
