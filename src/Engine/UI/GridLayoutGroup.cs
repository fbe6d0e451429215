/*
 * Places children in equal cells. Columns takes the column count from the constraint or, without
 * one, from the inner width; PreferredSize and Arrange both derive their rows from it, so the
 * measured and the placed grid agree.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Lays the children out in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint;
    public int ConstraintCount = 2;

    /// <summary>Columns in use now.</summary>
    public int Columns
    {
        get
        {
            int n = Math.Max(1, children.Count);
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
                // Rounds up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                case GridConstraint.FixedRowCount: return Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
                default:
                    float w = Inner.X;
                    // The last cell has no gap after it, so one gap is added to the width: 320
                    // with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 absorbs
                    // float rounding.
                    return Math.Max(1, (int)MathF.Floor((w + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            }
        }
    }

    public override Vector2 PreferredSize()
    {
        int cols = Math.Min(Columns, Math.Max(1, children.Count));
        int rows = (children.Count + cols - 1) / cols;
        return new Vector2(cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X + Padding.Horizontal,
                           rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y + Padding.Vertical);
    }

    protected override void Arrange()
    {
        if (children.Count == 0) return;
        int cols = Columns;
        // Alignment counts filled columns only, so 2 children in 5 columns are aligned as a block
        // of 2.
        int usedCols = Math.Min(cols, children.Count);
        int rows = (children.Count + cols - 1) / cols;
        var block = new Vector2(usedCols * CellSize.X + (usedCols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var off = AlignOffset(block, Inner);
        for (int i = 0; i < children.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            Put(children[i], Padding.Left + off.X + cx * (CellSize.X + Spacing.X), Padding.Top + off.Y + cy * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
