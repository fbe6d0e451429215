/*
 * Runs the inventory screen frame by frame: it connects input, notices when the screen has closed,
 * and drives the context menu, notifications and the combine, pick and bind modes. Update is the
 * hub; it reads the game manager's shown and paused flags and uses inventoryOpened to run
 * ClosedScreenReset once per closing. The modes mark slots through flags such as isSelectable and
 * isItemSelect, and the reset methods undo those marks. The selection, the pick receiver and the
 * binding fields are shared with the rest of the class, and a pick or binding has to end before
 * ResetInventory will act.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.UI;
using Kestrel.Input;

namespace Gloam.Systems;

// the screen's state, its per-frame step, selection resets, the context menu and notifications
public partial class Inventory
{
    /// <summary>
    /// Panel references may stay unset: SetActive and ShowContexMenu skip a null panel, so a layout
    /// without one of them still runs.
    /// </summary>
    [Serializable]
    public sealed class Panels
    {
        public SceneObject? ContainterPanel, ItemInfoPanel, ContexPanel, SlotsContent, ContainterContent;
    }

    [Serializable]
    public sealed class WidgetTemplates
    {
        public ObjectTemplate? InventorySlot, InventoryItem, ContainerItem;
    }

    [Serializable]
    public sealed class Contents
    {
        public Text? ItemLabel, ItemDescription, ContainerNameText, ContainerCapacityText;
        /// <summary>What the right-hand column says while no stack is chosen (a game may write its own there).</summary>
        public Text? IdleInfoText;
        public Image? InventoryNotification;
    }

    [Serializable]
    public sealed class ContextButtons
    {
        /// <summary>
        /// The menu's order on screen comes from the buttons' child order, not from the order of
        /// these fields; see ContextAll.
        /// </summary>
        public InventoryContex? contexUse, contexCombine, contexExamine, contexDrop, contexStore, contexShortcut, contexRemovable;
    }

    [Serializable]
    public sealed class Coloring
    {
        public Color4 ContextNormal = new(0.16f, 0.16f, 0.18f, 0.96f);
        public Color4 ContextSelected = new(0.55f, 0.14f, 0.12f, 1f);
        public Color4 SlotDisabled = new(0.6f, 0.6f, 0.6f, 1f);
        public Color4 ItemDisabled = new(0.5f, 0.5f, 0.5f, 1f);
    }

    [Serializable]
    public sealed class SlotSprites
    {
        public Sprite? SlotWithItem, SlotSelected, SlotFrameEmpty, SlotFrameItem;
    }

    public Panels panels = new();
    public WidgetTemplates templates = new();
    public Contents content = new();
    public ContextButtons context = new();
    public Coloring coloring = new();
    public SlotSprites slotSprites = new();

    public bool isStoring, isSelecting, isContexVisible;
    public InventoryItemData? itemToMove;
    /// <summary>
    /// Index into InventoryContexts, not into the full set of buttons. FocusContext sets it, and
    /// hiding the menu puts it back to 0.
    /// </summary>
    public int selectedContex;
    /// <summary>
    /// The buttons that the last ShowContexMenu call left active, in screen order; hiding the menu
    /// empties the list.
    /// </summary>
    public readonly List<InventoryContex> InventoryContexts = new();
    public bool isShortcutBind;
    /// <summary>
    /// The slot being bound, -1 for none. Update listens for a shortcut press only while this
    /// equals selectedSlotID.
    /// </summary>
    public int selectedBind = -1;
    public string bindControl = "";
    /// <summary>
    /// Splits a binding over two frames: the first stores the pressed action in bindControl and
    /// sets this, the next calls ShortcutBind and clears it.
    /// </summary>
    public bool isBindPressed;
    public bool fadeNotification;
    public bool isNavDisabled = true;
    public bool isNavContainer;
    public bool isContainerFixed;
    /// <summary>
    /// False while the screen is shown, true again once ClosedScreenReset has run. It starts true
    /// so that no reset runs before the first opening.
    /// </summary>
    public bool inventoryOpened = true;
    public SceneObject? selectedCoItem;

    private InputAction? _navAlt, _move, _submit, _cancel;
    private bool _inputAttached;
    /// <summary>
    /// One instance reused by Notify, which overwrites the start value and the fade-out settings
    /// before each fade; the other values stay as given here.
    /// </summary>
    private readonly FadeSettings _notifyFade = new() { endValue = 0.8f, fadeInSpeed = 1.2f, fadeOutSpeed = 3f, destroyFader = false };

    /// <summary>Stores the selected stack in the open container; containers fill it in.</summary>
    public void StoreSelectedItem() => StoreSelected();
    /// <summary>
    /// A partial void method like this is private, hence the public wrapper above. If no part of
    /// the class gives it a body, the language drops the call and storing does nothing.
    /// </summary>
    partial void StoreSelected();

    /// <summary>
    /// Gives a button its owner only where none is set, so an owner assigned beforehand is kept.
    /// </summary>
    private void AwakeScreen()
    {
        var ctx = context;
        foreach (var b in new[] { ctx.contexUse, ctx.contexCombine, ctx.contexExamine, ctx.contexDrop, ctx.contexStore, ctx.contexShortcut, ctx.contexRemovable })
            if (b != null && b.inventory == null) b.inventory = this;
    }

    /// <summary>
    /// Puts the screen into its closed look. Attaching input may not succeed yet at this point;
    /// Update repeats the attempt.
    /// </summary>
    private void StartScreen()
    {
        SetLabel(content.ItemLabel, "");
        SetLabel(content.ItemDescription, "");
        SetActive(panels.ItemInfoPanel, false);
        ShowContexMenu(false, null, -1);
        if (content.InventoryNotification != null) content.InventoryNotification!.SceneObject.SetActive(false);
        AttachInput(true);
    }

    private static void SetLabel(Text? t, string s)
    {
        if (t != null) t!.Value = s;
    }

    /// <summary>
    /// Adds or removes the four UI handlers. The early return on an unchanged state keeps a handler
    /// from being subscribed twice, which would run it twice per press.
    /// </summary>
    private void AttachInput(bool attach)
    {
        if (attach == _inputAttached) return;
        if (attach)
        {
            // Leaves _inputAttached false, so Update tries again on later frames until the input
            // handler exists.
            if (!InputHandler.HasReference) return;
            _navAlt = InputHandler.GetInputAction("NavigateAlt", "UI");
            _move = InputHandler.GetInputAction("MoveInvItem", "UI");
            _submit = InputHandler.GetInputAction("Submit", "UI");
            _cancel = InputHandler.GetInputAction("Cancel", "UI");
            // An action that was not found is null and is skipped. The flag is still set below, so
            // the lookup is not repeated until after a detach.
            if (_navAlt is not null) _navAlt.Performed += OnNavigateAltCtx;
            if (_move is not null) _move.Performed += OnInventoryMoveCtx;
            if (_submit is not null) _submit.Performed += OnSubmitCtx;
            if (_cancel is not null) _cancel.Performed += OnCancelCtx;
            _inputAttached = true;
        }
        else
        {
            // Uses the stored action objects instead of looking them up again, so the handlers
            // come off the same instances they were added to.
            if (_navAlt is not null) _navAlt.Performed -= OnNavigateAltCtx;
            if (_move is not null) _move.Performed -= OnInventoryMoveCtx;
            if (_submit is not null) _submit.Performed -= OnSubmitCtx;
            if (_cancel is not null) _cancel.Performed -= OnCancelCtx;
            _inputAttached = false;
        }
    }

    /// <summary>
    /// The handlers are named methods because -= must be given the same method as +=; a newly
    /// written lambda would not unsubscribe the old one.
    /// </summary>
    private void OnNavigateAltCtx(InputAction.CallbackContext c)
    {
        if (this != null) OnNavigateAlt(c.ReadValue<System.Numerics.Vector2>());
    }

    private void OnInventoryMoveCtx(InputAction.CallbackContext c) { if (this != null) OnInventoryMove(); }
    private void OnSubmitCtx(InputAction.CallbackContext c) { if (this != null) OnSubmit(); }
    private void OnCancelCtx(InputAction.CallbackContext c) { if (this != null) OnCancel(); }

    /// <summary>
    /// The order of steps matters: preventUse is refreshed before UseShortcuts reads it, and the
    /// closing check comes before the notification step, so a notification cleared by the reset is
    /// not faded further in the same frame.
    /// </summary>
    protected override void Update()
    {
        CheckItems();
        if (!_inputAttached) AttachInput(true);
        selectedSwitcherID = itemSwitcher?.CurrentItem ?? -1;
        bool shown = gameManager != null && gameManager!.isInventoryShown;
        bool paused = gameManager != null && gameManager!.isPaused;
        if (shown)
        {
            // An open screen blocks shortcut use even when the game is not paused, while
            // navigation works only when it is open and not paused.
            preventUse = true;
            isNavDisabled = paused;
        }
        else
        {
            preventUse = paused;
            isNavDisabled = true;
        }

        // Showing the screen lowers the flag; the first later frame that is neither shown nor
        // paused runs the reset, which raises it again, so following frames skip this. A pause
        // after closing delays the reset until the pause ends.
        if (shown) inventoryOpened = false;
        else if (!paused && !inventoryOpened) ClosedScreenReset();

        if (isStoring || isContainerFixed) UpdateContainerTexts();

        // A frame that takes this branch skips UseShortcuts, so the press that chooses an action
        // does not also use the item already bound to it.
        if (isShortcutBind && selectedBind >= 0 && selectedBind == selectedSlotID && InputHandler.InputIsInitialized)
        {
            if (isBindPressed)
            {
                // If the slot has no stack any more, nothing is bound and the mode stays on,
                // waiting for another press.
                if (ItemDataOfSlot(selectedBind) is { } w) ShortcutBind(w.itemID, w.slotID, bindControl);
                isBindPressed = false;
            }
            else
            {
                string pressed = PressedShortcut();
                if (pressed.Length > 0)
                {
                    bindControl = pressed;
                    isBindPressed = true;
                }
            }
        }
        else UseShortcuts();

        // While a fade runs, the fader's value is copied to the image and its label each frame.
        // Once it has faded out, or when there is no fader, the other branch hides the object and
        // clears the flag.
        if (fader != null && !fader!.IsFadedOut && fadeNotification)
        {
            var n = content.InventoryNotification;
            if (n != null)
            {
                n!.SetAlpha(fader.FadingValue);
                var t = n.SceneObject.GetComponentInChildren<Text>();
                if (t != null) t!.SetAlpha(fader.FadingValue);
            }
        }
        else if (fadeNotification || (content.InventoryNotification != null && content.InventoryNotification!.SceneObject.ActiveSelf))
        {
            if (content.InventoryNotification != null) content.InventoryNotification!.SceneObject.SetActive(false);
            fadeNotification = false;
        }
    }

    partial void UpdateContainers();

    private void UpdateContainerTexts() => UpdateContainers();

    // exactly one shortcut action this frame; none or several count as none
    private string PressedShortcut()
    {
        string found = "";
        foreach (var a in cpSettings.ShortcutActions ?? Array.Empty<string>())
        {
            var act = InputHandler.GetInputAction(a, InputHandler.DEFAULT_MAP);
            if (act is null || !act.WasPressedThisFrame()) continue;
            if (found.Length > 0) return "";
            found = a;
        }
        return found;
    }

    /// <summary>
    /// Clears everything unconditionally, whereas ResetInventory returns early during a pick or a
    /// binding. That makes it the way out of a mode that was still running when the screen closed.
    /// It raises inventoryOpened before OnScreenClosed, so that hook sees a finished reset.
    /// </summary>
    private void ClosedScreenReset()
    {
        EventSystem.Current?.SetSelectedGameObject(null);
        SetActive(panels.ItemInfoPanel, false);
        ShowContexMenu(false, null, -1);
        ResetSlotProperties(false);
        StopAllRoutines();
        SetActive(panels.ContainterPanel, false);
        foreach (var s in Slots)
        {
            var slot = s.GetComponent<InventorySlot>();
            if (slot == null) continue;
            slot.isSelectable = true;
            slot.contexVisible = false;
        }
        if (content.InventoryNotification != null) content.InventoryNotification!.SceneObject.SetActive(false);
        if (itemToMove != null) itemToMove!.isMoving = false;
        itemToMove = null;
        selectedContex = 0;
        isStoring = isSelecting = isNavContainer = isShortcutBind = isContexVisible = fadeNotification = isContainerFixed = false;
        selectedSlotID = -1;
        IItemSelectComponent = null;
        // Releases a notification started by ShowNotificationFixed, whose fade-out waits for this
        // signal.
        fader?.FadeOutSignal();
        inventoryOpened = true;
        OnScreenClosed();
    }

    partial void OnScreenClosed();

    // ================================================================ resets
    public void ResetSlotProperties(bool exceptSelected)
    {
        // Undoes the slot marks of combining, picking and binding in one pass. tintDisabled is not
        // among them; OpenPick clears it before a new pick tints slots again.
        foreach (var s in Slots)
        {
            var slot = s.GetComponent<InventorySlot>();
            if (slot == null) continue;
            slot.isSelectable = true;
            slot.isDraggable = true;
            slot.contexVisible = false;
            slot.itemIsMoving = false;
            slot.isCombineCandidate = false;
            slot.isItemSelect = false;
            // UseItem passes true to keep the highlight on the selected slot after a use.
            if (!exceptSelected) slot.isSelected = false;
        }
    }

    /// <summary>
    /// Drops the selection and any pending move, but returns at once while a pick or a binding is
    /// active, because those modes rely on the slot flags it would clear. Code that ends a mode
    /// must therefore clear IItemSelectComponent or isShortcutBind first, as EndBinding does.
    /// </summary>
    public void ResetInventory()
    {
        if (IItemSelectComponent != null || isShortcutBind) return;
        EventSystem.Current?.SetSelectedGameObject(null);
        ResetSlotProperties(false);
        SetSlotsState(true);
        if (selectedSlotID >= 0)
        {
            if (itemToMove != null) itemToMove!.isMoving = false;
            itemToMove = null;
            if (GetSlot(selectedSlotID) is { } sel) sel.isSelected = false;
            ShowContexMenu(false, null, -1);
            SetLabel(content.ItemLabel, "");
            SetLabel(content.ItemDescription, "");
            SetActive(panels.ItemInfoPanel, false);
            selectedSlotID = -1;
            isContexVisible = false;
        }
        isSelecting = false;
        isShortcutBind = false;
    }

    /// <summary>
    /// With state true the whole grid becomes selectable and the exception is ignored. With false
    /// the excepted slot keeps the value it had; it is not made selectable.
    /// </summary>
    public void SetSlotsState(bool state, InventorySlot? except = null)
    {
        foreach (var s in Slots)
        {
            var slot = s.GetComponent<InventorySlot>();
            if (slot == null) continue;
            if (state) slot.isSelectable = true;
            else if (!ReferenceEquals(slot, except)) slot.isSelectable = false;
        }
    }

    /// <summary>
    /// Has no guard for a running pick or binding, unlike ResetInventory, and empties the info
    /// texts without hiding the info panel. An unknown slot skips just the background colour.
    /// </summary>
    public void Deselect(int slotID)
    {
        if (GetSlot(slotID) is { } slot && slot.SlotBackground != null) slot.SlotBackground!.Color = Color4.White;
        SetLabel(content.ItemLabel, "");
        SetLabel(content.ItemDescription, "");
        ShowContexMenu(false, null, -1);
        ResetSlotProperties(false);
        selectedSlotID = -1;
    }

    // ================================================================ context menu
    public void ShowContexMenu(bool show, Item? item, int slot = -1, bool ctx_use = true, bool ctx_combine = true, bool ctx_examine = true,
        bool ctx_drop = true, bool ctx_shortcut = false, bool ctx_store = false, bool ctx_remove = false)
    {
        // A show request with no item, a negative slot or no button left visible falls through to
        // the hiding code at the end. A successful show does not set isContexVisible; hiding
        // clears it.
        var c = context;
        var all = ContextAll();
        if (show && item is not null && slot >= 0)
        {
            var panel = panels.ContexPanel;
            if (panel != null)
            {
                int cols = Math.Max(1, settings.SlotsInRow);
                // With 4 columns, slot 3 gives (3 + 1) % 4 = 0, so the pivot's X is 1 and the menu
                // grows to the left; slot 4 gives 1, so X is 0 and it grows to the right. The
                // minimum of 1 column prevents a modulo by zero.
                bool lastInRow = (slot + 1) % cols == 0 && slot >= 0 && slot <= settings.MaxSlots;
                var rt = RectTransform.Of(panel!);
                rt.Pivot = new System.Numerics.Vector2(lastInRow ? 1f : 0f, 1f);
                PlaceContext(rt, slot);
            }
            // Use and combine need three things: the caller's flag, the item's toggle and the
            // stack's own flag. The stack's flag lets FireAction bar one stack while others of the
            // same item keep the button. A missing stack or flag counts as false.
            var data = ItemDataOfSlot(slot)?.data;
            bool canUse = data?.Get<bool>(ITEM_USE) ?? false, canCombine = data?.Get<bool>(ITEM_COMBINE) ?? false;
            var t = item.Toggles;
            ShowButton(c.contexUse, ctx_use && t.isUsable && canUse);
            ShowButton(c.contexCombine, ctx_combine && t.isCombinable && canCombine);
            ShowButton(c.contexExamine, ctx_examine && t.canExamine);
            ShowButton(c.contexDrop, ctx_drop && t.isDroppable);
            ShowButton(c.contexShortcut, ctx_shortcut && t.canBindShortcut);
            ShowButton(c.contexStore, ctx_store && StoreAllowed());
            ShowButton(c.contexRemovable, ctx_remove && t.isRemovable);
            // Must follow the ShowButton calls, since the list is built from the active states
            // they have just set.
            InventoryContexts.Clear();
            foreach (var b in all)
                if (b != null && b.SceneObject.ActiveSelf) InventoryContexts.Add(b);
            if (InventoryContexts.Count > 0)
            {
                SetActive(panels.ContexPanel, true);
                return;
            }
        }
        SetActive(panels.ContexPanel, false);
        foreach (var b in all)
            if (b != null) { b.Deselect(); b.SceneObject.SetActive(false); }
        InventoryContexts.Clear();
        selectedContex = 0;
        isContexVisible = false;
    }

    // the menu opens beside the slot, towards the inside of the grid
    private void PlaceContext(RectTransform menu, int slot)
    {
        // Leaves the menu where it is when the slot or parent is missing, or when either rectangle
        // has no width to place it by.
        if (GetSlot(slot) is not { } s) return;
        var parent = menu.ParentRect;
        if (parent is null) return;
        var sr = s.RectTransform.WorldRect;
        var pr = parent.WorldRect;
        if (sr.Width <= 0 || pr.Width <= 0) return;
        // The pivot chosen by ShowContexMenu tells the side. For a slot at X 100 with width 50,
        // the menu starts at 154 on the right or ends at 96 on the left, a gap of 4 either way.
        bool right = menu.Pivot.X < 0.5f;
        float x = right ? sr.X + sr.Width + 4 : sr.X - 4;
        float y = sr.Y + sr.Height;
        // With both anchors at zero the position counts from the parent's origin, so the parent's
        // world position is subtracted.
        menu.AnchorMin = menu.AnchorMax = System.Numerics.Vector2.Zero;
        menu.AnchoredPosition = new System.Numerics.Vector2(x - pr.X, y - pr.Y);
    }

    private bool StoreAllowed() => StoreableContainer?.Invoke() ?? true;

    /// <summary>Whether the open world container takes stores (none open: true); containers set it.</summary>
    public Func<bool>? StoreableContainer;

    private InventoryContex?[] _contextAll = Array.Empty<InventoryContex?>();

    /// <summary>
    /// Returns the buttons sorted by child order, with unset ones last, so callers must expect
    /// nulls. The array is rebuilt when its first entry is not the current use button, which also
    /// happens after sorting has put another button first. Without a use button under a parent, the
    /// field order stays.
    /// </summary>
    private InventoryContex?[] ContextAll()
    {
        var c = context;
        if (_contextAll.Length == 0 || !ReferenceEquals(_contextAll[0], c.contexUse))
            _contextAll = new[] { c.contexUse, c.contexCombine, c.contexExamine, c.contexDrop, c.contexStore, c.contexShortcut, c.contexRemovable };
        // buttons keep their child order on screen
        if (_contextAll.Length > 0 && c.contexUse != null && c.contexUse!.Transform.Parent is { } p)
            Array.Sort(_contextAll, (a, b) => Index(a, p).CompareTo(Index(b, p)));
        return _contextAll;
    }

    /// <summary>
    /// Unset buttons and those under another parent get the largest integer and so sort behind the
    /// rest; the order among such ties is not defined.
    /// </summary>
    private static int Index(InventoryContex? b, Transform parent)
    {
        if (b == null) return int.MaxValue;
        for (int i = 0; i < parent.ChildCount; i++)
            if (ReferenceEquals(parent.GetChild(i), b!.Transform)) return i;
        return int.MaxValue;
    }

    /// <summary>
    /// Switches the object only on a real change, but deselects a button being turned off even if
    /// it was off already, so no highlight is left for the next show.
    /// </summary>
    private static void ShowButton(InventoryContex? b, bool on)
    {
        if (b == null) return;
        if (b!.SceneObject.ActiveSelf != on) b.SceneObject.SetActive(on);
        if (!on) b.Deselect();
    }

    /// <summary>Focuses a visible context button by its index in <see cref="InventoryContexts"/>.</summary>
    public void FocusContext(int index)
    {
        // The index is clamped, so with 3 visible buttons 5 focuses the last one and -1 the first.
        // The others are deselected before the new one is selected, which keeps a single
        // highlight, and selectedContex stores the clamped value.
        if (InventoryContexts.Count == 0) return;
        index = Math.Clamp(index, 0, InventoryContexts.Count - 1);
        for (int i = 0; i < InventoryContexts.Count; i++)
            if (i != index) InventoryContexts[i].Deselect();
        InventoryContexts[index].Select();
        selectedContex = index;
    }

    // ================================================================ notifications
    public void ShowNotification(string text) => Notify(text, false);
    public void ShowNotificationFixed(string text) => Notify(text, true);

    /// <summary>
    /// Writes the text, then shows the object and raises fadeNotification, which makes Update copy
    /// the fader's value. A plain message has a fade-out wait of 4; a fixed one stays until
    /// FadeOutSignal is called.
    /// </summary>
    private void Notify(string text, bool fixedUntilSignal)
    {
        var n = content.InventoryNotification;
        if (n != null)
        {
            var t = n!.SceneObject.GetComponentInChildren<Text>(true);
            if (t != null) t!.Value = text;
            n.SceneObject.SetActive(true);
        }
        fadeNotification = true;
        if (fader == null) return;
        // Starting from the current alpha lets a new message take over a half-faded one without a
        // jump: at 0.5 the fade goes on from 0.5 instead of 0.
        _notifyFade.startValue = n != null ? n!.Color.A : 0f;
        _notifyFade.fadeOutAfterSignal = fixedUntilSignal;
        _notifyFade.fadeOutWait = fixedUntilSignal ? 0f : 4f;
        fader!.Fade(_notifyFade);
    }

    /// <summary>The text the notification shows now, empty when hidden.</summary>
    public string NotificationText
    {
        get
        {
            var n = content.InventoryNotification;
            if (n == null || !n!.SceneObject.ActiveInHierarchy) return "";
            return n.SceneObject.GetComponentInChildren<Text>(true)?.PlainText ?? "";
        }
    }

    // ================================================================ modes the context buttons start
    public void CombineItem()
    {
        // Starts combining with the selected slot as first part. IsCombineSlot compares against
        // selectedSlotID, so the selection must still stand here; CombineWith later reads
        // firstCandidate. Slots that do not match become unselectable until a reset.
        firstCandidate = GetSlot(selectedSlotID);
        foreach (var s in Slots)
        {
            var slot = s.GetComponent<InventorySlot>();
            if (slot == null) continue;
            slot.isItemSelect = true;
            slot.isDraggable = false;
            bool candidate = IsCombineSlot(slot.slotID);
            slot.isSelectable = candidate;
            slot.isCombineCandidate = candidate;
        }
        ShowContexMenu(false, null, -1);
    }

    public void BindShortcutItem()
    {
        // Checked before any slot is touched: without actions no press could end the mode.
        if ((cpSettings.ShortcutActions ?? Array.Empty<string>()).Length == 0)
        {
            Log.Warning("[Shortcut Bind] ShortcutActions are Empty!");
            return;
        }
        foreach (var s in Slots)
        {
            var slot = s.GetComponent<InventorySlot>();
            if (slot == null) continue;
            slot.isSelectable = false;
            slot.isDraggable = false;
            slot.isSelected = false;
            slot.contexVisible = false;
        }
        ShowContexMenu(false, null, -1);
        ShowNotificationFixed(InputHandlerUtility.IsGamepad(InputHandler.HasReference ? InputHandler.CurrentDevice : InputHandler.Device.MouseKeyboard)
            ? GPShortcutBind : KBShortcutBind);
        isShortcutBind = true;
        // Remembers the slot that Update compares with the selection. Clearing the control and the
        // pressed flag keeps a leftover press from an earlier binding out of this one.
        selectedBind = selectedSlotID;
        bindControl = "";
        isBindPressed = false;
    }

    /// <summary>
    /// Opens a pick limited to listed items and, if given, tags. The receiver is remembered by
    /// OpenPick and served by CombineWithCore.
    /// </summary>
    public void OnInventorySelect(int[] selectableItems, string[]? tags, Component script, string selectText, string nullText)
    {
        bool any = false;
        if (selectableItems is { Length: > 0 })
            foreach (var id in selectableItems) if (CheckItemInventory(id)) { any = true; break; }
        // A null or empty list also ends here, so the loop below can search the list without a
        // null check.
        if (!any)
        {
            if (!string.IsNullOrEmpty(nullText)) gameManager?.ShowQuickMessage(nullText, "NoItems");
            return;
        }
        OpenPick(script, selectText);
        foreach (var s in Slots)
        {
            var slot = s.GetComponent<InventorySlot>();
            var w = slot != null ? ItemDataOfSlot(slot!.slotID) : null;
            if (slot == null || w is null) continue;
            // Occupied slots with another item are dimmed as well as blocked. A listed item
            // without a matching tag is blocked but not dimmed, and empty slots just stay blocked.
            if (Array.IndexOf(selectableItems, w.itemID) < 0) { slot.tintDisabled = true; continue; }
            if (tags is { Length: > 0 })
            {
                bool tagged = false;
                // One string value in the stack's data that equals one of the tags is enough; the
                // key it is stored under does not matter, and values of other types are passed
                // over.
                foreach (var v in w.data.data.Values)
                    if (v is string sv && Array.IndexOf(tags, sv) >= 0) { tagged = true; break; }
                if (!tagged) continue;
            }
            slot.isSelectable = true;
        }
    }

    /// <summary>
    /// Variant without a filter: any occupied slot can be picked, and an empty inventory shows the
    /// message instead of opening.
    /// </summary>
    public void OnInventorySelect(Component script, string selectText, string nullText)
    {
        if (!AnyItemInventroy())
        {
            if (!string.IsNullOrEmpty(nullText)) gameManager?.ShowQuickMessage(nullText, "NoItems");
            return;
        }
        OpenPick(script, selectText);
        foreach (var s in Slots)
        {
            var slot = s.GetComponent<InventorySlot>();
            if (slot != null && IsAnyItemInSlot(slot!.slotID)) slot.isSelectable = true;
        }
    }

    /// <summary>
    /// Blocks the whole grid first; the callers then free the slots that qualify, so they must run
    /// their loops after this call.
    /// </summary>
    private void OpenPick(Component script, string selectText)
    {
        // From here on ResetInventory returns early and CombineWithCore hands the chosen stack to
        // this component instead of combining.
        IItemSelectComponent = script;
        if (gameManager != null && !gameManager!.isInventoryShown) gameManager.ShowInventory(true);
        if (!string.IsNullOrEmpty(selectText)) ShowNotificationFixed(selectText);
        foreach (var s in Slots)
        {
            var slot = s.GetComponent<InventorySlot>();
            if (slot == null) continue;
            slot.isItemSelect = true;
            slot.isSelectable = false;
            slot.isDraggable = false;
            slot.tintDisabled = false;
        }
        ShowContexMenu(false, null, -1);
    }
}
