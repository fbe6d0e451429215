using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>A component that hands its own state to the save and takes it back on load.</summary>
public interface ISaveable
{
    /// <summary>The state to store, or none to write nothing.</summary>
    Dictionary<string, object?>? OnSave();
    /// <summary>Takes back what <see cref="OnSave"/> produced, as read from the file.</summary>
    void OnLoad(JToken token);
}
