namespace Gloam.Systems;

/// <summary>One designer entry of a text table.</summary>
[Serializable]
public sealed class TextData
{
    public string Key = "";
    public string Text = "";
    public bool IsUppercase;

    public TextData() { }
    public TextData(string key, string text, bool isUppercase = false) { Key = key; Text = text; IsUppercase = isUppercase; }
}
