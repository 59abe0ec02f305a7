/*
 * Lays children out in equal cells, ignoring their own sizes. Shape turns a child count into
 * columns and rows, and both overrides build on it: ComputePreferredSize measures that grid plus
 * padding, while Arrange positions the cells inside the current rectangle. Both read
 * layoutChildren as it stands, so the list must be up to date before either runs.
 */
using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Places the children in cells of <see cref="CellSize"/> with <see cref="Spacing"/> between them,
/// filling rows left to right from the top (or, with <see cref="StartAxis"/> vertical, columns top to
/// bottom from the left); the number of columns or rows is fixed by <see cref="Constraint"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField]
    private Vector2 cellSize = new(100f, 100f);

    [SerializeField]
    private Vector2 spacing;

    [SerializeField]
    private GridConstraint constraint = GridConstraint.FixedColumnCount;

    [SerializeField]
    private int constraintCount = 2;

    [SerializeField]
    private RectAxis startAxis = RectAxis.Horizontal;

    public Vector2 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => constraint = value;
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    /// <summary>Horizontal: fill a row before the next; vertical: fill a column before the next.</summary>
    public RectAxis StartAxis
    {
        get => startAxis;
        set => startAxis = value;
    }

    private (int Columns, int Rows) Shape(int count)
    {
        int columns, rows;
        // The property setter clamps to 1, but a value written straight to the serialized field
        // does not pass through it; a zero here would divide by zero below.
        var n = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = n;
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (count + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = n;
                columns = (count + rows - 1) / rows;
                break;
            default:
                var inner = RectTransform.Size.X - Padding.Horizontal;
                // n columns need n cells and n - 1 gaps, so one spacing is added to the width
                // before dividing: 320 wide with cells of 100 and gaps of 10 gives 330 / 110 = 3.
                // The small extra keeps float rounding from losing a column that fits exactly.
                columns = Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (count + columns - 1) / columns;
                break;
        }

        return (Math.Max(columns, 1), Math.Max(rows, 1));
    }

    private protected override Vector2 ComputePreferredSize()
    {
        var count = layoutChildren.Count;
        if (count == 0)
        {
            return new Vector2(Padding.Horizontal, Padding.Vertical);
        }

        var (columns, rows) = Shape(count);
        // Counts all columns from Shape, even those left empty: 2 children in 3 fixed columns
        // still ask for 3 cells of width.
        return new Vector2(
            Padding.Horizontal + (columns * cellSize.X) + ((columns - 1) * spacing.X),
            Padding.Vertical + (rows * cellSize.Y) + ((rows - 1) * spacing.Y));
    }

    private protected override void Arrange()
    {
        var count = layoutChildren.Count;
        var (columns, rows) = Shape(count);
        if (startAxis == RectAxis.Horizontal)
        {
            // Columns that no child reaches are dropped so that alignment acts on the occupied
            // ones: 2 children in 3 columns are aligned as a block 2 cells wide.
            columns = Math.Min(columns, count);
        }
        else
        {
            rows = Math.Min(rows, count);
        }

        var blockW = (columns * cellSize.X) + ((columns - 1) * spacing.X);
        var blockH = (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        var size = RectTransform.Size;
        var align = AlignmentFractions;
        // The fraction splits the free space: with 90 units left over, 0 puts the block at the
        // left padding, 0.5 moves it 45 further and 1 moves it 90.
        var left = Padding.Left + ((size.X - Padding.Horizontal - blockW) * align.X);
        var top = Padding.Top + ((size.Y - Padding.Vertical - blockH) * align.Y);
        // With no children the column or row count may be 0 here, but the loop body, which divides
        // by it, does not run.
        for (var i = 0; i < count; i++)
        {
            int column, row;
            // Index 5 lands in column 2, row 1 when filling rows of 3, and in column 1, row 2 when
            // filling columns of 3.
            if (startAxis == RectAxis.Horizontal)
            {
                column = i % columns;
                row = i / columns;
            }
            else
            {
                row = i % rows;
                column = i / rows;
            }

            Place(layoutChildren[i], left + (column * (cellSize.X + spacing.X)), top + (row * (cellSize.Y + spacing.Y)), cellSize.X, cellSize.Y);
        }
    }
}
