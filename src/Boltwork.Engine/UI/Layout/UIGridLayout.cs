/*
 * Reports the size of a grid of equal cells to the layout system, then places the children in it.
 * A rebuild runs the four overrides in order: width input, cell sizes, height input, then
 * positions. The width input collects the children that the later steps read, and the height input
 * relies on the width already being set. Every position is worked out in the last step, once both
 * sides of the group are known.
 */
using System.Numerics;

namespace Boltwork.Engine.UI;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children in a grid of equal cells: lines filled along <see cref="StartAxis"/> from
/// <see cref="StartCorner"/>; a line holds as many cells as fit, or a fixed number of columns
/// or rows. Cells take <see cref="CellSize"/>; the block of cells is aligned in the group.
/// </summary>
public sealed class UIGridLayout : UILayoutGroup
{
    private GridCorner m_StartCorner;
    private GridAxis m_StartAxis;
    private Vector2 m_CellSize = new(100, 100);
    private Vector2 m_Spacing;
    private GridConstraint m_Constraint;
    /// <summary>
    /// Read only under a fixed constraint. The property keeps it at 1 or more because it is used as
    /// a divisor.
    /// </summary>
    private int m_ConstraintCount = 2;

    public GridCorner StartCorner { get => m_StartCorner; set => SetProperty(ref m_StartCorner, value); }
    public GridAxis StartAxis { get => m_StartAxis; set => SetProperty(ref m_StartAxis, value); }
    public Vector2 CellSize { get => m_CellSize; set => SetProperty(ref m_CellSize, value); }
    public Vector2 Spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }
    public GridConstraint Constraint { get => m_Constraint; set => SetProperty(ref m_Constraint, value); }

    /// <summary>The fixed column or row count, at least 1.</summary>
    public int ConstraintCount { get => m_ConstraintCount; set => SetProperty(ref m_ConstraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: the base call refills LaidOutChildren, which is counted next.
        base.CalculateLayoutInputHorizontal();
        int n = LaidOutChildren.Count;
        int minColumns, preferredColumns;
        // A fixed count leaves no range, so minimum and preferred match. Flexible asks for at
        // least one column and prefers a near-square block: 10 children give ceil(3.16) = 4
        // columns.
        if (m_Constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = m_ConstraintCount;
        else if (m_Constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)m_ConstraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        float margin = Padding.Horizontal;
        // Each column brings one gap and the last gap is taken off: 3 columns of 100 with spacing
        // 10 need 330 - 10 = 320 plus margins. The -1 means no opinion on flexible width.
        SetLayoutInputForAxis(
            margin + (m_CellSize.X + m_Spacing.X) * minColumns - m_Spacing.X,
            margin + (m_CellSize.X + m_Spacing.X) * preferredColumns - m_Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = LaidOutChildren.Count;
        int rows;
        if (m_Constraint == GridConstraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)m_ConstraintCount - 0.001f);
        else if (m_Constraint == GridConstraint.FixedRowCount) rows = m_ConstraintCount;
        else
        {
            float width = Rect.Width;
            // Adding one spacing offsets the last cell's missing gap: an inner width of 320 with
            // cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 absorbs float error, and
            // a group narrower than one cell still gets one per line.
            int perLine = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)perLine);
        }
        float h = Padding.Vertical + (m_CellSize.Y + m_Spacing.Y) * rows - m_Spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes only: every cell hangs from the top-left and takes the cell size.
        var children = LaidOutChildren;
        var topLeft = new Vector2(0, 1);
        for (int i = 0; i < children.Count; i++)
        {
            var rect = children[i];
            rect.SetAnchors(topLeft, topLeft);
            rect.SizeDelta = m_CellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var children = LaidOutChildren;
        int n = children.Count;
        // Also protects the clamps below, since Math.Clamp throws when its maximum of 0 is under
        // its minimum of 1.
        if (n == 0) return;
        var size = Rect.Size;
        int cx, cy;
        if (m_Constraint == GridConstraint.FixedColumnCount)
        {
            cx = m_ConstraintCount;
            cy = n > cx ? (int)MathF.Ceiling(n / (float)cx) : 1;
        }
        else if (m_Constraint == GridConstraint.FixedRowCount)
        {
            cy = m_ConstraintCount;
            cx = n > cy ? (int)MathF.Ceiling(n / (float)cy) : 1;
        }
        else
        {
            // A step of zero or less never uses up the room, so the count is unbounded here and
            // clamped to the children later.
            cx = m_CellSize.X + m_Spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
            cy = m_CellSize.Y + m_Spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + m_Spacing.Y + 0.001f) / (m_CellSize.Y + m_Spacing.Y)));
        }

        int perLine, columns, rows;
        if (m_StartAxis == GridAxis.Horizontal)
        {
            // Stays unclamped for the index arithmetic, while columns and rows are limited to what
            // the children fill, so alignment measures the occupied block: 3 children with room
            // for 4 give 3 columns.
            perLine = cx;
            columns = Math.Clamp(cx, 1, n);
            rows = Math.Clamp(cy, 1, (int)MathF.Ceiling(n / (float)perLine));
        }
        else
        {
            perLine = cy;
            rows = Math.Clamp(cy, 1, n);
            columns = Math.Clamp(cx, 1, (int)MathF.Ceiling(n / (float)perLine));
        }

        var required = new Vector2(columns * m_CellSize.X + (columns - 1) * m_Spacing.X, rows * m_CellSize.Y + (rows - 1) * m_Spacing.Y);
        float sx = GetStartOffset(0, required.X), sy = GetStartOffset(1, required.Y);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 per line, child 4 lands at column 1, row 1 on the horizontal axis.
            if (m_StartAxis == GridAxis.Horizontal) { px = i % perLine; py = i / perLine; }
            else { px = i / perLine; py = i % perLine; }
            // Mirrors the index within the block: with 3 columns, 0 becomes 2.
            if (m_StartCorner is GridCorner.UpperRight or GridCorner.LowerRight) px = columns - 1 - px;
            if (m_StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight) py = rows - 1 - py;
            SetChildAlongAxis(children[i], 0, sx + (m_CellSize.X + m_Spacing.X) * px, m_CellSize.X);
            SetChildAlongAxis(children[i], 1, sy + (m_CellSize.Y + m_Spacing.Y) * py, m_CellSize.Y);
        }
    }
}
