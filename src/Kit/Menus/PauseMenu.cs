using Engine;
using Engine.Input;
using Engine.UI;
using Kestrel.Helpers;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// The pause menu in play: the "Pause" action stops game time, frees the cursor and shows the
/// panel; pressing it again (or Resume) gives the game back. Sub-panels (options, load) close first.
/// </summary>
public class PauseMenu : Behaviour
{
    public SceneObject? pausePanel;
    public Selectable? firstButton;
    public Gloam_GameManager? gameManager;
    public MenuController? menu;
    public string mainMenuScene = "MainMenu";

    private InputAction? _pause;
    // the same key may be both "Pause" and the UI's "Cancel": one press toggles once
    private int _closedFrame = -1, _toggledFrame = -1;

    protected override void RegisterServices() => SceneServices.Register(this);
    protected override void UnregisterServices() => SceneServices.Unregister(this);

    public bool IsPaused => gameManager != null && gameManager!.isPaused;

    protected override void Start()
    {
        gameManager ??= Gloam_GameManager.HasReference ? Gloam_GameManager.Instance : null;
        menu ??= SceneServices.Get<MenuController>();
        if (InputHandler.HasReference)
        {
            _pause = InputHandler.GetInputAction("Pause", InputHandler.DEFAULT_MAP);
            if (_pause is not null) _pause.Performed += OnPause;
        }
        if (pausePanel != null) pausePanel!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_pause is not null) _pause.Performed -= OnPause;
        // leaving the scene paused must not leave the next one frozen
        if (IsPaused) Time.TimeScale = 1f;
    }

    private void OnPause(InputAction.CallbackContext ctx)
    {
        if (this == null || !ctx.ReadValueAsButton()) return;
        if (menu != null && (menu!.currentPanel.Length > 0 || menu.rebindPending)) return;
        if (_closedFrame == Time.FrameCount || _toggledFrame == Time.FrameCount) return;
        if (IsPaused) { Resume(); return; }
        // something held up (a paper being read, an item turned in the hands) is put away first
        if (SceneServices.Get<IExamineControl>() is { } examine && examine.PutAway()) return;
        // the key first closes the inventory or a container on screen; the next press pauses
        if (gameManager != null && (gameManager!.isInventoryShown || gameManager.InventoryHiddenFrame == Time.FrameCount))
        {
            if (gameManager.isInventoryShown) gameManager.ShowInventory(false);
            return;
        }
        if (!PanelAnswersCancel()) Pause();
    }

    // a question on screen (a panel whose buttons take "Cancel") is answered by the key, not paused over
    private static bool PanelAnswersCancel()
    {
        if (EventSystem.Current is not { } es || !es || es.CurrentSelected is not { } sel) return false;
        return ExecuteEvents.GetEventHandler<ICancelHandler>(sel) is not null;
    }

    /// <summary>The UI's "Cancel" with no panel open: resumes, unless this press just paused.</summary>
    public void OnCancelPressed()
    {
        if (_closedFrame == Time.FrameCount || _toggledFrame == Time.FrameCount) return;
        if (IsPaused) Resume();
    }

    /// <summary>Stops game time and shows the menu with the cursor free.</summary>
    public void Pause()
    {
        if (gameManager == null || gameManager!.isPaused) return;
        _toggledFrame = Time.FrameCount;
        if (gameManager.isInventoryShown) gameManager.ShowInventory(false);
        gameManager.isPaused = true;
        gameManager.LockPlayerControls(false, false, true, 3, true, false, 0);
        SetActive(gameManager.gamePanels.MainGamePanel, false);
        if (pausePanel != null) pausePanel!.SetActive(true);
        Time.TimeScale = 0f;
        if (firstButton != null) MenuController.FirstOrAltButton(firstButton, null, false, true);
    }

    public void Resume()
    {
        if (gameManager == null) return;
        _toggledFrame = Time.FrameCount;
        menu?.ResetPanels();
        if (pausePanel != null) pausePanel!.SetActive(false);
        gameManager!.Unpause();
        Time.TimeScale = 1f;
        if (EventSystem.Current is { } es && es) es.SetSelectedGameObject(null);
    }

    /// <summary>A sub-panel closed this frame: the same key press does not also resume.</summary>
    public void PanelClosed()
    {
        _closedFrame = Time.FrameCount;
        if (firstButton != null && IsPaused) MenuController.FirstOrAltButton(firstButton, null, false, true);
    }

    /// <summary>Writes a full save from the pause menu.</summary>
    public void SaveGame()
    {
        var handler = SaveGameHandler.Instance;
        if (handler == null) { Log.Warning("[PauseMenu] There is no save handler in this scene."); return; }
        handler!.SaveSerializedData(true);
    }

    public void QuitToMenu()
    {
        Time.TimeScale = 1f;
        // the menu starts afresh: nothing from this game is loaded by accident
        Prefs.Game_LoadState = 0;
        if (SceneManager.IsRegistered(mainMenuScene)) SceneManager.LoadScene(mainMenuScene);
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o!.ActiveSelf != on) o.SetActive(on);
    }
}
