using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The office's glow drawn each way in the same views (the player's start, under an EXIT sign, the
/// night view): without bloom, with the five-pass quarter-size bloom and with the two-pass one, grain
/// off so the pictures differ only by their glow. Prints how much light each glow adds (the sum over the
/// picture of what it adds to the frame without bloom, and the brightest it adds anywhere). BENCH_SHOTS=DIR
/// keeps the pictures.
/// </summary>
public sealed class BloomLookSuite : ISuite
{
    public string Name => "bloomlook";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        using var host = OfficeAtWork.StartWindowed(1280, 720, settle: 0);
        string dir = Environment.GetEnvironmentVariable("BENCH_SHOTS") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "bloomlook");
        Directory.CreateDirectory(dir);
        void Frame()
        {
            host.Run(host.Frames + 1);
            if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
            OfficeAtWork.KeepNight();
        }
        for (int i = 0; i < 60; i++) Frame();
        Views("reception", host, dir, report);
        Place(new Vector3(0f, 0f, 11.5f), yaw: 180f, pitch: 10f);
        for (int i = 0; i < 20; i++) Frame();
        Views("exit", host, dir, report);
        TuningSuite.NightView();
        for (int i = 0; i < 120; i++) Frame();
        Views("night", host, dir, report);
        RenderTuning.TwoPassBloom = true;
        GraphicsSettings.Bloom = GraphicsSettings.Grain = true;
    }

    private static void Place(Vector3 feet, float yaw, float pitch)
    {
        var player = PlayerController.Instance;
        player.Transform.Position = feet + new Vector3(0f, PlayerRig.CentreHeight, 0f);
        player.SceneObject.GetComponentInChildren<MouseLook>()!.SetRotation(new Vector2(yaw, pitch));
    }

    private static void Views(string view, GameHost host, string dir, Report report)
    {
        string Shot(string mode, bool bloom, bool twoPasses, bool grain = false)
        {
            GraphicsSettings.Bloom = bloom;
            GraphicsSettings.Grain = grain;
            RenderTuning.TwoPassBloom = twoPasses;
            var path = Path.Combine(dir, $"{view}_{mode}.png");
            host.Run(host.Frames + 3, path);
            return path;
        }
        // held still, so the three pictures differ only by their glow (the lamps' flicker runs on game time)
        Time.TimeScale = 0f;
        var off = Shot("off", false, true);
        var five = Shot("five_passes", true, false);
        var two = Shot("two_passes", true, true);
        Shot("five_passes_grain", true, false, grain: true);
        Shot("two_passes_grain", true, true, grain: true);
        Time.TimeScale = 1f;
        var (fiveSum, fivePeak) = Added(off, five);
        var (twoSum, twoPeak) = Added(off, two);
        report.Figure($"{view}.five_passes.added", fiveSum, "levels/pixel");
        report.Figure($"{view}.two_passes.added", twoSum, "levels/pixel");
        report.Figure($"{view}.two_vs_five.added", fiveSum > 0 ? twoSum / fiveSum : 0, "x");
        report.Figure($"{view}.five_passes.peak", fivePeak, "levels");
        report.Figure($"{view}.two_passes.peak", twoPeak, "levels");
    }

    /// <summary>What <paramref name="with"/> adds over <paramref name="without"/>: mean per pixel (all channels) and the largest.</summary>
    private static (double mean, int peak) Added(string without, string with)
    {
        var a = Raylib.LoadImage(without);
        var b = Raylib.LoadImage(with);
        try
        {
            long sum = 0;
            int peak = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    int add = Math.Max(0, q.R - p.R) + Math.Max(0, q.G - p.G) + Math.Max(0, q.B - p.B);
                    sum += add;
                    peak = Math.Max(peak, add);
                }
            return (sum / (double)(a.Width * a.Height), peak);
        }
        finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
    }
}
