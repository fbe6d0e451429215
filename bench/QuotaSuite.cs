using Engine;
using Engine.Hosts;
using Engine.UI;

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
            var canvas = UIBuilder.Canvas();
            var label = UIBuilder.Text(canvas.Transform, "", name: "Time");
            var timer = new SceneObject("Clock").AddComponent<TimerScript>();
            timer.timeText = label;
            timer.timeSpeed = 1f;         // a day lasts 16 minutes: the frames measured stay within one
            timer.updateTimeFreq = 0.05f; // refresh every few frames
            var loop = new SceneObject("Office").AddComponent<GameLoop>();
            loop.ranks = new List<string> { "Intern", "Clerk" };
            loop.dayRemain = 1000;
            loop.cashDisplay = UIBuilder.Text(canvas.Transform, "", name: "Cash");
            loop.dayDisplay = UIBuilder.Text(canvas.Transform, "", name: "Day");
            loop.dayRemainText = UIBuilder.Text(canvas.Transform, "", name: "Left");
            loop.positionText = UIBuilder.Text(canvas.Transform, "", name: "Rank");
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
        machine.ease = Engine.Animation.AnimationCurve.EaseInOut(0, 0, 1, 1);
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
