namespace Engine.UI;

/// <summary>Cancel (Escape, pad east) while selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
