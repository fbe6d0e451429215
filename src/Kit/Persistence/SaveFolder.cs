using System.Globalization;
using Kestrel.Helpers;

namespace Gloam.Systems;

/// <summary>The folder of save files: where it is, the next free number, and names in flight.</summary>
public static class SaveFolder
{
    public const string Prefix = "Save";
    public const string Extension = ".sav";
    public const string Pattern = "*.sav";
    /// <summary>The invariant format of a save's "dateTime"; its text order is its time order.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    // names chosen for writes still running, so a second save never picks the same number
    private static readonly HashSet<string> InFlight = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The save folder of the settings: their folder joined with "SavedGame".</summary>
    public static string PathOf(SerializationSettings settings) =>
        Path.Combine(settings.GetSerializationPath(), "SavedGame");

    /// <summary>The number in "Save" + N + ".sav", or -1 for any other name.</summary>
    public static int IndexOf(string fileName)
    {
        if (!fileName.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase) || !fileName.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)) return -1;
        var digits = fileName.AsSpan(Prefix.Length, fileName.Length - Prefix.Length - Extension.Length);
        return digits.Length > 0 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>
    /// Chooses the next save name (the highest number present or in flight, plus one; "Save0.sav"
    /// in an empty or new folder) and holds it until <see cref="Release"/>.
    /// </summary>
    public static string Reserve(string folder)
    {
        Directory.CreateDirectory(folder);
        int max = -1;
        foreach (var f in Directory.GetFiles(folder, Pattern)) max = Math.Max(max, IndexOf(Path.GetFileName(f)));
        lock (InFlight)
        {
            foreach (var f in InFlight)
                if (string.Equals(Path.GetDirectoryName(f), Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
                    max = Math.Max(max, IndexOf(Path.GetFileName(f)));
            var name = Prefix + (max + 1).ToString(CultureInfo.InvariantCulture) + Extension;
            InFlight.Add(Path.Combine(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), name));
            return name;
        }
    }

    public static void Release(string folder, string name)
    {
        lock (InFlight) InFlight.Remove(Path.Combine(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), name));
    }

    /// <summary>The full path of a save named from outside (a preference, a list): none unless it is a plain file name.</summary>
    public static string? FileIn(string folder, string? name) =>
        SerializationTool.IsPlainFileName(name) ? Path.Combine(folder, name!) : null;
}
