/*
 * Parses the short text that names something and gives it options, singly or as a list. ParseList
 * cuts the text at separators outside brackets and hands each piece to Parse, which splits name
 * from parameters. Values stay strings until GetFloat converts one on request.
 */
using System.Globalization;

namespace Engine.Input;

/// <summary>A name with optional parameters, as in "Press(pressPoint=0.3,behavior=2)". Lists are separated by ';' or ','.</summary>
public readonly struct NameAndParameters
{
    public string Name { get; }
    public IReadOnlyDictionary<string, string> Parameters { get; }

    public NameAndParameters(string name, IReadOnlyDictionary<string, string> parameters)
    {
        Name = name;
        Parameters = parameters;
    }

    private static readonly Dictionary<string, string> Empty = new();

    /// <summary>
    /// Null or blank text gives an empty name with no parameters.
    /// </summary>
    public static NameAndParameters Parse(string? text)
    {
        text = text?.Trim() ?? "";
        int open = text.IndexOf('(');
        if (open < 0) return new(text, Empty);
        var name = text[..open].Trim();
        int close = text.LastIndexOf(')');
        // Without a closing bracket after the opening one, the rest of the text counts as
        // parameters.
        var inner = close > open ? text[(open + 1)..close] : text[(open + 1)..];
        var dict = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var pair in inner.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            // A bare word is a flag, stored as "true". Keys ignore case and a repeated key keeps
            // its last value.
            if (eq < 0) dict[pair] = "true";
            else dict[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
        }
        return new(name, dict);
    }

    /// <summary>Splits "Press(pressPoint=0.3);Hold" (or comma-separated outside brackets) into entries.</summary>
    public static List<NameAndParameters> ParseList(string? text)
    {
        var list = new List<NameAndParameters>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        int depth = 0, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // A separator is imagined past the end, so the last entry is added by the same branch
            // as the others.
            char c = i < text.Length ? text[i] : ';';
            // Depth keeps commas between parameters from splitting an entry: "Press(a=1,b=2),Hold"
            // gives two entries, not three.
            if (c == '(') depth++;
            else if (c == ')') depth--;
            else if ((c == ';' || c == ',') && depth <= 0)
            {
                var part = text[start..i].Trim();
                if (part.Length > 0) list.Add(Parse(part));
                start = i + 1;
            }
        }
        return list;
    }

    /// <summary>
    /// A missing key and an unreadable number both give the fallback. The invariant culture keeps
    /// "0.3" the same on every system.
    /// </summary>
    public float GetFloat(string key, float fallback) =>
        Parameters.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public override string ToString() => Parameters.Count == 0 ? Name : $"{Name}({string.Join(",", Parameters.Select(p => p.Key + "=" + p.Value))})";
}
