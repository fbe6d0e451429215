namespace Kestrel.Helpers;

/// <summary>Editing hint, no run-time effect: shown but not editable.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class ReadOnlyAttribute : Attribute
{
    public bool IsLabel;
    public ReadOnlyAttribute(bool isLabel = false) { IsLabel = isLabel; }
}
