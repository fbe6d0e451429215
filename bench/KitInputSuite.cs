using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Gloam.Systems;
using Kestrel.Input;

namespace Bench;

/// <summary>
/// Reading actions by name and map through the input handler, against reading the same action
/// object directly (the plain baseline, timed interleaved); allocations of the queries; and the
/// frame cost and allocations of the HUD preview scene with a hint pop-up and notifications fading.
/// </summary>
public sealed class KitInputSuite : ISuite
{
    public string Name => "kitinput";

    public void Run(Report report)
    {
        GameScenes.RegisterAll(dev: true);
        using var host = new HeadlessHost(1f / 60f, HudPreviewScene.SceneName);
        host.RunUntil(() => InputHandler.InputIsInitialized, 100_000);
        host.Step(5);
        host.Input.Keyboard.Press(Key.Space, Key.W);
        host.Step();

        var jump = InputHandler.GetInputAction("Jump", "Default")!;
        var move = InputHandler.GetInputAction("Move", "Default")!;
        object caller = new();
        bool sink = false;
        Vector2 v = default;

        var (byName, direct) = Measure.Interleaved(
            () => { sink ^= InputHandler.ReadButton("Jump", "Default"); v += InputHandler.ReadInput<Vector2>("Move", "Default"); },
            () => { sink ^= jump.IsPressed(); v += move.ReadValue<Vector2>(); },
            200_000);
        report.Figure("query.byname", byName * 1e9, "ns");
        report.Figure("query.direct", direct * 1e9, "ns");
        report.Figure("query.overhead", byName / direct, "x");

        report.Figure("alloc.readbutton", Measure.AllocatedPerCall(() => sink ^= InputHandler.ReadButton("Jump", "Default"), 100_000), "B/call");
        report.Figure("alloc.readinput", Measure.AllocatedPerCall(() => v += InputHandler.ReadInput<Vector2>("Look", "PlayerExtra"), 100_000), "B/call");
        report.Figure("alloc.readbuttononce", Measure.AllocatedPerCall(() => sink ^= InputHandler.ReadButtonOnce(caller, "Jump", "Default"), 100_000), "B/call");

        // the HUD in steady state: notifications arriving and fading, the hint held, the saturation settled
        var gm = Gloam_GameManager.Instance;
        int frame = 0;
        void Frame()
        {
            if (++frame % 120 == 0) gm.ShowQuickMessage("Picked up: Office key", "key");
            host.Step();
        }
        for (int i = 0; i < 400; i++) Frame();
        report.Figure("hud.frame", Measure.Median(Frame, 200) * 1e6, "us");
        report.Figure("hud.alloc", Measure.AllocatedPerCall(() => host.Step(), 300), "B/frame");
        if (sink && v.X > 1e30f) Console.WriteLine();
    }
}
