/*
 * Plays the office headlessly and checks what stands where on screen. Each test starts an
 * OfficePlaythrough, taps Enter to answer the welcome letter, steps frames so the layout settles,
 * and then compares screen rectangles or active flags. The window size lives in the static
 * UIScreen.HeadlessSize, so a test that changes it does so before starting the playthrough and
 * puts 1280x720 back in a finally block, even when an assertion throws. References to HUD objects
 * are often taken once and read again after a panel opens or closes.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Gloam.UI;

namespace Game.Tests;

/// <summary>The office's HUD laid out at the window sizes the game offers, as a player sees it.</summary>
public class OfficeHudLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with a
    /// spanning x 0 to 10 and b spanning 10 to 20, b.X &lt; a.XMax is 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // the notification boxes a player can see (their object shown and not faded out)
    private static List<Rect> VisibleNotifications(Gloam_GameManager gm)
    {
        var boxes = new List<Rect>();
        // A notification without a label counts as having alpha 0 and is left out, as is one whose
        // label has faded to 0.05 or less.
        foreach (var n in gm.popups.QuickMessageContent!.SceneObject.GetComponentsInChildren<Notification>(true))
            if (n.Graphic is { } g && g.SceneObject.ActiveInHierarchy && (n.Label?.Color.A ?? 0f) > 0.05f)
                boxes.Add(g.RectTransform.ScreenRect);
        return boxes;
    }

    /// <summary>
    /// Raises a message while the sale panel is open, then checks that it is still there after
    /// closing, so the message has to be kept and not dropped. The inventory is held to a stricter
    /// rule: no notification may be visible over it at all.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void NoNotificationRunsUnderAnOpenPanel(int width, int height)
    {
        // The size is set before the playthrough starts, so the HUD is laid out for it from the
        // first frame.
        UIScreen.HeadlessSize = new Vector2(width, height);
        try
        {
            using var play = new OfficePlaythrough();
            var gm = Gloam_GameManager.Instance;
            play.Tap(Key.Enter);
            play.Host.StepSeconds(1f);
            // the shift's objectives came with a notification
            Assert.NotEmpty(VisibleNotifications(gm));

            // Opens the sale panel directly with made-up values, so no object has to be carried to
            // the machine first.
            play.Loop.ShowTransmitterResult("Red Stapler", "Jams on every third staple.", 6);
            play.Host.Step(2);
            gm.ShowQuickMessage("Objective Updated");
            play.Host.Step(10);
            var panel = play.Loop.transmitterResultPanel!.GetComponent<RectTransform>()!.ScreenRect;
            // A box that has moved aside and a box that is hidden both pass, because only visible
            // boxes are compared with the panel.
            foreach (var box in VisibleNotifications(gm))
                Assert.False(Overlap(box, panel), $"a notification {box} runs under the sale panel {panel} at {width}x{height}");

            // closed, the messages are back where they were
            play.Loop.CloseTransmitter();
            play.Host.Step(5);
            // The message was passed in mixed case but is looked up in capitals, the form in which
            // the notification holds it.
            Assert.Contains(gm.ShownNotifications, n => n.Message == "OBJECTIVE UPDATED" && n.Graphic!.SceneObject.ActiveInHierarchy);

            // the inventory screen covers the same corner
            play.Tap(Key.Tab);
            Assert.True(gm.isInventoryShown);
            Assert.Empty(VisibleNotifications(gm));
            play.Tap(Key.Tab);
            Assert.NotEmpty(VisibleNotifications(gm));
        }
        finally { UIScreen.HeadlessSize = new Vector2(1280, 720); }
    }

    /// <summary>
    /// Both ways of holding up a memo must set isExamining, and from there the same checks apply:
    /// objectives, world markers and notifications disappear, then return when Q puts the memo
    /// away.
    /// </summary>
    [Theory]
    [InlineData(false)] // the memo on the front desk, held up with the examine key
    [InlineData(true)]  // a memo examined from the inventory
    public void TheObjectivesAndNotificationsStepAsideForWhatIsHeldUp(bool fromInventory)
    {
        using var play = new OfficePlaythrough();
        var gm = Gloam_GameManager.Instance;
        play.Tap(Key.Enter);
        play.Host.StepSeconds(1f);
        // Kept for the whole test, so the same list is seen shown, hidden and shown again.
        var objectives = SceneObject.FindObjectOfType<ObjectiveManager>()!;
        Assert.True(objectives.ObjectivesUI!.ActiveInHierarchy);
        Assert.NotEmpty(VisibleNotifications(gm));

        if (fromInventory)
        {
            var inv = Inventory.Instance;
            inv.AddItem(20, 1);
            play.Tap(Key.Tab);
            // The slot is looked up from the item's ID, so the test does not depend on where the
            // inventory placed it. ExamineItem takes no argument, so the slot has to be selected
            // first.
            inv.GetSlot(inv.GetItemSlotID(20, false))!.Select();
            inv.ExamineItem();
        }
        else
        {
            play.StandAt(new Vector3(3.7f, 0f, 3.9f));
            play.AimAt(OfficeFittings.MemoAt);
            // One frame passes between aiming and pressing Q, so the interaction can find the memo
            // under the new aim.
            play.Host.Step();
            play.Tap(Key.Q);
        }
        play.Host.StepSeconds(1f);
        Assert.True(gm.isExamining, "nothing was held up");
        // held up at the eye, it fills the middle of the view where the list and the messages stood
        Assert.False(objectives.ObjectivesUI.ActiveInHierarchy, "the objectives list stands over what is held up");
        var markers = SceneObject.FindObjectOfType<FloatingIconManager>()!.FloatingIconUI!.SceneObject;
        Assert.False(markers.ActiveInHierarchy, "the world's markers stand over what is held up");
        // Raised while the memo is held up: it must stay invisible now, yet be among the shown
        // notifications once the memo is away.
        gm.ShowQuickMessage("Objective Updated");
        play.Host.Step(5);
        Assert.Empty(VisibleNotifications(gm));

        // Putting the memo away is given 60 frames before the flags are read.
        play.Tap(Key.Q, after: 60);
        Assert.False(gm.isExamining, "Q did not put it away");
        Assert.True(objectives.ObjectivesUI.ActiveInHierarchy);
        Assert.True(markers.ActiveInHierarchy);
        Assert.Contains(gm.ShownNotifications, n => n.Message == "OBJECTIVE UPDATED" && n.Graphic!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Compares the empty space under the text with the space above it, through three hints in a
    /// row: plain, with a key row, and plain again. The last one catches a box that grows for rows
    /// but keeps that height afterwards.
    /// </summary>
    [Fact]
    public void TheHintBoxFitsItsTextAndGrowsOnlyForKeyRows()
    {
        // every hint of the office is a line of text: its box stood twice as tall, the lower half empty
        using var play = new OfficePlaythrough();
        var gm = Gloam_GameManager.Instance;
        play.Tap(Key.Enter);
        var box = gm.gamePanels.HintMessagePanel!.GetComponent<RectTransform>()!;
        var text = gm.userInterface.HintText!.RectTransform;
        gm.ShowHintPopup("Marked objects can be sold. Press Q to grab one.", 5f);
        play.Host.Step(3);
        Assert.True(box.SceneObject.ActiveInHierarchy);
        // (screen y grows upwards)
        float above = box.ScreenRect.YMax - text.ScreenRect.YMax;
        // A function and not a value, because the box changes size between hints; the space above
        // the text is measured once, on the first plain hint, and serves as the yardstick for both
        // plain ones.
        float Below() => text.ScreenRect.Y - box.ScreenRect.Y;
        // Up to 12 units more than the upper margin are allowed: with 10 above the text, 22 below
        // still passes and 23 fails.
        Assert.True(Below() <= above + 12f, $"{Below():0} units of empty box under the text ({above:0} above it)");

        // a hint with key rows keeps the room for them, and a plain one after it shrinks again
        gm.ShowHintPopup("Carry it", 5f, new[] { new MessageTip { InputAction = "Examine", Message = "Grab" } });
        play.Host.Step(3);
        var rows = gm.gamePanels.HintTipsPanel!.GetComponent<RectTransform>()!.ScreenRect;
        // With y growing upwards, YMax is a top edge and Y a bottom edge. The rows' top may not
        // rise above the text's bottom, and their bottom may sink at most half a unit below the
        // box's.
        Assert.True(rows.YMax <= text.ScreenRect.Y && rows.Y >= box.ScreenRect.Y - 0.5f, $"the key rows {rows} are not inside the box {box.ScreenRect} under the text {text.ScreenRect}");
        gm.ShowHintPopup("A hard knock splits a nailed board.", 5f);
        play.Host.Step(3);
        Assert.True(Below() <= above + 12f, $"{Below():0} units of empty box under the text after a hint with rows");
    }

    /// <summary>
    /// The word must clear the bar and also stay on the screen, so pushing it down or sideways out
    /// of view does not pass.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void TheSavingWordShowsWhollyUnderTheTopBar(int width, int height)
    {
        // it stood across the bar's lower edge, its upper half hidden by the bar drawn over it
        UIScreen.HeadlessSize = new Vector2(width, height);
        try
        {
            using var play = new OfficePlaythrough();
            play.Tap(Key.Enter);
            Gloam_GameManager.Instance.ShowSaveIcon();
            play.Host.Step(5);
            var word = Gloam_GameManager.Instance.userInterface.SaveIcon!.SceneObject.GetComponentInChildren<Text>()!;
            Assert.True(word.SceneObject.ActiveInHierarchy);
            // Single makes the lookup fail if there is no image of this name or more than one, so
            // the comparison cannot be made against the wrong bar.
            var bar = SceneObject.FindObjectsOfType<Image>(true).Single(i => i.SceneObject.Name == "Top Bar").RectTransform.ScreenRect;
            var at = word.RectTransform.ScreenRect;
            Assert.False(Overlap(at, bar), $"\"{word.PlainText}\" {at} runs under the top bar {bar} at {width}x{height}");
            Assert.True(at.Y >= 0 && at.XMax <= width, $"\"{word.PlainText}\" {at} is off the screen");
        }
        finally { UIScreen.HeadlessSize = new Vector2(1280, 720); }
    }

    /// <summary>
    /// The caption is a child of the number, which is why hiding the health display has to take
    /// both away together.
    /// </summary>
    [Fact]
    public void TheHealthNumberWearsACaptionAndHidesWithIt()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var number = Gloam_GameManager.Instance.userInterface.HealthText!;
        Assert.Equal("100", number.Value);
        // The search returns the number's own text too, so that is filtered out; exactly one other
        // text must remain.
        var caption = number.SceneObject.GetComponentsInChildren<Text>(true).Single(t => t != number);
        Assert.Equal(GameHud.HealthCaption, caption.Value);
        Assert.True(caption.SceneObject.ActiveInHierarchy);
        // on the number's left edge, above it, and clear of it
        Rect n = number.RectTransform.ScreenRect, c = caption.RectTransform.ScreenRect;
        // The left edges are compared to one decimal place, which leaves room for rounding in the
        // layout.
        Assert.Equal(n.X, c.X, 1);
        Assert.True(c.Y >= n.YMax, $"caption {c} is not above the number {n}");

        // Pauses through the menu itself instead of a key; ActiveInHierarchy then turns false even
        // if it is a parent that was switched off.
        SceneObject.FindObjectOfType<PauseMenu>()!.Pause();
        play.Host.Step(2);
        Assert.False(caption.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Checks size, shadow and brightness for the number and its caption alike.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void TheHealthCaptionReadsOverThePaleFloorAtEverySize(int width, int height)
    {
        // at 800x600 it was a 10-pixel grey word on light grey tiles
        UIScreen.HeadlessSize = new Vector2(width, height);
        try
        {
            using var play = new OfficePlaythrough();
            play.Tap(Key.Enter);
            var number = Gloam_GameManager.Instance.userInterface.HealthText!;
            foreach (var text in number.SceneObject.GetComponentsInChildren<Text>(true))
            {
                // The font size is in canvas units, and the scale factor turns it into pixels. At
                // a scale of 0.72 a size of 16 gives 11.5 px and fails, while 17 gives 12.2 px and
                // passes.
                float px = text.FontSize * text.RectTransform.ScaleFactor;
                Assert.True(px >= 12f, $"'{text.PlainText}' is drawn {px:0.0} px high at {width}x{height}");
                // The shadow must be nearly opaque and nearly black: channels of 0.05 each add up
                // to 0.15 and pass, 0.2 each add up to 0.6 and fail.
                Assert.True(text.ShadowColor.A >= 0.8f && text.ShadowColor.R + text.ShadowColor.G + text.ShadowColor.B < 0.3f,
                    $"'{text.PlainText}' has nothing dark under it over a pale floor");
                Assert.True(text.Color.R > 0.75f && text.Color.G > 0.75f, $"'{text.PlainText}' is too dim to read on its shadow");
            }
        }
        finally { UIScreen.HeadlessSize = new Vector2(1280, 720); }
    }

    /// <summary>
    /// Gathers every text that is too small before asserting, so one failure lists them all with
    /// their sizes. The second half then checks that the hint, at its readable size, does not run
    /// into its neighbours.
    /// </summary>
    [Fact]
    public void EveryWordOnTheHudInPlayIsDrawnBigEnoughToReadAt800x600()
    {
        // the HUD scales down to 0.72 there: the warp hint was drawn 9 pixels high, the health caption 10
        UIScreen.HeadlessSize = new Vector2(800, 600);
        try
        {
            using var play = new OfficePlaythrough();
            play.Tap(Key.Enter);
            play.Host.Step(5);
            var small = SceneObject.FindObjectsOfType<Text>()
                .Where(t => t.SceneObject.ActiveInHierarchy && t.PlainText.Trim().Length > 0 && t.FontSize * t.RectTransform.ScaleFactor < 12f)
                .Select(t => $"'{t.PlainText.Replace('\n', ' ')}' {t.FontSize * t.RectTransform.ScaleFactor:0.0} px").ToList();
            Assert.Empty(small);
            // and the warp hint still stands clear of the rank title and the cash in the top bar
            var hint = SceneObject.FindObjectsOfType<Text>().Single(t => t.SceneObject.Name == "Warp Hint");
            // Puts the last rank's title in the bar; UpdateText has to run for the label to take
            // it over, and the frame after it lets the layout follow.
            play.Loop.curPosition = play.Loop.ranks.Count - 1;
            play.Loop.UpdateText();
            play.Host.Step();
            var at = hint.RectTransform.ScreenRect;
            foreach (var other in new[] { "Rank", "Cash Label" })
            {
                var o = SceneObject.FindObjectsOfType<Text>().Single(t => t.SceneObject.Name == other);
                var r = o.RectTransform.ScreenRect;
                // Label boxes can be wider than their words, so the width of the words is worked
                // out from the preferred size, scaled to pixels like the font.
                float textWidth = o.PreferredSize.X * o.RectTransform.ScaleFactor;
                // the part of the label's box its words fill: centred for the rank, from the right for the cash label
                float x0 = other == "Rank" ? r.Center.X - textWidth / 2 : r.XMax - textWidth, x1 = other == "Rank" ? r.Center.X + textWidth / 2 : r.XMax;
                float hintText = hint.PreferredSize.X * hint.RectTransform.ScaleFactor;
                // The hint's words end at its box's right edge. For a cash label whose words are
                // 100 wide and end at 780, x0 is 680, so the hint must end before 680 or begin
                // after 780.
                Assert.True(at.XMax - hintText > x1 || at.XMax < x0, $"the warp hint ({at.XMax - hintText:0}..{at.XMax:0}) runs into '{o.PlainText}' ({x0:0}..{x1:0})");
            }
        }
        finally { UIScreen.HeadlessSize = new Vector2(1280, 720); }
    }

    /// <summary>
    /// Walks through play, pause, play and death, so the markers have to come back after the pause
    /// as well as hide.
    /// </summary>
    [Fact]
    public void TheWorldsMarkersHideUnderThePauseMenuAndTheDeathPanel()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var icons = SceneObject.FindObjectOfType<FloatingIconManager>()!;
        Assert.NotEmpty(icons.FloatingIconCache);
        // Needs both the markers' container to be active and at least one icon to be visible, so
        // hiding can be done at either level.
        bool Shown() => icons.FloatingIconUI!.SceneObject.ActiveInHierarchy && icons.FloatingIconCache.Any(p => p.Icon != null && p.Icon.isVisible);
        Assert.True(Shown());

        play.Tap(Key.Escape);
        Assert.True(Gloam_GameManager.Instance.isPaused);
        Assert.False(Shown(), "markers stand over the pause menu");
        play.Tap(Key.Escape);
        Assert.False(Gloam_GameManager.Instance.isPaused);
        Assert.True(Shown());

        // Kills the player through the health service, and waits for the Retry button as proof
        // that the death panel is up before looking at the markers.
        SceneServices.Get<IPlayerHealth>()!.InstantDeath();
        play.Host.Step(3);
        Assert.True(SceneObject.FindObjectsOfType<Button>().Any(b => b.SceneObject.Name == "Button Retry"), "the death panel is not up");
        Assert.False(Shown(), "markers stand over the death panel");
    }

    /// <summary>
    /// With the inventory open, the objectives must move from the HUD list into the window's idle
    /// text, and return to the HUD when it closes.
    /// </summary>
    [Fact]
    public void TheInventoryKeyShowsTheObjectivesInTheWindowInsteadOfBehindIt()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        play.Host.StepSeconds(1f);
        var objectives = SceneObject.FindObjectOfType<ObjectiveManager>()!;
        Assert.True(objectives.ObjectivesUI!.ActiveInHierarchy);

        play.Tap(Key.Tab);
        play.Host.StepSeconds(1f);
        // The window's text column shown while no item is chosen; the test selects none, so the
        // objectives are expected here.
        var column = Inventory.Instance.content.IdleInfoText!;
        Assert.True(column.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("OBJECTIVES", column.PlainText);
        Assert.Contains("Find a flashlight", column.PlainText);
        // the list on the HUD would show round the window's edge
        Assert.False(objectives.ObjectivesUI.ActiveInHierarchy);

        play.Tap(Key.Tab);
        play.Host.StepSeconds(1f);
        Assert.True(objectives.ObjectivesUI.ActiveInHierarchy);
    }
}
