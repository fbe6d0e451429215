/*
 * Supplies the shared colours and row builders that keep the menus looking alike. Button is the
 * base: Row strips it down to a name with a value area, and Toggle and Select fill that area and
 * put their controller on the row. Slider and Dropdown build their own bar instead, because the
 * inner widget must be the selectable. Each of these four hands back the selectable as row, so
 * that a caller can collect the rows and pass them to Chain, which sets the up and down order once
 * they exist.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;
using TextAnchor = Engine.UI.TextAnchor;

/// <summary>The menus' look: dark panels, bone-white text, a dried-blood accent; rows that keyboard and pads walk down.</summary>
public static class MenuWidgets
{
    public static readonly Color4 Bone = new(0.86f, 0.82f, 0.74f);
    public static readonly Color4 Dim = new(0.55f, 0.53f, 0.5f);
    public static readonly Color4 Blood = new(0.58f, 0.09f, 0.08f);
    public static readonly Color4 Panel = new(0.03f, 0.03f, 0.035f, 0.94f);

    public static void Height(Component c, float h)
    {
        // Reuses a LayoutElement that is already there, so a second call changes the height
        // instead of adding a rival component.
        var le = c.SceneObject.GetComponent<LayoutElement>() ?? c.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = h;
        // The minimum equals the preferred height, so a crowded column cannot squeeze the row.
        le.MinHeight = h;
    }

    public static VerticalLayoutGroup Column(SceneObject obj, float spacing, int padding = 0)
    {
        var v = obj.AddComponent<VerticalLayoutGroup>();
        v.Spacing = spacing;
        v.Padding = RectOffset.All(padding);
        // Rows keep the height set through Height; spare space stays empty at the end of the
        // column.
        v.ChildForceExpandHeight = false;
        return v;
    }

    /// <summary>A flat menu button: text on a faint bar that lights up red when selected.</summary>
    public static Button Button(Transform parent, string label, Action? onClick, float height = 46, float fontSize = 24, float width = -1)
    {
        var go = UIBuilder.Element(parent, "Button " + label, out var rt);
        rt.SizeDelta = new Vector2(320, height);
        var img = go.AddComponent<Image>();
        img.Color = new Color4(0.1f, 0.1f, 0.11f, 0.75f);
        img.CornerRadius = 3;
        var b = go.AddComponent<MenuRowButton>(x => x.TargetGraphic = img);
        // These tints multiply the bar's own colour, which is why some exceed 1: selected turns
        // (0.1, 0.1, 0.11) into about (0.45, 0.12, 0.12), a clear red, while white leaves the bar
        // as it is.
        b.Colors = new ColorBlock
        {
            NormalColor = Color4.White,
            HighlightedColor = new Color4(1.6f, 1.5f, 1.5f),
            PressedColor = new Color4(0.8f, 0.8f, 0.8f),
            SelectedColor = new Color4(4.5f, 1.2f, 1.1f),
            DisabledColor = new Color4(0.5f, 0.5f, 0.5f, 0.45f),
            ColorMultiplier = 1,
        };
        var t = UIBuilder.Text(rt.Transform, label.ToUpperInvariant(), fontSize, TextAnchor.MiddleLeft, Bone, "Label");
        t.RectTransform.Stretch();
        // Set after Stretch, which lays the label over the whole bar; this then indents the left
        // edge by 18.
        t.RectTransform.OffsetMin = new Vector2(18, 0);
        t.WordWrap = false;
        go.AddComponent<LabelTint>(x => { x.button = b; x.label = t; });
        // Row passes null, as an option row is worked by the controller put on it.
        if (onClick is not null) b.OnClick.AddListener(onClick);
        Height(b, height);
        // Height has just made sure of the LayoutElement, so the lookup finds one. The default
        // width of -1 leaves the preferred width alone.
        if (width > 0) b.SceneObject.GetComponent<LayoutElement>()!.PreferredWidth = width;
        return b;
    }

    /// <summary>An option row: its name on the left, the widget's area on the right; the row itself is the selectable.</summary>
    public static (MenuRowButton row, Transform right) Row(Transform parent, string label)
    {
        // The cast holds because Button creates a MenuRowButton and returns it as its base type.
        var b = (MenuRowButton)Button(parent, label, null, 38, 20);
        var right = UIBuilder.Element(b.Transform, "Value", out var rt);
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.OffsetMin = new Vector2(0, 4);
        // The value area is the right half less its margins: in a row 320 wide and 38 high it runs
        // from 160 to 308 and is 30 high.
        rt.OffsetMax = new Vector2(-12, -4);
        return (b, right.Transform);
    }

    public static ToggleUI Toggle(Transform parent, string label, out MenuRowButton row)
    {
        (row, var right) = Row(parent, label);
        var text = UIBuilder.Text(right, "", 20, TextAnchor.MiddleRight, Bone, "State");
        text.RectTransform.Stretch();
        return row.SceneObject.AddComponent<ToggleUI>(t =>
        {
            t.ToggleText = text;
            t.EnabledText = "On";
            t.DisabledText = "Off";
        });
    }

    public static SelectUI Select(Transform parent, string label, string[] items, out MenuRowButton row)
    {
        (row, var right) = Row(parent, label);
        var text = UIBuilder.Text(right, "", 20, TextAnchor.MiddleRight, Bone, "Choice");
        text.RectTransform.Stretch();
        // Keeps 36 units free on the right for the arrows, which share the same area.
        text.RectTransform.OffsetMax = new Vector2(-36, 0);
        var arrows = UIBuilder.Text(right, "<  >", 14, TextAnchor.MiddleRight, Dim, "Arrows");
        // The text is made of angle brackets, which rich text could take for a tag.
        arrows.RichTextEnabled = false;
        arrows.RectTransform.Stretch();
        return row.SceneObject.AddComponent<SelectUI>(s =>
        {
            s.Items = items;
            s.itemsText = text;
        });
    }

    /// <summary>A slider row: the slider itself is the selectable, so left and right move it.</summary>
    public static SliderUI Slider(Transform parent, string label, float min, float max, float value, string format, out Selectable row)
    {
        var go = UIBuilder.Element(parent, "Slider " + label, out var rt);
        rt.SizeDelta = new Vector2(320, 38);
        var bg = go.AddComponent<Image>();
        bg.Color = new Color4(0.1f, 0.1f, 0.11f, 0.75f);
        bg.CornerRadius = 3;
        var name = UIBuilder.Text(rt.Transform, label.ToUpperInvariant(), 20, TextAnchor.MiddleLeft, Bone, "Label");
        name.RectTransform.Stretch();
        name.RectTransform.OffsetMin = new Vector2(18, 0);
        var s = UIBuilder.Slider(rt.Transform, min, max, value);
        s.RectTransform.AnchorMin = new Vector2(0.5f, 0.2f);
        s.RectTransform.AnchorMax = new Vector2(0.85f, 0.8f);
        // With no size added, the slider fills its anchors exactly: from 160 to 272 in a row 320
        // wide, with the amount in what is left.
        s.RectTransform.SizeDelta = Vector2.Zero;
        s.RectTransform.AnchoredPosition = Vector2.Zero;
        var shown = UIBuilder.Text(rt.Transform, "", 18, TextAnchor.MiddleRight, Bone, "Amount");
        shown.RectTransform.AnchorMin = new Vector2(0.85f, 0);
        shown.RectTransform.AnchorMax = new Vector2(1, 1);
        shown.RectTransform.OffsetMin = Vector2.Zero;
        shown.RectTransform.OffsetMax = new Vector2(-12, 0);
        // The bar's image sits on the row object, so this sets the height of the row and not of
        // the slider inside it.
        Height(bg, 38);
        row = s;
        // on the slider itself: it takes the slider's left and right
        return s.SceneObject.AddComponent<SliderUI>(u =>
        {
            u.slider = s;
            u.valueText = shown;
            u.valueFormat = format;
            // The step follows the range: 0 to 100 moves by 1, 0 to 1 by 0.1, and a range of
            // exactly 10 by 1.
            u.moveValue = (max - min) >= 10 ? 1f : 0.1f;
        });
    }

    public static DropdownUI Dropdown(Transform parent, string label, string[] options, out Selectable row)
    {
        var go = UIBuilder.Element(parent, "Dropdown " + label, out var rt);
        rt.SizeDelta = new Vector2(320, 38);
        var bg = go.AddComponent<Image>();
        bg.Color = new Color4(0.1f, 0.1f, 0.11f, 0.75f);
        bg.CornerRadius = 3;
        var name = UIBuilder.Text(rt.Transform, label.ToUpperInvariant(), 20, TextAnchor.MiddleLeft, Bone, "Label");
        name.RectTransform.Stretch();
        name.RectTransform.OffsetMin = new Vector2(18, 0);
        var d = UIBuilder.Dropdown(rt.Transform, options, 0, 18);
        d.RectTransform.AnchorMin = new Vector2(0.5f, 0.08f);
        d.RectTransform.AnchorMax = new Vector2(1, 0.92f);
        d.RectTransform.SizeDelta = Vector2.Zero;
        // Must follow the SizeDelta line, which would otherwise wipe out this margin of 8 on the
        // right.
        d.RectTransform.OffsetMax = new Vector2(-8, 0);
        Height(bg, 38);
        row = d;
        // Sits on the row object, while the selectable handed out is the drop-down inside it.
        return go.AddComponent<DropdownUI>(u => u.dropdown = d);
    }

    /// <summary>A heading in the menus' title face.</summary>
    public static Text Title(Transform parent, string text, float size)
    {
        var t = UIBuilder.Text(parent, text, size, TextAnchor.MiddleLeft, Bone, "Title");
        t.WordWrap = false;
        t.ShadowColor = new Color4(0.35f, 0, 0, 0.9f);
        t.ShadowOffset = new Vector2(3, -3);
        return t;
    }

    /// <summary>Links a column of selectables top to bottom (and wraps), so pads and arrows walk it in order.</summary>
    public static void Chain(IReadOnlyList<Selectable> all)
    {
        // rows that can never be used (bindings that are not rebindable) are stepped over
        var items = all.Where(s => s != null && s.Interactable).ToList();
        // Interactable is read once, when the chain is made; a row enabled later is not in it
        // until Chain runs again. An empty list skips the loop, so nothing is divided by zero.
        for (int i = 0; i < items.Count; i++)
        {
            // Taken out, changed and assigned back below, so settings other than the mode, up and
            // down are kept.
            var n = items[i].Navigation;
            n.Mode = NavigationMode.Explicit;
            // The count is added because % keeps a minus sign in C#: with three rows the first
            // gives (0 - 1 + 3) % 3 = 2, the last row. A single row links to itself.
            n.SelectOnUp = items[(i - 1 + items.Count) % items.Count];
            n.SelectOnDown = items[(i + 1) % items.Count];
            items[i].Navigation = n;
        }
    }
}
