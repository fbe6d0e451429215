using Engine;
using Engine.Rendering;

/// <summary>Small procedural pictures for props (screens, product rows, papers, stains), each from a fixed seed, made once per run.</summary>
internal static class PropTextures
{
    private static Texture2D? _crt, _flat, _products, _paper, _stain, _board;

    /// <summary>A green terminal: text-like dashes on scan lines.</summary>
    public static Texture2D CrtScreen => _crt ??= Make(64, 48, "CRT Screen", (x, y, r) =>
    {
        float scan = y % 2 == 0 ? 1f : 0.55f;
        bool glyph = y % 6 < 4 && y > 4 && x > 4 && x < 56 && r.NextDouble() < (((x / 6) + (y / 6)) % 5 == 0 ? 0.1 : 0.6);
        float v = (glyph ? 0.9f : 0.12f) * scan;
        return new Color4(v * 0.35f, v, v * 0.45f);
    });

    /// <summary>A flat panel left on a blue desktop with two windows.</summary>
    public static Texture2D FlatScreen => _flat ??= Make(64, 40, "Flat Screen", (x, y, r) =>
    {
        bool window = (x > 6 && x < 34 && y > 8 && y < 30) || (x > 28 && x < 58 && y > 14 && y < 36);
        bool bar = y > 36;
        float n = (float)r.NextDouble() * 0.05f;
        return bar ? new Color4(0.15f, 0.15f, 0.18f) : window ? new Color4(0.75f + n, 0.75f + n, 0.72f) : new Color4(0.05f, 0.2f + n, 0.45f);
    });

    /// <summary>Rows of cans and bars behind a vending machine's glass.</summary>
    public static Texture2D Products => _products ??= Make(32, 64, "Products", (x, y, r) =>
    {
        int row = y / 11, col = x / 6;
        if (y % 11 >= 9) return new Color4(0.25f, 0.25f, 0.27f); // shelf lip
        if (x % 6 == 5) return new Color4(0.05f, 0.05f, 0.06f);
        var hue = ((row * 7 + col * 3) % 5) switch
        {
            0 => new Color4(0.8f, 0.1f, 0.1f), 1 => new Color4(0.9f, 0.7f, 0.1f), 2 => new Color4(0.1f, 0.4f, 0.8f),
            3 => new Color4(0.2f, 0.6f, 0.2f), _ => new Color4(0.6f, 0.3f, 0.1f),
        };
        float shade = 0.7f + 0.3f * MathF.Sin(x % 6 * 0.9f);
        return hue * shade;
    });

    /// <summary>A typed page: grey lines on off-white.</summary>
    public static Texture2D Paper => _paper ??= Make(32, 40, "Paper", (x, y, r) =>
    {
        bool line = y > 4 && y < 36 && y % 3 == 0 && x > 3 && x < 28 - (y * 7 % 9);
        float n = (float)r.NextDouble() * 0.04f;
        return line ? new Color4(0.3f, 0.3f, 0.32f) : new Color4(0.86f - n, 0.84f - n, 0.76f - n);
    });

    /// <summary>A brown water stain, dark at the rim, clear outside.</summary>
    public static Texture2D Stain => _stain ??= Make(48, 48, "Stain", (x, y, r) =>
    {
        float u = x / 47f - 0.5f, v = y / 47f - 0.5f;
        float d = MathF.Sqrt(u * u + v * v) * 2f + (ProceduralTextures.Noise(x / 48f, y / 48f, 6, 91) - 0.5f) * 0.5f;
        if (d > 1f) return new Color4(1, 1, 1, 0);
        float rim = MathF.Pow(d, 6f);
        return new Color4(0.32f, 0.24f, 0.12f, 0.25f + 0.45f * rim);
    });

    /// <summary>Cork with a few pinned pages.</summary>
    public static Texture2D NoticeBoard => _board ??= Make(64, 40, "Notice Board", (x, y, r) =>
    {
        (int x0, int y0, int w, int h)[] pages = { (5, 5, 14, 18), (24, 8, 12, 14), (40, 4, 16, 20), (12, 26, 18, 11), (38, 27, 20, 10) };
        foreach (var (x0, y0, w, h) in pages)
            if (x >= x0 && x < x0 + w && y >= y0 && y < y0 + h)
                return (y - y0) % 3 == 1 && x > x0 + 1 && x < x0 + w - 2 ? new Color4(0.35f, 0.35f, 0.38f) : new Color4(0.85f, 0.83f, 0.74f);
        float n = ProceduralTextures.Noise(x / 64f, y / 40f, 16, 13);
        return new Color4(0.45f + n * 0.15f, 0.32f + n * 0.1f, 0.18f);
    });

    private static Texture2D Make(int w, int h, string name, Func<int, int, Random, Color4> shade)
    {
        var r = new Random(name.Length * 7919 + w);
        var t = new Texture2D(w, h, name);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, shade(x, y, r));
        t.Apply();
        return t;
    }
}
