/*
 * Checks the rectangles that anchors, pivots, scaling and the layout groups produce. Each test
 * builds a small tree on a canvas, steps the kit so that layout runs, and compares the resulting
 * WorldRect values with figures worked out by hand. World rectangles are in reference pixels; the
 * window-size test converts them with InWindow before comparing, while the others place their
 * container at the top-left corner so that child positions can be read off directly.
 */
using System.Numerics;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A reference-pixel rectangle in window pixels.</summary>
    private static Rect InWindow(Rect r, Vector2 window)
    {
        // The axes scale separately: in a 1024 x 768 window x is multiplied by 0.8 and y by
        // 1.0667.
        float sx = window.X / FrameDrawing.ReferenceWidth, sy = window.Y / FrameDrawing.ReferenceHeight;
        return new Rect(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy);
    }

    /// <summary>
    /// Compares to two decimals, since the expected values are float products that need not match
    /// exactly.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// The scale is the square root of the width factor times the height factor. For 1024 x 768
    /// that is sqrt(0.8 x 1.0667) = 0.92376, and when both factors agree, as with 1.5 and 1.5, it
    /// is that factor.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0)]
    [InlineData(1920, 1080, 1.5)]
    [InlineData(1024, 768, 0.92376)]   // 4:3 blends the width (0.8) and height (1.0667) factors
    [InlineData(2560, 1080, 1.73205)]  // ultrawide: sqrt(2 x 1.5)
    public void Anchors_and_pivots_hold_across_window_sizes(int width, int height, double scale)
    {
        var window = new Vector2(width, height);
        var kit = new UITestKit(window);
        var canvas = UIFactory.Canvas();
        var topLeft = UIFactory.Rect(canvas, "tl").Place(new Vector2(0, 0), new Vector2(10, 20), new Vector2(100, 50));
        // The first argument serves as anchor and pivot alike, so the rectangle's own bottom-right
        // corner lies 10 units in from the window's.
        var bottomRight = UIFactory.Rect(canvas, "br").Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        var centre = UIFactory.Rect(canvas, "c").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var stretched = UIFactory.Rect(canvas, "s").Stretch(20);
        var scaledChild = UIFactory.Rect(centre, "child").Place(new Vector2(0, 0), Vector2.Zero, new Vector2(50, 50));
        centre.LocalScale = new Vector2(2, 2);
        kit.Step();

        Assert.Equal((float)scale, canvas.ScaleFactor, 3);
        // The expected rectangles use the measured factor, not the rounded one from the table, so
        // its rounding does not add to their error.
        float s = canvas.ScaleFactor;
        float w = width, h = height;
        Near(new Rect(10 * s, 20 * s, 100 * s, 50 * s), InWindow(topLeft.WorldRect, window));
        // 110 is the inset of 10 plus the width of 100, and 60 is 10 plus the height of 50.
        Near(new Rect(w - 110 * s, h - 60 * s, 100 * s, 50 * s), InWindow(bottomRight.WorldRect, window));
        // Scaled about its centre pivot: twice as big, still centred.
        Near(new Rect(w / 2 - 200 * s, h / 2 - 100 * s, 400 * s, 200 * s), InWindow(centre.WorldRect, window));
        Near(new Rect(20 * s, 20 * s, w - 40 * s, h - 40 * s), InWindow(stretched.WorldRect, window));
        // A child inherits the parent's scale and sits at its top-left corner.
        Near(new Rect(w / 2 - 200 * s, h / 2 - 100 * s, 100 * s, 100 * s), InWindow(scaledChild.WorldRect, window));
    }

    [Fact]
    public void Vertical_layout_with_a_fitter_stacks_children_and_grows_the_content()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        // The content starts only 10 high, less than one row, so the height checked below has to
        // come from the fitter.
        var content = UIFactory.Rect(canvas, "content").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 10));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(5, 5, 10, 10);
        group.Spacing = 4;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++) rows[i] = UIFactory.Rect(content, "row" + i, size: new Vector2(50, 40));
        // A fourth row of the same size that is switched off. Were it counted, the content would
        // be 44 higher.
        var hidden = UIFactory.Rect(content, "hidden", size: new Vector2(50, 40));
        hidden.GameObject.SetActive(false);
        kit.Step(2);

        // Padding, three rows, two gaps and padding: 10 + 120 + 8 + 10 = 148.
        Assert.Equal(10 + 3 * 40 + 2 * 4 + 10, content.Size.Y, 3);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(5f, rows[i].WorldRect.X, 3);
            // Each row starts 44 below the last, its height of 40 plus the spacing of 4, which
            // gives 10, 54 and 98.
            Assert.Equal(10f + i * 44f, rows[i].WorldRect.Y, 3);
            // The rows were made 50 wide; the group widens them to 300 less 5 of padding on each
            // side.
            Assert.Equal(290f, rows[i].WorldRect.Width, 3);
        }
    }

    /// <summary>
    /// The children form a block of 50 + 10 + 70 = 130 by 30 in a row of 300 by 100. That leaves
    /// 170 and 70 free: none of it goes before the block for upper left, half (85 and 35) for the
    /// centre, all for lower right.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 85f, 35f)]
    [InlineData(TextAnchor.LowerRight, 170f, 70f)]
    public void Horizontal_layout_aligns_its_children_block(TextAnchor alignment, float x, float y)
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var row = UIFactory.Rect(canvas, "row").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        var a = UIFactory.Rect(row, "a", size: new Vector2(50, 30));
        var b = UIFactory.Rect(row, "b", size: new Vector2(70, 30));
        kit.Step();
        Assert.Equal(x, a.WorldRect.X, 3);
        Assert.Equal(y, a.WorldRect.Y, 3);
        // The second child follows after the first one's width of 50 and the spacing of 10,
        // whatever the alignment.
        Assert.Equal(x + 60f, b.WorldRect.X, 3);
    }

    [Fact]
    public void Grid_fills_rows_with_as_many_columns_as_fit()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var grid = UIFactory.Rect(canvas, "grid").Place(Vector2.Zero, Vector2.Zero, new Vector2(350, 400));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Three columns need 3 x 100 + 2 x 10 = 320 and fit into 350; a fourth would need 430.
        // Seven cells therefore fill rows of 3, 3 and 1.
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 5);
        var cells = new RectTransform[7];
        // The cells get no size of their own, so the 100 x 50 checked below comes from CellSize.
        for (int i = 0; i < cells.Length; i++) cells[i] = UIFactory.Rect(grid, "cell" + i);
        kit.Step();
        Assert.Equal(new Rect(0, 0, 100, 50), cells[0].WorldRect);
        Assert.Equal(new Rect(220, 0, 100, 50), cells[2].WorldRect);
        Assert.Equal(new Rect(0, 55, 100, 50), cells[3].WorldRect);
        Assert.Equal(new Rect(0, 110, 100, 50), cells[6].WorldRect);
        // The preferred size covers the columns and rows in use, 320 by 3 x 50 + 2 x 5 = 160, not
        // the grid's own 350 x 400.
        Assert.Equal(new Vector2(320, 160), layout.PreferredSize(grid));
    }
}
