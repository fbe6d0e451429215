using Engine;

namespace Gloam.Systems;

/// <summary>An object made during play that a load re-creates from its template.</summary>
[Serializable]
public sealed class RuntimeSaveable
{
    public string PrefabPath = "";
    public SceneObject? Obj;
    public SaveableDataPair[] Data = Array.Empty<SaveableDataPair>();
}
