using Engine.UI;

namespace Gloam.Systems;

/// <summary>What the loading screen shows for a level.</summary>
[Serializable]
public struct SceneInfo
{
    public string SceneBuildName;
    public string LevelName;
    public string LevelNameKey;
    public string LevelDescription;
    public string LevelDescriptionKey;
    public Sprite? Background;
}
