namespace Engine.UI;

/// <summary>A navigation move while selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
