/*
 * Fits the children into equal cells, filled left to right and then downward. A property change
 * marks the group dirty; the rebuild in the base class refills Items, applies any fitted size and
 * then calls Arrange. Columns picks the column count for Arrange and for the height in
 * GetLayoutSize, while a flexible grid's width request is worked out without it, since that count
 * depends on the width itself.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places its children in cells of one size, row by row from the top-left, and sizes them to the cell.</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set { _cellSize = value; SetDirty(); }
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set { _spacing = value; SetDirty(); }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set { _constraint = value; SetDirty(); }
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        // At least 1, because Columns divides by it.
        set { _constraintCount = Math.Max(1, value); SetDirty(); }
    }

    /// <summary>The number of columns for a count of children at the current width.</summary>
    public int Columns(int count)
    {
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: return _constraintCount;
            // Rounds up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns.
            case GridConstraint.FixedRowCount: return Math.Max(1, (count + _constraintCount - 1) / _constraintCount);
            default:
                float width = Rect.Size.X - Padding.Horizontal;
                // n columns need n cells but n - 1 gaps, so one gap is added before dividing: a
                // width of 320 with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001
                // keeps float rounding from losing an exact fit.
                int n = (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X));
                return Math.Max(1, n);
        }
    }

    public override float GetLayoutSize(int axis, LayoutSizeKind kind)
    {
        if (kind == LayoutSizeKind.Flexible) return -1f;
        CollectItems();
        int count = Items.Count;
        int columns, rows;
        if (axis == 0)
        {
            // A flexible grid needs one column and prefers a near-square block: 10 children ask
            // for 4 columns.
            columns = _constraint == GridConstraint.Flexible
                ? (kind == LayoutSizeKind.Min ? 1 : (int)MathF.Ceiling(MathF.Sqrt(count)))
                : Columns(count);
            columns = Math.Max(1, Math.Min(columns, Math.Max(1, count)));
            return Padding.Horizontal + columns * _cellSize.X + (columns - 1) * _spacing.X;
        }
        // The height follows from the current width, which is why Rebuild fits the width first.
        columns = Columns(count);
        rows = count == 0 ? 0 : (count + columns - 1) / columns;
        return Padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
    }

    protected override void Arrange()
    {
        int count = Items.Count;
        if (count == 0) return;
        // Capped so that alignment counts the columns in use, not empty ones.
        int columns = Math.Min(Columns(count), count);
        int rows = (count + columns - 1) / columns;
        float needW = columns * _cellSize.X + (columns - 1) * _spacing.X;
        float needH = rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        float x0 = StartOffset(0, needW), y0 = StartOffset(1, needH);
        for (int i = 0; i < count; i++)
        {
            int col = i % columns, row = i / columns;
            SetChildAlongAxis(Items[i], 0, x0 + col * (_cellSize.X + _spacing.X), _cellSize.X);
            SetChildAlongAxis(Items[i], 1, y0 + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
        }
    }
}
