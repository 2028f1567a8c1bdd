/*
 * Lays children out in a grid of equal cells whose own sizes play no part. GridShape turns the
 * child count, the constraint and the current rectangle into columns and rows. GetPreferredSize
 * and Arrange both build on that shape, so the size asked for and the placement follow the same
 * counts, except where a flexible grid wishes for a square-ish block. Arrange then aligns the
 * block inside the padding and hands each child its cell.
 */
using System.Numerics;

namespace Zefrin.Engine.UI;

public enum GridCorner : byte { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis : byte { Horizontal, Vertical }
public enum GridConstraint : byte { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children in equal cells, filled along <see cref="StartAxis"/> from <see cref="StartCorner"/>; the number
/// of columns or rows follows the group's size, or a fixed count.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set => SetUI(ref field, value); } = new(100, 100);
    public Vector2 Spacing { get; set => SetUI(ref field, value); }
    public GridCorner StartCorner { get; set => SetUI(ref field, value); } = GridCorner.UpperLeft;
    public GridAxis StartAxis { get; set => SetUI(ref field, value); } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set => SetUI(ref field, value); } = GridConstraint.Flexible;

    /// <summary>
    /// Kept at 1 or more because GridShape divides by the column or row count derived from it.
    /// </summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => SetUI(ref constraintCount, Math.Max(1, value));
    }

    /// <summary>Columns and rows for <paramref name="count"/> children in the current size.</summary>
    public (int Columns, int Rows) GridShape(int count)
    {
        if (count <= 0) return (0, 0);
        var size = RectTransform.Size;
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                // Fewer children than columns shrink the grid, so alignment works on the occupied
                // width. The row count rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3
                // rows.
                cols = Math.Min(constraintCount, count);
                rows = (count + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(constraintCount, count);
                cols = (count + rows - 1) / rows;
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    cols = Fit(size.X - Padding.Horizontal, CellSize.X, Spacing.X, count);
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    rows = Fit(size.Y - Padding.Vertical, CellSize.Y, Spacing.Y, count);
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    private static int Fit(float space, float cell, float spacing, int count)
    {
        if (cell + spacing <= 0) return count;
        // n cells need n * cell + (n - 1) * spacing, hence the extra spacing on the left: 320
        // units with cells of 100 and gaps of 10 give 330 / 110 = 3. The small addend keeps
        // rounding from losing a cell that fits exactly.
        int n = (int)MathF.Floor((space + spacing + 1e-3f) / (cell + spacing));
        // At least one cell even when none fits, since callers divide by the result; the grid then
        // overflows.
        return Math.Clamp(n, 1, count);
    }

    public override float GetPreferredSize(int axis)
    {
        int n = LayoutChildren.Count;
        int cols, rows;
        if (Constraint == GridConstraint.Flexible)
        {
            // Without a constraint the wish is a square-ish block; along the start axis's other side the
            // current size decides.
            var (c, r) = GridShape(n);
            // For 7 children the wished width is 3 columns. The height still uses rows from the
            // current width, so width must be settled before height is asked for.
            if (StartAxis == GridAxis.Horizontal && axis == 0) c = (int)MathF.Ceiling(MathF.Sqrt(n));
            if (StartAxis == GridAxis.Vertical && axis == 1) r = (int)MathF.Ceiling(MathF.Sqrt(n));
            (cols, rows) = (c, r);
        }
        else (cols, rows) = GridShape(n);
        return axis == 0
            ? Padding.Horizontal + Span(cols, CellSize.X, Spacing.X)
            : Padding.Vertical + Span(rows, CellSize.Y, Spacing.Y);
    }

    private static float Span(int n, float cell, float spacing) => n <= 0 ? 0 : n * cell + (n - 1) * spacing;

    protected override void Arrange()
    {
        var kids = LayoutChildren;
        int n = kids.Count;
        if (n == 0) return;
        var (cols, rows) = GridShape(n);
        var size = RectTransform.Size;
        var required = new Vector2(Span(cols, CellSize.X, Spacing.X), Span(rows, CellSize.Y, Spacing.Y));
        // Offsets run from the top-left corner. A block larger than the room makes the remainder
        // negative, so it overflows according to the alignment.
        var start = new Vector2(
            Padding.Left + (size.X - Padding.Horizontal - required.X) * AlignmentFraction(0),
            Padding.Top + (size.Y - Padding.Vertical - required.Y) * AlignmentFraction(1));
        bool right = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool lower = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % cols; y = i / cols; }
            else { x = i / rows; y = i % rows; }
            // Mirroring the index keeps the fill order but starts at the opposite side: with 3
            // columns, child 0 lands in column 2.
            if (right) x = cols - 1 - x;
            if (lower) y = rows - 1 - y;
            Place(kids[i], start + new Vector2(x * (CellSize.X + Spacing.X), y * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }
}
