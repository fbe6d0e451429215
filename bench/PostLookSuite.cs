using Engine.Hosts;
using Engine.Rendering;
using Gloam.Systems;
using Raylib_cs;

namespace Bench;

/// <summary>
/// What a tuning switch does to the picture: the same moment (flicker, animation, time and grain held
/// still) drawn with it on, off and on again, at the player's start, in the security room and in the night
/// view. Prints how many pixels differ and by how much (on-again against on is the noise floor) and keeps
/// the pictures and an amplified difference. POSTLOOK=name1,name2 picks the switches (the tuning suite's
/// names); BENCH_SHOTS=DIR is where the pictures go.
/// </summary>
public sealed class PostLookSuite : ISuite
{
    public string Name => "postlook";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        var names = (Environment.GetEnvironmentVariable("POSTLOOK") ?? "late_bright_pass").Split(',', StringSplitOptions.RemoveEmptyEntries);
        string dir = Environment.GetEnvironmentVariable("BENCH_SHOTS") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "postlook");
        Directory.CreateDirectory(dir);
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        var frame = OfficeAtWork.ShiftFrame(host);
        for (int i = 0; i < 240; i++) frame();
        Views("reception", host, names, dir, report);
        TuningSuite.SecurityView();
        for (int i = 0; i < 60; i++) frame();
        Views("security", host, names, dir, report);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) frame();
        Views("night", host, names, dir, report);
    }

    private static void Views(string view, GameHost host, string[] names, string dir, Report report)
    {
        var still = new List<Engine.Behaviour>();
        foreach (var f in Engine.SceneObject.FindObjectsOfType<LightFlicker>()) if (f.Enabled) { f.Enabled = false; still.Add(f); }
        foreach (var z in Engine.SceneObject.FindObjectsOfType<Engine.Animation.Animator>()) if (z.Enabled) { z.Enabled = false; still.Add(z); }
        bool grain = GraphicsSettings.Grain;
        GraphicsSettings.Grain = false;
        Engine.Time.TimeScale = 0f;
        host.Run(host.Frames + 3);
        foreach (var name in names)
        {
            var set = TuningSuite.Switches.FirstOrDefault(s => s.name == name).set;
            if (set is null) { Console.Error.WriteLine($"postlook: no switch '{name}'"); continue; }
            string Shot(string state, bool on)
            {
                set(on);
                var path = Path.Combine(dir, $"{view}_{name}_{state}.png");
                host.Run(host.Frames + 2, path);
                return path;
            }
            var on = Shot("on", true);
            var off = Shot("off", false);
            var again = Shot("on_again", true);
            Compare(on, off, Path.Combine(dir, $"{view}_{name}_diff_x8.png"), $"{view}.{name}.on_vs_off", report);
            Compare(on, again, null, $"{view}.{name}.noise", report);
            // the player's picture too, grain and all, and how strong the grain is each way
            GraphicsSettings.Grain = grain;
            Spread(Shot("on_grain", true), on, $"{view}.{name}.on.grain", report);
            Spread(Shot("off_grain", false), off, $"{view}.{name}.off.grain", report);
            set(true);
            GraphicsSettings.Grain = false;
        }
        Engine.Time.TimeScale = 1f;
        GraphicsSettings.Grain = grain;
        foreach (var b in still) b.Enabled = true;
    }

    /// <summary>The mean and spread of what <paramref name="grained"/> adds to <paramref name="plain"/> (all channels).</summary>
    private static void Spread(string grained, string plain, string figure, Report report)
    {
        var p = Raylib.LoadImage(grained);
        var q = Raylib.LoadImage(plain);
        try
        {
            double sum = 0, sq = 0;
            long n = 0;
            for (int y = 0; y < p.Height; y++)
                for (int x = 0; x < p.Width; x++)
                {
                    var c = Raylib.GetImageColor(p, x, y);
                    var e = Raylib.GetImageColor(q, x, y);
                    foreach (int d in new[] { c.R - e.R, c.G - e.G, c.B - e.B }) { sum += d; sq += d * d; n++; }
                }
            double mean = sum / n;
            report.Figure($"{figure}.mean", mean, "levels");
            report.Figure($"{figure}.spread", Math.Sqrt(sq / n - mean * mean), "levels");
            // noise with a pattern in it shows as a correlation between neighbouring cells (the picture's own
            // pixels, two window pixels apart)
            double Delta(int x, int y) => Raylib.GetImageColor(p, x, y).G - Raylib.GetImageColor(q, x, y).G;
            foreach (var (dx, dy) in new[] { (1, 0), (0, 1), (1, 1), (1, -1), (3, 0), (0, 5) })
            {
                double sa = 0, sb = 0, sab = 0, saa = 0, sbb = 0;
                long m = 0;
                for (int y = 12; y + 12 < p.Height; y += 2)
                    for (int x = 12; x + 12 < p.Width; x += 2)
                    {
                        double a = Delta(x, y), b = Delta(x + 2 * dx, y + 2 * dy);
                        sa += a; sb += b; sab += a * b; saa += a * a; sbb += b * b; m++;
                    }
                double cov = sab / m - sa / m * (sb / m), va = saa / m - sa / m * (sa / m), vb = sbb / m - sb / m * (sb / m);
                report.Figure($"{figure}.correlation_{dx}_{dy}", cov / Math.Sqrt(Math.Max(va * vb, 1e-9)), "");
            }
        }
        finally { Raylib.UnloadImage(p); Raylib.UnloadImage(q); }
    }

    /// <summary>Pixels that differ, the largest difference in a channel and the mean over the picture; the difference x8 kept.</summary>
    private static void Compare(string a, string b, string? diffPath, string figure, Report report)
    {
        var p = Raylib.LoadImage(a);
        var q = Raylib.LoadImage(b);
        var diff = Raylib.GenImageColor(p.Width, p.Height, Color.Black);
        try
        {
            long differing = 0, sum = 0;
            int peak = 0;
            for (int y = 0; y < p.Height; y++)
                for (int x = 0; x < p.Width; x++)
                {
                    var c = Raylib.GetImageColor(p, x, y);
                    var e = Raylib.GetImageColor(q, x, y);
                    int dr = Math.Abs(c.R - e.R), dg = Math.Abs(c.G - e.G), db = Math.Abs(c.B - e.B);
                    int m = Math.Max(dr, Math.Max(dg, db));
                    if (m > 0) differing++;
                    sum += dr + dg + db;
                    peak = Math.Max(peak, m);
                    if (diffPath is not null && m > 0)
                        Raylib.ImageDrawPixel(ref diff, x, y, new Color((byte)Math.Min(255, dr * 8), (byte)Math.Min(255, dg * 8), (byte)Math.Min(255, db * 8), (byte)255));
                }
            report.Figure($"{figure}.pixels", differing, "pixels");
            report.Figure($"{figure}.peak", peak, "levels");
            report.Figure($"{figure}.mean", sum / (3.0 * p.Width * p.Height), "levels");
            if (diffPath is not null) Raylib.ExportImage(diff, diffPath);
        }
        finally { Raylib.UnloadImage(p); Raylib.UnloadImage(q); Raylib.UnloadImage(diff); }
    }
}
