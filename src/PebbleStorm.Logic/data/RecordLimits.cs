namespace PebbleStorm.Logic.Data;

/// <summary>The ceilings a loaded record is held to, from the Common table.</summary>
/// <param name="GoldMax">The most gold the player may hold.</param>
/// <param name="ItemMax">The most units of one item the player may hold.</param>
public readonly record struct RecordLimits(int GoldMax, int ItemMax)
{
    /// <summary>The ceilings of the Common table; a setting the table lacks (read as 0 or less) sets no ceiling.</summary>
    public static RecordLimits FromCommon() => new(
        Ceiling(CommonConfig.GetInt(CommonConfig.GoldMaxId)),
        Ceiling(CommonConfig.GetInt(CommonConfig.ItemMaxNumId)));

    static int Ceiling(int setting) => setting > 0 ? setting : int.MaxValue;
}
