/*
 * Draws one stack and lets the pointer carry it between slots. slotID ties the widget to its slot:
 * PlaceIn changes it together with the parent, and Update uses it to find the amount text to
 * write. A drag lifts the widget out of its slot, and OnEndDrag returns it to whichever slot
 * slotID names by then, so a drop moves the stack simply by calling PlaceIn first.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Gloam.UI;

/// <summary>The widget of one stack in a slot: its item, amount, custom data and shortcut, drawn as the item's icon.</summary>
public class InventoryItemData : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Inventory? inventory;
    public Item item = new();
    public ItemData data = new();
    public int itemID = -1;
    public int slotID = -1;
    public string itemTitle = "";
    public int itemAmount = 1;
    /// <summary>The bound action, or empty.</summary>
    public string shortcut = "";
    public Image? ShortcutImg;
    public Text? ShortcutText;
    public Text? textAmount;
    /// <summary>The amount drawn over the icon (the slot's own amount text lies under it).</summary>
    public Text? AmountOverlay;
    public RawImage? Icon;
    public bool isDraggable = true;
    /// <summary>
    /// Read by InventorySlot.PutItem, which then carries the selection from the old slot to the new
    /// one.
    /// </summary>
    public bool isMoving;
    public Vector2 offset;
    public bool itemDrag;
    /// <summary>Set when the stack is removed; the widget goes at the end of the frame.</summary>
    internal bool isRemoved;

    /// <summary>
    /// int.MinValue means no amount is shown, so the next counted amount is written.
    /// </summary>
    private int _shownAmount = int.MinValue;
    private string _shownShortcut = "";
    private readonly char[] _digits = new char[12];

    protected override void Awake()
    {
        Icon ??= GetComponent<RawImage>();
        // Takes the first child as the shortcut glyph, so a widget template must keep the glyph
        // there.
        if (ShortcutImg == null && Transform.ChildCount > 0) ShortcutImg = Transform.GetChild(0).SceneObject.GetComponent<Image>();
        if (ShortcutText == null && ShortcutImg != null) ShortcutText = ShortcutImg!.SceneObject.GetComponentInChildren<Text>(true);
    }

    protected override void Start()
    {
        RectTransform.Stretch(4);
        isDraggable = true;
    }

    /// <summary>
    /// Needs inventory, slotID and item set beforehand, as it copies from them.
    /// </summary>
    public void InitializeData()
    {
        var slot = inventory?.GetSlot(slotID);
        textAmount = slot?.ItemAmount;
        itemTitle = item.Title;
        itemID = item.ID;
    }

    /// <summary>
    /// A texture that is not a Sprite gets a rectangle starting at 1 with height -1, so it is
    /// sampled from 1 down to 0 and appears upright.
    /// </summary>
    public void SetIcon(IUITexture? texture)
    {
        if (Icon == null) Icon = GetComponent<RawImage>();
        if (Icon == null) return;
        Icon!.Texture = texture;
        // render targets are stored bottom-up
        Icon.UvRect = texture is Sprite ? new Rect(0, 0, 1, 1) : new Rect(0, 1, 1, -1);
    }

    public void SetIconColor(Color4 c)
    {
        if (Icon != null && Icon!.Color != c) Icon.Color = c;
    }

    protected override void Update()
    {
        bool showGlyph = shortcut.Length > 0 && !itemDrag;
        if (ShortcutImg != null && ShortcutImg!.SceneObject.ActiveSelf != showGlyph) ShortcutImg.SceneObject.SetActive(showGlyph);
        // Compares references, so the binding lookup runs only after another string object is
        // assigned, not each frame.
        if (showGlyph && !ReferenceEquals(_shownShortcut, shortcut)) RefreshGlyph();
        // During a drag slotID still names the old slot; carrying on would write the amount back
        // into the text that OnBeginDrag cleared.
        if (itemDrag) return;
        var slot = inventory?.GetSlot(slotID);
        if (slot != null) textAmount = slot!.ItemAmount;
        if (textAmount == null || itemAmount < 1) return;
        // Weapons and bullets show even an amount of 1; other items show theirs from 2 up. One
        // bullet gives "1", one normal item gives an empty text.
        bool counted = item.ItemType is ItemType.Weapon or ItemType.Bullets || itemAmount > 1;
        if (!counted)
        {
            if (textAmount!.Value.Length > 0) textAmount.Value = "";
            _shownAmount = int.MinValue;
        }
        else if (_shownAmount != itemAmount || textAmount!.Value.Length == 0)
        {
            _shownAmount = itemAmount;
            textAmount!.Value = Digits(itemAmount);
        }
        if (AmountOverlay != null && !ReferenceEquals(AmountOverlay!.Value, textAmount!.Value)) AmountOverlay.Value = textAmount.Value;
    }

    // the amount changes rarely; the string is made only then
    private string Digits(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Without initialised input or a matching binding the label is the shortcut's own text in
    /// capitals: "use1" becomes "USE1". The shortcut is recorded first, so a failed lookup is not
    /// repeated every frame.
    /// </summary>
    private void RefreshGlyph()
    {
        _shownShortcut = shortcut;
        string name = shortcut;
        string path = "";
        if (Kestrel.Input.InputHandler.InputIsInitialized && Kestrel.Input.InputHandler.CompositeOf(shortcut, Kestrel.Input.InputHandler.DEFAULT_MAP) is { } part)
        {
            path = part.GetBindingPath();
            var sprites = Kestrel.Input.InputHandler.GetSprites();
            var sprite = sprites?.GetSprite(path, Kestrel.Input.InputHandler.CurrentDevice);
            if (sprite is not null && ShortcutImg != null) ShortcutImg!.Sprite = sprite;
            name = Gloam_GameManager.KeyName(path);
        }
        if (ShortcutText != null) ShortcutText!.Value = name.Length > 0 ? name.ToUpperInvariant() : shortcut;
    }

    internal void ClearAmountText()
    {
        if (textAmount != null) textAmount!.Value = "";
        if (AmountOverlay != null) AmountOverlay!.Value = "";
        _shownAmount = int.MinValue;
    }

    internal void PlaceIn(InventorySlot slot)
    {
        slotID = slot.slotID;
        Transform.SetParent(slot.Transform, false);
        // Index 0 belongs to the slot's frame, which InventorySlot.Awake looks up as the first
        // child; the widget goes right after it.
        if (Transform.GetSiblingIndex() != 1 && slot.Transform.ChildCount > 1) Transform.SetSiblingIndex(1);
        RectTransform.Stretch(4);
        RectTransform.AnchoredPosition = Vector2.Zero;
        textAmount = slot.ItemAmount;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (item.ID < 0 || !isDraggable || inventory == null) return;
        itemDrag = true;
        // Keeps the grabbed point under the pointer: grabbed at x 210 with the widget at 200 the
        // offset is 10, so a pointer at 250 puts it at 240.
        offset = e.Position - RectTransform.Position;
        // In the default layout the three parents are slot, grid and window. Hanging from the
        // window, the widget leaves the grid's layout and is drawn over the other slots.
        var panel = Transform.Parent?.Parent?.Parent;
        if (panel != null) RectTransform.SetParent(panel!.SceneObject.GetComponent<RectTransform>(), true);
        Transform.SetAsLastSibling();
        // Otherwise the icon would lie under the pointer and keep the drop from reaching the slot
        // beneath.
        if (Icon != null) Icon!.RaycastTarget = false;
        inventory!.ResetInventory();
        inventory.isDragging = true;
        ClearAmountText();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!itemDrag) return;
        RectTransform.Position = e.Position - offset;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!itemDrag) return;
        itemDrag = false;
        var slot = inventory?.GetSlot(slotID);
        if (slot != null) PlaceIn(slot!);
        if (Icon != null) Icon!.RaycastTarget = true;
        inventory?.ResetInventory();
        if (inventory != null) inventory!.isDragging = false;
    }
}
