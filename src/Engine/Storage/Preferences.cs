using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Small player settings stored as ints and strings by key in "preferences.json" in the data
/// folder. Loaded on first use; written atomically by <see cref="Save"/>, at the end of a frame
/// that changed something, and when the host closes. A damaged or unreadable file is
/// moved aside as "preferences.json.damaged" and gives an empty store and a warning.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static string? _loadedFrom;
    private static volatile bool _dirty;
    private static int _changes, _failedAt = -1;
    // set when a file that could not be read could not be moved aside either: it is never overwritten
    private static bool _keepFile;

    /// <summary>True when there are changes not yet written.</summary>
    public static bool IsDirty => _dirty;

    /// <summary>Full path of the file the store lives in.</summary>
    public static string FilePath => Storage.PathOf(FileName);

    public static bool HasKey(string key)
    {
        lock (Gate) { EnsureLoaded(); return Ints.ContainsKey(key) || Strings.ContainsKey(key); }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) { EnsureLoaded(); return Ints.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) { EnsureLoaded(); return Strings.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    /// <summary>Stores an int; a string under the same key is replaced.</summary>
    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Ints.TryGetValue(key, out var old) && old == value && !Strings.ContainsKey(key)) return;
            Strings.Remove(key);
            Ints[key] = value;
            MarkChanged();
        }
    }

    /// <summary>Stores a string; an int under the same key is replaced.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (Gate)
        {
            EnsureLoaded();
            if (Strings.TryGetValue(key, out var old) && old == value && !Ints.ContainsKey(key)) return;
            Ints.Remove(key);
            Strings[key] = value;
            MarkChanged();
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Ints.Remove(key) | Strings.Remove(key)) MarkChanged();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Ints.Count + Strings.Count > 0) MarkChanged();
            Ints.Clear();
            Strings.Clear();
        }
    }

    private static void MarkChanged()
    {
        _dirty = true;
        _changes++;
    }

    /// <summary>Writes the store now (atomically). Failures are logged; the store stays dirty.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (_keepFile)
            {
                if (_failedAt != _changes) Log.Error($"Preferences are not saved this run: '{_loadedFrom}' could not be read and is left untouched.");
                _failedAt = _changes;
                return;
            }
            try
            {
                Storage.WriteAtomic(_loadedFrom ?? FilePath, Serialize());
                _dirty = false;
                _failedAt = -1;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                _failedAt = _changes;
                Log.Error($"Could not save preferences: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Saves if something changed (the frame loop calls this at the end of each frame). After a
    /// failed write it waits for the next change instead of retrying, and logging, every frame.
    /// </summary>
    public static void FlushIfDirty()
    {
        if (_dirty && _failedAt != _changes) Save();
    }

    /// <summary>
    /// Saves pending changes, then drops the in-memory copy so the next use reads the file again
    /// (hosts call it so each run, and each test, sees its own data folder).
    /// </summary>
    public static void Unload()
    {
        lock (Gate)
        {
            if (_dirty && _loaded) Save();
            Ints.Clear();
            Strings.Clear();
            _loaded = false;
            _loadedFrom = null;
            _keepFile = false;
            _dirty = false;
            _failedAt = -1;
        }
    }

    /// <summary>Bigger than any store the game writes; a larger file is not ours.</summary>
    internal const long MaxFileBytes = 1 << 20;

    /// <summary>How the file is read (tests swap it to make a read fail the way permissions would).</summary>
    internal static Func<string, byte[]> ReadFile = path => Storage.ReadFileCapped(path, MaxFileBytes);

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _dirty = false;
        _keepFile = false;
        Ints.Clear();
        Strings.Clear();
        string path;
        try { path = FilePath; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences unavailable (data folder: {ex.Message}); using defaults.");
            return;
        }
        _loadedFrom = path;
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null) return;
        byte[] bytes;
        try { bytes = ReadFile(path); }
        catch (FileNotFoundException) { return; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SetAside(path, $"could not be read ({ex.Message})");
            return;
        }
        // parse into a scratch store: a file that fails half-way leaves nothing behind
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!TryParse(bytes, ints, strings, out var error))
        {
            SetAside(path, $"is damaged ({error})");
            return;
        }
        foreach (var (k, v) in ints) Ints[k] = v;
        foreach (var (k, v) in strings) Strings[k] = v;
    }

    // Moves a file that could not be used out of the way, so the next save cannot overwrite what
    // it held. A rename never writes through a link planted at the new name; it replaces the link.
    private static void SetAside(string path, string why)
    {
        var aside = path + ".damaged";
        try
        {
            if (new FileInfo(aside).LinkTarget is not null) File.Delete(aside);
            File.Move(path, aside, overwrite: true);
            Log.Warning($"Preferences file '{path}' {why}; it is kept as '{aside}' and the game starts with empty preferences.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keepFile = true;
            Log.Warning($"Preferences file '{path}' {why} and could not be set aside ({ex.Message}); the game starts with empty preferences and leaves the file as it is.");
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
            if (root.TryGetProperty("ints", out var intsNode))
            {
                if (intsNode.ValueKind != JsonValueKind.Object) { error = "'ints' is not an object"; return false; }
                foreach (var p in intsNode.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) { error = $"'{p.Name}' is not an int"; return false; }
                    ints[p.Name] = v;
                }
            }
            if (root.TryGetProperty("strings", out var strsNode))
            {
                if (strsNode.ValueKind != JsonValueKind.Object) { error = "'strings' is not an object"; return false; }
                foreach (var p in strsNode.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { error = $"'{p.Name}' is not a string"; return false; }
                    strings[p.Name] = p.Value.GetString()!;
                }
            }
            return true;
        }
        // a lone surrogate escape or a bad UTF-8 byte inside a string only fails when the string is read
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            error = ex.Message;
            return false;
        }
    }

    private static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var k in Ints.Keys.Order(StringComparer.Ordinal)) w.WriteNumber(k, Ints[k]);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var k in Strings.Keys.Order(StringComparer.Ordinal)) w.WriteString(k, Strings[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
