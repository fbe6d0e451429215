using Engine;
using Newtonsoft.Json;

namespace Gloam.Systems;

/// <summary>One object template addressable by a stable identifier.</summary>
[Serializable]
public sealed class ObjectReference
{
    public string GUID = "";
    [JsonIgnore] public ObjectTemplate? Object;

    public ObjectReference() { }
    public ObjectReference(string guid, ObjectTemplate template) { GUID = guid; Object = template; }
}
