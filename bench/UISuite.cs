using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Bench;

/// <summary>
/// A canvas of 240 widgets (a grid of buttons with labels, sliders and toggles in a column) with
/// the mouse sweeping across it every frame: layout, hit tests and pointer events per frame, a
/// single hit test, and allocations per frame.
/// </summary>
public sealed class UISuite : ISuite
{
    public string Name => "ui";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        SceneManager.Register("UIBench", () =>
        {
            var canvas = UIBuilder.Canvas("Bench Canvas");
            UIBuilder.EventSystem();
            var grid = UIBuilder.Panel(canvas.Transform, "Grid");
            var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(100, 36);
            g.Spacing = new Vector2(4, 4);
            for (int i = 0; i < 200; i++) UIBuilder.Button(grid.Transform, "B" + i);
            var col = UIBuilder.Element(canvas.Transform, "Column", out var colRt);
            colRt.Place(new Vector2(1, 1), new Vector2(260, 700), new Vector2(-10, -10));
            var vl = col.AddComponent<VerticalLayoutGroup>();
            vl.ChildForceExpandHeight = false;
            for (int i = 0; i < 20; i++) { UIBuilder.Slider(colRt.Transform); UIBuilder.Toggle(colRt.Transform, "T" + i); }
        });
        host.LoadScene("UIBench");
        host.Step(2);
        int frame = 0;
        void Frame()
        {
            frame++;
            var m = Engine.Input.Mouse.Current!;
            m.SetVector(m.Position, new Vector2(frame * 7 % 1280, 360 + MathF.Sin(frame * 0.05f) * 300));
            host.Step();
        }
        // the empty side is the same scene's frame with the canvas switched off: what the widgets add
        var canvasObject = SceneObject.Find("Bench Canvas")!;
        var (withUi, empty, ratio, _) = Measure.Paired(Frame, Frame, 300, 9,
            beforeA: () => canvasObject.SetActive(true), beforeB: () => canvasObject.SetActive(false));
        canvasObject.SetActive(true);
        report.Figure("frame.widgets240", withUi * 1e6, "us/frame");
        report.Figure("frame.empty", empty * 1e6, "us/frame");
        report.Figure("widgets240_vs_empty", ratio, "x");
        var p = new Vector2(640, 360);
        report.Figure("raycast.widgets240", Measure.Median(() => UISystem.Raycast(p), 2000) * 1e6, "us/call");
        report.Figure("alloc", Measure.AllocatedPerCall(Frame, 1000), "B/frame");
    }
}
