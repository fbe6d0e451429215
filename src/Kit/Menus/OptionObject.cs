namespace Gloam.Systems;

/// <summary>One option: its name in "Settings.xml", its widget, what it controls and its values.</summary>
[Serializable]
public sealed class OptionObject
{
    public string Prefix = "";
    public OptionBehaviour? Instance;
    public OptionType Option;
    public OptionVisibleType VisibleType;
    public bool EnabledOnConsole = true;
    public string DefaultValue = "";
    public string OverrideValue = "";
    public bool IsChanged;
}

/// <summary>A named group of options (an element of "Settings.xml").</summary>
[Serializable]
public sealed class OptionSection
{
    public string Section = "";
    public List<OptionObject> OptionObjects = new();
}
