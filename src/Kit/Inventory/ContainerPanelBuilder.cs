/*
 * Creates the container panel once with Build and its rows one at a time with Entry. Build hands
 * the box, list, name and capacity texts to the inventory's panels and content fields and leaves
 * the panel inactive, so whoever opens a container must activate it. Entry returns a blank row
 * whose ContainerItem holds the references needed to fill it in later. Both share Width and Row,
 * so a change to either constant affects the rows and, when no info column exists, the panel too.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.UI;

namespace Gloam.Systems;

/// <summary>
/// Builds the inventory's container panel over the item-info column of its window (the window leaves no
/// room beside it at 1280 wide): the container's name, the capacity line and the list of stored stacks.
/// Sets the inventory's panel fields; call it after the screen builder.
/// </summary>
public static class ContainerPanelBuilder
{
    public const float Width = 300, Row = 52;

    public static void Build(Inventory inv, Transform panel)
    {
        // Found by name: if either object is renamed, the panel falls back to the centre of the
        // given parent at 300 by 460.
        var info = panel.Find("InventoryWindow")?.Find("ItemInfoPanel");
        var parent = info?.Parent ?? panel;
        var size = info?.SceneObject.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(Width, 460);
        var box = UIBuilder.Image(parent, "ContainterPanel", new Color4(0.09f, 0.09f, 0.1f, 1f), size);
        if (info is not null) box.RectTransform.Place(new Vector2(1, 1), size, new Vector2(-24, -56), new Vector2(1, 1));
        else box.RectTransform.Place(new Vector2(0.5f, 0.5f), size);
        box.CornerRadius = 8;
        box.BorderWidth = 1;
        box.BorderColor = new Color4(0.5f, 0.16f, 0.14f, 0.8f);
        var name = UIBuilder.Text(box.Transform, "CONTAINER", 24, TextAnchor.MiddleLeft, name: "ContainerName");
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(size.X - 32, 36), new Vector2(16, -10), new Vector2(0, 1));
        var capacity = UIBuilder.Text(box.Transform, "", 16, TextAnchor.MiddleLeft, new Color4(0.7f, 0.7f, 0.72f, 1f), "ContainerCapacity");
        capacity.RectTransform.Place(new Vector2(0, 1), new Vector2(size.X - 32, 24), new Vector2(16, -46), new Vector2(0, 1));
        var list = UIBuilder.Element(box.Transform, "ContainterContent", out var listRt);
        // For a 300 by 460 panel the list is 276 by 370: it starts 80 below the top, under the
        // capacity line, and leaves 10 free at the bottom.
        listRt.Place(new Vector2(0, 1), new Vector2(size.X - 24, size.Y - 90), new Vector2(12, -80), new Vector2(0, 1));
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 4;
        // Rows keep their own height instead of stretching to fill the list; six take 6 * 52 + 5 *
        // 4 = 332.
        v.ChildForceExpandHeight = false;
        v.ChildAlignment = TextAnchor.UpperLeft;
        inv.panels.ContainterPanel = box.SceneObject;
        inv.panels.ContainterContent = list;
        inv.content.ContainerNameText = name;
        inv.content.ContainerCapacityText = capacity;
        box.SceneObject.SetActive(false);
    }

    /// <summary>One list entry: a background, the icon, the title and the count.</summary>
    public static SceneObject Entry(Transform parent)
    {
        var bg = UIBuilder.Image(parent, "ContainerItem", Color4.White, new Vector2(Width - 24, Row));
        // 276 wide, which equals the list's width only while the panel is 300 wide; the row does
        // not read the panel's real size.
        bg.SceneObject.AddComponent<LayoutElement>(l => { l.PreferredHeight = Row; l.PreferredWidth = Width - 24; });
        var icon = UIBuilder.Element(bg.Transform, "Icon", out var iconRt);
        iconRt.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(4, 0), new Vector2(0, 0.5f));
        var raw = icon.AddComponent<RawImage>();
        // Off until a picture is assigned, so a blank row draws no empty icon.
        raw.Enabled = false;
        // The icon and both texts ignore the pointer, leaving the background to receive it for the
        // whole row.
        raw.RaycastTarget = false;
        var title = UIBuilder.Text(bg.Transform, "", 18, TextAnchor.MiddleLeft, new Color4(0.1f, 0.1f, 0.1f, 1f), "Title");
        // The icon ends at 4 + 44 = 48, so starting at 56 leaves a gap of 8.
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(Width - 140, Row), new Vector2(56, 0), new Vector2(0, 0.5f));
        title.RaycastTarget = false;
        var count = UIBuilder.Text(bg.Transform, "", 18, TextAnchor.MiddleRight, new Color4(0.1f, 0.1f, 0.1f, 1f), "Count");
        count.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(70, Row), new Vector2(-10, 0), new Vector2(1, 0.5f));
        count.RaycastTarget = false;
        bg.SceneObject.AddComponent<ContainerItem>(c =>
        {
            c.background = bg;
            c.ItemSprite = raw;
            c.ItemTitle = title;
            c.ItemCount = count;
            c.NormalColor = new Color4(0.78f, 0.76f, 0.7f, 1f);
            c.HoverColor = new Color4(0.9f, 0.88f, 0.8f, 1f);
            c.PressedColor = new Color4(0.65f, 0.62f, 0.56f, 1f);
            c.HoldColor = new Color4(0.95f, 0.8f, 0.55f, 1f);
        });
        return bg.SceneObject;
    }
}
