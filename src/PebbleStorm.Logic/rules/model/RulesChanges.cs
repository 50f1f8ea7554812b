namespace PebbleStorm.Logic.Rules;

/// <summary>
/// What the last step of the rules did to the board, for whoever shows it: bricks that joined it (locked, grown
/// or risen), bricks that moved, bricks that left it (destroyed, pushed out, slid out, cleared by a level-up),
/// in the order it happened, and the gold and time bricks announced by a clear. Each step empties it first.
/// </summary>
public sealed class RulesChanges
{
    // a step changes at most the whole board: lists of its size do not grow during a game
    const int BoardSize = 256;

    public List<PlacedBrick> Created { get; } = new(BoardSize);
    public List<BrickMove> Moved { get; } = new(BoardSize);
    public List<PlacedBrick> Removed { get; } = new(BoardSize);
    /// <summary>Ids of the yellow bricks in the rows just taken, in the order they go.</summary>
    public List<int> Gold { get; } = new(BoardSize);
    /// <summary>Ids of the green bricks in the rows just taken, in the order they go.</summary>
    public List<int> Time { get; } = new(BoardSize);

    public void Clear()
    {
        Created.Clear();
        Moved.Clear();
        Removed.Clear();
        Gold.Clear();
        Time.Clear();
    }
}
