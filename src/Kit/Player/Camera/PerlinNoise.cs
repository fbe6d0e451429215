/*
 * Gives smooth, repeatable noise from a permutation table built once. Noise finds the lattice cell
 * of the point, hashes its four corners through the table, takes a gradient value from each and
 * blends them with eased weights.
 */
namespace Gloam.Player;

/// <summary>Classic 2D gradient noise with values in [0, 1]; 0.5 on every lattice point.</summary>
internal static class PerlinNoise
{
    private static readonly int[] P = Build();

    private static int[] Build()
    {
        // a fixed permutation: shakes look the same from run to run
        var perm = new int[256];
        for (int i = 0; i < 256; i++) perm[i] = i;
        var rng = new Random(1337);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        var p = new int[512];
        // Stored twice so that P[xi] + yi + 1, at most 255 + 255 + 1 = 511, needs no wrapping.
        for (int i = 0; i < 512; i++) p[i] = perm[i & 255];
        return p;
    }

    public static float Noise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // Masking also wraps negatives: x = -0.25 floors to -1, cell 255, fraction 0.75. The
        // pattern repeats every 256.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        x -= fx;
        y -= fy;
        float u = Fade(x), v = Fade(y);
        int aa = P[P[xi] + yi], ab = P[P[xi] + yi + 1], ba = P[P[xi + 1] + yi], bb = P[P[xi + 1] + yi + 1];
        float n = Lerp(v,
            Lerp(u, Grad(aa, x, y), Grad(ba, x - 1, y)),
            Lerp(u, Grad(ab, x, y - 1), Grad(bb, x - 1, y - 1)));
        // the 2D range is about ±0.71
        float r = n * 0.7071f + 0.5f;
        return r < 0f ? 0f : r > 1f ? 1f : r;
    }

    /// <summary>
    /// Maps 0 to 0, 0.5 to 0.5 and 1 to 1 with flat ends, so neighbouring cells join smoothly.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float t, float a, float b) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
