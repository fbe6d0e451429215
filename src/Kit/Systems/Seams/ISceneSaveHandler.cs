using Gloam.UI;

namespace Gloam.Systems;

/// <summary>The save handler as the game manager sees it when the scene changes.</summary>
public interface ISceneSaveHandler
{
    bool CrossSceneSaving { get; }
    /// <summary>Carries the player's state into the scene about to load.</summary>
    void SaveNextSceneData(string scene);
    UIFadePanel? FadeControl { get; }
    string LastSave { get; }
}
