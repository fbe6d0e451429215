using Engine;

namespace Kestrel.Helpers;

/// <summary>Where each <see cref="SerializationPath"/> lies on this machine.</summary>
public static class SerializationTool
{
    /// <summary>The game's product name, the folder under the player's documents.</summary>
    public static string ProductName = "Overtime";

    /// <summary>The folder of <paramref name="path"/>, ending with "/"; "" for an unknown value.</summary>
    public static string GetSerializationPath(SerializationPath path)
    {
        string? dir = path switch
        {
            SerializationPath.GamePath => Storage.DataFolder,
            SerializationPath.GameDataPath => Path.Combine(Storage.DataFolder, "Data"),
            SerializationPath.GameSavesPath => Path.Combine(Storage.DataFolder, "Data", "SavedGame"),
            SerializationPath.DocumentsGamePath => Path.Combine(Documents, ProductName),
            SerializationPath.DocumentsDataPath => Path.Combine(Documents, ProductName, "Data"),
            SerializationPath.DocumentsSavesPath => Path.Combine(Documents, ProductName, "Data", "SavedGame"),
            _ => null,
        };
        if (dir is null) return "";
        return dir.Replace('\\', '/').TrimEnd('/') + "/";
    }

    private static string Documents
    {
        get
        {
            var d = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
            // no documents folder (a bare account, a container): keep the files in the data folder
            return string.IsNullOrEmpty(d) ? Storage.DataFolder : d;
        }
    }

    /// <summary>
    /// Whether a name read from outside (a save list, a preference) is a plain file name: no folder
    /// part, no "..", nothing that could point the game at another file.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.IndexOfAny(new[] { '/', '\\', ':', '\0' }) >= 0) return false;
        if (name == "." || name == "..") return false;
        return Path.GetFileName(name) == name;
    }
}
