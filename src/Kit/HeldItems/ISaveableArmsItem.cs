using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>A held item's saved state, stored by the switcher per item rather than as a scene block.</summary>
public interface ISaveableArmsItem
{
    Dictionary<string, object?>? OnSave();
    void OnLoad(JToken token);
}
