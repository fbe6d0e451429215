namespace Engine.UI;

/// <summary>What every UI event carries; a handler can mark it used.</summary>
public class BaseEventData
{
    public EventSystem? EventSystem { get; internal set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    public SceneObject? SelectedObject => EventSystem?.CurrentSelected;
}
