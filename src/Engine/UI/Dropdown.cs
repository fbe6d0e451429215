/*
 * Runs a single-choice picker whose list is built on demand and thrown away on close. A click or
 * submit reaches Show, which puts a blocker and then a list of DropdownItem buttons under the root
 * canvas. Each item calls Pick with its index, and Pick sets Value before Hide tears both objects
 * down. Blocker clicks, cancel and disabling also end in Hide. The chosen index lives in _value
 * and changes through Set or ClearOptions, while _list and _blocker are made and cleared together.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A button showing the chosen option; clicking or submitting opens a list of all options that
/// exists only while open (on top of the canvas, with a blocker behind it that closes it when
/// clicked). Picking an item sets <see cref="Value"/> and closes the list; cancel closes it too.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Index into Options, 0 when there are none. Options can be edited directly, so the index may
    /// lie past the end until the next Set, and RefreshShownValue clamps for itself.
    /// </summary>
    private int _value;
    private SceneObject? _list, _blocker;

    public Text? CaptionText;
    public List<OptionData> Options { get; } = new();
    public UIEvent<int> OnValueChanged { get; } = new();
    /// <summary>Raised with the list object right after it is made (add components to it here).</summary>
    public UIEvent<SceneObject> OnListCreated { get; } = new();

    public float ItemHeight = 36;
    public float FontSize = 22;
    public Color4 ListColor = new(0.08f, 0.08f, 0.1f, 0.97f);
    public Color4 ItemColor = new(0.16f, 0.16f, 0.19f);
    public Color4 TextColor = new(0.92f, 0.92f, 0.92f);
    public Color4 CheckedColor = new(0.45f, 0.12f, 0.12f);

    public bool IsExpanded => _list is not null && _list;
    /// <summary>The open list, or null.</summary>
    public SceneObject? List => IsExpanded ? _list : null;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// Clamps first, so with 3 options a value of 7 becomes 2; listeners hear only of a real
    /// change. An equal value still refreshes the caption, since the option's text may differ by
    /// now.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is null || !CaptionText) return;
        CaptionText.Value = Options.Count == 0 ? "" : Options[Math.Clamp(_value, 0, Options.Count - 1)].Text;
    }

    protected internal override void Start() => RefreshShownValue();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        if (IsExpanded) Hide(); else Show();
    }

    public virtual void OnSubmit(BaseEventData e) { if (!IsExpanded) Show(); }
    public virtual void OnCancel(BaseEventData e) => Hide();

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || Options.Count == 0) return;
        var canvas = RectTransform.RootCanvas();
        if (canvas is null) { Log.Warning($"[UI] Drop-down '{Name}' is not under a canvas."); return; }
        var root = canvas.RectTransform;
        var me = RectTransform.WorldRect;

        // The blocker is made before the list so that the list, a later sibling, lies on top of it
        // and its items get the clicks.
        _blocker = new SceneObject("Blocker", root.Transform);
        var brt = RectTransform.Of(_blocker);
        brt.Stretch();
        _blocker.AddComponent<Image>().Color = new Color4(0, 0, 0, 0);
        _blocker.AddComponent<DropdownBlocker>().dropdown = this;

        _list = new SceneObject("Dropdown List", root.Transform);
        var lrt = RectTransform.Of(_list);
        // Three options at the default 36 give 3 × 36 + 8 = 116: 4 units of margin above the first
        // item and 4 below the last item's slot.
        float h = Options.Count * ItemHeight + 8;
        // below the box when it fits there, else above when that fits, else below anyway
        bool below = me.Y >= h || root.WorldRect.Height - me.YMax < h;
        // Anchored to the canvas's lower-left corner; the pivot picks the edge that touches the
        // box, so the list hangs from the box's bottom or stands on its top.
        lrt.AnchorMin = lrt.AnchorMax = Vector2.Zero;
        lrt.Pivot = below ? new Vector2(0, 1) : Vector2.Zero;
        lrt.SizeDelta = new Vector2(me.Width, h);
        lrt.AnchoredPosition = below ? new Vector2(me.X, me.Y) : new Vector2(me.X, me.YMax);
        var bg = _list.AddComponent<Image>();
        bg.Color = ListColor;
        bg.BorderWidth = 1;
        bg.BorderColor = new Color4(1, 1, 1, 0.25f);

        DropdownItem? first = null, prev = null, current = null;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject($"Item {i}: {Options[i].Text}", lrt.Transform);
            var irt = RectTransform.Of(item);
            irt.AnchorMin = new Vector2(0, 1);
            irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(-8, ItemHeight - 2);
            irt.AnchoredPosition = new Vector2(0, -4 - i * ItemHeight);
            var img = item.AddComponent<Image>();
            img.Color = i == _value ? CheckedColor : ItemColor;
            var di = item.AddComponent<DropdownItem>();
            di.dropdown = this;
            di.index = i;
            di.TargetGraphic = img;
            di.Colors = new ColorBlock
            {
                NormalColor = Color4.White, HighlightedColor = new(1.35f, 1.35f, 1.35f), PressedColor = new(0.8f, 0.8f, 0.8f),
                SelectedColor = new(1.5f, 1.5f, 1.5f), DisabledColor = new(0.6f, 0.6f, 0.6f), ColorMultiplier = 1,
            };
            var label = new SceneObject("Item Label", irt.Transform);
            var trt = RectTransform.Of(label);
            trt.Stretch();
            trt.OffsetMin = new Vector2(12, 0);
            var t = label.AddComponent<Text>();
            t.Value = Options[i].Text;
            t.FontSize = FontSize;
            t.Color = TextColor;
            t.Alignment = TextAnchor.MiddleLeft;
            t.WordWrap = false;
            // Links neighbours by hand in explicit mode; the first item gets no up link and the
            // last no down link, so the chain has two ends.
            if (prev is not null) { prev.Navigation.SelectOnDown = di; di.Navigation.SelectOnUp = prev; }
            di.Navigation.Mode = NavigationMode.Explicit;
            first ??= di;
            if (i == _value) current = di;
            prev = di;
        }
        OnListCreated.Invoke(_list);
        (current ?? first)?.Select();
    }

    public void Hide()
    {
        if (_list is not null)
        {
            // Focus is read while the list still exists; afterwards the selected item could no
            // longer be found under it.
            bool hadFocus = EventSystem.Current is { } es && es.CurrentSelected is { } sel && sel.Transform.IsChildOf(_list.Transform);
            if (_list) { _list.SetActive(false); EngineObject.Destroy(_list); }
            if (_blocker is not null && _blocker) { _blocker.SetActive(false); EngineObject.Destroy(_blocker); }
            _list = _blocker = null;
            if (hadFocus && IsActiveAndEnabled) Select();
        }
    }

    /// <summary>
    /// Value goes first, so change listeners run with the list still open. Picking the current
    /// option raises no event but still closes.
    /// </summary>
    internal void Pick(int index)
    {
        Value = index;
        Hide();
    }

    /// <summary>
    /// The list hangs under the canvas, not under this object, so it would stay on screen if not
    /// closed here.
    /// </summary>
    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}

/// <summary>One entry of an open drop-down list.</summary>
internal sealed class DropdownItem : Button, ICancelHandler
{
    internal Dropdown? dropdown;
    internal int index;

    protected internal override void Awake()
    {
        base.Awake();
        // Reads both fields at click time, because Show assigns them only after AddComponent has
        // returned.
        OnClick.AddListener(() => { if (dropdown is not null && dropdown) dropdown.Pick(index); });
    }

    /// <summary>
    /// Cancel climbs from the item to the canvas and would not pass the drop-down on the way, so
    /// the item forwards it.
    /// </summary>
    public void OnCancel(BaseEventData e) { if (dropdown is not null && dropdown) dropdown.Hide(); }
}

/// <summary>The invisible full-screen area behind an open list; a click on it closes the list.</summary>
internal sealed class DropdownBlocker : UIBehaviour, IPointerClickHandler
{
    internal Dropdown? dropdown;
    public void OnPointerClick(PointerEventData e) { if (dropdown is not null && dropdown) dropdown.Hide(); }
}
