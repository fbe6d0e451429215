using Engine;
using Gloam.Systems;

/// <summary>
/// Hides the world's floating markers while its panel is shown: over a dimmed or blurred game they
/// would stand out sharp, as if they belonged to the panel. They come back when the panel goes.
/// </summary>
public sealed class MarkersHiddenWhileShown : Behaviour
{
    private SceneObject? _hidden;

    protected override void OnEnable()
    {
        var ui = SceneObject.FindObjectOfType<FloatingIconManager>()?.FloatingIconUI;
        if (ui == null || !ui.SceneObject.ActiveSelf) return;
        _hidden = ui.SceneObject;
        _hidden.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_hidden != null) _hidden.SetActive(true);
        _hidden = null;
    }
}
