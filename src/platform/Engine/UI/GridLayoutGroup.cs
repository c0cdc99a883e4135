/*
 * Puts a group's active children into equal cells, overriding their own sizes. The inherited
 * ApplyLayout collects the children and calls Arrange, which settles the column and row counts,
 * aligns the whole block inside the padding, then turns each child's index into a cell for Place.
 * No result is kept between passes, so a changed setting shows at the next one.
 */
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Lays children out in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    /// <summary>Horizontal fills a row before the next row; vertical fills a column first.</summary>
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    private protected override void Arrange(Vector2 size, List<RectTransform> children)
    {
        int n = children.Count;
        float innerW = size.X - padding.horizontal, innerH = size.Y - padding.vertical;
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                // Rounds up so that a partly filled last row counts: 7 children in 3 columns give
                // (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    cols = Fit(innerW, cellSize.X, spacing.X);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Fit(innerH, cellSize.Y, spacing.Y);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        // Cells actually used along each axis (a short last row still aligns as a full one).
        int usedX = startAxis == Axis.Horizontal ? Math.Min(cols, n) : cols;
        int usedY = startAxis == Axis.Horizontal ? rows : Math.Min(rows, n);
        float blockW = usedX * cellSize.X + (usedX - 1) * spacing.X;
        float blockH = usedY * cellSize.Y + (usedY - 1) * spacing.Y;
        // The slack is negative when the block is wider than the inner area, so a centred grid
        // then spills out equally on both sides.
        float x0 = padding.left + (innerW - blockW) * AlignX;
        float y0 = padding.top + (innerH - blockH) * AlignY;

        for (int i = 0; i < n; i++)
        {
            int cx, cy;
            if (startAxis == Axis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cy = i % rows; cx = i / rows; }
            // Mirrors within the used columns, so with 3 of them column 0 becomes 2.
            if (startCorner is Corner.UpperRight or Corner.LowerRight) cx = usedX - 1 - cx;
            if (startCorner is Corner.LowerLeft or Corner.LowerRight) cy = usedY - 1 - cy;
            Place(children[i], x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }

    /// <summary>
    /// N cells need only N - 1 gaps, hence the added gap: 320 wide with cells of 100 and gaps of 10
    /// gives 330 / 110 = 3. The small extra keeps rounding error from losing a cell that fits
    /// exactly.
    /// </summary>
    private static int Fit(float inner, float cell, float gap) =>
        cell + gap <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + gap + 1e-3f) / (cell + gap)));
}
