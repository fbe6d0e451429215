using System.Numerics;
using Engine;
using Engine.UI;

namespace Gloam.UI;

/// <summary>The default slot and item widgets, used when the inventory has no templates of its own.</summary>
public static class InventoryWidgets
{
    public static readonly Color4 SlotColor = new(0.13f, 0.13f, 0.15f, 0.95f);
    public static readonly Color4 FrameColor = new(0.42f, 0.4f, 0.4f, 0.9f);

    /// <summary>A slot: its background image, a frame holding the amount text, and room for one item widget.</summary>
    public static SceneObject Slot(Transform parent)
    {
        var slot = UIBuilder.Element(parent, "Slot", out var rt);
        rt.SizeDelta = new Vector2(88, 88);
        var bg = slot.AddComponent<Image>();
        bg.Color = SlotColor;
        bg.CornerRadius = 4;
        var frameObj = UIBuilder.Element(slot.Transform, "Frame", out var frt);
        frt.Stretch();
        var frame = frameObj.AddComponent<Image>();
        frame.Color = new Color4(0, 0, 0, 0);
        frame.BorderWidth = 1.5f;
        frame.BorderColor = FrameColor;
        frame.CornerRadius = 4;
        // an empty slot has its background off: the frame takes the pointer (drops land on empty slots)
        var amount = UIBuilder.Text(frameObj.Transform, "", 18, TextAnchor.LowerRight, name: "Amount");
        amount.RectTransform.Stretch(6);
        amount.ShadowColor = new Color4(0, 0, 0, 0.9f);
        slot.AddComponent<InventorySlot>(s =>
        {
            s.SlotBackground = bg;
            s.SlotFrame = frame;
            s.ItemAmount = amount;
        });
        return slot;
    }

    /// <summary>An item widget: the icon, with the shortcut glyph in its first child.</summary>
    public static SceneObject ItemWidget(Transform slot)
    {
        var w = UIBuilder.Element(slot, "Item", out var rt);
        rt.Stretch(4);
        var icon = w.AddComponent<RawImage>();
        var glyphObj = UIBuilder.Element(w.Transform, "Shortcut", out var grt);
        grt.Place(new Vector2(0, 1), new Vector2(24, 24), new Vector2(2, -2), new Vector2(0, 1));
        var glyph = glyphObj.AddComponent<Image>();
        glyph.Color = new Color4(0.85f, 0.84f, 0.8f, 0.95f);
        glyph.CornerRadius = 4;
        glyph.RaycastTarget = false;
        var key = UIBuilder.Text(glyphObj.Transform, "", 15, TextAnchor.MiddleCenter, new Color4(0.08f, 0.08f, 0.09f, 1f), "Key");
        key.RectTransform.Stretch();
        glyphObj.SetActive(false);
        var amount = UIBuilder.Text(w.Transform, "", 18, TextAnchor.LowerRight, name: "Amount");
        amount.RectTransform.Stretch(2);
        amount.ShadowColor = new Color4(0, 0, 0, 0.95f);
        w.AddComponent<InventoryItemData>(d =>
        {
            d.AmountOverlay = amount;
            d.Icon = icon;
            d.ShortcutImg = glyph;
            d.ShortcutText = key;
        });
        return w;
    }
}
