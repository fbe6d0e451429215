using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Input;
using Kestrel.Helpers;
using Kestrel.Json;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// The public fields of a component type marked <see cref="SaveableField"/>, found once per type,
/// and the conversions between their values and what a save file holds.
/// </summary>
public static class SaveableFields
{
    /// <summary>One saved field: its name in the block's field list, its key in the file, the field.</summary>
    public sealed record Entry(string Name, string Key, FieldInfo Field);

    private static readonly Dictionary<Type, Entry[]> Cache = new();

    /// <summary>
    /// The saved fields of a type, in declaration order (base types first). A field hidden by a
    /// derived field of the same name keeps a distinct name and key ("Type.name").
    /// </summary>
    public static Entry[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<Entry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly) continue;
                    if (f.GetCustomAttribute<SaveableField>(true) is not { } attr) continue;
                    string name = f.Name, key = GetAttributeKey(f, attr);
                    if (!names.Add(name)) { name = t.Name + "." + f.Name; names.Add(name); }
                    if (!keys.Add(key)) { key = t.Name + "." + key; keys.Add(key); }
                    list.Add(new Entry(name, key, f));
                }
            }
            var result = list.ToArray();
            Cache[type] = result;
            return result;
        }
    }

    public static bool HasAny(Type type) => Of(type).Length > 0;

    public static Entry? Find(Type type, string name)
    {
        foreach (var e in Of(type)) if (e.Name == name) return e;
        return null;
    }

    /// <summary>The key a field is saved under: its custom key, else its name without spaces.</summary>
    public static string GetAttributeKey(FieldInfo field) =>
        GetAttributeKey(field, field.GetCustomAttribute<SaveableField>(true));

    private static string GetAttributeKey(FieldInfo field, SaveableField? attr) =>
        !string.IsNullOrEmpty(attr?.CustomKey) ? attr!.CustomKey : field.Name.Replace(" ", "");

    /// <summary>The value as the file stores it: a colour as "#RRGGBBAA", a key as its name, else the value.</summary>
    public static object? ToSaved(object? value) => value switch
    {
        Color4 c => "#" + c.ToHtml(true),
        Key k => k.ToString(),
        _ => value,
    };

    /// <summary>Sets a field from a saved value; a type the game does not save is left unchanged.</summary>
    public static void SetValue(object instance, FieldInfo field, JToken? token)
    {
        if (token is null || token.Type == JTokenType.Null) return;
        var t = field.FieldType;
        object? value;
        if (t == typeof(Vector2)) value = VectorJsonConverter.ToVector2(token);
        else if (t == typeof(Vector3)) value = VectorJsonConverter.ToVector3(token);
        else if (t == typeof(Vector4)) value = VectorJsonConverter.ToVector4(token);
        else if (t == typeof(Quaternion)) value = VectorJsonConverter.ToQuaternion(token);
        else
        {
            var text = token.Type switch
            {
                JTokenType.String => (string)token!,
                JTokenType.Float => ((double)token).ToString("R", CultureInfo.InvariantCulture),
                JTokenType.Boolean => (bool)token ? "True" : "False",
                JTokenType.Integer or JTokenType.Date => Convert.ToString(((JValue)token).Value, CultureInfo.InvariantCulture) ?? "",
                _ => null,
            };
            if (text is null) return;
            if (t == typeof(string)) value = text;
            else if (t == typeof(Color4))
            {
                if (!Color4.TryParseHtml(text.StartsWith('#') ? text : "#" + text, out var c)) return;
                value = c;
            }
            else if (t.IsEnum || t.IsPrimitive)
            {
                try { value = Parser.ConvertType(t, text); }
                catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
                {
                    Log.Warning($"[Saveable] The saved value of {field.DeclaringType?.Name}.{field.Name} is not a {t.Name}; kept as it was.");
                    return;
                }
                if (value is null) return;
            }
            else return;
        }
        field.SetValue(instance, value);
    }
}
