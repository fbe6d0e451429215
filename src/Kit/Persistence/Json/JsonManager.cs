using System.Security.Cryptography;
using System.Text;
using Engine;
using Kestrel.Helpers;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kestrel.Json;

/// <summary>
/// Builds a JSON document from named top-level entries and writes it to a file, plain or
/// encrypted (a 16-byte IV, then AES-CBC ciphertext), and reads files back. Every write goes
/// through a temporary file that replaces the target, so a crash keeps the old file or the new one.
/// </summary>
public sealed class JsonManager
{
    public Dictionary<string, object?> JObjectArray = new();
    public string folderPath = "";
    public string fullPath = "";
    public bool enableDebug;
    public bool enableEncryption;
    // the key stays in memory only; nothing here logs or writes it
    private string cipherKey = "";
    private volatile string _jsonString = "";

    public string jsonString => _jsonString;

    /// <summary>Fired whenever <see cref="jsonString"/> is replaced; may fire on a worker thread.</summary>
    public event Action? OnJsonChanged;

    /// <summary>How documents are written: indented, members in order, loops skipped, vectors as x/y/z.</summary>
    public static readonly JsonSerializerSettings WriterSettings = new()
    {
        Formatting = Formatting.Indented,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        Converters = { new VectorJsonConverter() },
    };

    private static readonly JsonSerializer Writer = JsonSerializer.Create(WriterSettings);

    /// <summary>How documents are read: dates stay the texts they were written as.</summary>
    public static readonly JsonLoadSettings LoadSettings = new() { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace };

    public JsonManager(SerializationPath path, bool debug)
    {
        folderPath = SerializationTool.GetSerializationPath(path);
        enableDebug = debug;
    }

    public JsonManager(SerializationSettings settings, bool debug)
    {
        enableEncryption = settings.EncryptData;
        cipherKey = settings.EncryptionKey ?? "";
        folderPath = settings.GetSerializationPath();
        enableDebug = debug;
    }

    public JsonManager(SerializationSettings settings, string serializationPath, bool debug)
    {
        enableEncryption = settings.EncryptData;
        cipherKey = settings.EncryptionKey ?? "";
        folderPath = serializationPath ?? "";
        enableDebug = debug;
    }

    // ---------------------------------------------------------------- building and querying
    public void ClearArray()
    {
        JObjectArray = new Dictionary<string, object?>();
        SetJson("");
    }

    /// <summary>Adds a top-level entry; a key already present is the caller's error.</summary>
    public void Add(string Parent, object? Values) => JObjectArray.Add(Parent, Values);

    public string SerializedJsonOut() => JString(JObjectArray);

    public static string JString(object? obj)
    {
        var sb = new StringBuilder(1024);
        using (var sw = new StringWriter(sb, System.Globalization.CultureInfo.InvariantCulture))
        using (var jw = new JsonTextWriter(sw) { Formatting = Formatting.Indented, Indentation = 2 })
            Writer.Serialize(jw, obj);
        return sb.ToString();
    }

    public string JsonOut() => _jsonString;

    public JObject JsonFromDict() => JObject.Parse(SerializedJsonOut(), LoadSettings);

    public JObject Json() => Json(_jsonString);

    /// <summary>The text parsed as an object; dates are kept as the texts they were written as.</summary>
    public static JObject Json(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text ?? "")) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
        return JObject.Load(reader, LoadSettings);
    }

    public T? Json<T>() => Json<T>(_jsonString);
    public static T? Json<T>(string text) => JsonConvert.DeserializeObject<T>(text, WriterSettings);

    public string JString(string path)
    {
        var t = Json().SelectToken(path);
        return t is null ? "" : t.Type == JTokenType.String ? (string)t! : t.ToString(Formatting.None);
    }

    public bool HasKey(string key)
    {
        if (string.IsNullOrEmpty(_jsonString)) return false;
        try { return Json().ContainsKey(key); }
        catch (JsonException) { return false; }
    }

    public bool IsDeserialized() => !string.IsNullOrEmpty(_jsonString);
    public string GetCurrentPath() => folderPath;

    private void SetJson(string text)
    {
        _jsonString = text;
        OnJsonChanged?.Invoke();
    }

    // ---------------------------------------------------------------- file names
    /// <summary>A name without "." gets ".json"; names with folder parts are refused.</summary>
    public static string FileNameOf(string filename)
    {
        if (!SerializationTool.IsPlainFileName(filename))
            throw new ArgumentException($"'{filename}' is not a plain file name.", nameof(filename));
        return filename.Contains('.') ? filename : filename + ".json";
    }

    private static string FolderOf(string folder)
    {
        if (string.IsNullOrEmpty(folder)) folder = SerializationTool.GetSerializationPath(SerializationPath.GameDataPath);
        return folder;
    }

    // ---------------------------------------------------------------- writing
    /// <summary>Builds the text and writes it to <see cref="folderPath"/>; false (logged) when the write failed.</summary>
    public bool SerializeJsonData(string filename, bool isHidden)
    {
        folderPath = FolderOf(folderPath);
        return Write(folderPath, filename, isHidden, "<color=green>[JsonManager] Json Serialized:</color> ");
    }

    public bool SerializeJsonData(SerializationPath path, string filename, bool isHidden)
    {
        folderPath = SerializationTool.GetSerializationPath(path);
        return Write(folderPath, filename, isHidden, "<color=green>Game Saved: </color> ");
    }

    private bool Write(string folder, string filename, bool isHidden, string logPrefix)
    {
        try
        {
            var text = SerializedJsonOut();
            SetJson(text);
            var target = Path.Combine(folder, FileNameOf(filename));
            WriteFile(target, text, isHidden);
            fullPath = target;
            if (enableDebug) Log.Info(logPrefix + target);
            return true;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Log.Error($"[JsonManager] Could not write '{filename}': {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Builds the text and writes it to the full path on a worker task. The entries must not change
    /// until the task completes. Completes with false (logged) when the write failed.
    /// </summary>
    public Task<bool> SerializeJsonDataAsync(string filename, bool isHidden)
    {
        var target = Path.GetFullPath(filename);
        var entries = JObjectArray;
        return Task.Run(() =>
        {
            try
            {
                var text = JString(entries);
                SetJson(text);
                WriteFile(target, text, isHidden);
                fullPath = target;
                if (enableDebug) Log.Info("<color=green>[JsonManager] Json Serialized:</color> " + Path.GetFileName(target));
                return true;
            }
            catch (Exception ex) when (IsFileFault(ex))
            {
                Log.Error($"[JsonManager] Could not write '{Path.GetFileName(target)}': {ex.Message}");
                return false;
            }
        });
    }

    /// <summary>Writes the text to a stream the caller opened, then closes it (the stream's own file is not replaced atomically).</summary>
    public async Task SerializeJsonDataAsync(FileStream stream, bool isHidden)
    {
        var entries = JObjectArray;
        try
        {
            var bytes = await Task.Run(() =>
            {
                var text = JString(entries);
                SetJson(text);
                return Encode(text);
            }).ConfigureAwait(false);
            stream.SetLength(0);
            await stream.WriteAsync(bytes).ConfigureAwait(false);
            await stream.FlushAsync().ConfigureAwait(false);
            fullPath = stream.Name;
        }
        finally { await stream.DisposeAsync().ConfigureAwait(false); }
        if (isHidden) Storage.SetHiddenAt(fullPath, true);
        if (enableDebug) Log.Info("<color=green>[JsonManager] Json Serialized:</color> " + Path.GetFileName(fullPath));
    }

    private void WriteFile(string target, string text, bool isHidden)
    {
        Storage.WriteAtomic(target, Encode(text));
        if (isHidden) Storage.SetHiddenAt(target, true);
    }

    private byte[] Encode(string text) => enableEncryption ? EncryptData(text) : new UTF8Encoding(false).GetBytes(text);

    private static bool IsFileFault(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException or NotSupportedException or JsonException;

    // ---------------------------------------------------------------- reading
    /// <summary>Reads folderPath + filename (".json" appended to a name without "."); false when missing or unreadable.</summary>
    public bool DeserializeData(string filename) => Read(Path.Combine(FolderOf(folderPath), SyncName(filename)));

    public bool DeserializeData(SerializationPath path, string filename) =>
        Read(Path.Combine(SerializationTool.GetSerializationPath(path), SyncName(filename)));

    public bool DeserializeData(FileStream stream)
    {
        var name = stream.Name;
        stream.Dispose();
        return Read(name);
    }

    public Task<bool> DeserializeDataAsync(string filename)
    {
        var folder = FolderOf(folderPath);
        return Task.Run(() => Read(Path.Combine(folder, FileNameOf(filename))));
    }

    public Task<bool> DeserializeDataAsync(string path, string filename) =>
        Task.Run(() => Read(Path.Combine(path ?? "", FileNameOf(filename))));

    private static string SyncName(string filename)
    {
        if (!SerializationTool.IsPlainFileName(filename))
            throw new ArgumentException($"'{filename}' is not a plain file name.", nameof(filename));
        return filename.Contains('.') ? filename : filename + ".json";
    }

    private bool Read(string path)
    {
        fullPath = path;
        if (!File.Exists(path))
        {
            Log.Error("File (" + path + ") does not exist!");
            return false;
        }
        string? text;
        try { text = DeserializeJsonData(); }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Log.Error($"[JsonManager] Could not read '{Path.GetFileName(path)}': {ex.Message}");
            return false;
        }
        if (text is null) return false;
        SetJson(text);
        return true;
    }

    /// <summary>The text at <see cref="fullPath"/> (decrypted when needed), or none when the file is missing.</summary>
    public string? DeserializeJsonData()
    {
        if (!File.Exists(fullPath))
        {
            if (enableDebug) Log.Info("<color=red>File does not exist: </color> " + fullPath);
            return null;
        }
        if (enableEncryption) return DecryptData(File.ReadAllBytes(fullPath));
        return File.ReadAllText(fullPath, Encoding.UTF8);
    }

    public Task<string?> DeserializeJsonDataAsync() => Task.Run(DeserializeJsonData);

    // ---------------------------------------------------------------- encryption
    private Aes MakeCipher()
    {
        if (!SerializationSettings.IsUsableKey(cipherKey))
            throw new CryptographicException("The encryption key must be 16, 24 or 32 bytes of UTF-8.");
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(cipherKey);
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    /// <summary>A fresh random 16-byte IV followed by the AES-CBC ciphertext of the text's UTF-8 bytes.</summary>
    public byte[] EncryptData(string raw)
    {
        using var aes = MakeCipher();
        var iv = RandomNumberGenerator.GetBytes(16);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(raw ?? ""), iv, PaddingMode.PKCS7);
        var result = new byte[16 + cipher.Length];
        iv.CopyTo(result, 0);
        cipher.CopyTo(result, 16);
        return result;
    }

    /// <summary>The text of encrypted bytes; throws <see cref="CryptographicException"/> for a wrong key or damaged bytes.</summary>
    public string DecryptData(byte[] bytes)
    {
        if (bytes is null || bytes.Length < 32 || bytes.Length % 16 != 0)
            throw new CryptographicException("The file is not encrypted data (too short or torn).");
        using var aes = MakeCipher();
        var plain = aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16), PaddingMode.PKCS7);
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
    }
}
