namespace Kestrel.Input;

/// <summary>A designer-set reference to an action by map and name.</summary>
[Serializable]
public sealed class InputActionRef
{
    public string ActionMap = "";
    public string ActionName = "";

    public InputActionRef() { }
    public InputActionRef(string actionMap, string actionName)
    {
        ActionMap = actionMap;
        ActionName = actionName;
    }

    public override string ToString() => ActionMap + "/" + ActionName;
}
