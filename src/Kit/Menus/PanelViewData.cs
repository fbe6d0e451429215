using Engine;

namespace Gloam.Systems;

/// <summary>A panel of a menu, opened by its tag.</summary>
[Serializable]
public sealed class PanelViewData
{
    public string PanelTag = "";
    public SceneObject? PanelObject;
    public TabPanelEvents? Events;
    public SceneObject[] GamepadButtons = Array.Empty<SceneObject>();
    public bool IsSettings;
}

/// <summary>What a panel's apply and cancel do.</summary>
[Serializable]
public sealed class TabPanelEvents
{
    public event Action? OnCancel, OnApply;
    public bool canInvoke = true;

    public void Apply() { if (canInvoke) OnApply?.Invoke(); }
    public void Cancel() { if (canInvoke) OnCancel?.Invoke(); }
    public void SetInvokeEnable(bool state) => canInvoke = state;
    public void ClearListeners() { OnCancel = null; OnApply = null; }
}
