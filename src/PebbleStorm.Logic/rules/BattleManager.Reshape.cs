using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Logic.Rules;

// Board reshaping: pushes, the pink fill, gray growth, rising rows, columns out, piece swaps, turning every
// brick into another type, and the tutorial's board. Each animated operation moves the bricks' cells at once,
// animates their nodes, and ends in exactly one continuation.
public sealed partial class BattleManager
{
    const float GrowTime = 0.3f;
    const float PushRowTime = 0.8f;
    const float FillTime = 0.5f;
    const float RiseTime = 0.3f;
    const float SlideTime = 0.8f;
    const float ZoomInTime = 0.3f;
    const float ZoomOutTime = 0.4f;

    /// <summary>Rebuilds the occupied cells from the bricks, in board order.</summary>
    internal void RecalculatePlacedCoords()
    {
        m_PlacedCoords.Clear();
        foreach (var b in m_BrickObjects) m_PlacedCoords.Add(b.Coord);
    }

    /// <summary>Places a new brick of <paramref name="type"/> at a free cell inside the board; null for a taken or outside cell.</summary>
    internal BrickObject? CreateCoordBrick(BrickObject.Type type, Vector2 coord)
    {
        if (m_PlacedCoords.Contains(coord) || IsCoordOverflowBool(coord)) return null;
        var brick = BrickPool.Get(type);
        brick.Node.SetParent(m_BrickMatrix?.GetParent());
        brick.Coord = coord;
        m_BrickObjects.Add(brick);
        RecalculatePlacedCoords();
        return brick;
    }

    /// <summary>The placed bricks of <paramref name="type"/>, in a list of the manager's own that the next call refills.</summary>
    internal List<BrickObject> GetAllTargetBricks(BrickObject.Type type)
    {
        var list = m_Targets;
        list.Clear();
        foreach (var b in m_BrickObjects)
            if (b.BrickType == type) list.Add(b);
        return list;
    }

    /// <summary>
    /// Grows a brick of <paramref name="targetType"/> into each free neighbour (above, left, right, below) of each
    /// brick of the list. Bricks grown now are not in the list, so growth spreads one cell per settlement.
    /// </summary>
    internal void GrowTargetBricks(List<BrickObject>? list, BrickObject.Type targetType)
    {
        if (list == null) return;
        var grown = m_Grown;
        grown.Clear();
        foreach (var b in list)
        {
            var c = b.Coord;
            AddIfMade(grown, CreateCoordBrick(targetType, c + new Vector2(0, 1)));
            AddIfMade(grown, CreateCoordBrick(targetType, c + new Vector2(-1, 0)));
            AddIfMade(grown, CreateCoordBrick(targetType, c + new Vector2(1, 0)));
            AddIfMade(grown, CreateCoordBrick(targetType, c + new Vector2(0, -1)));
        }
        ResortAndPlaceBrickObjects();
        foreach (var b in grown) PlayGrowAnim(b);
    }

    static void AddIfMade(List<BrickObject> list, BrickObject? brick)
    {
        if (brick != null) list.Add(brick);
    }

    /// <summary>A new brick swells from nothing with its face still, and may animate once it is full size.</summary>
    void PlayGrowAnim(BrickObject brick)
    {
        brick.StopAction();
        brick.enableAction = false;
        brick.Node.LocalScale = Vector3.Zero;
        // the tween layer's default ease (out-quad): the brick pops out fast and settles softly
        brick.Node.ScaleTo(1f, GrowTime).OnComplete(() => OnGrowScaleAnimationComplete(brick));
    }

    void OnGrowScaleAnimationComplete(BrickObject brickObject) => brickObject.enableAction = true;

    /// <summary>
    /// Pushes the stacks under <paramref name="curList"/> (the locked piece's bricks) down by <paramref name="offset"/>
    /// rows, one row per step of <paramref name="time"/> seconds, then settles. Bricks pushed below the floor leave.
    /// </summary>
    internal void MatrixDoOffset(List<BrickObject> curList, int offset, Action? onSettleComplete, float time)
    {
        var moved = new HashSet<BrickObject>();
        var sequence = GameSequence();
        if (offset > 0)
        {
            foreach (var p in curList)
            {
                // A brick already carried down by the run of a brick above it has had its row for this step.
                // Starting its own run again would go on through the gap that step just closed and push the
                // stack under the gap as well, so an upright piece would drive more than one row down.
                if (moved.Contains(p)) continue;
                foreach (var s in GetContinuousYBrick(p.Coord))
                {
                    if (!moved.Add(s)) continue;
                    s.Coord = new Vector2(s.Coord.X, s.Coord.Y - 1);
                    sequence.Insert(0, s.Node.LocalMoveYTo(s.Node.LocalPosition.Y - GlobalConst.SPACING_Y, time).SetEase(Ease.Linear));
                }
            }
        }
        if (offset <= 0 || moved.Count == 0)
        {
            sequence.Kill();
            SettleRound(onSettleComplete, false);
            return;
        }
        sequence.OnComplete(() =>
        {
            if (offset > 1) DoMatrixOffsetRecrusiveComplete(curList, offset - 1, onSettleComplete, time);
            else OnDoMatrixOffsetComplete(onSettleComplete);
        });
    }

    void DoMatrixOffsetRecrusiveComplete(List<BrickObject> curList, int offset, Action? onSettleComplete, float time)
    {
        CleanOverflowBricks();
        MatrixDoOffset(curList, offset, onSettleComplete, time);
    }

    void OnDoMatrixOffsetComplete(Action? onSettleComplete)
    {
        CleanOverflowBricks();
        SettleRound(onSettleComplete, false);
    }

    /// <summary>The brick at <paramref name="coord"/> and the unbroken run of bricks directly below it, down to a gap or the floor.</summary>
    internal List<BrickObject> GetContinuousYBrick(Vector2 coord)
    {
        var result = new List<BrickObject>();
        for (float y = coord.Y; y >= 0; y -= 1)
        {
            bool found = false;
            foreach (var b in m_BrickObjects)
            {
                if (b.Coord.X != coord.X || b.Coord.Y != y || result.Contains(b)) continue;
                result.Add(b);
                found = true;
            }
            if (!found) break;
        }
        return result;
    }

    /// <summary>Gives back every placed brick that was pushed below the floor. The occupied cells are rebuilt later.</summary>
    internal void CleanOverflowBricks()
    {
        for (int i = m_BrickObjects.Count - 1; i >= 0; i--)
        {
            var b = m_BrickObjects[i];
            if (b.Coord.Y >= 0) continue;
            m_BrickObjects.RemoveAt(i);
            BrickPool.Release(b);
        }
    }

    /// <summary>
    /// Drops each brick of <paramref name="curList"/> (the locked pink piece) straight down into the gap below it,
    /// lowest first, so that upper bricks land on the ones already dropped; then settles.
    /// </summary>
    internal void FillCurList(List<BrickObject> curList, Action? onSettleComplete)
    {
        var ordered = curList.OrderBy(b => b.Coord.Y).ToList();
        var sequence = GameSequence();
        bool anyMoved = false;
        foreach (var b in ordered)
        {
            float x = b.Coord.X, y = b.Coord.Y;
            if (y <= 0) continue;
            float landing = 0;
            for (float r = y - 1; r >= 0; r -= 1)
                if (m_PlacedCoords.Contains(new Vector2(x, r))) { landing = r + 1; break; }
            if (landing >= y) continue;
            b.Coord = new Vector2(x, landing);
            RecalculatePlacedCoords();
            sequence.Insert(0, b.Node.LocalMoveYTo(b.Node.LocalPosition.Y - GlobalConst.SPACING_Y * (y - landing), FillTime).SetEase(Ease.Linear));
            anyMoved = true;
        }
        if (!anyMoved)
        {
            sequence.Kill();
            SettleRound(onSettleComplete, false);
            return;
        }
        sequence.OnComplete(() => SettleRound(onSettleComplete, false));
    }

    /// <summary>A rising row: every brick moves up one row and 1 to 9 random bricks rise from below the floor into row 0.</summary>
    internal void GrowLine(Action? onComplete)
    {
        var sequence = GameSequence();
        foreach (var b in m_BrickObjects)
        {
            b.Coord = new Vector2(b.Coord.X, b.Coord.Y + 1);
            sequence.Insert(0, b.Node.LocalMoveTo(CellPosition(b.Coord.X, b.Coord.Y), RiseTime).SetEase(Ease.Linear));
        }

        int n = Scene.Random.Range(1, Cols);
        var free = new List<int>();
        for (int c = 0; c < Cols; c++) free.Add(c);
        var board = m_BrickMatrix?.GetParent();
        for (int k = 0; k < n; k++)
        {
            int index = Scene.Random.Range(0, free.Count);
            int c = free[index];
            var brick = BrickPool.GetRandom();
            brick.Node.SetParent(board);
            brick.Coord = new Vector2(c, 0);
            brick.Node.LocalPosition = CellPosition(c, -1);
            sequence.Insert(0, brick.Node.LocalMoveTo(CellPosition(c, 0), RiseTime).SetEase(Ease.Linear));
            m_BrickObjects.Add(brick);
            free.RemoveAt(index);
        }
        RecalculatePlacedCoords();
        sequence.OnComplete(() => OnGrowUpComplete(onComplete));
    }

    void OnGrowUpComplete(Action? onComplete) => onComplete?.Invoke();

    /// <summary>A column slides down out of the board; a row left empty by it closes up.</summary>
    internal void SliderOut(Action? onComplete)
    {
        // On an empty board there is no column to pick: the event passes and only the callback comes.
        if (m_BrickObjects.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        var picked = m_BrickObjects[Scene.Random.Range(0, m_BrickObjects.Count)];
        var list = GetSameColObjects((int)picked.Coord.X, out int maxRowIndex);
        var sequence = GameSequence();
        foreach (var b in list)
        {
            m_BrickObjects.Remove(b);
            // the tween layer's default ease (out-quad): the column drops away quickly and slows out of sight
            sequence.Insert(0, b.Node.LocalMoveYTo(b.Node.LocalPosition.Y - (maxRowIndex + 1) * GlobalConst.SPACING_Y, SlideTime));
        }
        sequence.OnComplete(() => OnSlideComplete(list, onComplete));
    }

    /// <summary>The placed bricks of column <paramref name="colIndex"/> and the highest row among them (0 when none).</summary>
    internal List<BrickObject> GetSameColObjects(int colIndex, out int maxRowIndex)
    {
        var list = new List<BrickObject>();
        maxRowIndex = 0;
        foreach (var b in m_BrickObjects)
        {
            if ((int)b.Coord.X != colIndex) continue;
            list.Add(b);
            maxRowIndex = Math.Max(maxRowIndex, (int)b.Coord.Y);
        }
        return list;
    }

    void OnSlideComplete(List<BrickObject> list, Action? onComplete)
    {
        BrickPool.Release(list);
        ResortAndPlaceBrickObjects();
        onComplete?.Invoke();
    }

    /// <summary>
    /// Swaps the falling piece for one of <paramref name="structType"/> in colour rule <paramref name="subType"/>
    /// at the same anchor. The same shape keeps its turn; another shape starts unturned.
    /// </summary>
    public void ReplaceCurrent(BrickStruct.Type structType, BrickStruct.SubBrickType subType)
    {
        var old = m_CurrentStruct;
        if (old == null) return;
        old.ReleaseBricks();
        m_CurrentMirrorStruct?.ReleaseBricks();

        var piece = BrickStructPool.Get();
        piece.StructType = structType;
        piece.SubType = subType;
        piece.Parent = m_BrickMatrix?.GetParent();
        piece.CoordX = old.CoordX;
        piece.CoordY = old.CoordY;
        piece.CreateBricks();
        if (structType == old.StructType) piece.MapperMatrix = old.MapperMatrix;
        piece.UpdateCoordMapper(0, 0);
        piece.InitPosition = CellPosition(piece.CoordX, piece.CoordY);
        piece.UpdateParent();
        piece.UpdateStruct();
        KeepInsideWalls(piece);
        piece.RePlayAction();

        m_CurrentStruct = piece;
        m_CurrentMirrorStruct = piece.GetMirror();
        m_CurrentMirrorStruct.UpdateStruct();
        UpdateMirror();
    }

    /// <summary>
    /// A swapped piece starts without the old piece's wall kick and may take a wider shape, which can leave it
    /// standing partly outside the side walls; it is moved back in, as a turn is kicked.
    /// </summary>
    void KeepInsideWalls(BrickStruct piece)
    {
        int left = (int)piece.HorizontalRange.X, right = (int)piece.HorizontalRange.Y;
        int shift = left < 0 ? -left : right > Cols - 1 ? Cols - 1 - right : 0;
        if (shift == 0) return;
        piece.CoordX += shift;
        PlaceAtAnchor(piece);
    }

    /// <summary>Turns every placed brick into a brick of <paramref name="type"/>: each shrinks to a line, is swapped, and grows back.</summary>
    public void ReplateCurrentBricks(BrickObject.Type type, Action? onComplete)
    {
        var sequence = GameSequence();
        foreach (var b in m_BrickObjects)
            sequence.Insert(0, b.Node.ScaleXTo(0, ZoomInTime));
        sequence.OnComplete(() => OnReplaceBricksZoomIn(type, onComplete));
    }

    void OnReplaceBricksZoomIn(BrickObject.Type type, Action? onComplete)
    {
        var sequence = GameSequence();
        for (int i = 0; i < m_BrickObjects.Count; i++)
        {
            var old = m_BrickObjects[i];
            var brick = BrickPool.Get(type);
            brick.Coord = old.Coord;
            brick.Node.SetParent(old.Node.Parent);
            brick.Node.LocalPosition = old.Node.LocalPosition;
            BrickPool.Release(old);
            brick.Node.LocalScale = new Vector3(0, 1, 1);
            m_BrickObjects[i] = brick;
            sequence.Insert(0, brick.Node.ScaleXTo(1, ZoomOutTime));
        }
        sequence.OnComplete(() => OnReplaceBricksZoomOutComplete(onComplete));
    }

    void OnReplaceBricksZoomOutComplete(Action? onComplete) => onComplete?.Invoke();

    /// <summary>The placed bricks in the brick's column or row that are not in <paramref name="findedList"/>.</summary>
    internal List<BrickObject> SearchSameColAndRow(BrickObject brickObject, List<BrickObject> findedList)
    {
        var list = new List<BrickObject>();
        foreach (var b in m_BrickObjects)
        {
            if (findedList.Contains(b)) continue;
            if (b.Coord.X == brickObject.Coord.X || b.Coord.Y == brickObject.Coord.Y) list.Add(b);
        }
        return list;
    }

    /// <summary>The tutorial's starting board, its bricks growing in.</summary>
    public void CreateGuideMatrix()
    {
        var cells = new (BrickObject.Type type, int x, int y)[]
        {
            (BrickObject.Type.BrickBlue, 0, 0), (BrickObject.Type.BrickBlue, 1, 0), (BrickObject.Type.BrickBlue, 2, 0),
            (BrickObject.Type.BrickBlue, 0, 1), (BrickObject.Type.BrickBlue, 1, 1), (BrickObject.Type.BrickBlue, 2, 1),
            (BrickObject.Type.BrickRed, 3, 0), (BrickObject.Type.BrickRed, 3, 1), (BrickObject.Type.BrickRed, 3, 2),
            (BrickObject.Type.BrickRed, 3, 3), (BrickObject.Type.BrickRed, 7, 0), (BrickObject.Type.BrickRed, 7, 2),
            (BrickObject.Type.BrickRed, 7, 3),
            (BrickObject.Type.BrickYellow, 8, 0), (BrickObject.Type.BrickYellow, 8, 1),
            (BrickObject.Type.BrickYellow, 9, 0), (BrickObject.Type.BrickYellow, 9, 1),
        };
        var placed = new List<BrickObject>();
        foreach (var (type, x, y) in cells)
            AddIfMade(placed, CreateCoordBrick(type, new Vector2(x, y)));
        ResortAndPlaceBrickObjects();
        foreach (var b in placed) PlayGrowAnim(b);
    }
}
