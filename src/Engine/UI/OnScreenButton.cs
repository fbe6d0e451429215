/*
 * Turns pointer events on an element into a held state and three events that game code can
 * subscribe to or poll. Enabled buttons register in a shared static list, which Get searches in
 * the order they were enabled, so the first one wins when names repeat.
 */
namespace Engine.UI;

/// <summary>A touch button (jump, attack): held while pressed, with down, up and click events. Found by name through <see cref="Get"/>.</summary>
public sealed class OnScreenButton : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private static readonly List<OnScreenButton> _active = new();

    public string ButtonName = "Button";
    public bool IsPressed { get; private set; }
    public UIEvent OnDown { get; } = new();
    public UIEvent OnUp { get; } = new();
    public UIEvent OnClick { get; } = new();

    public static OnScreenButton? Get(string name)
    {
        foreach (var b in _active) if (b && b.ButtonName == name) return b;
        return null;
    }

    internal static void ClearAll() => _active.Clear();

    protected internal override void OnEnable() { if (!_active.Contains(this)) _active.Add(this); }

    protected internal override void OnDisable()
    {
        _active.Remove(this);
        // Disabling a held button ends the press here, so OnDown listeners still get their OnUp.
        // IsPressed is cleared first, so they read the released state.
        if (IsPressed) { IsPressed = false; OnUp.Invoke(); }
    }

    public void OnPointerDown(PointerEventData e) { IsPressed = true; OnDown.Invoke(); }
    public void OnPointerUp(PointerEventData e) { IsPressed = false; OnUp.Invoke(); }
    public void OnPointerClick(PointerEventData e) => OnClick.Invoke();
}
