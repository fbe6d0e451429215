using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>Designer events bound to an objective's completion by <see cref="EventID"/>.</summary>
public class ObjectiveEvent : Behaviour
{
    public string EventID = "";
    public UIEvent CompleteEvent = new();

    public void ExecuteEvent() => CompleteEvent?.Invoke();
}
