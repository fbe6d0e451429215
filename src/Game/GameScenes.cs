using Engine;

/// <summary>Registers the game's scenes with the engine; the entry point and tests call it first.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in without <c>--scene</c>.</summary>
    public const string MainMenu = "MainMenu";

    public static void RegisterAll()
    {
        Kestrel.Helpers.SerializationHelper.Fallback = GameData.Serialization;
        SceneManager.Register(new LoadingScene());
        SceneManager.Register(new SandboxScene());
        SceneManager.Register(new UITestScene());
        SceneManager.Register(new HudPreviewScene());
        SceneManager.Register(new OfficeScene());
    }

    /// <summary>The main menu once it exists, else the first level.</summary>
    public static string DefaultScene => SceneManager.IsRegistered(MainMenu) ? MainMenu : OfficeScene.SceneName;
}
