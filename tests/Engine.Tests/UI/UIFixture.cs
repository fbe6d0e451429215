/*
 * Gives the UI tests a small running scene and ways to drive it like a user. The constructor sets
 * the static headless screen size, builds a canvas and event system and runs one frame; each
 * pointer helper then changes the mouse state and steps once, so its effects can be checked on
 * return. Disposing ends the host and restores the default screen size. A probe component can be
 * added to elements to record the order in which events reach them.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a 1280×720 canvas (one canvas unit = one pixel) and an event system.</summary>
internal sealed class UIFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly EventSystem Events;
    public Transform Root => Canvas.Transform;

    public UIFixture(Vector2? screen = null)
    {
        // Static state, set before the host and canvas exist so that their first frame already
        // uses this size.
        UIScreen.HeadlessSize = screen ?? new Vector2(1280, 720);
        Host = new HeadlessHost();
        using (Runtime.BeginBuild())
        {
            Canvas = UIBuilder.Canvas();
            Events = UIBuilder.EventSystem();
        }
        Host.Step();
    }

    /// <summary>An element at a place given by its centre and size, in canvas units from the bottom-left.</summary>
    public static T At<T>(T c, Vector2 centre, Vector2 size) where T : UIBehaviour
    {
        // Anchored to the parent's bottom-left corner with the pivot in the middle, so for a
        // nested element the centre counts from its parent's corner, not the screen's.
        c.RectTransform.Place(Vector2.Zero, size, centre, new Vector2(0.5f));
        return c;
    }

    public void MoveTo(float x, float y) { Host.Input.Mouse.MoveTo(x, y); Host.Step(); }
    public void Press() { Host.Input.Mouse.Press(); Host.Step(); }
    public void Release() { Host.Input.Mouse.Release(); Host.Step(); }

    public void Dispose()
    {
        Host.Dispose();
        UIScreen.HeadlessSize = new Vector2(1280, 720);
    }
}

/// <summary>Writes every pointer event it gets into a shared log as "name:event".</summary>
internal sealed class EventProbe : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Each probe starts with its own list; assign one list to several probes to see their events
    /// interleaved.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// While false, drag events leave no entry, so expected logs need not count them.
    /// </summary>
    public bool Drags = false;
    private string N => SceneObject.Name;
    public void OnPointerEnter(PointerEventData e) => Log.Add(N + ":enter");
    public void OnPointerExit(PointerEventData e) => Log.Add(N + ":exit");
    public void OnPointerDown(PointerEventData e) => Log.Add(N + ":down");
    public void OnPointerUp(PointerEventData e) => Log.Add(N + ":up");
    public void OnPointerClick(PointerEventData e) => Log.Add(N + ":click");
    public void OnBeginDrag(PointerEventData e) => Log.Add(N + ":begindrag");
    public void OnDrag(PointerEventData e) { if (Drags) Log.Add(N + ":drag"); }
    public void OnEndDrag(PointerEventData e) => Log.Add(N + ":enddrag");
    public void OnDrop(PointerEventData e) => Log.Add(N + ":drop " + e.PointerDrag?.Name);
}
