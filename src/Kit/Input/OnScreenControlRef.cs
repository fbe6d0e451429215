namespace Kestrel.Input;

/// <summary>A touch stick (by its name) that feeds a 2-vector action while the action itself reads zero.</summary>
[Serializable]
public sealed class OnScreenControlRef
{
    public string StickName = "";
    public string ActionMap = "";
    public string ActionName = "";

    public OnScreenControlRef() { }
    public OnScreenControlRef(string stickName, string actionMap, string actionName)
    {
        StickName = stickName;
        ActionMap = actionMap;
        ActionName = actionName;
    }
}
