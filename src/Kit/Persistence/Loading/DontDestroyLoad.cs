using Engine;

namespace Gloam.Systems;

/// <summary>Keeps its object across scene loads from its start on.</summary>
public class DontDestroyLoad : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(SceneObject);
}
