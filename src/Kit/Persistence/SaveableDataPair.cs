using Engine;

namespace Gloam.Systems;

/// <summary>One saveable block: a component and the key its state is stored under.</summary>
[Serializable]
public sealed class SaveableDataPair
{
    public DataBlockType BlockType;
    public string BlockKey = "";
    public Component? Instance;
    public string[] FieldData = Array.Empty<string>();

    public SaveableDataPair() { }

    public SaveableDataPair(DataBlockType type, string key, Component instance, string[] fieldData)
    {
        BlockType = type;
        BlockKey = key;
        Instance = instance;
        FieldData = fieldData;
    }

    /// <summary>Whether the component is still there to save or load.</summary>
    public bool IsAlive => Instance != null;

    /// <summary>The type name in a block key: the key splits at its last "_" (type names may hold "_").</summary>
    public static string TypeNameOf(string blockKey)
    {
        int i = blockKey.LastIndexOf('_');
        return i < 0 ? blockKey : blockKey[..i];
    }
}
