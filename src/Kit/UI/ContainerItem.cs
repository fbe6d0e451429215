/*
 * Update copies the item, its amount and its custom data to the widgets, while a click hands this
 * entry to the inventory. Pointer and selection methods mostly just choose fadeColor, and Update
 * eases the background toward it. The hold flag marks the selected entry: it blocks the hover and
 * pressed colours, and Select clears it on the other entries in the inventory's cache.
 */
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Gloam.UI;

/// <summary>One stored stack in the inventory's container panel: icon, title, count; a click takes it back.</summary>
public class ContainerItem : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerClickHandler
{
    public Inventory? inventory;
    public Image? background;
    public ItemData? customData;
    public Item item = new();
    public int amount;
    /// <summary>
    /// These remember what the texts were last made from. A null item matches no real one, so the
    /// first pass with a valid item writes both texts.
    /// </summary>
    private object? _shownItem, _shownValue;
    private int _shownAmount = int.MinValue;
    public RawImage? ItemSprite;
    public Text? ItemTitle, ItemCount;
    public Color4 NormalColor = Color4.White, HoverColor = Color4.White, PressedColor = Color4.White, HoldColor = Color4.White;
    public Color4 fadeColor;
    public bool hold;

    protected override void Awake()
    {
        if (inventory == null && Inventory.HasReference) inventory = Inventory.Instance;
        if (background == null) background = GetComponent<Image>();
    }

    protected override void Start()
    {
        if (background != null) background!.Color = NormalColor;
        fadeColor = NormalColor;
    }

    protected override void Update()
    {
        // A negative ID means there is no stack to draw; the widgets then keep what they last
        // showed.
        if (item is not null && item.ID >= 0)
        {
            if (ItemSprite != null && item.ItemSprite is { } tex)
            {
                ItemSprite!.Texture = tex;
                ItemSprite.Enabled = true;
            }
            // the texts are made again only when what they show changed, not every frame
            var value = item.Toggles.bagDescription && customData is { } d && d.Exist("Value") ? d["Value"] : null;
            // The item is compared by reference and the value by content, so an equal value boxed
            // anew does not rebuild the text. Title "Lamp" with value 75 reads "Lamp (75)".
            // Changing the title inside the same item object is not noticed.
            if (ItemTitle != null && (!ReferenceEquals(item, _shownItem) || !Equals(value, _shownValue)))
                ItemTitle!.Value = value is not null ? string.Format("{0} ({1})", item.Title, value) : item.Title;
            // An amount of 12 reads "12" for a weapon and "x12" for other types; 1 or less shows
            // nothing.
            if (ItemCount != null && (!ReferenceEquals(item, _shownItem) || amount != _shownAmount))
                ItemCount!.Value = amount <= 1 ? "" : item.ItemType == ItemType.Weapon ? amount.ToString() : string.Format("x{0}", amount);
            _shownItem = item;
            _shownValue = value;
            _shownAmount = amount;
        }
        if (background != null)
        {
            var c = background!.Color;
            float dr = c.R - fadeColor.R, dg = c.G - fadeColor.G, db = c.B - fadeColor.B, da = c.A - fadeColor.A;
            // The squared distance skips the write once the colours practically match. At 60
            // frames a second each step covers 12/60, a fifth of what is left; the cap at 1 stops
            // a frame longer than 1/12 second from overshooting.
            if (dr * dr + dg * dg + db * db + da * da >= 1e-10f)
                background.Color = Color4.Lerp(c, fadeColor, MathF.Min(1f, 12f * Time.DeltaTime));
        }
    }

    public void OnPointerEnter(PointerEventData e) { if (!hold) fadeColor = HoverColor; }
    public void OnPointerDown(PointerEventData e) { if (!hold) fadeColor = PressedColor; }
    /// <summary>
    /// Unlike enter and press, exit also acts on a held entry, returning it to HoldColor.
    /// </summary>
    public void OnPointerExit(PointerEventData e) => fadeColor = hold ? HoldColor : NormalColor;
    public void OnPointerClick(PointerEventData e) => inventory?.TakeBackToInventory(this);

    /// <summary>Navigation's "Submit" on a selected entry.</summary>
    public void TakeBackToInventory() => inventory?.TakeBackToInventory(this);

    public void Select()
    {
        if (inventory != null)
            foreach (var other in inventory!.ContainterItemsCache)
                if (other != null && other != this) other.Deselect();
        hold = true;
        fadeColor = HoldColor;
    }

    public void Deselect()
    {
        hold = false;
        fadeColor = NormalColor;
        // Written directly, so the old selection clears at once instead of easing out through
        // Update.
        if (background != null) background!.Color = NormalColor;
    }

    public bool IsSelected() => hold;
}
