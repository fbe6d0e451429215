/*
 * Checks how fields and component types are found and used by name through FieldReflection.
 * ReflectedBase and ReflectedThing supply one field for each case the lookup must tell apart:
 * inherited, private, constant, read-only and unmarked. The tests compare the listed fields with
 * that set, then read and write them on an instance, and finally resolve type names.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeepAttribute : Attribute { public string Key = ""; }

public class ReflectedBase : Component
{
    [Keep] public int BaseCount;
}

public sealed class ReflectedThing : ReflectedBase
{
    [Keep] public float Speed = 1.5f;
    [Keep(Key = "label")] public string Name2 = "a";
    [Keep] private int _hidden = 4;
    /// <summary>
    /// Carries the attribute but must stay out of the field list, as the private _hidden does.
    /// </summary>
    [Keep] public const int Constant = 3;
    /// <summary>
    /// Listed and readable, but a write by name must be refused.
    /// </summary>
    [Keep] public readonly int Fixed = 9;
    [Keep] public Vector3 Spot;
    public int NotMarked;
    public int Hidden => _hidden;
}

public class FieldReflectionTests
{
    [Fact]
    public void AttributedPublicFieldsInOrderCachedPerType()
    {
        var fields = FieldReflection.PublicFieldsWith<KeepAttribute>(typeof(ReflectedThing));
        // Base class fields come first, then the derived ones in declaration order. That puts
        // Name2 at index 2, which the Key check below relies on.
        Assert.Equal(new[] { "BaseCount", "Speed", "Name2", "Fixed", "Spot" }, fields.Select(f => f.Name));
        // The same list instance must come back, so callers share it and must not alter it.
        Assert.Same(fields, FieldReflection.PublicFieldsWith<KeepAttribute>(typeof(ReflectedThing)));
        Assert.Equal("label", FieldReflection.AttributeOf<KeepAttribute>(fields[2])!.Key);
    }

    [Fact]
    public void ReadAndWriteByName()
    {
        var t = new ReflectedThing();
        Assert.True(FieldReflection.TryGetValue(t, "Speed", out var v));
        Assert.Equal(1.5f, v);
        Assert.False(FieldReflection.TryGetValue(t, "_hidden", out _));

        Assert.True(FieldReflection.TrySetValue(t, "Speed", 2.25));        // double into float
        Assert.True(FieldReflection.TrySetValue(t, "BaseCount", 7L));      // long into int
        Assert.True(FieldReflection.TrySetValue(t, "Spot", new Vector3(1, 2, 3)));
        // Null suits a string field, while the Vector3 field below refuses it because a struct has
        // no null.
        Assert.True(FieldReflection.TrySetValue(t, "Name2", null));
        Assert.Equal(2.25f, t.Speed);
        Assert.Equal(7, t.BaseCount);
        Assert.Equal(new Vector3(1, 2, 3), t.Spot);
        Assert.Null(t.Name2);

        // refused, field unchanged
        Assert.False(FieldReflection.TrySetValue(t, "Speed", "fast"));
        // 1e20 is far above int.MaxValue (about 2.1e9), so the conversion has to fail instead of
        // wrapping or clamping.
        Assert.False(FieldReflection.TrySetValue(t, "BaseCount", 1e20));
        Assert.False(FieldReflection.TrySetValue(t, "Spot", null));
        Assert.False(FieldReflection.TrySetValue(t, "Fixed", 1));
        Assert.False(FieldReflection.TrySetValue(t, "_hidden", 1));
        Assert.False(FieldReflection.TrySetValue(t, "Missing", 1));
        Assert.Equal(2.25f, t.Speed);
        Assert.Equal(7, t.BaseCount);
        Assert.Equal(9, t.Fixed);
        Assert.Equal(4, t.Hidden);
    }

    [Fact]
    public void ComponentTypeByName()
    {
        Assert.Equal(typeof(ReflectedThing), FieldReflection.FindComponentType("ReflectedThing"));
        // Both the short name and the namespace-qualified name lead to the same type.
        Assert.Equal(typeof(ReflectedThing), FieldReflection.FindComponentType("Engine.Tests.ReflectedThing"));
        Assert.Equal(typeof(Transform), FieldReflection.FindComponentType("Transform"));
        Assert.Null(FieldReflection.FindComponentType("FieldReflectionTests")); // not a component
        Assert.Null(FieldReflection.FindComponentType("NoSuchType"));
    }
}
