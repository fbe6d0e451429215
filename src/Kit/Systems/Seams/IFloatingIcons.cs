namespace Gloam.Systems;

/// <summary>The floating-icon manager as panels hide and show its icons.</summary>
public interface IFloatingIcons
{
    void SetAllIconsVisible(bool visible);
}
