using Engine;
using Kestrel.Helpers;
using Kestrel.Json;
using Newtonsoft.Json;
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
                if (TryReadListing(manager, name, out var level, out var scene, out var date))
                {
                    result.Add(new SavedData(name, level, scene, date));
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

    // the list needs three texts of each save: reading them as the text streams past allocates a tenth of
    // building the document (a menu over some forty saves made 25 MB, and a collection in its first frame)
    private static bool TryReadListing(JsonManager manager, string name, out string levelName, out string scene, out string dateTime)
    {
        levelName = scene = dateTime = "";
        try
        {
            manager.fullPath = Path.Combine(manager.folderPath, name);
            var text = manager.DeserializeJsonData();
            return !string.IsNullOrEmpty(text) && TryReadListing(text, out levelName, out scene, out dateTime);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException
            or Newtonsoft.Json.JsonException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// The list's texts of a save's JSON, read without building the document. The whole text is read,
    /// so it is damaged exactly where <see cref="TryRead"/> finds it so (torn, not an object, no
    /// "scene" text); a later duplicate key wins, as in the document; a value that is not a text gives "".
    /// Malformed JSON throws the reader's exception.
    /// </summary>
    internal static bool TryReadListing(string text, out string levelName, out string scene, out string dateTime)
    {
        levelName = scene = dateTime = "";
        string? level = null, at = null, date = null;
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
        if (!NextContent(reader) || reader.TokenType != JsonToken.StartObject) return false;
        while (NextContent(reader))
        {
            if (reader.TokenType == JsonToken.EndObject)
            {
                (levelName, scene, dateTime) = (level ?? "", at ?? "", date ?? "");
                return at is not null;
            }
            var key = (string)reader.Value!;
            if (!NextContent(reader)) return false;
            var value = reader.TokenType == JsonToken.String ? (string)reader.Value! : null;
            switch (key)
            {
                case "levelName": level = value; break;
                case "scene": at = value; break;
                case "dateTime": date = value; break;
            }
            reader.Skip();
        }
        return false;
    }

    // the document ignores comments: so does the listing
    private static bool NextContent(JsonReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) return true;
        return false;
    }
}
