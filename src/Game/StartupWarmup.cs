using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// What the first scene needs that touches neither the window nor the scene, done on a worker
/// while the main thread opens the window: the save-file settings, the procedural textures, the text table, a first
/// read of the input actions (the JSON reader's first use is slow) and a first control name
/// (the regex engine and the casing tables load on first use); and the font atlases of the first
/// scene's texts, rasterised on workers of their own; for a run straight into the office, its table of
/// loose objects. Each piece is safe to ask for from any thread; the main thread takes what is
/// ready and makes the rest itself.
/// </summary>
internal static class StartupWarmup
{
    // at the default window size: the menu's title, buttons, subtitle and hints; the game's HUD
    private static readonly int[] MenuTextSizes = { 86, 24, 20, 16 };
    private static readonly int[] HudTextSizes = { 30, 26, 22 };
    private static int _hudAsked;

    /// <summary>
    /// Starts rasterising the HUD's text sizes, once a run: with the first scene when it is a level,
    /// else behind the loading screen (the menu shows none of them, and under load the workers
    /// making them took cores from its first frame).
    /// </summary>
    public static void PrepareHudTexts(int windowWidth, int windowHeight)
    {
        // at another size the texts scale and need other atlases: those are made on first use
        if (windowWidth != 1280 || windowHeight != 720 || Interlocked.Exchange(ref _hudAsked, 1) != 0) return;
        UIFont.Default.Prepare(HudTextSizes);
    }

    public static Task Begin(int windowWidth, int windowHeight, string scene) => Task.Run(() => Work(windowWidth, windowHeight, scene));

    private static void Work(int windowWidth, int windowHeight, string scene)
    {
        try
        {
            // at another size the texts scale and need other atlases: those are made on first use
            if (windowWidth == 1280 && windowHeight == 720) UIFont.Default.Prepare(MenuTextSizes);
            if (scene != MainMenuScene.SceneName) PrepareHudTexts(windowWidth, windowHeight);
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
