using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>
/// Cuts a 2D scene's view into equal cells, counted from the bottom-left row by row, and lays the children of
/// its node (the scene's parts) out on them in child order. The cells are made again when the combiner is
/// enabled and whenever a property changes its value; <see cref="setDirtyAction"/> then hears of it.
/// <para>Until the combiner first wakes, writes are its set-up (as a template gives it) and are taken as they
/// are; from then on the write rules hold: the cell size may be set only for a <see cref="Constraint.Flexible"/>
/// view, the row count only for a sliced <see cref="Constraint.FixedRowCount"/> view, the column count only for
/// a sliced <see cref="Constraint.FixedColunmCount"/> view; other writes are refused with a warning and
/// change nothing.</para>
/// </summary>
public sealed class Scene2DCombiner : Component
{
    public enum Constraint
    {
        /// <summary>Rows and columns follow from the view size.</summary>
        Flexible = 0,
        /// <summary>A fixed number of columns; the view size follows.</summary>
        FixedColunmCount = 1,
        /// <summary>A fixed number of rows; the view size follows.</summary>
        FixedRowCount = 2,
    }

    public const string IllegalGridSizeWarning = "非法设置网格大小!!!";
    public const string IllegalRowWarning = "非法设置行数!!!";
    public const string IllegalColumnWarning = "非法设置列数!!!";
    public const string WrongGridCountError = "Scene2DCombinerCreateGridsWrongGridCnt!!!";
    public const string NoSuchGridWarning = "不存在col:{0},row{1}的格子";

    Scene2DType m_Type;
    Constraint m_ViewConstraint;
    int m_ViewConstraintCount;
    Vector2 m_ViewSize;
    Vector2 m_EachGridSize;
    int m_Row;
    int m_Column;
    readonly Dictionary<Vector2, Scene2DGrid> m_GridDict = new();
    Vector3 m_Center;
    bool m_Awake;

    /// <summary>Called after every recalculation.</summary>
    public Action? setDirtyAction;

    public Scene2DType Type
    {
        get => m_Type;
        set { if (m_Type != value) { m_Type = value; Changed(); } }
    }

    public Constraint ViewConstraint
    {
        get => m_ViewConstraint;
        set { if (m_ViewConstraint != value) { m_ViewConstraint = value; Changed(); } }
    }

    public int ViewConstraintCount
    {
        get => m_ViewConstraintCount;
        set { if (m_ViewConstraintCount != value) { m_ViewConstraintCount = value; Changed(); } }
    }

    public Vector2 ViewSize
    {
        get => m_ViewSize;
        set { if (m_ViewSize != value) { m_ViewSize = value; Changed(); } }
    }

    public Vector2 EachGridSize
    {
        get => m_EachGridSize;
        set
        {
            if (m_Awake && m_ViewConstraint != Constraint.Flexible)
            {
                Scene.Log.Warning(IllegalGridSizeWarning);
                return;
            }
            if (m_EachGridSize != value) { m_EachGridSize = value; Changed(); }
        }
    }

    public int Row
    {
        get => m_Row;
        set
        {
            if (!m_Awake) { m_Row = value; return; }
            if (m_Type != Scene2DType.Slice || m_ViewConstraint != Constraint.FixedRowCount)
            {
                Scene.Log.Warning(IllegalRowWarning);
                return;
            }
            m_Row = value;
            ReCalculateGrids();
        }
    }

    public int Column
    {
        get => m_Column;
        set
        {
            if (!m_Awake) { m_Column = value; return; }
            if (m_Type != Scene2DType.Slice || m_ViewConstraint != Constraint.FixedColunmCount)
            {
                Scene.Log.Warning(IllegalColumnWarning);
                return;
            }
            m_Column = value;
            ReCalculateGrids();
        }
    }

    /// <summary>The cells by (column, row).</summary>
    public IReadOnlyDictionary<Vector2, Scene2DGrid> GridDict => m_GridDict;

    /// <summary>The centre of the view: (width / 2, height / 2, 0).</summary>
    public Vector3 center => m_Center;

    public float ViewAspect => m_ViewSize.X / m_ViewSize.Y;

    protected override void Awake() => m_Awake = true;

    protected override void OnEnable() => ReCalculateGrids();

    public void SetDirty() => ReCalculateGrids();

    void Changed()
    {
        if (m_Awake) ReCalculateGrids();
    }

    /// <summary>The centre of cell (col, row) of a sliced view; (0, 0) with a warning for any other cell.</summary>
    public Vector2 GetGridPosition(int col, int row)
    {
        if (m_Type == Scene2DType.Slice && col >= 0 && row >= 0 && col < m_Column && row < m_Row
            && m_GridDict.TryGetValue(new Vector2(col, row), out var grid))
            return grid.LocalPosition;
        Scene.Log.Warning(string.Format(NoSuchGridWarning, col, row));
        return Vector2.Zero;
    }

    void ReCalculateGrids()
    {
        m_GridDict.Clear();
        if (m_Type == Scene2DType.Slice)
        {
            switch (m_ViewConstraint)
            {
                case Constraint.FixedRowCount:
                    m_Row = m_ViewConstraintCount;
                    m_Column = CeilDiv(this.ActiveChildCnt(), m_Row);
                    m_ViewSize = new Vector2(m_EachGridSize.X * m_Column, m_EachGridSize.Y * m_Row);
                    break;
                case Constraint.FixedColunmCount:
                    m_Column = m_ViewConstraintCount;
                    m_Row = CeilDiv(this.ActiveChildCnt(), m_Column);
                    m_ViewSize = new Vector2(m_EachGridSize.X * m_Column, m_EachGridSize.Y * m_Row);
                    break;
                default:
                    m_Column = CeilRatio(m_ViewSize.X, m_EachGridSize.X);
                    m_Row = CeilRatio(m_ViewSize.Y, m_EachGridSize.Y);
                    break;
            }
        }
        else
        {
            m_Row = m_Column = 1;
            m_EachGridSize = m_ViewSize;
        }

        long count = (long)m_Row * m_Column;
        if (m_Row <= 0 || m_Column <= 0 || count > int.MaxValue)
            Scene.Log.Error(WrongGridCountError);
        else
        {
            var size = m_EachGridSize;
            for (int i = 0; i < count; i++)
            {
                int column = i % m_Column, row = i / m_Column;
                var part = Node.GetChildGo(i);
                var centre = new Vector2(size.X / 2 + size.X * column, size.Y / 2 + size.Y * row);
                if (part != null) part.LocalPosition = new Vector3(centre.X, centre.Y, 0);
                m_GridDict[new Vector2(column, row)] = new Scene2DGrid(size, new Vector2(column, row), centre, part);
            }
        }

        m_Center = new Vector3(m_ViewSize.X * 0.5f, m_ViewSize.Y * 0.5f, 0);
        setDirtyAction?.Invoke();
    }

    // a fixed count of 0 or less makes no cells (the error line says so) instead of dividing by zero
    static int CeilDiv(int items, int per) => per <= 0 ? 0 : (items + per - 1) / per;

    // a cell size of 0, or a size that is not a number, makes no cells either
    static int CeilRatio(float total, float each)
    {
        if (!(each > 0) || !float.IsFinite(total)) return 0;
        double n = Math.Ceiling((double)total / each);
        return n is > 0 and <= int.MaxValue ? (int)n : 0;
    }
}
