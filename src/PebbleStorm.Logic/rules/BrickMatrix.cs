using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// The board's cell table: the local position, under the board node, of every cell (x, y) of the board and of
/// a four-cell margin around it, so that spawning, kicked, rising and pushed bricks always have a place.
/// </summary>
public sealed class BrickMatrix
{
    /// <summary>Cells kept beyond each edge of the board.</summary>
    const int Margin = 4;

    Node? m_InitTrans;
    readonly Dictionary<int, Dictionary<int, Vector3>> m_Matrix = new();
    int m_Row;
    int m_Col;

    public int Row => m_Row;
    public int Col => m_Col;

    /// <summary>Builds the table from the origin node's local position; the origin's parent is the board node.</summary>
    public void Create(int row, int col, Node initTrans, Vector2 offset)
    {
        m_InitTrans = initTrans;
        Create(row, col, initTrans.LocalPosition, offset);
    }

    void Create(int row, int col, Vector3 initPoint, Vector2 offset)
    {
        m_Row = row;
        m_Col = col;
        m_Matrix.Clear();
        for (int r = -Margin; r <= row + Margin - 1; r++)
        {
            var inner = new Dictionary<int, Vector3>();
            m_Matrix[r] = inner;
            for (int c = -Margin; c <= col + Margin - 1; c++)
                inner[c] = initPoint + new Vector3(c * offset.X, r * offset.Y, 0);
        }
    }

    /// <summary>The local position of cell (x, y). A cell beyond the margin has no entry and throws.</summary>
    public Vector3 Get(int x, int y) => m_Matrix[y][x];

    /// <summary>The board node: the parent of the origin node and of every brick of the board.</summary>
    public Node? GetParent() => m_InitTrans?.Parent;

    /// <summary>Developer aid: writes every cell's position to the log and, with <paramref name="showBrick"/>, puts a yellow brick on it.</summary>
    public void Print(bool showBrick)
    {
        var log = (m_InitTrans?.Scene ?? Scene.Current).Log;
        foreach (var (r, inner) in m_Matrix)
            foreach (var (c, pos) in inner)
            {
                log.Info(string.Format("({0},{1}):{2}", c, r, pos));
                if (!showBrick) continue;
                var brick = BrickPool.Get(BrickObject.Type.BrickYellow);
                brick.Node.SetParent(GetParent());
                brick.Node.LocalPosition = pos;
            }
    }
}
