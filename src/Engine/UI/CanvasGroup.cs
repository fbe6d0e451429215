namespace Engine.UI;

/// <summary>Alpha, interactivity and pointer blocking for an element and everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    /// <summary>When off, pointer hits pass through the group's elements.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>Ignores the groups above this one.</summary>
    public bool IgnoreParentGroups;
}
