namespace Kestrel.Helpers;

/// <summary>Editing hint, no run-time effect: the range a value may take.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class MinMaxAttribute : Attribute
{
    public float MinValue;
    public float MaxValue;
    public MinMaxAttribute(float min, float max) { MinValue = min; MaxValue = max; }
}
