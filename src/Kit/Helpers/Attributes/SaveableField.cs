namespace Kestrel.Helpers;

/// <summary>Marks a public field of a component as part of the saved state.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SaveableField : Attribute
{
    public string CustomKey = "";
    public SaveableField() { }
    public SaveableField(string customKey) { CustomKey = customKey; }
}
