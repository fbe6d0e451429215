namespace Engine.UI;

/// <summary>Marks drag handlers that act from the first pixel (sliders); internal hook for the event system.</summary>
internal interface IInitializeDrag
{
    void OnInitializeDrag(PointerEventData e);
}
