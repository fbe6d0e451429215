using Engine;
using Newtonsoft.Json.Linq;

namespace Kestrel.Helpers;

/// <summary>
/// The game-wide file settings: whether saves are encrypted, with which key, and which folder
/// they go to. The key is a setting, never shown or logged; <see cref="ToString"/> leaves it out.
/// </summary>
[Serializable]
public sealed class SerializationSettings
{
    /// <summary>Environment variable that supplies the key when the data file leaves it empty.</summary>
    public const string KeyVariable = "OVERTIME_SAVE_KEY";

    public bool EncryptData;
    public SerializationPath SerializePath = SerializationPath.GameDataPath;
    public string EncryptionKey = "";

    public string GetSerializationPath() => SerializationTool.GetSerializationPath(SerializePath);

    /// <summary>Whether the key can serve AES: 16, 24 or 32 bytes of UTF-8.</summary>
    public bool HasUsableKey => IsUsableKey(EncryptionKey);

    public static bool IsUsableKey(string? key)
    {
        if (key is null) return false;
        int n = System.Text.Encoding.UTF8.GetByteCount(key);
        return n is 16 or 24 or 32;
    }

    public override string ToString() => $"SerializationSettings(EncryptData={EncryptData}, SerializePath={SerializePath}, key {(string.IsNullOrEmpty(EncryptionKey) ? "unset" : "set")})";

    /// <summary>
    /// Reads the settings from a JSON data file ({"EncryptData", "SerializePath", "EncryptionKey"});
    /// a missing or damaged file gives the defaults and a log line. An empty key is taken from
    /// <see cref="KeyVariable"/>.
    /// </summary>
    public static SerializationSettings Load(string? path)
    {
        var s = new SerializationSettings();
        if (path is not null && File.Exists(path))
        {
            try
            {
                var o = JObject.Parse(File.ReadAllText(path));
                if (o["EncryptData"] is JValue e && e.Type == JTokenType.Boolean) s.EncryptData = (bool)e;
                if (o["SerializePath"] is JValue p && p.Type == JTokenType.Integer && Enum.IsDefined(typeof(SerializationPath), (int)p))
                    s.SerializePath = (SerializationPath)(int)p;
                if (o["EncryptionKey"] is JValue k && k.Type == JTokenType.String) s.EncryptionKey = (string)k!;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
            {
                Log.Error($"[Serialization] Could not read the file settings ({ex.Message}); saves are plain, in the data folder.");
                s = new SerializationSettings();
            }
        }
        if (string.IsNullOrEmpty(s.EncryptionKey)) s.EncryptionKey = Environment.GetEnvironmentVariable(KeyVariable) ?? "";
        if (s.EncryptData && !s.HasUsableKey)
            Log.Error("[Serialization] Encryption is on but the key is not 16, 24 or 32 bytes long; saves cannot be written or read.");
        return s;
    }
}
