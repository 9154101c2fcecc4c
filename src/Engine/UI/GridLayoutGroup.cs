/*
 * Places children in a grid of equal cells whose own sizes play no part. PreferredSize and Arrange
 * both take the column and row counts from Shape, so measuring and placing follow one rule.
 * Arrange then aligns the whole block of cells inside the padding and finds each child's cell from
 * its index.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    /// <summary>Fills columns first (top to bottom, then the next column) instead of rows.</summary>
    public bool FillColumnsFirst { get; set; }

    public override Vector2 PreferredSize(RectTransform self)
    {
        int n = LayoutChildren(self).Count;
        var (cols, rows) = Shape(n, LayoutUtility.CurrentSize(self).X);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = LayoutChildren(self);
        int n = kids.Count;
        // Past this point Shape returns at least one column and one row, so the divisions below
        // are by non-zero counts.
        if (n == 0) return;
        var (cols, rows) = Shape(n, self.Size.X);
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + AlignX(self.Size.X - Padding.Horizontal - blockW);
        float y0 = Padding.Top + AlignY(self.Size.Y - Padding.Vertical - blockH);
        for (int i = 0; i < n; i++)
        {
            int col = FillColumnsFirst ? i / rows : i % cols;
            int row = FillColumnsFirst ? i % rows : i / cols;
            Place(kids[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }

    private (int Cols, int Rows) Shape(int n, float width)
    {
        if (n == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                int fixedRows = Math.Max(1, ConstraintCount);
                // Rounds up: 5 children in 2 fixed rows need (5 + 1) / 2 = 3 columns.
                return ((n + fixedRows - 1) / fixedRows, Math.Min(fixedRows, n));
            default:
                float inner = width - Padding.Horizontal;
                // The last cell has no gap after it, so one spacing is added before dividing: 430
                // inside, cells of 100 and gaps of 10 give 440 / 110 = 4 columns.
                cols = Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
                break;
        }
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }
}
