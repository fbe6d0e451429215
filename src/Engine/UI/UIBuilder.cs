/*
 * Assembles widgets from scene objects, images and labels, and wires the parts to the main
 * component. Most builders start with Element, which makes the object and its rect, then add
 * graphics, then add the component with a callback that hands it those parts. Colours come from
 * the shared Style at the time of the call, so a later change of style leaves existing widgets as
 * they are. Starting values are set last and without notifying, once ranges and options are in
 * place.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds common widgets by code, in the <see cref="Style"/> the game set. Each call makes a scene object (with
/// children where the widget needs them) under a parent and returns its main component; call it
/// from scene or template code so designer fields are set before Awake.
/// </summary>
public static class UIBuilder
{
    /// <summary>The colours of the widgets made from now on.</summary>
    public static UIStyle Style { get; set; } = UIStyle.Plain;

    public static Color4 PanelColor => Style.PanelColor;
    public static Color4 WidgetColor => Style.WidgetColor;
    public static Color4 AccentColor => Style.AccentColor;
    public static Color4 TextColor => Style.TextColor;

    /// <summary>
    /// Creates the rect along with the object, so components added afterwards find it there.
    /// </summary>
    public static SceneObject Element(Transform? parent, string name, out RectTransform rect)
    {
        var go = new SceneObject(name, parent);
        rect = RectTransform.Of(go);
        return go;
    }

    /// <summary>A root canvas scaled from a reference resolution.</summary>
    public static Canvas Canvas(string name = "Canvas", Vector2? referenceResolution = null, int sortOrder = 0)
    {
        var go = new SceneObject(name);
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        // Null leaves the canvas with its own default resolution.
        if (referenceResolution is { } r) c.ReferenceResolution = r;
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>The scene's event system, made when there is none.</summary>
    public static EventSystem EventSystem()
    {
        // Looks for an existing one first, so repeated calls share it.
        var es = SceneObject.FindObjectOfType<EventSystem>();
        if (es is not null) return es;
        return new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public static Image Panel(Transform parent, string name, Color4? color = null)
    {
        var go = Element(parent, name, out var rt);
        rt.Stretch();
        var img = go.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        return img;
    }

    public static Image Image(Transform parent, string name, Color4 color, Vector2 size)
    {
        var go = Element(parent, name, out var rt);
        rt.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Text(Transform parent, string text, float size = 24, TextAnchor align = TextAnchor.MiddleLeft, Color4? color = null, string name = "Text")
    {
        var go = Element(parent, name, out var rt);
        // The height follows the font: size 24 gives a box 36 high. Callers may resize it
        // afterwards, as Label does.
        rt.SizeDelta = new Vector2(300, size * 1.5f);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? TextColor;
        return t;
    }

    /// <summary>
    /// Text that fills its parent, with insetMin keeping it off the left and bottom edges. Text
    /// turns its own RaycastTarget off, so a label does not catch the clicks meant for the widget
    /// under it.
    /// </summary>
    private static Text Label(Transform parent, string text, float size, TextAnchor align, Vector2 insetMin = default)
    {
        var t = Text(parent, text, size, align, name: "Label");
        t.RectTransform.Stretch();
        // Set after stretching, because the inset is measured from the stretched edges.
        t.RectTransform.OffsetMin = insetMin;
        return t;
    }

    public static Button Button(Transform parent, string label, Action? onClick = null, float fontSize = 22, string? name = null)
    {
        var go = Element(parent, name ?? "Button " + label, out var rt);
        rt.SizeDelta = new Vector2(200, 44);
        var img = go.AddComponent<Image>();
        img.Color = WidgetColor;
        img.CornerRadius = 6;
        var b = go.AddComponent<Button>(x => x.TargetGraphic = img);
        b.Colors = Tints();
        Label(rt.Transform, label, fontSize, TextAnchor.MiddleCenter);
        // Without a handler the button is still complete, and listeners can be added later.
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Builds a new block per call, so widgets do not share one. Selectable writes these into the
    /// graphic's tint, apart from its Color, which lets one set serve widgets of different base
    /// colours. The multiplier of 1 passes them on unscaled.
    /// </summary>
    private static ColorBlock Tints() => new()
    {
        NormalColor = Color4.White,
        HighlightedColor = new(1.4f, 1.4f, 1.4f),
        PressedColor = new(0.75f, 0.75f, 0.75f),
        SelectedColor = new(2.2f, 1.1f, 1.05f),
        DisabledColor = new(0.55f, 0.55f, 0.55f, 0.6f),
        ColorMultiplier = 1,
    };

    public static Toggle Toggle(Transform parent, string label, bool isOn = false, float fontSize = 22)
    {
        var go = Element(parent, "Toggle " + label, out var rt);
        rt.SizeDelta = new Vector2(240, 36);
        // the whole row, label included, takes the click
        go.AddComponent<Image>().Color = new Color4(0, 0, 0, 0);
        var boxGo = Element(rt.Transform, "Background", out var box);
        box.Place(new Vector2(0, 0.5f), new Vector2(28, 28), new Vector2(2, 0));
        var bg = boxGo.AddComponent<Image>();
        bg.Color = WidgetColor;
        bg.CornerRadius = 4;
        var checkGo = Element(box.Transform, "Checkmark", out var check);
        // The margin of 6 on each side leaves a 16-unit mark inside the 28-unit box.
        check.Stretch(6);
        var mark = checkGo.AddComponent<Image>();
        mark.Color = AccentColor * 1.4f;
        // Set after the scaling, so the mark is opaque whatever alpha came out of it.
        mark.Color.A = 1;
        mark.CornerRadius = 2;
        // The target has to be named here. Left null, Awake would take the first graphic on the
        // row itself, which is the transparent click area, and the box would show no tint.
        var t = go.AddComponent<Toggle>(x => { x.TargetGraphic = bg; x.Graphic = mark; });
        t.Colors = Tints();
        // For false this returns early, as that is already the state; the mark is then hidden by
        // RefreshGraphic on enable or layout.
        t.SetIsOnWithoutNotify(isOn);
        // The inset of 40 clears the 28-unit box on the left.
        Label(rt.Transform, label, fontSize, TextAnchor.MiddleLeft, new Vector2(40, 0));
        return t;
    }

    public static Slider Slider(Transform parent, float min = 0, float max = 1, float value = 0, string name = "Slider")
    {
        var go = Element(parent, name, out var rt);
        rt.SizeDelta = new Vector2(260, 28);
        var bgGo = Element(rt.Transform, "Background", out var bgRt);
        // Anchors from 0.3 to 0.7 with no extra size make a bar of 40% of the height, 11.2 units
        // out of 28.
        bgRt.AnchorMin = new Vector2(0, 0.3f);
        bgRt.AnchorMax = new Vector2(1, 0.7f);
        bgRt.SizeDelta = Vector2.Zero;
        var bg = bgGo.AddComponent<Image>();
        bg.Color = WidgetColor;
        bg.CornerRadius = 4;
        var areaGo = Element(rt.Transform, "Fill Area", out var area);
        // Same band as the background, so the fill lies exactly over it. The slider sets the
        // fill's anchors as fractions of this area.
        area.AnchorMin = new Vector2(0, 0.3f);
        area.AnchorMax = new Vector2(1, 0.7f);
        area.SizeDelta = Vector2.Zero;
        var fillGo = Element(area.Transform, "Fill", out var fill);
        fill.Stretch();
        var fillImg = fillGo.AddComponent<Image>();
        fillImg.Color = AccentColor;
        fillImg.CornerRadius = 4;
        var handleArea = Element(rt.Transform, "Handle Slide Area", out var ha);
        // Covers the full slider. As the handle's parent it is also the track that pointer
        // positions are measured against, so a press anywhere along the slider's length counts.
        ha.Stretch();
        var handleGo = Element(ha.Transform, "Handle", out var handle);
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0, 1);
        // Fixed width of 18 with the height taken from the anchors. The slider overwrites the
        // horizontal anchors as the value changes.
        handle.SizeDelta = new Vector2(18, 0);
        var hImg = handleGo.AddComponent<Image>();
        hImg.Color = new Color4(0.85f, 0.83f, 0.8f);
        hImg.CornerRadius = 4;
        var s = go.AddComponent<Slider>(x =>
        {
            x.FillRect = fill;
            x.HandleRect = handle;
            x.TargetGraphic = hImg;
            x.MinValue = min;
            x.MaxValue = max;
        });
        s.Colors = Tints();
        // Must follow the range. Set against the default 0 to 1, a value of 50 meant for 0 to 100
        // would be clamped to 1.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, int value = 0, float fontSize = 22)
    {
        var go = Element(parent, "Dropdown", out var rt);
        rt.SizeDelta = new Vector2(260, 40);
        var img = go.AddComponent<Image>();
        img.Color = WidgetColor;
        img.CornerRadius = 6;
        var caption = Label(rt.Transform, "", fontSize, TextAnchor.MiddleLeft, new Vector2(12, 0));
        caption.SceneObject.Name = "Caption";
        // Stops the caption 34 units short of the right edge, room for the 30-unit arrow and its
        // offset of 4.
        caption.RectTransform.OffsetMax = new Vector2(-34, 0);
        var arrow = Text(rt.Transform, "\u25BC", fontSize * 0.7f, TextAnchor.MiddleCenter, name: "Arrow");
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(30, 30), new Vector2(-4, 0));
        var d = go.AddComponent<Dropdown>(x => { x.CaptionText = caption; x.TargetGraphic = img; x.FontSize = fontSize; });
        d.Colors = Tints();
        d.AddOptions(options);
        // Comes after the options, so the index has entries to refer to.
        d.SetValueWithoutNotify(value);
        return d;
    }

    /// <summary>A scroll view: a masked viewport and a content column that grows with its children.</summary>
    public static ScrollRect ScrollView(Transform parent, out RectTransform content, string name = "Scroll View")
    {
        var go = Element(parent, name, out var rt);
        rt.SizeDelta = new Vector2(300, 200);
        var bg = go.AddComponent<Image>();
        bg.Color = new Color4(0, 0, 0, 0.35f);
        var vpGo = Element(rt.Transform, "Viewport", out var vp);
        vp.Stretch(4);
        vpGo.AddComponent<RectMask>();
        var vpImg = vpGo.AddComponent<Image>();
        vpImg.Color = new Color4(0, 0, 0, 0);
        var cGo = Element(vp.Transform, "Content", out content);
        // Anchored along the viewport's top edge with the pivot at the top, so the column takes
        // the viewport's width and extra height extends downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var vl = cGo.AddComponent<VerticalLayoutGroup>();
        vl.Spacing = 4;
        vl.ChildForceExpandHeight = false;
        vl.Padding = RectOffset.All(4);
        // Takes the height from the layout group's preferred size, which is why the content starts
        // with a height of 0.
        cGo.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // A lambda cannot capture an out parameter, so the callback gets a local copy.
        var c = content;
        return go.AddComponent<ScrollRect>(x => { x.Content = c; x.Viewport = vp; x.Horizontal = false; });
    }

    // a touch control's faint disc with a brighter rim, seen over the game without hiding it
    private static void Disc(SceneObject go, float size, float alpha)
    {
        var disc = go.AddComponent<Image>();
        disc.Color = new Color4(1, 1, 1, alpha);
        // A radius of half the size turns the square into a circle.
        disc.CornerRadius = size / 2;
        disc.BorderWidth = 2;
        disc.BorderColor = new Color4(1, 1, 1, 0.35f);
    }

    public static OnScreenStick Stick(Transform parent, string stickName, float size = 180)
    {
        var go = Element(parent, "Stick " + stickName, out var rt);
        rt.SizeDelta = new Vector2(size, size);
        Disc(go, size, 0.12f);
        var knobGo = Element(rt.Transform, "Knob", out var knob);
        // For size 180 the knob is 75.6 across, and its corner radius of 37.8 is half of that,
        // making it round.
        knob.SizeDelta = new Vector2(size * 0.42f, size * 0.42f);
        var k = knobGo.AddComponent<Image>();
        k.Color = new Color4(1, 1, 1, 0.45f);
        k.CornerRadius = size * 0.21f;
        // Lets touches on the knob reach the disc, whose object carries the stick component.
        k.RaycastTarget = false;
        // At size 180 the range is 63, so with the knob's radius of 37.8 it reaches 100.8 from the
        // centre, a little past the disc's 90.
        return go.AddComponent<OnScreenStick>(x => { x.StickName = stickName; x.Knob = knob; x.MovementRange = size * 0.35f; });
    }

    public static OnScreenButton TouchButton(Transform parent, string buttonName, string label, float size = 110)
    {
        var go = Element(parent, "Touch " + buttonName, out var rt);
        rt.SizeDelta = new Vector2(size, size);
        Disc(go, size, 0.14f);
        // The label scales with the button: size 110 gives a font size of 22.
        Label(rt.Transform, label, size * 0.2f, TextAnchor.MiddleCenter);
        return go.AddComponent<OnScreenButton>(x => x.ButtonName = buttonName);
    }
}
