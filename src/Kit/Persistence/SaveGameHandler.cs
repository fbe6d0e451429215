/*
 * Collects the state of the scene, its run-time objects and the player into one JSON document,
 * then either writes it to a numbered file or holds it in a static field for the next scene. Start
 * reads the load state from the preferences and picks the way back: none, a file, or the carried
 * document. File work finishes on a worker, and its results are posted to the main thread before
 * any scene object or preference is touched. One JsonManager buffer serves both saving and
 * loading, so a save requested during a write waits until that write has ended.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Gloam.Player;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Json;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// Writes the game in progress to numbered save files and restores them; carries the player's
/// state to the next scene in memory. Files are written on a worker task through a temporary
/// file, so the frame loop runs on and a crash keeps the old file or the new one.
/// </summary>
public class SaveGameHandler : Behaviour, ISceneSaveHandler, IRuntimeSaveables
{
    /// <summary>
    /// Starts the default name of a run-time object: a template called "Medkit" gives "RS_Medkit".
    /// </summary>
    public const string RUNTIME_SAVEABLE_PREFIX = "RS";

    /// <summary>
    /// Maps template GUIDs to templates; a saved run-time object can be made again only if its GUID
    /// is found here or in Templates.
    /// </summary>
    public ObjectReferences objectReferences = new();
    public bool crossSceneSaving = true;
    /// <summary>
    /// When set, lost saveables no longer stop saving or loading: Start only warns, and a save
    /// marks lost scene blocks as gone.
    /// </summary>
    public bool forceSaveLoad;
    /// <summary>Collect the scene's saveables at start when the list is empty (scenes built by code).</summary>
    public bool findSaveablesOnStart = true;
    public UIFadePanel? fadeControl;
    /// <summary>
    /// Blocks of objects that belong to the scene itself. They are matched to the file by BlockKey
    /// and never instantiated on load.
    /// </summary>
    public List<SaveableDataPair> constantSaveables = new();
    /// <summary>
    /// Objects made during play. Unlike the scene's own, they are written with their template GUID
    /// so that a load can create them again.
    /// </summary>
    public List<RuntimeSaveable> runtimeSaveables = new();
    /// <summary>
    /// Holds the document being built or the one last read, so it is cleared before a new one is
    /// built.
    /// </summary>
    public JsonManager jsonManager = null!;
    /// <summary>
    /// Changes only after a write or a read has succeeded, so it never names a failed save.
    /// </summary>
    public string lastSave = "";

    /// <summary>
    /// Static, so it outlives this handler when the scene changes; the next scene's handler takes
    /// it in Start.
    /// </summary>
    private static JObject? _dataBetweenScenes;

    /// <summary>
    /// Raised for a carried document as soon as it is built, but for a file only after the write
    /// has succeeded. Being static, it keeps its listeners across scenes until they unsubscribe.
    /// </summary>
    public static event Action? OnGameSaved;
    public static event Action? OnGameLoaded;

    private PlayerController? player;
    private MouseLook? mouseLook;
    /// <summary>
    /// Set in WriteFile and cleared in AfterWrite, both in the frame loop; the worker never touches
    /// it.
    /// </summary>
    private bool _writing;
    /// <summary>
    /// Set by Start when saveables are lost and forceSaveLoad is off; from then on
    /// LoadSerializedData refuses to run.
    /// </summary>
    private bool _loadPrevented;
    private string _saveFolder = "";

    /// <summary>The document carried to the next scene, or none.</summary>
    public static JObject? DataBetweenScenes => _dataBetweenScenes;

    /// <summary>Whether a file write is still running.</summary>
    public bool IsWriting => _writing;

    /// <summary>The folder the save files go to.</summary>
    public string SavePath => _saveFolder;

    /// <summary>
    /// Null when no handler is registered, so callers have to check.
    /// </summary>
    public static SaveGameHandler? Instance => SceneServices.Get<SaveGameHandler>();

    // ---------------------------------------------------------------- seam
    public bool CrossSceneSaving => crossSceneSaving;
    public UIFadePanel? FadeControl => fadeControl;
    public string LastSave => lastSave;

    // ---------------------------------------------------------------- creation
    protected override void Awake()
    {
        // Registered under the class and both interfaces, so callers can ask for the one they
        // need; OnDestroy must undo the same three.
        SceneServices.Register(this);
        SceneServices.Register<ISceneSaveHandler>(this);
        SceneServices.Register<IRuntimeSaveables>(this);
        var settings = SerializationHelper.Settings;
        _saveFolder = SaveFolder.PathOf(settings);
        jsonManager = new JsonManager(settings, _saveFolder, true);
    }

    protected override void OnDestroy()
    {
        SceneServices.Unregister(this);
        SceneServices.Unregister<ISceneSaveHandler>(this);
        SceneServices.Unregister<IRuntimeSaveables>(this);
    }

    protected override void Start()
    {
        // A list filled beforehand is kept; the search runs only when it is empty.
        if (findSaveablesOnStart && constantSaveables.Count == 0) FindSaveables();
        FindCollaborators();

        // A block that exists but whose Instance is null points to a lost object; null entries in
        // the list are ignored here.
        bool lost = constantSaveables.Exists(b => b is not null && b.Instance == null);
        if (lost)
        {
            if (!forceSaveLoad)
            {
                Log.Error("[SaveGameHandler] Some of Saveable Instances are missing or destroyed. To fix this message, click the Find Saveables button again. Loading is prevented!");
                _loadPrevented = true;
                // Leaves before the load state is looked at, so neither a file nor a carried
                // document is restored in this scene.
                return;
            }
            Log.Warning("[SaveGameHandler] Some of Saveable Instances are missing or destroyed. To fix this message, click the Find Saveables button again.");
        }

        if (!Prefs.Exist(Prefs.LOAD_STATE)) return;
        switch (Prefs.Game_LoadState)
        {
            case 0:
                // A plain start: drop any state carried from an earlier scene so that it cannot
                // turn up in a later one.
                _dataBetweenScenes = null;
                break;
            case 1:
                var name = Prefs.Game_SaveName;
                // On success the load state stays 1, so GameBeingLoaded can still answer true
                // while the read runs; each failure path sets it back to 0.
                if (CheckLoadState(1)) ReadAndLoad(name);
                else
                {
                    Log.Warning("<color=yellow>[SaveGameHandler]</color> Could not load file: " + name);
                    Prefs.Game_LoadState = 0;
                }
                break;
            case 2:
                if (CheckLoadState(2) && _dataBetweenScenes is { } carried)
                {
                    jsonManager.ClearArray();
                    // The carried document is used once: the state and the static field are
                    // cleared first, while the coroutine keeps its own reference.
                    Prefs.Game_LoadState = 0;
                    _dataBetweenScenes = null;
                    StartRoutine(LoadNextFrame(carried));
                }
                break;
        }
    }

    /// <summary>Collects the blocks of every saveable object in the scene (the designer's "Find Saveables").</summary>
    public void FindSaveables()
    {
        // With no current scene the list is simply empty.
        constantSaveables = SceneObject.Scene is { } s ? SaveableBlocks.FindSceneSaveables(s.RootObjects) : new List<SaveableDataPair>();
        // the inventory and the objectives have members of their own in the file
        constantSaveables.RemoveAll(b => b.Instance is Inventory or ObjectiveManager or ItemSwitcher);
    }

    private void FindCollaborators()
    {
        // HasReference is asked before Instance, so a scene without a player gives null.
        player = PlayerController.HasReference ? PlayerController.Instance : null;
        // With a player, the view is taken from its own hierarchy; without one, from the first
        // MouseLook found in the scene.
        mouseLook = player != null ? player!.SceneObject.GetComponentInChildren<MouseLook>(true) : SceneObject.FindObjectOfType<MouseLook>();
    }

    /// <summary>
    /// Looked up at each use, so a part registered after Start is still found.
    /// </summary>
    private static ISaveableHealth? Health => SceneServices.Get<ISaveableHealth>();
    private static ISaveableSwitcher? Switcher => SceneServices.Get<ISaveableSwitcher>();
    // the held-item switcher writes its own block; the seam stands in where a scene has another one
    private static ItemSwitcher? SwitcherPart => ItemSwitcher.HasReference ? ItemSwitcher.Instance : null;
    private static Inventory? InventoryPart => Inventory.HasReference ? Inventory.Instance : null;
    private static ObjectiveManager? ObjectivesPart => ObjectiveManager.HasReference ? ObjectiveManager.Instance : null;

    // player parts start a frame after the scene is built; a carried state lands after them
    private System.Collections.IEnumerator LoadNextFrame(JObject doc)
    {
        yield return null;
        LoadSerializedData(doc);
    }

    private void ReadAndLoad(string name)
    {
        Task<bool> read;
        // A name or path rejected with an ArgumentException becomes an ordinary failed read and
        // ends in the same error path.
        try { read = jsonManager.DeserializeDataAsync(_saveFolder, name); }
        catch (ArgumentException) { read = Task.FromResult(false); }
        // the result is applied in the frame loop, whichever thread finished the read
        read.ContinueWith(t => MainThread.Post(() => AfterRead(name, t.IsCompletedSuccessfully && t.Result)), TaskScheduler.Default);
    }

    private void AfterRead(string name, bool ok)
    {
        // the scene may have gone while the file was read
        if (this == null) return;
        // The parse here is only a test, so damaged text is reported as a failed load.
        // LoadSerializedData(null) then parses the same buffer again.
        if (!ok || !TryParse(out _))
        {
            Log.Error("<color=yellow>[SaveGameHandler]</color> Could not load file: " + name + " (it is damaged or was written with another key); starting the level afresh.");
            Prefs.Game_LoadState = 0;
            return;
        }
        lastSave = name;
        LoadSerializedData(null);
    }

    private bool TryParse(out JObject doc)
    {
        // Turns a JSON error into false; doc is null in that case and must not be used.
        try { doc = jsonManager.Json(); return true; }
        catch (Newtonsoft.Json.JsonException) { doc = null!; return false; }
    }

    /// <summary>Whether a load of that kind can happen in this scene.</summary>
    public bool CheckLoadState(int loadState)
    {
        // Zero and negative kinds are never loads, and a save name must be present in the
        // preferences for kind 2 as well as kind 1.
        if (loadState <= 0 || !Prefs.Exist(Prefs.LOAD_SAVE_NAME)) return false;
        if (loadState == 2) return crossSceneSaving;
        if (loadState != 1) return false;
        // Kind 1 needs a plain file name, an existing file, and an active scene equal to the level
        // name in the preferences, so a save is not applied to another level.
        var file = SaveFolder.FileIn(_saveFolder, Prefs.Game_SaveName);
        return file is not null && File.Exists(file) && SceneManager.ActiveSceneName == Prefs.Game_LevelName;
    }

    /// <summary>Whether the scene was loaded to restore a save or carried state that this scene accepts.</summary>
    public static bool GameBeingLoaded
    {
        get
        {
            // False when there is no load state or no handler. With a handler, the answer follows
            // its CheckLoadState, so a leftover state of 0 also gives false.
            if (!Prefs.Exist(Prefs.LOAD_STATE)) return false;
            var h = Instance;
            return h is not null && h.CheckLoadState(Prefs.Game_LoadState);
        }
    }

    // ---------------------------------------------------------------- saving
    /// <summary>Carries the player's state into the next scene (the game manager calls it before loading).</summary>
    public void SaveNextSceneData(string scene)
    {
        // Waiting matters because AfterWrite clears the carried document; one built during the
        // write would be lost before the next scene could take it.
        if (_writing) { StartRoutine(WhenWritten(() => SaveNextSceneData(scene))); return; }
        jsonManager.ClearArray();
        SaveSerializedData(false);
    }

    /// <summary>
    /// Builds the document; with <paramref name="allData"/> writes a new save file on a worker task,
    /// without it keeps the document for the next scene. A save asked for while a write runs waits for it.
    /// </summary>
    public void SaveSerializedData(bool allData)
    {
        // The write in progress has to finish before the shared buffer is cleared and filled
        // again.
        if (_writing) { StartRoutine(WhenWritten(() => SaveSerializedData(allData))); return; }
        // objects made during play and gone since (sold, picked up) leave the registry
        runtimeSaveables.RemoveAll(r => r is null || r.Obj == null);
        if (!forceSaveLoad)
        {
            // A run-time object can still exist while one of its blocks has lost its instance, so
            // the blocks are checked as well as the object.
            bool lost = constantSaveables.Exists(b => b is not null && b.Instance == null)
                || runtimeSaveables.Exists(r => Array.Exists(r.Data, b => b.Instance == null));
            if (lost)
            {
                Log.Warning("[SaveGameHandler] A saveable of the scene is gone; the game is not saved.");
                return;
            }
        }

        jsonManager.ClearArray();
        if (allData)
        {
            var info = SceneLoader.CurrentInfo;
            // The loader's info is used only if it describes the active scene; otherwise the scene
            // name stands in for the level name and the key is null.
            bool hasInfo = !string.IsNullOrEmpty(info.SceneBuildName) && info.SceneBuildName == SceneManager.ActiveSceneName;
            jsonManager.Add("scene", SceneManager.ActiveSceneName);
            jsonManager.Add("levelName", hasInfo && !string.IsNullOrEmpty(info.LevelName) ? info.LevelName : SceneManager.ActiveSceneName);
            jsonManager.Add("levelNameKey", hasInfo && !string.IsNullOrEmpty(info.LevelNameKey) ? info.LevelNameKey : null);
            jsonManager.Add("dateTime", DateTime.Now.ToString(SaveFolder.DateFormat, CultureInfo.InvariantCulture));
        }
        // The player may have appeared, or been replaced, since Start.
        if (player == null) FindCollaborators();
        jsonManager.Add("playerData", SaveDocument.PlayerData(player, mouseLook, Health, allData));
        // A real ItemSwitcher writes its own data; only without one is the seam's block built, and
        // that has the default -1 indices when the seam is empty too.
        jsonManager.Add("itemSwitcherData", SwitcherPart?.OnSave() ?? SaveDocument.SwitcherData(Switcher));
        jsonManager.Add("inventoryData", SaveDocument.InventoryData(InventoryPart));
        jsonManager.Add("objectivesData", SaveDocument.ObjectivesData(ObjectivesPart));
        if (allData)
        {
            // Scene and run-time objects go only into files, because a carried document is meant
            // for a different scene.
            if (constantSaveables.Count > 0) jsonManager.Add("saveablesData", SaveableBlocks.InitializeSaveables(constantSaveables, false, markGone: forceSaveLoad));
            // The value is null when no entry could be written; loading accepts only an object
            // with members, so that case is passed over.
            if (runtimeSaveables.Count > 0) jsonManager.Add("runtime_saveablesData", InitializeRuntimeSaveables(runtimeSaveables));
        }

        if (Gloam_GameManager.HasReference) Gloam_GameManager.Instance.ShowSaveIcon();
        if (!allData)
        {
            // Nothing goes to disk on this path, so the save is complete and the event is raised
            // at once.
            _dataBetweenScenes = jsonManager.JsonFromDict();
            OnGameSaved?.Invoke();
            return;
        }
        WriteFile();
    }

    private System.Collections.IEnumerator WhenWritten(Action then)
    {
        while (_writing) yield return null;
        // The action starts with its own check of _writing. If two saves waited and the first has
        // begun a new write, the second goes back to waiting.
        then();
    }

    private void WriteFile()
    {
        string name;
        // Making and listing the folder can fail on disk or access errors; this happens before
        // _writing is set, so later saves are not held up.
        try { name = SaveFolder.Reserve(_saveFolder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SaveGameHandler] The save folder cannot be made: {ex.Message}");
            return;
        }
        var target = Path.Combine(_saveFolder, name);
        // Set before the write begins, so a save requested from here on waits.
        _writing = true;
        var write = jsonManager.SerializeJsonDataAsync(target, false);
        // A local copy, so the release uses the same folder that the name was reserved in.
        var folder = _saveFolder;
        write.ContinueWith(t =>
        {
            // the file is on disk (or the write failed): the number no longer needs holding
            SaveFolder.Release(folder, name);
            // events reach their listeners in the frame loop, whichever thread finished the write
            MainThread.Post(() => AfterWrite(name, target, t.IsCompletedSuccessfully && t.Result));
        }, TaskScheduler.Default);
    }

    private void AfterWrite(string name, string target, bool ok)
    {
        // Cleared first and on failure too; otherwise waiting saves would never go on.
        _writing = false;
        if (!ok)
        {
            Log.Error("[SaveGameHandler] The game could not be saved to " + name + "; the previous saves are kept.");
            return;
        }
        lastSave = name;
        // The preference now points to the new file, so a later load of kind 1 picks this save.
        Prefs.Game_SaveName = name;
        // The file is now the newest state, so an older carried document must not be restored over
        // it.
        _dataBetweenScenes = null;
        Log.Info("<color=green>Game Saved: </color> " + target);
        OnGameSaved?.Invoke();
    }

    // ---------------------------------------------------------------- loading
    /// <summary>Restores from a carried document, or, with none, from the file the manager has read.</summary>
    public void LoadSerializedData(JObject? json)
    {
        if (_loadPrevented)
        {
            Log.Error("[SaveGameHandler] Some of Saveable Instances are missing or destroyed. To fix this message, click the Find Saveables button again. Loading is prevented!");
            return;
        }
        // A null argument means the buffer holds a file that has been read. Only then are
        // position, view, scene objects and run-time objects restored.
        bool fileLoad = json is null;
        JObject doc;
        if (json is not null) doc = json;
        else if (!TryParse(out doc))
        {
            Log.Error("[SaveGameHandler] The save read is not a valid document; nothing was loaded.");
            return;
        }
        if (player == null) FindCollaborators();
        // The parts are applied in turn. If one throws a listed exception, the parts before it
        // stay applied, those after it are skipped, and the loaded event still follows.
        try
        {
            SaveDocument.LoadPlayer(doc["playerData"] as JObject, player, mouseLook, Health, fileLoad);
            if (SwitcherPart is { } held) { if (doc["itemSwitcherData"] is JObject sw) held.OnLoad(sw); }
            else SaveDocument.LoadSwitcher(doc["itemSwitcherData"] as JObject, Switcher);
            // Runs as a coroutine because the slots may not be ready, so the inventory can still
            // be waiting when OnGameLoaded is raised.
            StartRoutine(SaveDocument.LoadInventory(doc["inventoryData"] as JObject, InventoryPart));
            if (doc["objectivesData"] is JObject objectives && ObjectivesPart is { } om) om.OnLoad(objectives);
            if (fileLoad)
            {
                if (doc["saveablesData"] is JObject saveables && saveables.HasValues) LoadConstantSaveables(saveables);
                if (doc["runtime_saveablesData"] is JObject runtime && runtime.HasValues) LoadRuntimeSaveables(runtime);
            }
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or ArgumentException or Newtonsoft.Json.JsonException or InvalidOperationException)
        {
            Log.Error($"[SaveGameHandler] The save could not be applied completely: {ex.Message}");
        }
        StartRoutine(LoadedAfterStep());
    }

    private System.Collections.IEnumerator LoadedAfterStep()
    {
        // Holds the event back until a fixed step after the restore, so listeners are not called
        // from inside it.
        yield return Wait.FixedStep;
        OnGameLoaded?.Invoke();
    }

    private void LoadConstantSaveables(JObject data)
    {
        foreach (var block in constantSaveables)
        {
            // Lost objects are passed over, which can happen here when forceSaveLoad lets loading
            // go on.
            if (block is null || block.Instance == null) continue;
            var value = data[block.BlockKey];
            // A block the file does not know keeps the state the scene gave it.
            if (value is null) continue;
            // Only an object whose single member is "destroyed": true counts as the gone marker.
            // {"destroyed": true, "hp": 5} has two members and is loaded as ordinary data.
            if (value is JObject o && o.Count == 1 && o["destroyed"] is JValue gone && gone.Type == JTokenType.Boolean && (bool)gone)
            {
                Destroy(block.Instance.SceneObject);
                continue;
            }
            SaveableBlocks.LoadBlock(block, value);
        }
    }

    private void LoadRuntimeSaveables(JObject data)
    {
        foreach (var member in data.Properties())
        {
            if (member.Value is not JObject entry) continue;
            // A missing or non-text GUID becomes an empty string instead of a failed cast.
            var guid = entry["prefabPath"]?.Type == JTokenType.String ? (string)entry["prefabPath"]! : "";
            // Checked before anything is made, so an entry without data leaves no empty object in
            // the scene.
            if (entry["runtimeData"] is not JObject runtimeData || !runtimeData.HasValues) continue;
            // The handler's own references are tried first, then the general template registry.
            // The object is made at the origin, so its real place has to come from its saved data.
            var instance = objectReferences.Instantiate(guid, Vector3.Zero, Quaternion.Identity)
                ?? (Templates.GetByGuid(guid) is { } t ? Templates.Instantiate(t, Vector3.Zero, Quaternion.Identity) : null);
            if (instance is null)
            {
                Log.Error("[Runtime Saveable Load] Cannot instantiate null object.");
                // One unknown template costs only its own object; the remaining entries are still
                // restored.
                continue;
            }
            // The key is the object's name, "_" and a fresh id, so cutting at the last underscore
            // gives the name back: "RS_Medkit_ab12" becomes "RS_Medkit". This relies on the id
            // having no underscore.
            int under = member.Name.LastIndexOf('_');
            if (under > 0) instance.Name = member.Name[..under];
            // Registered again so that the next save includes it.
            AddSaveableObject(instance, guid);
            SaveableBlocks.LoadRuntimeData(instance, runtimeData);
            // A save drops a run-time entry only once its object is null, so a picked-up item that
            // was merely hidden would stay in the registry.
            if (instance.GetComponent<InteractiveItem>() is { } item) item.disableType = InteractiveItem.DisableType.Destroy;
        }
    }

    // ---------------------------------------------------------------- run-time registry
    public SceneObject? InstantiateSaveableReference(ObjectReference reference, Vector3 position, Vector3 rotation, string name = "")
    {
        // An empty reference gives null and registers nothing. The rotation is passed as three
        // separate angles to Rot.Euler.
        if (reference?.Object is null) return null;
        var obj = Templates.Instantiate(reference.Object, position, Rot.Euler(rotation.X, rotation.Y, rotation.Z));
        obj.Name = string.IsNullOrEmpty(name) ? RUNTIME_SAVEABLE_PREFIX + "_" + reference.Object.Name : name;
        AddSaveableObject(obj, reference.GUID);
        return obj;
    }

    public SceneObject? InstantiateSaveable(ObjectTemplate template, Vector3 position, Vector3 rotation, string name = "")
    {
        // The template must already be in the object references, since the GUID to save is taken
        // from there; if not, nothing is made and null is returned.
        var made = objectReferences.Instantiate(template, position, Rot.Euler(rotation.X, rotation.Y, rotation.Z));
        if (made is null)
        {
            Log.Error($"[SaveGameHandler] The template \"{template?.Name}\" is not in the object references; it cannot be saved.");
            return null;
        }
        made.Instantiation.Name = string.IsNullOrEmpty(name) ? RUNTIME_SAVEABLE_PREFIX + "_" + template!.Name : name;
        AddSaveableObject(made.Instantiation, made.Reference.GUID);
        return made.Instantiation;
    }

    /// <summary>Makes an object from a template and registers it (a dropped item pack).</summary>
    public SceneObject InstantiateSaveableReference(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var obj = Templates.Instantiate(template, position, rotation);
        obj.Name = RUNTIME_SAVEABLE_PREFIX + "_" + template.Name;
        var known = objectReferences.HasReference(template);
        // Adds an unknown template to the references, so its GUID can be resolved by this handler
        // when the object is restored.
        if (!known) objectReferences.References.Add(new ObjectReference(template.Guid, template));
        AddSaveableObject(obj, template.Guid);
        return obj;
    }

    /// <summary>Forgets a run-time object without destroying it (its owner does that).</summary>
    public void RemoveSaveableObject(SceneObject obj) => RemoveSaveableObject(obj, false, false);

    public void AddSaveableObject(SceneObject obj, string templateGuid)
    {
        // An object with no saveable blocks is not registered and no error is given: it lives in
        // the scene but is not saved. Repeated calls are not filtered, so register an object once.
        var blocks = SaveableBlocks.GetSaveables(obj);
        if (blocks is null) return;
        runtimeSaveables.Add(new RuntimeSaveable { PrefabPath = templateGuid ?? "", Obj = obj, Data = blocks });
    }

    public SaveableType GetSaveableType(SceneObject obj)
    {
        // Compares by reference, so a copy with the same name does not match. The scene's list is
        // searched first and wins if an object is in both.
        foreach (var b in constantSaveables)
            if (b?.Instance != null && ReferenceEquals(b.Instance.SceneObject, obj)) return SaveableType.Constant;
        foreach (var r in runtimeSaveables)
            if (r is not null && ReferenceEquals(r.Obj, obj)) return SaveableType.Runtime;
        return SaveableType.None;
    }

    public void RemoveSaveableObject(SceneObject obj, bool destroy, bool forceDestroy = false)
    {
        // For a registered object only destroy decides whether it is destroyed; forceDestroy
        // counts only when the object was not in the registry.
        if (runtimeSaveables.RemoveAll(r => r is not null && ReferenceEquals(r.Obj, obj)) > 0)
        {
            if (destroy) Destroy(obj);
        }
        else if (forceDestroy) Destroy(obj);
    }

    public Dictionary<string, object?> InitializeSaveables(IEnumerable<SaveableDataPair> blocks, bool runtime) =>
        SaveableBlocks.InitializeSaveables(blocks, runtime);

    /// <summary>The run-time objects by a fresh key; none when no entry could be written.</summary>
    public Dictionary<string, object?>? InitializeRuntimeSaveables(IEnumerable<RuntimeSaveable> entries)
    {
        var d = new Dictionary<string, object?>();
        foreach (var r in entries)
        {
            // Without a template GUID the object could not be made again, so it is left out.
            if (r is null || r.Obj == null || string.IsNullOrEmpty(r.PrefabPath)) continue;
            // With forceSaveLoad the earlier check is skipped, so an object with a lost block is
            // dropped here whole instead of being written in part.
            if (Array.Exists(r.Data, b => b.Instance == null)) continue;
            // The fresh id keeps objects with the same name apart; two called "RS_Medkit" get two
            // keys.
            d[r.Obj.Name + "_" + SaveableBlocks.NewGuid()] = new Dictionary<string, object?>
            {
                ["prefabPath"] = r.PrefabPath,
                ["runtimeData"] = SaveableBlocks.InitializeSaveables(r.Data, true),
            };
        }
        return d.Count == 0 ? null : d;
    }

    public static string GetAttributeKey(System.Reflection.FieldInfo field) => SaveableFields.GetAttributeKey(field);

    public static void SetValue(object instance, System.Reflection.FieldInfo field, JToken token) => SaveableFields.SetValue(instance, field, token);
}
