namespace Kestrel.Helpers;

/// <summary>Editing hint, no run-time effect: the component carries data only.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class Scriptless : Attribute
{
    public Scriptless() { }
}
