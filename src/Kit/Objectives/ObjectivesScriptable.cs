using Engine;
using Newtonsoft.Json;

namespace Gloam.Systems;

/// <summary>A scene's objectives, in designer order, read from a JSON file.</summary>
public sealed class ObjectivesScriptable
{
    public List<Objective> Objectives = new();
    public bool enableLocalization;

    /// <summary>
    /// Reads an asset: an object with an "Objectives" array of objective records. A missing or
    /// damaged file is logged and gives an empty list, so the level plays without objectives.
    /// </summary>
    public static ObjectivesScriptable Load(string path)
    {
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[Objectives] Cannot read the objectives \"{path}\": {ex.Message}. The scene has no objectives.");
            return new ObjectivesScriptable();
        }
    }

    public static ObjectivesScriptable FromJson(string json)
    {
        var a = JsonConvert.DeserializeObject<ObjectivesScriptable>(json) ?? new ObjectivesScriptable();
        a.Objectives ??= new List<Objective>();
        a.Objectives.RemoveAll(o => o is null);
        return a;
    }
}
