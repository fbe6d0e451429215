namespace Gloam.Systems;

/// <summary>One help-key row: a text and the binding whose control it shows.</summary>
[Serializable]
public sealed class HelpButton
{
    public string Name = "";
    public string BindingPath = "";

    public HelpButton() { }
    public HelpButton(string name, string bindingPath)
    {
        Name = name;
        BindingPath = bindingPath;
    }
}
