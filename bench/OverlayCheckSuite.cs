using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Whether the held items' camera drawn straight into the frame (its depth cleared) gives the same
/// picture as drawn into an overlay laid over it: the night view with the torch in hand, time held
/// still and grain off, shot the old way twice (what differs between those is noise) and the new way
/// once, pixel by pixel. The shots are kept in /tmp/overlaycheck to look at.
/// </summary>
public sealed class OverlayCheckSuite : ISuite
{
    public string Name => "overlaycheck";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "overlaycheck");
        Directory.CreateDirectory(dir);
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Run(host.Frames + 1);
                if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
                OfficeAtWork.KeepNight();
            }
        }
        Frames(240);
        TuningSuite.NightView();
        foreach (var l in SceneObject.FindObjectsOfType<LightFlicker>()) l.Enabled = false;
        bool grain = GraphicsSettings.Grain;
        GraphicsSettings.Grain = false;
        Frames(120);
        Time.TimeScale = 0f;
        host.Run(host.Frames + 3);
        string Shot(string name, bool direct)
        {
            RenderTuning.OverlayIntoTarget = direct;
            var path = Path.Combine(dir, name + ".png");
            host.Run(host.Frames + 2, path);
            return path;
        }
        var before = Shot("overlay", false);
        var again = Shot("overlay_again", false);
        var after = Shot("direct", true);
        Time.TimeScale = 1f;
        GraphicsSettings.Grain = grain;
        RenderTuning.OverlayIntoTarget = true;
        foreach (var (name, a, b) in new[] { ("noise", before, again), ("direct_vs_overlay", before, after) })
        {
            var (n, max) = Differ(a, b);
            report.Figure($"{name}.differing_pixels", n, "px");
            report.Figure($"{name}.max_channel_difference", max, "levels");
        }
    }

    private static (int count, int max) Differ(string a, string b)
    {
        var ia = Raylib.LoadImage(a); var ib = Raylib.LoadImage(b);
        try
        {
            int n = 0, max = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var p = Raylib.GetImageColor(ia, x, y); var q = Raylib.GetImageColor(ib, x, y);
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    if (d > 0) n++;
                    max = Math.Max(max, d);
                }
            return (n, max);
        }
        finally { Raylib.UnloadImage(ia); Raylib.UnloadImage(ib); }
    }
}
