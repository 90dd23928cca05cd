/*
 * Lays out a group's children in cells of equal size. CalculateLayoutInputHorizontal must run
 * first, because its base call gathers the children that the other three passes read. The two
 * calculate passes report the width and height the grid needs, and the two set passes both go
 * through SetCells, one axis at a time. In flexible mode the rows follow from the rectangle's
 * current width, so the width must be final before the height is calculated.
 */
using System.Numerics;

namespace Tovel.Engine.UI;

/// <summary>How a grid decides its number of columns or rows.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places the children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; MarkDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; MarkDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); MarkDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var n = RectChildren.Count;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // The small subtraction keeps a rounding error just above a whole number from
                // adding a column: 7 children in 3 rows give 3 columns, 6 give 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children ask for 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each column counts a cell and a gap, and the gap after the last is taken off: 3 columns
        // of 100 with spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, Axis.Horizontal);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int rows;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            rows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            rows = _constraintCount;
        }
        else
        {
            var width = RectTransform.Rect.Width;
            // One spacing is added because the last column needs no gap: an inner width of 320
            // gives 330 / 110 = 3 columns of 100 with spacing 10. The 0.001 keeps an exact fit
            // from losing a column, and the minimum of 1 keeps the next division valid in a narrow
            // rectangle.
            var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)columns);
        }
        var h = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(h, h, -1f, Axis.Vertical);
    }

    public override void SetLayoutHorizontal() => SetCells(Axis.Horizontal);

    public override void SetLayoutVertical() => SetCells(Axis.Vertical);

    private void SetCells(Axis axis)
    {
        var n = RectChildren.Count;
        if (n == 0)
        {
            return;
        }
        var size = RectTransform.Rect.Size;
        int columns, rows;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            columns = _constraintCount;
            rows = (int)MathF.Ceiling(n / (float)columns - 0.001f);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            rows = _constraintCount;
            columns = (int)MathF.Ceiling(n / (float)rows - 0.001f);
        }
        else
        {
            columns = Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)columns);
        }
        // A row that isn't full is aligned by the cells it has: 2 children with room for 5 columns
        // are centred as 2 cells.
        var usedColumns = Math.Min(columns, n);
        var required = new Vector2(usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X, rows * _cellSize.Y + (rows - 1) * _spacing.Y);
        var startX = GetStartOffset(Axis.Horizontal, required.X);
        var startY = GetStartOffset(Axis.Vertical, required.Y);
        for (var i = 0; i < n; i++)
        {
            // With 3 columns, child 5 lands in column 2 of row 1, both counted from zero.
            var col = i % columns;
            var row = i / columns;
            if (axis == Axis.Horizontal)
            {
                SetChildAlongAxis(RectChildren[i], Axis.Horizontal, startX + (_cellSize.X + _spacing.X) * col, _cellSize.X);
            }
            else
            {
                SetChildAlongAxis(RectChildren[i], Axis.Vertical, startY + (_cellSize.Y + _spacing.Y) * row, _cellSize.Y);
            }
        }
    }
}
