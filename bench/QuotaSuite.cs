using Engine;
using Engine.Hosts;

namespace Bench;

/// <summary>The office rules at run time: a running clock and the quota loop, per frame.</summary>
public sealed class QuotaSuite : ISuite
{
    public string Name => "quota";

    public void Run(Report report)
    {
        using var host = new HeadlessHost(1f / 60f);
        SceneManager.Register("BenchQuota", () =>
        {
            var label = new SceneObject("Time").AddComponent<HudText>();
            var timer = new SceneObject("Clock").AddComponent<TimerScript>();
            timer.timeText = label;
            timer.timeSpeed = 1f;         // a day lasts 16 minutes: the frames measured stay within one
            timer.updateTimeFreq = 0.05f; // refresh every few frames
            var loop = new SceneObject("Office").AddComponent<GameLoop>();
            loop.ranks = new List<string> { "Intern", "Clerk" };
            loop.dayRemain = 1000;
            foreach (var n in new[] { "Cash", "Day", "Left", "Rank" })
                new SceneObject(n).AddComponent<HudText>();
        });
        host.LoadScene("BenchQuota");
        host.Step(2);
        GameLoop.instance!.StartGame();
        // days roll over inside the measured frames: objective panel, then back to work
        void Frame()
        {
            host.Step();
            if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
        }
        report.Figure("frame", Measure.Median(Frame, 2000) * 1e6, "us");
        report.Figure("alloc", Measure.AllocatedPerCall(Frame, 20000, 2000), "B/frame");

        // a hundred objects in the machine at once, from acceptance to the sale report
        var machine = new SceneObject("Machine").AddComponent<ScamMachine>();
        machine.ease = t => t * t;
        var junk = new SceneObject[100];
        void Batch()
        {
            for (int i = 0; i < junk.Length; i++)
            {
                junk[i] = new SceneObject("Junk");
                junk[i].AddComponent<Gloam.Systems.DraggableObject>().itemName = "Junk";
                machine.StartRoutine(machine.ITransmit(junk[i], 1));
            }
            while (EngineObject.Alive(junk[^1])) host.Step();
            GameLoop.instance!.CloseTransmitter();
        }
        int frames = 0;
        Batch();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int b = 0; b < 20; b++)
        {
            int before = host.Frames;
            Batch();
            frames += host.Frames - before;
        }
        report.Figure("transmit.n100", sw.Elapsed.TotalSeconds / frames * 1e6, "us/frame");
    }
}
