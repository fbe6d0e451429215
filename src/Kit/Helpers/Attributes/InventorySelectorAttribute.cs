namespace Kestrel.Helpers;

/// <summary>Editing hint, no run-time effect: the int field holds an item ID.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class InventorySelectorAttribute : Attribute
{
    public InventorySelectorAttribute() { }
}
