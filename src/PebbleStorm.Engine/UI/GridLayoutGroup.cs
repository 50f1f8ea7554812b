using System.Numerics;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Children in a grid of equal cells (<see cref="CellSize"/>, <see cref="Spacing"/> between them), each child
/// sized to a cell. The first cell is at <see cref="StartCorner"/>; cells fill along <see cref="StartAxis"/>
/// first. The number of columns (or rows) is fixed by <see cref="Constraint"/> or is as many as fit; the
/// block of used cells is placed in the padded rectangle by <see cref="LayoutGroup.ChildAlignment"/>.
/// Its preferred size is what the cells need: the constrained count, or a square-ish grid when flexible
/// (height: the rows needed at the current width).
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    int m_ConstraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns or rows for a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => m_ConstraintCount;
        set => m_ConstraintCount = Math.Max(1, value);
    }

    int FittingColumns()
    {
        float width = Rect.Width;
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
    }

    int FittingRows()
    {
        float height = Rect.Height;
        return Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
    }

    static int CeilDiv(int a, int b) => (a + b - 1) / b;

    protected override (float Min, float Preferred, float Flexible) CalculateAlongAxis(int axis)
    {
        int n = RectChildren.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minColumns = preferredColumns = m_ConstraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    minColumns = preferredColumns = CeilDiv(n, m_ConstraintCount);
                    break;
                default:
                    minColumns = 1;
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }
            return (Extent(0, minColumns), Extent(0, preferredColumns), 0);
        }
        int rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(n, m_ConstraintCount),
            GridConstraint.FixedRowCount => m_ConstraintCount,
            _ => CeilDiv(n, FittingColumns()),
        };
        float extent = Extent(1, rows);
        return (extent, extent, 0);
    }

    float Extent(int axis, int cells) =>
        axis == 0
            ? Padding.Horizontal + Math.Max(0, cells * (CellSize.X + Spacing.X) - Spacing.X)
            : Padding.Vertical + Math.Max(0, cells * (CellSize.Y + Spacing.Y) - Spacing.Y);

    protected override void SetLayoutAlongAxis(int axis)
    {
        int n = RectChildren.Count;
        if (n == 0) return;

        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = m_ConstraintCount;
                rows = CeilDiv(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = m_ConstraintCount;
                columns = CeilDiv(n, rows);
                break;
            default:
                columns = FittingColumns();
                rows = FittingRows();
                break;
        }

        int perMainAxis, usedColumns, usedRows;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMainAxis = columns;
            usedColumns = Math.Clamp(columns, 1, n);
            usedRows = Math.Clamp(rows, 1, CeilDiv(n, perMainAxis));
        }
        else
        {
            perMainAxis = rows;
            usedRows = Math.Clamp(rows, 1, n);
            usedColumns = Math.Clamp(columns, 1, CeilDiv(n, perMainAxis));
        }

        float required = axis == 0
            ? usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X
            : usedRows * CellSize.Y + (usedRows - 1) * Spacing.Y;
        float start = GetStartOffset(axis, required);
        bool flipX = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool flipY = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            if (flipX) x = usedColumns - 1 - x;
            if (flipY) y = usedRows - 1 - y;

            if (axis == 0) SetChildAlongAxis(i, 0, start + (CellSize.X + Spacing.X) * x, CellSize.X);
            else SetChildAlongAxis(i, 1, start + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}
