namespace Kestrel.Helpers;

/// <summary>Editing hint, no run-time effect: the int field holds a layer index.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class LayerAttribute : Attribute
{
    public LayerAttribute() { }
}
