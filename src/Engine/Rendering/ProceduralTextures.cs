/*
 * Paints six surfaces pixel by pixel on the CPU and keeps the results. A property such as Concrete
 * goes through Get, which returns the cached texture or runs that surface's shading function over
 * u and v from 0 up to, but not including, 1. The shading functions layer Fbm, Noise and Hash,
 * which depend only on their arguments and Seed, so one size gives the same pixels each time. The
 * cache is the only mutable state held here, and it is touched only under its lock.
 */
namespace Engine.Rendering;

/// <summary>
/// The game's surface textures made from noise with a fixed seed, so every run (and every test)
/// sees the same pixels: concrete, carpet, ceiling tiles, wood, metal, wallpaper. Each is made
/// once and shared.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>
    /// Hash adds this to the salt, so changing it repaints all six surfaces.
    /// </summary>
    public const int Seed = 1337;
    private static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>Side of the generated textures in pixels (lowered by the texture-quality setting).</summary>
    public static int Size => Math.Max(16, 128 >> Math.Clamp(GraphicsSettings.TextureQuality, 0, 3));

    public static Texture2D Concrete => Get("Concrete", Concrete_);
    public static Texture2D Carpet => Get("Carpet", Carpet_);
    public static Texture2D CeilingTiles => Get("CeilingTiles", Tiles_);
    public static Texture2D Wood => Get("Wood", Wood_);
    public static Texture2D Metal => Get("Metal", Metal_);
    public static Texture2D Wallpaper => Get("Wallpaper", Wallpaper_);

    /// <summary>By name ("Concrete", "Carpet", "CeilingTiles", "Wood", "Metal", "Wallpaper"); null when unknown.</summary>
    public static Texture2D? ByName(string name) => name switch
    {
        "Concrete" => Concrete, "Carpet" => Carpet, "CeilingTiles" => CeilingTiles,
        "Wood" => Wood, "Metal" => Metal, "Wallpaper" => Wallpaper, _ => null,
    };

    private static Texture2D Get(string name, Func<float, float, Color4> shade)
    {
        int n = Size;
        // The size is part of the key, so after a quality change the next request paints a new
        // texture; the earlier one stays cached and its holders keep it.
        var key = name + n;
        // Held while painting too, so two threads asking at once cannot build the same texture
        // twice.
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var t)) return t;
            t = new Texture2D(n, n, name);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    t.SetPixel(x, y, shade(x / (float)n, y / (float)n));
            return Cache[key] = t;
        }
    }

    // ------------------------------------------------------------ noise (tileable over 0..1)
    private static float Hash(int x, int y, int salt)
    {
        unchecked
        {
            // The products are meant to overflow and wrap; that scrambles neighbouring cells into
            // unrelated values.
            uint h = (uint)(x * 374761393 + y * 668265263 + (Seed + salt) * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            // Keeps 24 bits and divides by their maximum, giving 0..1 with both ends included.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise with <paramref name="cells"/> cells across, wrapping at the edge.</summary>
    public static float Noise(float u, float v, int cells, int salt = 0)
    {
        float x = u * cells, y = v * cells;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Smoothstep: the slope is zero at cell borders, so the grid does not show as creases.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // Wraps negatives too: with 4 cells, -1 becomes 3 and 4 becomes 0, so the last cell blends
        // back into the first. Needs cells above 0.
        int W(int a) => ((a % cells) + cells) % cells;
        float a00 = Hash(W(ix), W(iy), salt), a10 = Hash(W(ix + 1), W(iy), salt);
        float a01 = Hash(W(ix), W(iy + 1), salt), a11 = Hash(W(ix + 1), W(iy + 1), salt);
        return Maths.Lerp(Maths.Lerp(a00, a10, fx), Maths.Lerp(a01, a11, fx), fy);
    }

    /// <summary>
    /// Sums octaves of Noise, each with twice the cells and half the strength, and a salt of its
    /// own so the layers do not line up. Needs at least one octave.
    /// </summary>
    public static float Fbm(float u, float v, int cells, int octaves, int salt = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++, cells *= 2, amp *= 0.5f)
        {
            sum += Noise(u, v, cells, salt + o * 17) * amp;
            norm += amp;
        }
        // Five octaves weigh 0.96875 in total; dividing by that keeps the result in 0..1 whatever
        // the count, so the surfaces' thresholds hold.
        return sum / norm;
    }

    private static Color4 Rgb(float r, float g, float b) => new(Maths.Clamp01(r), Maths.Clamp01(g), Maths.Clamp01(b));

    // ------------------------------------------------------------ the surfaces
    private static Color4 Concrete_(float u, float v)
    {
        float n = Fbm(u, v, 4, 5, 1);
        float speck = Hash((int)(u * 512), (int)(v * 512), 2) > 0.93f ? -0.08f : 0f;
        float stain = MathF.Max(0, Fbm(u, v, 2, 3, 3) - 0.55f) * 0.9f;
        // Darkens the thin band where the noise crosses 0.5, which draws winding contour lines.
        float crack = MathF.Abs(Noise(u, v, 3, 4) - 0.5f) < 0.012f ? -0.12f : 0f;
        float g = 0.36f + (n - 0.5f) * 0.22f + speck - stain + crack;
        return Rgb(g, g * 0.98f, g * 0.94f);
    }

    private static Color4 Carpet_(float u, float v)
    {
        float fibre = Hash((int)(u * 256), (int)(v * 256), 5);
        float n = Fbm(u, v, 8, 3, 6);
        // faint diamond weave
        float du = MathF.Abs((u * 8 % 1) - 0.5f), dv = MathF.Abs((v * 8 % 1) - 0.5f);
        // du and dv are distances from the centre of one of 8 × 8 cells, so their sum under 0.22
        // marks a small diamond there.
        float diamond = du + dv < 0.22f ? 0.05f : 0f;
        float wear = Fbm(u, v, 2, 2, 7) * 0.12f;
        float k = 0.7f + fibre * 0.25f + (n - 0.5f) * 0.3f + diamond - wear;
        return Rgb(0.30f * k, 0.27f * k, 0.20f * k);
    }

    private static Color4 Tiles_(float u, float v)
    {
        const int tiles = 2;
        float tu = u * tiles % 1f, tv = v * tiles % 1f;
        bool grout = tu < 0.03f || tv < 0.03f;
        float holes = Hash((int)(u * 160), (int)(v * 160), 8) > 0.85f ? -0.12f : 0f;
        float n = Fbm(u, v, 8, 3, 9);
        float stain = MathF.Max(0, Fbm(u, v, 2, 4, 10) - 0.58f) * 1.4f;
        float g = grout ? 0.30f : 0.74f + (n - 0.5f) * 0.1f + holes;
        return Rgb(g - stain * 0.35f, g - stain * 0.45f, g * 0.93f - stain * 0.7f);
    }

    private static Color4 Wood_(float u, float v)
    {
        const int planks = 4;
        int plank = (int)(u * planks);
        float pu = u * planks - plank;
        // The plank number shifts the salt, so the grain does not run on across a seam.
        float warp = Fbm(u, v, 4, 3, 11 + plank);
        float grain = 0.5f + 0.5f * MathF.Sin((pu * 6 + warp * 5 + plank * 1.7f) * MathF.Tau);
        float seam = pu < 0.035f ? -0.18f : 0f;
        float tone = 0.82f + Hash(plank, 0, 12) * 0.25f;
        float k = tone * (0.75f + grain * 0.2f) + seam + (Fbm(u, v, 16, 2, 13) - 0.5f) * 0.1f;
        return Rgb(0.42f * k, 0.27f * k, 0.15f * k);
    }

    private static Color4 Metal_(float u, float v)
    {
        // brushed: noise stretched along u
        float brush = Noise(u, v * 32 % 1f, 64, 14) * 0.5f + Noise(u, v, 4, 15) * 0.5f;
        // Peaks at 0.4 × 2.2 = 0.88, so some metal always shows through the rust.
        float rust = MathF.Max(0, Fbm(u, v, 3, 4, 16) - 0.6f) * 2.2f;
        float rivet = ((u * 4 % 1f) - 0.5f) * ((u * 4 % 1f) - 0.5f) + ((v * 4 % 1f) - 0.1f) * ((v * 4 % 1f) - 0.1f) < 0.001f ? 0.15f : 0f;
        float g = 0.40f + (brush - 0.5f) * 0.16f + rivet;
        return Rgb(Maths.Lerp(g, 0.40f, rust), Maths.Lerp(g * 1.02f, 0.20f, rust), Maths.Lerp(g * 1.06f, 0.10f, rust));
    }

    private static Color4 Wallpaper_(float u, float v)
    {
        float stripe = (u * 8 % 1f) < 0.5f ? 1f : 0.88f;
        // small repeating motif: dots between the stripes
        float mu = u * 8 % 1f - 0.75f, mv = v * 8 % 1f - 0.5f;
        float motif = mu * mu + mv * mv < 0.012f ? 0.82f : 1f;
        float grime = Fbm(u, v, 4, 4, 17);
        float water = MathF.Max(0, Fbm(u * 0.5f, v, 3, 3, 18) - 0.6f) * 1.5f;
        float k = stripe * motif * (0.85f + (grime - 0.5f) * 0.3f) - water * 0.3f;
        return Rgb(0.52f * k, 0.50f * k, 0.33f * k);
    }
}
