/*
 * Scans text once, left to right, collecting characters in a buffer and emitting them as a run
 * whenever a colour or bold tag is met. Parse keeps the outer colours on a stack and the bold
 * nesting as a count, while Strip reuses Parse and joins the runs, so both agree on what counts as
 * a tag.
 */
using System.Text;

namespace Engine.UI;

/// <summary>
/// Splits rich text into coloured runs. Understands &lt;color=#RRGGBB&gt; (also #RGB, #RRGGBBAA,
/// names and quoted values) with &lt;/color&gt;, and &lt;b&gt;…&lt;/b&gt; (bold runs); it drops
/// &lt;i&gt;, &lt;size=…&gt; and their closings. Anything else that looks like a tag stays as text.
/// </summary>
public static class RichText
{
    public readonly record struct Run(string Text, Color4 Color, bool Bold = false);

    public static List<Run> Parse(string text, Color4 baseColor)
    {
        var runs = new List<Run>();
        var stack = new Stack<Color4>();
        var sb = new StringBuilder();
        var color = baseColor;
        int bold = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    var lower = tag.ToLowerInvariant();
                    // A colour value that fails to parse falls through, so the whole tag stays
                    // visible as text.
                    if (lower.StartsWith("color=", StringComparison.Ordinal)
                        && Color4.TryParseHtml(tag[6..].Trim().Trim('"', '\''), out var parsed))
                    {
                        // The buffer is flushed before the colour changes, because Flush stamps
                        // the run with the current colour.
                        Flush();
                        stack.Push(color);
                        // Alphas multiply, so a fading label fades its coloured parts too: 0.5 in
                        // the tag on a 0.5 base gives 0.25.
                        color = parsed.WithAlpha(parsed.A * baseColor.A);
                        i = close + 1;
                        continue;
                    }
                    if (lower == "/color")
                    {
                        Flush();
                        // A closing tag without an opening one returns to the base colour instead
                        // of popping an empty stack.
                        color = stack.Count > 0 ? stack.Pop() : baseColor;
                        i = close + 1;
                        continue;
                    }
                    if (lower is "b" or "/b")
                    {
                        Flush();
                        // Counting lets bold tags nest, and the floor of 0 keeps a stray closing
                        // tag from cancelling a later opening one.
                        bold = lower == "b" ? bold + 1 : Math.Max(0, bold - 1);
                        i = close + 1;
                        continue;
                    }
                    if (lower is "i" or "/i" or "/size" || lower.StartsWith("size=", StringComparison.Ordinal))
                    {
                        // Dropped without a flush, so the text on both sides stays in one run.
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            // Adjacent tags, or a tag at the very start, produce no empty run.
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), color, bold > 0));
            sb.Clear();
        }
    }

    /// <summary>The text without the tags this parser understands.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color4.White)) sb.Append(r.Text);
        return sb.ToString();
    }
}
