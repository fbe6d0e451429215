using Engine;
using Engine.Rendering;

/// <summary>
/// What the first scene needs that touches neither the window nor the scene, done on a worker
/// while the main thread opens the window: the procedural textures, the text table, a first
/// read of the input actions (the JSON reader's first use is slow). Each piece is safe to ask
/// for from any thread; the main thread takes what is ready and makes the rest itself.
/// </summary>
internal static class StartupWarmup
{
    public static Task Begin() => Task.Run(() =>
    {
        try
        {
            _ = ProceduralTextures.Wallpaper;
            _ = ProceduralTextures.Carpet;
            _ = ProceduralTextures.CeilingTiles;
            _ = ProceduralTextures.Wood;
            _ = GameData.LoadInputActions();
            _ = GameData.Texts;
            _ = ProceduralTextures.Concrete;
            _ = ProceduralTextures.Metal;
        }
        catch (Exception ex)
        {
            // only a head start: the scene meets the same fault again and reports it there
            Log.Warning($"Start-up warm-up stopped: {ex.Message}");
        }
    });
}
