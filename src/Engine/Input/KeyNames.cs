/*
 * Turns Key values into two kinds of text: control names, which Keyboard registers its buttons
 * under, and labels for people to read. Both start from the enum member's own name, so renaming a
 * Key member changes them. SplitWords supplies the label for keys without a special case.
 */
using System.Text;

namespace Engine.Input;

/// <summary>Control names and readable names of keys.</summary>
public static class KeyNames
{
    public static string ControlName(Key key)
    {
        var n = key.ToString();
        // A control name cannot keep the prefix: Digit7 becomes "7", while LeftShift falls through
        // to "leftShift".
        if (n.StartsWith("Digit", StringComparison.Ordinal)) return n[5..];
        if (n.StartsWith("Numpad", StringComparison.Ordinal) && n.Length == 7 && char.IsDigit(n[6])) return "numpad" + n[6];
        return char.ToLowerInvariant(n[0]) + n[1..];
    }

    /// <summary>
    /// The range cases need letters, digits and numpad digits each to stay contiguous in Key.
    /// </summary>
    public static string DisplayName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => key.ToString()[5..],
        >= Key.Numpad0 and <= Key.Numpad9 => "Numpad " + key.ToString()[6..],
        Key.LeftCtrl => "Left Control",
        Key.RightCtrl => "Right Control",
        Key.LeftMeta => "Left System",
        Key.RightMeta => "Right System",
        Key.Backquote => "`",
        Key.Quote => "'",
        Key.Semicolon => ";",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equals => "=",
        _ => SplitWords(key.ToString()),
    };

    /// <summary>"leftShift" → "Left Shift", "buttonSouth" → "Button South".</summary>
    public static string SplitWords(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i == 0) { sb.Append(char.ToUpperInvariant(c)); continue; }
            // Only a capital after a non-capital opens a word, so runs of capitals stay together.
            if (char.IsUpper(c) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            else if (char.IsDigit(c) && !char.IsDigit(name[i - 1]) && char.IsLower(name[i - 1]) && name.Length - i > 1) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }
}
