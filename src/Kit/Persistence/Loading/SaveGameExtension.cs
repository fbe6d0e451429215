using Engine;
using Kestrel.Helpers;
using Kestrel.Json;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>Reads the list of save files on a worker task.</summary>
public static class SaveGameExtension
{
    /// <summary>The damaged-file mark shown in the list in place of a level name.</summary>
    public const string DamagedMark = "[damaged save]";

    /// <summary>
    /// Every "*.sav" of the save folder, oldest first (by the saved "yyyy-MM-dd HH:mm:ss" text). A
    /// file that is torn, not JSON or not readable with the key is listed as damaged and logged;
    /// it never stops the list. No folder gives an empty list.
    /// </summary>
    public static Task<List<SavedData>> RetrieveSavedGames() => RetrieveSavedGames(SerializationHelper.Settings);

    public static Task<List<SavedData>> RetrieveSavedGames(SerializationSettings settings)
    {
        var folder = SaveFolder.PathOf(settings);
        return Task.Run(() =>
        {
            var result = new List<SavedData>();
            if (!Directory.Exists(folder)) return result;
            var files = Directory.GetFiles(folder, SaveFolder.Pattern);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = Path.GetFileName(file);
                var manager = new JsonManager(settings, folder, false);
                if (TryRead(manager, name, out var doc))
                {
                    result.Add(new SavedData(name, Text(doc, "levelName"), Text(doc, "scene"), Text(doc, "dateTime")));
                    continue;
                }
                Log.Warning($"[SaveGameExtension] The save \"{name}\" is damaged or was written with another key; it is listed as damaged and cannot be loaded.");
                result.Add(new SavedData(name, DamagedMark, "", "", IsDamaged: true));
            }
            result.Sort((a, b) => string.CompareOrdinal(a.SaveTime, b.SaveTime));
            return result;
        });
    }

    /// <summary>Reads and parses one save; false for a torn, undecryptable or non-JSON file.</summary>
    public static bool TryRead(JsonManager manager, string name, out JObject doc)
    {
        doc = null!;
        try
        {
            manager.fullPath = Path.Combine(manager.folderPath, name);
            var text = manager.DeserializeJsonData();
            if (string.IsNullOrEmpty(text)) return false;
            doc = JsonManager.Json(text);
            return doc["scene"] is JValue { Type: JTokenType.String };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException
            or Newtonsoft.Json.JsonException or ArgumentException)
        {
            return false;
        }
    }

    private static string Text(JObject doc, string key) => doc[key] is JValue { Type: JTokenType.String } v ? (string)v! : "";
}
