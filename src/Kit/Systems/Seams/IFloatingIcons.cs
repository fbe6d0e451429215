namespace Gloam.Systems;

/// <summary>The floating-icon manager as panels hide and show its icons, and as objects made during play ask for one.</summary>
public interface IFloatingIcons
{
    void SetAllIconsVisible(bool visible);

    /// <summary>Lets an object made during play (the find inside a broken crate) get an icon like the designer's list.</summary>
    void AddFloatingIcon(Engine.SceneObject obj);
}
