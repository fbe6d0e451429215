/*
 * Funnels left clicks and submits through one check in Press before raising OnClick.
 */
namespace Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData e) => Press();

    private void Press()
    {
        // Tested on each press, so a disabled or non-interactable button silently drops submits
        // too.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
