using System.Text.Json;

namespace Engine;

/// <summary>
/// Small player settings stored as ints and strings by key in "preferences.json" in the data
/// folder. Loaded on first use; written atomically by <see cref="Save"/>, at the end of a frame
/// that changed something, and when the host closes. A damaged file gives an empty store and a warning.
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
            _dirty = false;
            _failedAt = -1;
        }
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _dirty = false;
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
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read preferences '{path}': {ex.Message}; using defaults.");
            return;
        }
        if (!TryParse(bytes, out var error))
        {
            Ints.Clear();
            Strings.Clear();
            // keep the damaged file next to the new one so nothing is lost for good
            try { File.Copy(path, path + ".damaged", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Log.Warning($"Preferences file '{path}' is damaged ({error}); starting with empty preferences.");
        }
    }

    private static bool TryParse(byte[] bytes, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) { error = "'ints' is not an object"; return false; }
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) { error = $"'{p.Name}' is not an int"; return false; }
                    Ints[p.Name] = v;
                }
            }
            if (root.TryGetProperty("strings", out var strs))
            {
                if (strs.ValueKind != JsonValueKind.Object) { error = "'strings' is not an object"; return false; }
                foreach (var p in strs.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { error = $"'{p.Name}' is not a string"; return false; }
                    Strings[p.Name] = p.Value.GetString()!;
                }
            }
            return true;
        }
        catch (JsonException ex)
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
