using Engine;
using Engine.UI;

/// <summary>
/// Lets Escape or the pad's east button answer a panel with its cancel button, as players expect of
/// a yes-or-no question; the event rises to the panel from whichever of its buttons is selected.
/// </summary>
public class PanelCancel : Behaviour, ICancelHandler
{
    public Button? cancel;

    public void OnCancel(BaseEventData eventData)
    {
        if (cancel != null && cancel!.IsActiveAndEnabled && cancel.IsInteractable()) cancel.OnClick.Invoke();
    }
}
