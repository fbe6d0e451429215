using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Gloam.UI;

/// <summary>
/// The custom data of one stack: values by key, with the well-known keys "Value", "Path", "Tag",
/// "CanUse", "CanCombine" and "StartingItem". Each stack owns its own instance.
/// </summary>
public sealed class ItemData
{
    public const string CanUseKey = "CanUse", CanCombineKey = "CanCombine";

    public Dictionary<string, object?> data;

    public ItemData()
    {
        data = new Dictionary<string, object?>();
        AddFlags();
    }

    /// <summary>Takes the dictionary; flags it already carries (a loaded save) keep their values.</summary>
    public ItemData(Dictionary<string, object?>? dictionary)
    {
        data = dictionary ?? new Dictionary<string, object?>();
        AddFlags();
    }

    public ItemData(params (string key, object? value)[] pairs)
    {
        data = new Dictionary<string, object?>();
        AddFlags();
        foreach (var (k, v) in pairs)
            if (k is not null) data[k] = v;
    }

    private void AddFlags()
    {
        data.TryAdd(CanUseKey, true);
        data.TryAdd(CanCombineKey, true);
    }

    public bool Exist(string key) => key is not null && data.ContainsKey(key);

    public object? this[string key]
    {
        get => key is not null && data.TryGetValue(key, out var v) ? v : null;
        set { if (key is not null) data[key] = value; }
    }

    /// <summary>The value as <typeparamref name="T"/>, converted from its stored form where it can be; default otherwise.</summary>
    public T Get<T>(string key) => TryToGet<T>(key, out var v) ? v : default!;

    public bool TryToGet<T>(string key, out T result)
    {
        result = default!;
        if (key is null || !data.TryGetValue(key, out var v)) return false;
        if (v is T t) { result = t; return true; }
        if (v is null) return false;
        if (TryConvert(v, typeof(T), out var c) && c is T ct) { result = ct; return true; }
        return false;
    }

    private static bool TryConvert(object v, Type type, out object? result)
    {
        result = null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (target == typeof(string)) { result = Convert.ToString(v, CultureInfo.InvariantCulture); return true; }
            if (v is string s)
            {
                if (target == typeof(bool)) { if (bool.TryParse(s, out var b)) { result = b; return true; } return false; }
                if (target == typeof(int)) { if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { result = i; return true; } return false; }
                if (target == typeof(long)) { if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) { result = l; return true; } return false; }
                if (target == typeof(float)) { if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { result = f; return true; } return false; }
                if (target == typeof(double)) { if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) { result = d; return true; } return false; }
                return false;
            }
            if (v is IConvertible && (target.IsPrimitive || target == typeof(decimal)))
            {
                // a fraction never passes for an integer
                if ((target == typeof(int) || target == typeof(long)) && v is float or double or decimal)
                {
                    double d = Convert.ToDouble(v, CultureInfo.InvariantCulture);
                    if (d != Math.Floor(d)) return false;
                }
                result = Convert.ChangeType(v, target, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        return false;
    }

    /// <summary>A copy of its own: what a split or a drop hands to the new stack.</summary>
    public ItemData Clone() => new(new Dictionary<string, object?>(data));

    /// <summary>The saved form: an object with the single member "data".</summary>
    public JObject ToJson()
    {
        var d = new JObject();
        foreach (var (k, v) in data) d[k] = v is null ? JValue.CreateNull() : JToken.FromObject(v);
        return new JObject { ["data"] = d };
    }

    /// <summary>
    /// Reads the saved form back. Numbers come back as int when whole and in range (else long or
    /// double), so a loaded "Value" is the number it was; other values keep their plain types.
    /// </summary>
    public static ItemData FromJson(JToken? token)
    {
        var dict = new Dictionary<string, object?>();
        var src = token is JObject o && o["data"] is JObject inner ? inner : token as JObject;
        if (src is not null)
            foreach (var p in src.Properties()) dict[p.Name] = Normalise(p.Value);
        return new ItemData(dict);
    }

    public static object? Normalise(JToken? t) => t?.Type switch
    {
        JTokenType.Integer => t.Value<long>() is var l && l >= int.MinValue && l <= int.MaxValue ? (object)(int)l : l,
        JTokenType.Float => t.Value<double>(),
        JTokenType.Boolean => t.Value<bool>(),
        JTokenType.String => t.Value<string>(),
        JTokenType.Null or JTokenType.Undefined or null => null,
        _ => t.ToString(Newtonsoft.Json.Formatting.None),
    };
}
