using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void EventsArriveInOrderOverNestedWidgets()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var outer = UIFixture.At(UIBuilder.Panel(ui.Root, "outer"), new Vector2(400, 400), new Vector2(400, 300));
        var outerProbe = outer.SceneObject.AddComponent<EventProbe>();
        outerProbe.Log = log;
        var inner = UIFixture.At(UIBuilder.Image(outer.Transform, "inner", Color4.Red, new Vector2(100, 100)), new Vector2(200, 150), new Vector2(100, 100));
        inner.SceneObject.AddComponent<EventProbe>().Log = log;
        // a label over the inner box takes no hits; its parent gets them
        var label = UIBuilder.Text(inner.Transform, "label");
        ui.Host.Step();

        ui.MoveTo(250, 400);        // over the outer panel only
        ui.MoveTo(400, 400);        // into the inner box
        ui.Press();
        ui.Release();
        ui.MoveTo(250, 400);        // back to the outer panel
        ui.MoveTo(50, 50);          // off both
        Assert.Equal(new[]
        {
            "outer:enter", "inner:enter", "inner:down", "inner:up", "inner:click", "inner:exit", "outer:exit",
        }, log);

        // entering both at once: the deepest first. A press that ends elsewhere is no click; the up
        // still goes to the pressed element, then the drop, then the end of the drag
        log.Clear();
        ui.MoveTo(400, 400);
        ui.Press();
        ui.MoveTo(402, 401);        // a small wobble is no drag
        ui.MoveTo(250, 400);
        ui.Release();
        Assert.Equal(new[]
        {
            "inner:enter", "outer:enter", "inner:down", "inner:exit", "inner:begindrag", "inner:up", "outer:drop inner", "inner:enddrag",
        }, log);
    }

    [Fact]
    public void CanvasGroupsAndOrderDecideTheHit()
    {
        using var ui = new UIFixture();
        var back = UIFixture.At(UIBuilder.Image(ui.Root, "back", Color4.Gray, new Vector2(100, 100)), new Vector2(100, 100), new Vector2(200, 200));
        var front = UIFixture.At(UIBuilder.Image(ui.Root, "front", Color4.Blue, new Vector2(100, 100)), new Vector2(100, 100), new Vector2(100, 100));
        var p = new Vector2(100, 100);
        Assert.Same(front.SceneObject, UISystem.Raycast(p).SceneObject); // later sibling is on top
        front.RaycastTarget = false;
        Assert.Same(back.SceneObject, UISystem.Raycast(p).SceneObject);
        front.RaycastTarget = true;
        var group = front.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Same(back.SceneObject, UISystem.Raycast(p).SceneObject);
        front.SceneObject.SetActive(false);
        Assert.Same(back.SceneObject, UISystem.Raycast(p).SceneObject);
        Assert.False(UISystem.Raycast(new Vector2(900, 600)).IsValid);

        // a higher sort order canvas is on top of everything below
        var top = UIBuilder.Canvas("top", sortOrder: 5);
        var cover = UIFixture.At(UIBuilder.Image(top.Transform, "cover", Color4.Black, new Vector2(10, 10)), new Vector2(100, 100), new Vector2(50, 50));
        ui.Host.Step();
        Assert.Same(cover.SceneObject, UISystem.Raycast(p).SceneObject);

        // a non-interactable group greys out and stops its buttons
        int clicks = 0;
        var b = UIFixture.At(UIBuilder.Button(ui.Root, "Go", () => clicks++), new Vector2(600, 300), new Vector2(200, 50));
        var g2 = b.SceneObject.AddComponent<CanvasGroup>();
        g2.Interactable = false;
        ui.MoveTo(600, 300);
        ui.Host.Input.Mouse.Click();
        ui.Host.Step(2);
        Assert.Equal(0, clicks);
        Assert.False(b.IsInteractable());
        g2.Interactable = true;
        ui.Host.Input.Mouse.Click();
        ui.Host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CanvasesOfTheSameOrderKeepTheirStackingFrameAfterFrame()
    {
        using var ui = new UIFixture();
        var covers = new List<SceneObject>();
        for (int i = 0; i < 30; i++)
        {
            // every third canvas is a higher layer elsewhere on screen; the rest overlap at one point
            bool high = i % 3 == 2;
            var c = UIBuilder.Canvas($"overlay {i}", sortOrder: high ? 1 : 0);
            var at = high ? new Vector2(400, 400) : new Vector2(100, 100);
            covers.Add(UIFixture.At(UIBuilder.Image(c.Transform, $"cover {i}", Color4.Black, new Vector2(10, 10)), at, new Vector2(50, 50)).SceneObject);
        }
        // among canvases of one order the one made last is on top, however many frames sort them again
        for (int f = 0; f < 5; f++)
        {
            ui.Host.Step();
            Assert.Same(covers[28], UISystem.Raycast(new Vector2(100, 100)).SceneObject);
            Assert.Same(covers[29], UISystem.Raycast(new Vector2(400, 400)).SceneObject);
        }
    }

    /// <summary>An inventory-like item: dragged above the slots, it stops blocking hits and returns to its slot at the end.</summary>
    private sealed class DragItem : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public RectTransform? Slot;
        public List<string> Log = new();
        public void OnBeginDrag(PointerEventData e)
        {
            Log.Add("begindrag");
            RectTransform.SetParent(RectTransform.RootCanvas()!.RectTransform);
        }
        public void OnDrag(PointerEventData e) => RectTransform.Position = e.Position;
        public void OnEndDrag(PointerEventData e)
        {
            Log.Add("enddrag");
            RectTransform.SetParent(Slot, false);
            RectTransform.Stretch();
        }
    }

    private sealed class DropSlot : UIBehaviour, IDropHandler
    {
        public List<string> Log = new();
        public void OnDrop(PointerEventData e)
        {
            Log.Add("drop on " + SceneObject.Name);
            var item = e.PointerDrag!.GetComponent<DragItem>()!;
            item.Slot = RectTransform;
        }
    }

    [Fact]
    public void DragAndDropBetweenTwoSlots()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var a = UIFixture.At(UIBuilder.Image(ui.Root, "SlotA", Color4.Gray, default), new Vector2(200, 300), new Vector2(80, 80));
        var b = UIFixture.At(UIBuilder.Image(ui.Root, "SlotB", Color4.Gray, default), new Vector2(500, 300), new Vector2(80, 80));
        a.SceneObject.AddComponent<DropSlot>().Log = log;
        b.SceneObject.AddComponent<DropSlot>().Log = log;
        var itemImg = UIBuilder.Image(a.Transform, "Item", Color4.Yellow, default);
        itemImg.RectTransform.Stretch();
        var item = itemImg.SceneObject.AddComponent<DragItem>(x => { x.Slot = a.RectTransform; x.Log = log; });
        ui.Host.Step();

        ui.MoveTo(200, 300);
        ui.Press();
        for (int x = 240; x <= 500; x += 40) ui.MoveTo(x, 300);
        ui.MoveTo(500, 300);
        // while dragged the item sits under the pointer, yet the slot below is what the pointer hits
        Assert.Equal(500, item.RectTransform.Position.X, 1);
        Assert.Same(b.SceneObject, ui.Events.Pointers[0].PointerCurrentRaycast.SceneObject);
        ui.Release();

        Assert.Equal(new[] { "begindrag", "drop on SlotB", "enddrag" }, log);
        Assert.Same(b.Transform, item.Transform.Parent);
        Assert.Equal(b.RectTransform.ScreenRect, item.RectTransform.ScreenRect);

        // dropped on nothing: it goes back where it came from
        log.Clear();
        ui.MoveTo(500, 300);
        ui.Press();
        ui.MoveTo(800, 600);
        ui.MoveTo(900, 650);
        ui.Release();
        Assert.Equal(new[] { "begindrag", "enddrag" }, log);
        Assert.Same(b.Transform, item.Transform.Parent);
    }

    [Fact]
    public void SliderFollowsADrag()
    {
        using var ui = new UIFixture();
        var s = UIFixture.At(UIBuilder.Slider(ui.Root, 0, 10, 2), new Vector2(640, 360), new Vector2(400, 30));
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        ui.Host.Step();
        var handle = s.HandleRect!;
        Assert.Equal(440 + 80, handle.ScreenRect.Center.X, 1); // value 2 of 10 along 400 px

        ui.MoveTo(540, 360);   // a quarter along
        ui.Press();
        Assert.Equal(2.5f, s.Value, 3);
        ui.MoveTo(740, 370);   // three quarters, drifting off the bar is fine
        Assert.Equal(7.5f, s.Value, 3);
        ui.MoveTo(2000, 360);  // past the end clamps
        Assert.Equal(10f, s.Value, 3);
        ui.Release();
        ui.Host.Step();
        Assert.Equal(840, handle.ScreenRect.Center.X, 1);
        Assert.Equal(1f, s.FillRect!.AnchorMax.X, 3);
        Assert.Equal(10f, values[^1]);

        s.WholeNumbers = true;
        s.Value = 3.4f;
        Assert.Equal(3f, s.Value);
        s.Value = float.NaN; // bad data never breaks the slider
        Assert.Equal(0f, s.Value);
    }
}
