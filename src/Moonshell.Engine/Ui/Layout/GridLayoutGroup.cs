using System.Numerics;

namespace Moonshell.Engine.Ui;

public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

public enum GridAxis { Horizontal = 0, Vertical = 1 }

public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

/// <summary>
/// Lays children in cells of one size, filling rows (or columns) from a start corner. The number
/// of columns is fixed, of rows is fixed, or follows from how many cells fit the group's width.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    Vector2 _cellSize = new(100, 100);
    Vector2 _spacing;
    GridCorner _startCorner;
    GridAxis _startAxis;
    GridConstraint _constraint;
    int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    public GridCorner startCorner { get => _startCorner; set => SetProperty(ref _startCorner, value); }
    public GridAxis startAxis { get => _startAxis; set => SetProperty(ref _startAxis, value); }
    public GridConstraint constraint { get => _constraint; set => SetProperty(ref _constraint, value); }

    public int constraintCount
    {
        get => _constraintCount;
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                float width = rectTransform.rect.Width;
                int fit = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)fit);
                break;
        }
        float space = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes now, so that children laying out their own content see their cell's width.
        foreach (var child in rectChildren)
            child.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), child.pivot, _cellSize);
    }

    public override void SetLayoutVertical()
    {
        var children = rectChildren;
        int count = children.Count;
        var r = rectTransform.rect;
        int cellsX, cellsY;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            cellsY = count > cellsX ? (count + cellsX - 1) / cellsX : 1;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = count > cellsY ? (count + cellsY - 1) / cellsY : 1;
        }
        else
        {
            cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.Height - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perLine, actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            perLine = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perLine)));
        }
        else
        {
            perLine = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perLine)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        float startX = GetStartOffset(0, required.X), startY = GetStartOffset(1, required.Y);

        for (int i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == GridAxis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
