/*
 * Holds a colour as four floats, with channel arithmetic, exact comparison and conversion to and
 * from HTML-style text. The arithmetic operators do not clamp, so results may leave 0..1; ToHtml
 * clamps when it writes bytes. TryParseHtml tries the name table first, then reads hex digits
 * after a '#', and picks the layout by digit count.
 */
using System.Globalization;

namespace Engine;

/// <summary>Colour with float channels 0..1.</summary>
public struct Color4 : IEquatable<Color4>
{
    public float R, G, B, A;

    public Color4(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);
    public static readonly Color4 Red = new(1, 0, 0);
    public static readonly Color4 Green = new(0, 1, 0);
    public static readonly Color4 Blue = new(0, 0, 1);
    public static readonly Color4 Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color4 Gray = new(0.5f, 0.5f, 0.5f);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color4 WithAlpha(float a) => new(R, G, B, a);

    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        t = Maths.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is scaled along with the colour; use WithAlpha afterwards to keep the old opacity.
    /// </summary>
    public static Color4 operator *(Color4 c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color4 operator +(Color4 a, Color4 b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color4 a, Color4 b) => a.Equals(b);
    public static bool operator !=(Color4 a, Color4 b) => !a.Equals(b);

    public bool Equals(Color4 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color4 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";

    /// <summary>
    /// The result has no leading '#', which TryParseHtml requires before hex digits. A channel of
    /// 0.5 becomes 127.5, rounds to 128 and is written as 80.
    /// </summary>
    public string ToHtml(bool withAlpha = true)
    {
        static int C(float v) => (int)MathF.Round(Maths.Clamp01(v) * 255f);
        return withAlpha ? $"{C(R):X2}{C(G):X2}{C(B):X2}{C(A):X2}" : $"{C(R):X2}{C(G):X2}{C(B):X2}";
    }

    /// <summary>
    /// Must stay below the static colours it reads, since static initialisers run in textual order.
    /// Some names differ from the fields: "green" is half-bright while "lime" equals Green, and
    /// "yellow" is pure (1, 1, 0).
    /// </summary>
    private static readonly Dictionary<string, Color4> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = White, ["black"] = Black, ["red"] = Red, ["green"] = new(0, 0.5f, 0), ["lime"] = Green,
        ["blue"] = Blue, ["yellow"] = new(1, 1, 0), ["cyan"] = new(0, 1, 1), ["aqua"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1), ["fuchsia"] = new(1, 0, 1), ["grey"] = Gray, ["gray"] = Gray,
        ["orange"] = new(1, 0.647f, 0), ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.647f, 0.165f, 0.165f),
        ["clear"] = Clear, ["transparent"] = Clear, ["silver"] = new(0.75f, 0.75f, 0.75f),
        ["maroon"] = new(0.5f, 0, 0), ["navy"] = new(0, 0, 0.5f), ["olive"] = new(0.5f, 0.5f, 0), ["teal"] = new(0, 0.5f, 0.5f),
    };

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseHtml(string? text, out Color4 color)
    {
        color = Clear;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (Named.TryGetValue(s, out color)) return true;
        // A failed name look-up has overwritten the colour, so each failing path sets Clear again.
        if (s[0] != '#') { color = Clear; return false; }
        s = s[1..];
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) { color = Clear; return false; }
        // The digit count, not the value, picks the layout, so leading zeros matter: "#00F" is
        // blue but "#0000FF" needs the six-digit case.
        switch (s.Length)
        {
            // One digit spans 0..15, so dividing by 15 makes F full: "#F80" gives 1, 0.533 and 0.
            case 3: color = new(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
            // Four digits are also accepted, as RGBA with alpha last.
            case 4: color = new(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
            case 6: color = FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            case 8: color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            default: color = Clear; return false;
        }
    }
}
