/*
 * Wraps a JsonManager for use as a scene component, supplying the folder and file name from its
 * fields. Awake creates the manager, so the forwarding methods work only after it has run. Changes
 * to the manager's text are passed to the main thread, parsed there and handed to listeners.
 */
using Engine;
using Gloam.Systems;
using Kestrel.Helpers;
using Newtonsoft.Json.Linq;

namespace Kestrel.Json;

/// <summary>A scene component that keeps one JSON file through its own <see cref="JsonManager"/>.</summary>
public class JsonHandler : Behaviour
{
    public JsonManager jsonManager = null!;
    public string JsonFilename = "file.json";
    public SerializationPath FilePath = SerializationPath.GameDataPath;
    public bool debugMode;
    public bool enableSaveSpinner = true;

    /// <summary>Fired on the main thread with the parsed document whenever the text changes.</summary>
    public event Action<JObject?>? OnJsonStringChanged;

    protected override void Awake()
    {
        jsonManager = new JsonManager(FilePath, debugMode);
        // The manager may raise this from a worker task, so the parsing and the listeners are
        // moved to the main thread.
        jsonManager.OnJsonChanged += () => MainThread.Post(RaiseChanged);
    }

    private void RaiseChanged()
    {
        if (this == null) return;
        // Listeners get null when the text is empty, as after ClearArray, or is not valid JSON.
        JObject? doc = null;
        try { if (jsonManager.IsDeserialized()) doc = jsonManager.Json(); }
        catch (Newtonsoft.Json.JsonException ex) { Log.Warning($"[JsonHandler] {JsonFilename} is not valid JSON: {ex.Message}"); }
        OnJsonStringChanged?.Invoke(doc);
    }

    /// <summary>
    /// A name without a dot gains ".json", so "save" becomes "save.json"; one with folder parts
    /// throws ArgumentException.
    /// </summary>
    private string FullPath => Path.Combine(SerializationTool.GetSerializationPath(FilePath), JsonManager.FileNameOf(JsonFilename));

    public bool FileExist() => File.Exists(FullPath);

    public void DeleteFile()
    {
        if (File.Exists(FullPath)) File.Delete(FullPath);
    }

    public string GetCurrentPath() => jsonManager.GetCurrentPath();
    public void ClearArray() => jsonManager.ClearArray();
    public void Add(string Parent, object? Values) => jsonManager.Add(Parent, Values);
    public string JsonOut() => jsonManager.JsonOut();
    public string SerializedJsonOut() => jsonManager.SerializedJsonOut();
    /// <summary>
    /// Parses the whole text on each call and throws when it is empty or invalid, where HasKey
    /// returns false.
    /// </summary>
    public string JString(string path) => jsonManager.JString(path);
    public JObject Json() => jsonManager.Json();
    public JObject Json(string text) => JsonManager.Json(text);
    public bool HasKey(string key) => jsonManager.HasKey(key);

    private void Spinner()
    {
        if (enableSaveSpinner && SceneObject.GetComponent<Gloam_GameManager>() is { } gm) gm.ShowSaveIcon();
    }

    public bool SerializeJsonData(bool isHidden)
    {
        Spinner();
        return jsonManager.SerializeJsonData(FilePath, JsonFilename, isHidden);
    }

    public Task<bool> SerializeJsonDataAsync(bool isHidden)
    {
        Spinner();
        // This overload takes a complete path and adds no extension, hence FullPath. Don't call
        // Add until the task ends, since it reads the same dictionary; ClearArray swaps in a new
        // one.
        return jsonManager.SerializeJsonDataAsync(FullPath, isHidden);
    }

    public bool DeserializeData() => jsonManager.DeserializeData(FilePath, JsonFilename);
    public Task<bool> DeserializeDataAsync() => jsonManager.DeserializeDataAsync(SerializationTool.GetSerializationPath(FilePath), JsonFilename);
    /// <summary>
    /// The stream is only used for its name: the manager disposes it and reads the file afresh.
    /// </summary>
    public bool DeserializeData(FileStream stream) => jsonManager.DeserializeData(stream);
}
