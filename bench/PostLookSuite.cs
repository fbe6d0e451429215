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
            // the player's picture too, grain and all
            GraphicsSettings.Grain = grain;
            Shot("on_grain", true);
            Shot("off_grain", false);
            set(true);
            GraphicsSettings.Grain = false;
        }
        Engine.Time.TimeScale = 1f;
        GraphicsSettings.Grain = grain;
        foreach (var b in still) b.Enabled = true;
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
