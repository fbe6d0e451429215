using System.Globalization;
using System.Numerics;
using Engine;

namespace Kestrel.Helpers;

/// <summary>Text to value conversion for saved data and designer tables.</summary>
public static class Parser
{
    /// <summary>The converted value, or the type's default when the text gives none.</summary>
    public static T Convert<T>(string value) => ConvertType(typeof(T), value) is T t ? t : default!;

    public static Vector2 Convert(string x, string y) => new(Convert<float>(x), Convert<float>(y));

    public static Vector3 Convert(string x, string y, string z) => new(Convert<float>(x), Convert<float>(y), Convert<float>(z));

    /// <summary>
    /// Converts a text to the type. Numbers are read in the invariant culture, which is how the game
    /// writes them; a float falls back to the player's culture and is none when neither reads it.
    /// Integer types throw on bad text, as their standard parse does.
    /// </summary>
    public static object? ConvertType(Type type, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(int)) return int.Parse(value, inv);
        if (type == typeof(uint)) return uint.Parse(value, inv);
        if (type == typeof(long)) return long.Parse(value, inv);
        if (type == typeof(ulong)) return ulong.Parse(value, inv);
        if (type == typeof(double)) return double.Parse(value, inv);
        if (type == typeof(short)) return short.Parse(value, inv);
        if (type == typeof(byte)) return byte.Parse(value, inv);
        if (type == typeof(float))
        {
            // invariant first: "1.5" under a decimal-comma culture would otherwise read as 15
            if (float.TryParse(value, NumberStyles.Float, inv, out float f)) return f;
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.CurrentCulture, out f)) return f;
            return null;
        }
        if (type == typeof(bool)) return bool.Parse(value);
        if (type == typeof(char)) return char.Parse(value);
        if (type == typeof(Color4)) return Color4.TryParseHtml(value, out var c) ? c : new Color4(0, 0, 0, 0);
        if (type.IsEnum) return Enum.Parse(type, value);
        return value;
    }
}
