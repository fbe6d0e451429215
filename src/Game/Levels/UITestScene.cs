/*
 * Fills one canvas with widgets and wires enough behaviour to try them: buttons write to a status
 * line, the slider rewrites the volume label, and an item can be dragged from slot to slot.
 * Parents are created before their children, as each widget needs its parent's transform. A drag
 * is shared by two private behaviours: TestDragItem lifts itself onto the canvas, TestSlot.OnDrop
 * may give it a new Home, and OnEndDrag then settles it there, so the drop has to arrive before
 * the drag ends. OpenAtStart opens the quality list from Start, after Build has set its target.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A panel with one of every UI widget, to look at and to poke: buttons, toggles, tabs, a slider,
/// a drop-down (opened at start), a scroll list, a slot grid with a draggable item, fill bars,
/// a raw texture, a faded group, coloured rich text and the touch sticks and jump button.
/// </summary>
public sealed class UITestScene : SceneDefinition
{
    public const string SceneName = "UITest";
    public override string Name => SceneName;

    public override void Build()
    {
        var canvas = UIBuilder.Canvas("UI Test Canvas");
        // laid out for a wide screen: on a squarer one keep the full width, the spare height goes below
        canvas.MatchWidthOrHeight = 0;
        var es = UIBuilder.EventSystem();
        var root = canvas.Transform;
        UIBuilder.Panel(root, "Backdrop", new Color4(0.09f, 0.09f, 0.11f));

        var title = UIBuilder.Text(root, "<color=#c23b22>OVERTIME</color>  UI test panel  <color=#7fbf7f>every widget</color>", 34, TextAnchor.MiddleLeft);
        // The anchor (0, 1) is the top left corner, so x offsets run right and negative y offsets
        // run down the screen.
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(900, 50), new Vector2(40, -20));
        title.ShadowColor = new Color4(0, 0, 0, 0.9f);
        title.ShadowOffset = new Vector2(2, -2);
        title.WordWrap = false;

        // ---- left column: selectables in a vertical layout
        var left = UIBuilder.Panel(root, "Controls Panel");
        left.CornerRadius = 10;
        left.RectTransform.Place(new Vector2(0, 1), new Vector2(380, 600), new Vector2(40, -90));
        var col = left.SceneObject.AddComponent<VerticalLayoutGroup>();
        col.Padding = RectOffset.All(16);
        col.Spacing = 10;
        // Keeps the rows at the heights given through Fixed instead of sharing out the spare
        // space: ten rows make 362, nine gaps 90 and the padding 32, so 484 of the panel's 600 are
        // used.
        col.ChildForceExpandHeight = false;
        var status = UIBuilder.Text(left.Transform, "Click a button", 20, TextAnchor.MiddleLeft, new Color4(0.7f, 0.7f, 0.68f));
        Fixed(status, 28);
        var start = UIBuilder.Button(left.Transform, "Start Shift", () => status.Value = "<color=#7fbf7f>Shift started</color>");
        Fixed(start, 46);
        Fixed(UIBuilder.Button(left.Transform, "Options", () => status.Value = "Options pressed"), 46);
        var locked = UIBuilder.Button(left.Transform, "Locked (disabled)");
        locked.Interactable = false;
        Fixed(locked, 46);
        Fixed(UIBuilder.Toggle(left.Transform, "Subtitles", true), 36);
        Fixed(UIBuilder.Toggle(left.Transform, "Invert look"), 36);
        var volume = UIBuilder.Text(left.Transform, "Volume 70%", 20, TextAnchor.MiddleLeft);
        Fixed(volume, 26);
        var slider = UIBuilder.Slider(left.Transform, 0, 100, 70);
        slider.WholeNumbers = true;
        // The listener answers changes made from here on, so the label's first text and the
        // slider's first value are both written out as 70 and have to be changed together.
        slider.OnValueChanged.AddListener(v => volume.Value = $"Volume {v:0}%");
        Fixed(slider, 30);
        Fixed(UIBuilder.Text(left.Transform, "Quality", 20, TextAnchor.MiddleLeft), 26);
        var quality = UIBuilder.Dropdown(left.Transform, new[] { "Low", "Medium", "High", "Ultra" }, 2);
        Fixed(quality, 42);
        es.FirstSelected = start.SceneObject;

        // ---- tabs: toggles in a group, in a row
        var tabs = UIBuilder.Element(root, "Tabs", out var tabsRt);
        tabsRt.Place(new Vector2(0, 1), new Vector2(780, 44), new Vector2(450, -90));
        var row = tabs.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        var group = tabs.AddComponent<ToggleGroup>();
        // One tab starts on, which gives the group a single choice from the beginning.
        foreach (var (name, on) in new[] { ("Inventory", true), ("Objectives", false), ("Map", false) })
        {
            var t = UIBuilder.Toggle(tabsRt.Transform, name, on);
            t.Group = group;
        }

        // ---- scroll list
        var scroll = UIBuilder.ScrollView(root, out var content);
        scroll.RectTransform.Place(new Vector2(0, 1), new Vector2(360, 260), new Vector2(450, -150));
        string[] notes = { "Day 1: quota $300", "<color=#d4a017>Warning:</color> lights flicker", "Sold: stapler $12", "Sold: <color=#7fbf7f>monitor $48</color>",
            "Find the keycard", "Day 2: quota $375", "Sold: mug $3", "Promotion pending", "The dealer waits", "Do not look back" };
        foreach (var n in notes)
        {
            // Rows go under the scroll view's content, not the view itself. Ten rows of 30 make at
            // least 300 in a view 260 high, so there is something to scroll.
            var t = UIBuilder.Text(content.Transform, n, 20, TextAnchor.MiddleLeft);
            t.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        }

        // ---- slot grid with a draggable item
        var grid = UIBuilder.Panel(root, "Slots");
        grid.CornerRadius = 8;
        grid.RectTransform.Place(new Vector2(0, 1), new Vector2(400, 216), new Vector2(830, -150));
        var gl = grid.SceneObject.AddComponent<GridLayoutGroup>();
        gl.CellSize = new Vector2(84, 84);
        gl.Spacing = new Vector2(10, 10);
        gl.Padding = RectOffset.All(14);
        gl.Constraint = GridConstraint.FixedColumnCount;
        // Eight slots in four columns give two rows. Across, 4 x 84 + 3 x 10 + 2 x 14 = 394 of the
        // 400; down, 2 x 84 + 10 + 28 = 206 of the 216. A larger cell or gap needs a larger panel.
        gl.ConstraintCount = 4;
        Image? firstSlot = null;
        for (int i = 0; i < 8; i++)
        {
            var slot = UIBuilder.Image(grid.Transform, "Slot " + i, new Color4(0.14f, 0.14f, 0.17f), default);
            slot.CornerRadius = 6;
            slot.BorderWidth = 1;
            slot.SceneObject.AddComponent<TestSlot>();
            // Keeps slot 0 and ignores the later ones; as the loop runs eight times, the item
            // below has a parent.
            firstSlot ??= slot;
        }
        var item = UIBuilder.Image(firstSlot!.Transform, "Flashlight", new Color4(0.85f, 0.7f, 0.25f), default);
        // An inset of 12 on each side leaves a 60 x 60 item in an 84 x 84 slot. OnEndDrag uses the
        // same inset, so change both.
        item.RectTransform.Stretch(12);
        item.CornerRadius = 10;
        item.SceneObject.AddComponent<TestDragItem>();
        var itemLabel = UIBuilder.Text(item.Transform, "ITEM", 16, TextAnchor.MiddleCenter, new Color4(0.1f, 0.1f, 0.1f));
        itemLabel.RectTransform.Stretch();

        // ---- bars, raw texture, faded group
        var bars = UIBuilder.Element(root, "Bars", out var barsRt);
        barsRt.Place(new Vector2(0, 1), new Vector2(780, 120), new Vector2(450, -430));
        // Each track is created before its fill and has the same place and size, so the fill lies
        // over it and the track shows where the bar is empty.
        var track = UIBuilder.Image(barsRt.Transform, "Health Track", new Color4(0.15f, 0.15f, 0.17f), new Vector2(300, 22));
        track.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 22), new Vector2(0, -10));
        var track2 = UIBuilder.Image(barsRt.Transform, "Stamina Track", new Color4(0.15f, 0.15f, 0.17f), new Vector2(300, 14));
        track2.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 14), new Vector2(0, -44));
        var health = UIBuilder.Image(barsRt.Transform, "Health", new Color4(0.7f, 0.12f, 0.1f), new Vector2(300, 22));
        health.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 22), new Vector2(0, -10));
        health.Type = ImageType.Filled;
        // 0.65 of 300 units fills 195. The text beside the bar is fixed, so it does not follow
        // this value.
        health.FillAmount = 0.65f;
        var healthBack = UIBuilder.Text(barsRt.Transform, "Health 65%", 18, TextAnchor.MiddleLeft);
        healthBack.RectTransform.Place(new Vector2(0, 1), new Vector2(200, 22), new Vector2(310, -10));
        var stamina = UIBuilder.Image(barsRt.Transform, "Stamina", new Color4(0.3f, 0.6f, 0.35f), new Vector2(300, 14));
        stamina.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 14), new Vector2(0, -44));
        stamina.Type = ImageType.Filled;
        stamina.FillAmount = 0.4f;
        var radial = UIBuilder.Image(barsRt.Transform, "Save Icon", new Color4(0.9f, 0.9f, 0.9f, 0.85f), new Vector2(70, 70));
        radial.RectTransform.Place(new Vector2(0, 1), new Vector2(70, 70), new Vector2(520, -4));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        // 0.7 of a full turn, an arc of 252 degrees.
        radial.FillAmount = 0.7f;
        var raw = new SceneObject("Noise", barsRt.Transform).AddComponent<RawImage>();
        raw.Texture = Checker();
        // The square 32 x 32 picture is stretched to 100 x 70, so its cells come out 12.5 wide and
        // 8.75 high.
        raw.RectTransform.Place(new Vector2(0, 1), new Vector2(100, 70), new Vector2(620, -4));
        var faded = UIBuilder.Text(barsRt.Transform, "Faded group (alpha 0.4)", 20, TextAnchor.MiddleLeft);
        faded.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 30), new Vector2(0, -80));
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.4f;

        // ---- touch controls
        var move = UIBuilder.Stick(root, "Movement", 140);
        move.RectTransform.Place(new Vector2(0, 0), new Vector2(140, 140), new Vector2(470, 20));
        var look = UIBuilder.Stick(root, "Look", 140);
        // Anchored at the bottom right, so a negative x moves the stick inwards from the screen's
        // edge.
        look.RectTransform.Place(new Vector2(1, 0), new Vector2(140, 140), new Vector2(-160, 20));
        var jump = UIBuilder.TouchButton(root, "Jump", "JUMP", 90);
        jump.RectTransform.Place(new Vector2(1, 0), new Vector2(90, 90), new Vector2(-40, 45));
        var hint = UIBuilder.Text(root, "Touch: sticks \"Movement\" and \"Look\", button \"Jump\"", 18, TextAnchor.MiddleCenter, new Color4(0.6f, 0.6f, 0.6f));
        hint.RectTransform.Place(new Vector2(0, 0), new Vector2(340, 60), new Vector2(630, 60), new Vector2(0, 0));

        quality.SceneObject.AddComponent<OpenAtStart>().Target = quality;
    }

    /// <summary>
    /// Tells the column's layout group how high a row should be. It adds a new LayoutElement
    /// without looking for one, so call it once per widget.
    /// </summary>
    private static void Fixed(UIBehaviour c, float height) => c.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;

    private static Sprite Checker()
    {
        const int n = 32;
        var px = new Color4[n * n];
        // Pixels are stored row by row. Whole-number division by 4 groups them into 8 x 8 cells,
        // and the parity of the two cell numbers picks the colour: x 5, y 2 gives 1 + 0, odd and
        // red; x 5, y 6 gives 1 + 1, even and grey.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                px[y * n + x] = ((x / 4 + y / 4) % 2 == 0) ? new Color4(0.25f, 0.25f, 0.3f) : new Color4(0.5f, 0.1f, 0.1f);
        return Sprite.FromPixels("Checker", n, n, px);
    }

    /// <summary>Shows the drop-down's list in the test panel's first frames.</summary>
    private sealed class OpenAtStart : Behaviour
    {
        public Dropdown? Target;
        /// <summary>
        /// The second test uses the component's own conversion to bool, so a reference that is set
        /// but converts to false is passed over too.
        /// </summary>
        protected override void Start() { if (Target is not null && Target) Target.Show(); }
    }

    private sealed class TestSlot : UIBehaviour, IDropHandler
    {
        public void OnDrop(PointerEventData e)
        {
            // Takes an object that carries a TestDragItem, and takes it when the slot has no
            // child. During a drag the item hangs under the canvas, so the slot it came from
            // counts as empty and accepts it back. A refused drop leaves Home as it was, and the
            // item returns there.
            if (e.PointerDrag?.GetComponent<TestDragItem>() is { } item && Transform.ChildCount == 0) item.Home = RectTransform;
        }
    }

    private sealed class TestDragItem : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public RectTransform? Home;
        public void OnBeginDrag(PointerEventData e)
        {
            // Home is null until the first drag, when the starting slot is noted. Later drags keep
            // the value, which by then names the slot the item rests in.
            Home ??= RectTransform.ParentRect;
            // Leaves the slot while dragged, which empties it for TestSlot's child count and frees
            // the item from the grid's layout.
            RectTransform.SetParent(RectTransform.RootCanvas()!.RectTransform);
        }
        /// <summary>
        /// The pointer's position is used as it comes, with no grab offset kept, so the item's
        /// pivot jumps to the pointer.
        /// </summary>
        public void OnDrag(PointerEventData e) => RectTransform.Position = e.Position;
        public void OnEndDrag(PointerEventData e)
        {
            RectTransform.SetParent(Home, false);
            // Dragging has overwritten the position, so the item is fitted to its slot again,
            // whether that is a new one or the old.
            RectTransform.Stretch(12);
        }
    }
}
