/*
 * Paints a tab button by pointer state and raises OnClick when it is chosen. Two flags steer it:
 * holdColor marks the chosen tab and keeps pointer events from repainting it, and interactable is
 * switched off and on by MenuController's rebind events. A click or submit runs Select and then
 * OnClick. Select does not release other tabs, so the code that switches tabs must call Unhold on
 * the previous one.
 */
using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>A tab of the options screen; it stays marked while its tab is shown and ignores the pointer during a rebind.</summary>
public class UITabButton : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, ISubmitHandler
{
    public bool holdColor;
    public Image? ButtonImage;
    public Text? ButtonText;
    public Color4 NormalColor = Color4.White, HoverColor = Color4.White, PressedColor = Color4.White, HoldColor = Color4.White;
    public bool useTextColor;
    public Color4 TextNormalColor = Color4.White, TextHoverColor = Color4.White, TextPressedColor = Color4.White, TextHoldColor = Color4.White;
    public bool interactable = true;
    public event Action? OnClick;

    protected override void OnEnable()
    {
        // Unlock is not heard while the button is disabled, so a lock from before must be lifted
        // here.
        interactable = true;
        // With useTextColor, a Text on the first child replaces the assigned ButtonText.
        if (useTextColor && Transform.Children.Count > 0 && Transform.Children[0].SceneObject.GetComponent<Text>() is { } t)
        {
            ButtonText = t;
            t.Color = TextNormalColor;
        }
        // Must follow the normal text colour set above, or a held tab would come back with
        // unmarked text.
        if (holdColor) Paint(HoldColor, TextHoldColor);
        MenuController.OnBeforeRebind += Lock;
        MenuController.OnAfterRebind += Unlock;
    }

    // dropped with the button, so a menu that goes leaves no listener behind
    protected override void OnDisable()
    {
        MenuController.OnBeforeRebind -= Lock;
        MenuController.OnAfterRebind -= Unlock;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that is already gone does nothing, so running this twice does no
        // harm.
        OnDisable();
        OnClick = null;
    }

    private void Lock() => interactable = false;
    private void Unlock() => interactable = true;

    private void Paint(Color4 image, Color4 text)
    {
        if (ButtonImage != null) ButtonImage!.Color = image;
        if (useTextColor && ButtonText != null) ButtonText!.Color = text;
    }

    public void OnPointerDown(PointerEventData e) { if (interactable && !holdColor) Paint(PressedColor, TextPressedColor); }
    public void OnPointerEnter(PointerEventData e) { if (interactable && !holdColor) Paint(HoverColor, TextHoverColor); }
    public void OnPointerExit(PointerEventData e) { if (interactable && !holdColor) Paint(NormalColor, TextNormalColor); }

    public void OnPointerClick(PointerEventData e) => Click();
    public void OnSubmit(BaseEventData e) => Click();

    private void Click()
    {
        if (!interactable) return;
        // Marked before the event, so listeners already find the tab held and may call Unhold on
        // it.
        Select();
        OnClick?.Invoke();
    }

    /// <summary>
    /// Marks the tab without raising OnClick and regardless of the rebind lock, so code can
    /// preselect one.
    /// </summary>
    public void Select()
    {
        holdColor = true;
        Paint(HoldColor, TextHoldColor);
    }

    public void Unhold()
    {
        holdColor = false;
        Paint(NormalColor, TextNormalColor);
    }
}
