/*
 * Holds the file name and scene that GameLoadManager finds, loads and deletes a save by, and fills
 * the two labels, either of which may be absent.
 */
using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>One entry of the saved-games list.</summary>
public class SavedGame : Behaviour
{
    public Text? sceneName, dateTime;
    public Button? button;
    public string save = "";
    public string scene = "";
    public bool damaged;

    public void SetSavedGame(string save, string scene, string levelName, string saveTime)
    {
        this.save = save;
        this.scene = scene;
        if (sceneName != null) sceneName!.Value = levelName;
        if (dateTime != null) dateTime!.Value = saveTime;
    }
}
