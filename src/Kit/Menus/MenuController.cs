/*
 * Runs the menu screen as a hub between the input handler, the tagged panels and the options
 * controller. Input events arrive through handlers hooked up in OnEnable: a device change rebuilds
 * the control rows, while the apply and cancel actions go to the panel named by currentPanel. A
 * rebind starts in StartInteractiveRebind, which locks the rows, and its outcome comes back
 * through the prepare, duplicate or cancelled handlers, which update the rows and the duplicate
 * question. The fields currentPanel, optionsShown and rebindPending are the shared state that
 * decides which input is listened to.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Input;
using Kestrel.Utility;

namespace Gloam.Systems;

/// <summary>
/// The menu: opens and closes tagged panels, routes "Apply" and "Cancel" to the open one, builds the
/// controls screen (a row per binding of the current device) and runs rebinding with its duplicate question.
/// </summary>
public class MenuController : Singleton<MenuController>, IMenuScreen
{
    public ObjectTemplate? ControlPrefab;
    public Transform? ControlsParent;
    public SceneObject? DuplicateInputPanel;
    public Text? DuplicateInputText;
    public Selectable? DuplicateFirstButton;
    public Selectable[] DuplicateRestrict = Array.Empty<Selectable>();
    /// <summary>
    /// OnInputsUpdated shows one of these two groups and hides the other, depending on whether the
    /// current device is a pad.
    /// </summary>
    public SceneObject[] KeyboardMouse = Array.Empty<SceneObject>(), Gamepad = Array.Empty<SceneObject>();
    public SceneObject? GeneralPanel;
    public PanelViewData[] panelViewDatas = Array.Empty<PanelViewData>();
    public bool selectFirstButton = true;
    public Selectable? FirstButton, FirstAltButton;

    public OptionsController? optionsController;
    public Gloam_GameManager? gameManager;
    /// <summary>
    /// The rows that carry an InputActionProperties, in the order they were built. The first one
    /// gives the controls tab its first option, and OnPrepareRebind searches this list.
    /// </summary>
    public readonly List<InputActionProperties> actionProperties = new();
    /// <summary>
    /// Every instantiated row, including one without InputActionProperties, so that the next
    /// rebuild can destroy them all.
    /// </summary>
    public readonly List<SceneObject> allControls = new();
    public InputHandler.Device currentDevice;
    public InputActionProperties? currentRebind;
    /// <summary>
    /// Cleared when a rebind starts and set by ApplyChanges. ResetPanels reads it to decide whether
    /// the rows must go back to their earlier display.
    /// </summary>
    public bool isInputApplied;
    public string OnDuplicateTextPC = "", OnDuplicateTextCon = "";
    /// <summary>
    /// Tag of the open panel. Empty means that none is open, and input then belongs to the general
    /// menu or the pause logic.
    /// </summary>
    public string currentPanel = "";
    /// <summary>
    /// Also read by OptionsController, which switches tabs only while this is true.
    /// </summary>
    public bool optionsShown;
    /// <summary>
    /// While true, apply, cancel and tab navigation are ignored, so a key pressed as the new
    /// binding does not drive the menu as well.
    /// </summary>
    public bool rebindPending;

    public static event Action? OnBeforeRebind, OnAfterRebind;

    /// <summary>
    /// Kept so that OnDestroy detaches from the same action objects that OnEnable attached to.
    /// </summary>
    private InputAction? _apply, _cancel;
    /// <summary>
    /// Stays true while the component is disabled, because the handlers are removed in OnDestroy
    /// and not on disable. Without it, enabling the menu a second time would attach each handler
    /// twice.
    /// </summary>
    private bool _subscribed;

    public bool OptionsShown => optionsShown;

    protected override void RegisterServices()
    {
        base.RegisterServices();
        // Registered under the interface as well, so a lookup by IMenuScreen finds this menu.
        // UnregisterServices undoes the two steps in reverse order.
        SceneServices.Register<IMenuScreen>(this);
    }

    protected override void UnregisterServices()
    {
        SceneServices.Unregister<IMenuScreen>(this);
        base.UnregisterServices();
    }

    protected override void Awake()
    {
        gameManager = SceneObject.GetComponent<Gloam_GameManager>();
        optionsController = SceneObject.GetComponent<OptionsController>();
        optionsShown = false;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        // The test comes before the first subscription, so a scene without the handler fails with
        // nothing half attached.
        if (!InputHandler.HasReference) throw new NullReferenceException("The InputHandler component was not found on the scene!");
        InputHandler.OnInputsUpdated += OnInputsUpdated;
        InputHandler.OnPrepareRebind += OnPrepareRebind;
        InputHandler.OnActionDuplicate += OnActionDuplicate;
        InputHandler.OnRebindCancelled += OnRebindCancelled;
        TextsSource.Subscribe(OnInitTexts);
        _apply = InputHandler.GetInputAction("Apply", "UI");
        _cancel = InputHandler.GetInputAction("Cancel", "UI");
        if (_apply is not null) _apply.Performed += OnApply;
        if (_cancel is not null) _cancel.Performed += OnCancel;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        InputHandler.OnInputsUpdated -= OnInputsUpdated;
        InputHandler.OnPrepareRebind -= OnPrepareRebind;
        InputHandler.OnActionDuplicate -= OnActionDuplicate;
        InputHandler.OnRebindCancelled -= OnRebindCancelled;
        TextsSource.OnInitTexts -= OnInitTexts;
        if (_apply is not null) _apply.Performed -= OnApply;
        if (_cancel is not null) _cancel.Performed -= OnCancel;
        // the panels' listeners go with the menu
        foreach (var p in panelViewDatas) p?.Events?.ClearListeners();
    }

    private void OnInitTexts()
    {
        // The empty fallback matters: OnActionDuplicate takes an empty text as "no translation"
        // and uses the label's own text instead.
        OnDuplicateTextPC = TextsSource.GetText("MenuUI.PCActionDuplicate", "");
        OnDuplicateTextCon = TextsSource.GetText("MenuUI.ConActionDuplicate", "");
    }

    private static bool IsPad(InputHandler.Device d) => d is InputHandler.Device.DualshockGamepad or InputHandler.Device.XboxGamepad;

    protected override void FixedUpdate()
    {
        // Keeps a pad user from being stranded with nothing selected on the general menu. An open
        // panel looks after its own selection, and a mouse needs none.
        if (!selectFirstButton || !IsPad(currentDevice) || currentPanel.Length > 0) return;
        if (EventSystem.Current is not { } es || !es || es.CurrentSelected is not null) return;
        if (FirstButton != null && FirstButton!.IsInteractable() && FirstButton.SceneObject.ActiveInHierarchy) FirstButton.Select();
        else if (FirstAltButton != null && FirstAltButton!.IsInteractable() && FirstAltButton.SceneObject.ActiveInHierarchy) FirstAltButton.Select();
    }

    // ---------------------------------------------------------------- apply and cancel
    private void OnApply(InputAction.CallbackContext ctx)
    {
        // With no panel open there is nothing to apply. Otherwise the first panel that has both
        // the current tag and an Events object receives the call.
        if (this == null || rebindPending || currentPanel.Length == 0) return;
        foreach (var p in panelViewDatas)
            if (p.PanelTag == currentPanel && p.Events is not null) { p.Events.Apply(); return; }
    }

    private void OnCancel(InputAction.CallbackContext ctx)
    {
        if (this == null || rebindPending) return;
        if (currentPanel.Length > 0)
        {
            foreach (var p in panelViewDatas)
                if (p.PanelTag == currentPanel && p.Events is not null) { p.Events.Cancel(); return; }
            // An open panel uses up the cancel even if it has no Events, so the same press does
            // not also unpause the game.
            return;
        }
        // A registered PauseMenu takes precedence. The game manager is asked directly only without
        // one, and then only while the game is paused.
        if (SceneServices.Get<PauseMenu>() is { } pause) pause.OnCancelPressed();
        else if (gameManager != null && gameManager!.isPaused) gameManager.Unpause();
    }

    // ---------------------------------------------------------------- the controls screen
    private void OnInputsUpdated(InputHandler.Device device, ActionBinding[] bindings)
    {
        if (this == null) return;
        // Set before the rows are built, because SetDisplay reads it to choose between pad and
        // keyboard display.
        currentDevice = device;
        foreach (var v in SceneObject.GetComponentsInChildren<DeviceVariantObject>(true)) v.ChangeDevice(device);
        // The old rows go before the new ones are made, and both lists are emptied with them, so
        // no list keeps a destroyed row.
        foreach (var o in allControls) if (o != null) DestroyImmediate(o);
        allControls.Clear();
        actionProperties.Clear();

        var group = InputHandlerUtility.DeviceToGroup(device);
        if (ControlPrefab is not null && ControlsParent != null)
        {
            foreach (var ab in bindings)
            {
                if (ab is null) continue;
                foreach (var list in ab.actionBindings)
                {
                    // One row is made for each part of a binding in the device's group, so an
                    // action made of four direction parts yields four rows.
                    foreach (var part in list[group])
                    {
                        var row = Templates.Instantiate(ControlPrefab, ControlsParent!);
                        allControls.Add(row);
                        var props = row.GetComponent<InputActionProperties>() ?? row.GetComponentInChildren<InputActionProperties>(true);
                        // A row without properties stays in allControls for clean-up but cannot be
                        // matched to a binding.
                        if (props is null) continue;
                        props.bindingIndex = part.bindingIndex;
                        props.realActionName = ab.name;
                        // The label joins action and part: "Move" with the part "Up" reads "Move
                        // Up". The bare action name is kept apart in realActionName, which
                        // OnPrepareRebind compares.
                        props.ActionName = string.Format("{0} {1}", ab.name, part.partString);
                        props.notRebindable = part.notRebindable;
                        if (props.notRebindable && props.controlBtn != null) props.controlBtn!.Interactable = false;
                        SetDisplay(props, part, false);
                        actionProperties.Add(props);
                    }
                }
            }
        }

        if (optionsController != null && actionProperties.Count > 0)
        {
            // The rebuild destroyed the button this tab pointed to, so the first tab marked
            // IsControls is given the button of the new first row.
            foreach (var t in optionsController!.optionTabs)
                if (t.IsControls) { t.FirstOption = actionProperties[0].controlBtn; break; }
        }
        bool pad = IsPad(device);
        foreach (var o in KeyboardMouse) if (o != null) o.SetActive(!pad);
        foreach (var o in Gamepad) if (o != null) o.SetActive(pad);
    }

    private void SetDisplay(InputActionProperties row, ActionBinding.CompositePart part, bool setOverride)
    {
        // With no device there is neither a glyph nor a key name to choose, so the row keeps what
        // it shows.
        if (currentDevice == InputHandler.Device.None) return;
        // A row can show an image on one kind of device and text on the other, as its two display
        // settings say.
        var type = IsPad(currentDevice) ? row.consoleDisplay : row.keybaordDisplay;
        if (type == InputActionProperties.DisplayType.Image)
        {
            var glyphs = InputHandler.HasReference ? InputHandler.GetSprites() : null;
            row.SetDisplay(glyphs?.GetSprite(part.GetBindingPath(), currentDevice), setOverride);
        }
        else if (type == InputActionProperties.DisplayType.Text) row.SetDisplay(part.displayString, setOverride);
    }

    // ---------------------------------------------------------------- rebinding
    public void StartInteractiveRebind(InputActionProperties row, string actionName, int bindingIndex)
    {
        if (!InputHandler.HasReference) return;
        currentRebind = row;
        // The state is set and the rows are locked before the handler is called, so an event
        // raised during that call already finds everything in place.
        rebindPending = true;
        isInputApplied = false;
        Restrict(false);
        InputHandler.Instance.StartInteractiveRebind(actionName, bindingIndex);
    }

    private void OnPrepareRebind(ActionBinding.CompositePart part)
    {
        if (this == null) return;
        // The action name alone is not enough, since the parts of one action share it. The binding
        // index tells them apart.
        var row = actionProperties.Find(r => r.realActionName == part.isPartOfAction && r.bindingIndex == part.bindingIndex);
        if (row != null) SetDisplay(row, part, true);
        if (DuplicateInputPanel != null) DuplicateInputPanel!.SetActive(false);
        // Must come before ReSelectTab, which selects a tab's first option only if it is
        // interactable.
        Restrict(true);
        optionsController?.ReSelectTab();
    }

    private void OnActionDuplicate(string actionName)
    {
        if (this == null) return;
        if (DuplicateInputText == null) throw new NullReferenceException("The DuplicateInputText variable is not assigned!");
        bool pad = IsPad(currentDevice);
        // The label's first text is remembered before it is overwritten below. Otherwise a second
        // question would start from a text that already holds the previous action's name.
        _duplicateTemplate ??= DuplicateInputText!.Value;
        // A pad uses the console text and a keyboard the PC text. Whichever is empty is replaced
        // by the label's remembered text.
        string message = pad && OnDuplicateTextCon.Length > 0 ? OnDuplicateTextCon
            : pad || OnDuplicateTextPC.Length == 0 ? _duplicateTemplate : OnDuplicateTextPC;
        // the action's name goes in as text: "$" and the like stay as they are
        DuplicateInputText!.Value = Utilities.RegexReplaceTag(message, '{', '}', "action", actionName);
        if (DuplicateInputPanel != null) DuplicateInputPanel!.SetActive(true);
        // The active check is off, so this button is selected as long as it is interactable.
        if (DuplicateFirstButton != null) FirstOrAltButton(DuplicateFirstButton, null, false, false);
    }

    private string? _duplicateTemplate;

    private void OnRebindCancelled()
    {
        if (this == null) return;
        // A cancel may arrive with no row recorded here, in which case there is no display to
        // restore.
        if (currentRebind != null) currentRebind!.ResetDisplay();
        currentRebind = null;
        if (DuplicateInputPanel != null) DuplicateInputPanel!.SetActive(false);
        Restrict(true);
        optionsController?.ReSelectTab();
        rebindPending = false;
    }

    public void ManageDuplicateBinding(bool rewrite)
    {
        if (!InputHandler.HasReference) return;
        // Unlocks the rows before the answer is passed on. The question panel is not closed here
        // but in the prepare and cancelled handlers.
        Restrict(true);
        InputHandler.Instance.ManageRewriteDuplicate(rewrite, IsPad(currentDevice));
        rebindPending = false;
    }

    public void ApplyChanges()
    {
        if (!InputHandler.HasReference) return;
        InputHandler.Instance.ApplyChanges();
        // Confirms the other options together with the bindings, which also writes the settings
        // file.
        optionsController?.ApplyOptions();
        isInputApplied = true;
    }

    private void Restrict(bool state)
    {
        foreach (var row in allControls)
        {
            if (row == null) continue;
            var b = row.GetComponent<Button>() ?? row.GetComponentInChildren<Button>(true);
            if (b != null)
            {
                var props = row.GetComponent<InputActionProperties>() ?? row.GetComponentInChildren<InputActionProperties>(true);
                // Unlocking leaves a row marked notRebindable switched off, so a rebind does not
                // make fixed bindings clickable.
                b!.Interactable = state && (props is null || !props.notRebindable);
            }
        }
        foreach (var s in DuplicateRestrict) if (s != null) s.Interactable = state;
        // OnAfterRebind therefore fires whenever the controls are unlocked, after a cancel too,
        // and not only after a successful rebind.
        if (state) OnAfterRebind?.Invoke();
        else OnBeforeRebind?.Invoke();
    }

    // ---------------------------------------------------------------- panels
    public void ShowPanel(string tag)
    {
        // The first panel with the tag is opened. An unknown tag changes nothing, and a panel that
        // is already open is not closed here.
        foreach (var p in panelViewDatas)
        {
            if (p.PanelTag != tag) continue;
            currentPanel = tag;
            if (p.PanelObject != null) p.PanelObject!.SetActive(true);
            foreach (var g in p.GamepadButtons) if (g != null) g.SetActive(true);
            optionsShown = p.IsSettings;
            // The tab is selected after the panel object is active, because the first option must
            // be active in the hierarchy to be picked.
            if (p.IsSettings) optionsController?.SelectTab(0);
            return;
        }
    }

    public void ResetPanels()
    {
        if (currentPanel.Length > 0)
        {
            foreach (var p in panelViewDatas)
            {
                if (p.PanelTag != currentPanel) continue;
                foreach (var g in p.GamepadButtons) if (g != null) g.SetActive(false);
                if (p.PanelObject != null) p.PanelObject!.SetActive(false);
                break;
            }
        }
        optionsShown = false;
        rebindPending = false;
        currentPanel = "";
        // When bindings are applied by hand and were not confirmed, the rows drop the display of
        // the unconfirmed binding.
        if (InputHandler.HasReference && InputHandler.Instance.applyManually && !isInputApplied)
            foreach (var r in actionProperties) if (r != null) r.ResetDisplay();
        if (GeneralPanel != null) GeneralPanel!.SetActive(true);
    }

    public void ShowGeneralMenu()
    {
        // Selects a button for pads only, as a keyboard and mouse user points at one.
        if (IsPad(currentDevice)) FirstOrAltButton(FirstButton, FirstAltButton, false, true);
    }

    public static void FirstOrAltButton(Selectable? first, Selectable? alt, bool sendMessage, bool activeCheck)
    {
        // The old selection is cleared first, so if neither button can be used nothing stays
        // selected.
        if (EventSystem.Current is { } es && es) es.SetSelectedGameObject(null);
        Selectable? pick = Usable(first, activeCheck) ? first : Usable(alt, activeCheck) ? alt : null;
        if (pick is null) return;
        pick.Select();
        if (sendMessage) pick.SceneObject.SendMessage("Select");
    }

    /// <summary>
    /// With activeCheck off, a button on a hidden object still counts as usable.
    /// </summary>
    private static bool Usable(Selectable? s, bool activeCheck) =>
        s != null && s!.IsInteractable() && (!activeCheck || s.SceneObject.ActiveInHierarchy);
}
