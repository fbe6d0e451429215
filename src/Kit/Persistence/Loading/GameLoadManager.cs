/*
 * Builds the list of saves and turns the menu's buttons into scene loads. LoadSaves reads the
 * files off the main thread and posts BuildList, which matches entries to files by save name and
 * keeps m_SavesCache in step with them. Selecting an entry only sets selectedSave; Update derives
 * the state of the buttons from it. Loading, continuing and starting anew all write the load
 * state, save name and level name to Prefs and then call LoadLoader, and the next scene picks its
 * work up from there.
 */
using System.Collections;
using Engine;
using Engine.Hosts;
using Engine.UI;
using Kestrel.Helpers;

namespace Gloam.Systems;

/// <summary>
/// The saved-games list of the menus (newest on top) and the buttons that start a game: load,
/// delete, continue and new game. Every start goes through the loading scene.
/// </summary>
public class GameLoadManager : Behaviour
{
    public ISceneSaveHandler? saveHandler;
    public Gloam_GameManager? gameManager;
    public string sceneLoaderName = "SceneLoader";
    public ObjectTemplate? SavedGameTemplate;
    public Transform? SavedGameContent;
    public SceneObject? EmptyText;
    public bool SelectFirstSave;
    public bool isMainMenu;
    public bool setStartNewGame;
    public string NewGameBuildName = "Scene";
    public Button? SaveDeleteButton, ContinueButton, NewGameButton, LoadButton;

    public List<SavedGame> m_SavesCache = new();
    public SavedGame? selectedSave;
    public string lastSave = "";
    public bool isSaveGame;
    /// <summary>List the saves at start; a pause menu lists them when its panel opens instead.</summary>
    public bool listOnStart = true;

    /// <summary>True once the first listing has been built.</summary>
    public bool IsListed { get; private set; }

    /// <summary>
    /// Set once NewGame has replaced the button's own listeners; it stops a second replacement and
    /// tells OnDestroy that there is a listener to take off.
    /// </summary>
    private bool _newGameReplaced;

    protected override void Awake()
    {
        gameManager = Gloam_GameManager.HasReference ? Gloam_GameManager.Instance : null;
        // A game manager in the scene overrides the loader name set on this component.
        if (gameManager != null) sceneLoaderName = gameManager!.sceneLoaderName;
        saveHandler = SceneServices.Get<ISceneSaveHandler>();
    }

    protected override void Start()
    {
        if (listOnStart) LoadSaves();
    }

    protected override void OnDestroy()
    {
        // The select listeners are lambdas that nothing keeps a reference to, so they go by
        // clearing the whole button. The New Game button loses only the listener added here.
        foreach (var s in m_SavesCache)
            if (s != null && s.button != null) s.button!.OnClick.RemoveAllListeners();
        if (_newGameReplaced && NewGameButton != null) NewGameButton!.OnClick.RemoveListener(NewGame);
    }

    private string SaveFolderPath => SaveFolder.PathOf(SerializationHelper.Settings);

    /// <summary>Lists the save files on a worker task and builds the list when they are read.</summary>
    public void LoadSaves()
    {
        // The continuation runs on the default scheduler, not the main thread, so building the
        // list, which creates and destroys scene objects, is posted over.
        SaveGameExtension.RetrieveSavedGames().ContinueWith(t => MainThread.Post(() =>
        {
            // The menu may have been destroyed while the files were being read.
            if (this == null) return;
            if (!t.IsCompletedSuccessfully) Log.Error($"[GameLoadManager] The saved games cannot be listed: {t.Exception?.GetBaseException().Message}");
            // A failed listing counts as an empty one: all entries leave, EmptyText shows and
            // IsListed still becomes true.
            BuildList(t.IsCompletedSuccessfully ? t.Result : new List<SavedData>());
        }), TaskScheduler.Default);
    }

    private void BuildList(List<SavedData> saves)
    {
        // entries whose file is gone since the last listing leave the list
        for (int i = m_SavesCache.Count - 1; i >= 0; i--)
        {
            var e = m_SavesCache[i];
            // Walking backwards keeps the indexes still to be visited valid after RemoveAt.
            // Entries whose object is already destroyed are dropped without a second Destroy.
            if (e == null || !saves.Exists(s => s.SaveName == e.save)) { if (e != null) Destroy(e.SceneObject); m_SavesCache.RemoveAt(i); }
        }
        SetActive(EmptyText, saves.Count == 0);
        foreach (var s in saves)
        {
            // An entry that is already listed is reused and only refreshed, so its object, its
            // listener and a selection pointing at it survive a new listing.
            var entry = m_SavesCache.Find(c => c.save == s.SaveName);
            if (entry == null)
            {
                entry = MakeEntry();
                if (entry == null) continue;
                m_SavesCache.Add(entry);
            }
            entry!.damaged = s.IsDamaged;
            // A damaged save has no level name or time to show, so the mark stands in the level
            // text and the file name in the time text.
            entry.SetSavedGame(s.SaveName, s.Scene, s.IsDamaged ? SaveGameExtension.DamagedMark : s.LevelName, s.IsDamaged ? s.SaveName : s.SaveTime);
        }
        if (isMainMenu) SetupContinue();
        if (SelectFirstSave) SelectNewest();
        IsListed = true;
    }

    private SavedGame? MakeEntry()
    {
        // Without a template or a parent there is no entry, and BuildList skips the save; Continue
        // can still reach the last save through its file.
        if (SavedGameTemplate is null || SavedGameContent == null) return null;
        var obj = Templates.Instantiate(SavedGameTemplate, SavedGameContent!);
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        // Saves arrive oldest first and each new entry goes to the top, so saves A, B, C end up
        // shown as C, B, A.
        obj.Transform.SetSiblingIndex(0);
        var entry = obj.GetComponent<SavedGame>() ?? obj.AddComponent<SavedGame>();
        entry.button ??= obj.GetComponent<Button>();
        if (entry.button != null) entry.button!.OnClick.AddListener(() => OnSelect(entry));
        return entry;
    }

    private void SelectNewest()
    {
        if (m_SavesCache.Count == 0) { selectedSave = null; return; }
        // Entries are appended in the order of the listing, oldest first, so the last one is taken
        // as the newest.
        var newest = m_SavesCache[^1];
        if (newest.button != null && EventSystem.Current is { } es && es) es.SetSelectedGameObject(newest.button!.SceneObject);
        OnSelect(newest);
    }

    private void SetupContinue()
    {
        lastSave = Prefs.Exist(Prefs.LOAD_SAVE_NAME) ? Prefs.Game_SaveName : "";
        // True only if the last save is in the list and undamaged.
        isSaveGame = !string.IsNullOrEmpty(lastSave) && m_SavesCache.Exists(s => s.save == lastSave && !s.damaged);
        var file = SaveFolder.FileIn(SaveFolderPath, lastSave);
        // The file test covers a last save that has no entry in the list; Continue has a matching
        // branch for it.
        if (ContinueButton != null) ContinueButton!.Interactable = isSaveGame || (file is not null && File.Exists(file) && !IsDamaged(lastSave));
        // With no listed save to continue, the button's existing listeners give way to a direct
        // NewGame. This is not undone if a later listing does find one.
        if (setStartNewGame && !isSaveGame && NewGameButton != null && !_newGameReplaced)
        {
            NewGameButton!.OnClick.RemoveAllListeners();
            NewGameButton.OnClick.AddListener(NewGame);
            _newGameReplaced = true;
        }
    }

    private bool IsDamaged(string name) => m_SavesCache.Exists(s => s.save == name && s.damaged);

    protected override void Update()
    {
        // "is not null" tests the bare reference, while "== null" is also true for a destroyed
        // object; this drops a selection whose entry was destroyed.
        if (selectedSave is not null && selectedSave == null) selectedSave = null;
        if (SaveDeleteButton != null) SaveDeleteButton!.Interactable = selectedSave != null;
        // A damaged save can be selected and deleted, but not loaded.
        if (LoadButton != null) LoadButton!.Interactable = selectedSave != null && !selectedSave.damaged;
    }

    public void OnSelect(SavedGame entry) => selectedSave = entry;

    public void LoadSelectedSave()
    {
        if (selectedSave == null) return;
        if (selectedSave.damaged)
        {
            Log.Warning($"[GameLoadManager] The save \"{selectedSave.save}\" is damaged and cannot be loaded.");
            return;
        }
        // Checked before the controls are locked and the fade starts, so a refused load leaves the
        // menu usable.
        if (!SceneManager.IsRegistered(selectedSave.scene))
        {
            Log.Error($"[GameLoadManager] The save \"{selectedSave.save}\" belongs to a level this game does not have (\"{selectedSave.scene}\"); it cannot be loaded.");
            return;
        }
        if (gameManager != null && !gameManager!.isPaused) gameManager.LockPlayerControls(false, false, false);
        var fade = saveHandler?.FadeControl;
        if (fade != null) fade!.FadeIn(false);
        // The texts are passed instead of the entry, so the routine does not depend on the entry
        // still existing when the fade ends.
        StartRoutine(LoadSelected(selectedSave.save, selectedSave.scene, fade));
    }

    private IEnumerator LoadSelected(string save, string scene, Gloam.UI.UIFadePanel? fade)
    {
        // Waits until the screen is covered; with no fade panel, or one destroyed meanwhile, it
        // goes on after the end of the frame.
        yield return Wait.EndOfFrame;
        while (fade != null && !fade.IsFadedIn) yield return null;
        // State 1 asks for the named save, while NewGameScene writes 0 and a blank name. All three
        // values must be set before LoadLoader, since the loading screen reads the level name from
        // Prefs.
        Prefs.Game_LoadState = 1;
        Prefs.Game_SaveName = save;
        Prefs.Game_LevelName = scene;
        LoadLoader();
    }

    public void DeleteSelectedSave()
    {
        if (selectedSave == null) return;
        var entry = selectedSave;
        // Cleared before the file is touched: if deleting fails, the entry stays listed but is no
        // longer selected.
        selectedSave = null;
        var file = SaveFolder.FileIn(SaveFolderPath, entry.save);
        // A file that is already gone is no error; its entry is removed all the same.
        try { if (file is not null && File.Exists(file)) File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[GameLoadManager] The save \"{entry.save}\" could not be deleted: {ex.Message}");
            return;
        }
        m_SavesCache.Remove(entry);
        if (entry.button != null) entry.button!.OnClick.RemoveAllListeners();
        Destroy(entry.SceneObject);
        SetActive(EmptyText, m_SavesCache.Count == 0);
        // The deleted save may have been the one to continue, so the buttons are worked out again
        // from the shortened list.
        if (isMainMenu) SetupContinue();
        if (SelectFirstSave) SelectNewest();
    }

    /// <summary>Continues the last save; with none to continue, starts a new game.</summary>
    public void Continue()
    {
        lastSave = Prefs.Exist(Prefs.LOAD_SAVE_NAME) ? Prefs.Game_SaveName : "";
        var entry = m_SavesCache.Find(s => s.save == lastSave && !s.damaged);
        if (entry != null && SceneManager.IsRegistered(entry.scene))
        {
            Prefs.Game_LoadState = 1;
            Prefs.Game_SaveName = entry.save;
            Prefs.Game_LevelName = entry.scene;
            LoadLoader();
            return;
        }
        var file = SaveFolder.FileIn(SaveFolderPath, lastSave);
        // With no entry to give the scene, the level name already in Prefs is used and left as it
        // is. A save listed as damaged is kept out, and falls through to a new game.
        if (file is not null && File.Exists(file) && !IsDamaged(lastSave) && SceneManager.IsRegistered(Prefs.Game_LevelName))
        {
            // the file is there but not listed yet: load it as a file, not as carried state
            Prefs.Game_LoadState = 1;
            Prefs.Game_SaveName = lastSave;
            LoadLoader();
            return;
        }
        Log.Info("[GameLoadManager] There is no save to continue; starting a new game.");
        NewGame();
    }

    public void NewGame() => NewGameScene(NewGameBuildName);

    public void NewGameScene(string name)
    {
        // Refused before any preference is written, so the values of the last save survive.
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("[GameLoadManager] New Game scene is empty!");
            return;
        }
        Prefs.Game_LoadState = 0;
        Prefs.Game_SaveName = "";
        Prefs.Game_LevelName = name;
        LoadLoader();
    }

    public void Quit() => EngineHost.RequestQuit();

    private void LoadLoader()
    {
        // Without a registered loading scene the level is loaded directly; with neither, an error
        // is logged and the current scene stays.
        if (SceneManager.IsRegistered(sceneLoaderName)) SceneManager.LoadScene(sceneLoaderName);
        else if (SceneManager.IsRegistered(Prefs.Game_LevelName)) SceneManager.LoadScene(Prefs.Game_LevelName);
        else Log.Error($"[GameLoadManager] There is no loading scene \"{sceneLoaderName}\" nor level \"{Prefs.Game_LevelName}\".");
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o!.ActiveSelf != on) o.SetActive(on);
    }
}
