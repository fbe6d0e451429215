namespace Engine.UI;

/// <summary>A drag ended over the element; sent before the dragged element's end of drag.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
