using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// Run-time look-ups that saving and loading need: public fields carrying an attribute, fields
/// read and written by name, component types found by name. Everything is cached per type, so
/// repeated saves do not walk the metadata again.
/// </summary>
public static class FieldReflection
{
    private static readonly ConcurrentDictionary<(Type type, Type attribute), FieldInfo[]> Attributed = new();
    private static readonly ConcurrentDictionary<(Type type, string name), FieldInfo?> ByName = new();
    private static readonly ConcurrentDictionary<string, Type?> ComponentTypes = new(StringComparer.Ordinal);

    /// <summary>
    /// Public, non-constant instance fields of the type (inherited ones included, base class first,
    /// each class in declaration order) that carry the attribute.
    /// </summary>
    public static IReadOnlyList<FieldInfo> PublicFieldsWith<TAttribute>(Type type) where TAttribute : Attribute =>
        PublicFieldsWith(type, typeof(TAttribute));

    public static IReadOnlyList<FieldInfo> PublicFieldsWith(Type type, Type attributeType) =>
        Attributed.GetOrAdd((type, attributeType), static key =>
        {
            var chain = new List<Type>();
            for (var t = key.type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var result = new List<FieldInfo>();
            foreach (var t in chain)
            {
                var own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsLiteral && f.IsDefined(key.attribute, inherit: true))
                    .OrderBy(f => f.MetadataToken);
                result.AddRange(own);
            }
            return result.ToArray();
        });

    /// <summary>The attribute of that type on a field, or null.</summary>
    public static TAttribute? AttributeOf<TAttribute>(FieldInfo field) where TAttribute : Attribute =>
        field.GetCustomAttribute<TAttribute>(inherit: true);

    /// <summary>The public instance field of that name (inherited ones included), or null.</summary>
    public static FieldInfo? PublicField(Type type, string name) =>
        ByName.GetOrAdd((type, name), static key =>
        {
            var f = key.type.GetField(key.name, BindingFlags.Instance | BindingFlags.Public);
            return f is null || f.IsLiteral ? null : f;
        });

    /// <summary>Reads a public field by name. False when the type has no such field.</summary>
    public static bool TryGetValue(object target, string fieldName, out object? value)
    {
        ArgumentNullException.ThrowIfNull(target);
        var f = PublicField(target.GetType(), fieldName);
        if (f is null) { value = null; return false; }
        value = f.GetValue(target);
        return true;
    }

    /// <summary>
    /// Writes a public field by name. The value must fit the field's type; numbers are converted
    /// between numeric types (invariant culture). Read-only fields and values that do not fit are
    /// refused (false) and leave the field unchanged.
    /// </summary>
    public static bool TrySetValue(object target, string fieldName, object? value)
    {
        ArgumentNullException.ThrowIfNull(target);
        var f = PublicField(target.GetType(), fieldName);
        return f is not null && TrySetValue(target, f, value);
    }

    public static bool TrySetValue(object target, FieldInfo field, object? value)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsStatic) return false;
        var ft = field.FieldType;
        if (value is null)
        {
            if (ft.IsValueType && Nullable.GetUnderlyingType(ft) is null) return false;
            field.SetValue(target, null);
            return true;
        }
        if (ft.IsInstanceOfType(value))
        {
            field.SetValue(target, value);
            return true;
        }
        var under = Nullable.GetUnderlyingType(ft) ?? ft;
        if (IsNumeric(under) && IsNumeric(value.GetType()))
        {
            try
            {
                field.SetValue(target, Convert.ChangeType(value, under, CultureInfo.InvariantCulture));
                return true;
            }
            catch (OverflowException) { return false; }
        }
        return false;
    }

    private static bool IsNumeric(Type t) => Type.GetTypeCode(t) is
        TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or
        TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double or TypeCode.Decimal;

    /// <summary>
    /// A component type by its name or full name, searched in the loaded assemblies. A full name
    /// wins; between equal short names the one with the first full name (ordinal) is taken.
    /// </summary>
    public static Type? FindComponentType(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        if (ComponentTypes.TryGetValue(typeName, out var cached) && cached is not null) return cached;
        Type? byShort = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.FullName == typeName) { ComponentTypes[typeName] = t; return t; }
                if (t.Name == typeName && (byShort is null || string.CompareOrdinal(t.FullName, byShort.FullName) < 0)) byShort = t;
            }
        }
        // misses are not cached: the assembly that has the type may load later
        if (byShort is not null) ComponentTypes[typeName] = byShort;
        return byShort;
    }
}
