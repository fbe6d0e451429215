using Engine;
using Engine.Hosts;

/// <summary>
/// Registers the game with the engine: its options and the scenes a player reaches; the developer
/// scenes only when asked (<c>--dev</c>, tests). The entry point, tests and benchmarks call it first.
/// </summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in without <c>--scene</c>.</summary>
    public const string MainMenu = "MainMenu";

    public static void RegisterAll(bool dev = false)
    {
        HostOptions.Use(GameOptions.Host);
        Kestrel.Helpers.SerializationHelper.FallbackFrom(() => GameData.Serialization);
        SceneManager.Register(new MainMenuScene());
        SceneManager.Register(new LoadingScene());
        SceneManager.Register(new OfficeScene());
        SceneManager.Register(new RouletteScene());
        if (dev) DevScenes.RegisterAll();
    }

    /// <summary>The main menu once it exists, else the first level.</summary>
    public static string DefaultScene => SceneManager.IsRegistered(MainMenu) ? MainMenu : OfficeScene.SceneName;
}
