using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;

namespace PebbleStorm.Logic.Rules;

// Board reshaping on the screen: pushes, the pink fill, gray growth, rising rows, columns out, piece swaps,
// turning every brick into another type, and the tutorial's board. The rules move the cells at once; here the
// nodes are animated towards them, and each animated operation ends in exactly one continuation.
public sealed partial class BattleManager
{
    const float GrowTime = 0.3f;
    const float FillTime = 0.5f;
    const float RiseTime = 0.3f;
    const float SlideTime = 0.8f;
    const float ZoomInTime = 0.3f;
    const float ZoomOutTime = 0.4f;

    readonly List<BrickObject> m_Targets = new();
    readonly List<Vector2> m_TargetCells = new();
    // the column sliding out, off the board until its slide ends
    readonly List<BrickObject> m_Sliding = new();

    /// <summary>Rebuilds the occupied cells from the bricks, in board order.</summary>
    internal void RecalculatePlacedCoords() => Rules.Board.RecalculatePlacedCoords();

    /// <summary>Places a new brick of <paramref name="type"/> at a free cell inside the board; null for a taken or outside cell.</summary>
    internal BrickObject? CreateCoordBrick(BrickObject.Type type, Vector2 coord)
    {
        int id = Rules.CreateCoordBrick(type, coord);
        if (id < 0) return null;
        TakeCreated();
        MirrorBoard(place: false);
        return NodeOf(id);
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
        var cells = m_TargetCells;
        cells.Clear();
        foreach (var b in list) cells.Add(b.Coord);
        Rules.GrowTargetBricks(cells, targetType);
        ShowGrown();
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
    /// Pushes the stacks under the locked piece's bricks down by <paramref name="offset"/> rows, one row per step of
    /// <paramref name="time"/> seconds, then settles. Bricks pushed below the floor leave before the next step.
    /// </summary>
    void MatrixDoOffset(int offset, Action? onSettleComplete, float time)
    {
        if (offset <= 0 || !Rules.MatrixDoOffset())
        {
            SettleRound(onSettleComplete, false);
            return;
        }
        var sequence = GameSequence();
        foreach (var m in Rules.Changes.Moved)
        {
            var s = NodeOf(m.Id);
            if (s == null) continue;
            s.Coord = m.To;
            sequence.Insert(0, s.Node.LocalMoveYTo(s.Node.LocalPosition.Y - GlobalConst.SPACING_Y, time).SetEase(Ease.Linear));
        }
        sequence.OnComplete(() =>
        {
            CleanOverflowBricks();
            if (offset > 1) MatrixDoOffset(offset - 1, onSettleComplete, time);
            else SettleRound(onSettleComplete, false);
        });
    }

    /// <summary>Gives back every placed brick that was pushed below the floor. The occupied cells are rebuilt later.</summary>
    void CleanOverflowBricks()
    {
        Rules.CleanOverflowBricks();
        ReleaseRemoved();
        MirrorBoard(place: false);
    }

    /// <summary>Drops each brick of the locked pink piece straight down into the gap below it, then settles.</summary>
    void FillCurList(Action? onSettleComplete)
    {
        if (!Rules.FillCurList())
        {
            SettleRound(onSettleComplete, false);
            return;
        }
        var sequence = GameSequence();
        foreach (var m in Rules.Changes.Moved)
        {
            var b = NodeOf(m.Id);
            if (b == null) continue;
            b.Coord = m.To;
            sequence.Insert(0, b.Node.LocalMoveYTo(b.Node.LocalPosition.Y - GlobalConst.SPACING_Y * (m.From.Y - m.To.Y), FillTime).SetEase(Ease.Linear));
        }
        sequence.OnComplete(() => SettleRound(onSettleComplete, false));
    }

    /// <summary>A rising row: every brick moves up one row and 1 to 9 random bricks rise from below the floor into row 0.</summary>
    internal void GrowLine(Action? onComplete)
    {
        Rules.GrowLine();
        var sequence = GameSequence();
        foreach (var m in Rules.Changes.Moved)
        {
            var b = NodeOf(m.Id);
            if (b == null) continue;
            b.Coord = m.To;
            sequence.Insert(0, b.Node.LocalMoveTo(CellPosition(m.To), RiseTime).SetEase(Ease.Linear));
        }
        var risen = m_Grown;
        risen.Clear();
        TakeCreated(risen);
        foreach (var brick in risen)
        {
            brick.Node.LocalPosition = CellPosition(brick.Coord.X, -1);
            sequence.Insert(0, brick.Node.LocalMoveTo(CellPosition(brick.Coord), RiseTime).SetEase(Ease.Linear));
        }
        MirrorBoard(place: false);
        sequence.OnComplete(() => OnGrowUpComplete(onComplete));
    }

    void OnGrowUpComplete(Action? onComplete) => onComplete?.Invoke();

    /// <summary>A column slides down out of the board; a row left empty by it closes up.</summary>
    internal void SliderOut(Action? onComplete)
    {
        // On an empty board there is no column to pick: the event passes and only the callback comes.
        if (!Rules.SliderOut())
        {
            onComplete?.Invoke();
            return;
        }
        float drop = (Rules.SlideMaxRow + 1) * GlobalConst.SPACING_Y;
        var sequence = GameSequence();
        foreach (var r in Rules.Changes.Removed)
        {
            var b = NodeOf(r.Id);
            if (b == null) continue;
            SetNode(r.Id, null);
            m_Sliding.Add(b);
            // the tween layer's default ease (out-quad): the column drops away quickly and slows out of sight
            sequence.Insert(0, b.Node.LocalMoveYTo(b.Node.LocalPosition.Y - drop, SlideTime));
        }
        MirrorBoard(place: false);
        sequence.OnComplete(() => OnSlideComplete(m_Sliding, onComplete));
    }

    void OnSlideComplete(List<BrickObject> list, Action? onComplete)
    {
        BrickPool.Release(list);
        list.Clear();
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
        if (!Rules.ReplaceCurrent(structType, subType)) return;

        var piece = Showing(Rules.Current!);
        piece.Parent = m_BrickMatrix?.GetParent();
        piece.TakeBricks();
        PlaceAtAnchor(piece);
        piece.RePlayAction();
        m_CurrentStruct = piece;
        MakeMirror();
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
        Rules.ReplateCurrentBricks(type);
        var board = Rules.Board;
        var sequence = GameSequence();
        for (int i = 0; i < board.Count; i++)
        {
            int id = board[i].Id;
            var old = NodeOf(id);
            var brick = BrickPool.Get(type);
            brick.Coord = board[i].Cell;
            if (old != null)
            {
                brick.Node.SetParent(old.Node.Parent);
                brick.Node.LocalPosition = old.Node.LocalPosition;
                BrickPool.Release(old);
            }
            else
            {
                brick.Node.SetParent(m_BrickMatrix?.GetParent());
                brick.Node.LocalPosition = CellPosition(brick.Coord);
            }
            brick.Node.LocalScale = new Vector3(0, 1, 1);
            SetNode(id, brick);
            sequence.Insert(0, brick.Node.ScaleXTo(1, ZoomOutTime));
        }
        MirrorBoard(place: false);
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
        Rules.CreateGuideMatrix();
        ShowGrown();
    }
}
