/*
 * Builds an icon as a grid of coverage values and turns it into coloured pixels at the end. Each
 * shape method passes a distance function to Cover, which adds ink, or to Erase, which removes it;
 * Text draws its characters as Line calls from the polylines in StrokeFont. Shapes act on what is
 * already there, so an erase affects only what was drawn before it. Coordinates are in pixels with
 * y running downwards, and parts of a shape beyond the canvas are simply not drawn.
 */
using System.Numerics;
using Engine;

namespace Kestrel.Input;

/// <summary>
/// Draws small vector icons into pixels with soft edges: strokes, rings, discs, boxes, triangles
/// and a stroke font of capitals and digits, so control glyphs are made by the game, not loaded.
/// </summary>
public sealed class GlyphPainter
{
    public readonly int Width, Height;
    /// <summary>
    /// Coverage from 0 to 1, row by row: pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly float[] _alpha;

    public GlyphPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _alpha = new float[width * height];
    }

    /// <summary>
    /// Samples the distance at each pixel centre and fades over one pixel across the edge. With a
    /// half width of 1.25, a centre 1.5 away gives d = 0.25 and a coverage of 0.25; half a pixel or
    /// more outside gives 0.
    /// </summary>
    private void Cover(Func<Vector2, float> distance, float halfWidth)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f)) - halfWidth;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                ref float px = ref _alpha[y * Width + x];
                // Keeps the larger value instead of adding, so strokes that cross or meet do not
                // thicken each other's soft edges.
                if (a > px) px = a;
            }
    }

    private void Erase(Func<Vector2, float> distance, float halfWidth)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f)) - halfWidth;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                ref float px = ref _alpha[y * Width + x];
                // The mirror of Cover: full cover by the shape brings the pixel to 0, and its soft
                // edge only caps what was there.
                px = MathF.Min(px, 1f - a);
            }
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t to the ends gives strokes round caps. Points that nearly coincide use t = 0,
        // which avoids a division by zero and draws a dot.
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Signed distance to a rounded box: negative inside, 0 on the edge. The half size includes the
    /// corners, as r is first taken off and then given back. At the centre of a box with half size
    /// (20, 19) and r = 6, q is (-14, -13) and the result -13 - 6 = -19, the distance to the
    /// nearest side.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 center, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>
    /// Strokes and outlines pass half their width and lie centred on the edge, so a ring of radius
    /// 19 and width 2.5 covers 17.75 to 20.25. Filled shapes pass 0 because their distance is
    /// already negative inside.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float width) => Cover(p => Segment(p, a, b), width * 0.5f);
    public void Ring(Vector2 c, float radius, float width) => Cover(p => MathF.Abs(Vector2.Distance(p, c) - radius), width * 0.5f);
    public void Disc(Vector2 c, float radius) => Cover(p => Vector2.Distance(p, c) - radius, 0f);
    public void EraseDisc(Vector2 c, float radius) => Erase(p => Vector2.Distance(p, c) - radius, 0f);
    public void BoxOutline(Vector2 c, Vector2 half, float r, float width) => Cover(p => MathF.Abs(RoundBox(p, c, half, r)), width * 0.5f);
    public void Box(Vector2 c, Vector2 half, float r) => Cover(p => RoundBox(p, c, half, r), 0f);
    public void EraseBox(Vector2 c, Vector2 half, float r) => Erase(p => RoundBox(p, c, half, r), 0f);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        Cover(p =>
        {
            // The distance to the nearest side has no sign of its own, so Inside supplies it;
            // without the minus only the outline would be drawn.
            float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
            return Inside(p, a, b, c) ? -d : d;
        }, 0f);
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float S(Vector2 p1, Vector2 p2, Vector2 p3) => (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
        float d1 = S(p, a, b), d2 = S(p, b, c), d3 = S(p, c, a);
        // A point is outside when it lies on different sides of the three edges. Mixed signs are
        // tested rather than one sign, so the corners may come in either winding order.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Writes a text of capitals and digits centred in a box, glyph cells of <paramref name="size"/> height.</summary>
    public void Text(string text, Vector2 center, float size, float stroke)
    {
        // Two characters at size 12 have cells of 7.44 and a gap of 2.64, 17.52 in all, so around
        // x = 24 the text starts at 15.24.
        float cw = size * 0.62f, gap = size * 0.22f;
        float total = text.Length * cw + (text.Length - 1) * gap;
        float x0 = center.X - total * 0.5f, y0 = center.Y - size * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            // A character missing from the font leaves its cell blank; the others keep their
            // places because ox depends on the index alone.
            if (!StrokeFont.TryGet(text[i], out var strokes)) continue;
            float ox = x0 + i * (cw + gap);
            foreach (var s in strokes)
                for (int k = 0; k + 1 < s.Length; k++)
                    Line(new Vector2(ox + s[k].X * cw * 0.5f, y0 + s[k].Y * size * 0.25f),
                         new Vector2(ox + s[k + 1].X * cw * 0.5f, y0 + s[k + 1].Y * size * 0.25f), stroke);
        }
    }

    /// <summary>The icon in one colour, its coverage as alpha.</summary>
    public Color4[] Pixels(Color4 color)
    {
        // Returns a new array in the same row order, so later drawing does not change pixels
        // already handed out.
        var px = new Color4[_alpha.Length];
        for (int i = 0; i < px.Length; i++) px[i] = color.WithAlpha(color.A * _alpha[i]);
        return px;
    }

    /// <summary>How much of the picture is covered (0 to 1); tests use it to tell icons apart from blanks.</summary>
    public float Coverage
    {
        get
        {
            float s = 0;
            foreach (var a in _alpha) s += a;
            return s / _alpha.Length;
        }
    }
}

/// <summary>Capitals and digits as polylines on a 2-by-4 grid (x 0..2 left to right, y 0..4 top to bottom).</summary>
internal static class StrokeFont
{
    /// <summary>
    /// Built once, when the type is first used. TryGet hands out these very arrays, so callers must
    /// only read them.
    /// </summary>
    private static readonly Dictionary<char, Vector2[][]> Glyphs = Build();

    public static bool TryGet(char c, out Vector2[][] strokes) => Glyphs.TryGetValue(char.ToUpperInvariant(c), out strokes!);

    private static Dictionary<char, Vector2[][]> Build()
    {
        // A bar separates strokes, a space separates points and a comma x from y. A is two
        // strokes: five points for the outline, then the crossbar. A few marks, such as the tail
        // of Q, reach slightly past the grid.
        var src = new Dictionary<char, string>
        {
            ['A'] = "0,4 0,1 1,0 2,1 2,4|0,2 2,2",
            ['B'] = "0,4 0,0 1.5,0 2,0.5 2,1.5 1.5,2 0,2|1.5,2 2,2.5 2,3.5 1.5,4 0,4",
            ['C'] = "2,0 0,0 0,4 2,4",
            ['D'] = "0,0 1.2,0 2,0.8 2,3.2 1.2,4 0,4 0,0",
            ['E'] = "2,0 0,0 0,4 2,4|0,2 1.5,2",
            ['F'] = "2,0 0,0 0,4|0,2 1.5,2",
            ['G'] = "2,0 0,0 0,4 2,4 2,2 1,2",
            ['H'] = "0,0 0,4|2,0 2,4|0,2 2,2",
            ['I'] = "0.4,0 1.6,0|1,0 1,4|0.4,4 1.6,4",
            ['J'] = "2,0 2,4 0,4 0,3",
            ['K'] = "0,0 0,4|2,0 0,2 2,4",
            ['L'] = "0,0 0,4 2,4",
            ['M'] = "0,4 0,0 1,2 2,0 2,4",
            ['N'] = "0,4 0,0 2,4 2,0",
            ['O'] = "0,0 2,0 2,4 0,4 0,0",
            ['P'] = "0,4 0,0 2,0 2,2 0,2",
            ['Q'] = "0,0 2,0 2,4 0,4 0,0|1.2,3 2.2,4.2",
            ['R'] = "0,4 0,0 2,0 2,2 0,2 2,4",
            ['S'] = "2,0 0,0 0,2 2,2 2,4 0,4",
            ['T'] = "0,0 2,0|1,0 1,4",
            ['U'] = "0,0 0,4 2,4 2,0",
            ['V'] = "0,0 1,4 2,0",
            ['W'] = "0,0 0.5,4 1,2 1.5,4 2,0",
            ['X'] = "0,0 2,4|2,0 0,4",
            ['Y'] = "0,0 1,2 2,0|1,2 1,4",
            ['Z'] = "0,0 2,0 0,4 2,4",
            ['0'] = "0,0 2,0 2,4 0,4 0,0|2,0 0,4",
            ['1'] = "0.4,0.8 1,0 1,4|0.4,4 1.6,4",
            ['2'] = "0,0 2,0 2,2 0,2 0,4 2,4",
            ['3'] = "0,0 2,0 2,4 0,4|0.6,2 2,2",
            ['4'] = "0,0 0,2 2,2|2,0 2,4",
            ['5'] = "2,0 0,0 0,2 2,2 2,4 0,4",
            ['6'] = "2,0 0,0 0,4 2,4 2,2 0,2",
            ['7'] = "0,0 2,0 0.8,4",
            ['8'] = "0,0 2,0 2,4 0,4 0,0|0,2 2,2",
            ['9'] = "2,2 0,2 0,0 2,0 2,4 0,4",
            ['+'] = "1,1 1,3|0,2 2,2",
            ['-'] = "0,2 2,2",
            ['*'] = "1,1 1,3|0.2,1.5 1.8,2.5|1.8,1.5 0.2,2.5",
            ['/'] = "2,0 0,4",
            ['.'] = "0.9,3.8 1.1,3.8",
            [','] = "1.1,3.6 0.8,4.4",
            [';'] = "1,1.2 1,1.4|1.1,3.4 0.8,4.2",
            ['\''] = "1,0 1,1.2",
            ['`'] = "0.7,0 1.2,0.8",
            ['='] = "0,1.4 2,1.4|0,2.6 2,2.6",
            ['['] = "1.6,0 0.6,0 0.6,4 1.6,4",
            [']'] = "0.4,0 1.4,0 1.4,4 0.4,4",
            ['\\'] = "0,0 2,4",
        };
        var result = new Dictionary<char, Vector2[][]>();
        foreach (var (c, s) in src)
            result[c] = s.Split('|').Select(stroke => stroke.Split(' ').Select(pt =>
            {
                // Parsed with the invariant culture so that 1.5 reads the same on systems that
                // write decimals with a comma.
                var xy = pt.Split(',');
                return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            }).ToArray()).ToArray();
        return result;
    }
}
