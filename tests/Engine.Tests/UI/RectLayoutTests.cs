/*
 * Checks where rectangles end up on screen, from anchors and pivots through canvas scaling to
 * layout groups. Each test builds elements under the fixture's canvas, sets their layout values
 * and compares pixel rectangles measured from the bottom-left of the screen. The first two tests
 * read results straight after setting them, while the layout group test forces a canvas update
 * first.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Size delta adds to the span between the anchors, so the stretched row is 1280 - 40 = 1240
    /// wide. In the top-left row the pivot corner lands at (20, 700), and a height of 50 puts the
    /// bottom edge at 650.
    /// </summary>
    [Theory]
    // screen, anchorMin, anchorMax, pivot, anchored, sizeDelta → rect in pixels (x, y, w, h)
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 540, 310, 200, 100)]
    [InlineData(1280, 720, 0, 1, 0, 1, 0, 1, 20, -20, 100, 50, 20, 650, 100, 50)] // top-left corner
    [InlineData(1280, 720, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40, 20, 20, 1240, 680)] // stretched with insets
    [InlineData(1280, 720, 1, 0, 1, 0, 1, 0, -10, 10, 50, 50, 1220, 10, 50, 50)] // bottom-right
    [InlineData(640, 360, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 270, 155, 100, 50)] // half size screen
    public void AnchorsPivotAndScale(float sw, float sh, float amx, float amy, float axx, float axy, float px, float py,
        float ox, float oy, float sx, float sy, float rx, float ry, float rw, float rh)
    {
        using var ui = new UIFixture(new Vector2(sw, sh));
        var go = UIBuilder.Element(ui.Root, "box", out var rt);
        rt.AnchorMin = new Vector2(amx, amy);
        rt.AnchorMax = new Vector2(axx, axy);
        rt.Pivot = new Vector2(px, py);
        rt.AnchoredPosition = new Vector2(ox, oy);
        rt.SizeDelta = new Vector2(sx, sy);
        var r = rt.ScreenRect;
        // The rectangles are compared whole, with no tolerance, so rounding first absorbs float
        // error from the canvas scale.
        Assert.Equal(new Rect(rx, ry, rw, rh), new Rect(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));
    }

    [Fact]
    public void CanvasScalesBetweenWidthAndHeight()
    {
        using var ui = new UIFixture(new Vector2(800, 600));
        // 800/1280 = 0.625 and 600/720 = 0.833: the geometric middle
        Assert.Equal(MathF.Sqrt(0.625f * (600f / 720f)), ui.Canvas.ScaleFactor, 4);
        // Zero follows the width alone, 800 / 1280, and the new factor is read with no frame in
        // between.
        ui.Canvas.MatchWidthOrHeight = 0;
        Assert.Equal(0.625f, ui.Canvas.ScaleFactor, 4);
        // offsets and pixels agree, and moving by screen position lands there
        var go = UIBuilder.Element(ui.Root, "box", out var rt);
        rt.Place(new Vector2(0.5f), new Vector2(100, 100));
        // With size 100 around a centred pivot the edges start at -50 and 50; moving the left one
        // to -60 makes the width 110.
        rt.OffsetMin = new Vector2(-60, -50); // the left edge moves out, the right edge stays
        Assert.Equal(110, rt.SizeDelta.X, 3);
        Assert.Equal(50, rt.OffsetMax.X, 3);
        rt.Position = new Vector2(100, 100);
        Assert.Equal(100, rt.Position.X, 3);
        Assert.Equal(100, rt.ScreenRect.Center.Y, 3);
    }

    [Fact]
    public void LayoutGroupsPlaceChildren()
    {
        using var ui = new UIFixture();
        var col = UIBuilder.Element(ui.Root, "col", out var colRt);
        colRt.Place(new Vector2(0, 1), new Vector2(200, 300), Vector2.Zero, new Vector2(0, 1));
        var vl = col.AddComponent<VerticalLayoutGroup>();
        vl.Padding = new RectOffset(10, 10, 5, 5);
        vl.Spacing = 4;
        // The items keep their preferred 40 and the spare height of the 300 tall column stays
        // empty below them.
        vl.ChildForceExpandHeight = false;
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            UIBuilder.Element(colRt.Transform, "i" + i, out var it);
            it.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            items.Add(it);
        }
        UIBuilder.Element(colRt.Transform, "hidden", out var hidden);
        // An inactive child must take neither a slot nor a gap; one more gap alone would raise the
        // preferred height from 138 to 142.
        hidden.SceneObject.SetActive(false);

        var grid = UIBuilder.Element(ui.Root, "grid", out var gridRt);
        gridRt.Place(new Vector2(0, 1), new Vector2(400, 400), new Vector2(500, 0), new Vector2(0, 1));
        var gl = grid.AddComponent<GridLayoutGroup>();
        gl.CellSize = new Vector2(50, 50);
        gl.Spacing = new Vector2(10, 10);
        gl.Constraint = GridConstraint.FixedColumnCount;
        gl.ConstraintCount = 4;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 6; i++) { UIBuilder.Element(gridRt.Transform, "c" + i, out var c); cells.Add(c); }
        // Runs the layout now, since no host step follows the building of the children.
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Rect(10, 720 - 5 - 40, 180, 40), items[0].ScreenRect);
        Assert.Equal(new Rect(10, 720 - 5 - 40 - 44 * 2, 180, 40), items[2].ScreenRect);
        Assert.Equal(new Vector2(200, 5 + 40 * 3 + 8 + 5), vl.PreferredSize());
        // Cells repeat every 60 units (50 plus a gap of 10), so index 3 starts at 500 + 3 * 60,
        // and index 5 is column 1 of row 1.
        Assert.Equal(new Rect(500 + 180, 720 - 50, 50, 50), cells[3].ScreenRect); // end of the first row
        Assert.Equal(new Rect(500 + 60, 720 - 110, 50, 50), cells[5].ScreenRect); // second row
    }
}
