/*
 * Delivers one UI event to one object. GetEventHandler climbs from a start object to the nearest
 * one with an enabled handler, Execute calls the handlers on a given object, and ExecuteHierarchy
 * joins the two and reports who took the event. The delegates at the end bind each handler
 * interface to its method, so a caller passes one of them and T follows from it.
 */
namespace Engine.UI;

/// <summary>Sends UI events to the handlers on an object, or on the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type T on the object. True when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target || !target.ActiveInHierarchy) return false;
        bool any = false;
        var comps = target.Components;
        // Indexed with a fresh Count each pass, as handlers may add or remove components while the
        // loop runs.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h) continue;
            // Components that are not a Behaviour have no enabled state here and count as enabled.
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            any = true;
            // A handler that throws is logged and still counts as found; the others on the object
            // get their call.
            try { call(h, data); }
            catch (Exception ex) { Log.Exception(ex, $"[UI] {typeof(T).Name} on '{target.Name}'"); }
        }
        return any;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        // The start object itself is tried first; a null or destroyed start finds nothing.
        for (var t = start is null || !start ? null : start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Sends to the first handler up the hierarchy; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        // Only the nearest object gets the event, and its handlers have no way to pass it further
        // up.
        var go = GetEventHandler<T>(start);
        if (go is not null) Execute(go, data, call);
        return go;
    }

    /// <summary>
    /// The casts set a rule for callers: pointer events need a PointerEventData and Move an
    /// AxisEventData. Any other data throws inside Execute, which logs it.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, d) => h.OnDeselect(d);
    public static readonly Action<ISubmitHandler, BaseEventData> Submit = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> Cancel = (h, d) => h.OnCancel(d);
    public static readonly Action<IMoveHandler, BaseEventData> Move = (h, d) => h.OnMove((AxisEventData)d);
}
