/*
 * Turns pointer and selection input on one menu button into a call of OnSelect. A pointer press
 * sets isPointerDown and the release then runs the action, while Click runs it for a button chosen
 * through Select. Hovering changes only the colour, never isSelected.
 */
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Gloam.UI;

/// <summary>One button of the inventory's context menu (use, combine, examine, drop, store, shortcut, sell).</summary>
public class InventoryContex : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Inventory? inventory;
    public Image? ContexImage;
    public Action? OnSelect;
    public bool isSelected;
    public bool isPointerDown;

    protected override void Awake() => ContexImage ??= GetComponent<Image>();

    /// <summary>
    /// A menu hidden while a button is selected would otherwise show it still highlighted when it
    /// opens again.
    /// </summary>
    protected override void OnDisable() => Deselect();

    public void Select()
    {
        isSelected = true;
        if (ContexImage != null && inventory != null) ContexImage!.Color = inventory!.coloring.ContextSelected;
    }

    public void Deselect()
    {
        isSelected = false;
        if (ContexImage != null && inventory != null) ContexImage!.Color = inventory!.coloring.ContextNormal;
    }

    public void Click()
    {
        if (isSelected) OnSelect?.Invoke();
        // Clears a press in progress, so its release does not run the action a second time.
        isPointerDown = false;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        // A selected button keeps its colour when the pointer comes and goes.
        if (!isSelected && ContexImage != null && inventory != null) ContexImage!.Color = inventory!.coloring.ContextSelected;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (!isSelected && ContexImage != null && inventory != null) ContexImage!.Color = inventory!.coloring.ContextNormal;
    }

    public void OnPointerDown(PointerEventData e) => isPointerDown = true;

    // the release acted; the click goes no further up
    public void OnPointerClick(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e)
    {
        // A release without a press on this button does nothing.
        if (!isPointerDown) return;
        isPointerDown = false;
        OnSelect?.Invoke();
    }
}
