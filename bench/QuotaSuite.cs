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
    }
}
