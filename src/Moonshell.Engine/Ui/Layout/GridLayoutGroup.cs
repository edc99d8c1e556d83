/*
 * Computes a grid of equal cells in the passes LayoutRebuilder drives. The horizontal input pass
 * collects the children and reports widths, and the vertical one derives the row count, for a
 * flexible grid from the width already set. SetLayoutHorizontal only sizes the children.
 * SetLayoutVertical places them on both axes, since the number of cells per line can depend on the
 * final height as well as the width.
 */
using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// The values are decoded arithmetically in SetLayoutVertical: value % 2 is 1 for the right corners
/// and value / 2 is 1 for the lower ones, so the numbering must stay.
/// </summary>
public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

public enum GridAxis { Horizontal = 0, Vertical = 1 }

public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

/// <summary>
/// Lays children in cells of one size, filling rows (or columns) from a start corner. The number
/// of columns is fixed, of rows is fixed, or follows from how many cells fit the group's width.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 m_CellSize = new(100, 100);
    [SerializeField] private Vector2 m_Spacing;
    [SerializeField] private GridCorner m_StartCorner;
    [SerializeField] private GridAxis m_StartAxis;
    [SerializeField] private GridConstraint m_Constraint;
    [SerializeField] private int m_ConstraintCount = 2;

    public Vector2 cellSize { get => m_CellSize; set => SetProperty(ref m_CellSize, value); }
    public Vector2 spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }
    public GridCorner startCorner { get => m_StartCorner; set => SetProperty(ref m_StartCorner, value); }
    public GridAxis startAxis { get => m_StartAxis; set => SetProperty(ref m_StartAxis, value); }
    public GridConstraint constraint { get => m_Constraint; set => SetProperty(ref m_Constraint, value); }

    public int constraintCount
    {
        get => m_ConstraintCount;
        // The count is a divisor in the layout passes, so the setter raises anything below 1 to 1.
        set => SetProperty(ref m_ConstraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up: 7 children in 3 rows need 3 columns. Subtracting 0.001 keeps float
                // error on an exact division, such as 6 / 3, from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)m_ConstraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children give a root of 3.16, so 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column counts a cell plus a gap, and the last gap is taken off again: 3 columns of
        // 100 with spacing 10 need 330 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (m_CellSize.X + m_Spacing.X) * minColumns - m_Spacing.X,
            padding.horizontal + (m_CellSize.X + m_Spacing.X) * preferredColumns - m_Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)m_ConstraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = m_ConstraintCount;
                break;
            default:
                float width = rectTransform.rect.Width;
                // One spacing is added because the last cell has no gap after it: 320 wide with
                // cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps an exact fit
                // from rounding down to 2, and at least one column is assumed.
                int fit = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)fit);
                break;
        }
        float space = padding.vertical + (m_CellSize.Y + m_Spacing.Y) * minRows - m_Spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes now, so that children laying out their own content see their cell's width.
        foreach (var child in rectChildren)
            child.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), child.pivot, m_CellSize);
    }

    public override void SetLayoutVertical()
    {
        var children = rectChildren;
        int count = children.Count;
        var r = rectTransform.rect;
        int cellsX, cellsY;
        if (m_Constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = m_ConstraintCount;
            // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
            cellsY = count > cellsX ? (count + cellsX - 1) / cellsX : 1;
        }
        else if (m_Constraint == GridConstraint.FixedRowCount)
        {
            cellsY = m_ConstraintCount;
            cellsX = count > cellsY ? (count + cellsY - 1) / cellsY : 1;
        }
        else
        {
            // With a step of zero or less, more cells never take more room, so the line is
            // unlimited and the clamps below cut it to the child count.
            cellsX = m_CellSize.X + m_Spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Width - padding.horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
            cellsY = m_CellSize.Y + m_Spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Height - padding.vertical + m_Spacing.Y + 0.001f) / (m_CellSize.Y + m_Spacing.Y)));
        }

        int cornerX = (int)m_StartCorner % 2, cornerY = (int)m_StartCorner / 2;
        int perLine, actualX, actualY;
        if (m_StartAxis == GridAxis.Horizontal)
        {
            perLine = cellsX;
            // Counts only the cells in use, so that alignment and mirroring work on the filled
            // block: 2 children where 5 columns fit give actualX = 2.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perLine)));
        }
        else
        {
            perLine = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perLine)));
        }
        var required = new Vector2(actualX * m_CellSize.X + (actualX - 1) * m_Spacing.X, actualY * m_CellSize.Y + (actualY - 1) * m_Spacing.Y);
        float startX = GetStartOffset(0, required.X), startY = GetStartOffset(1, required.Y);

        for (int i = 0; i < count; i++)
        {
            int x, y;
            if (m_StartAxis == GridAxis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            // Mirrors the index for a right or lower start corner: with 3 columns in use, the
            // first child moves from column 0 to column 2. Positions are still measured from the
            // left and top edges.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, startX + (m_CellSize.X + m_Spacing.X) * x, m_CellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (m_CellSize.Y + m_Spacing.Y) * y, m_CellSize.Y);
        }
    }
}
