/*
 * Drives the ready-made widgets through pad, keyboard, mouse and touch input, and checks their
 * state, events and focus. Most tests place widgets with the fixture, queue input on the headless
 * host and step it, since input takes effect only when a frame runs; a mouse click or tap is
 * followed by two frames. The last two tests need no host: they call the rich text parser and the
 * event type directly.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void PadNavigationMovesFocusBetweenButtons()
    {
        using var ui = new UIFixture();
        var pad = ui.Host.Input.ConnectPad(PadFamily.DualShock);
        // a 2×2 block of buttons plus a disabled one below
        var tl = UIFixture.At(UIBuilder.Button(ui.Root, "TL"), new Vector2(400, 500), new Vector2(200, 50));
        var tr = UIFixture.At(UIBuilder.Button(ui.Root, "TR"), new Vector2(700, 500), new Vector2(200, 50));
        var bl = UIFixture.At(UIBuilder.Button(ui.Root, "BL"), new Vector2(400, 400), new Vector2(200, 50));
        var br = UIFixture.At(UIBuilder.Button(ui.Root, "BR"), new Vector2(700, 400), new Vector2(200, 50));
        var off = UIFixture.At(UIBuilder.Button(ui.Root, "Off"), new Vector2(400, 300), new Vector2(200, 50));
        // It lies straight below BL, so a search by position alone would find it.
        off.Interactable = false;
        int clicks = 0;
        br.OnClick.AddListener(() => clicks++);
        // Only names the candidate; it gains focus with the first navigation input, not when the
        // scene starts.
        ui.Events.FirstSelected = tl.SceneObject;
        ui.Host.Step();

        SceneObject? Sel() => ui.Events.CurrentSelected;
        // Two frames run before focus is read, to cover the press and its release.
        void Tap(GamepadButton b) { pad.Tap(b); ui.Host.Step(2); }

        Tap(GamepadButton.DpadDown);      // nothing selected yet: the first button takes focus
        Assert.Same(tl.SceneObject, Sel());
        Tap(GamepadButton.DpadRight);
        Assert.Same(tr.SceneObject, Sel());
        Tap(GamepadButton.DpadDown);
        Assert.Same(br.SceneObject, Sel());
        Assert.True(br.IsSelected && !tr.IsSelected);
        Tap(GamepadButton.DpadLeft);
        Assert.Same(bl.SceneObject, Sel());
        Tap(GamepadButton.DpadDown);      // the disabled button is skipped: nothing further down
        Assert.Same(bl.SceneObject, Sel());

        // explicit navigation wins over position
        bl.Navigation = Engine.UI.Navigation.Explicit(right: tl);
        // By position the right neighbour of BL is BR, so arriving at TL shows that the explicit
        // link was used.
        Tap(GamepadButton.DpadRight);
        Assert.Same(tl.SceneObject, Sel());

        // the stick navigates too, with a repeat while held; south submits
        pad.SetLeftStick(new Vector2(0.9f, 0));
        ui.Host.Step();
        Assert.Same(tr.SceneObject, Sel());
        // Centred again, or the held stick would repeat and move the focus along with the key
        // press that follows.
        pad.SetLeftStick(Vector2.Zero);
        ui.Host.Step();
        ui.Host.Input.Keyboard.Tap(Key.DownArrow);
        ui.Host.Step(2);
        Assert.Same(br.SceneObject, Sel());
        Tap(GamepadButton.South);
        Assert.Equal(1, clicks);

        // a selected button that goes away leaves nothing selected
        br.SceneObject.SetActive(false);
        // The selection is cleared as a frame runs, so step before reading it.
        ui.Host.Step();
        Assert.Null(Sel());
    }

    [Fact]
    public void ASecondEventSystemTakesOverWhenTheCurrentOneGoes()
    {
        using var ui = new UIFixture();
        // Created while another event system is current, the spare must wait and not take its
        // place.
        var spare = new SceneObject("Spare events").AddComponent<EventSystem>();
        Assert.Same(ui.Events, EventSystem.Current);
        int clicks = 0;
        UIFixture.At(UIBuilder.Button(ui.Root, "Go", () => clicks++), new Vector2(600, 300), new Vector2(200, 50));
        EngineObject.Destroy(ui.Events.SceneObject);
        // A frame has to pass for the destroyed system to go and the spare to become current.
        ui.Host.Step();
        Assert.Same(spare, EventSystem.Current);
        ui.MoveTo(600, 300);
        ui.Host.Input.Mouse.Click();
        ui.Host.Step(2);
        Assert.Equal(1, clicks); // the UI still takes input
    }

    [Fact]
    public void DropdownOpensPicksAndCloses()
    {
        using var ui = new UIFixture();
        // 40 tall around y = 500, so the box's lower edge is at 480, the limit the item check
        // below uses.
        var dd = UIFixture.At(UIBuilder.Dropdown(ui.Root, new[] { "Low", "Medium", "High" }, 0), new Vector2(640, 500), new Vector2(260, 40));
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        var created = new List<string>();
        dd.OnListCreated.AddListener(l => created.Add(l.Name));
        ui.Host.Step();
        Assert.Equal("Low", dd.CaptionText!.PlainText);
        // The list exists only while the dropdown is open, so finding it by name tells whether it
        // is on screen.
        Assert.Null(SceneObject.Find("Dropdown List"));

        ui.MoveTo(640, 500);
        ui.Host.Input.Mouse.Click();
        ui.Host.Step(2);
        Assert.True(dd.IsExpanded);
        Assert.NotNull(SceneObject.Find("Dropdown List"));
        Assert.Equal(new[] { "Dropdown List" }, created);
        // items sit below the box, one per option; the third is the pick
        var items = dd.List!.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(3, items.Count);
        // Read before the click, because picking an item removes the list along with its
        // rectangles.
        var high = items[2].GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.True(high.Y < 480);
        ui.MoveTo(high.X, high.Y);
        ui.Host.Input.Mouse.Click();
        ui.Host.Step(2);
        Assert.False(dd.IsExpanded);
        Assert.Null(SceneObject.Find("Dropdown List"));
        Assert.Equal(2, dd.Value);
        Assert.Equal("High", dd.CaptionText.PlainText);
        // Just one entry: opening the list raises no change event, only the pick does.
        Assert.Equal(new[] { 2 }, picked);

        // open again and click outside: closes without a change
        ui.MoveTo(640, 500);
        ui.Host.Input.Mouse.Click();
        ui.Host.Step(2);
        Assert.True(dd.IsExpanded);
        // Far from both the box and its list, so the click can only dismiss.
        ui.MoveTo(100, 100);
        ui.Host.Input.Mouse.Click();
        ui.Host.Step(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);

        // by keyboard: submit opens on the current item, up moves, submit picks
        dd.Select();
        ui.Host.Input.Keyboard.Tap(Key.Enter);
        ui.Host.Step(2);
        Assert.True(dd.IsExpanded);
        // The list opened with focus on index 2, so one move up reaches index 1, Medium.
        ui.Host.Input.Keyboard.Tap(Key.UpArrow);
        ui.Host.Step(2);
        ui.Host.Input.Keyboard.Tap(Key.Enter);
        ui.Host.Step(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
        // The next Enter depends on this, as submit goes to the selected element.
        Assert.Same(dd.SceneObject, ui.Events.CurrentSelected); // focus comes back to the box

        // escape closes without picking
        ui.Host.Input.Keyboard.Tap(Key.Enter);
        ui.Host.Step(2);
        ui.Host.Input.Keyboard.Tap(Key.Escape);
        ui.Host.Step(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
    }

    [Fact]
    public void TogglesAndTabGroups()
    {
        using var ui = new UIFixture();
        var group = new SceneObject("tabs").AddComponent<ToggleGroup>();
        var a = UIFixture.At(UIBuilder.Toggle(ui.Root, "A", true), new Vector2(200, 300), new Vector2(200, 36));
        var b = UIFixture.At(UIBuilder.Toggle(ui.Root, "B"), new Vector2(500, 300), new Vector2(200, 36));
        a.Group = group;
        b.Group = group;
        // Listeners are added after both toggles joined the group, so the log holds only what the
        // clicks cause.
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("A " + v));
        b.OnValueChanged.AddListener(v => changes.Add("B " + v));
        ui.Host.Step();
        // The graphic is the mark that shows the state, enabled exactly when its toggle is on.
        Assert.True(a.Graphic!.Enabled);
        Assert.False(b.Graphic!.Enabled);

        ui.MoveTo(500, 300);
        ui.Host.Input.Mouse.Click();
        ui.Host.Step(2);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.Equal(new[] { "A False", "B True" }, changes); // the old tab goes off first
        // The pointer still rests on B, so this click would turn it off if the group allowed
        // having none on.
        ui.Host.Input.Mouse.Click(); // the last one on stays on
        ui.Host.Step(2);
        Assert.True(b.IsOn);
        Assert.True(b.Graphic.Enabled && !a.Graphic.Enabled);
    }

    [Fact]
    public void ScrollViewScrollsAndClipsHits()
    {
        using var ui = new UIFixture();
        var sv = UIFixture.At(UIBuilder.ScrollView(ui.Root, out var content), new Vector2(640, 360), new Vector2(300, 208));
        var buttons = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var b = UIBuilder.Button(content.Transform, "Row " + i);
            b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            buttons.Add(b);
        }
        ui.Host.Step(2);
        // Ten rows of 40, nine gaps of 4 and 8 of padding make 444, more than the 208 tall view,
        // so there is something to scroll.
        Assert.Equal(10 * 40 + 9 * 4 + 8, content.Size.Y, 1);
        // The normalized position is 1 at the top and 0 at the bottom.
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
        var row9 = buttons[9].RectTransform.ScreenRect.Center;
        // a row below the viewport cannot be hit where the mask hides it
        Assert.False(UISystem.Raycast(row9).IsValid);

        ui.MoveTo(640, 360);
        ui.Host.Input.Mouse.Scroll(-100); // far past the end clamps at the bottom
        ui.Host.Step(2);
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 3);
        // Scrolling moved the rows, so the earlier centre no longer points at row 9.
        row9 = buttons[9].RectTransform.ScreenRect.Center;
        Assert.Same(buttons[9].SceneObject, UISystem.Raycast(row9).SceneObject);

        // dragging a row scrolls instead of clicking it
        int clicks = 0;
        buttons[8].OnClick.AddListener(() => clicks++);
        // Row 8 is near the end of the list and so in view after the scroll to the bottom.
        var p = buttons[8].RectTransform.ScreenRect.Center;
        ui.MoveTo(p.X, p.Y);
        ui.Press();
        // Pulling down by 60 brings back earlier rows. With about 444 - 208 = 236 units of
        // overflow, that is roughly a quarter of the range, well above the 0.1 tested.
        ui.MoveTo(p.X, p.Y - 60);
        ui.Release();
        Assert.Equal(0, clicks);
        Assert.True(sv.VerticalNormalizedPosition > 0.1f);
    }

    [Fact]
    public void OnScreenStickAndButtonByTouch()
    {
        using var ui = new UIFixture();
        var stick = UIFixture.At(UIBuilder.Stick(ui.Root, "Movement", 200), new Vector2(200, 200), new Vector2(200, 200));
        var jump = UIFixture.At(UIBuilder.TouchButton(ui.Root, "Jump", "JUMP"), new Vector2(1100, 200), new Vector2(110, 110));
        int jumps = 0;
        // Raised as the finger lands, so the count is already 1 while the touch is still held.
        jump.OnDown.AddListener(() => jumps++);
        ui.Host.Step();
        var touch = ui.Host.Input.Touch;

        touch.Begin(1, new Vector2(200, 200));
        touch.Begin(2, new Vector2(1100, 200)); // a second finger at the same time
        ui.Host.Step();
        Assert.Equal(1, jumps);
        Assert.True(OnScreenButton.Get("Jump")!.IsPressed);
        // The knob travels at most 70 units, so 35 to the right reads as 0.5.
        touch.Move(1, new Vector2(200 + 35, 200));
        ui.Host.Step();
        Assert.Equal(new Vector2(0.5f, 0), OnScreenStick.Axes("Movement"));
        // 300 units up is far beyond that range: the axis stops at 1 and the knob at 70.
        touch.Move(1, new Vector2(200, 500)); // far up clamps at the range
        ui.Host.Step();
        Assert.Equal(new Vector2(0, 1), OnScreenStick.Axes("Movement"));
        Assert.Equal(70, stick.Knob!.AnchoredPosition.Y, 2);
        touch.End(1);
        touch.End(2);
        // Lifting the fingers must bring the axes back to zero and release the button once frames
        // have run.
        ui.Host.Step(2);
        Assert.Equal(Vector2.Zero, OnScreenStick.Axes("Movement"));
        Assert.False(jump.IsPressed);
        Assert.Equal(Vector2.Zero, OnScreenStick.Axes("Look")); // no such stick: zero, no error
    }

    /// <summary>
    /// Expected runs and their colours are lists split at '|', so a sample text cannot contain that
    /// character. Closing an inner colour returns to the outer one, as in blue, yellow, blue. An
    /// unknown colour leaves its opening tag in the text, yet the closing tag still vanishes and
    /// ends the run, giving two white runs.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "FFFFFFFF")]
    [InlineData("<color=#FF0000>red</color> rest", "red| rest", "FF0000FF|FFFFFFFF")]
    [InlineData("<color=green>Game Saved: </color> ", "Game Saved: | ", "008000FF|FFFFFFFF")]
    [InlineData("<color=\"#00F\">a<color=yellow>b</color>c</color>", "a|b|c", "0000FFFF|FFFF00FF|0000FFFF")]
    [InlineData("<b>bold</b> <size=30>big</size>", "bold| big", "FFFFFFFF|FFFFFFFF")] // a bold run of its own
    [InlineData("x <color=nope>y</color> 1 < 2", "x <color=nope>y| 1 < 2", "FFFFFFFF|FFFFFFFF")]
    public void RichTextRuns(string text, string pieces, string colors)
    {
        var runs = RichText.Parse(text, Color4.White);
        Assert.Equal(pieces.Split('|'), runs.Select(r => r.Text));
        Assert.Equal(colors.Split('|'), runs.Select(r => r.Color.ToHtml()));
    }

    [Fact]
    public void EventListenersAreIsolated()
    {
        var e = new UIEvent<int>();
        var got = new List<int>();
        // Kept in a variable so that the same delegate can be handed to RemoveListener later.
        Action<int> bad = _ => throw new InvalidOperationException("boom");
        e.AddListener(got.Add);
        e.AddListener(bad);
        e.AddListener(v => got.Add(v * 10));
        e.Invoke(2);
        // The listener after the throwing one still ran, and the exception did not escape Invoke.
        Assert.Equal(new[] { 2, 20 }, got);
        e.RemoveListener(bad);
        Assert.Equal(2, e.ListenerCount);
    }
}
