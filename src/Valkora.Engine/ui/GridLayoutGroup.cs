/*
 * Lays children out in a grid of equal cells and reports the size that grid needs. The two
 * calculate methods turn the child count and the constraint into column and row counts, then into
 * sizes for axis 0 (horizontal) and axis 1 (vertical). SetLayoutVertical then works out the counts
 * again from the actual rectangle and positions each child on both axes. Property setters call
 * SetDirty after storing a value.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>Children in cells of one size, filling rows or columns first from a chosen corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order matters: SetLayoutVertical takes value % 2 as right and value / 2 as lower, so
    /// LowerLeft (2) gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cellSize = new(100, 100), _spacing;
    [SerializeField] private Corner _startCorner;
    [SerializeField] private Axis _startAxis;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Corner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Constraint ConstraintMode { get => _constraint; set { _constraint = value; SetDirty(); } }
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minCols, prefCols;
        if (_constraint == Constraint.FixedColumnCount) minCols = prefCols = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // Each column counts a cell plus a gap, so one gap is taken off the end: 3 columns of 100
        // with spacing 10 need 330 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minCols - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * prefCols - _spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int minRows;
        if (_constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // Flexible rows depend on how many columns fit the current width, so the result only
            // holds for the width the rectangle has at this call.
            float width = RectTransform.Rect.Width;
            int cellsX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellsX);
        }
        float min = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    /// <summary>
    /// Empty because the flexible column and row counts need both width and height;
    /// SetLayoutVertical places both axes.
    /// </summary>
    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical()
    {
        var kids = RectChildren;
        int n = kids.Count;
        var r = RectTransform.Rect;
        int cellsX, cellsY;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows.
            cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1;
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // One spacing is added since the last cell has no gap after it: width 320 without
            // padding gives 330 / 110 = 3 columns. The 0.001 absorbs float error, and a cell plus
            // gap of zero or less counts as unlimited instead of being divided by.
            cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.Width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.Height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perMain, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            // Limits the grid to cells the children use, so that alignment offsets the occupied
            // block: 2 children with room for 5 columns give 2.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMain)));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMain)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (_startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the index within the used columns, so with 3 columns index 0 lands in column
            // 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(kids[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(kids[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
