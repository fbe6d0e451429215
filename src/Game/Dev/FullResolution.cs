using Engine;
using Engine.Rendering;

/// <summary>Draws at the window's own resolution while it lives, then gives the player's setting back.</summary>
public sealed class FullResolution : Behaviour
{
    private float _saved = -1f;

    protected override void Awake()
    {
        _saved = GraphicsSettings.RenderScale;
        GraphicsSettings.RenderScale = 1f;
    }

    protected override void OnDestroy()
    {
        if (_saved > 0f) GraphicsSettings.RenderScale = _saved;
    }
}
