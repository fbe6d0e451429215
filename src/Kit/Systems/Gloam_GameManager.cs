/*
 * Runs the heads-up display and decides when the player has control. Awake hooks input, text and
 * colour grading, Start puts the panels in their opening state, and OnDestroy undoes the
 * subscriptions. Inventory, unpausing, death and scene changes go through LockPlayerControls,
 * which keeps the forced-lock, cursor and blur state shared by later calls. Key rows of every kind
 * are filled by SetKey, and bars and the save icon fade through Hooked faders. Scene loads from
 * LoadNextScene and Retry end in the LoadScene routine, which passes its data on through Prefs.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// The scene's owner of the heads-up display and of the player's control lock: the inventory
/// screen, cursor and blur, notifications, hint pop-ups, help-key rows, the light, stamina and save
/// indicators, the death panel and scene changes. The other subsystems (player parts, menus,
/// saving, cutscenes, health, examine, held items, floating icons) are reached through their seams
/// in the scene's services and simply skipped while absent.
/// </summary>
public class Gloam_GameManager : Singleton<Gloam_GameManager>
{
    [Serializable]
    public sealed class GamePanels
    {
        public SceneObject? PauseGamePanel, MainGamePanel, TabButtonPanel, LightPanel, AmmoPanel, PaperReadPanel, MiscPanel,
            ExaminePanel, HintTipsPanel, HintMessagePanel, InteractPanel, HelpKeysPanel;
        public SceneObject? DeadFirstButton;
    }

    [Serializable]
    public sealed class Popups
    {
        public Transform? HintTipsContent;
        public ObjectTemplate? HintTip;
        public Transform? QuickMessageContent;
        public ObjectTemplate? QuickMessage;
    }

    [Serializable]
    public sealed class UserInterface
    {
        public CanvasGroup? SaveIcon;
        public Image? Crosshair, ConsoleCursor;
        public Slider? LightSlider, ValveSlider, StaminaSlider;
        public Text? HintText, ExamineText, PaperReadText, HealthText, BulletsText, MagazinesText;
    }

    [Serializable]
    public sealed class InteractUI
    {
        public Text? InteractInfoText;
        public SceneObject? KeyboardButton1, KeyboardButton2;
    }

    [Serializable]
    public sealed class HelpPanelUI
    {
        public SceneObject? HelpButton1, HelpButton2, HelpButton3, HelpButton4;
    }

    // ---------------------------------------------------------------- designer fields
    public SceneObject? m_PlayerObj;
    public string sceneLoaderName = "SceneLoader";
    public bool pauseTime;
    public bool useGreyscale = true;
    public float greyscaleFadeSpeed = 5f;
    public float saveShowTime = 3f;
    public float consoleCursorSpeed = 7f;
    public Sprite? QMWarningSprite;
    public Sprite? DefaultLightIcon;
    public GamePanels gamePanels = new();
    public Popups popups = new();
    public UserInterface userInterface = new();
    public InteractUI interactUI = new();
    public HelpPanelUI helpUI = new();

    public static bool LocalizationEnabled => false;

    /// <summary>Seconds a notification stays fully shown.</summary>
    public const float QuickMessageTime = 3f;
    /// <summary>Notifications shown at once; a newer one pushes the oldest out.</summary>
    public const int MaxNotifications = 3;

    // ---------------------------------------------------------------- state read by others
    public bool isPaused;
    /// <summary>The frame the inventory screen last went away: a key that closed it is not also taken as a pause.</summary>
    public int InventoryHiddenFrame { get; private set; } = -1;
    public bool isInventoryShown;
    public bool isHeld;
    public bool canGrab;
    public bool isGrabbed;
    public bool isExamining;
    public bool isLocked;
    public bool isWeaponZooming;
    public string currentScene = "";

    // ---------------------------------------------------------------- private state
    private ScriptManager scriptManager = null!;
    private InteractManager? _interact;
    private PostProcessVolume? armsVolume;
    private ColorGrading? colorGrading;
    /// <summary>
    /// Filled once in Start, and only when pauseTime is set, so components created later are not
    /// notified.
    /// </summary>
    private readonly List<IPauseEvent> PauseEvents = new();
    private readonly List<Notification> Notifications = new();
    private readonly List<SceneObject> HintTipsList = new();
    private InputAction? _pauseAction, _inventoryAction;

    /// <summary>
    /// These hold the last known paths and double as fallbacks while no binding can be read.
    /// </summary>
    private string bindPath_Use = "<Keyboard>/e", bindPath_Grab = "<Keyboard>/q", bindPath_Throw = "<Keyboard>/b",
        bindPath_Rotate = "<Mouse>/leftButton", bindPath_Cursor = "<Keyboard>/z";
    /// <summary>
    /// True while a forced lock holds; only a LockPlayerControls call with level 2 clears it.
    /// </summary>
    private bool playerLocked;
    private bool isGamepad;
    /// <summary>
    /// Blur level of the forced lock, brought back when another screen switches its own blur off.
    /// </summary>
    private int oldBlurLevel;
    /// <summary>
    /// The last cursor request, kept even when a gamepad hides the cursor, so that a switch to the
    /// mouse can honour it.
    /// </summary>
    private bool _cursorRequested;
    private bool _blurMissingLogged;
    /// <summary>
    /// Remembers which fade already carries the ClearHintRows handler, and which one
    /// ShowExamineName must tell to fade out.
    /// </summary>
    private UIFade? _hintFade, _examineFade;
    private Fader? _lightFader, _staminaFader, _saveFader;

    private string ExamineText = "Examine", TakeText = "Take", PutAwayText = "Put Away", RotateText = "Rotate", ThrowText = "Throw",
        ShowCursorText = "Show Cursor";

    /// <summary>
    /// This is the live list: it can briefly hold destroyed notifications, or more than
    /// MaxNotifications, until FixedUpdate trims it.
    /// </summary>
    public IReadOnlyList<Notification> ShownNotifications => Notifications;
    public IReadOnlyList<SceneObject> HintRows => HintTipsList;
    public bool IsPlayerLockForced => playerLocked;

    // ================================================================ creation and start
    protected override void Awake()
    {
        // Both subscriptions reach beyond this object, so OnDestroy has to remove them or the
        // sources would keep calling a destroyed manager.
        InputHandler.OnInputsUpdated += OnInputsUpdated;
        TextsSource.Subscribe(OnInitTexts);

        scriptManager = ScriptManager.Instance;

        armsVolume = scriptManager.ArmsPostProcess;
        if (armsVolume == null)
        {
            var owner = scriptManager.ArmsCamera != null ? scriptManager.ArmsCamera!.SceneObject.Name : "ArmsCamera";
            Log.Error($"[PostProcessing] {owner} does not have a post-processing volume; colour grading is off.");
        }
        else
        {
            colorGrading = armsVolume!.Profile.GetSetting<ColorGrading>();
            if (colorGrading is null && useGreyscale)
                Log.Error($"[PostProcessing] Profile \"{armsVolume.Profile.Name}\" does not have Color Grading; colour grading is off.");
        }
        currentScene = SceneManager.ActiveSceneName;

        // Checked once here. An input handler that appears later does not get the inventory key
        // connected.
        if (InputHandler.HasReference)
        {
            _pauseAction = InputHandler.GetInputAction("Pause", InputHandler.DEFAULT_MAP);
            _inventoryAction = InputHandler.GetInputAction("Inventory", InputHandler.DEFAULT_MAP);
            if (_pauseAction is not null) _pauseAction.Performed += OnPause;
            if (_inventoryAction is not null) _inventoryAction.Performed += OnInventory;
        }
        else Log.Warning("[GameManager] There is no input handler in the scene; the inventory key does nothing.");
    }

    protected override void OnDestroy()
    {
        InputHandler.OnInputsUpdated -= OnInputsUpdated;
        TextsSource.OnInitTexts -= OnInitTexts;
        // The actions were stored in Awake so that the handlers come off the same objects they
        // were added to.
        if (_pauseAction is not null) _pauseAction.Performed -= OnPause;
        if (_inventoryAction is not null) _inventoryAction.Performed -= OnInventory;
        // Puts the colours back to normal in case the manager goes away in the middle of a
        // greyscale fade.
        if (colorGrading is not null) colorGrading.Saturation = 0;
        base.OnDestroy();
    }

    protected override void Start()
    {
        _interact = SceneObject.FindObjectOfType<InteractManager>(true);

        SetActive(gamePanels.TabButtonPanel, false);
        if (userInterface.SaveIcon != null)
        {
            userInterface.SaveIcon!.Alpha = 0;
            userInterface.SaveIcon.SceneObject.SetActive(false);
        }
        HideSprites(0);
        SetActive(gamePanels.HelpKeysPanel, false);
        SetActive(gamePanels.HintMessagePanel, false);
        SetActive(gamePanels.ExaminePanel, false);
        // Runs before PauseEvents is filled below, so no component gets an end-of-pause call at
        // scene start, while the time scale is still set to 1 when pauseTime is on.
        Unpause();
        if (useGreyscale && colorGrading is not null)
        {
            colorGrading.Enabled = true;
            colorGrading.Saturation = 0;
        }
        if (pauseTime)
        {
            PauseEvents.Clear();
            foreach (var c in SceneObject.FindObjectsOfType<IPauseEvent>(true)) PauseEvents.Add(c);
        }
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        // Accepts null, so optional panels need no check at the call site, and skips the call when
        // the state is already right.
        if (obj != null && obj!.ActiveSelf != active) obj.SetActive(active);
    }

    private void OnInitTexts()
    {
        ExamineText = TextsSource.GetText("Interact.Examine", "Examine");
        TakeText = TextsSource.GetText("Interact.Take", "Take");
        PutAwayText = TextsSource.GetText("Examine.PutAway", "Put Away");
        RotateText = TextsSource.GetText("Examine.Rotate", "Rotate");
        ThrowText = TextsSource.GetText("Examine.Throw", "Throw");
        ShowCursorText = TextsSource.GetText("Examine.ShowCursor", "Show Cursor");
    }

    // ================================================================ input
    private void OnInputsUpdated(InputHandler.Device device, ActionBinding[] bindings)
    {
        if (this == null) return;
        // A gamepad hides the cursor whatever was requested; _cursorRequested is left alone, so
        // the request survives the switch.
        isGamepad = device != InputHandler.Device.MouseKeyboard;
        // a lock that asked for the cursor keeps it when the player moves from the pad to the mouse
        if (!isGamepad) ShowCursor((SceneServices.Get<IMenuScreen>()?.OptionsShown ?? false) || _cursorRequested);
        else ShowCursor(false);
        RefreshBindPaths();
    }

    // the help rows follow the action's current binding on the current device
    private static string BindingPathOf(string action, string fallback)
    {
        if (!InputHandler.HasReference || !InputHandler.InputIsInitialized) return fallback;
        var part = InputHandler.CompositeOf(action, InputHandler.DEFAULT_MAP);
        return part is null ? fallback : part.GetBindingPath();
    }

    // read at each show as well, so a rebind shows without waiting for an event
    private void RefreshBindPaths()
    {
        // Each path is passed as its own fallback, so a failed read keeps the previous value
        // instead of blanking the row.
        bindPath_Use = BindingPathOf("Use", bindPath_Use);
        bindPath_Grab = BindingPathOf("Examine", bindPath_Grab);
        bindPath_Throw = BindingPathOf("Zoom", bindPath_Throw);
        bindPath_Rotate = BindingPathOf("Fire", bindPath_Rotate);
        bindPath_Cursor = BindingPathOf("Zoom", bindPath_Cursor);
    }

    private void OnPause(InputAction.CallbackContext ctx) { }

    private void OnInventory(InputAction.CallbackContext ctx)
    {
        if (this == null || isPaused || isExamining) return;
        if ((SceneServices.Get<IPlayerHealth>()?.IsDead ?? false) || (SceneServices.Get<ICutsceneState>()?.CutsceneRunning ?? false)) return;
        // Reacts to the press and ignores the release, which would otherwise toggle the screen a
        // second time.
        if (!ctx.ReadValueAsButton()) return;
        var tab = gamePanels.TabButtonPanel;
        // The panel's own active state decides the direction, not isInventoryShown.
        bool show = tab == null || !tab!.ActiveSelf;
        SetActive(tab, show);
        SetActive(gamePanels.MiscPanel, !show);
        SceneServices.Get<IExamineControl>()?.SetExamineEnabled(!show);
        if (show)
        {
            isInventoryShown = true;
            SetCrosshair(false);
            SceneServices.Get<IFloatingIcons>()?.SetAllIconsVisible(false);
            // Level 3 blurs both cameras. Lock level 0 makes this an ordinary lock that the
            // closing branch can lift.
            LockPlayerControls(Controller: false, Interact: false, CursorVisible: true, BlurLevel: 3, BlurEnable: true, ResetBlur: false, ForceLockLevel: 0);
            HideSprites(0);
            SetActive(gamePanels.HelpKeysPanel, false);
        }
        else
        {
            // Recorded on closing so that other code can tell, within the same frame, that the key
            // press has already been used.
            InventoryHiddenFrame = Time.FrameCount;
            isInventoryShown = false;
            SetCrosshair(true);
            LockPlayerControls(Controller: true, Interact: true, CursorVisible: false, BlurLevel: 3, BlurEnable: false, ResetBlur: false, ForceLockLevel: 0);
            SceneServices.Get<IFloatingIcons>()?.SetAllIconsVisible(true);
        }
    }

    private void SetCrosshair(bool on)
    {
        if (userInterface.Crosshair != null) userInterface.Crosshair!.Enabled = on;
    }

    public void ShowInventory(bool show) => ShowInventory(show, true, true, true);

    public void ShowInventory(bool show, bool miscPanel, bool crosshair, bool examine)
    {
        // Stamped only on a real change from shown to hidden; hiding a closed inventory leaves the
        // frame number as it was.
        if (isInventoryShown && !show) InventoryHiddenFrame = Time.FrameCount;
        isInventoryShown = show;
        SetActive(gamePanels.TabButtonPanel, show);
        SceneServices.Get<IFloatingIcons>()?.SetAllIconsVisible(!show);
        // The three flags let a caller leave the misc panel, crosshair or examine control in its
        // present state; the lock and the icons change regardless.
        if (miscPanel) SetActive(gamePanels.MiscPanel, !show);
        if (crosshair) SetCrosshair(!show);
        if (examine) SceneServices.Get<IExamineControl>()?.SetExamineEnabled(!show);
        if (show) LockPlayerControls(Controller: false, Interact: false, CursorVisible: true, BlurLevel: 3, BlurEnable: true, ResetBlur: false, ForceLockLevel: 0);
        else LockPlayerControls(Controller: true, Interact: true, CursorVisible: false, BlurLevel: 3, BlurEnable: false, ResetBlur: false, ForceLockLevel: 0);
    }

    public void Unpause()
    {
        SceneServices.Get<IFloatingIcons>()?.SetAllIconsVisible(true);
        if (gamePanels.TabButtonPanel != null && gamePanels.TabButtonPanel!.ActiveSelf)
        {
            gamePanels.TabButtonPanel.SetActive(false);
            isInventoryShown = false;
        }
        SetCrosshair(true);
        // As an ordinary call, this does not break a forced lock: the player stays locked and the
        // forced lock's blur is restored.
        LockPlayerControls(Controller: true, Interact: true, CursorVisible: false, BlurLevel: 3, BlurEnable: false, ResetBlur: false, ForceLockLevel: 0);
        SetActive(gamePanels.PauseGamePanel, false);
        SetActive(gamePanels.MainGamePanel, true);
        isPaused = false;
        if (pauseTime)
        {
            // Components are told before time starts again, so their handlers run while the time
            // scale still has its old value.
            foreach (var p in PauseEvents) p.OnPauseEvent(false);
            Time.TimeScale = 1f;
        }
    }

    // ================================================================ control lock, cursor, blur
    /// <summary>
    /// Locks or frees the player's movement, look and interaction, sets the cursor and the blur.
    /// <paramref name="ForceLockLevel"/> 1 makes a lock that only a call with level 2 lifts.
    /// </summary>
    public void LockPlayerControls(bool Controller, bool Interact, bool CursorVisible, int BlurLevel = 0, bool BlurEnable = false, bool ResetBlur = false, int ForceLockLevel = 0)
    {
        // Cleared before the test below, so the call that lifts a forced lock also applies its own
        // settings.
        if (ForceLockLevel == 2) playerLocked = false;
        // During a forced lock the player parts, the interact manager and isLocked are left
        // untouched. The cursor and blur steps further down still run.
        if (ForceLockLevel == 2 || !playerLocked)
        {
            var parts = SceneServices.All<IPlayerControllable>();
            for (int i = 0; i < parts.Count; i++) parts[i].SetControllable(Controller);
            if (scriptManager != null) scriptManager.ScriptGlobalState = Controller;
            if (_interact != null) _interact!.inUse = !Interact;
            isLocked = !Controller;
        }

        // Stored as requested, before the gamepad is taken into account, because OnInputsUpdated
        // reads it when the device changes.
        _cursorRequested = CursorVisible;
        ShowCursor(CursorVisible && !isGamepad);

        // Level 0 leaves the blur exactly as it is. Otherwise, switching off during a forced lock
        // restores that lock's blur: if it was forced at level 1 and the inventory used level 3,
        // closing clears both cameras and blurs the main one again. A forced level of 0 leaves
        // both clear.
        if (BlurLevel > 0)
        {
            if (BlurEnable) SetBlur(true, BlurLevel, ResetBlur);
            else if (playerLocked) SetBlur(true, oldBlurLevel, true);
            else SetBlur(false, BlurLevel, false);
        }

        // Comes last so that the forcing call itself gets through the check above; set earlier,
        // playerLocked would stop it from locking the player parts.
        if (ForceLockLevel == 1)
        {
            playerLocked = true;
            oldBlurLevel = BlurLevel;
        }
    }

    /// <summary>Enables or disables a player component found through the reference holder.</summary>
    public void LockScript<T>(bool enabled) where T : Behaviour
    {
        // A missing component throws here, unlike the optional services elsewhere, which are
        // skipped. Callers must ask for a type the reference holder has.
        if (!scriptManager.TryGetC<T>(out var c))
            throw new InvalidOperationException("[LockScript] Could not find \"" + typeof(T).Name + "\" script!");
        c.Enabled = enabled;
    }

    public void ShowCursor(bool state)
    {
        // Visibility and lock state change together: a hidden cursor is locked, a visible one
        // moves freely.
        Cursor.Visible = state;
        Cursor.LockState = state ? CursorLockMode.None : CursorLockMode.Locked;
    }

    public void ShowConsoleCursor(bool state)
    {
        var c = userInterface.ConsoleCursor;
        if (c == null) return;
        c!.SceneObject.SetActive(state);
        // Centred on every show and hide, so the cursor starts from the middle each time.
        c.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    public void MoveConsoleCursor(Vector2 movement)
    {
        var c = userInterface.ConsoleCursor;
        // Movement is ignored while the cursor is hidden, so it does not drift from the centre
        // unseen.
        if (c == null || !c!.SceneObject.ActiveInHierarchy) return;
        c.RectTransform.AnchoredPosition += movement * consoleCursorSpeed;
    }

    /// <summary>
    /// Switches the blur of the main camera (level 1), the arms camera (2) or both (3). A camera
    /// without the blur effect is logged once and skipped, so a lock never stops half-way.
    /// </summary>
    public bool SetBlur(bool Enable, int BlurLevel, bool Reset = false)
    {
        var main = scriptManager != null && scriptManager.MainPostProcess != null ? scriptManager.MainPostProcess!.Profile.GetSetting<BlurEffect>() : null;
        var arms = scriptManager != null && scriptManager.ArmsPostProcess != null ? scriptManager.ArmsPostProcess!.Profile.GetSetting<BlurEffect>() : null;
        // Both effects must exist even when the level names one camera. If either is missing,
        // nothing is changed and the result is false.
        if (main is null || arms is null)
        {
            if (!_blurMissingLogged)
            {
                _blurMissingLogged = true;
                if (main is null) Log.Error("[PostProcessing] " + OwnerName(scriptManager?.MainCamera, scriptManager?.MainPostProcess, "MainCamera") + " does not have Blur PostProcessing Script.");
                else Log.Error("[PostProcessing] " + OwnerName(scriptManager?.ArmsCamera, scriptManager?.ArmsPostProcess, "ArmsCamera") + " does not have Blur PostProcessing script.");
            }
            return false;
        }
        // Clears both cameras first, so a level for one camera does not leave the other blurred
        // from an earlier call.
        if (Reset)
        {
            main.Enabled = false;
            arms.Enabled = false;
        }
        // Any other level switches nothing on, so with Reset it simply clears both, and the method
        // still returns true.
        switch (BlurLevel)
        {
            case 3: main.Enabled = Enable; arms.Enabled = Enable; break;
            case 2: arms.Enabled = Enable; break;
            case 1: main.Enabled = Enable; break;
        }
        return true;
    }

    private static string OwnerName(Component? camera, Component? volume, string fallback) =>
        camera != null ? camera!.SceneObject.Name : volume != null ? volume!.SceneObject.Name : fallback;

    protected override void Update()
    {
        if (!useGreyscale || colorGrading is null) return;
        // Brings a negative saturation back to 0. At the default speed of 5 it rises by 20 × 5 =
        // 100 a second, so -100 takes about one second. Within 1 of zero, or after overshooting,
        // it is set to exactly 0. Unscaled time keeps the fade going while the game clock is
        // stopped.
        if (colorGrading.Saturation < -1f) colorGrading.Saturation += 20f * greyscaleFadeSpeed * Time.UnscaledDeltaTime;
        else if (colorGrading.Saturation != 0) colorGrading.Saturation = 0;
    }

    // ================================================================ notifications
    /// <summary>Stacks a short message for a few seconds; a message whose id is still shown is dropped.</summary>
    public void ShowQuickMessage(string message, string id = "", bool isWarning = false)
    {
        // Messages without an id are not compared, so the same text can be stacked several times.
        if (!string.IsNullOrEmpty(id))
        {
            for (int i = 0; i < Notifications.Count; i++)
                if (Notifications[i] != null && Notifications[i].id == id) return;
        }
        if (popups.QuickMessage is null || popups.QuickMessageContent == null)
        {
            Log.Warning("[GameManager] There is no notification template; \"" + message + "\" is not shown.");
            return;
        }
        var obj = Templates.Instantiate(popups.QuickMessage, popups.QuickMessageContent!);
        // The template need not carry the component; one is added when it is missing.
        var n = obj.GetComponent<Notification>() ?? obj.AddComponent<Notification>();
        n.id = id ?? "";
        // The limit is not applied here, so several messages in a row can exceed it until the next
        // FixedUpdate.
        Notifications.Add(n);
        n.ShowNotification((message ?? "").ToUpperInvariant(), QuickMessageTime, isWarning ? QMWarningSprite : null);
    }

    protected override void FixedUpdate()
    {
        // Runs backwards because RemoveAt shifts the later items down, and a forward loop would
        // skip one after each removal.
        for (int i = Notifications.Count - 1; i >= 0; i--)
            if (Notifications[i] == null) Notifications.RemoveAt(i);
        // Index 0 is the oldest, since new messages go on the end. Removing the entry at once lets
        // the loop finish without waiting for the object to be destroyed.
        while (Notifications.Count > MaxNotifications)
        {
            Destroy(Notifications[0].SceneObject);
            Notifications.RemoveAt(0);
        }
    }

    // ================================================================ hint pop-up and control rows
    /// <summary>Shows a hint with rows of key tips for <paramref name="time"/> seconds.</summary>
    public void ShowHintPopup(string text, float time, MessageTip[]? messageTips = null)
    {
        if (userInterface.HintText != null) userInterface.HintText!.Value = text ?? "";
        // Rows of an earlier hint go first, so a new hint shown before the old one fades does not
        // add to them.
        ClearHintRows();

        if (messageTips is not null && popups.HintTip is not null && popups.HintTipsContent != null)
        {
            foreach (var tip in messageTips)
            {
                if (tip is null || string.IsNullOrEmpty(tip.InputAction)) continue;
                // An action without a binding gives an empty path, for which SetKey leaves the new
                // row hidden.
                var part = InputHandler.HasReference ? InputHandler.CompositeOf(tip.InputAction, InputHandler.DEFAULT_MAP) : null;
                var row = Templates.Instantiate(popups.HintTip, popups.HintTipsContent!);
                HintTipsList.Add(row);
                var message = tip.TextUppercased ? (tip.Message ?? "").ToUpperInvariant() : tip.Message ?? "";
                SetKey(row, part is null ? "" : part.GetBindingPath(), message);
            }
        }
        SetActive(gamePanels.HintTipsPanel, HintTipsList.Count > 0);

        var panel = gamePanels.HintMessagePanel;
        FitHintBox(panel, HintTipsList.Count > 0);
        if (panel != null)
        {
            var fade = UIFade.Instance(panel!, "[UIFader] HintNotification");
            // The handler is added only for a fade not seen before; otherwise every hint would add
            // another ClearHintRows to the same fade.
            if (!ReferenceEquals(fade, _hintFade))
            {
                _hintFade = fade;
                fade.OnFadeOutEvent += ClearHintRows;
            }
            fade.ResetGraphicsColor(0f);
            fade.ImageTextAlpha(0.8f, 1f);
            fade.FadeInOut(1f, 1.2f, 2.5f, time, false, DisableTypeAfter.Disable, FadeOutAfter.Time);
            fade.ResetGraphicsColor(0f);
        }

        foreach (var row in HintTipsList)
        {
            var layout = row.GetComponent<HorizontalLayoutGroup>();
            if (layout is null) continue;
            // Switched off and on after the texts and key widths are set, so the group is enabled
            // again with the final contents.
            layout.Enabled = false;
            layout.Enabled = true;
        }
    }

    /// <summary>
    /// The box height as built, or 0 before the first measurement. It has to be read before
    /// FitHintBox first resizes the box, or the original height would be lost.
    /// </summary>
    private float _hintBoxHeight;

    // without key rows the box ends under its text, as tall above the text as below it (the room the
    // rows take stood empty); with rows it is as built
    private void FitHintBox(SceneObject? panel, bool rows)
    {
        var box = panel != null ? panel!.GetComponent<RectTransform>() : null;
        var text = userInterface.HintText != null ? userInterface.HintText!.RectTransform : null;
        if (box == null || text == null) return;
        if (_hintBoxHeight <= 0f) _hintBoxHeight = box!.SizeDelta.Y;
        // The text hangs below the top edge, so its Y is negative and the margin positive. With Y
        // at -10 and a text height of 40, the box becomes 40 + 2 × 10 = 60, and the built height
        // caps the result.
        float margin = -text!.AnchoredPosition.Y;
        float height = rows ? _hintBoxHeight : Math.Min(_hintBoxHeight, text.SizeDelta.Y + 2f * margin);
        if (box!.SizeDelta.Y != height) box.SizeDelta = new Vector2(box.SizeDelta.X, height);
    }

    private void ClearHintRows()
    {
        // Removed immediately, because ShowHintPopup adds new rows to the same parent within the
        // same call.
        foreach (var r in HintTipsList) if (r != null) DestroyImmediate(r);
        HintTipsList.Clear();
    }

    /// <summary>
    /// Fills a control row (glyph image first, text label second): the label takes the name, the
    /// image the glyph of the binding; without a glyph the image's own label shows the control's name.
    /// The row is shown exactly when a binding is given.
    /// </summary>
    public void SetKey(SceneObject? ControlObj, string BindingPath, string ControlName)
    {
        if (ControlObj == null) return;
        var t = ControlObj!.Transform;
        // Children are found by position, so reordering the row's template breaks this. A missing
        // child or component is simply skipped.
        var glyph = t.Children.Count > 0 ? t.Children[0].SceneObject.GetComponent<Image>() : null;
        var label = t.Children.Count > 1 ? t.Children[1].SceneObject.GetComponent<Text>() : null;
        if (label != null) label!.Value = ControlName ?? "";
        bool bound = !string.IsNullOrEmpty(BindingPath);
        // Without a binding the glyph keeps its old picture, which does not show because the row
        // is hidden at the end.
        if (bound && glyph != null)
        {
            Sprite? sprite = null;
            var glyphs = InputHandler.HasReference ? InputHandler.GetSprites() : null;
            if (glyphs is not null)
            {
                sprite = glyphs.GetSprite(BindingPath, InputHandler.Device.None);
                if (sprite is null) Log.Error("[Control Sprite] The specified sprite was not found!");
            }
            glyph!.Sprite = sprite;
            var cap = glyph.SceneObject.GetComponentInChildren<Text>(true);
            if (cap != null)
            {
                // With a sprite the label is blank and the cap is 40 wide. Without one, "Left
                // Shift" at font size 20 needs 16 + 10 × 20 × 0.55 = 126, while "E" comes to 27
                // and is raised to 40.
                cap!.Value = sprite is null ? KeyName(BindingPath) : "";
                // a named key ("Left Shift") gets a wider cap than a letter
                if (glyph.SceneObject.GetComponent<LayoutElement>() is { } size)
                    size.PreferredWidth = sprite is null ? MathF.Max(40f, 16f + cap.Value.Length * cap.FontSize * 0.55f) : 40f;
            }
        }
        ControlObj.SetActive(bound);
    }

    /// <summary>The readable name of a bound control ("E", "Left Button", "A", "Cross").</summary>
    public static string KeyName(string bindingPath)
    {
        var s = ControlPath.ToHumanReadable(bindingPath);
        // Falls back to the input handler's own display text when the path has no readable form.
        return s.Length > 0 ? s : InputHandler.RealDisplayString(bindingPath);
    }

    public void ShowExamineName(bool show, string name = "")
    {
        var panel = gamePanels.ExaminePanel;
        if (panel == null) return;
        if (show)
        {
            if (userInterface.ExamineText != null) userInterface.ExamineText!.Value = name ?? "";
            panel!.SetActive(true);
            var fade = UIFade.Instance(panel, "[UIFader] ExamineNotification");
            _examineFade = fade;
            // Cleared before the new fade starts, since an earlier hide left it true. The name
            // then stays until a call with show false sets it again.
            fade.fadeOut = false;
            fade.ResetGraphicsColor(0f);
            fade.ImageTextAlpha(0.8f, 1f);
            fade.FadeInOut(1f, 1.2f, 3f, 0f, false, DisableTypeAfter.Disable, FadeOutAfter.Bool);
        }
        else if (_examineFade != null) _examineFade!.fadeOut = true;
    }

    public void ShowInteractSprite(int Row, string KeyName, string BindingPath)
    {
        // While something is held, new prompts are ignored; prompts already on screen are not
        // removed here.
        if (isHeld) return;
        var obj = Row switch { 1 => interactUI.KeyboardButton1, 2 => interactUI.KeyboardButton2, _ => null };
        if (obj == null) return;
        SetActive(gamePanels.InteractPanel, true);
        SetKey(obj, BindingPath, KeyName);
    }

    public void ShowInteractInfo(string text)
    {
        var t = interactUI.InteractInfoText;
        if (t == null) return;
        t!.SceneObject.SetActive(true);
        t.Value = text ?? "";
    }

    public void HideSprites(int type)
    {
        // Type 0 hides the interaction prompts, and any other value hides the help-key panel.
        if (type == 0)
        {
            SetActive(interactUI.KeyboardButton1, false);
            SetActive(interactUI.KeyboardButton2, false);
            if (interactUI.InteractInfoText != null) interactUI.InteractInfoText!.SceneObject.SetActive(false);
            SetActive(gamePanels.InteractPanel, false);
        }
        else SetActive(gamePanels.HelpKeysPanel, false);
    }

    private SceneObject? HelpRow(int n) => n switch
    {
        1 => helpUI.HelpButton1,
        2 => helpUI.HelpButton2,
        3 => helpUI.HelpButton3,
        4 => helpUI.HelpButton4,
        _ => null,
    };

    public void ShowHelpButtons(HelpButton? help1, HelpButton? help2, HelpButton? help3, HelpButton? help4)
    {
        var all = new[] { help1, help2, help3, help4 };
        bool any = false;
        for (int i = 0; i < 4; i++)
        {
            var h = all[i];
            // A null entry hides its row, so rows from an earlier call do not linger.
            if (h is null) { SetActive(HelpRow(i + 1), false); continue; }
            any = true;
            SetKey(HelpRow(i + 1), h.BindingPath, h.Name);
        }
        // With four nulls the rows are hidden but the panel itself keeps its state.
        if (any) SetActive(gamePanels.HelpKeysPanel, true);
    }

    public void ShowExamineSprites(bool btn1 = true, bool btn2 = true, bool btn3 = true, bool btn4 = true, string PutAwayText = "", string UseText = "")
    {
        RefreshBindPaths();
        // The parameter hides the field of the same name, so this is needed to reach the localised
        // default.
        var putAway = string.IsNullOrEmpty(PutAwayText) ? this.PutAwayText : PutAwayText;
        var use = string.IsNullOrEmpty(UseText) ? TakeText : UseText;
        Row(1, btn1, bindPath_Grab, putAway);
        Row(2, btn2, bindPath_Use, use);
        Row(3, btn3, bindPath_Rotate, RotateText);
        Row(4, btn4, bindPath_Cursor, ShowCursorText);
        SetActive(gamePanels.HelpKeysPanel, true);
    }

    public void ShowPaperExamineSprites(string BindingPath, bool Rotate, bool Read, string ExamineText = "")
    {
        RefreshBindPaths();
        Row(1, true, bindPath_Grab, PutAwayText);
        // The second key comes from the caller, unlike the others, which use the refreshed binding
        // paths.
        Row(2, Read, BindingPath, string.IsNullOrEmpty(ExamineText) ? this.ExamineText : ExamineText);
        Row(3, Rotate, bindPath_Rotate, RotateText);
        Row(4, false, "", "");
        SetActive(gamePanels.HelpKeysPanel, true);
    }

    public void ShowGrabSprites()
    {
        RefreshBindPaths();
        Row(1, true, bindPath_Grab, PutAwayText);
        // Rotate takes the second row here but the third on the examine screens. The fourth is
        // hidden explicitly because the screens share the same rows.
        Row(2, true, bindPath_Rotate, RotateText);
        Row(3, true, bindPath_Throw, ThrowText);
        Row(4, false, "", "");
        SetActive(gamePanels.HelpKeysPanel, true);
    }

    private void Row(int n, bool show, string path, string text)
    {
        var row = HelpRow(n);
        // A row with show set can still end up hidden, as SetKey hides it when the path is empty.
        if (show) SetKey(row, path, text);
        else SetActive(row, false);
    }

    // ================================================================ bars and icons
    public void ShowLightUI(float start, bool fadeIn, Sprite? icon = null)
    {
        // The light is given in percent and the slider takes a fraction, so 75 becomes 0.75. The
        // stamina bar below receives its value unscaled.
        if (userInterface.LightSlider != null) userInterface.LightSlider!.Value = start / 100f;
        var panel = gamePanels.LightPanel;
        if (panel == null) return;
        var image = panel!.GetComponentInChildren<Image>(true);
        if (image != null) image!.Sprite = icon ?? DefaultLightIcon;
        var group = panel.GetComponent<CanvasGroup>();
        // Without a CanvasGroup there is no alpha to fade, so the panel is switched on or off
        // directly.
        if (group is null) { panel.SetActive(fadeIn); return; }
        FadeGroup(ref _lightFader, panel, group, "[Fader] LightPercentagle", fadeIn);
    }

    public void ShowStaminaUI(float start, bool fadeIn)
    {
        var slider = userInterface.StaminaSlider;
        if (slider == null) return;
        slider!.Value = start;
        var obj = slider.SceneObject;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is null) { obj.SetActive(fadeIn); return; }
        // The previous fade-out ends by disabling the object, so it is made active before fading
        // in again.
        if (fadeIn) obj.SetActive(true);
        FadeGroup(ref _staminaFader, obj, group, "[Fader] Stamina", fadeIn);
    }

    // shown: fade the group in and hold until told; told: fade out and hide the object
    private static void FadeGroup(ref Fader? held, SceneObject obj, CanvasGroup group, string name, bool fadeIn)
    {
        if (!fadeIn)
        {
            // If the bar was not shown before, there is no fader to signal and the call does
            // nothing.
            if (held != null) held!.FadeOutSignal();
            return;
        }
        // Passing the field by reference lets Hooked store the fader in it, which is how a later
        // fade-out finds it.
        var fader = Hooked(ref held, obj, name, group);
        fader.Fade(new FadeSettings
        {
            startValue = 0, endValue = 1, fadeInSpeed = 1.5f, fadeOutSpeed = 3f, fadeOutAfterSignal = true,
            actionObj = obj, fadedOutAction = DestroyType.Disable,
        });
    }

    // the named fader of the object, driving the group's alpha; hooked once, however often it is shown
    private static Fader Hooked(ref Fader? held, SceneObject obj, string name, CanvasGroup group)
    {
        var fader = Fader.Instance(obj, name);
        if (!ReferenceEquals(fader, held))
        {
            held = fader;
            // Added once per fader, so repeated shows do not pile up handlers. The null check
            // covers a group destroyed before its fader.
            fader.OnFade += a => { if (group != null) group.Alpha = a; };
        }
        return fader;
    }

    public void UpdateSliderValue(int type, float value)
    {
        var slider = type switch { 0 => userInterface.LightSlider, 1 => userInterface.StaminaSlider, _ => null };
        if (slider == null) return;
        float target = type == 0 ? value / 100f : value;
        // Moves by at most DeltaTime per call, one full unit a second if called every frame: a
        // light slider at 1 with a value of 50 reaches 0.5 in half a second. A single call does
        // not reach a distant target.
        slider!.Value = Maths.MoveTowards(slider.Value, target, Time.DeltaTime);
    }

    public void ShowSaveIcon()
    {
        var icon = userInterface.SaveIcon;
        if (icon == null) return;
        var obj = icon!.SceneObject;
        obj.SetActive(true);
        // Unlike the bars, this fade needs no signal: it waits saveShowTime, fades out and
        // disables the icon.
        var fader = Hooked(ref _saveFader, obj, "[Fader] SaveIcon", icon);
        fader.Fade(new FadeSettings
        {
            startValue = 0, endValue = 1, fadeInSpeed = 3f, fadeOutSpeed = 3f, fadeOutWait = saveShowTime,
            actionObj = obj, fadedOutAction = DestroyType.Disable,
        });
    }

    // ================================================================ death and scenes
    public void ShowDeadPanel()
    {
        // Blur level 0 keeps whatever blur is present, and the cursor is requested for the panel's
        // buttons.
        LockPlayerControls(Controller: false, Interact: false, CursorVisible: true, BlurLevel: 0, BlurEnable: false, ResetBlur: false, ForceLockLevel: 0);
        if (SceneServices.Get<IItemSwitcher>() is { } switcher)
        {
            switcher.DisableItems();
            switcher.SetSwitcherEnabled(false);
        }
        SceneServices.Get<IMenuScreen>()?.ShowPanel("Dead");
        // Selected after the panel is shown, which gives keyboard and gamepad navigation a
        // starting point.
        if (gamePanels.DeadFirstButton != null && EventSystem.Current is { } es && es) es.SetSelectedGameObject(gamePanels.DeadFirstButton);
        SetActive(gamePanels.PauseGamePanel, false);
        SetActive(gamePanels.MainGamePanel, false);
    }

    public void ChangeScene(string SceneName) => SceneManager.LoadScene(SceneName);

    public void LoadNextScene(string scene)
    {
        var save = SceneServices.Get<ISceneSaveHandler>();
        // Does nothing unless a save handler with cross-scene saving is present; ChangeScene loads
        // without that condition.
        if (save is null || !save.CrossSceneSaving) return;
        // The data is saved before controls are locked and the fade begins, while the current
        // scene is still in place.
        save.SaveNextSceneData(scene);
        LockPlayerControls(Controller: false, Interact: false, CursorVisible: false, BlurLevel: 0, BlurEnable: false, ResetBlur: false, ForceLockLevel: 0);
        FadeToBlack();
        StartRoutine(LoadScene(scene, 2));
    }

    public void Retry()
    {
        // Reloads the active scene and works without a save handler, in which case there is no
        // fade to wait for.
        FadeToBlack();
        StartRoutine(LoadScene(SceneManager.ActiveSceneName, 1));
    }

    // the save handler's screen fade, when it has one that still exists
    private void FadeToBlack()
    {
        var fade = SceneServices.Get<ISceneSaveHandler>()?.FadeControl;
        if (fade != null) fade!.FadeIn(false);
    }

    private IEnumerator LoadScene(string scene, int loadState)
    {
        yield return Wait.EndOfFrame;
        // Fetched again after the frame ends. The wait stops when the fade is complete or its
        // object is gone, so a destroyed fade cannot hang the load.
        var fade = SceneServices.Get<ISceneSaveHandler>()?.FadeControl;
        while (fade != null && !fade.IsFadedIn) yield return null;
        // Written before either load below. The loading scene is opened without an argument, so
        // the target's name travels only in Prefs.Game_LevelName.
        Prefs.Game_SaveName = SceneServices.Get<ISceneSaveHandler>()?.LastSave ?? "";
        Prefs.Game_LoadState = loadState;
        Prefs.Game_LevelName = scene;
        if (SceneManager.IsRegistered(sceneLoaderName)) SceneManager.LoadScene(sceneLoaderName);
        else
        {
            // without a loading scene the player would be stuck on the death panel
            Log.Warning($"[GameManager] There is no loading scene \"{sceneLoaderName}\"; loading \"{scene}\" directly.");
            SceneManager.LoadScene(scene);
        }
    }
}
