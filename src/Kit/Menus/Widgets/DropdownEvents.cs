using Engine;

namespace Gloam.Systems;

/// <summary>Tells when a drop-down's list opens and closes.</summary>
public class DropdownEvents : Behaviour
{
    public event Action? OnShow, OnHide;

    protected override void OnEnable() => OnShow?.Invoke();
    protected override void OnDestroy() => OnHide?.Invoke();
}
