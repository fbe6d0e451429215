namespace Engine.UI;

/// <summary>Pressed and released over the same element without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
