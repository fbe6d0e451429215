namespace Engine.UI;

/// <summary>Submit (Enter, pad south) while selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
