using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// What the first scene needs that touches neither the window nor the scene, done on a worker
/// while the main thread opens the window: the save-file settings, the procedural textures, the text table, a first
/// read of the input actions (the JSON reader's first use is slow) and a first control name
/// (the regex engine and the casing tables load on first use); and the font atlases of the first
/// texts, rasterised on workers of their own; for a run straight into the office, its table of
/// loose objects. Each piece is safe to ask for from any thread; the main thread takes what is
/// ready and makes the rest itself.
/// </summary>
internal static class StartupWarmup
{
    // the menu's title, buttons, subtitle and hints, then the game's HUD, at the default window size
    private static readonly int[] TextSizes = { 86, 24, 20, 16, 30, 26, 22 };

    public static Task Begin(int windowWidth, int windowHeight, string scene) => Task.Run(() => Work(windowWidth, windowHeight, scene));

    private static void Work(int windowWidth, int windowHeight, string scene)
    {
        try
        {
            // at another size the texts scale and need other atlases: those are made on first use
            if (windowWidth == 1280 && windowHeight == 720) UIFont.Default.Prepare(TextSizes);
            _ = GameData.Serialization;
            _ = ProceduralTextures.Wallpaper;
            _ = ProceduralTextures.Carpet;
            _ = ProceduralTextures.CeilingTiles;
            _ = ProceduralTextures.Wood;
            _ = GameData.LoadInputActions();
            _ = Kestrel.Input.InputHandler.RealDisplayString("<Keyboard>/leftShift");
            _ = GameData.Texts;
            _ = ProceduralTextures.Concrete;
            _ = ProceduralTextures.Metal;
            // a run straight into the office reads its table of loose objects (the JSON reader's first
            // use of those types is slow); from the menu, the office is loaded later
            if (scene == OfficeScene.SceneName) _ = OfficeItems.Load();
        }
        catch (Exception ex)
        {
            // only a head start: the scene meets the same fault again and reports it there
            Log.Warning($"Start-up warm-up stopped: {ex.Message}");
        }
    }
}
