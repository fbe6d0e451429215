using System.Numerics;
using Engine;
using Engine.Hosts;

namespace Bench;

/// <summary>
/// The first level as it runs: the whole office per frame headless, with 500 more loose objects
/// strewn over the open-plan floor, in a window, and the bytes allocated per frame; and the time to build it.
/// </summary>
public sealed class OfficeSuite : ISuite
{
    public string Name => "office";

    public void Run(Report report)
    {
        GameScenes.RegisterAll(dev: true);
        using (var host = new HeadlessHost(1f / 60f))
        {
            // building the whole level (rooms, dressing, merging, player, HUD), warm, median of loads
            host.LoadScene(OfficeScene.SceneName);
            report.Figure("build_ms", Measure.Median(() => host.LoadScene(OfficeScene.SceneName), iterations: 1, samples: 9, warmup: 2) * 1e3, "ms");
            Start(host);
            report.Figure("frame.headless", Measure.Median(() => Frame(host), 600) * 1e6, "us");
            report.Figure("alloc", Measure.AllocatedPerCall(() => Frame(host), 3000, 600), "B/frame");

            Strew(500);
            host.StepSeconds(3f); // the new objects land and fall asleep
            report.Figure("frame.n500", Measure.Median(() => Frame(host), 300) * 1e6, "us");
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Note("office.fps.windowed needs a screen; skipped");
            return;
        }
        using var window = new GameHost(1280, 720, vsync: false);
        Measure.EndOfSample = window.PresentPending;
        Start(window);
        void Drawn() => window.Run(window.Frames + 1);
        for (int i = 0; i < 60; i++) Drawn();
        report.Figure("fps.windowed", 1.0 / Measure.Median(Drawn, 30, 7), "fps");
    }

    private static void Start(HeadlessHost host)
    {
        host.LoadScene(OfficeScene.SceneName);
        host.Step(10);
        // the welcome letter is answered and the day runs
        GameLoop.instance!.StartGame();
        host.Step(60);
    }

    private static void Start(GameHost host)
    {
        host.LoadScene(OfficeScene.SceneName);
        host.Run(10);
        GameLoop.instance!.StartGame();
        host.Run(host.Frames + 60);
    }

    // a running office: days roll over inside the measured frames
    private static void Frame(HeadlessHost host)
    {
        host.Step();
        if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
    }

    private static void Strew(int count)
    {
        var catalogue = OfficeItems.Load();
        var parent = new SceneObject("Bench Objects").Transform;
        var materials = new Dictionary<string, Engine.Rendering.Material>();
        var random = new Random(5);
        for (int i = 0; i < count; i++)
        {
            var kind = catalogue.kinds[i % catalogue.kinds.Count];
            // open-plan aisles and desk tops, in layers so they do not start inside each other
            var at = new Vector3(-9f + (i % 25) * 0.75f, 0.05f + (i / 250) * 0.6f, 9.2f + (i / 25 % 10) * 1.45f);
            OfficeItems.Make(kind, at, random.Next(360), parent, OfficeScene.InteractLayer, materials);
        }
    }
}
