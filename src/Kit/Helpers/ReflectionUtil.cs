/*
 * Finds a component's field, property or method by name, then reads, writes or calls it. A
 * Reflection object carries both the request and the resolved member: Setup fills it, and Get and
 * Set run Setup themselves when it has not succeeded yet. After changing the instance, name or
 * kind, call Setup again, or the old member stays in use.
 */
using System.Reflection;
using Engine;

namespace Kestrel.Helpers;

/// <summary>Reads and writes a component's member by name (on-screen value readouts).</summary>
public static class ReflectionUtil
{
    public enum ReflectType { Field = 0, Property = 1, Method = 2 }

    [Serializable]
    public sealed class Reflection
    {
        public ReflectType ReflectType;
        public Component? Instance;
        public string ReflectName = "";
        public bool IsSettedUp;

        /// <summary>
        /// At most one of these three is set after Setup.
        /// </summary>
        internal FieldInfo? field;
        internal PropertyInfo? property;
        internal MethodInfo? method;
    }

    /// <summary>
    /// Private members declared in a base class are not found with these flags.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Resolves the member once; returns whether it exists.</summary>
    public static bool Setup(Reflection r)
    {
        r.field = null; r.property = null; r.method = null;
        if (r.Instance is null || string.IsNullOrEmpty(r.ReflectName)) return r.IsSettedUp = false;
        var t = r.Instance.GetType();
        switch (r.ReflectType)
        {
            case ReflectType.Field: r.field = t.GetField(r.ReflectName, Flags); break;
            case ReflectType.Property: r.property = t.GetProperty(r.ReflectName, Flags); break;
            // Prefers the overload without parameters; otherwise takes the first method of that
            // name.
            case ReflectType.Method: r.method = t.GetMethod(r.ReflectName, Flags, Type.EmptyTypes) ?? FirstMethod(t, r.ReflectName); break;
        }
        return r.IsSettedUp = r.field is not null || r.property is not null || r.method is not null;
    }

    private static MethodInfo? FirstMethod(Type t, string name)
    {
        foreach (var m in t.GetMethods(Flags)) if (m.Name == name) return m;
        return null;
    }

    public static object? Get(Reflection r)
    {
        // A failed lookup is tried again on the next call.
        if (!r.IsSettedUp && !Setup(r)) return null;
        if (r.field is not null) return r.field.GetValue(r.Instance);
        if (r.property is not null) return r.property.CanRead ? r.property.GetValue(r.Instance) : null;
        // A method that takes parameters is not called and reads as null.
        if (r.method is not null && r.method.GetParameters().Length == 0) return r.method.Invoke(r.Instance, null);
        return null;
    }

    public static bool Set(Reflection r, params object?[] values)
    {
        if (!r.IsSettedUp && !Setup(r)) return false;
        if (r.field is not null) r.field.SetValue(r.Instance, values.Length > 0 ? values[0] : null);
        else if (r.property is not null) r.property.SetValue(r.Instance, values.Length > 0 ? values[0] : null);
        else r.method?.Invoke(r.Instance, values);
        return true;
    }
}
