/*
 * Builds the options UI in code and hands its pieces to the two controllers that run it. Build
 * makes a tab button and a page for each name, fills the pages with rows, describes the widgets to
 * OptionsController through O and Section, and gives the rows to OptionsNavigation for focus
 * order. Position in the names array ties these together: tabs, pages, first options and
 * navigation lists share one index, and Controls is 2 throughout. MenuController receives the
 * binding-row template, the parent for its rows and the duplicate question. Both panels are left
 * inactive; PauseScreen shows the options through ShowPanel.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;
using Gloam.UI;
using TextAnchor = Engine.UI.TextAnchor;

/// <summary>
/// The options screen shared by the main menu and the pause menu: four tabs (display, sound,
/// controls, comfort), apply and back, the key-binding rows and the duplicate-binding question.
/// It fills the scene's <see cref="OptionsController"/> and <see cref="MenuController"/>.
/// </summary>
public static class OptionsScreen
{
    /// <summary>
    /// PauseScreen registers the panel under this tag and passes the same constant to ShowPanel, so
    /// the two cannot drift apart.
    /// </summary>
    public const string PanelTag = "Options";

    /// <summary>
    /// The null! fields really are null until Build assigns them. Build returns the object only
    /// after the last one is set, so callers can use them without null checks.
    /// </summary>
    public sealed class Parts
    {
        public SceneObject Panel = null!;
        public TabPanelEvents Events = new();
        public Transform ControlsList = null!;
        public SceneObject Duplicate = null!;
        public Text DuplicateText = null!;
        public Button DuplicateYes = null!, DuplicateNo = null!, Apply = null!, Back = null!;
        public readonly List<Selectable> Widgets = new();
        public readonly List<UITabButton> Tabs = new();
    }

    /// <summary>
    /// Overwrites the tabs and sections of the options controller and the binding and duplicate
    /// fields of the menu controller, so a second call with the same controllers replaces the first
    /// wiring. The onBack action serves both the Back button and the cancel event. Nothing here
    /// closes the panel, so onBack has to do it.
    /// </summary>
    public static Parts Build(Transform canvas, OptionsController options, MenuController menu, Action onBack)
    {
        var p = new Parts();
        var panel = UIBuilder.Panel(canvas, "Options Panel", MenuWidgets.Panel);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 620), Vector2.Zero);
        panel.CornerRadius = 6;
        p.Panel = panel.SceneObject;

        var title = MenuWidgets.Title(panel.Transform, "OPTIONS", 34);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(400, 50), new Vector2(30, -14), new Vector2(0, 1));

        // tab buttons across the top
        string[] names = { "Display", "Sound", "Controls", "Comfort" };
        var tabRow = UIBuilder.Element(panel.Transform, "Tabs", out var tabRt);
        tabRt.Place(new Vector2(0, 1), new Vector2(800, 40), new Vector2(30, -70), new Vector2(0, 1));
        var h = tabRow.AddComponent<HorizontalLayoutGroup>();
        // Four buttons of 190 and three gaps of 8 take 784 of the row's 800; a fifth tab would not
        // fit at this width.
        h.Spacing = 8;
        // Both arrays are indexed like names. The literals 0 to 3 used further down rely on that
        // order, so inserting or moving a name means changing them too.
        var tabs = new TabViewData[names.Length];
        var pages = new Transform[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A for loop has a single i that its lambdas share. Without this copy each tab would
            // call SelectTab(4), the value i holds once the loop has ended.
            int index = i;
            var tb = UIBuilder.Element(tabRow.Transform, "Tab " + names[i], out var tbr);
            tbr.SizeDelta = new Vector2(190, 40);
            var img = tb.AddComponent<Image>();
            // Matches NormalColor below, so the image already has its resting colour before any
            // hover or press.
            img.Color = new Color4(0.12f, 0.12f, 0.13f, 1f);
            var label = UIBuilder.Text(tbr.Transform, names[i].ToUpperInvariant(), 20, TextAnchor.MiddleCenter, MenuWidgets.Bone, "Label");
            label.RectTransform.Stretch();
            var tab = tb.AddComponent<UITabButton>(t =>
            {
                t.ButtonImage = img;
                t.NormalColor = new Color4(0.12f, 0.12f, 0.13f, 1f);
                t.HoverColor = new Color4(0.2f, 0.15f, 0.15f, 1f);
                t.PressedColor = new Color4(0.3f, 0.08f, 0.08f, 1f);
                t.HoldColor = MenuWidgets.Blood;
            });
            tab.OnClick += () => options.SelectTab(index);
            p.Tabs.Add(tab);

            var page = UIBuilder.Element(panel.Transform, "Page " + names[i], out var pr);
            pr.AnchorMin = new Vector2(0, 0);
            pr.AnchorMax = new Vector2(1, 1);
            // The insets keep the page clear of its neighbours: the bottom buttons reach 20 + 50 =
            // 70, under the 80 left here, and the tab row ends 70 + 40 = 110 from the top, under
            // the 120 left there. In the 860 by 620 panel that makes a page of 800 by 420.
            pr.OffsetMin = new Vector2(30, 80);
            pr.OffsetMax = new Vector2(-30, -120);
            pages[i] = page.Transform;
            // FirstOption has to wait, because the rows it points to are built after this loop.
            tabs[i] = new TabViewData { TabContents = page, ButtonToSelect = tab, IsControls = i == 2 };
        }

        // Page 2 gets no column: its look block and scroll view are placed by their own anchors.
        var display = Page(pages[0]);
        var sound = Page(pages[1]);
        var comfort = Page(pages[3]);

        // display
        var res = MenuWidgets.Dropdown(display, "Resolution", new[] { "1280x720" }, out var resRow);
        var mode = MenuWidgets.Select(display, "Window Mode", new[] { "Fullscreen", "Borderless", "Windowed" }, out var modeRow);
        var vsync = MenuWidgets.Toggle(display, "Vertical Sync", out var vsyncRow);
        var aa = MenuWidgets.Select(display, "Antialiasing", new[] { "Off", "2x", "4x", "8x" }, out var aaRow);
        var tex = MenuWidgets.Select(display, "Texture Quality", new[] { "Low", "Medium", "High", "Full" }, out var texRow);
        var shadows = MenuWidgets.Select(display, "Shadows", new[] { "Low", "Medium", "High", "Very High" }, out var shadowRow);
        var ao = MenuWidgets.Toggle(display, "Ambient Occlusion", out var aoRow);
        var blur = MenuWidgets.Toggle(display, "Motion Blur", out var blurRow);
        var bloom = MenuWidgets.Toggle(display, "Bloom", out var bloomRow);
        var grain = MenuWidgets.Toggle(display, "Film Grain", out var grainRow);
        // sound
        var volume = MenuWidgets.Slider(sound, "Master Volume", 0, 1, 1, "0%", out var volRow);
        // comfort
        var bob = MenuWidgets.Toggle(comfort, "Head Bob", out var bobRow);
        var shake = MenuWidgets.Toggle(comfort, "Camera Shake", out var shakeRow);
        var captions = MenuWidgets.Toggle(comfort, "Captions", out var capRow);
        var ads = MenuWidgets.Toggle(comfort, "Advertisements", out var adsRow);

        // controls: look settings above the binding rows, which scroll
        var controlsTop = UIBuilder.Element(pages[2], "Look", out var ctr);
        // Hangs from the page's top edge at full width; with the pivot on that edge, the height of
        // 130 extends downwards.
        ctr.AnchorMin = new Vector2(0, 1);
        ctr.AnchorMax = new Vector2(1, 1);
        ctr.Pivot = new Vector2(0.5f, 1);
        ctr.SizeDelta = new Vector2(0, 130);
        MenuWidgets.Column(controlsTop, 6);
        var sens = MenuWidgets.Slider(controlsTop.Transform, "Look Sensitivity", 0.1f, 3f, 1f, "0.0", out var sensRow);
        var invert = MenuWidgets.Toggle(controlsTop.Transform, "Invert Look", out var invRow);
        var fov = MenuWidgets.Slider(controlsTop.Transform, "Field of View", 50, 100, 65, "0", out var fovRow);
        // The format "0" shows no decimals, so without whole steps a value such as 65.4 would be
        // displayed as 65.
        fov.slider!.WholeNumbers = true;
        var scroll = UIBuilder.ScrollView(pages[2], out var content, "Bindings");
        scroll.RectTransform.AnchorMin = new Vector2(0, 0);
        scroll.RectTransform.AnchorMax = new Vector2(1, 1);
        scroll.RectTransform.OffsetMin = Vector2.Zero;
        // Starts 136 below the page top, just under the 130 high look block with the same gap of 6
        // as between rows. That leaves 284 of the page's 420 for the bindings.
        scroll.RectTransform.OffsetMax = new Vector2(0, -136);
        scroll.Horizontal = false;
        scroll.SceneObject.AddComponent<ScrollToSelection>().scroll = scroll;
        p.ControlsList = content.Transform;

        options.optionTabs = tabs;
        // Each first option is the top row of its page. When rows are reordered, change it here
        // and in the navigation lists below.
        tabs[0].FirstOption = resRow;
        tabs[1].FirstOption = volRow;
        tabs[2].FirstOption = sensRow;
        tabs[2].FirstOptionAlt = sensRow;
        tabs[3].FirstOption = bobRow;
        // Ties each widget to its key and kind. The Custom entries carry a default as text, and
        // the two sliders among them start at the same numbers ("1" and "65"); the other kinds
        // leave the default empty.
        options.GameOptions = new List<OptionSection>
        {
            Section("Display",
                O("resolution", res, OptionType.Resolution), O("window_mode", mode, OptionType.Fullscreen), O("vsync", vsync, OptionType.VSync),
                O("antialiasing", aa, OptionType.Antialiasing), O("texture_quality", tex, OptionType.TextureQuality),
                O("shadow_quality", shadows, OptionType.ShadowResolution), O("ambient_occlusion", ao, OptionType.PostAmbient),
                O("motion_blur", blur, OptionType.PostMotionBlur), O("bloom", bloom, OptionType.PostBloom), O("film_grain", grain, OptionType.PostGrain)),
            Section("Sound", O("master_volume", volume, OptionType.Volume)),
            Section("Controls",
                O(OptionsApplier.Sensitivity, sens, OptionType.Custom, "1"), O(OptionsApplier.InvertLook, invert, OptionType.Custom, "False"),
                O(OptionsApplier.FieldOfView, fov, OptionType.Custom, "65")),
            Section("Comfort",
                O(OptionsApplier.HeadBob, bob, OptionType.Custom, "True"), O(OptionsApplier.CameraShake, shake, OptionType.Custom, "True"),
                O(OptionsApplier.CaptionsOn, captions, OptionType.Custom, "False"), O(AdsManager.AdsOption, ads, OptionType.Custom, "True")),
        };
        p.Widgets.AddRange(new Selectable[] { resRow, modeRow, vsyncRow, aaRow, texRow, shadowRow, aoRow, blurRow, bloomRow, grainRow, volRow, sensRow, invRow, fovRow, bobRow, shakeRow, capRow, adsRow });
        // The outer index must match the tab index, and the inner order is the order in which
        // focus moves. The controls entry lists only the three look rows, because
        // OptionsNavigation appends the binding rows itself: with ten selectable bindings its
        // chain has 13 stops.
        panel.SceneObject.AddComponent<OptionsNavigation>(n =>
        {
            n.menu = menu;
            n.controlsPage = 2;
            n.pages = new[]
            {
                new List<Selectable> { resRow, modeRow, vsyncRow, aaRow, texRow, shadowRow, aoRow, blurRow, bloomRow, grainRow },
                new List<Selectable> { volRow },
                new List<Selectable> { sensRow, invRow, fovRow },
                new List<Selectable> { bobRow, shakeRow, capRow, adsRow },
            };
        });

        // apply and back along the bottom
        var bottom = UIBuilder.Element(panel.Transform, "Buttons", out var br);
        // The width is exact: two buttons of 190 and a gap of 12 make 392.
        br.Place(new Vector2(1, 0), new Vector2(392, 50), new Vector2(-30, 20), new Vector2(1, 0));
        var bh = bottom.AddComponent<HorizontalLayoutGroup>();
        bh.Spacing = 12;
        p.Apply = MenuWidgets.Button(bottom.Transform, "Apply", () => menu.ApplyChanges(), 46, 22, 190);
        p.Back = MenuWidgets.Button(bottom.Transform, "Back", onBack, 46, 22, 190);
        var hint = UIBuilder.Text(panel.Transform, "[ and ] or the shoulder buttons change tabs. F applies.", 16, TextAnchor.MiddleLeft, MenuWidgets.Dim, "Hint");
        // The hint covers 30 to 430 across the panel and the buttons begin at 860 - 30 - 392 =
        // 438, so a wider hint box would run into them.
        hint.RectTransform.Place(new Vector2(0, 0), new Vector2(400, 40), new Vector2(30, 24), new Vector2(0, 0));
        hint.WordWrap = false;

        // the duplicate-binding question
        var dup = UIBuilder.Panel(canvas, "Duplicate Panel", new Color4(0.05f, 0.02f, 0.02f, 0.97f));
        // Its parent is the canvas, not the options panel, so it stays where it is when
        // PauseScreen moves that panel under its own.
        dup.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 220), Vector2.Zero);
        dup.CornerRadius = 6;
        // The string is not interpolated: {action} stays in the text as a literal marker.
        var dupText = UIBuilder.Text(dup.Transform, "This control is already used by {action}. Use it here and unbind it there?", 22, TextAnchor.MiddleCenter, MenuWidgets.Bone, "Question");
        dupText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(500, 110), new Vector2(0, -20), new Vector2(0.5f, 1));
        var dupButtons = UIBuilder.Element(dup.Transform, "Answers", out var dbr);
        dbr.Place(new Vector2(0.5f, 0), new Vector2(420, 50), new Vector2(0, 24), new Vector2(0.5f, 0));
        dupButtons.AddComponent<HorizontalLayoutGroup>().Spacing = 16;
        p.DuplicateYes = MenuWidgets.Button(dupButtons.Transform, "Yes", () => menu.ManageDuplicateBinding(true), 46, 22, 190);
        p.DuplicateNo = MenuWidgets.Button(dupButtons.Transform, "No", () => menu.ManageDuplicateBinding(false), 46, 22, 190);
        dup.SceneObject.SetActive(false);
        p.Duplicate = dup.SceneObject;
        p.DuplicateText = dupText;

        // The row template is shared between calls, while the parent belongs to this panel's
        // scroll view.
        menu.ControlPrefab = ControlRow();
        menu.ControlsParent = content.Transform;
        menu.DuplicateInputPanel = dup.SceneObject;
        menu.DuplicateInputText = dupText;
        menu.DuplicateFirstButton = p.DuplicateYes;
        menu.DuplicateRestrict = new Selectable[] { p.Apply, p.Back };
        // The events run the same actions as the Apply and Back buttons, so both routes must be
        // changed together.
        p.Events.OnApply += () => menu.ApplyChanges();
        p.Events.OnCancel += onBack;
        p.Panel.SetActive(false);
        return p;
    }

    /// <summary>
    /// Stacks the page's rows with a gap of 6 and returns the same transform, ready to be the rows'
    /// parent.
    /// </summary>
    private static Transform Page(Transform page)
    {
        MenuWidgets.Column(page.SceneObject, 6);
        return page;
    }

    /// <summary>
    /// An omitted default becomes an empty string, never null.
    /// </summary>
    private static OptionObject O(string prefix, OptionBehaviour widget, OptionType type, string defaultValue = "") =>
        new() { Prefix = prefix, Instance = widget, Option = type, DefaultValue = defaultValue };

    private static OptionSection Section(string name, params OptionObject[] options) => new() { Section = name, OptionObjects = options.ToList() };

    /// <summary>
    /// Null until the first ControlRow call, then kept for the life of the program. The factory
    /// captures nothing from a particular Build, which is what lets several menus share one
    /// template.
    /// </summary>
    private static ObjectTemplate? _row;

    /// <summary>One binding row: the action's name, its control as a glyph (or text) and the button that rebinds it.</summary>
    public static ObjectTemplate ControlRow() => _row ??= new ObjectTemplate("Control Row", () =>
    {
        // The row is made without a parent. The cast throws if MenuWidgets.Button yields another
        // kind of button, so a change there shows up here.
        var b = (MenuRowButton)MenuWidgets.Button(null!, "", null, 36, 18);
        b.SceneObject.Name = "Control Row";
        // Looked up before the binding text is added, while the button's own label is the only
        // Text this method has to reckon with; later the search would have two candidates.
        var label = b.SceneObject.GetComponentInChildren<Text>()!;
        var glyph = UIBuilder.Image(b.Transform, "Glyph", Color4.White, new Vector2(30, 30));
        glyph.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(30, 30), new Vector2(-20, 0), new Vector2(1, 0.5f));
        // The text fills the right half of the row and overlaps the glyph's place.
        // InputActionProperties gets both, with the image chosen for keyboard and console alike.
        var key = UIBuilder.Text(b.Transform, "", 18, TextAnchor.MiddleRight, MenuWidgets.Bone, "Binding");
        key.RectTransform.AnchorMin = new Vector2(0.5f, 0);
        key.RectTransform.AnchorMax = new Vector2(1, 1);
        key.RectTransform.OffsetMin = Vector2.Zero;
        key.RectTransform.OffsetMax = new Vector2(-16, 0);
        b.SceneObject.AddComponent<InputActionProperties>(p =>
        {
            p.actionNameText = label;
            p.displayText = key;
            p.displaySprite = glyph;
            p.controlBtn = b;
            p.keybaordDisplay = InputActionProperties.DisplayType.Image;
            p.consoleDisplay = InputActionProperties.DisplayType.Image;
        });
        return b.SceneObject;
    });
}
