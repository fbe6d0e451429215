/*
 * Works out the window's size from the slot settings, then creates the elements from back to
 * front, so that later siblings lie over earlier ones. Each part the inventory must reach later is
 * stored in its panels, content or context records. The grid is left without slots, and the
 * notification and the menu end up inactive. Button makes the menu entries, each tied to one
 * method of the inventory.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Gloam.UI;

/// <summary>
/// Builds the inventory screen's default layout inside a panel (the game manager's inventory panel):
/// a title, the slot grid, the item's title and description beside it, the context menu, the
/// notification line and the background that clears the selection. Sets the inventory's layout fields.
/// Call it from scene code before the inventory wakes.
/// </summary>
public static class InventoryScreenBuilder
{
    /// <summary>
    /// InventoryWidgets.Slot uses the same 88 for its own size; change both together.
    /// </summary>
    public const float Cell = 88, Gap = 8;
    /// <summary>Shown in the right-hand column while no stack is chosen.</summary>
    public const string EmptyInfoText = "Choose an item to see what it is.";
    public static readonly Color4 IdleInfoColor = new(0.5f, 0.5f, 0.52f, 1f);
    public static readonly Color4 WindowColor = new(0.05f, 0.05f, 0.06f, 0.94f);

    /// <summary>
    /// Reads inv.settings and inv.coloring once, so both must be filled in before the call; later
    /// changes do not resize or recolour what was built.
    /// </summary>
    public static void Build(Inventory inv, Transform panel, string title = "INVENTORY")
    {
        int cols = Math.Max(1, inv.settings.SlotsInRow);
        // Division rounded up, with at least one row and column: 10 slots in rows of 4 give (10 +
        // 3) / 4 = 3 rows, and 0 slots still give 1.
        int rows = Math.Max(1, (Math.Max(inv.settings.SlotAmount, 1) + cols - 1) / cols);
        // There is one gap fewer than there are cells: 4 columns take 4 * 88 + 3 * 8 = 376, and 3
        // rows take 280.
        float gridW = cols * Cell + (cols - 1) * Gap, gridH = rows * Cell + (rows - 1) * Gap;
        const float infoW = 330, pad = 24, head = 56;
        // With that 376 by 280 grid the window is 778 by 400. The last pad + 40 leaves 64 below
        // the grid for the notification, which reaches up to 44.
        float winW = pad + gridW + pad + infoW + pad, winH = head + gridH + pad + 40;

        // a click anywhere off the stacks clears the selection
        var back = UIBuilder.Element(panel, "InventoryDeselect", out var backRt);
        backRt.Stretch();
        // Fully transparent, yet the Image is what gives the pointer something to hit.
        back.AddComponent<Image>().Color = new Color4(0, 0, 0, 0);
        back.AddComponent<InventoryDeselect>(d => d.inventory = inv);

        var win = UIBuilder.Image(panel, "InventoryWindow", WindowColor, new Vector2(winW, winH));
        win.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(winW, winH), new Vector2(0, 10));
        win.CornerRadius = 8;
        win.BorderWidth = 1;
        win.BorderColor = new Color4(0.5f, 0.16f, 0.14f, 0.8f);
        // The window covers the background, so a click between the slots would never get there; it
        // needs its own handler.
        win.SceneObject.AddComponent<InventoryDeselect>(d => d.inventory = inv);

        var heading = UIBuilder.Text(win.Transform, title, 30, TextAnchor.MiddleLeft, name: "Title");
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(gridW, 40), new Vector2(pad, -10), new Vector2(0, 1));

        var slots = UIBuilder.Element(win.Transform, "SlotsContent", out var slotsRt);
        slotsRt.Place(new Vector2(0, 1), new Vector2(gridW, gridH), new Vector2(pad, -head), new Vector2(0, 1));
        var grid = slots.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(Cell, Cell);
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Must be the same column count that gridW was computed from, or the slots would not fit
        // the area reserved for them.
        grid.ConstraintCount = cols;
        inv.panels.SlotsContent = slots;

        // what the empty right-hand column says until a stack is chosen (the info and container panels cover it)
        var idle = UIBuilder.Text(win.Transform, EmptyInfoText, 18, TextAnchor.MiddleCenter, IdleInfoColor, "ItemInfoHint");
        // Inset by 14 at the sides and 12 at top and bottom from the column that the info panel
        // fills, so the panel hides it completely.
        idle.RectTransform.Place(new Vector2(1, 1), new Vector2(infoW - 28, gridH - 24), new Vector2(-pad - 14, -head - 12), new Vector2(1, 1));
        idle.RaycastTarget = false;
        inv.content.IdleInfoText = idle;

        // title and description of the selected stack; opaque, as the idle column's words lie under it
        var info = UIBuilder.Image(win.Transform, "ItemInfoPanel", new Color4(0.09f, 0.09f, 0.1f, 1f), new Vector2(infoW, gridH));
        info.RectTransform.Place(new Vector2(1, 1), new Vector2(infoW, gridH), new Vector2(-pad, -head), new Vector2(1, 1));
        info.CornerRadius = 6;
        // The panel takes no clicks itself; they go on to the window, which clears the selection.
        info.RaycastTarget = false;
        var label = UIBuilder.Text(info.Transform, "", 24, TextAnchor.UpperLeft, new Color4(0.95f, 0.85f, 0.7f, 1f), "ItemLabel");
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(infoW - 28, 64), new Vector2(14, -12), new Vector2(0, 1));
        var desc = UIBuilder.Text(info.Transform, "", 18, TextAnchor.UpperLeft, name: "ItemDescription");
        // Starts at 80, just under the label, which ends at 12 + 64 = 76, and stops 16 above the
        // panel's lower edge.
        desc.RectTransform.Place(new Vector2(0, 1), new Vector2(infoW - 28, gridH - 96), new Vector2(14, -80), new Vector2(0, 1));
        desc.LineSpacing = 1.1f;
        inv.panels.ItemInfoPanel = info.SceneObject;
        inv.content.ItemLabel = label;
        inv.content.ItemDescription = desc;

        // the notification line under the grid
        var note = UIBuilder.Image(win.Transform, "InventoryNotification", new Color4(0.12f, 0.05f, 0.05f, 0.8f), new Vector2(gridW, 30));
        note.RectTransform.Place(new Vector2(0, 0), new Vector2(gridW, 30), new Vector2(pad, 14), new Vector2(0, 0));
        note.CornerRadius = 4;
        note.RaycastTarget = false;
        var noteText = UIBuilder.Text(note.Transform, "", 17, TextAnchor.MiddleCenter, name: "Text");
        noteText.RectTransform.Stretch(4);
        note.SceneObject.SetActive(false);
        inv.content.InventoryNotification = note;

        // the context menu, drawn over everything in the window
        var menu = UIBuilder.Image(win.Transform, "ContexPanel", new Color4(0.03f, 0.03f, 0.035f, 0.97f), new Vector2(168, 10));
        // The pivot is the top left corner, so the menu grows down and to the right from where it
        // is placed. The height of 10 is only a start.
        menu.RectTransform.Place(Vector2.Zero, new Vector2(168, 10), Vector2.Zero, new Vector2(0, 1));
        menu.CornerRadius = 4;
        var layout = menu.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 2;
        layout.Padding = new RectOffset(4, 4, 4, 4);
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        // Sets the height from the visible entries: three of them need 3 * 34 + 2 * 2 + 8 of
        // padding = 114. The width stays 168, which less the padding leaves 160 for an entry.
        menu.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var c = inv.context;
        // The order of creation is the order in the menu from top to bottom.
        c.contexUse = Button(inv, menu.Transform, "Use", inv.UseSelectedItem);
        c.contexCombine = Button(inv, menu.Transform, "Combine", inv.CombineItem);
        c.contexExamine = Button(inv, menu.Transform, "Examine", inv.ExamineItem);
        c.contexDrop = Button(inv, menu.Transform, "Drop", inv.DropItemGround);
        c.contexStore = Button(inv, menu.Transform, "Store", inv.StoreSelectedItem);
        c.contexShortcut = Button(inv, menu.Transform, "Shortcut", inv.BindShortcutItem);
        c.contexRemovable = Button(inv, menu.Transform, "Sell", inv.RemoveSelectedItem);
        inv.panels.ContexPanel = menu.SceneObject;
        menu.SceneObject.SetActive(false);
    }

    private static InventoryContex Button(Inventory inv, Transform parent, string label, Action onSelect)
    {
        var go = UIBuilder.Element(parent, "Contex " + label, out var rt);
        rt.SizeDelta = new Vector2(160, 34);
        go.AddComponent<LayoutElement>(e => e.PreferredHeight = 34);
        var img = go.AddComponent<Image>();
        img.Color = inv.coloring.ContextNormal;
        img.CornerRadius = 3;
        var text = UIBuilder.Text(go.Transform, label, 19, TextAnchor.MiddleLeft, name: "Label");
        text.RectTransform.Stretch();
        // Has to follow Stretch, which sets the offsets itself; it indents the label by 12.
        text.RectTransform.OffsetMin = new Vector2(12, 0);
        var b = go.AddComponent<InventoryContex>(x =>
        {
            x.inventory = inv;
            x.ContexImage = img;
            x.OnSelect = onSelect;
        });
        // Entries start hidden, so that opening the menu shows just those turned on for the chosen
        // item.
        go.SetActive(false);
        return b;
    }
}
