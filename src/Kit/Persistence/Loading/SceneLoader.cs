/*
 * Runs the loading screen from the level name left in Prefs. Start resets the shared SceneTool
 * state, checks the name and either starts the Load routine or calls Refuse. Load leaves the
 * switch to SceneTool, or holds the finished level back until a key is pressed and the screen has
 * faded. Meanwhile Update fills the bar from SceneTool.async, or, after a refusal, waits for a key
 * to return to the fallback scene.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Input;
using Kestrel.Scene;

namespace Gloam.Systems;

/// <summary>
/// The loading screen: shows the level's name, description and picture with tips, loads the level
/// named by "LevelToLoad" in the background with a progress bar and activates it, at once or
/// after a key press.
/// </summary>
public class SceneLoader : Behaviour
{
    /// <summary>
    /// Static, so it outlives this scene. It is written only when a matching info is found;
    /// otherwise it keeps its earlier value.
    /// </summary>
    public static SceneInfo CurrentInfo;

    public SceneInfo[] SceneInfos = Array.Empty<SceneInfo>();
    /// <summary>The loading tips (hidden when the level waits for a key press).</summary>
    public SceneObject? TipsManager;
    public UIFadePanel? BlackScreenFade;
    public SceneObject? Spinner;
    public SceneObject? ManualSwitchText;
    public Text? LevelNameText, LevelDescriptionText;
    public Image? LevelBackground;
    /// <summary>Filled from 0 to 1 as the level loads.</summary>
    public Image? ProgressBar;
    public bool SwitchManually;
    public bool WaitBeforeLoad = true;
    public ThreadPriority LoadPriority = ThreadPriority.Highest;
    public int TimeBeforeLoad;
    /// <summary>Where a refused load goes back to.</summary>
    public string fallbackScene = "MainMenu";

    private string _scene = "";
    /// <summary>
    /// Switches Update from showing progress to waiting for the key that leads back.
    /// </summary>
    private bool _refused;

    /// <summary>The level being loaded.</summary>
    public string SceneToLoad => _scene;

    protected override void Start()
    {
        // The scene before may have left time slowed or stopped.
        Time.TimeScale = 1f;
        SceneTool.threadPriority = LoadPriority;
        // These are static and would still hold the last load's values: a stale LoadingDone would
        // end the wait in Load early, and a stale operation would fill the bar at once.
        SceneTool.LoadingDone = false;
        SceneTool.async = null;
        SetActive(Spinner, true);
        SetActive(ManualSwitchText, false);
        if (ProgressBar != null) ProgressBar!.FillAmount = 0f;

        _scene = Prefs.Exist(Prefs.LOAD_LEVEL_NAME) ? Prefs.Game_LevelName : "";
        if (string.IsNullOrEmpty(_scene))
        {
            Log.Error("Loading Error: Could not retrieve the scene from registry that should be loaded!");
            Refuse("Nothing to load.");
            return;
        }
        if (!SceneManager.IsRegistered(_scene))
        {
            // a save or preference naming a scene this game does not have
            Log.Error($"Loading Error: There is no scene \"{_scene}\" in this game; the save or preference that names it cannot be loaded.");
            // Takes back the request to load a save, so that it does not carry over to the scene
            // loaded after this refusal.
            Prefs.Game_LoadState = 0;
            Refuse($"There is no level \"{_scene}\".");
            return;
        }
        ShowInfo(_scene);
        StartRoutine(Load());
    }

    private void Refuse(string why)
    {
        _refused = true;
        if (LevelNameText != null) LevelNameText!.Value = "Loading Error";
        if (LevelDescriptionText != null) LevelDescriptionText!.Value = why + " Press any key to go back.";
        SetActive(Spinner, false);
        SetActive(ManualSwitchText, false);
    }

    private void ShowInfo(string scene)
    {
        if (SceneInfos.Length == 0)
        {
            SetTexts(scene, "No scene infos!");
            return;
        }
        foreach (var info in SceneInfos)
        {
            // The first info whose build name equals the scene name exactly is used; later
            // duplicates are ignored.
            if (info.SceneBuildName != scene) continue;
            SetTexts(Localized(info.LevelNameKey, info.LevelName), Localized(info.LevelDescriptionKey, info.LevelDescription));
            // An info without a picture leaves the background already set in the scene.
            if (LevelBackground != null && info.Background is not null) LevelBackground!.Sprite = info.Background;
            CurrentInfo = info;
            return;
        }
        SetTexts(scene, "No info for \"" + scene + "\" scene!");
    }

    /// <summary>
    /// The plain text is used when there is no key or no text source, and is also handed to GetText
    /// along with the key. A null text becomes "".
    /// </summary>
    private static string Localized(string key, string text) =>
        string.IsNullOrEmpty(key) || !TextsSource.HasReference ? text ?? "" : TextsSource.GetText(key, text ?? "");

    private void SetTexts(string name, string description)
    {
        if (LevelNameText != null) LevelNameText!.Value = name;
        if (LevelDescriptionText != null) LevelDescriptionText!.Value = description;
    }

    private IEnumerator Load()
    {
        if (WaitBeforeLoad && TimeBeforeLoad > 0) yield return Wait.Seconds(TimeBeforeLoad);
        if (!SwitchManually)
        {
            // Nothing is left to do here in automatic mode: this routine ends and the SceneTool
            // one goes on to the switch.
            StartRoutine(SceneTool.LoadSceneAsyncSwitch(_scene));
            yield break;
        }
        // Waits for the loading routine and then for the LoadingDone flag, so the key prompt does
        // not appear before the level is ready.
        yield return StartRoutine(SceneTool.LoadSceneAsync(_scene, true));
        while (!SceneTool.LoadingDone) yield return null;
        SetActive(Spinner, false);
        SetActive(ManualSwitchText, true);
        SetActive(TipsManager, false);
        // a key held from the menu does not count: wait for it to be let go first
        while (InputHandler.AnyInputPressed()) yield return null;
        while (!InputHandler.AnyInputPressed()) yield return null;
        // Root objects that carry DontDestroyLoad, inactive ones included, are gathered under a
        // plain object before the level is activated; those that already have a parent stay where
        // they are.
        var temp = new SceneObject("_Temp");
        foreach (var keep in FindObjectsOfType<DontDestroyLoad>(true))
            if (keep != null && keep.Transform.Parent is null) keep.Transform.SetParent(temp.Transform);
        if (BlackScreenFade != null)
        {
            BlackScreenFade!.FadeIn(false);
            while (BlackScreenFade != null && !BlackScreenFade.IsFadedIn) yield return null;
        }
        // Comes last, so the level takes over only after the key press, the regrouping and the
        // finished fade.
        SceneTool.AllowSceneActivation();
    }

    protected override void Update()
    {
        if (_refused)
        {
            // The key counts only if the fallback scene is registered; otherwise the error stays
            // on screen. Clearing the flag keeps a key held over several frames from loading the
            // scene again.
            if (InputHandler.AnyInputPressed() && SceneManager.IsRegistered(fallbackScene))
            {
                _refused = false;
                SceneManager.LoadScene(fallbackScene);
            }
            return;
        }
        // There is no operation until SceneTool sets one, so the bar stays at 0 till then.
        // Progress is scaled so that 0.45 shows as half and 0.9 as full, and the clamp keeps
        // higher values at 1.
        if (ProgressBar != null && SceneTool.async is { } op)
            ProgressBar!.FillAmount = op.IsDone ? 1f : Math.Clamp(op.Progress / 0.9f, 0f, 1f);
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o!.ActiveSelf != on) o.SetActive(on);
    }
}
