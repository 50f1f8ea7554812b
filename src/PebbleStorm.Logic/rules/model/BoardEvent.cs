namespace PebbleStorm.Logic.Rules;

/// <summary>The level's periodic board event due at the end of a settlement.</summary>
public enum BoardEvent
{
    None,
    /// <summary>A row rises from below the floor.</summary>
    RisingRow,
    /// <summary>A column slides down out of the board.</summary>
    ColumnOut,
}
