namespace PebbleStorm.Logic.Rules;

/// <summary>What a locked piece's colour does before the round goes on.</summary>
public enum LockEffect
{
    /// <summary>Nothing: the round settles on at once.</summary>
    None,
    /// <summary>Pink: each brick drops into the gap below it.</summary>
    Fill,
    /// <summary>White or violet: the stacks below the piece are driven down, one row a step.</summary>
    Push,
}
